/*
 * Tests how templates are registered, copied and woken, using small behaviours whose public fields
 * hold the kinds of reference a copier must handle. RegisterGun builds the shared sample, with
 * links to its own parts, to a scene object and to an asset, and most of the tests instantiate it.
 * The Awake counters show whether and when a copy woke, and the fired counter shows which object
 * an event reached. The remaining tests cover placement under a parent, scenes held before
 * activation, and data that refers to itself.
 */
using System.Numerics;

namespace Velta.Engine.Tests;

/// <summary>
/// A plain class, not a component, so a copy needs its own instance with the Transform inside it
/// redirected.
/// </summary>
[Serializable]
public sealed class Aim
{
    public Transform? point;
    public float weight;
}

/// <summary>
/// Can point to itself, which gives the last test an endless chain to copy.
/// </summary>
[Serializable]
public sealed class Link
{
    public Link? next;
}

public sealed class Chain : Behaviour
{
    public Link? head;
}

public sealed class Shooter : Behaviour
{
    public Transform? muzzle;
    public GameObject? self;
    public Spark? spark;
    public GameObject? outsideObject;
    public OptionsAsset? config;
    public List<Transform> points = [];
    public Aim[] aims = [];
    public EngineEvent onFire = new();
    /// <summary>
    /// Counts Awake calls. The template's value stays 0, so a copy that reads 1 woke exactly once.
    /// </summary>
    public int woke;
    public int[] numbers = [];

    protected override void Awake() => woke++;
}

public sealed class Spark : Behaviour
{
    public int fired;
    public int woke;

    public void Fire() => fired++;

    protected override void Awake() => woke++;
}

public sealed class TemplatesTests
{
    /// <summary>
    /// The spark and muzzle are made before the shooter that refers to them. The points list
    /// deliberately mixes an inner and an outer Transform, so redirecting has to be decided per
    /// element and not per list.
    /// </summary>
    private static GameObject RegisterGun(GameObject outside, OptionsAsset config)
    {
        Templates.Register("FX/Gun", root =>
        {
            var muzzle = Templates.CreateChild(root, "Muzzle");
            muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
            var spark = muzzle.AddComponent<Spark>();
            var hidden = Templates.CreateChild(root, "Hidden");
            hidden.SetActive(false);
            var shooter = root.AddComponent<Shooter>();
            shooter.muzzle = muzzle.Transform;
            shooter.self = root;
            shooter.spark = spark;
            shooter.outsideObject = outside;
            shooter.config = config;
            shooter.points = [muzzle.Transform, outside.Transform];
            shooter.aims = [new Aim { point = muzzle.Transform, weight = 0.5f }];
            shooter.numbers = [1, 2];
            shooter.onFire.AddPersistentListener(spark, nameof(Spark.Fire));
        });
        return Templates.Get("FX/Gun")!;
    }

    [Fact]
    public void ACopysReferencesPointIntoTheCopyAndOutsideReferencesStay()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Lamp");
        var config = DataAsset.CreateInstance<OptionsAsset>();
        var template = RegisterGun(outside, config);
        var original = template.GetComponent<Shooter>()!;

        var copy = Templates.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var shooter = copy.GetComponent<Shooter>()!;
        var muzzle = copy.Transform.Find("Muzzle")!;

        // The name is the last segment of the path "FX/Gun" with "(Clone)" added.
        Assert.Equal("Gun(Clone)", copy.Name);
        Assert.Same(muzzle, shooter.muzzle);
        Assert.Same(copy, shooter.self);
        Assert.Same(muzzle.GameObject.GetComponent<Spark>(), shooter.spark);
        Assert.Same(outside, shooter.outsideObject);
        Assert.Same(config, shooter.config);
        Assert.Equal([muzzle, outside.Transform], shooter.points);
        Assert.NotSame(original.points, shooter.points);
        Assert.Same(muzzle, shooter.aims[0].point);
        Assert.Equal(0.5f, shooter.aims[0].weight);
        Assert.NotSame(original.aims[0], shooter.aims[0]);
        Assert.Equal([1, 2], shooter.numbers);
        Assert.NotSame(original.numbers, shooter.numbers);
        // The root was placed at (5, 0, 0) and the muzzle keeps its local offset of (0, 0, 1),
        // which gives (5, 0, 1).
        Assert.Equal(new Vector3(5, 0, 1), muzzle.Position);

