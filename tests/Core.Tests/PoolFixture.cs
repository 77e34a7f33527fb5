/*
 * Supplies the pooled objects and templates that pool tests share. PoolContent.Create opens a
 * CoreFixture, resets the static test state, registers a builder for each template and writes the
 * asset that points to it; Spawn then takes one of the references and returns the live copy. The
 * component classes record or disturb the pool's calls: one logs its hooks, one can throw on
 * spawn, and the rest show which data setter was chosen.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Core.Tests;

/// <summary>A pooled test object that records its hooks in a shared log.</summary>
public class RecordingPoolObject : PoolObject
{
    /// <summary>
    /// Shared by all instances, so the entries show the order of hooks across objects.
    /// PoolContent.Create clears it; a test that skips Create would see entries left by earlier
    /// ones.
    /// </summary>
    public static readonly List<string> Log = [];

    protected override void OnPreseed() => Log.Add("OnPreseed " + Name);

    protected override void InitializeCleanser() => Log.Add("InitializeCleanser");

    protected override void InitializeCleanserGenerated() => Log.Add("InitializeCleanserGenerated");

    protected override void Cleanse() => Log.Add("Cleanse");

    protected override void CleanseGenerated() => Log.Add("CleanseGenerated");

    protected override void PopulateTemplate() => Log.Add("PopulateTemplate");

    protected override void PopulateTemplateGenerated() => Log.Add("PopulateTemplateGenerated");

    protected override void OnSpawn()
    {
        // The base hook runs first, so the entry is logged only once the base class's spawn work
        // has finished without throwing.
        base.OnSpawn();
        Log.Add("OnSpawn");
    }

    protected override void OnDespawn()
    {
        base.OnDespawn();
        Log.Add("OnDespawn");
    }

    public override void RefreshAssets() => Log.Add("RefreshAssets");
}

/// <summary>A pooled test object whose spawn hook throws while <see cref="Fail"/> is set.</summary>
public sealed class FaultySpawnObject : PoolObject
{
    /// <summary>
    /// Static, so a test can set it before the pool has made any instance. It stays set until
    /// changed, which is why Create turns it off.
    /// </summary>
    public static bool Fail;

    protected override void OnSpawn()
    {
        base.OnSpawn();
        // Thrown after the base hook, so the pool has to deal with an object whose spawn was
        // already partly done.
        if (Fail)
        {
            throw new InvalidOperationException("spawn hook failed");
        }
    }
}

public interface ISetThing<T> : _ISetDataBase
{
    void SetData(T data_);
}

/// <summary>
/// A string fits both interfaces, so the prefix of the recorded call shows which setter was picked.
/// </summary>
public sealed class TextAndNumberObject : PoolObject, ISetThing<string>, ISetThing<object>
{
    public readonly List<string> calls = [];

    void ISetThing<string>.SetData(string data_) => calls.Add("string " + data_);

    void ISetThing<object>.SetData(object data_) => calls.Add("object " + data_);
}

public class ObjectSetterObject : PoolObject, ISetThing<object>
{
    public readonly List<string> calls = [];

    void ISetThing<object>.SetData(object data_) => calls.Add("base object " + data_);
}

/// <summary>
/// Adds a string setter to the inherited object setter. Both write to the inherited list, so the
/// prefix tells whether the derived or the base one ran.
/// </summary>
public sealed class DerivedSetterObject : ObjectSetterObject, ISetThing<string>
{
    void ISetThing<string>.SetData(string data_) => calls.Add("derived string " + data_);
}

/// <summary>
/// Has no object setter, so data of any other type finds nothing here that accepts it.
/// </summary>
public sealed class StringOnlyObject : PoolObject, ISetThing<string>
{
    public readonly List<string> calls = [];

    void ISetThing<string>.SetData(string data_) => calls.Add(data_);
}

/// <summary>
/// Templates behind indirection assets: "Spark" (recording), "Fade" (with transitions), "Plain" (no pooled
/// component), "Panel" (a UI copy with a rectangle and a rectangle child "Label", measured by its rectangle),
/// "Crate" (measured by the box collider of its child "Lid").
/// </summary>
internal static class PoolContent
{
    /// <summary>
    /// The names must match the assets written in Create, because each reference is resolved by
    /// name.
    /// </summary>
    public static readonly AssetManagerRef Spark = new("Spark");
    public static readonly AssetManagerRef Fade = new("Fade");
    public static readonly AssetManagerRef Plain = new("Plain");
    public static readonly AssetManagerRef Panel = new("Panel");
    public static readonly AssetManagerRef Crate = new("Crate");
    public static readonly AssetManagerRef Faulty = new("Faulty");

    /// <summary>The authored rotation of the "Panel" template's label.</summary>
    public static readonly Quaternion LabelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

    public static readonly AnimationClip FadeIn = new("FadeIn") { Length = 0.5f };
    public static readonly AnimationClip FadeOut = new("FadeOut") { Length = 0.5f };

    /// <summary>
    /// The caller owns the returned fixture and must dispose of it. Templates are only registered
    /// here; the builders run when an asset is first needed.
    /// </summary>
    public static CoreFixture Create()
    {
        var f = new CoreFixture();
        RecordingPoolObject.Log.Clear();
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        Resources.RegisterBuilder("Templates/Spark", static () =>
        {
            var go = GameObject.CreateTemplate("Spark");
            go.AddComponent<RecordingPoolObject>();
            var child = Templates.CreateChild(go, "Glow");
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            return go;
        });
        Resources.RegisterBuilder("Templates/Fade", static () =>
        {
            var go = GameObject.CreateTemplate("Fade");
            var po = go.AddComponent<PoolObject>();
            po.transitionIn = FadeIn;
            po.transitionOut = FadeOut;
            Templates.CreateChild(go, "Body");
            return go;
        });
        Resources.RegisterBuilder("Templates/Plain", static () => GameObject.CreateTemplate("Plain"));
        Resources.RegisterBuilder("Templates/Panel", static () =>
        {
            var go = GameObject.CreateTemplate("Panel");
            var rect = go.AddComponent<RectTransform>();
            // With the pivot at zero the rectangle reaches 80 to the right and 40 up from its
            // position, so measured extents are not symmetric around it.
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(80, 40);
            var po = go.AddComponent<PoolObject>();
            po.extentsType = PoolObject.ExtentsType.RectTransform;
            var label = Templates.CreateChild(go, "Label").AddComponent<RectTransform>();
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.Zero;
            po.rectChildren = [label];
            // The label's own position, rotation and scale are not set on the template. A copy
            // that shows (3, 4), LabelTurn and scale 2 must therefore have taken them from this
            // record.
            po.rectDefaults = [new PoolObject.RectDefault { anchoredPosition = new Vector2(3, 4), activeSelf = true, localRotation = LabelTurn, localScale = new Vector3(2, 2, 2) }];
            return go;
        });
        Resources.RegisterBuilder("Templates/Crate", static () =>
        {
            var go = GameObject.CreateTemplate("Crate");
            go.AddComponent<PoolObject>().extentsType = PoolObject.ExtentsType.Collider3D;
            var lid = Templates.CreateChild(go, "Lid");
            // The collider sits on a child raised by 1, so a correct measurement has to include
            // the child's offset as well as the box size.
            lid.Transform.LocalPosition = new Vector3(0, 1, 0);
            lid.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 6);
            return go;
        });
        Resources.RegisterBuilder("Templates/Faulty", static () =>
        {
            var go = GameObject.CreateTemplate("Faulty");
            go.AddComponent<FaultySpawnObject>();
            return go;
        });
        FaultySpawnObject.Fail = false;
        f.Write("Faulty", """{"obj": "Templates/Faulty"}""");
        f.Write("Spark", """{"obj": "Templates/Spark"}""");
        f.Write("Fade", """{"obj": "Templates/Fade"}""");
        f.Write("Plain", """{"obj": "Templates/Plain"}""");
        f.Write("Panel", """{"obj": "Templates/Panel"}""");
        f.Write("Crate", """{"obj": "Templates/Crate"}""");
        return f;
    }

    /// <summary>
    /// The fixed position (1, 2, 3) has three different values, so swapped or dropped coordinates
    /// show up in a test.
    /// </summary>
    public static PoolRef Spawn(AssetManagerRef asset, Transform? parent = null) =>
        PoolObject.Spawn(asset, new Vector3(1, 2, 3), Quaternion.Identity, parent, null, null);
}
