/*
 * Checks ray casts against box, sphere and capsule colliders: hit distance, normal, order of hits,
 * layer masks and which colliders take part. Tests open a HeadlessHost before building objects,
 * because the static Physics queries find colliders through shared engine state and not through an
 * argument. MakeShape builds the shape named in a table row, while Box places a collider of
 * default size for tests with several objects or changing state. Expected distances follow from
 * the geometry, with Forward as +Z and Right as +X. A second class measures that repeated casts
 * allocate no managed memory.
 */
using System.Numerics;

namespace Velta.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// NaN equals nothing, itself included, so a row marked with it has to be recognised by
    /// float.IsNaN and not by comparison.
    /// </summary>
    private const float Miss = float.NaN;
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    /// <summary>
    /// The box reaches 1 from its centre, so a ray from z = -5 enters at 4; a limit of 4 still hits
    /// and 3.99 misses, which makes the limit inclusive. Touching a surface counts as a hit, but
    /// starting inside a shape is a miss. On the capsule cap at x = 0.3, radius 0.5 leaves a rise
    /// of 0.4 above the cap centre at y = 1, so a ray from y = 5 travels 3.6 and the normal is
    /// (0.3, 0.4) / 0.5.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3, float, float, Vector3> Rays => new()
    {
        // case, shape, origin, direction, max distance, expected distance (NaN = no hit), expected normal
        { "box front", "box", new(0, 0, -5), MathX.Forward, 100f, 4f, MathX.Back },
        { "box at exactly max", "box", new(0, 0, -5), MathX.Forward, 4f, 4f, MathX.Back },
        { "box beyond max", "box", new(0, 0, -5), MathX.Forward, 3.99f, Miss, default },
        { "box inside start", "box", new(0, 0.5f, 0), MathX.Forward, 100f, Miss, default },
        { "box behind", "box", new(0, 0, 5), MathX.Forward, 100f, Miss, default },
        { "box grazing face", "box", new(1, 0, -5), MathX.Forward, 100f, 4f, MathX.Back },
        { "box just past face", "box", new(1.001f, 0, -5), MathX.Forward, 100f, Miss, default },
        { "box rotated 45", "box45", new(-5, 0, -5), new(1, 0, 1), 100f, (5f * Sqrt2) - 1f, Vector3.Normalize(new(-1, 0, -1)) },
        { "box scaled x2", "boxScaled", new(-10, 0, 0), MathX.Right, 100f, 8f, MathX.Left },
        { "box centre offset", "boxOffset", new(0, 0, -5), MathX.Forward, 100f, 7f, MathX.Back },
        { "sphere front", "sphere", new(0, 0, -5), MathX.Forward, 100f, 4f, MathX.Back },
        { "sphere tangent", "sphere", new(0, 1, -5), MathX.Forward, 100f, 5f, MathX.Up },
        { "sphere just outside", "sphere", new(0, 1.001f, -5), MathX.Forward, 100f, Miss, default },
        { "sphere inside start", "sphere", new(0, 0, 0.5f), MathX.Forward, 100f, Miss, default },
        { "sphere behind", "sphere", new(0, 0, 5), MathX.Forward, 100f, Miss, default },
        { "sphere beyond max", "sphere", new(0, 0, -5), MathX.Forward, 3f, Miss, default },
        { "capsule side", "capsule", new(-5, 0, 0), MathX.Right, 100f, 4.5f, MathX.Left },
        { "capsule top cap", "capsule", new(0, 5, 0), MathX.Down, 100f, 3.5f, MathX.Up },
        { "capsule cap off axis", "capsule", new(0.3f, 5, 0), MathX.Down, 100f, 3.6f, new(0.6f, 0.8f, 0) },
        { "capsule tangent side", "capsule", new(-5, 0, 0.5f), MathX.Right, 100f, 5f, MathX.Forward },
        { "capsule inside cap", "capsule", new(0, 1.2f, 0), MathX.Up, 100f, Miss, default },
        { "capsule behind", "capsule", new(5, 0, 0), MathX.Right, 100f, Miss, default },
        { "capsule beyond max", "capsule", new(-5, 0, 0), MathX.Right, 4.4f, Miss, default },
        { "capsule along x", "capsuleX", new(0, 0, -5), MathX.Forward, 100f, 4.5f, MathX.Back },
        { "capsule along x end", "capsuleX", new(-5, 0, 0), MathX.Right, 100f, 3.5f, MathX.Left },
        { "zero direction", "box", new(0, 0, -5), Vector3.Zero, 100f, Miss, default },
    };

    /// <summary>
    /// Casts the same ray through the world query and straight at the collider. The two must agree
    /// on hit or miss, the zero direction included, before the row's own expectation is checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_against_one_shape(string name, string shape, Vector3 origin, Vector3 direction, float maxDistance, float distance, Vector3 normal)
    {
        using var host = new HeadlessHost();
        var collider = MakeShape(shape);
        var hit = Physics.Raycast(origin, direction, out var h, maxDistance);
        var single = collider.Raycast(new Ray(origin, direction), out var h2, maxDistance);
        Assert.Equal(hit, single);
        if (float.IsNaN(distance))
        {
            Assert.False(hit, name);
            return;
        }
        Assert.True(hit, name);
        Assert.Same(collider, h.Collider);
        Assert.Same(collider.GameObject, h.GameObject);
        Assert.Equal(distance, h.Distance, 3);
        Assert.True(Vector3.Distance(normal, h.Normal) < 1e-3f, $"{name}: normal {h.Normal}");
        // The direction is normalised because a row may give another length, such as (1, 0, 1),
        // while distances are world units along the ray.
        Assert.True(Vector3.Distance(origin + (Vector3.Normalize(direction) * distance), h.Point) < 1e-3f, $"{name}: point {h.Point}");
        // Compared without tolerance, so both entry points have to arrive at the identical float.
        Assert.Equal(h.Distance, h2.Distance);
    }

    /// <summary>
    /// The name must be one the switch lists; otherwise the object gets no collider and there is
    /// nothing to return.
    /// </summary>
    private static Collider MakeShape(string shape)
    {
        var go = new GameObject(shape);
        switch (shape)
        {
            case "box":
                go.AddComponent<BoxCollider>().Size = new Vector3(2);
                break;
            case "box45":
                // The 45 degree turn sets a face square to the diagonal ray, which therefore stops
                // 1 short of the centre, at 5 * sqrt(2) - 1, or about 6.071.
                go.Transform.Rotation = MathX.Euler(0, 45, 0);
                go.AddComponent<BoxCollider>().Size = new Vector3(2);
                break;
            case "boxScaled":
                // Scale multiplies the half width from 1 to 2, so a ray from x = -10 hits at 8.
                go.Transform.LocalScale = new Vector3(2, 1, 1);
                go.AddComponent<BoxCollider>().Size = new Vector3(2);
                break;
            case "boxOffset":
                var b = go.AddComponent<BoxCollider>();
                b.Size = new Vector3(2);
                // Moves the front face to z = 2 while the object stays at the origin, hence a
                // distance of 7 from z = -5.
                b.Center = new Vector3(0, 0, 3);
                break;
            case "sphere":
                go.AddComponent<SphereCollider>().Radius = 1f;
                break;
            case "capsule":
            case "capsuleX":
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                // Height includes both caps: 3 less two radii leaves a straight part of 2, so the
                // cap centres lie 1 from the middle and the tips at 1.5.
                c.Height = 3f;
                // 1 lays the capsule along Y and 0 along X. From x = -5 the first is met on its
                // side at 4.5, the second on its tip at 3.5.
                c.Direction = shape == "capsule" ? 1 : 0;
                break;
        }
        return go.GetComponent<Collider>()!;
    }

    /// <summary>
    /// Size keeps its default of 1 per axis, so a box centred at z = 5 is first met at 4.5 by a ray
    /// from the origin.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 at, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The far box is created before the near one, so creation order alone would fail. The twins
    /// overlap x = 0 and tie at 9.5, where the older comes first; the box at z = 40 lies past the
    /// limit of 30.
    /// </summary>
    [Fact]
    public void All_hits_come_nearest_first_and_equal_distances_by_age()
    {
        using var host = new HeadlessHost();
        var far = Box("far", new Vector3(0, 0, 15));
        var near = Box("near", new Vector3(0, 0, 5));
        var twinA = Box("twinA", new Vector3(0.2f, 0, 10));
        var twinB = Box("twinB", new Vector3(-0.2f, 0, 10));
        Box("beyond", new Vector3(0, 0, 40));
        var ray = new Ray(Vector3.Zero, MathX.Forward);
        var all = Physics.RaycastAll(ray, 30f);
        Assert.Equal(["near", "twinA", "twinB", "far"], all.Select(h => h.Collider.Name));
        Assert.Equal([4.5f, 9.5f, 9.5f, 14.5f], all.Select(h => h.Distance));

        // A buffer shorter than the hit list must receive the nearest hits, not whichever were
        // found first.
        var two = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(ray, two, 30f));
        Assert.Same(near, two[0].Collider);
        Assert.Same(twinA, two[1].Collider);
        // Starting at z = 7 puts the near box, which ends at 5.5, behind the ray, so the
        // single-hit query has to settle the tie between the twins by age too.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 7), MathX.Forward), out var first));
        Assert.Same(twinA, first.Collider);
        Assert.NotNull(far);
        Assert.NotNull(twinB);
    }

    [Fact]
    public void Masks_by_name_skip_layers()
    {
        using var host = new HeadlessHost();
        Layers.SetName(8, "Monster");
        Layers.SetName(9, "HUD");
        Box("monster", new Vector3(0, 0, 5), layer: 8);
        Box("wall", new Vector3(0, 0, 10));
        var ray = new Ray(Vector3.Zero, MathX.Forward);
        // The monster stands in front of the wall, so hitting the wall shows that masked layers
        // are passed through and do not block the ray.
        Assert.True(Physics.Raycast(ray, out var hit, 100f, LayerMask.EverythingExcept("Monster", "HUD")));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.True(Physics.Raycast(ray, out hit, 100f, LayerMask.GetMask("Monster")));
        Assert.Equal("monster", hit.Collider.Name);
        Assert.False(Physics.Raycast(ray, out _, 100f, LayerMask.Nothing));

        // Unknown names give -1 and unnamed layers an empty string; neither lookup throws.
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("Dynamic"));
        Assert.Equal("", Layers.LayerToName(31));
        Assert.Equal(LayerMask.Of(8), LayerMask.GetMask("Monster"));
        Assert.Equal(LayerMask.Of(0).With("HUD").Without("Default"), LayerMask.GetMask("HUD"));
        // An unknown name adds no layer to the mask, so a cast using it alone hits nothing. The
        // log entry is what tells the caller about the misspelling.
        Assert.Equal(0, LayerMask.GetMask("Dynamic").Value);
        Assert.True(host.Log!.Contains("'Dynamic'"));
        // A name belongs to one layer at a time, and the error says which layer already holds it.
        var e = Assert.Throws<ArgumentException>(() => Layers.SetName(10, "HUD"));
        Assert.Contains("layer 9", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_never_hit()
    {
        using var host = new HeadlessHost();
        var box = Box("door", new Vector3(0, 0, 5));
        var ray = new Ray(Vector3.Zero, MathX.Forward);
        box.Enabled = false;
        Assert.False(Physics.Raycast(ray, out _));
        // Asking the collider directly obeys Enabled as well, so it is no way around the world
        // query's filter.
        Assert.False(box.Raycast(ray, out _, 100f));
        box.Enabled = true;
        box.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
        box.GameObject.SetActive(true);
        Assert.True(Physics.Raycast(ray, out _));
        EngineObject.Destroy(box.GameObject);
        // The step comes between Destroy and the checks, so the test requires removal by the end
        // of a step and not at once.
        host.Step();
        Assert.False(Physics.Raycast(ray, out _));
        Assert.Equal(0, Physics.ColliderCount);
    }

    [Fact]
    public void Colliders_follow_their_transforms_and_parents()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("door frame");
        var box = Box("door", new Vector3(0, 0, 5));
        box.Transform.SetParent(parent.Transform);
        var ray = new Ray(Vector3.Zero, MathX.Forward);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        parent.Transform.Position = new Vector3(3, 0, 0); // the door swings away
        Assert.False(Physics.Raycast(ray, out _));
        // No step runs after the parent moves, so bounds and casts have to use the current
        // transform.
        Assert.Equal(new Vector3(3, 0, 5), box.Bounds.Center);
        parent.Transform.Position = new Vector3(0, 0, 2);
        Assert.True(Physics.Raycast(ray, out hit));
        // The parent at z = 2 carries the box to z = 7, giving 7 - 0.5. Stretching its depth to 3
        // then brings the front face to 7 - 1.5 = 5.5.
        Assert.Equal(6.5f, hit.Distance, 4);
        box.Size = new Vector3(1, 1, 3);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(5.5f, hit.Distance, 4);
    }

    [Fact]
    public void A_box_added_without_a_size_fits_the_mesh_even_on_an_inactive_object()
    {
        using var host = new HeadlessHost();
        var mesh = new Mesh("Prop") { Vertices = [new Vector3(-1, 0, -1), new Vector3(1, 2, 1), new Vector3(1, 0, -1)] };
        mesh.RecalculateBounds();
        var prop = new GameObject("Prop part");
        prop.SetActive(false);
        prop.AddComponent<MeshFilter>().Mesh = mesh;
        var box = prop.AddComponent<BoxCollider>();
        prop.Transform.Position = new Vector3(0, 0, 5);
        // The vertices span (-1, 0, -1) to (1, 2, 1), which gives size 2 and centre (0, 1, 0).
        Assert.Equal(new Vector3(2, 2, 2), box.Size);
        Assert.Equal(new Vector3(0, 1, 0), box.Center);
        // A height of 1.5 would pass over a default box at the object's origin, so the later hit
        // depends on the fitted shape.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 1.5f, 0), MathX.Forward), out _));
        prop.SetActive(true);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 1.5f, 0), MathX.Forward), out var hit));
        Assert.Equal(4f, hit.Distance, 4);

        var sized = new GameObject("Sized");
        sized.AddComponent<MeshFilter>().Mesh = mesh;
        var own = sized.AddComponent<BoxCollider>();
        // An explicit size leaves Center at zero, although the mesh's own centre is at y = 1.
        own.Size = new Vector3(0.5f, 0.5f, 0.5f);
        Assert.Equal(Vector3.Zero, own.Center);
    }

    [Fact]
    public void Template_colliders_take_no_part()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("pooled");
        template.AddComponent<SphereCollider>();
        // The sphere sits in the path of this ray, so a miss shows that templates are left out of
        // queries.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -5), MathX.Forward), out _));
    }

    [Fact]
    public void Bounds_of_rotated_box_enclose_it()
    {
        using var host = new HeadlessHost();
        var box = Box("b", Vector3.Zero);
        box.Size = new Vector3(2, 2, 2);
        box.Transform.Rotation = MathX.Euler(0, 45, 0);
        var b = box.Bounds;
        // A half extent of 1 on both X and Z, turned 45 degrees, reaches cos 45 + sin 45 = sqrt(2)
        // along X. Y is the turning axis and stays at 1.
        Assert.Equal(Sqrt2, b.Extents.X, 4);
        Assert.Equal(1f, b.Extents.Y, 4);
        // The second Bounds argument is the full size, so the front face is at -0.5 and the ray
        // from -3 travels 2.5.
        Assert.True(new Bounds(Vector3.Zero, Vector3.One).IntersectRay(new Ray(new Vector3(0, 0, -3), MathX.Forward), out var d));
        Assert.Equal(2.5f, d, 4);
    }
}

