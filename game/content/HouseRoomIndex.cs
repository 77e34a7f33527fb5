using Velta.Engine;

namespace Velta.Game;

/// <summary>
/// Gathers the rooms of the house and of each floor again once all of them are awake. A loaded scene
/// wakes parents before their children, so the house and its floors, waking first, see no active rooms;
/// this sits on the house root's last child and wakes after every floor and room.
/// </summary>
public sealed class HouseRoomIndex : Behaviour
{
    protected override void Awake()
    {
        var root = Transform.Parent;
        if (root is null)
        {
            return;
        }
        if (root.GameObject.GetComponent<House>() is { } house)
        {
            house.rooms = root.GameObject.GetComponentsInChildren<Room>(false);
        }
        foreach (var floor in root.GameObject.GetComponentsInChildren<Floor>(false))
        {
            floor.rooms = floor.GameObject.GetComponentsInChildren<Room>(false);
        }
    }
}
