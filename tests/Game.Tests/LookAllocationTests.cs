/*
 * Guards the per-frame cost of looking at targets: with a crowded node, a frame must allocate no
 * managed memory. Busy builds the scene, activates its targets through the tracker and fires each
 * once, so that first-use work is over before measuring. The test then sweeps the view and taps
 * through 600 warm-up frames, measures runs of 1000 more, and finally checks that targets really
 * fired, since an idle scene would pass without proving anything.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

public sealed class LookAllocationTests
{
    /// <summary>
    /// A node with 60 targets in play: 30 footprints (half with figures), 10 props with rim glow, 10
    /// pages with outlines, 5 free-standing targets and 5 monsters, a reticle and the rig's touch step.
    /// </summary>
    private static LookFixture Busy()
    {
        var f = new LookFixture(tracker: true);
        f.Rig.useClick = true;
        new GameObject("Palette").AddComponent<Palette>();
        new GameObject("Reticle").AddComponent<ReticleFiller>();
        var here = new GameObject("Here").AddComponent<PlayerNode>();
        // The fixed seed gives the same layout on each run, so a failure can be repeated.
        var rng = new Random(7);
        // Spreads targets over x from -8 to 8, y from -1 to 1 and z from 2 to 12; three draws of
        // 0.5 give (0, 0, 7).
        Vector3 Around() => new((float)(rng.NextDouble() * 16 - 8), (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 10 + 2));
        for (var i = 0; i < 30; i++)
        {
            PlayerNode? node = null;
            // The callback must run before Target returns, because the node it stores is used
            // right after the call.
            var loo = LookFixture.Target("Node " + i, Around(), go =>
            {
                node = go.AddComponent<PlayerNode>();
                if (i % 2 == 0)
                {
                    var fig = new GameObject("Figure");
                    fig.Transform.SetParent(go.Transform, false);
                    fig.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Box;
                    node.ghostBoy = fig.AddComponent<MeshRenderer>();
                    fig.AddComponent<SphereCollider>();
                }
            });
            node!.loo = loo;
            here.adjacentNodes.Add(loo);
            // Indices 0, 5, 10, 15, 20 and 25 make six run nodes, which are adjacent nodes as
            // well.
            if (i % 5 == 0)
            {
                here.runNodes.Add(node);
            }
        }
        for (var i = 0; i < 20; i++)
        {
            var page = i % 2 == 0;
            var loo = LookFixture.Target((page ? "Page " : "Prop ") + i, Around(), go =>
            {
                if (page)
                {
                    go.AddComponent<Collectible>();
                }
                else
                {
                    go.AddComponent<MovingThing>();
                }
                var part = new GameObject("Mesh");
                part.Transform.SetParent(go.Transform, false);
                part.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Box;
                part.AddComponent<MeshRenderer>();
                go.AddComponent<OutlineBlinger>();
                go.AddComponent<LensFlare>();
                // True for 1, 5, 9, 13 and 17, all odd, so half of the ten props and no page get a
                // MultiCollider.
                if (i % 4 == 1)
                {
                    go.AddComponent<MultiCollider>();
                }
            });
            here.adjacentNodes.Add(loo);
        }
        for (var i = 0; i < 5; i++)
        {
            var free = LookFixture.Target("Free " + i, Around(), go => go.AddComponent<LensFlare>());
            // These targets are never added to the node's adjacent list, so this flag is what sets
            // them apart from the ones that depend on it.
            free.notNodeBased = true;
        }
        for (var i = 0; i < 5; i++)
        {
            var monster = new GameObject("Monster " + i).AddComponent<Monster>();
            monster.Transform.Position = Around();
            var body = new GameObject("Body");
            body.Transform.SetParent(monster.Transform, false);
            monster.childCollider = body.AddComponent<BoxCollider>();
            var look = new GameObject("Look");
            look.Transform.SetParent(monster.Transform, false);
            look.AddComponent<TriggerCounter>();
            look.AddComponent<LookyLoo>();
        }
        f.Host.Step();
        f.Tracker!.ActivateRelevantNodes(here);
        // Each kind of object resolves its "Trigger" receivers once, on its first activation.
        foreach (var loo in Scenes.FindAll<LookyLoo>())
        {
            loo.Activate(false);
        }
        return f;
    }

    [Fact]
    public void A_frame_with_sixty_targets_under_the_tracker_allocates_nothing()
    {
        using var f = Busy();
        // The 30 nodes, 20 pages and props and 5 free targets already make 55; a smaller count
        // would mean the measured frames carry too little load.
        Assert.True(f.Tracker!.activeLoos.Count >= 55);

        void Frame(int i)
        {
            // Sweep the view so targets pass through every glow state, dwell and fire; tap now and then.
            f.LookAtAngle(MathF.Sin(i * 0.02f) * 50f);
            // A press every 40 frames, released three frames later, at x 640, 680, 720, 760 or 800
            // in turn.
            if (i % 40 == 0)
            {
                f.Host.Input.MousePosition = new Vector2(640 + (i % 200), 360);
                f.Host.Input.PressMouse();
            }
            else if (i % 40 == 3)
            {
                f.Host.Input.ReleaseMouse();
            }
            f.Host.Step();
        }

        // One sweep takes about 314 frames, so the warm-up covers nearly two, letting one-time
        // costs such as compilation and growing lists fall outside the measurement.
        for (var i = 0; i < 600; i++)
        {
            Frame(i);
        }
        var next = 600;
        var allocated = Allocation.Quietest(() =>
        {
            // The counter lives outside the lambda, so a repeated run carries on the sweep where
            // the last one ended instead of jumping back.
            for (var end = next + 1000; next < end; next++)
            {
                Frame(next);
            }
        });

        // Logging allocates too, so the first ten distinct messages go into the failure text as a
        // likely lead.
        var log = string.Join("\n", f.Host.Log!.Entries.Select(e => e.Message).Distinct().Take(10));
        Assert.True(allocated == 0, allocated + " B; log: " + log);
        var fired = 0;
        foreach (var loo in f.Tracker.activeLoos)
        {
            fired += LookFixture.Triggers(loo);
        }
        Assert.True(fired > 0, "the sweep fired no target");
    }
}
