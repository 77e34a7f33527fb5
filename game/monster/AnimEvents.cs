using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Monsters;

/// <summary>
/// Receives the animation events of a monster's clips: footsteps and other sounds, and the moment of the
/// clip at which a door is pushed open or a light switch flipped.
/// </summary>
public sealed class AnimEvents : Behaviour
{
    public string footstep = "";
    public string moveSound = "";
    public string attackSound = "";
    public string hitSound = "";
    public string idleSound = "";
    public Monster? monster;

    protected override void Awake() => monster = GetComponent<Monster>();

    public void Footstep(AnimationEvent? e) => monster?.Play3dSound(footstep);

    public void Movement(AnimationEvent? e) => monster?.Play3dSound(moveSound);

    public void Idle(AnimationEvent? e) => monster?.Play3dSound(idleSound);

    public void Attack(AnimationEvent? e) => HouseAudio.instance?.Play3dSound(attackSound, Transform);

    public void HitSound(AnimationEvent? e) => HouseAudio.instance?.Play3dSound(hitSound, Transform);

    public void LookBackLeftShoulder(AnimationEvent? e)
    {
    }

    public void LookBackLShoulder(AnimationEvent? e)
    {
    }

    /// <summary>Pushes open the closed door on the monster's leg, then switches off a light beside its node.</summary>
    public void OpenDoor(AnimationEvent? e)
    {
        if (monster is not { } m)
        {
            return;
        }
        if (m.lastNode is { } from && from.GetBlockingDoor(m.currentNode) is { } door && !door.open)
        {
            door.Set(true, true);
        }
        m.currentNode?.GetAdjacentLightSwitch()?.TurnOff();
    }
}
