using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>Counts the "Trigger" messages its object receives.</summary>
public sealed class TriggerCounter : Behaviour
{
    public int count;
    public readonly List<int> frames = new(1024);

    public void Trigger()
    {
        count++;
        frames.Add(Time.FrameCount);
    }
}

/// <summary>
/// A level in play with the player's rig (camera controller, player, eye camera) at the origin looking
/// along +Z, a node controller, and optionally the player's tracker. Targets are built in code.
/// </summary>
internal sealed class LookFixture : IDisposable
{
    public LookFixture(CameraController.Mode mode = CameraController.Mode.GyroFullScreen, bool tracker = false)
    {
        Host = new HeadlessHost();
        Level = new GameObject("Level").AddComponent<Progression>();
        Level.state = Progression.State.PLAY;
        Controller = new GameObject("Player Nodes").AddComponent<PlayerNodeController>();
        var rig = new GameObject("Rig");
        Rig = rig.AddComponent<CameraController>();
        Rig.mode = mode;
        Player = rig.AddComponent<Player>();
        var eye = new GameObject("Eye");
        eye.Transform.SetParent(rig.Transform, false);
        Camera = eye.AddComponent<Camera>();
        Camera.IsMainCamera = true;
        Eye = eye.Transform;
        Rig.activeCamera = Eye;
        if (tracker)
        {
            Tracker = rig.AddComponent<LookyLooTracker>();
            Player.lookyLooTracker = Tracker;
        }
        Room = new GameObject("Room").AddComponent<Room>();
        s_room = Room;
    }

    // Targets join the fixture's room: a player node outside every room switches itself off.
    private static Room? s_room;

    public Room Room { get; }

    public HeadlessHost Host { get; }

    public Progression Level { get; }

    public PlayerNodeController Controller { get; }

    public CameraController Rig { get; }

    public Player Player { get; }

    public Camera Camera { get; }

    public Transform Eye { get; }

    public LookyLooTracker? Tracker { get; }

    /// <summary>A target at <paramref name="position"/>; <paramref name="setUp"/> adds its companions before it wakes.</summary>
    public static LookyLoo Target(string name, Vector3 position, Action<GameObject>? setUp = null)
    {
        var go = new GameObject(name);
        if (EngineObject.IsAlive(s_room))
        {
            go.Transform.SetParent(s_room.Transform, false);
        }
        go.Transform.Position = position;
        go.AddComponent<TriggerCounter>();
        setUp?.Invoke(go);
        return go.AddComponent<LookyLoo>();
    }

    public static int Triggers(LookyLoo loo) => loo.GetComponent<TriggerCounter>()!.count;

    /// <summary>Turns the eye so it looks <paramref name="degrees"/> to the right of +Z.</summary>
    public void LookAtAngle(float degrees) => Eye.Rotation = MathX.Euler(0f, degrees, 0f);

    public void LookToward(Vector3 point) => Eye.Rotation = MathX.LookRotation(Vector3.Normalize(point - Eye.Position));

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose()
    {
        s_room = null;
        Host.Dispose();
    }
}
