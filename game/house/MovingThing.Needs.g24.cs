/*
 * Holds MovingThing's animator, input names, sound name and expiration time as data.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class MovingThing
{
    public Animator? animator;

    public string? animBoolInput;

    public string? animTriggerInput;

    public string? moveSound;

    public float expirationTime;
}
