/*
 * Compares Physics.Raycast and RaycastNonAlloc with a plain loop over all colliders. Scatter
 * builds the scene, Reference finds the nearest hit by brute force, and AssertSameAsReference
 * fires random rays and compares both answers. The tests run frames so that colliders settle into
 * the tree, then change some and query again before the next frame, when the tree alone would be
 * out of date. Fixed seeds repeat the same scenes and rays in each run.
 */
using System.Numerics;

namespace Velta.Engine.Tests;

/// <summary>
/// The broad phase must answer exactly what testing every collider answers: the settled tree, the loose
/// list of moved colliders and removed ones mixed together.
/// </summary>
public class PhysicsBroadPhaseTests
{
    /// <summary>
    /// Positions lie on whole numbers and sizes come from a few steps, which makes equal distances
    /// common. Shape and layer both follow i % 3, so layer 0 holds boxes, layer 1 spheres and layer
    /// 2 capsules.
    /// </summary>
    private static List<Collider> Scatter(int count, int seed)
    {
        var random = new Random(seed);
        var list = new List<Collider>();
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("c" + i);
            go.Transform.Position = new Vector3(random.Next(-20, 21), random.Next(0, 4), random.Next(-20, 21));
            go.Transform.Rotation = MathX.Euler(0f, random.Next(0, 4) * 30f, 0f);
            go.Layer = i % 3;
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<BoxCollider>().Size = new Vector3(1f + random.Next(0, 3), 2f, 1f);
                    break;
                case 1:
                    go.AddComponent<SphereCollider>().Radius = 0.5f + random.Next(0, 2);
                    break;
                default:
                    go.AddComponent<CapsuleCollider>();
                    break;
            }
            list.Add(go.GetComponent<Collider>()!);
        }
        return list;
    }

    /// <summary>
    /// Asks every collider in turn and keeps the nearest hit; at equal distance the lower
    /// InstanceId wins, so the order of the list does not matter. Without a hit it returns null and
    /// 0.
    /// </summary>
    private static (Collider? Collider, float Distance) Reference(List<Collider> all, Ray ray, float max, int mask)
    {
        Collider? best = null;
        var bestT = 0f;
        foreach (var c in all)
        {
            if ((mask & (1 << c.GameObject.Layer)) == 0 || !c.Raycast(ray, out var h, max))
            {
                continue;
            }
            if (best is null || h.Distance < bestT || (h.Distance == bestT && c.InstanceId < best.InstanceId))
            {
                best = c;
                bestT = h.Distance;
            }
        }
        return (best, bestT);
    }

    private static void AssertSameAsReference(List<Collider> all, Random random, int rays)
    {
        // The number of hits returned is compared with the full count, so the buffer must have
        // room for every hit of a ray.
        var buffer = new RaycastHit[256];
        for (var r = 0; r < rays; r++)
        {
            // Integer origins and axis directions give many exact ties and touching rays.
            var origin = new Vector3(random.Next(-22, 23), random.Next(0, 4), random.Next(-22, 23));
            var dir = (r % 4) switch
            {
                0 => MathX.Right,
                1 => MathX.Back,
                _ => new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.3f, random.NextSingle() - 0.5f),
            };
            var ray = new Ray(origin, dir);
            // Direction, range and mask change with r % 4, r % 3 and r % 5, which share no factor,
            // so 60 rays go through every combination. The mask 0b101 leaves out layer 1, the
            // spheres.
            var max = (r % 3) switch { 0 => 5f, 1 => 50f, _ => float.PositiveInfinity };
            var mask = r % 5 == 0 ? 0b101 : Physics.AllLayers;
            var (expected, distance) = Reference(all, ray, max, mask);
            var hit = Physics.Raycast(ray, out var h, max, mask);
            Assert.Equal(expected is not null, hit);
            if (hit)
            {
                Assert.Same(expected, h.Collider);
                // Compared without tolerance: the broad phase may narrow down which colliders are
                // tested, but must not change the distance found.
                Assert.Equal(distance, h.Distance);
            }
            var n = Physics.RaycastNonAlloc(ray, buffer, max, mask);
            var count = 0;
            foreach (var c in all)
            {
                if ((mask & (1 << c.GameObject.Layer)) != 0 && c.Raycast(ray, out _, max))
                {
                    count++;
                }
            }
            Assert.Equal(count, n);
            for (var i = 1; i < n; i++)
            {
                var a = buffer[i - 1];
                var b = buffer[i];
                // Strictly rising by distance, then by InstanceId. As equality fails, a collider
                // reported twice at the same distance is caught too.
                Assert.True(a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.InstanceId < b.Collider.InstanceId));
            }
            if (n > 0)
            {
                Assert.Same(h.Collider, buffer[0].Collider);
            }
        }
    }

    [Fact]
    public void Settled_moved_and_removed_colliders_answer_as_a_full_scan_would()
    {
        using var host = new HeadlessHost();
        var all = Scatter(600, 3);
        var random = new Random(11);
        // No frame has run yet, so this queries colliders that were only just added; the next call
        // repeats it after they have settled.
        AssertSameAsReference(all, random, 150);
        host.RunFrames(3);
        AssertSameAsReference(all, random, 300);
        // Shows that most of the 600 colliders are in the tree; otherwise the checks could pass on
        // the loose list alone.
        Assert.True(BroadPhase.TreeCount > 500);

        // Move some, resize some, disable and destroy some: they must be found where they are now.
        for (var i = 0; i < 120; i++)
        {
            var c = all[random.Next(all.Count)];
            switch (i % 4)
            {
                case 0:
                    c.Transform.Position += new Vector3(random.Next(-6, 7), 0, random.Next(-6, 7));
                    break;
                // When the chosen collider is not a sphere the guard fails and the default case
                // rotates it instead.
                case 1 when c is SphereCollider s:
                    s.Radius += 1f;
                    break;
                case 2:
                    // The disabled collider stays in the list, so the reference still asks it and
                    // both sides must give the same answer.
                    c.Enabled = false;
                    break;
                default:
                    c.Transform.Rotation = MathX.Euler(0f, random.Next(0, 360), 0f);
                    break;
            }
        }
        // No frame has run since the changes, so the queries must already use the new places and
        // sizes.
        AssertSameAsReference(all, random, 300);
        host.RunFrames(3);
        AssertSameAsReference(all, random, 300);

        // Moving a parent moves its child's collider too.
        var parent = new GameObject("parent");
        all[0].Transform.SetParent(parent.Transform, worldPositionStays: true);
        host.RunFrames(3);
        AssertSameAsReference(all, random, 50);
        // Only the parent's transform is touched and no frame follows, so the child's collider
        // must be found at its new place through the hierarchy.
        parent.Transform.Position = new Vector3(7, 0, 7);
        AssertSameAsReference(all, random, 100);
    }

    [Fact]
    public void A_ray_from_inside_a_settled_collider_does_not_hit_it_and_touching_counts()
    {
        using var host = new HeadlessHost();
        var colliders = Scatter(200, 5);
        var box = new GameObject("box").AddComponent<BoxCollider>();
        // Far outside the scattered colliders, which lie within 20 of the origin, so only this box
        // can answer. With size 2 it spans 99 to 101 in x and -1 to 1 in y.
        box.Transform.Position = new Vector3(100, 0, 0);
        box.Size = new Vector3(2);
        colliders.Add(box);
        host.RunFrames(3);
        // The ray starts at the centre and ends before the face 1 unit away, so a hit could only
        // come from counting the start inside the box.
        Assert.False(Physics.Raycast(new Ray(new Vector3(100, 0, 0), MathX.Right), out _, 0.5f));
        Assert.True(BroadPhase.TreeCount > 150);
        // Two limits at once: at y = 1 the ray runs along the top face, and the side at x = 99 is
        // exactly 2 away, equal to the maximum distance. Both must count as hits.
        Assert.True(Physics.Raycast(new Ray(new Vector3(97, 1, 0), MathX.Right), out var h, 2f));
        Assert.Same(box, h.Collider);
        Assert.Equal(2f, h.Distance);
    }
}
