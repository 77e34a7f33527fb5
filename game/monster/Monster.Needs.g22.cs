/*
 * Runs a monster as a scripted puppet: Spawn places and activates it, PuppetWalk stores the
 * night's action and switches to Walk, and Restart drops the action and deactivates it. GetMonster
 * finds a live monster in the shared list by type.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Monster
{
    public enum PuppetState
    {
        Idle = 0,
        Walk = 1,
    }

    public static List<Monster> monsters = [];

    public bool iPuppet;

    public bool iTutorialForcePounce;

    public PuppetState puppetState;

    public bool running;

    public NightAction? currentEvent;

    public bool IsBlueGnome() => type is Type.GnomeBlue1 or Type.GnomeBlue2 or Type.GnomeBlue3;

    public static Monster? GetMonster(Type type)
    {
        foreach (var m in monsters)
        {
            if (IsAlive(m) && m.type == type)
            {
                return m;
            }
        }
        return null;
    }

    /// <summary>
    /// A null node is accepted: currentNode becomes null and the monster is activated where it
    /// already stands.
    /// </summary>
    public bool Spawn(MonsterNode? node, bool adjacent)
    {
        currentNode = node;
        if (node is not null)
        {
            // Placed 0.1 below the node, so a node at height 2.0 gives 1.9.
            Transform.Position = node.Transform.Position - (0.1f * System.Numerics.Vector3.UnitY);
            Transform.Rotation = node.Transform.Rotation;
        }
        GameObject.SetActive(true);
        iPuppet = false;
        return true;
    }

    public void Restart()
    {
        iPuppet = false;
        currentEvent = null;
        GameObject.SetActive(false);
    }

    public void PuppetWalk(NightAction evt)
    {
        currentEvent = evt;
        puppetState = PuppetState.Walk;
    }

    public void AnimRun(bool b) => running = b;
}
