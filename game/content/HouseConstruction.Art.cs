using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using EngineColor = Velta.Engine.Color;

namespace Velta.Game.Content;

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
        foreach (var piece in Scenery(r))
        {
            (piece.Layer switch
            {
                SceneryLayer.Shell => shell,
                SceneryLayer.Lit => litOnly,
                SceneryLayer.Dark => darkOnly,
                _ => shared,
            }).Add(piece.Parts);
        }
        var y = floor.level;
        var h = floor.height;
        var size = r.max - r.min;
        var mid = (r.min + r.max) * 0.5f;
        foreach (var w in r.windows)
        {
            var (side, face, inward) = WindowPlace(r, floor, w);
            var moonAt = face + (inward * 0.8f);
            AddLight(lit, "Moon_" + r.name + "_" + side, moonAt, s_moon, 0.7f, 3.5f);
            AddLight(dark, "Moon_" + r.name + "_" + side, moonAt, s_moon, 1.1f, 4f);
        }
        foreach (var a in r.anchors)
        {
            HouseBuilder.Child(lit, a.name, new Vector3(a.at.X, y + a.y, a.at.Y));
        }
        var index = 0;
        foreach (var l in r.lights)
        {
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

    /// <summary>Where a piece of a room's static scenery is drawn: the shell and the shared pieces in both versions.</summary>
    internal enum SceneryLayer
    {
        Shell,
        Shared,
        Lit,
        Dark,
    }

    /// <summary>One source of a room's static scenery (a wall, a window, a piece of furniture, a lamp) and its primitives.</summary>
    internal sealed record SceneryPiece(string Source, SceneryLayer Layer, PartBatch Parts);

    /// <summary>Fills the plan lookups, so the scenery of a plan can be listed without building it.</summary>
    internal HouseConstruction IndexPlans()
    {
        foreach (var f in plan.floors)
        {
            _floorPlans[f.name] = f;
        }
        foreach (var r in plan.rooms)
        {
            _roomPlans[r.name] = r;
        }
        return this;
    }

    /// <summary>Every static primitive of a room's art, piece by piece, as the art room draws it.</summary>
    internal IEnumerable<SceneryPiece> Scenery(RoomPlan r)
    {
        var floor = _floorPlans[r.floor];
        var y = floor.level;
        var h = floor.height;
        var size = r.max - r.min;
        var mid = (r.min + r.max) * 0.5f;
        var shell = new PartBatch();
        shell.Box("Floor", new Vector3(mid.X, y - 0.05f, mid.Y), new Vector3(size.X, 0.1f, size.Y), _materials[r.floorMaterial]);
        shell.Box("Ceiling", new Vector3(mid.X, y + h + 0.05f, mid.Y), new Vector3(size.X, 0.1f, size.Y), _materials[r.ceilingMaterial]);
        yield return new SceneryPiece("floor and ceiling", SceneryLayer.Shell, shell);
        var wall = _materials[r.wallMaterial];
        foreach (var piece in WallPieces(r, floor))
        {
            var b = new PartBatch();
            b.Box("Wall_" + piece.Side, piece.Center, piece.Size, wall);
            yield return new SceneryPiece(piece.Side + " wall", SceneryLayer.Shell, b);
        }
        // Skirting along each solid wall piece reads as a room corner even in the dark; it stops short of the
        // walls across the corners, so two boards never share a corner.
        foreach (var piece in WallPieces(r, floor))
        {
            if (piece.Center.Y - (piece.Size.Y * 0.5f) > y + 0.01f)
            {
                continue;
            }
            var inward = Inward(piece.Side);
            var alongX = piece.Side is "north" or "south";
            var (from, to) = InnerSpan(r, alongX);
            const float board = 0.03f;
            var a = MathF.Max((alongX ? piece.Center.X - (piece.Size.X * 0.5f) : piece.Center.Z - (piece.Size.Z * 0.5f)), from + (alongX ? 0f : board));
            var e = MathF.Min((alongX ? piece.Center.X + (piece.Size.X * 0.5f) : piece.Center.Z + (piece.Size.Z * 0.5f)), to - (alongX ? 0f : board));
            if (e - a < 0.02f)
            {
                continue;
            }
            var along = (a + e) * 0.5f;
            var c = new Vector3(alongX ? along : piece.Center.X, y + 0.06f, alongX ? piece.Center.Z : along) + (inward * ((WallThickness * 0.5f) + (board * 0.5f)));
            var skirting = alongX ? new Vector3(e - a, 0.12f, board) : new Vector3(board, 0.12f, e - a);
            var b = new PartBatch();
            b.Box("Skirting", c, skirting, _materials["darkwood"]);
            yield return new SceneryPiece(piece.Side + " skirting", SceneryLayer.Shared, b);
        }
        var frames = new PartBatch();
        DoorFrames(frames, r, floor);
        yield return new SceneryPiece("door frames", SceneryLayer.Shared, frames);
        var wi = 0;
        foreach (var w in r.windows)
        {
            var b = new PartBatch();
            Window(b, r, floor, w);
            yield return new SceneryPiece("window " + wi++, SceneryLayer.Shared, b);
        }
        var fi = 0;
        foreach (var f in r.furniture)
        {
            var frame = Matrix4x4.CreateRotationY(f.turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(f.at.X, y + f.y, f.at.Y);
            var b = new PartBatch();
            FurnitureKinds.Build(b, f, frame, _materials, DrawerPropsIn(r, f, frame));
            yield return new SceneryPiece("furniture " + fi++ + " (" + f.kind + ")", SceneryLayer.Shared, b);
        }
        foreach (var l in r.lights)
        {
            var litParts = new PartBatch();
            var darkParts = new PartBatch();
            LightFixture(litParts, darkParts, l, floor);
            yield return new SceneryPiece("light " + l.name, SceneryLayer.Lit, litParts);
            yield return new SceneryPiece("light " + l.name, SceneryLayer.Dark, darkParts);
        }
    }

    /// <summary>
    /// The drawer props of the room in a piece's own frame: a piece of furniture leaves out its own front where
    /// a drawer prop stands, as the prop draws its front and pull itself.
    /// </summary>
    private List<Vector3> DrawerPropsIn(RoomPlan r, FurniturePlan f, Matrix4x4 frame)
    {
        var found = new List<Vector3>();
        if (!FurnitureKinds.HasDrawers(f.kind) || !Matrix4x4.Invert(frame, out var inverse))
        {
            return found;
        }
        var y = _floorPlans[r.floor].level;
        foreach (var p in plan.props)
        {
            if (p.kind == "drawer" && p.room == r.name)
            {
                found.Add(Vector3.Transform(new Vector3(p.at.X, y + p.y, p.at.Y), inverse));
            }
        }
        return found;
    }

    /// <summary>The span along a side between the walls across its ends (the room's edge where that side is open).</summary>
    private static (float From, float To) InnerSpan(RoomPlan r, bool alongX) => alongX
        ? (r.min.X + (r.openSides.Contains("west") ? 0f : WallThickness), r.max.X - (r.openSides.Contains("east") ? 0f : WallThickness))
        : (r.min.Y + (r.openSides.Contains("south") ? 0f : WallThickness), r.max.Y - (r.openSides.Contains("north") ? 0f : WallThickness));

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

    private void LightFixture(PartBatch lit, PartBatch dark, LightPlan l, FloorPlan floor)
    {
        var y = floor.level;
        switch (l.fixture)
        {
            case "ceiling":
            {
                var frame = Matrix4x4.CreateTranslation(l.at.X, y + l.at.Y, l.at.Z);
                var cord = MathF.Max(0.1f, floor.height - l.at.Y);
                FurnitureKinds.CeilingLamp(lit, frame, cord, true, _materials);
                FurnitureKinds.CeilingLamp(dark, frame, cord, false, _materials);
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
                break;
        }
    }

    /// <summary>Unit vector from a wall into its room.</summary>
    private static Vector3 Inward(string side) => side switch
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
            // Walls along x run the room's whole length; the walls across them stop at their inner faces, so
            // no two walls share a corner post.
            var (from, to) = alongX ? (r.min.X, r.max.X) : InnerSpan(r, alongX: false);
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
            var inward = Inward(side);
            // The frame stands 4 cm proud of the wall, reaches 1 cm into the wall and 1 cm into the opening, so none
            // of its faces lies in a plane of the wall, the skirting or the reveal.
            var face = (alongX ? new Vector3(0, 0, line) : new Vector3(line, 0, 0)) + (inward * (WallThickness + 0.015f));
            foreach (var g in GapsOn(r.floor, alongX, line, alongX ? r.min.X : r.min.Y, alongX ? r.max.X : r.max.Y))
            {
                var y0 = floor.level;
                var axis = alongX ? Vector3.UnitX : Vector3.UnitZ;
                var depth = alongX ? new Vector3(0, 0, 0.05f) : new Vector3(0.05f, 0, 0);
                var baseAt = face with { Y = 0 } + (axis * g.Along);
                if (alongX)
                {
                    baseAt = new Vector3(g.Along, 0, face.Z);
                }
                else
                {
                    baseAt = new Vector3(face.X, 0, g.Along);
                }
                const float into = 0.01f;
                var post = (axis * FrameWidth) + depth + new Vector3(0, g.Height, 0);
                // The jambs stop under the head.
                post.Y -= into;
                b.Box("Jamb", baseAt - (axis * (((g.Width + FrameWidth) * 0.5f) - into)) + new Vector3(0, y0 + ((g.Height - into) * 0.5f), 0), post, frame);
                b.Box("Jamb", baseAt + (axis * (((g.Width + FrameWidth) * 0.5f) - into)) + new Vector3(0, y0 + ((g.Height - into) * 0.5f), 0), post, frame);
                var head = (axis * (g.Width + (2 * FrameWidth))) + depth + new Vector3(0, FrameWidth, 0);
                b.Box("Head", baseAt + new Vector3(0, y0 + g.Height + (FrameWidth * 0.5f) - into, 0), head, frame);
            }
        }
    }

    /// <summary>The wall a window is on, the centre of its glass on the wall's inner face, and the way into the room.</summary>
    private static (string Side, Vector3 Face, Vector3 Inward) WindowPlace(RoomPlan r, FloorPlan floor, WindowPlan w)
    {
        var side = NearestSide(r, w.at);
        var inward = Inward(side);
        var alongX = side is "north" or "south";
        var line = side switch { "north" => r.max.Y, "south" => r.min.Y, "east" => r.max.X, _ => r.min.X };
        var at = alongX ? new Vector3(w.at.X, floor.level + w.sill, line) : new Vector3(line, floor.level + w.sill, w.at.Y);
        return (side, at + (inward * WallThickness), inward);
    }

    /// <summary>
    /// A window onto the night: a deep frame round four panes of dark sky with the black line of trees
    /// against it and a moon; mullions, a sill and curtains. The cold light falling in is the room's.
    /// </summary>
    private void Window(PartBatch b, RoomPlan r, FloorPlan floor, WindowPlan w)
    {
        var (side, face, inward) = WindowPlace(r, floor, w);
        var axis = side is "north" or "south" ? Vector3.UnitX : Vector3.UnitZ;
        var up = Vector3.UnitY;
        Vector3 Size(float along, float height, float depth) => (axis * along) + (up * height) + (new Vector3(MathF.Abs(inward.X), 0f, MathF.Abs(inward.Z)) * depth);
        const float width = 1.0f;
        const float height = 1.3f;
        // The sky sits flat on the wall; everything else stands in front of it, each at its own depth.
        b.Box("SkyHigh", face + (up * (height * 0.2f)) + (inward * 0.005f), Size(width, height * 0.6f, 0.01f), _materials["night_sky"]);
        b.Box("SkyLow", face - (up * (height * 0.3f)) + (inward * 0.005f), Size(width, height * 0.4f, 0.01f), _materials["night_sky"]);
        var seed = (int)MathF.Abs((w.at.X * 7.3f) + (w.at.Y * 3.1f));
        for (var i = 0; i < 5; i++)
        {
            var treeHeight = 0.16f + (((seed + (i * 5)) % 7) * 0.035f);
            var along = -0.42f + (i * 0.21f) + ((((seed + i) % 3) - 1) * 0.03f);
            b.Box("Tree", face + (axis * along) + (up * ((-height * 0.5f) + (treeHeight * 0.5f))) + (inward * 0.0125f), Size(0.12f + ((i % 2) * 0.05f), treeHeight, 0.005f), _materials["soot"]);
        }
        // A pale moon high in one pane, its lower edge behind a bank of cloud of the sky's own colour.
        var moonAt = face + (axis * (((seed % 4) - 1.5f) * 0.2f)) + (up * (height * 0.3f)) + (inward * 0.0115f);
        var disc = MathF.Abs(inward.Z) > 0.5f ? Matrix4x4.CreateRotationX(MathF.PI * 0.5f) : Matrix4x4.CreateRotationZ(MathF.PI * 0.5f);
        b.Add(PrimitiveType.Cylinder, "Moon", Matrix4x4.CreateScale(0.13f, 0.0015f, 0.13f) * disc * Matrix4x4.CreateTranslation(moonAt), _materials["moon"]);
        b.Box("Cloud", moonAt + (axis * 0.06f) - (up * 0.05f) + (inward * 0.003f), Size(0.3f, 0.06f, 0.003f), _materials["night_sky"]);
        b.Box("Ground", face + (up * ((-height * 0.5f) + 0.04f)) + (inward * 0.0175f), Size(width, 0.08f, 0.005f), _materials["soot"]);
        var wood = _materials["paintwood"];
        b.Box("BarV", face + (inward * 0.0325f), Size(0.04f, height, 0.025f), wood);
        b.Box("BarH", face + (up * 0.05f) + (inward * 0.0325f), Size(width, 0.04f, 0.015f), wood);
        // The deep frame: two jambs, a head and the sill, standing out from the wall.
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box("Jamb", face + (axis * (s * ((width * 0.5f) + 0.04f))) + (inward * 0.04f), Size(0.08f, height + 0.16f, 0.08f), wood);
        }
        b.Box("Head", face + (up * ((height * 0.5f) + 0.04f)) + (inward * 0.04f), Size(width, 0.08f, 0.08f), wood);
        b.Box("Sill", face - (up * ((height * 0.5f) + 0.05f)) + (inward * 0.075f), Size(width + 0.3f, 0.05f, 0.14f), wood);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box("Curtain", face + (axis * (s * 0.7f)) + (inward * 0.1f) + (up * 0.1f), Size(0.22f, 1.75f, 0.04f), _materials["cloth_red"]);
        }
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
