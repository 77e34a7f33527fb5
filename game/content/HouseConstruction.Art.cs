using System.Numerics;
using Velta.Engine;
using EngineColor = Velta.Engine.Color;

namespace Velta.Game;

/// <summary>The art side: each room's lit and dark versions built from primitives, with its lights.</summary>
internal sealed partial class HouseConstruction
{
    public const float WallThickness = 0.15f;
    public const float FrameWidth = 0.08f;
    public const float DoorwayHeight = 2.1f;
    public const float OpeningHeight = 2.25f;

    private static readonly EngineColor s_moon = new(0.55f, 0.65f, 0.9f);

    internal readonly record struct WallPiece(string Side, Vector3 Center, Vector3 Size);

    private readonly record struct Gap(float Along, float Width, float Height, bool Door);

    private void BuildArtRoom(GameObject artRoot, RoomPlan r)
    {
        var floor = _floorPlans[r.floor];
        var go = HouseBuilder.Child(artRoot, r.name, Vector3.Zero);
        var lit = HouseBuilder.Child(go, "Lit", Vector3.Zero);
        var dark = HouseBuilder.Child(go, "Dark", Vector3.Zero);
        var artRoom = go.AddComponent<ArtRoom>();
        artRoom.litChild = lit;
        artRoom.darkChild = dark;

        var shared = new PartBatch();
        // The shell (floor, ceiling, walls) is drawn after what stands in front of it, so the depth test
        // throws away the wall behind a wardrobe instead of shading it first.
        var shell = new PartBatch();
        var litOnly = new PartBatch();
        var darkOnly = new PartBatch();
        var y = floor.level;
        var h = floor.height;
        var size = r.max - r.min;
        var mid = (r.min + r.max) * 0.5f;
        shell.Box("Floor", new Vector3(mid.X, y - 0.05f, mid.Y), new Vector3(size.X, 0.1f, size.Y), _materials[r.floorMaterial]);
        shell.Box("Ceiling", new Vector3(mid.X, y + h + 0.05f, mid.Y), new Vector3(size.X, 0.1f, size.Y), _materials[r.ceilingMaterial]);
        var wall = _materials[r.wallMaterial];
        foreach (var piece in WallPieces(r, floor))
        {
            shell.Box("Wall_" + piece.Side, piece.Center, piece.Size, wall);
        }
        // Skirting along each solid wall piece reads as a room corner even in the dark.
        foreach (var piece in WallPieces(r, floor))
        {
            if (piece.Center.Y - (piece.Size.Y * 0.5f) > y + 0.01f)
            {
                continue;
            }
            var inward = Inward(r, piece.Side);
            var skirting = piece.Size with { Y = 0.12f };
            skirting = piece.Side is "north" or "south" ? skirting with { Z = 0.03f } : skirting with { X = 0.03f };
            var c = new Vector3(piece.Center.X, y + 0.06f, piece.Center.Z) + (inward * ((WallThickness * 0.5f) + 0.015f));
            shared.Box("Skirting", c, skirting, _materials["darkwood"]);
        }
        DoorFrames(shared, r, floor);
        foreach (var w in r.windows)
        {
            Window(shared, r, floor, w, lit, dark);
        }
        foreach (var f in r.furniture)
        {
            var frame = Matrix4x4.CreateRotationY(f.turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(f.at.X, y + f.y, f.at.Y);
            FurnitureKinds.Build(shared, f, frame, _materials);
        }
        foreach (var a in r.anchors)
        {
            HouseBuilder.Child(lit, a.name, new Vector3(a.at.X, y + a.y, a.at.Y));
        }
        var index = 0;
        foreach (var l in r.lights)
        {
            LightFixture(litOnly, darkOnly, l, r, floor);
            var light = AddLight(lit, l.name.Length > 0 ? l.name : "Lamp_" + r.name + "_" + index, new Vector3(l.at.X, y + l.at.Y, l.at.Z), l.color, l.intensity, l.range);
            if (l.fixture == "fire")
            {
                light.GameObject.AddComponent<FireFlicker>();
            }
            index++;
        }
        // The dark version keeps shapes readable: a dim cold light under the ceiling.
        var reach = MathF.Max(size.X, size.Y);
        AddLight(dark, "Dim_" + r.name, new Vector3(mid.X, y + h - 0.4f, mid.Y), s_moon, 0.9f, reach * 0.9f + 1f);
        if (r.lights.Count == 0)
        {
            AddLight(lit, "Fill_" + r.name, new Vector3(mid.X, y + h - 0.4f, mid.Y), new EngineColor(1f, 0.78f, 0.55f), 2.5f, reach + 1f);
        }

        _sceneryRenderers += shared.Emit([lit, dark], options.MergeStatic);
        _sceneryRenderers += litOnly.Emit(lit, options.MergeStatic);
        _sceneryRenderers += darkOnly.Emit(dark, options.MergeStatic);
        _sceneryRenderers += shell.Emit([lit, dark], options.MergeStatic);
    }

    private static Light AddLight(GameObject parent, string name, Vector3 at, EngineColor color, float intensity, float range)
    {
        var go = HouseBuilder.Child(parent, name, at);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }

    private static Light AddLight(GameObject parent, string name, Vector3 at, Vector3 color, float intensity, float range) =>
        AddLight(parent, name, at, new EngineColor(color.X, color.Y, color.Z), intensity, range);

    private void LightFixture(PartBatch lit, PartBatch dark, LightPlan l, RoomPlan r, FloorPlan floor)
    {
        var y = floor.level;
        switch (l.fixture)
        {
            case "ceiling":
            {
                var frame = Matrix4x4.CreateTranslation(l.at.X, y + l.at.Y, l.at.Z);
                var cord = MathF.Max(0.1f, floor.height - l.at.Y);
                FurnitureKinds.CeilingLamp(lit, frame, cord, _materials["shade_lit"], _materials);
                FurnitureKinds.CeilingLamp(dark, frame, cord, _materials["shade_dark"], _materials);
                break;
            }
            case "table":
            {
                var frame = Matrix4x4.CreateTranslation(l.at.X, y + l.at.Y - 0.42f, l.at.Z);
                FurnitureKinds.TableLamp(lit, frame, _materials["shade_lit"], _materials);
                FurnitureKinds.TableLamp(dark, frame, _materials["shade_dark"], _materials);
                break;
            }
            case "floor":
            {
                var frame = Matrix4x4.CreateTranslation(l.at.X, y, l.at.Z);
                FurnitureKinds.FloorLamp(lit, frame, _materials["shade_lit"], _materials);
                FurnitureKinds.FloorLamp(dark, frame, _materials["shade_dark"], _materials);
                break;
            }
            default:
                _ = r;
                break;
        }
    }

    /// <summary>Unit vector from a wall into its room.</summary>
    private static Vector3 Inward(RoomPlan r, string side) => side switch
    {
        "north" => -Vector3.UnitZ,
        "south" => Vector3.UnitZ,
        "east" => -Vector3.UnitX,
        _ => Vector3.UnitX,
    };

    /// <summary>The solid pieces of a room's walls: each side inset by its thickness, cut by doorways and openings on its line.</summary>
    internal IEnumerable<WallPiece> WallPieces(RoomPlan r, FloorPlan floor)
    {
        foreach (var side in (string[])["north", "south", "east", "west"])
        {
            if (r.openSides.Contains(side))
            {
                continue;
            }
            var alongX = side is "north" or "south";
            var line = side switch { "north" => r.max.Y, "south" => r.min.Y, "east" => r.max.X, _ => r.min.X };
            var from = alongX ? r.min.X : r.min.Y;
            var to = alongX ? r.max.X : r.max.Y;
            var offset = side is "north" or "east" ? -WallThickness * 0.5f : WallThickness * 0.5f;
            var gaps = GapsOn(r.floor, alongX, line, from, to);
            var y0 = floor.level;
            var h = floor.height;
            var cursor = from;
            foreach (var g in gaps)
            {
                var a = g.Along - (g.Width * 0.5f);
                var b = g.Along + (g.Width * 0.5f);
                if (a > cursor)
                {
                    yield return Piece(side, alongX, line + offset, cursor, a, y0, y0 + h);
                }
                yield return Piece(side, alongX, line + offset, a, b, y0 + g.Height, y0 + h);
                cursor = MathF.Max(cursor, b);
            }
            if (to > cursor)
            {
                yield return Piece(side, alongX, line + offset, cursor, to, y0, y0 + h);
            }
        }
    }

    private static WallPiece Piece(string side, bool alongX, float line, float a, float b, float y0, float y1)
    {
        var length = b - a;
        var mid = (a + b) * 0.5f;
        var center = alongX ? new Vector3(mid, (y0 + y1) * 0.5f, line) : new Vector3(line, (y0 + y1) * 0.5f, mid);
        var size = alongX ? new Vector3(length, y1 - y0, WallThickness) : new Vector3(WallThickness, y1 - y0, length);
        return new WallPiece(side, center, size);
    }

    private List<Gap> GapsOn(string floor, bool alongX, float line, float from, float to)
    {
        var gaps = new List<Gap>();
        void Consider(Vector2 at, float width, float height, bool door)
        {
            var across = alongX ? at.Y : at.X;
            var along = alongX ? at.X : at.Y;
            if (MathF.Abs(across - line) < 0.35f && along > from && along < to)
            {
                gaps.Add(new Gap(along, width, height, door));
            }
        }
        foreach (var d in plan.doors)
        {
            if (_roomPlans[d.room].floor == floor && DoorRunsAlongX(d) == alongX)
            {
                Consider(d.at, DoorWidth, DoorwayHeight, door: true);
            }
        }
        foreach (var o in plan.openings)
        {
            if (o.floor == floor)
            {
                Consider(o.at, o.width, OpeningHeight, door: false);
            }
        }
        gaps.Sort((x, y) => x.Along.CompareTo(y.Along));
        return gaps;
    }

    private void DoorFrames(PartBatch b, RoomPlan r, FloorPlan floor)
    {
        var frame = _materials["frame"];
        foreach (var side in (string[])["north", "south", "east", "west"])
        {
            if (r.openSides.Contains(side))
            {
                continue;
            }
            var alongX = side is "north" or "south";
            var line = side switch { "north" => r.max.Y, "south" => r.min.Y, "east" => r.max.X, _ => r.min.X };
            var inward = Inward(r, side);
            var face = (alongX ? new Vector3(0, 0, line) : new Vector3(line, 0, 0)) + (inward * (WallThickness + 0.01f));
            foreach (var g in GapsOn(r.floor, alongX, line, alongX ? r.min.X : r.min.Y, alongX ? r.max.X : r.max.Y))
            {
                var y0 = floor.level;
                var axis = alongX ? Vector3.UnitX : Vector3.UnitZ;
                var depth = alongX ? new Vector3(0, 0, 0.04f) : new Vector3(0.04f, 0, 0);
                var baseAt = face with { Y = 0 } + (axis * g.Along);
                if (alongX)
                {
                    baseAt = new Vector3(g.Along, 0, face.Z);
                }
                else
                {
                    baseAt = new Vector3(face.X, 0, g.Along);
                }
                var post = (axis * FrameWidth) + depth + new Vector3(0, g.Height, 0);
                b.Box("Jamb", baseAt - (axis * ((g.Width + FrameWidth) * 0.5f)) + new Vector3(0, y0 + (g.Height * 0.5f), 0), post, frame);
                b.Box("Jamb", baseAt + (axis * ((g.Width + FrameWidth) * 0.5f)) + new Vector3(0, y0 + (g.Height * 0.5f), 0), post, frame);
                var head = (axis * (g.Width + (2 * FrameWidth))) + depth + new Vector3(0, FrameWidth, 0);
                b.Box("Head", baseAt + new Vector3(0, y0 + g.Height + (FrameWidth * 0.5f), 0), head, frame);
            }
        }
    }

    /// <summary>A moonlit window: glowing glass with a cross bar and a sill, and a cold light falling in through it.</summary>
    private void Window(PartBatch b, RoomPlan r, FloorPlan floor, WindowPlan w, GameObject lit, GameObject dark)
    {
        var side = NearestSide(r, w.at);
        var inward = Inward(r, side);
        var alongX = side is "north" or "south";
        var line = side switch { "north" => r.max.Y, "south" => r.min.Y, "east" => r.max.X, _ => r.min.X };
        var at = alongX ? new Vector3(w.at.X, floor.level + w.sill, line) : new Vector3(line, floor.level + w.sill, w.at.Y);
        var face = at + (inward * (WallThickness + 0.01f));
        var axis = alongX ? Vector3.UnitX : Vector3.UnitZ;
        var thin = alongX ? new Vector3(0, 0, 0.02f) : new Vector3(0.02f, 0, 0);
        b.Box("Glass", face, (axis * 1.0f) + new Vector3(0, 1.3f, 0) + thin, _materials["glass_moon"]);
        b.Box("BarV", face + (inward * 0.02f), (axis * 0.05f) + new Vector3(0, 1.3f, 0) + thin, _materials["paintwood"]);
        b.Box("BarH", face + (inward * 0.02f), (axis * 1.0f) + new Vector3(0, 0.05f, 0) + thin, _materials["paintwood"]);
        var frameSize = (axis * 1.12f) + new Vector3(0, 0.06f, 0) + (thin * 3f);
        b.Box("Top", face + new Vector3(0, 0.68f, 0), frameSize, _materials["paintwood"]);
        b.Box("Sill", face + new Vector3(0, -0.68f, 0) + (inward * 0.05f), (axis * 1.2f) + new Vector3(0, 0.05f, 0) + (thin * 7f), _materials["paintwood"]);
        b.Box("Curtain", face + (axis * 0.62f) + (inward * 0.05f) + new Vector3(0, 0.1f, 0), (axis * 0.2f) + new Vector3(0, 1.7f, 0) + (thin * 2f), _materials["cloth_red"]);
        b.Box("Curtain", face - (axis * 0.62f) + (inward * 0.05f) + new Vector3(0, 0.1f, 0), (axis * 0.2f) + new Vector3(0, 1.7f, 0) + (thin * 2f), _materials["cloth_red"]);
        var moonAt = face + (inward * 0.8f);
        AddLight(lit, "Moon_" + r.name + "_" + side, moonAt, s_moon, 0.7f, 3.5f);
        AddLight(dark, "Moon_" + r.name + "_" + side, moonAt, s_moon, 1.1f, 4f);
    }

    private static string NearestSide(RoomPlan r, Vector2 p)
    {
        var best = "north";
        var d = MathF.Abs(r.max.Y - p.Y);
        if (MathF.Abs(p.Y - r.min.Y) < d)
        {
            d = MathF.Abs(p.Y - r.min.Y);
            best = "south";
        }
        if (MathF.Abs(r.max.X - p.X) < d)
        {
            d = MathF.Abs(r.max.X - p.X);
            best = "east";
        }
        if (MathF.Abs(p.X - r.min.X) < d)
        {
            best = "west";
        }
        return best;
    }

    /// <summary>Night inside the house: a cold, low ambient so dark rooms stay readable, and a blue-grey exponential fog.</summary>
    private static void SetupEnvironment()
    {
        RenderSettings.AmbientLight = new EngineColor(0.032f, 0.038f, 0.055f);
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogColor = new EngineColor(0.02f, 0.024f, 0.034f);
        RenderSettings.FogDensity = 0.075f;
    }
}
