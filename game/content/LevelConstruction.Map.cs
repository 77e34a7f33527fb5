using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game;

/// <summary>
/// The page map on the introduction dialog and the pause menu: one plan per floor with a marker on each
/// page and on the page-carrying gnome; a night shows the floors where its pages lie.
/// </summary>
internal sealed partial class LevelConstruction
{
    private static readonly Vector2 MapSize = new(330f, 150f);

    private void ConnectDialogMap(HudParts hud, LevelScene result)
    {
        CurrentObject = "Map";
        var (min, max) = HouseBounds();
        foreach (var dialog in new[] { hud.Intro, hud.Pause })
        {
            var mapRoot = UiBuild.Rect("Map", dialog.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -150f), new Vector2(MapSize.X, MapSize.Y * house.Floors.Count));
            var floorMaps = new Dictionary<Floor, GameObject>();
            var row = 0;
            foreach (var floor in house.Floors.Values)
            {
                var map = UiBuild.Rect("Map_" + floor.GameObject.Name, mapRoot.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -row * MapSize.Y), MapSize - new Vector2(0f, 8f));
                UiBuild.Image(map, new Color(0.32f, 0.27f, 0.2f, 0.85f), false);
                floorMaps[floor] = map.GameObject;
                row++;
            }
            var markers = new List<ChairDialog.MarkerMapping>();
            foreach (var page in house.Collectibles.Values)
            {
                if (page.collectibleType != Collectible.PageType || page.room?.GetComponentInParent<Floor>(true) is not { } floor)
                {
                    continue;
                }
                markers.Add(new ChairDialog.MarkerMapping { markerObject = Marker(floorMaps[floor], page.Transform.Position, min, max, new Color(1f, 0.9f, 0.6f)), colectiblePage = page });
            }
            if (result.Monsters.Find(m => m.IsBlueGnome()) is { } gnome)
            {
                var nights = new List<int>();
                foreach (var night in result.Nights)
                {
                    if (CarriesPage(night, gnome.type))
                    {
                        nights.Add(night.night);
                    }
                }
                // The gnome's marker sits at the plan's corner: where it walks is not known in advance.
                var first = floorMaps.Values.First();
                // With its page named, the marker shows while that page is missing: carried, dropped, or carried in
                // again after a scare. The page lies in no room, so the hints follow the gnome.
                var carried = gnome.dropObject?.GetComponentInChildren<Collectible>(true);
                markers.Add(new ChairDialog.MarkerMapping { markerObject = Marker(first, min, min, max, new Color(0.3f, 0.5f, 1f)), colectiblePage = carried, dropMonster = gnome, monsterNights = [.. nights] });
            }
            dialog.markerMappings = [.. markers];
            dialog.allFloorMaps = [.. floorMaps.Values];
            dialog.floorMappings = new ChairDialog.FloorMapping[GameConstants.TotalNights + 1];
            for (var n = 0; n <= GameConstants.TotalNights; n++)
            {
                var shown = new List<GameObject>();
                foreach (var page in house.Collectibles.Values)
                {
                    if (page.collectibleType == Collectible.PageType && page.activeNights is { } on && on.Contains(n)
                        && page.room?.GetComponentInParent<Floor>(true) is { } floor && !shown.Contains(floorMaps[floor]))
                    {
                        shown.Add(floorMaps[floor]);
                    }
                }
                dialog.floorMappings[n] = new ChairDialog.FloorMapping { activeFloors = [.. shown] };
            }
        }
    }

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

    private (Vector3 Min, Vector3 Max) HouseBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var node in house.PlayerNodes.Values)
        {
            min = Vector3.Min(min, node.Transform.Position);
            max = Vector3.Max(max, node.Transform.Position);
        }
        return (min - new Vector3(1f), max + new Vector3(1f));
    }

    private static GameObject Marker(GameObject map, Vector3 at, Vector3 min, Vector3 max, Color color)
    {
        var size = MapSize - new Vector2(8f);
        var u = (at.X - min.X) / MathF.Max(0.01f, max.X - min.X);
        var v = (at.Z - min.Z) / MathF.Max(0.01f, max.Z - min.Z);
        var rect = UiBuild.Rect("Marker", map.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(u * size.X, v * size.Y), new Vector2(14f, 14f));
        UiBuild.Image(rect, color, false);
        return rect.GameObject;
    }
}
