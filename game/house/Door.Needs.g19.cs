/*
 * Opens and closes the door, and tests whether an active monster of another type has a current or
 * last node connected to it.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Door : Behaviour
{
    public void OpenCloseToggle(bool monster) => open = !open;

    /// <summary>
    /// Toggles only on a difference, so repeating a value changes nothing.
    /// </summary>
    public void Set(bool b, bool monster)
    {
        if (open != b)
        {
            OpenCloseToggle(monster);
        }
    }

    public bool Blocked(Monster.Type t)
    {
        foreach (var m in Monster.monsters)
        {
            if (m.type != t && m.GameObject.ActiveInHierarchy &&
                ((m.currentNode is { } c && c.ConnectedDoor(this)) || (m.lastNode is { } l && l.ConnectedDoor(this))))
            {
                return true;
            }
        }
        return false;
    }
}
