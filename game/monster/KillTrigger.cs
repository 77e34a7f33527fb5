using Velta.Engine;

namespace Velta.Game.Monsters;

/// <summary>On a gnome's look target: the target's "Trigger" message kills the gnome above it.</summary>
public sealed class KillTrigger : Behaviour
{
    public void Trigger() => GetComponentInParent<Monster>(true)?.Die();
}
