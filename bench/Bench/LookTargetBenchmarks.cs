/*
 * Sets up a camera rig with a look tracker and a field of targets in front of it, then measures
 * frames while the camera turns from side to side. Setup places four kinds of target, hands the
 * node-based ones to the tracker through a single player node, and activates them all. It then
 * runs Frame itself as a warm-up, so the benchmark continues the same sweep from the shared
 * counter _frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Bench;

/// <summary>
/// One headless frame of 60 look targets under the player's tracker (footprints with and without
/// figures, props with rim glow, pages with outlines, free-standing and monster targets) while the view sweeps.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LookTargetBenchmarks
{
    private HeadlessHost? _host;
    private Transform? _eye;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        new GameObject("Level").AddComponent<Progression>().SetState(Progression.State.PLAY);
        new GameObject("Palette").AddComponent<Palette>();
        new GameObject("Reticle").AddComponent<ReticleFiller>();
        var rigObject = new GameObject("CameraRig");
        // The rig is inactive until its mode, tracker and camera parent are assigned, so its
        // components are first enabled fully wired.
        rigObject.SetActive(false);
        var rig = rigObject.AddComponent<CameraController>();
        rig.mode = CameraController.Mode.GyroFullScreen;
        var player = rigObject.AddComponent<Player>();
        var tracker = rigObject.AddComponent<LookyLooTracker>();
        player.lookyLooTracker = tracker;
        var cam = new GameObject("SingleCam");
        cam.Transform.SetParent(rigObject.Transform, false);
        cam.AddComponent<Camera>().IsMainCamera = true;
        rig.singleCamParent = cam.Transform;
        _eye = cam.Transform;
        rigObject.SetActive(true);

        var room = new GameObject("Room").AddComponent<Room>();
        var here = new GameObject("Here").AddComponent<PlayerNode>();
        // The fixed seed gives the same sequence of positions on each run of Setup, provided the
        // calls to Around keep their order. Adding a target in the middle shifts those after it.
        var rng = new Random(7);
        // A point with x from -8 to 8, y from -1 to 1 and z from 2 to 12, ahead of the unrotated
        // camera; three draws of 0.5 give (0, 0, 7).
        Vector3 Around() => new((float)((rng.NextDouble() * 16) - 8), (float)((rng.NextDouble() * 2) - 1), (float)((rng.NextDouble() * 10) + 2));
        GameObject Target(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(room.Transform, false);
            go.Transform.Position = Around();
            return go;
        }
        for (var i = 0; i < 30; i++)
        {
            var go = Target("Node " + i);
            var node = go.AddComponent<PlayerNode>();
            // Even indices get a figure with a mesh and a collider, so 15 of the 30 nodes have one
            // and 15 do not.
            if (i % 2 == 0)
            {
                var fig = new GameObject("Figure");
                fig.Transform.SetParent(go.Transform, false);
                fig.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Box;
                node.ghostBoy = fig.AddComponent<MeshRenderer>();
                fig.AddComponent<SphereCollider>();
            }
            node.loo = go.AddComponent<LookyLoo>();
            here.adjacentNodes.Add(node.loo);
        }
        for (var i = 0; i < 20; i++)
        {
            var go = Target("Prop " + i);
            // Alternates the two prop types, ten of each; both kinds carry the same mesh, outline
            // and flare.
            if (i % 2 == 0)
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
            here.adjacentNodes.Add(go.AddComponent<LookyLoo>());
        }
        // These targets are marked notNodeBased and are not added to the node's adjacent list, so
        // the tracker is not given them through that node.
        for (var i = 0; i < 5; i++)
        {
            var go = Target("Free " + i);
            go.AddComponent<LensFlare>();
            go.AddComponent<LookyLoo>().notNodeBased = true;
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
            look.AddComponent<LookyLoo>();
        }
        // One frame runs over the finished scene before the tracker and the targets are activated.
        _host.Step();
        tracker.ActivateRelevantNodes(here);
        // Covers the free-standing and monster targets too, which the adjacent list does not hold.
        foreach (var loo in Scenes.FindAll<LookyLoo>())
        {
            loo.Activate(false);
        }
        // At 0.02 radians a frame a full sweep takes about 314 frames, so this warm-up passes
        // through nearly two of them.
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // The yaw swings between -50 and 50 degrees; at frame 79 the sine is close to 1 and the
        // view is near its right-hand limit.
        _eye!.Rotation = MathX.Euler(0f, MathF.Sin(_frame * 0.02f) * 50f, 0f);
        _host!.Step();
    }
}