        shooter.onFire.Invoke();
        // A listener still aimed at the template would leave this at 0 and raise the template's
        // count to 1.
        Assert.Equal(1, shooter.spark!.fired);
        Assert.Equal(0, original.spark!.fired);
        Assert.Same(original.muzzle, template.Transform.Find("Muzzle"));
    }

    [Fact]
    public void TheTemplateNeverWakesWhileAnActiveCopyWakesInsideTheCall()
    {
        using var host = new HeadlessHost();
        var template = RegisterGun(new GameObject("Lamp"), DataAsset.CreateInstance<OptionsAsset>());

        var copy = Templates.Instantiate(template);
        // No frame is stepped before this, so Awake must have run inside Instantiate.
        Assert.Equal(1, copy.GetComponent<Shooter>()!.woke);
        Assert.Equal(1, copy.GetComponentInChildren<Spark>()!.woke);
        Assert.False(copy.Transform.Find("Hidden")!.GameObject.ActiveSelf);
        Assert.Same(host.Scene, copy.Scene);

        Assert.Equal(0, template.GetComponent<Shooter>()!.woke);
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(template.Scene);
        // The template has a Shooter too, but it belongs to no scene, so the search finds just the
        // copy even with inactive objects included.
        Assert.Single(Scenes.FindAll<Shooter>(includeInactive: true));
        Assert.Same(template, Templates.Get("FX/Gun"));
    }

    [Fact]
    public void ACopyUnderAParentKeepsLocalValuesOrTheWorldPlacementAsAsked()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Mark");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var local = Templates.Instantiate(template, parent.Transform);
        var world = Templates.Instantiate(template, parent.Transform, worldPositionStays: true);
        var placed = Templates.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity, parent.Transform);

        // With the parent at x = 10, the template's local x of 1 gives 11. Keeping the world
        // placement gives 1 instead, and an explicit position replaces the template's own.
        Assert.Equal(new Vector3(11, 0, 0), local.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), world.Transform.Position);
        Assert.Equal(new Vector3(0, 2, 0), placed.Transform.Position);
        Assert.All([local, world, placed], c => Assert.Same(parent.Transform, c.Transform.Parent));
    }

    [Fact]
    public void CloningAComponentReturnsTheCopysComponent()
    {
        using var host = new HeadlessHost();
        var template = RegisterGun(new GameObject("Lamp"), DataAsset.CreateInstance<OptionsAsset>());
        // The template is never active in the hierarchy, so the search has to include inactive
        // objects.
        var spark = template.GetComponentInChildren<Spark>(includeInactive: true)!;

        var copy = Templates.Instantiate(spark);

        Assert.NotSame(spark, copy);
        // Copying a component copies the object it sits on, here the muzzle and not the whole gun,
        // and returns the matching component.
        Assert.Equal("Muzzle(Clone)", copy.Name);
        Assert.Equal(1, copy.woke);
    }

    [Fact]
    public void CopiesUnderAHeldSceneWaitForItsActivation()
    {
        using var host = new HeadlessHost();
        var template = RegisterGun(new GameObject("Lamp"), DataAsset.CreateInstance<OptionsAsset>());
        GameObject? copy = null;
        SceneLoader.Register("Level", _ =>
        {
            var anchor = new GameObject("Anchor");
            copy = Templates.Instantiate(template, anchor.Transform);
        });
        var op = SceneLoader.LoadSceneAsync("Level", LoadSceneMode.Additive)!;
        // Set before any frame runs, so the load cannot activate the scene first. The copy exists
        // after three frames but stays asleep until activation is allowed.
        op.AllowSceneActivation = false;
        host.RunFrames(3);
        Assert.Equal(0, copy!.GetComponent<Shooter>()!.woke);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.Equal(1, copy.GetComponent<Shooter>()!.woke);
    }

    [Fact]
    public void ARecordThatContainsItselfIsAnErrorNotAStackOverflow()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Loop");
        var link = new Link();
        link.next = link;
        template.AddComponent<Chain>().head = link;

        var e = Assert.Throws<InvalidOperationException>(() => Templates.Instantiate(template));
        // The message must name the component field where the loop was entered, not the inner
        // "next". A real stack overflow could not be caught and would end the test process.
        Assert.Contains("'head'", e.Message, StringComparison.Ordinal);
        // The failed call must not leave a half-built copy in a scene.
        Assert.Empty(Scenes.FindAll<Chain>(includeInactive: true));
    }
}
