using Velta.Engine;

namespace Velta.Game;

public partial class Door
{
    public Animator? doorAnimator;

    public List<int>? startsOpenNights;

    public List<int>? playerLockedNights;

    public List<int>? monsterLockedNights;

    public string? doorLockedSound;

    public string? keyName;

    /// <summary>Fail-check of a look target behind this door: while the door is closed the target is usable only from its own room.</summary>
    public void OnLookyLooFailCheck(LookyLooFailArgs failArgs)
    {
        if (failArgs is null || failArgs.failed || open)
        {
            return;
        }
        var node = PlayerNodeController.instance?.currentNode;
        if (!EngineObject.IsAlive(node))
        {
            failArgs.failed = true;
            return;
        }
        if (!ReferenceEquals(failArgs.lookyLoo?.room, node.room))
        {
            failArgs.failed = true;
        }
    }
}
