/*
 * Measures one engine step while the camera rig is dragged and the player walks. Setup wires a rig
 * and a house, starts a walk too long to finish and holds the mouse down. Frame then only moves
 * the pointer and steps, so it relies on that walk and press still being under way.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Bench;

/// <summary>One headless frame of the camera rig turning by a drag while the controller walks, with 40 player nodes.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlayerRigBenchmarks
{
    private HeadlessHost? _host;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        new GameObject("Level").AddComponent<Progression>().SetState(Progression.State.PLAY);

        var rigObject = new GameObject("CameraRig");
        // Inactive until its references are set, so activation finds blinkController and
        // singleCamParent in place.
        rigObject.SetActive(false);
        var rig = rigObject.AddComponent<CameraController>();
        rigObject.AddComponent<Player>();
        rig.blinkController = rigObject.AddComponent<BlinkController>();
        var cam = new GameObject("SingleCam");
        cam.Transform.SetParent(rigObject.Transform, false);
        rig.singleCamParent = cam.Transform;
        rigObject.SetActive(true);

        var house = new GameObject("House");
        house.SetActive(false);
        var controller = house.AddComponent<PlayerNodeController>();
        var room = new GameObject("Room");
        room.Transform.SetParent(house.Transform, false);
        room.AddComponent<Room>();
        var nodes = new List<PlayerNode>();
        for (var i = 0; i < 40; i++)
        {
            var go = new GameObject("P_" + i);
            go.Transform.SetParent(room.Transform, false);
            go.Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            nodes.Add(go.AddComponent<PlayerNode>());
        }
        house.SetActive(true);

        _host.Step();
        controller.TeleportToNode(nodes[0]);
        // Nodes start 2 units apart; sending this one 10,000,000 units away keeps the walk from
        // ending while frames are timed.
        nodes[1].Transform.Position = new Vector3(0f, 0f, 1e7f);
        controller.MoveToNode(nodes[1]);
        _host.Input.MousePosition = new Vector2(640, 360);
        _host.Input.PressMouse(0);
        _host.RunFrames(700);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // Steps alternate, 640 to 637 and back to 640, so each frame has drag but the pointer
        // never drifts away.
        _host!.Input.MousePosition += new Vector2((_frame & 1) == 0 ? 3f : -3f, 0f);
        _host.Step();
    }
}
