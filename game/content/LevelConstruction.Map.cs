/*
 * Builds the map's UI objects once per dialog and hands the dialog the tables it needs to show
 * them for a given night. ConnectDialogMap gets the layout from FloorMaps, draws the rooms, pins
 * markers to them, then sorts the floors night by night with HasPageOn. Lengths start in plan
 * units and become canvas units through the one scale FloorMaps picks. The HUD, the house's
 * floors, rooms and pages, and the result's monsters and nights must exist beforehand, because
 * their state is read here and not again.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Content;

/// <summary>
/// The page map on the introduction dialog and the pause menu: each floor side by side, its rooms drawn from
/// the house plan at one common scale, a marker on each page in its room and on the page-carrying gnome. A
/// night shows every floor; the rooms of those without its pages are dimmed.
/// </summary>
internal sealed partial class LevelConstruction
{
    private const float FloorGap = 40f;
    /// <summary>
    /// Strip kept free above each plan; FloorMaps takes it off the area's height before choosing
    /// the scale.
    /// </summary>
    private const float FloorLabelHeight = 34f;
    private const float MarkerSize = 18f;

    private static readonly Color RoomEdge = new(0.62f, 0.56f, 0.46f, 0.95f);
    private static readonly Color RoomFill = new(0.2f, 0.17f, 0.14f, 0.95f);
    private static readonly Color PlayerRoomFill = new(0.5f, 0.4f, 0.24f, 0.98f);
    private static readonly Color PageMarker = new(1f, 0.86f, 0.45f);
    private static readonly Color GnomeMarker = new(0.35f, 0.55f, 1f);

    private void ConnectDialogMap(HudParts hud, LevelScene result)
    {
        CurrentObject = "Map";
        // Without a plan there is nothing to draw, and both dialogs keep their map tables as they
        // were.
        if (house.Plan is not { } plan)
        {
            return;
        }
        var disc = Disc(32);
        foreach (var dialog in new[] { hud.Intro, hud.Pause })
        {
            if (dialog.Transform.Find(MapAreaName)?.GetComponent<RectTransform>() is not { } area)
            {
                continue;
            }
            var floors = FloorMaps(plan, area);
            var floorMaps = new Dictionary<Floor, GameObject>();
            var dims = new Dictionary<Floor, List<GameObject>>();
            var roomMaps = new List<ChairDialog.RoomMap>();
            var rooms = new Dictionary<Room, (RectTransform Rect, Vector2 Min, float Scale)>();
            foreach (var f in floors)
            {
                // A plan floor with no built counterpart is skipped, but its place in the row
                // stays empty because FloorMaps has already counted it.
                if (!house.Floors.TryGetValue(f.Plan.name, out var floor))
                {
                    continue;
                }
                var map = UiBuild.Rect("Map_" + f.Plan.name, area.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), f.At, f.Size + new Vector2(0f, FloorLabelHeight));
                // The label is one gap wider than its plan, half a gap on each side, so
                // neighbouring labels meet without overlapping.
                Label("Label", map.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -FloorLabelHeight * 0.5f), new Vector2(f.Size.X + FloorGap, FloorLabelHeight), 24, TextAnchor.MiddleCenter).text = f.Plan.name;
                var floorDims = new List<GameObject>();
                // Anchored at the bottom left, so room offsets count right and up from the floor's
                // lowest corner and the label strip stays above.
                var plot = UiBuild.Rect("Plan", map.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, f.Size);
                foreach (var r in plan.rooms)
                {
                    if (r.floor != f.Plan.name || !house.Rooms.TryGetValue(r.name, out var room))
                    {
                        continue;
                    }
                    // With a floor minimum of (2, 1) and a scale of 20, a room from (5, 3) to (9,
                    // 6) lands at (60, 40) and measures 80 by 60.
                    var at = (r.min - f.Min) * f.Scale;
                    var edge = UiBuild.Rect("Room_" + r.name, plot.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, at, (r.max - r.min) * f.Scale);
                    UiBuild.Image(edge, RoomEdge, false);
                    var inner = UiBuild.Stretch("Fill", edge.Transform);
                    // The fill is inset by 2 units on each side, which leaves the edge image
                    // visible as the room's border.
                    inner.OffsetMin = new Vector2(2f);
                    inner.OffsetMax = new Vector2(-2f);
                    var fill = UiBuild.Image(inner, RoomFill, false);
                    var roomDim = UiBuild.Stretch("Dim", edge.Transform);
                    UiBuild.Image(roomDim, new Color(0f, 0f, 0f, 0.6f), false);
                    floorDims.Add(roomDim.GameObject);
                    roomMaps.Add(new ChairDialog.RoomMap { room = room, area = edge, fill = fill });
                    rooms[room] = (edge, r.min, f.Scale);
                }
                floorMaps[floor] = map.GameObject;
                dims[floor] = floorDims;
            }

            var markers = new List<ChairDialog.MarkerMapping>();
            foreach (var page in house.Collectibles.Values)
            {
                // A page that has no room, or whose room was not drawn above, gets no marker.
                if (page.collectibleType != Collectible.PageType || page.room is not { } room || !rooms.TryGetValue(room, out var r))
                {
                    continue;
                }
                var p = page.Transform.Position;
                // World X and Z serve as the plan's x and y. The result is measured from the
                // room's own corner, since the marker is parented to the room: a page at X 6, Z 4
                // in a room starting at (5, 3) sits at (20, 20) at scale 20.
                var local = (new Vector2(p.X, p.Z) - r.Min) * r.Scale;
                markers.Add(new ChairDialog.MarkerMapping { markerObject = Marker(r.Rect, disc, Vector2.Zero, local, PageMarker), colectiblePage = page });
            }
            // Only the first blue gnome in the list gets a marker, and at least one drawn room is
            // needed to hold it.
            if (result.Monsters.Find(m => m.IsBlueGnome()) is { } gnome && roomMaps.Count > 0)
            {
                var nights = new List<int>();
                foreach (var night in result.Nights)
                {
                    if (CarriesPage(night, gnome.type))
                    {
                        nights.Add(night.night);
                    }
                }
                // Where the gnome walks is not known in advance: each refresh moves its marker into the gnome's room.
                // With its page named, the marker shows while that page is missing: carried, dropped, or carried in
                // again after a scare. The page lies in no room, so the hints follow the gnome.
                var carried = gnome.dropObject?.GetComponentInChildren<Collectible>(true);
                // The first room is just a starting parent; the centre anchor with no offset puts
                // the marker in the middle of the room that holds it.
                var marker = Marker(roomMaps[0].area!, disc, new Vector2(0.5f), Vector2.Zero, GnomeMarker);
                markers.Add(new ChairDialog.MarkerMapping { markerObject = marker, colectiblePage = carried, dropMonster = gnome, monsterNights = [.. nights] });
            }
            dialog.markerMappings = [.. markers];
            dialog.roomMaps = [.. roomMaps];
            dialog.roomColor = RoomFill;
            dialog.playerRoomColor = PlayerRoomFill;
            // Gathers each object the night table below can list, floor maps and dims alike.
            var all = new List<GameObject>(floorMaps.Values);
            foreach (var d in dims.Values)
            {
                all.AddRange(d);
            }
            dialog.allFloorMaps = [.. all];
            // Indexed by night number from 0 to TotalNights inclusive, hence the extra slot.
            dialog.floorMappings = new ChairDialog.FloorMapping[GameConstants.TotalNights + 1];
            for (var n = 0; n <= GameConstants.TotalNights; n++)
            {
                var active = new List<GameObject>();
                var inactive = new List<GameObject>();
                foreach (var (floor, map) in floorMaps)
                {
                    if (HasPageOn(floor, n))
                    {
                        active.Add(map);
                    }
                    else
                    {
                        inactive.Add(map);
                        // An inactive floor still lists its map, with the dims added; an active
                        // floor lists its map alone.
                        inactive.AddRange(dims[floor]);
                    }
                }
                dialog.floorMappings[n] = new ChairDialog.FloorMapping { activeFloors = [.. active], inactiveFloors = [.. inactive] };
            }
        }
    }

    /// <summary>
    /// Min is in plan units, Size and At in canvas units; At runs from the area's top left corner.
    /// </summary>
    private sealed record FloorMap(FloorPlan Plan, Vector2 Min, Vector2 Size, Vector2 At, float Scale);

    /// <summary>Each floor's rooms' extent, laid out left to right at the one scale that fits them all into the area.</summary>
    private static List<FloorMap> FloorMaps(HousePlan plan, RectTransform area)
    {
        var extents = new List<(FloorPlan Floor, Vector2 Min, Vector2 Max)>();
        foreach (var f in plan.floors)
        {
            // The bounds start inverted so the first room sets both. A floor without rooms stays
            // inverted and is dropped by the test below.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var r in plan.rooms)
            {
                if (r.floor == f.name)
                {
                    min = Vector2.Min(min, r.min);
                    max = Vector2.Max(max, r.max);
                }
            }
            if (min.X <= max.X)
            {
                extents.Add((f, min, max));
            }
        }
        var totalWidth = 0f;
        var tallest = 0f;
        foreach (var (_, min, max) in extents)
        {
            totalWidth += max.X - min.X;
            tallest = MathF.Max(tallest, max.Y - min.Y);
        }
        // SizeDelta equals the area's real size only because Dialog gives it a single-point
        // anchor; a stretched area would break this.
        var room = area.SizeDelta;
        // The tighter of width and height wins. In a 1020 by 410 area, two floors 12 wide and 10
        // tall allow 980 / 24 = 40.8 across but 376 / 10 = 37.6 down, so 37.6 is used. The 0.01
        // minimum avoids dividing by zero when no floor has rooms.
        var scale = MathF.Min(
            (room.X - (FloorGap * Math.Max(0, extents.Count - 1))) / MathF.Max(0.01f, totalWidth),
            (room.Y - FloorLabelHeight) / MathF.Max(0.01f, tallest));
        var used = (totalWidth * scale) + (FloorGap * Math.Max(0, extents.Count - 1));
        // Centres the row: in that example 942.4 units are used, so the first floor starts at 38.8
        // and the second at 530.
        var x = (room.X - used) * 0.5f;
        var maps = new List<FloorMap>();
        foreach (var (floor, min, max) in extents)
        {
            var size = (max - min) * scale;
            maps.Add(new FloorMap(floor, min, size, new Vector2(x, 0f), scale));
            x += size.X + FloorGap;
        }
        return maps;
    }

    /// <summary>
    /// Finds a page's floor through its room's parents, inactive ones included. A page in no room
    /// counts for no floor, so a gnome's carried page does not light one up.
    /// </summary>
    private bool HasPageOn(Floor floor, int night)
    {
        foreach (var page in house.Collectibles.Values)
        {
            if (page.collectibleType == Collectible.PageType && page.activeNights is { } on && on.Contains(night)
                && page.room?.GetComponentInParent<Floor>(true) == floor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Looks through the night's ordinary events, not its victory events, and skips empty entries.
    /// LevelChecks counts offered pages with it too, so a change here also shifts that check.
    /// </summary>
    internal static bool CarriesPage(Night night, Monster.Type kind)
    {
        foreach (var e in night.nightEvents)
        {
            foreach (var a in e?.actions ?? [])
            {
                if (a is { type: NightAction.Type.MONSTER_SPAWN_WITH_PAGE } && a.monster == kind)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The anchor decides where the offset counts from: zero means the room's corner, one half its
    /// middle. The pivot puts the disc's centre on that point.
    /// </summary>
    private static GameObject Marker(RectTransform parent, Sprite disc, Vector2 anchor, Vector2 at, Color color)
    {
        var rect = UiBuild.Rect("Marker", parent.Transform, anchor, anchor, new Vector2(0.5f), at, new Vector2(MarkerSize));
        UiBuild.Image(rect, color, false).Sprite = disc;
        return rect.GameObject;
    }

    /// <summary>A white disc with a soft edge and a dark rim, so a marker reads on any room.</summary>
    private static Sprite Disc(int size)
    {
        var texture = new Texture2D(size, size, "Map Marker");
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r));
                // For size 32 the disc is solid up to 14.5 pixels from the centre and gone at
                // 15.5; the dark rim begins at 13.
                var a = Math.Clamp(r - 0.5f - d, 0f, 1f);
                var v = d < r - 3f ? 255 : 40;
                texture.SetPixel32(x, y, new Color32((byte)v, (byte)v, (byte)v, (byte)(a * 255f)));
            }
        }
        texture.Apply();
        return Sprite.Create(texture.Name, texture);
    }
}
