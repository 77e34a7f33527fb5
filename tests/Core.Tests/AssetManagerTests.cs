/*
 * Checks how AssetManager turns a resource name into an asset: a JSON entry names an object, and
 * the requested type decides whether that object, one of its components or a data asset comes
 * back. WithDoor writes the entries the tests share, and each test then queries
 * AssetManager.instance and compares the logged errors. A lookup that finds nothing returns null
 * when the asset is not required and throws AssetNotFoundException when it is. The manager is
 * reached through a static instance, so each test makes its own fixture and disposes it at the
 * end.
 */
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Core.Tests;

public sealed class DoorHinge : Behaviour
{
}

/// <summary>
/// The Door template does not carry this component, so a request for it finds the object but no
/// match.
/// </summary>
public sealed class DoorLock : Behaviour
{
}

/// <summary>
/// Left unsealed so that a request for this base type can be answered by the derived SlidingDoor on
/// the template.
/// </summary>
public class Openable : Behaviour
{
}

public sealed class SlidingDoor : Openable
{
}

public sealed class AssetManagerTests
{
    private static CoreFixture WithDoor()
    {
        var f = new CoreFixture();
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        // The key must equal the obj value of the Door entry below, which is how the entry reaches
        // this builder.
        Resources.RegisterBuilder("Templates/Door", static () =>
        {
            var go = GameObject.CreateTemplate("Door");
            go.AddComponent<DoorHinge>();
            go.AddComponent<SlidingDoor>();
            return go;
        });
        f.Write("Door", """{"obj": "Templates/Door"}""");
        // An indirection typed only as an engine object finds a data asset by its type tag.
        DataTypes.Register<ServiceOptions>();
        f.Write("Options", """{"$type": "ServiceOptions", "defaultComponentLifestyle": {"id": 1, "internalName": "x"}}""");
        f.Write("OptionsLink", """{"obj": "Options"}""");
        f.Write("Empty", """{"obj": null}""");
        return f;
    }

    [Fact]
    public void ComponentRequestsAreAnsweredFromTheTemplateObject()
    {
        using var f = WithDoor();
        var assets = AssetManager.instance;
        var door = new AssetManagerRef("Door");

        var hinge = assets.Get<DoorHinge>(door);
        Assert.NotNull(hinge);
        // Getting the same object shows that both requests were served from one built template.
        Assert.Same(hinge!.GameObject, assets.Get<GameObject>(door));
        Assert.IsType<SlidingDoor>(assets.Get<Openable>(door));
        // With false as the last argument a missing component gives null; the next call leaves it
        // out and throws. Neither writes to the error log.
        Assert.Null(assets.Get<DoorLock>(door, false));
        var e = Assert.Throws<AssetNotFoundException>(() => assets.Get<DoorLock>(door));
        Assert.Equal("A required component " + door + " of type Velta.Core.Tests.DoorLock was requested, but while the scene object was found, the component was not on the scene object.", e.Message);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void AMissIsRememberedForTheLifeOfTheService()
    {
        using var f = WithDoor();
        var assets = AssetManager.instance;
        var window = new AssetManagerRef("Window");
        var message = "A required asset " + window + " of type Velta.Engine.GameObject was requested, but it could not be found.";

        Assert.Equal(message, Assert.Throws<AssetNotFoundException>(() => assets.Get<GameObject>(window)).Message);
        // The entry now names a valid template, yet the earlier miss still decides the answer, for
        // required and optional requests alike. Content must therefore exist before its name is
        // first requested.
        f.Write("Window", """{"obj": "Templates/Door"}""");
        Assert.Equal(message, Assert.Throws<AssetNotFoundException>(() => assets.Get<GameObject>(window)).Message);
        Assert.Null(assets.Get<GameObject>(window, false));
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void AWronglyTypedIndirectionIsLoggedOnceAndThenAnswersNothing()
    {
        using var f = WithDoor();
        var assets = AssetManager.instance;
        var link = new AssetManagerRef("OptionsLink");

        Assert.Null(assets.Get<GameObject>(link, false));
        // This type does match the linked object, but the failed request before it already settled
        // the name, so the answer is null and no second line is logged.
        Assert.Null(assets.Get<ServiceOptions>(link, false));
        Assert.Null(assets.Get<GameObject>(new AssetManagerRef("Empty"), false));

        Assert.Equal(
        [
            "[OptionsLink] AssetManagerResource " + link + " has a reference of type Olvane.Core.ServiceOptions, not Velta.Engine.GameObject",
            "[Empty] AssetManagerResource called " + new AssetManagerRef("Empty") + " has a null object reference! (Looking for Velta.Engine.GameObject.) Make sure the AssetManagerResource references you use are valid.",
        ], f.Errors());
    }

    [Fact]
    public void BadRequestsFailWithTheirTexts()
    {
        using var f = WithDoor();
        var assets = AssetManager.instance;

        Assert.Null(assets.Get<GameObject>(new AssetManagerRef(""), false));
        Assert.Empty(f.Errors());
        Assert.Equal("A required asset of type Velta.Engine.GameObject was requested, but was passed a null AssetManagerRef.",
            Assert.Throws<AssetNotFoundException>(() => assets.Get<GameObject>(new AssetManagerRef(null))).Message);
        // A type outside EngineObject is reported twice: by the exception here and by the log line
        // checked next.
        Assert.Equal("A required asset of type System.String was requested, but that is not a valid asset type.",
            Assert.Throws<AssetNotFoundException>(() => assets.Get(new AssetManagerRef("Door"), true, typeof(string))).Message);
        Assert.Equal(["[Singletons] AssetManager: " + new AssetManagerRef("Door") + " is requesting a type System.String that is not a subclass of Velta.Engine.EngineObject."], f.Errors());

        // A name that climbs out of the folder gives null for an optional request, but unlike a
        // plain miss it adds an error line.
        Assert.Null(assets.Get<GameObject>(new AssetManagerRef("../secrets"), false));
        Assert.Contains("is not a valid resource name", f.Errors()[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void AddedAssetsAreFoundUnderTheirNamesAndTheSequenceIsLazy()
    {
        using var f = WithDoor();
        var assets = AssetManager.instance;
        var clip = DataAsset.CreateInstance<ServiceOptions>();
        clip.Name = "Door";
        assets.Add(clip);
        // The asset was added as Door and is requested as _Door, so the leading underscore must
        // not prevent the match.
        Assert.Same(clip, assets.Get<ServiceOptions>(new AssetManagerRef("_Door")));

        // Nothing is thrown here although the second name does not exist. Each MoveNext resolves
        // one reference, so Door is delivered first and the failure appears on the second call.
        var sequence = assets.Get<GameObject>([new AssetManagerRef("Door"), new AssetManagerRef("Nothing")]);
        using var walk = sequence.GetEnumerator();
        Assert.True(walk.MoveNext());
        Assert.Equal("Door", walk.Current!.Name);
        Assert.Throws<AssetNotFoundException>(() => walk.MoveNext());
        // The sequence can be walked only forward.
        Assert.Throws<NotSupportedException>(walk.Reset);
    }
}