public class PhysicsAllocationTests
{
    [Fact]
    public void Ray_casts_allocate_nothing()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 100; i++)
        {
            var go = new GameObject("c");
            go.Transform.Position = new Vector3(i % 10, 0, i / 10);
            // Parity of i matches parity of x, so the ten columns alternate between boxes and
            // capsules and the ray has to test both shapes.
            Collider c = i % 2 == 0 ? go.AddComponent<BoxCollider>() : go.AddComponent<CapsuleCollider>();
            Assert.NotNull(c);
        }
        var hits = new RaycastHit[8];
        var ray = new Ray(new Vector3(-5, 0, 0.2f), new Vector3(1, 0, 0.05f));
        // One call of each query before the first reading keeps first-use allocations out of the
        // measurement.
        Physics.Raycast(ray, out _, 50f);
        Physics.RaycastNonAlloc(ray, hits, 50f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var n = 0;
        for (var i = 0; i < 200; i++)
        {
            n += Physics.Raycast(ray, out _, 50f) ? 1 : 0;
            n += Physics.RaycastNonAlloc(ray, hits, 50f);
        }
        // The second reading is taken while the arguments are evaluated, so what the assertion
        // itself allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Raycast can add at most 200, so a larger sum proves that RaycastNonAlloc found hits and
        // the loop did real work.
        Assert.True(n > 200);
    }
}
