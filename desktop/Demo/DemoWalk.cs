using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Desktop.Demo;

/// <summary>
/// The demo walking by itself (option --demo-walk): the rig is in the gaze mode, and the view turns to
/// the next footprint of a round of the room and rests on it until the dwell walks there. Every frame
/// counts as 1/60 s, so a frame number always shows the same moment of the round in a capture.
/// </summary>
public sealed class DemoWalk : Behaviour
{
    /// <summary>The round of the room: each node is offered at the one before it.</summary>
    public static readonly string[] Route = ["P_Window", "P_Table", "P_Corner", "P_Table", "P_Door"];

    public const float FrameTime = 1f / 60f;

    /// <summary>Seconds the view stays put at a node (long enough to see the book's outline come and go), and takes to turn to the next footprints.</summary>
    public const float PauseTime = 2f;
    public const float TurnTime = 0.75f;

    private enum Phase
    {
        Pause,
        Turn,
        Rest,
    }

    private readonly ManualClock _clock = new();
    private Phase _phase;
    private float _timer;
    private int _next;
    private Quaternion _from = Quaternion.Identity;
    private bool _moving;

    // Looked up once per stop of the round, not every frame.
    private readonly Transform?[] _footprints = new Transform?[Route.Length];

    /// <summary>Set by the command line before the demo room is built.</summary>
    public static bool Requested { get; set; }

    /// <summary>The node the view turns to next.</summary>
    public string NextNode => Route[_next];

    /// <summary>Puts the rig in the gaze mode and adds the walker, when the command line asked for it.</summary>
    public static void AddIfRequested(CameraController rig)
    {
        if (!Requested)
        {
            return;
        }
        rig.mode = CameraController.Mode.GyroFullScreen;
        rig.GameObject.AddComponent<DemoWalk>();
    }

    protected override void Awake() => World.Clock = _clock;

    private Transform? FootprintsOf(int stop)
    {
        if (!IsAlive(_footprints[stop]))
        {
            _footprints[stop] = GameObject.Find(Route[stop] + DemoLook.FootprintsSuffix)?.Transform;
        }
        return _footprints[stop];
    }

    protected override void Update()
    {
        _clock.Advance(FrameTime);
        if (PlayerNodeController.instance is not { } controller || CameraController.instance is not { activeCamera: { } eye })
        {
            return;
        }
        if (controller.isMoving)
        {
            if (!_moving)
            {
                _moving = true;
                EngineLog.Info("Demo walk: walking to " + NextNode + " at frame " + Time.FrameCount + ".");
            }
            return;
        }
        if (_moving)
        {
            _moving = false;
            EngineLog.Info("Demo walk: arrived at " + NextNode + " at frame " + Time.FrameCount + ".");
        }
        if (controller.currentNode is { } here && here.GameObject.Name == NextNode)
        {
            _next = (_next + 1) % Route.Length;
            _phase = Phase.Pause;
            _timer = 0f;
        }
        if (FootprintsOf(_next) is not { } footprints)
        {
            return;
        }
        var toward = footprints.Position - eye.Position;
        var look = MathX.LookRotation(Vector3.Normalize(toward));
        _timer += Time.DeltaTime;
        switch (_phase)
        {
            case Phase.Pause when _timer >= PauseTime:
                _phase = Phase.Turn;
                _timer = 0f;
                _from = eye.Rotation;
                break;
            case Phase.Turn:
                var k = Math.Clamp(_timer / TurnTime, 0f, 1f);
                eye.Rotation = Quaternion.Slerp(_from, look, k * k * (3f - (2f * k)));
                if (k >= 1f)
                {
                    _phase = Phase.Rest;
                }
                break;
            case Phase.Rest:
                // The view rests on the footprints; their dwell fills the reticle and starts the walk.
                eye.Rotation = look;
                break;
        }
    }
}
