using System.Collections;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// The eyelid blink of the camera rig: the lids close, stay shut for a moment (the rig may jump then,
/// unseen), and open again.
/// </summary>
public partial class BlinkController : Behaviour
{
    public enum BlinkPhase
    {
        Down = 0,
        Shut = 1,
        Up = 2,
        Done = 3,
    }

    /// <summary>Wait before a blink starts, in seconds.</summary>
    public float delay;

    /// <summary>Duration of closing and, again, of opening.</summary>
    public float blinkTime = 1f;

    /// <summary>Time the eyes stay shut.</summary>
    public float shutTime = 0.25f;

    public bool blinking;

    /// <summary>The eyelid planes: every mesh renderer among the children, found at the first frame.</summary>
    public MeshRenderer[] blinkPlanes = [];

    /// <summary>Raised when the eyes are shut; the scene connects the rig's blink jump.</summary>
    public EngineEvent onShut = new();

    /// <summary>A one-shot receiver of <see cref="onShut"/>, removed after it ran.</summary>
    public Action? tempShutAction;

    /// <summary>The current lid value: 1 open, 0 shut.</summary>
    public float lid { get; private set; } = 1f;

    public BlinkPhase phase { get; private set; } = BlinkPhase.Done;

    private WaitForSeconds? _delayWait;
    private WaitForSeconds? _shutWait;
    private readonly List<MeshRenderer> _found = [];

    protected override void Start()
    {
        GameObject.GetComponentsInChildren(_found);
        // The rig's own renderer, if it has one, is no eyelid.
        _found.RemoveAll(r => ReferenceEquals(r.GameObject, GameObject));
        blinkPlanes = [.. _found];
    }

    public void Blink() => StartRoutine(BlinkRoutine());

    /// <summary>
    /// Connected in the scene to the controller's braking: a move toward a node marked blink blinks, and a
    /// node with a teleport node teleports while the eyes are shut.
    /// </summary>
    public void OnDecelerate(PlayerNodeController controller)
    {
        var node = controller.currentNode;
        if (node is null || !node.blink)
        {
            return;
        }
        if (node.teleportNode is not null)
        {
            // A receiver still pending from an earlier blink must not teleport twice.
            if (tempShutAction is not null)
            {
                onShut.RemoveListener(tempShutAction);
            }
            tempShutAction = controller.TeleportFromCurrent;
            onShut.AddListener(tempShutAction);
        }
        if (CameraController.instance is { } rig)
        {
            rig.SetBlinkPoseForArrival(node);
        }
        Blink();
    }

    /// <summary>Raises <see cref="onShut"/>, then forgets the one-shot receiver.</summary>
    public void Shut()
    {
        onShut.Invoke();
        if (tempShutAction is not null)
        {
            onShut.RemoveListener(tempShutAction);
            tempShutAction = null;
        }
    }

    private IEnumerator BlinkRoutine()
    {
        blinking = true;
        lid = 0f;
        var counter = 0f;
        phase = BlinkPhase.Down;
        if (delay > 0f)
        {
            yield return _delayWait is { } w && w.Seconds == delay ? w : _delayWait = new WaitForSeconds(delay);
        }
        while (true)
        {
            switch (phase)
            {
                case BlinkPhase.Down:
                    counter += Time.DeltaTime;
                    if (counter < blinkTime)
                    {
                        lid = 1f - (counter / blinkTime);
                    }
                    else
                    {
                        lid = 0f;
                        counter = 0f;
                        phase = BlinkPhase.Shut;
                    }
                    break;
                case BlinkPhase.Shut:
                    Shut();
                    yield return _shutWait is { } s && s.Seconds == shutTime ? s : _shutWait = new WaitForSeconds(shutTime);
                    phase = BlinkPhase.Up;
                    break;
                case BlinkPhase.Up:
                    counter += Time.DeltaTime;
                    if (counter < blinkTime)
                    {
                        lid = counter / blinkTime;
                    }
                    else
                    {
                        lid = 1f;
                        phase = BlinkPhase.Done;
                    }
                    break;
                default:
                    blinking = false;
                    yield break;
            }
            PlaceLids();
            yield return null;
        }
    }

    /// <summary>Each lid sits between 5 (shut) and 10 (open) units before or behind its parent, keeping its side.</summary>
    private void PlaceLids()
    {
        var z = (lid * 5f) + 5f;
        for (var i = 0; i < blinkPlanes.Length; i++)
        {
            var plane = blinkPlanes[i];
            if (!IsAlive(plane))
            {
                continue;
            }
            var p = plane.Transform.LocalPosition;
            p.Z = p.Z < 0f ? -z : z;
            plane.Transform.LocalPosition = p;
        }
    }
}
