/*
 * Turns one planned piece of furniture into primitives in a `PartBatch`, and answers what collider
 * box goes with it. `Build` picks a drawing method by the plan's kind, and that method works in
 * the piece's own frame; `Box`, `Cylinder`, `Sphere` and `Turned` then combine the local placement
 * with the frame matrix and add the part. `Footprint` and `IsKnown` read two static tables of
 * kinds instead, so shape and collider are kept apart and must be changed together. Nothing is
 * stored between calls, and the three lamp methods and `Chair` are public so that they can also be
 * drawn without a plan entry.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Content;

/// <summary>
/// The furniture the plan can place, each a handful of primitives in its own frame: origin on the floor
/// at the piece's centre, +x to its right, its front facing -z before the turn.
/// </summary>
internal static class FurnitureKinds
{
    /// <summary>
    /// Collider boxes by kind, used by `Footprint` when the plan gives no size. `Build` does not
    /// read them: it draws from its own numbers, so a change to a drawn piece needs the same change
    /// here. A box need not reach the floor: the table's spans 0.72 to 0.76, just the top, which
    /// leaves the space beneath open. Keys match by exact case.
    /// </summary>
    private static readonly Dictionary<string, (Vector3 Center, Vector3 Size)> s_solids = new(StringComparer.Ordinal)
    {
        ["bed"] = (new Vector3(0, 0.55f, 0), new Vector3(1.4f, 0.6f, 2.0f)),
        ["wardrobe"] = (new Vector3(0, 1.0f, 0), new Vector3(1.0f, 2.0f, 0.6f)),
        ["cabinet"] = (new Vector3(0, 0.45f, 0), new Vector3(0.8f, 0.9f, 0.5f)),
        ["dresser"] = (new Vector3(0, 0.45f, 0), new Vector3(1.2f, 0.9f, 0.5f)),
        ["nightstand"] = (new Vector3(0, 0.28f, 0), new Vector3(0.45f, 0.55f, 0.4f)),
        ["table"] = (new Vector3(0, 0.74f, 0), new Vector3(1.2f, 0.04f, 0.8f)),
        ["desk"] = (new Vector3(0, 0.38f, 0), new Vector3(1.3f, 0.76f, 0.65f)),
        ["shelf"] = (new Vector3(0, 0.9f, 0), new Vector3(1.0f, 1.8f, 0.35f)),
        ["fireplace"] = (new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.2f, 0.6f)),
        ["counter"] = (new Vector3(0, 0.45f, 0), new Vector3(2.4f, 0.9f, 0.6f)),
        ["sink"] = (new Vector3(0, 0.45f, 0), new Vector3(1.2f, 0.9f, 0.6f)),
        ["stove"] = (new Vector3(0, 0.45f, 0), new Vector3(0.8f, 0.9f, 0.6f)),
        ["icebox"] = (new Vector3(0, 0.8f, 0), new Vector3(0.8f, 1.6f, 0.6f)),
        ["sofa"] = (new Vector3(0, 0.4f, 0), new Vector3(2.0f, 0.8f, 0.85f)),
        ["armchair"] = (new Vector3(0, 0.45f, 0), new Vector3(0.85f, 0.9f, 0.85f)),
        ["piano"] = (new Vector3(0, 0.65f, 0), new Vector3(1.5f, 1.3f, 0.6f)),
        ["clock"] = (new Vector3(0, 1.0f, 0), new Vector3(0.5f, 2.0f, 0.35f)),
        ["trunk"] = (new Vector3(0, 0.3f, 0), new Vector3(1.0f, 0.6f, 0.55f)),
        ["crate"] = (new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f)),
        ["barrel"] = (new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f)),
        ["boiler"] = (new Vector3(0, 0.9f, 0), new Vector3(1.0f, 1.8f, 1.0f)),
        ["rack"] = (new Vector3(0, 0.9f, 0), new Vector3(1.6f, 1.8f, 0.45f)),
        ["box"] = (new Vector3(0, 0.5f, 0), Vector3.One),
    };

    /// <summary>
    /// Kinds that can be placed but have no collider. A new kind belongs in exactly one of the two
    /// tables, plus a case in `Build`; in neither, `IsKnown` rejects it although `Build` would
    /// still draw a plain box.
    /// </summary>
    private static readonly HashSet<string> s_flat = new(StringComparer.Ordinal)
    {
        "chair", "typewriter", "rug", "picture", "plates", "coat", "pots", "stairs", "beam", "candles", "books", "pipe", "mirror", "lamp_table",
    };

    /// <summary>
    /// A kind counts as known through either table, so the answer says nothing about whether the
    /// piece is solid.
    /// </summary>
    public static bool IsKnown(string kind) => s_solids.ContainsKey(kind) || s_flat.Contains(kind);

    /// <summary>The collider box of a piece in its own frame; zero for pieces nothing should bump into.</summary>
    public static (Vector3 Center, Vector3 Size) Footprint(FurniturePlan f)
    {
        // Kinds in `s_flat` and unknown kinds both end here, and a size given in the plan does not
        // make them solid.
        if (!s_solids.TryGetValue(f.kind, out var s))
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        // A planned size replaces the table's box whole and stands on the floor. A table of size
        // (2, 0.8, 1) gets centre height 0.4 and is solid from 0 to 0.8, where the default table
        // blocks at its top alone. The test is for an all-zero size, so setting one component
        // means the other two are used as well.
        return f.size == Vector3.Zero ? s : (new Vector3(0, f.size.Y * 0.5f, 0), f.size);
    }

    /// <summary>Kinds with drawer fronts, which a drawer prop standing in one replaces.</summary>
    public static bool HasDrawers(string kind) => kind is "cabinet" or "dresser" or "nightstand";

    /// <summary>
    /// Adds the piece's primitives; <paramref name="drawerProps"/> are the drawer props in the piece's own frame,
    /// whose fronts stand in for the piece's own.
    /// </summary>
    public static void Build(PartBatch b, FurniturePlan f, Matrix4x4 frame, HouseMaterials m, IReadOnlyList<Vector3>? drawerProps = null)
    {
        // Null means the plan named no material, and each drawing method then falls back to its
        // own default. Pieces whose method takes no body keep their fixed materials.
        var body = f.material.Length > 0 ? m[f.material] : null;
        // An empty list spares the drawer loop a null check; the three `Cabinet` kinds are the
        // ones that receive it.
        var props = drawerProps ?? [];
        // The planned size matters just to the cases that pass it on: table, books, counter, rug,
        // pipe, beam, stairs and the default. The other kinds are drawn at fixed dimensions.
        switch (f.kind)
        {
            case "bed": Bed(b, frame, m, body); break;
            case "wardrobe": Wardrobe(b, frame, m, body); break;
            // The sizes in these three cases repeat the ones in `s_solids` and must stay equal to
            // them, or the drawn body and its collider part ways. The two integers are rows and
            // columns of drawers, so the dresser has 3 times 2, six in all.
            case "cabinet": Cabinet(b, frame, m, body, new Vector3(0.8f, 0.9f, 0.5f), 2, 1, props); break;
            case "dresser": Cabinet(b, frame, m, body, new Vector3(1.2f, 0.9f, 0.5f), 3, 2, props); break;
            case "nightstand": Cabinet(b, frame, m, body, new Vector3(0.45f, 0.55f, 0.4f), 1, 1, props); break;
            case "table": Table(b, frame, m, body, f.size == Vector3.Zero ? new Vector3(1.2f, 0.75f, 0.8f) : f.size); break;
            case "chair": Chair(b, frame, m, body); break;
            case "desk": Desk(b, frame, m, body); break;
            case "typewriter": Typewriter(b, frame, m); break;
            case "shelf": Shelf(b, frame, m, body); break;
            case "books":
            {
                // Width is the one component used, and the row is centred on the origin. Height 0
                // makes the origin the surface the books stand on, so the plan places this piece
                // at board height.
                var width = f.size.X > 0f ? f.size.X : 0.9f;
                BookRow(b, frame, m, -width * 0.5f, width * 0.5f, 0f, 7);
                break;
            }
            case "fireplace": Fireplace(b, frame, m); break;
            case "counter": Counter(b, frame, m, f.size == Vector3.Zero ? 2.4f : f.size.X); break;
            case "sink": Sink(b, frame, m); break;
            case "stove": Stove(b, frame, m); break;
            case "icebox": Icebox(b, frame, m); break;
            case "pots": Pots(b, frame, m); break;
            // Thickness is fixed at 0.012 and the planned height ignored; the centre at 0.006 puts
            // the underside exactly on the floor.
            case "rug": Box(b, frame, new Vector3(0, 0.006f, 0), f.size == Vector3.Zero ? new Vector3(2.0f, 0.012f, 1.4f) : new Vector3(f.size.X, 0.012f, f.size.Z), body ?? m["rug"]); break;
            case "picture": Picture(b, frame, m, body); break;
            case "mirror": Mirror(b, frame, m); break;
            case "clock": Clock(b, frame, m); break;
            case "plates": Plates(b, frame, m); break;
            case "candles": Candles(b, frame, m); break;
            case "coat": Coat(b, frame, m, body); break;
            case "sofa": Sofa(b, frame, m, body); break;
            case "armchair": Armchair(b, frame, m, body); break;
            case "piano": Piano(b, frame, m); break;
            case "trunk": Trunk(b, frame, m); break;
            case "crate": Crate(b, frame, m); break;
            case "barrel": Barrel(b, frame, m); break;
            case "boiler": Boiler(b, frame, m); break;
            case "rack": Rack(b, frame, m); break;
            // Pipe and beam are centred on the origin in all three axes rather than standing on
            // it, so the plan gives the height of their middle. By default both run along z.
            case "pipe": Box(b, frame, new Vector3(0, 0, 0), f.size == Vector3.Zero ? new Vector3(0.1f, 0.1f, 3f) : f.size, m["iron"]); break;
            case "beam": Box(b, frame, Vector3.Zero, f.size == Vector3.Zero ? new Vector3(0.2f, 0.2f, 4f) : f.size, m["rafters"]); break;
            case "stairs": Stairs(b, frame, m, f.size == Vector3.Zero ? new Vector3(1.0f, 2.9f, 4.2f) : f.size); break;
            // Placed as furniture, the lamp gets the dark shade; a caller wanting another shade
            // calls `TableLamp` directly.
            case "lamp_table": TableLamp(b, frame, m["shade_dark"], m); break;
            // Draws "box", which has no case of its own, and any kind not listed above. With no
            // size it is a cube of side 1 whose centre at 0.5 rests it on the floor.
            default: Box(b, frame, new Vector3(0, (f.size.Y == 0 ? 1f : f.size.Y) * 0.5f, 0), f.size == Vector3.Zero ? Vector3.One : f.size, body ?? m["cardboard"]); break;
        }
    }

    /// <summary>
    /// With row vectors the leftmost matrix applies first: scale, then the local offset, then the
    /// piece's frame. Putting the scale after the translation would stretch the offset too and move
    /// the part.
    /// </summary>
    public static void Box(PartBatch b, Matrix4x4 frame, Vector3 center, Vector3 size, Material material) =>
        b.Add(PrimitiveType.Cube, "Box", Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * frame, material);

    /// <summary>An upright cylinder standing on <paramref name="baseCenter"/>.</summary>
    public static void Cylinder(PartBatch b, Matrix4x4 frame, Vector3 baseCenter, float diameter, float height, Material material) =>
        b.Add(PrimitiveType.Cylinder, "Cylinder", Matrix4x4.CreateScale(diameter, height * 0.5f, diameter) * Matrix4x4.CreateTranslation(baseCenter + new Vector3(0, height * 0.5f, 0)) * frame, material);

    /// <summary>
    /// Placed by its centre, whereas `Cylinder` is placed by its base. Unequal sizes give an
    /// ellipsoid, which is how the flames and the oval in the picture are made.
    /// </summary>
    public static void Sphere(PartBatch b, Matrix4x4 frame, Vector3 center, Vector3 size, Material material) =>
        b.Add(PrimitiveType.Sphere, "Sphere", Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * frame, material);

    /// <summary>A box (or another primitive) turned by <paramref name="euler"/> degrees about its own centre.</summary>
    private static void Turned(PartBatch b, Matrix4x4 frame, Vector3 center, Vector3 size, Vector3 euler, Material material, PrimitiveType type = PrimitiveType.Cube)
    {
        // Angles are written in degrees by the callers, while the matrix functions take radians.
        const float rad = MathF.PI / 180f;
        // The turn about z applies first, then x, then y, so a log given (0, 4, 8) is tilted 8
        // degrees and the tilted log is then swung 4 degrees.
        var turn = Matrix4x4.CreateRotationZ(euler.Z * rad) * Matrix4x4.CreateRotationX(euler.X * rad) * Matrix4x4.CreateRotationY(euler.Y * rad);
        // The turn sits between scale and translation: before the scale it would shear the box,
        // after the translation it would swing the part around the piece's origin.
        b.Add(type, type.ToString(), Matrix4x4.CreateScale(size) * turn * Matrix4x4.CreateTranslation(center) * frame, material);
    }

    /// <summary>
    /// Four square legs from the floor up to `h`, for a piece `w` wide and `d` deep. `t` is both
    /// the thickness and the inset of a leg's centre, so the outer face lies half a thickness
    /// inside the edge: for the bed, 0.7 - 0.08 = 0.62 for the centre and 0.66 for the face.
    /// </summary>
    private static void Legs(PartBatch b, Matrix4x4 f, float w, float d, float h, float t, Material mat)
    {
        foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Signs of -1 and 1 mirror one corner to all four.
                Box(b, f, new Vector3(sx * ((w * 0.5f) - t), h * 0.5f, sz * ((d * 0.5f) - t)), new Vector3(t, h, t), mat);
            }
        }
    }

    /// <summary>
    /// A bed high enough to lie under: the frame rides on legs over a dark gap taller than the eye under it, and the
    /// footboard stops above the floor, so from beneath the bed the room shows past the feet.
    /// </summary>
    private static void Bed(PartBatch b, Matrix4x4 f, HouseMaterials m, Material? body)
    {
        var wood = body ?? m["darkwood"];
        // The legs end at 0.52, the underside of the frame board (0.55 - 0.03). That number is the
        // clear height under the bed, so lowering it changes what can be seen from there.
        Legs(b, f, 1.4f, 2.0f, 0.52f, 0.08f, wood);
        Box(b, f, new Vector3(0, 0.55f, 0), new Vector3(1.4f, 0.06f, 2.0f), wood);
        // The mattress spans 0.58 to 0.80 and so rests on the top of the frame board.
        Box(b, f, new Vector3(0, 0.69f, -0.05f), new Vector3(1.3f, 0.22f, 1.85f), m["linen"]);
        // The blanket is 0.04 wider than the mattress and ends 0.02 above it, which keeps their
        // faces out of one plane. It covers the foot end, toward -z, and leaves the pillow free.
        Box(b, f, new Vector3(0, 0.74f, -0.35f), new Vector3(1.34f, 0.16f, 1.3f), m["cloth_red"]);
        Box(b, f, new Vector3(0, 0.86f, 0.7f), new Vector3(0.9f, 0.12f, 0.35f), m["linen"]);
        // The headboard goes down to the floor at the +z end, which closes the view under the bed
        // on that side.
        Box(b, f, new Vector3(0, 0.64f, 1.03f), new Vector3(1.45f, 1.28f, 0.06f), wood);
        // Spans 0.52 to 0.90, so its lower edge is level with the frame's underside and the gap at
        // the foot stays open.
        Box(b, f, new Vector3(0, 0.71f, -1.03f), new Vector3(1.45f, 0.38f, 0.06f), wood);
    }

    private static void Wardrobe(PartBatch b, Matrix4x4 f, HouseMaterials m, Material? body)
    {
        var wood = body ?? m["darkwood"];
        Box(b, f, new Vector3(0, 1.02f, 0.02f), new Vector3(1.0f, 1.96f, 0.56f), wood);
        Box(b, f, new Vector3(0, 2.02f, 0), new Vector3(1.08f, 0.06f, 0.64f), wood);
        // The two doors reach from 0.01 to 0.48 on either side of the middle, leaving a slit 0.02
        // wide. They stand 0.025 proud of the body.
        Box(b, f, new Vector3(-0.245f, 1.02f, -0.27f), new Vector3(0.47f, 1.8f, 0.03f), m["wood"]);
        Box(b, f, new Vector3(0.245f, 1.02f, -0.27f), new Vector3(0.47f, 1.8f, 0.03f), m["wood"]);
        // Lies in the slit between the doors with its front 0.008 behind theirs, so it reads as a
        // dark gap.
        Box(b, f, new Vector3(0, 1.02f, -0.262f), new Vector3(0.012f, 1.8f, 0.03f), m["soot"]);
        Box(b, f, new Vector3(-0.05f, 1.05f, -0.3f), new Vector3(0.03f, 0.12f, 0.03f), m["brass"]);
        Box(b, f, new Vector3(0.05f, 1.05f, -0.3f), new Vector3(0.03f, 0.12f, 0.03f), m["brass"]);
        Box(b, f, new Vector3(0, 0.05f, 0), new Vector3(1.04f, 0.1f, 0.58f), m["frame"]);
    }

    private static void Cabinet(PartBatch b, Matrix4x4 f, HouseMaterials m, Material? body, Vector3 size, int rows, int columns, IReadOnlyList<Vector3> props)
    {
        var wood = body ?? m["wood"];
        // The body stops under the top board: two tops in one plane flicker.
        const float board = 0.03f;
        // Spans 0.08 to the underside of the top board: for the 0.9 high cabinet, 0.08 to 0.87,
        // with the board filling 0.87 to 0.90.
        Box(b, f, new Vector3(0, (0.08f + size.Y - board) * 0.5f, 0), new Vector3(size.X, size.Y - board - 0.08f, size.Z), wood);
        Box(b, f, new Vector3(0, size.Y - (board * 0.5f), 0), new Vector3(size.X + 0.04f, board, size.Z + 0.03f), m["darkwood"]);
        Box(b, f, new Vector3(0, 0.03f, 0), new Vector3(size.X - 0.04f, 0.06f, size.Z - 0.04f), m["frame"]);
        // The drawers share the height from 0.1 to 0.04 below the top. For the cabinet that is
        // 0.76 over 2 rows, so `h` is 0.38 and the row centres are at 0.29 and 0.67.
        var h = (size.Y - 0.14f) / rows;
        var w = (size.X - 0.04f) / columns;
        var front = -size.Z * 0.5f;
        for (var i = 0; i < rows; i++)
        {
            var y = 0.1f + (h * (i + 0.5f));
            for (var c = 0; c < columns; c++)
            {
                // Centre of the column, counted from the left edge plus a margin of 0.02. The
                // dresser's two columns are 0.58 wide and centred at -0.29 and 0.29.
                var x = (-size.X * 0.5f) + 0.02f + (w * (c + 0.5f));
                // A drawer prop brings its own front, so the drawn front and its handle are both
                // left out; otherwise the two fronts would occupy the same place.
                if (HasPropAt(props, new Vector3(x, y, front), w, h))
                {
                    continue;
                }
                // The front is 0.04 smaller than its cell both ways, which shows as a gap between
                // neighbours. Its back touches the body's face, and the handle below starts where
                // the front ends.
                Box(b, f, new Vector3(x, y, front - 0.01f), new Vector3(w - 0.04f, h - 0.04f, 0.02f), m["darkwood"]);
                Box(b, f, new Vector3(x, y, front - 0.03f), new Vector3(0.1f, 0.025f, 0.02f), m["brass"]);
            }
        }
    }

    /// <summary>
    /// True when a prop lies in the given drawer's cell. Props must already be in the piece's own
    /// frame, since they are compared with local coordinates.
    /// </summary>
    private static bool HasPropAt(IReadOnlyList<Vector3> props, Vector3 drawer, float w, float h)
    {
        foreach (var p in props)
        {
            // The prop may be off by less than half a cell sideways and up, and by less than 0.1
            // in depth. For the nightstand the cell is 0.41 square around height 0.305, so a prop
            // at height 0.4 replaces the drawer and one at 0.55 does not. The comparisons are
            // strict: a prop exactly on the border of two cells matches neither.
            if (MathF.Abs(p.X - drawer.X) < w * 0.5f && MathF.Abs(p.Y - drawer.Y) < h * 0.5f && MathF.Abs(p.Z - drawer.Z) < 0.1f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// `size.Y` is the height of the top surface, and the parts below are measured down from it, so
    /// a table of another height keeps its board and apron thickness.
    /// </summary>
    private static void Table(PartBatch b, Matrix4x4 f, HouseMaterials m, Material? body, Vector3 size)
    {
        var wood = body ?? m["wood"];
        Box(b, f, new Vector3(0, size.Y - 0.02f, 0), new Vector3(size.X, 0.04f, size.Z), wood);
        // The apron hangs directly under the board, from 0.04 to 0.14 below the top, and is set in
        // by 0.06 on each side.
        Box(b, f, new Vector3(0, size.Y - 0.09f, 0), new Vector3(size.X - 0.12f, 0.1f, size.Z - 0.12f), m["darkwood"]);
        // The legs stop at the underside of the board, 0.04 below the top.
        Legs(b, f, size.X - 0.04f, size.Z - 0.04f, size.Y - 0.04f, 0.06f, m["darkwood"]);
    }

    /// <summary>
    /// The back posts stand at +z, so a sitter faces -z like the front of the other pieces. The
    /// plan's material colours seat and back rails; legs and posts stay dark.
    /// </summary>
    public static void Chair(PartBatch b, Matrix4x4 f, HouseMaterials m, Material? body = null)
    {
        var wood = body ?? m["wood"];
        Legs(b, f, 0.45f, 0.45f, 0.45f, 0.04f, m["darkwood"]);
        Box(b, f, new Vector3(0, 0.46f, 0), new Vector3(0.46f, 0.04f, 0.46f), wood);
        Box(b, f, new Vector3(-0.2f, 0.72f, 0.2f), new Vector3(0.04f, 0.5f, 0.04f), m["darkwood"]);
        Box(b, f, new Vector3(0.2f, 0.72f, 0.2f), new Vector3(0.04f, 0.5f, 0.04f), m["darkwood"]);
        Box(b, f, new Vector3(0, 0.85f, 0.2f), new Vector3(0.36f, 0.16f, 0.03f), wood);
        Box(b, f, new Vector3(0, 0.65f, 0.2f), new Vector3(0.36f, 0.05f, 0.025f), wood);
    }

    private static void Desk(PartBatch b, Matrix4x4 f, HouseMaterials m, Material? body)
    {
        var wood = body ?? m["wood"];
        Box(b, f, new Vector3(0, 0.74f, 0), new Vector3(1.3f, 0.04f, 0.65f), wood);
        Box(b, f, new Vector3(0.42f, 0.37f, 0), new Vector3(0.42f, 0.7f, 0.6f), m["darkwood"]);
        // Three drawer fronts, 0.16 high at centres 0.15, 0.35 and 0.55, leave gaps of 0.04. The
        // desk is not among the `HasDrawers` kinds and takes no props, so these fronts are drawn
        // in every case.
        for (var i = 0; i < 3; i++)
        {
            Box(b, f, new Vector3(0.42f, 0.15f + (i * 0.2f), -0.305f), new Vector3(0.36f, 0.16f, 0.02f), wood);
            Box(b, f, new Vector3(0.42f, 0.15f + (i * 0.2f), -0.32f), new Vector3(0.08f, 0.02f, 0.02f), m["brass"]);
        }
        Box(b, f, new Vector3(-0.6f, 0.36f, -0.27f), new Vector3(0.05f, 0.72f, 0.05f), m["darkwood"]);
        Box(b, f, new Vector3(-0.6f, 0.36f, 0.27f), new Vector3(0.05f, 0.72f, 0.05f), m["darkwood"]);
        // The back panel closes the knee space at +z, between the left legs and the drawer block.
        Box(b, f, new Vector3(-0.1f, 0.4f, 0.3f), new Vector3(0.95f, 0.6f, 0.02f), m["darkwood"]);
    }

    private static void Typewriter(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        Box(b, f, new Vector3(0, 0.06f, 0), new Vector3(0.42f, 0.12f, 0.36f), m["iron"]);
        Box(b, f, new Vector3(0, 0.14f, 0.08f), new Vector3(0.38f, 0.08f, 0.16f), m["iron"]);
        // Three rows of nine keys. Each row moves 0.01 to the right, 0.02 up and 0.05 back, which
        // gives the stagger and slope of a keyboard.
        for (var row = 0; row < 3; row++)
        {
            for (var k = 0; k < 9; k++)
            {
                Cylinder(b, f, new Vector3(-0.16f + (k * 0.04f) + (row * 0.01f), 0.1f + (row * 0.02f), -0.16f + (row * 0.05f)), 0.026f, 0.025f, m["porcelain"]);
            }
        }
        Box(b, f, new Vector3(0, 0.21f, 0.1f), new Vector3(0.46f, 0.05f, 0.05f), m["soot"]);
        Box(b, f, new Vector3(0.25f, 0.22f, 0.1f), new Vector3(0.06f, 0.02f, 0.02f), m["metal"]);
    }

    private static void Shelf(PartBatch b, Matrix4x4 f, HouseMaterials m, Material? body)
    {
        var wood = body ?? m["darkwood"];
        Box(b, f, new Vector3(-0.49f, 0.9f, 0), new Vector3(0.03f, 1.8f, 0.35f), wood);
        Box(b, f, new Vector3(0.49f, 0.9f, 0), new Vector3(0.03f, 1.8f, 0.35f), wood);
        Box(b, f, new Vector3(0, 0.9f, 0.16f), new Vector3(0.95f, 1.8f, 0.02f), wood);
        // Boards at 0.05, 0.48, 0.91, 1.34 and 1.77. The lower four carry books and the last is
        // the top of the case.
        for (var i = 0; i < 5; i++)
        {
            var y = 0.05f + (i * 0.43f);
            Box(b, f, new Vector3(0, y, 0), new Vector3(0.96f, 0.03f, 0.33f), wood);
            // The highest row of books stops short of the right end: room for a book laid flat.
            if (i < 3)
            {
                // Adding 0.015, half the board's thickness, puts the books on its upper surface.
                // The seed grows by 5 per row, so the rows start at different points of the
                // pattern.
                BookRow(b, f, m, -0.45f, 0.45f, y + 0.015f, 3 + (i * 5));
            }
            else if (i == 3)
            {
                BookRow(b, f, m, -0.45f, 0.1f, y + 0.015f, 3 + (i * 5));
            }
        }
    }

    /// <summary>
    /// Fills the stretch from `from` to `to` with books standing on `y`. Thickness, height, depth,
    /// colour and gaps all follow from a running number that starts at `seed`, so the same
    /// arguments draw the same row on each build.
    /// </summary>
    private static void BookRow(PartBatch b, Matrix4x4 f, HouseMaterials m, float from, float to, float y, int seed)
    {
        ReadOnlySpan<string> colours = ["book_red", "book_green", "book_blue", "book_brown", "paper"];
        var x = from;
        var i = seed;
        // A book is at most 0.062 thick and starts more than 0.06 before the end, so the row can
        // pass `to` by less than 0.002.
        while (x < to - 0.06f)
        {
            // The remainder runs from 0 to 4, giving 0.03 to 0.062. For `i` = 7 it is 49 % 5 = 4,
            // so that book is 0.062 thick.
            var t = 0.03f + ((i * 7 % 5) * 0.008f);
            // Heights run from 0.22 to 0.328. The shelf leaves 0.40 clear between boards, so a
            // larger range here must stay below that.
            var h = 0.22f + ((i * 11 % 7) * 0.018f);
            // Multiples of 9 draw nothing, which leaves a gap as if a book were taken out; a row
            // seeded with 7 has its gap in the third place.
            if (i * 13 % 9 != 0)
            {
                Box(b, f, new Vector3(x + (t * 0.5f), y + (h * 0.5f), -0.02f), new Vector3(t, h, 0.2f + ((i % 3) * 0.02f)), m[colours[i % colours.Length]]);
            }
            // Moves on for a skipped book too; that is what makes the gap.
            x += t + 0.004f;
            i++;
        }
    }

    private static void Fireplace(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        var stone = m["stone"];
        // The two pillars and the lintel enclose a mouth 0.8 wide and 0.8 high, and the soot block
        // closes it at the back.
        Box(b, f, new Vector3(-0.6f, 0.55f, 0), new Vector3(0.4f, 1.1f, 0.6f), stone);
        Box(b, f, new Vector3(0.6f, 0.55f, 0), new Vector3(0.4f, 1.1f, 0.6f), stone);
        Box(b, f, new Vector3(0, 0.95f, 0), new Vector3(0.8f, 0.3f, 0.6f), stone);
        Box(b, f, new Vector3(0, 0.4f, 0.2f), new Vector3(0.8f, 0.8f, 0.2f), m["soot"]);
        Box(b, f, new Vector3(0, 1.14f, -0.02f), new Vector3(1.8f, 0.08f, 0.7f), m["darkwood"]);
        // The hearth slab reaches out to z = -0.625, past the default collider, which ends at
        // -0.3.
        Box(b, f, new Vector3(0, 0.04f, -0.45f), new Vector3(1.8f, 0.08f, 0.35f), stone);
        // The chimney breast starts at 1.2, where the default collider ends, and rises to 2.5.
        Box(b, f, new Vector3(0, 1.85f, 0.1f), new Vector3(1.0f, 1.3f, 0.4f), m["brick"]);
        // A grate of bars holding crossed logs over a bed of embers.
        for (var i = 0; i < 4; i++)
        {
            Box(b, f, new Vector3(-0.18f + (i * 0.12f), 0.04f, 0.02f), new Vector3(0.025f, 0.08f, 0.3f), m["iron"]);
        }
        Box(b, f, new Vector3(0, 0.085f, 0.02f), new Vector3(0.48f, 0.025f, 0.26f), m["ember"]);
        // The logs turn about y by different angles so that they cross, and the third lies higher
        // across the other two.
        Turned(b, f, new Vector3(-0.07f, 0.14f, 0.04f), new Vector3(0.46f, 0.09f, 0.09f), new Vector3(0, 14f, 0), m["log"]);
        Turned(b, f, new Vector3(0.08f, 0.15f, -0.04f), new Vector3(0.44f, 0.085f, 0.085f), new Vector3(0, -18f, 0), m["log"]);
        Turned(b, f, new Vector3(0.01f, 0.22f, 0.01f), new Vector3(0.36f, 0.075f, 0.075f), new Vector3(0, 4f, 8f), m["log"]);
        // Tongues of flame: deep orange outside, a few brighter cores low in the fire, none of them the size of the mouth.
        var outer = m["flame"];
        var core = m["flame_core"];
        // A flame is a sphere stretched upward and tilted a little about z. The tallest ends near
        // 0.59, well under the lintel at 0.8; a taller one would have to keep below that.
        Turned(b, f, new Vector3(-0.13f, 0.33f, 0.03f), new Vector3(0.11f, 0.3f, 0.08f), new Vector3(0, 0, 8f), outer, PrimitiveType.Sphere);
        Turned(b, f, new Vector3(0.0f, 0.38f, 0.0f), new Vector3(0.13f, 0.42f, 0.09f), new Vector3(0, 0, -3f), outer, PrimitiveType.Sphere);
        Turned(b, f, new Vector3(0.13f, 0.31f, 0.02f), new Vector3(0.1f, 0.26f, 0.08f), new Vector3(0, 0, -10f), outer, PrimitiveType.Sphere);
        Turned(b, f, new Vector3(-0.05f, 0.29f, -0.05f), new Vector3(0.08f, 0.2f, 0.06f), new Vector3(0, 0, 12f), outer, PrimitiveType.Sphere);
        Sphere(b, f, new Vector3(-0.03f, 0.27f, -0.03f), new Vector3(0.07f, 0.16f, 0.05f), core);
        Sphere(b, f, new Vector3(0.08f, 0.26f, -0.02f), new Vector3(0.06f, 0.13f, 0.05f), core);
        // The clock and candles on the mantel sell the room.
        Cylinder(b, f, new Vector3(-0.6f, 1.18f, 0), 0.05f, 0.18f, m["linen"]);
        // Both candles and the clock start at 1.18, the upper face of the mantel (1.14 + 0.04), so
        // they move with it if its height changes.
        Cylinder(b, f, new Vector3(0.6f, 1.18f, 0), 0.05f, 0.18f, m["linen"]);
        Box(b, f, new Vector3(0, 1.3f, -0.18f), new Vector3(0.26f, 0.24f, 0.1f), m["brass"]);
    }

    /// <summary>
    /// Width is the one free dimension, and `Sink` reuses the method for its cupboard.
    /// </summary>
    private static void Counter(PartBatch b, Matrix4x4 f, HouseMaterials m, float width)
    {
        Box(b, f, new Vector3(0, 0.45f, 0.02f), new Vector3(width, 0.82f, 0.56f), m["paintwood"]);
        Box(b, f, new Vector3(0, 0.88f, 0), new Vector3(width, 0.04f, 0.62f), m["counter"]);
        Box(b, f, new Vector3(0, 0.03f, -0.2f), new Vector3(width - 0.04f, 0.06f, 0.1f), m["frame"]);
        // Doors are about 0.6 wide and stretch to fill the width: 2.4 gives four, 1.2 gives two.
        // At least one is drawn, which also keeps the division below from dividing by zero.
        var doors = Math.Max(1, (int)MathF.Round(width / 0.6f));
        var w = width / doors;
        for (var i = 0; i < doors; i++)
        {
            var x = (-width * 0.5f) + (w * (i + 0.5f));
            Box(b, f, new Vector3(x, 0.45f, -0.265f), new Vector3(w - 0.04f, 0.68f, 0.02f), m["plaster_green"]);
            Box(b, f, new Vector3(x + (w * 0.35f), 0.7f, -0.28f), new Vector3(0.02f, 0.1f, 0.02f), m["metal"]);
        }
    }

    private static void Sink(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        // The width must match the sink's entry in `s_solids`, and the tiles behind use the same
        // 1.2.
        Counter(b, f, m, 1.2f);
        Box(b, f, new Vector3(0, 0.86f, 0), new Vector3(0.6f, 0.1f, 0.42f), m["porcelain"]);
        // There is no hole in the worktop: this dark box rises 0.01 above the porcelain, which
        // itself rises 0.01 above the counter, and so passes for the hollow of the basin.
        Box(b, f, new Vector3(0, 0.88f, 0), new Vector3(0.5f, 0.08f, 0.32f), m["soot"]);
        Cylinder(b, f, new Vector3(0, 0.9f, 0.24f), 0.04f, 0.3f, m["metal"]);
        Box(b, f, new Vector3(0, 1.18f, 0.14f), new Vector3(0.03f, 0.03f, 0.2f), m["metal"]);
        Box(b, f, new Vector3(0, 1.4f, 0.29f), new Vector3(1.2f, 0.5f, 0.02f), m["tile"]);
    }

    private static void Stove(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        Box(b, f, new Vector3(0, 0.45f, 0), new Vector3(0.8f, 0.9f, 0.6f), m["iron"]);
        Box(b, f, new Vector3(0, 0.4f, -0.305f), new Vector3(0.6f, 0.4f, 0.02f), m["metal"]);
        foreach (var x in (ReadOnlySpan<float>)[-0.2f, 0.2f])
        {
            foreach (var z in (ReadOnlySpan<float>)[-0.14f, 0.14f])
            {
                Cylinder(b, f, new Vector3(x, 0.9f, z), 0.2f, 0.02f, m["soot"]);
            }
        }
        // The flue starts on the stove's top at 0.9 and ends at 2.7, far above the collider.
        Cylinder(b, f, new Vector3(0.25f, 0.9f, 0.22f), 0.12f, 1.8f, m["iron"]);
        // The pot stands on the front left ring, whose upper face is at 0.92.
        Cylinder(b, f, new Vector3(-0.2f, 0.92f, -0.14f), 0.24f, 0.14f, m["metal"]);
    }

    private static void Icebox(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        Box(b, f, new Vector3(0, 0.8f, 0), new Vector3(0.8f, 1.6f, 0.6f), m["porcelain"]);
        Box(b, f, new Vector3(0, 1.2f, -0.305f), new Vector3(0.7f, 0.7f, 0.02f), m["linen"]);
        Box(b, f, new Vector3(0, 0.45f, -0.305f), new Vector3(0.7f, 0.7f, 0.02f), m["linen"]);
        Box(b, f, new Vector3(0.3f, 1.2f, -0.33f), new Vector3(0.03f, 0.15f, 0.03f), m["metal"]);
        Box(b, f, new Vector3(0.3f, 0.6f, -0.33f), new Vector3(0.03f, 0.15f, 0.03f), m["metal"]);
    }

    private static void Pots(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        // The origin is on the floor although the piece hangs: the rail is at 1.9, so the plan
        // places it at floor height.
        Box(b, f, new Vector3(0, 1.9f, 0), new Vector3(1.2f, 0.03f, 0.03f), m["iron"]);
        for (var i = 0; i < 4; i++)
        {
            var x = -0.45f + (i * 0.3f);
            Box(b, f, new Vector3(x, 1.8f, 0), new Vector3(0.01f, 0.2f, 0.01f), m["iron"]);
            // Odd pots hang 0.05 higher and are brass, and each is 0.02 narrower than the one
            // before, from 0.22 down to 0.16.
            Cylinder(b, f, new Vector3(x, 1.5f + (i % 2 * 0.05f), 0), 0.22f - (i * 0.02f), 0.18f, m[i % 2 == 0 ? "metal" : "brass"]);
        }
    }

    /// <summary>
    /// The origin is the middle of the picture, not the floor, so the plan gives the hanging
    /// height. The plan's material becomes the canvas, not the frame.
    /// </summary>
    private static void Picture(PartBatch b, Matrix4x4 f, HouseMaterials m, Material? canvas)
    {
        Box(b, f, new Vector3(0, 0, 0), new Vector3(0.6f, 0.75f, 0.03f), m["frame"]);
        // The canvas comes 0.005 in front of the frame's face; flush with it, the two would
        // flicker.
        Box(b, f, new Vector3(0, 0, -0.01f), new Vector3(0.5f, 0.65f, 0.02f), canvas ?? m["canvas_dark"]);
        Sphere(b, f, new Vector3(0, 0.08f, -0.02f), new Vector3(0.16f, 0.2f, 0.01f), m["linen"]);
    }

    private static void Mirror(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        // Centred on the origin like the picture, with the glass again 0.005 in front of its
        // frame.
        Box(b, f, Vector3.Zero, new Vector3(0.55f, 0.8f, 0.03f), m["brass"]);
        Box(b, f, new Vector3(0, 0, -0.01f), new Vector3(0.47f, 0.72f, 0.02f), m["glass_moon"]);
    }

    private static void Clock(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        Box(b, f, new Vector3(0, 1.0f, 0), new Vector3(0.45f, 2.0f, 0.3f), m["darkwood"]);
        Box(b, f, new Vector3(0, 1.65f, -0.16f), new Vector3(0.34f, 0.34f, 0.02f), m["porcelain"]);
        Box(b, f, new Vector3(0, 1.68f, -0.175f), new Vector3(0.02f, 0.12f, 0.01f), m["soot"]);
        // The two hands cross, so this one lies 0.003 further forward to keep their faces apart.
        Box(b, f, new Vector3(0.04f, 1.65f, -0.178f), new Vector3(0.09f, 0.02f, 0.01f), m["soot"]);
        Box(b, f, new Vector3(0, 0.9f, -0.155f), new Vector3(0.2f, 0.8f, 0.01f), m["glass_moon"]);
        Cylinder(b, f, new Vector3(0, 0.7f, -0.16f), 0.12f, 0.015f, m["brass"]);
        Box(b, f, new Vector3(0, 2.05f, 0), new Vector3(0.52f, 0.1f, 0.36f), m["frame"]);
    }

    /// <summary>
    /// Four settings alternating between the two long sides, each a plate with a glass beside it.
    /// The origin is the tabletop, so the plan must raise this piece to the table's height.
    /// </summary>
    private static void Plates(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        for (var i = 0; i < 4; i++)
        {
            var x = -0.4f + (i * 0.27f);
            Cylinder(b, f, new Vector3(x, 0, (i % 2 == 0 ? -0.2f : 0.2f)), 0.24f, 0.015f, m["porcelain"]);
            Cylinder(b, f, new Vector3(x + 0.14f, 0, (i % 2 == 0 ? -0.2f : 0.2f) + 0.1f), 0.07f, 0.11f, m["glass_moon"]);
        }
    }

    private static void Candles(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        Cylinder(b, f, Vector3.Zero, 0.14f, 0.03f, m["brass"]);
        // Heights step through 0.13, 0.16 and 0.19 from left to right, and the candles stand on
        // the dish, which is 0.03 thick.
        for (var i = -1; i <= 1; i++)
        {
            Cylinder(b, f, new Vector3(i * 0.07f, 0.03f, 0), 0.035f, 0.16f + (i * 0.03f), m["linen"]);
        }
    }

    /// <summary>A long coat hanging by its collar from a peg rail, sleeves at its sides, and a hat on the next peg.</summary>
    private static void Coat(PartBatch b, Matrix4x4 f, HouseMaterials m, Material? cloth)
    {
        // The plan's material colours the cloth alone; rail, pegs, lapels and hat keep theirs.
        var c = cloth ?? m["cloth_green"];
        Box(b, f, new Vector3(0, 1.74f, 0.02f), new Vector3(0.6f, 0.07f, 0.04f), m["darkwood"]);
        Box(b, f, new Vector3(0, 1.72f, -0.01f), new Vector3(0.025f, 0.025f, 0.06f), m["brass"]);
        Box(b, f, new Vector3(0.2f, 1.72f, -0.01f), new Vector3(0.025f, 0.025f, 0.06f), m["brass"]);
        // Shoulders slope down from the hook; the body falls straight to below the knee, a little wider at the hem.
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The shoulder pieces overlap in the middle, so each is shifted 0.002 in depth, in
            // opposite directions, to keep their faces from flickering. The sign of `s` also
            // mirrors the tilt, so both slope down outward.
            Turned(b, f, new Vector3(s * 0.1f, 1.6f, -0.09f + (s * 0.002f)), new Vector3(0.22f, 0.07f, 0.15f), new Vector3(0, 0, s * -22f), c);
            // The tilt is mirrored as well and swings the lower end of each sleeve away from the
            // body by 3 degrees.
            Turned(b, f, new Vector3(s * 0.215f, 1.2f, -0.1f), new Vector3(0.085f, 0.66f, 0.11f), new Vector3(0, 0, s * 3f), c);
        }
        Box(b, f, new Vector3(0, 1.12f, -0.09f), new Vector3(0.36f, 0.9f, 0.14f), c);
        Box(b, f, new Vector3(0, 0.74f, -0.09f), new Vector3(0.42f, 0.18f, 0.15f), c);
        // The opening down the front and the lapels make it a coat, not a sack.
        Box(b, f, new Vector3(0, 1.1f, -0.165f), new Vector3(0.03f, 0.7f, 0.01f), m["soot"]);
        Turned(b, f, new Vector3(-0.05f, 1.47f, -0.166f), new Vector3(0.05f, 0.24f, 0.012f), new Vector3(0, 0, -24f), m["darkwood"]);
        // Lies 0.002 in front of the other lapel, since their upper ends overlap.
        Turned(b, f, new Vector3(0.05f, 1.47f, -0.168f), new Vector3(0.05f, 0.24f, 0.012f), new Vector3(0, 0, 24f), m["darkwood"]);
        for (var i = 0; i < 3; i++)
        {
            Box(b, f, new Vector3(0.04f, 1.28f - (i * 0.16f), -0.171f), new Vector3(0.025f, 0.025f, 0.01f), m["brass"]);
        }
        // The brim is centred on the second peg at x = 0.2, and the crown starts at 1.705, where
        // the brim's 0.015 ends.
        Cylinder(b, f, new Vector3(0.2f, 1.69f, -0.07f), 0.3f, 0.015f, m["soot"]);
        Cylinder(b, f, new Vector3(0.2f, 1.705f, -0.07f), 0.18f, 0.11f, m["soot"]);
    }

    private static void Sofa(PartBatch b, Matrix4x4 f, HouseMaterials m, Material? cloth)
    {
        var c = cloth ?? m["cloth_green"];
        Box(b, f, new Vector3(0, 0.22f, 0), new Vector3(1.96f, 0.3f, 0.85f), c);
        Box(b, f, new Vector3(0, 0.42f, -0.05f), new Vector3(1.7f, 0.12f, 0.7f), c);
        // The back is at +z, so the sofa faces -z. Base, back and arms end at 0.98, 0.99 and 1.0
        // to the side, so no two of those ends share a plane.
        Box(b, f, new Vector3(0, 0.6f, 0.335f), new Vector3(1.98f, 0.6f, 0.17f), c);
        Box(b, f, new Vector3(-0.92f, 0.45f, 0), new Vector3(0.16f, 0.4f, 0.83f), c);
        Box(b, f, new Vector3(0.92f, 0.45f, 0), new Vector3(0.16f, 0.4f, 0.83f), c);
        Legs(b, f, 1.9f, 0.75f, 0.08f, 0.06f, m["darkwood"]);
    }

    private static void Armchair(PartBatch b, Matrix4x4 f, HouseMaterials m, Material? cloth)
    {
        var c = cloth ?? m["cloth_red"];
        Box(b, f, new Vector3(0, 0.25f, 0), new Vector3(0.85f, 0.32f, 0.85f), c);
        Box(b, f, new Vector3(0, 0.7f, 0.345f), new Vector3(0.83f, 0.8f, 0.17f), c);
        Box(b, f, new Vector3(-0.36f, 0.5f, 0), new Vector3(0.14f, 0.35f, 0.8f), c);
        Box(b, f, new Vector3(0.36f, 0.5f, 0), new Vector3(0.14f, 0.35f, 0.8f), c);
        // The legs end at 0.09, the underside of the seat block (0.25 - 0.16).
        Legs(b, f, 0.8f, 0.8f, 0.09f, 0.05f, m["darkwood"]);
    }

    private static void Piano(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        Box(b, f, new Vector3(0, 0.75f, 0.1f), new Vector3(1.5f, 1.3f, 0.4f), m["frame"]);
        Box(b, f, new Vector3(0, 0.72f, -0.12f), new Vector3(1.4f, 0.06f, 0.26f), m["frame"]);
        Box(b, f, new Vector3(0, 0.76f, -0.14f), new Vector3(1.3f, 0.02f, 0.16f), m["porcelain"]);
        // Black keys at an even spacing of 0.072, lying on the pale strip whose top is at 0.77.
        for (var i = 0; i < 18; i++)
        {
            Box(b, f, new Vector3(-0.62f + (i * 0.072f), 0.78f, -0.1f), new Vector3(0.03f, 0.02f, 0.09f), m["soot"]);
        }
        Box(b, f, new Vector3(-0.68f, 0.35f, -0.15f), new Vector3(0.06f, 0.7f, 0.06f), m["frame"]);
        Box(b, f, new Vector3(0.68f, 0.35f, -0.15f), new Vector3(0.06f, 0.7f, 0.06f), m["frame"]);
        // The candles get a frame of their own: first the shift to the top of the case at 1.4,
        // then the piano's frame, so they turn and move with it.
        Candles(b, Matrix4x4.CreateTranslation(0.5f, 1.4f, 0.1f) * f, m);
    }

    private static void Trunk(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        Box(b, f, new Vector3(0, 0.25f, 0), new Vector3(1.0f, 0.5f, 0.55f), m["wood"]);
        Box(b, f, new Vector3(0, 0.53f, 0), new Vector3(1.02f, 0.1f, 0.57f), m["darkwood"]);
        foreach (var x in (ReadOnlySpan<float>)[-0.35f, 0.35f])
        {
            // The bands are a little taller and deeper than chest and lid together, so they show
            // on the front, the back and the top.
            Box(b, f, new Vector3(x, 0.3f, 0), new Vector3(0.05f, 0.62f, 0.59f), m["iron"]);
        }
        Box(b, f, new Vector3(0, 0.45f, -0.29f), new Vector3(0.08f, 0.1f, 0.02f), m["brass"]);
    }

    private static void Crate(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        Box(b, f, new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f), m["cardboard"]);
        Box(b, f, new Vector3(0, 0.3f, -0.305f), new Vector3(0.62f, 0.08f, 0.02f), m["wood"]);
        Box(b, f, new Vector3(0, 0.3f, 0.305f), new Vector3(0.62f, 0.08f, 0.02f), m["wood"]);
    }

    private static void Barrel(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        Cylinder(b, f, Vector3.Zero, 0.6f, 0.9f, m["wood"]);
        // The hoops are 0.02 wider than the barrel and so stand out 0.01 all round.
        Cylinder(b, f, new Vector3(0, 0.15f, 0), 0.62f, 0.05f, m["iron"]);
        Cylinder(b, f, new Vector3(0, 0.7f, 0), 0.62f, 0.05f, m["iron"]);
    }

    private static void Boiler(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        Cylinder(b, f, new Vector3(0, 0.1f, 0), 0.9f, 1.5f, m["iron"]);
        Box(b, f, new Vector3(0, 0.05f, 0), new Vector3(1.0f, 0.1f, 1.0f), m["concrete"]);
        // The glowing door straddles the front of the drum, whose radius is 0.45, so about half
        // its thickness shows.
        Box(b, f, new Vector3(0, 0.5f, -0.45f), new Vector3(0.3f, 0.2f, 0.04f), m["boiler_glow"]);
        Cylinder(b, f, new Vector3(0.2f, 1.6f, 0.1f), 0.16f, 1.2f, m["iron"]);
        Cylinder(b, f, new Vector3(-0.25f, 1.1f, -0.42f), 0.12f, 0.02f, m["brass"]);
    }

    private static void Rack(PartBatch b, Matrix4x4 f, HouseMaterials m)
    {
        foreach (var x in (ReadOnlySpan<float>)[-0.78f, 0.78f])
        {
            Box(b, f, new Vector3(x, 0.9f, 0), new Vector3(0.04f, 1.8f, 0.45f), m["iron"]);
        }
        for (var i = 0; i < 4; i++)
        {
            var y = 0.1f + (i * 0.55f);
            Box(b, f, new Vector3(0, y, 0), new Vector3(1.52f, 0.03f, 0.44f), m["wood"]);
            // Shelves are at 0.1, 0.65, 1.2 and 1.75; the top one stays empty. The five things on
            // each of the others alternate between 0.22 and 0.30 high.
            if (i < 3)
            {
                for (var k = 0; k < 5; k++)
                {
                    Cylinder(b, f, new Vector3(-0.6f + (k * 0.3f), y + 0.015f, 0), 0.12f, 0.22f + (k % 2 * 0.08f), m[k % 2 == 0 ? "glass_moon" : "cardboard"]);
                }
            }
        }
    }

    /// <summary>Stairs climbing along +z by size.Y over size.Z, size.X wide, with a rail; a negative rise goes down.</summary>
    private static void Stairs(PartBatch b, Matrix4x4 f, HouseMaterials m, Vector3 size)
    {
        // Steps are as near 0.18 high as a whole number allows: a rise of 2.9 gives 16.1, so 16
        // steps of about 0.181. The absolute value lets a descent count the same way, and at least
        // two steps keep the divisions below valid. The stairs start at z = 0 and run to `size.Z`;
        // they are not centred on the origin.
        var steps = Math.Max(2, (int)MathF.Round(MathF.Abs(size.Y) / 0.18f));
        var rise = size.Y / steps;
        var tread = size.Z / steps;
        for (var i = 0; i < steps; i++)
        {
            // The first tread is already one rise away from the start, and the last is level with
            // `size.Y`.
            var top = rise * (i + 1);
            var z = tread * (i + 0.5f);
            if (rise > 0)
            {
                Box(b, f, new Vector3(0, top - 0.02f, z), new Vector3(size.X, 0.04f, tread + 0.02f), m["wood"]);
                // Fills the space from the floor to the underside of the tread. A descent has a
                // negative `top`, which would give this box a negative height, so it gets treads
                // alone.
                Box(b, f, new Vector3(0, (top - 0.04f) * 0.5f, z), new Vector3(size.X - 0.04f, top - 0.04f, tread), m["darkwood"]);
            }
            else
            {
                Box(b, f, new Vector3(0, top - 0.02f, z), new Vector3(size.X, 0.04f, tread + 0.02f), m["wood"]);
            }
        }
        var length = MathF.Sqrt((size.Y * size.Y) + (size.Z * size.Z));
        // The slope of the flight: 2.9 over 4.2 is about 34.6 degrees, and the rail is about 5.1
        // long. A negative rise gives a negative angle.
        var angle = MathF.Atan2(size.Y, size.Z);
        // A positive turn about x lowers the +z end, hence the minus sign for a rail that climbs.
        // It is centred half way along the flight and raised 0.9, on the +x side.
        var rail = Matrix4x4.CreateScale(0.06f, 0.06f, length) * Matrix4x4.CreateRotationX(-angle) * Matrix4x4.CreateTranslation(size.X * 0.5f, (size.Y * 0.5f) + 0.9f, size.Z * 0.5f) * f;
        b.Add(PrimitiveType.Cube, "Rail", rail, m["darkwood"]);
        // A post at every third step, 0 to 15 for 16 steps. Each is 0.9 high from the line of the
        // flight, so its top meets the rail.
        for (var i = 0; i <= steps; i += 3)
        {
            var y = rise * i;
            Box(b, f, new Vector3(size.X * 0.5f, y + 0.45f, tread * i), new Vector3(0.04f, 0.9f, 0.04f), m["darkwood"]);
        }
    }

    /// <summary>A table lamp standing on its base: the shade's material says whether it glows.</summary>
    public static void TableLamp(PartBatch b, Matrix4x4 f, Material shade, HouseMaterials m)
    {
        // The origin is the surface the lamp stands on. The pole ends at 0.35, inside the shade
        // that begins at 0.3, so no gap shows between them.
        Cylinder(b, f, Vector3.Zero, 0.16f, 0.03f, m["brass"]);
        Cylinder(b, f, new Vector3(0, 0.03f, 0), 0.025f, 0.32f, m["brass"]);
        Cylinder(b, f, new Vector3(0, 0.3f, 0), 0.3f, 0.22f, shade);
    }

    /// <summary>A floor lamp: a tall stand under a wide shade.</summary>
    public static void FloorLamp(PartBatch b, Matrix4x4 f, Material shade, HouseMaterials m)
    {
        Cylinder(b, f, Vector3.Zero, 0.3f, 0.03f, m["iron"]);
        Cylinder(b, f, new Vector3(0, 0.03f, 0), 0.03f, 1.4f, m["iron"]);
        // The shade begins at 1.3 and the pole ends inside it at 1.43.
        Cylinder(b, f, new Vector3(0, 1.3f, 0), 0.42f, 0.28f, shade);
    }

    /// <summary>
    /// A cloth shade hanging from the ceiling on a cord: lit, the cloth glows faintly with the light inside and its
    /// open underside and bulb glow warm; dark, all of it is plain cloth.
    /// </summary>
    public static void CeilingLamp(PartBatch b, Matrix4x4 f, float cord, bool lit, HouseMaterials m)
    {
        // The origin is the bottom of the shade, and `cord` is the distance from there up to the
        // ceiling. The cord starts on the cap at 0.24: for 0.6 it is 0.36 long and ends at 0.6.
        // Below 0.29 the minimum of 0.05 applies, which keeps the length positive.
        Cylinder(b, f, new Vector3(0, 0.24f, 0), 0.015f, MathF.Max(0.05f, cord - 0.24f), m["soot"]);
        Cylinder(b, f, new Vector3(0, cord - 0.03f, 0), 0.12f, 0.03f, m["soot"]);
        var cloth = lit ? m["shade_cloth_lit"] : m["shade_dark"];
        Cylinder(b, f, Vector3.Zero, 0.46f, 0.2f, cloth);
        Cylinder(b, f, new Vector3(0, 0.2f, 0), 0.26f, 0.04f, cloth);
        // A disc just under the shade and narrower than it, seen from below as its open underside.
        Cylinder(b, f, new Vector3(0, -0.012f, 0), 0.4f, 0.01f, lit ? m["shade_glow"] : m["frame"]);
        // The bulb hangs from just below the shade to 0.095 under it, so the plan's ceiling height
        // has to leave room for that too.
        Sphere(b, f, new Vector3(0, -0.05f, 0), new Vector3(0.09f), lit ? m["shade_glow"] : m["shade_dark"]);
    }
}
