/*
 * Draws the page map and answers which missing page is nearest, both from markerMappings, where an
 * entry can name a page, a gnome or both. UpdateMapMarkers decides each marker, then colours the
 * player's room and swaps in the night's floor maps. GetClosestPage walks the same entries through
 * Candidate, but hides the markers as it goes, so UpdateMapMarkers has to run again before the map
 * is shown. Both do nothing without a current level that has an active night.
 */
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Hud;

// The page map: markers on the pages still missing and on the page-carrying gnomes, the night's floor maps,
// and the search for the page nearest to the player that the hints name.
public partial class ChairDialog
{
    /// <summary>Refreshes markers and floor maps for the active night.</summary>
    public void UpdateMapMarkers()
    {
        if (IMonsterLevel.Current is not { ActiveNight: { } n } level)
        {
            return;
        }
        for (var i = 0; i < markerMappings.Length; i++)
        {
            var m = markerMappings[i];
            if (m is null || !IsAlive(m.markerObject))
            {
                continue;
            }
            // Hidden first, so an entry that fails the test below needs no further step.
            m.markerObject.SetActive(false);
            bool show;
            // A living page alone decides the marker, and the gnome is asked only when there is
            // none: a collected page hides the marker whatever the gnome's state.
            if (IsAlive(m.colectiblePage))
            {
                show = ActiveOn(m.colectiblePage, n) && !m.colectiblePage.collected;
            }
            else
            {
                show = IsAlive(m.dropMonster) && m.dropMonster.IsBlueGnome() && !level.MonsterCaptured(m.dropMonster)
                    && Array.IndexOf(m.monsterNights ?? [], n) >= 0;
            }
            if (show)
            {
                m.markerObject.SetActive(true);
                // A page with a room keeps its marker where it is. Otherwise the marker follows
                // the gnome, whose room can differ at each refresh.
                if (!IsAlive(m.colectiblePage?.room) && IsAlive(m.dropMonster))
                {
                    PlaceInRoom(m.markerObject, m.dropMonster.currentNode?.room);
                }
            }
        }
        ShowPlayerRoom();
        // The night number is the index into floorMappings. A night without an entry leaves the
        // floor maps as last set, though markers and room colours are already updated.
        if (n < 0 || n >= floorMappings.Length || floorMappings[n] is not { } floors)
        {
            return;
        }
        // Everything goes off before the night's own maps go on; the other order would hide them
        // again.
        SetAll(allFloorMaps, false);
        SetAll(floors.inactiveFloors, true);
        SetAll(floors.activeFloors, true);
    }

    /// <summary>Fills the room the player stands in with its own colour.</summary>
    private void ShowPlayerRoom()
    {
        var here = PlayerNodeController.instance?.currentNode?.room;
        for (var i = 0; i < roomMaps.Length; i++)
        {
            if (roomMaps[i] is { fill: { } fill } r && IsAlive(fill))
            {
                // Each living fill is repainted, so the room the player has left returns to
                // roomColor. With no current node, no room is highlighted.
                fill.Color = IsAlive(here) && ReferenceEquals(r.room, here) ? playerRoomColor : roomColor;
            }
        }
    }

    /// <summary>Moves a marker to the middle of a room's drawing; a room not on the map leaves it where it was.</summary>
    private void PlaceInRoom(GameObject marker, Room? room)
    {
        for (var i = 0; i < roomMaps.Length; i++)
        {
            if (roomMaps[i] is { area: { } area } r && IsAlive(area) && IsAlive(room) && ReferenceEquals(r.room, room))
            {
                marker.Transform.SetParent(area.Transform, false);
                if (marker.GetComponent<RectTransform>() is { } rt)
                {
                    // Both anchors at 0.5 with a zero offset centre the marker whatever the size
                    // of the area.
                    rt.AnchorMin = new System.Numerics.Vector2(0.5f);
                    rt.AnchorMax = new System.Numerics.Vector2(0.5f);
                    rt.AnchoredPosition = System.Numerics.Vector2.Zero;
                }
                return;
            }
        }
    }

    /// <summary>
    /// A page without a night list is active on no night.
    /// </summary>
    private static bool ActiveOn(Collectible c, int n) => c.activeNights is { } nights && nights.Contains(n);

    private static void SetAll(GameObject[]? objects, bool active)
    {
        if (objects is null)
        {
            return;
        }
        for (var i = 0; i < objects.Length; i++)
        {
            if (IsAlive(objects[i]))
            {
                objects[i].SetActive(active);
            }
        }
    }

    /// <summary>
    /// The room and floor of the nearest missing page or page-carrying gnome, preferring the player's floor;
    /// none without a candidate. Every marker is left hidden until the next map refresh.
    /// </summary>
    public PageNode? GetClosestPage(PlayerNode? node)
    {
        if (IMonsterLevel.Current is not { ActiveNight: { } n } level || !IsAlive(node))
        {
            return null;
        }
        var nodeFloor = IsAlive(node.room) ? node.room.GetComponentInParent<Floor>(true) : null;
        var from = node.Transform.Position;
        var best = float.MaxValue;
        var found = false;
        var sameFloorSeen = false;
        for (var i = 0; i < markerMappings.Length; i++)
        {
            var m = markerMappings[i];
            if (m is null)
            {
                continue;
            }
            if (IsAlive(m.markerObject))
            {
                m.markerObject.SetActive(false);
            }
            if (!Candidate(m, level, n, out var room, out var at))
            {
                continue;
            }
            var floor = room.GetComponentInParent<Floor>(true);
            // Squared distance is enough for comparing, and best holds squares too.
            var d = (at - from).LengthSquared();
            var take = d < best;
            if (floor is not null && ReferenceEquals(floor, nodeFloor))
            {
                // The first candidate on the player's floor is taken even when it is farther. With
                // best at 4 from another floor, a first same-floor page at 25 is taken and best
                // becomes 25.
                take |= !sameFloorSeen;
                sameFloorSeen = true;
            }
            if (take)
            {
                closestPage.room = room;
                closestPage.floor = floor;
                found = true;
                best = d;
            }
        }
        // When nothing was found, closestPage still holds an earlier result, so null is returned
        // instead.
        return found ? closestPage : null;
    }

    /// <summary>
    /// On false, room is null despite its type, so callers must test the result before using it.
    /// </summary>
    private static bool Candidate(MarkerMapping m, IMonsterLevel level, int n, out Room room, out System.Numerics.Vector3 at)
    {
        room = null!;
        at = default;
        if (IsAlive(m.colectiblePage) && ActiveOn(m.colectiblePage, n) && !m.colectiblePage.collected && IsAlive(m.colectiblePage.room))
        {
            room = m.colectiblePage.room;
            at = m.colectiblePage.Transform.Position;
            return true;
        }
        // Reached also when the entry's page is collected or not active tonight, so here the gnome
        // can still stand in for it, unlike in the marker test.
        if (IsAlive(m.dropMonster) && m.dropMonster.IsBlueGnome() && IsAlive(m.dropMonster.currentNode)
            && !level.MonsterCaptured(m.dropMonster) && Array.IndexOf(m.monsterNights ?? [], n) >= 0
            && IsAlive(m.dropMonster.currentNode.room))
        {
            room = m.dropMonster.currentNode.room;
            at = m.dropMonster.Transform.Position;
            return true;
        }
        return false;
    }
}
