/*
 * Switches a room's light together with its composite rooms, and shows or hides its art room. The
 * public SetLight starts a walk with a fresh visited set, which the private overload hands from
 * room to room.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Room
{
    public List<Room?>? compositeRooms = [];
    public ArtRoom? artRoom;

    public bool Lit { get; private set; }

    public void SetLight(bool b, bool start) => SetLight(b, start, []);

    private void SetLight(bool b, bool start, HashSet<Room> visited)
    {
        // Rooms may list each other; a room already visited ends the recursion here.
        if (!visited.Add(this))
        {
            return;
        }
        if (Lit != b || start)
        {
            Lit = b;
        }
        if (compositeRooms is null)
        {
            return;
        }
        foreach (var r in compositeRooms)
        {
            if (r is not null && !r.IsDestroyed)
            {
                r.SetLight(b, start, visited);
            }
        }
    }

    /// <summary>
    /// The new state comes from this room alone, so composite rooms take it over rather than each
    /// toggling.
    /// </summary>
    public void Trigger() => SetLight(!Lit, false);

    public void ArtRoomEnable(bool b)
    {
        if (artRoom is null || artRoom.IsDestroyed || artRoom.GameObject.ActiveSelf == b)
        {
            return;
        }
        artRoom.GameObject.SetActive(b);
    }

    /// <summary>
    /// An art room switched on under an inactive parent counts as not enabled.
    /// </summary>
    public bool IsArtRoomEnabled() => artRoom is not null && !artRoom.IsDestroyed && artRoom.GameObject.ActiveInHierarchy;
}
