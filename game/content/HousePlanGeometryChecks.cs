/*
 * Tests a house plan's scenery and placed items for geometric faults and stops the load with an
 * exception at the first one. Faults is the core: it takes the scenery pieces from
 * HouseConstruction, turns their parts into flat faces and oriented boxes, then runs two passes.
 * Coplanar compares faces across the whole house, so it runs only after every room's scenery is
 * gathered; the second pass sets the boxes from Items against the furniture of the item's own
 * room. Faults is a lazy iterator and holds its working lists locally, so nothing is kept between
 * calls.
 */
using System.Globalization;
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Content;

/// <summary>
/// The plan's geometry, checked before anything is built, on the primitives the art rooms will draw: no two
/// faces lie in one plane facing the same way over each other (the depth test cannot choose between them and
/// they flicker), and no item (prop, collectible, burned book, switch, the typewriter) stands inside a piece
/// of furniture. The first fault throws with the file, the object and the reason.
/// </summary>
internal static class HousePlanGeometryChecks
{
    /// <summary>Faces nearer than this to one plane count as one plane (metres).</summary>
    public const float PlaneTolerance = 0.001f;

    /// <summary>Overlaps of less than this area do not show (square metres).</summary>
    public const float AreaTolerance = 0.0001f;

    /// <summary>How far an item may sink into furniture: a page lying on a table top, a log on the hearth.</summary>
    public const float Penetration = 0.01f;

    /// <summary>
    /// Returns quietly when the plan is clear. Faults is lazy, so throwing on the first result also
    /// skips the work for those after it.
    /// </summary>
    public static void Check(HousePlan plan, string file)
    {
        foreach (var fault in Faults(plan, file))
        {
            throw new HousePlanException(file, fault.Object, fault.Reason);
        }
    }

    /// <summary>Every fault, in plan order: the scenery's coplanar faces, then the items inside furniture.</summary>
    public static IEnumerable<(string Object, string Reason)> Faults(HousePlan plan, string file)
    {
        var build = new HouseConstruction(plan, file, new HouseBuildOptions()).IndexPlans();
        // Duplicate floor names make ToDictionary throw an ArgumentException here, before any
        // geometry is tested.
        var floors = plan.floors.ToDictionary(f => f.name, StringComparer.Ordinal);
        var faces = new List<Face>();
        var furniture = new Dictionary<string, List<(string Source, Box Box)>>(StringComparer.Ordinal);
        // Numbers the primitives across the whole house, so that Coplanar and Covered can tell
        // faces of one primitive from faces of another.
        var part = 0;
        foreach (var r in plan.rooms)
        {
            var solids = furniture[r.name] = [];
            foreach (var piece in build.Scenery(r))
            {
                foreach (var p in piece.Parts.Parts)
                {
                    AddFaces(faces, p, part++, r.name, piece);
                    // Only sources that start with "furniture" become solids for the item test;
                    // other scenery takes part in the face test alone. Each part gets its own box,
                    // so the open space between the parts of a piece stays free for items.
                    if (piece.Source.StartsWith("furniture", StringComparison.Ordinal))
                    {
                        solids.Add((piece.Source, Box.Of(p)));
                    }
                }
            }
        }
        foreach (var fault in Coplanar(faces))
        {
            yield return fault;
        }
        foreach (var (name, room, box) in Items(plan, floors))
        {
            if (!furniture.TryGetValue(room, out var solids))
            {
                continue;
            }
            foreach (var (source, solid) in solids)
            {
                var depth = Box.Penetration(box, solid);
                if (depth > Penetration)
                {
                    yield return (name, "stands " + Metres(depth) + " deep inside " + source + " of " + room + ": move it out of the piece");
                    // One report per box is enough, so the search ends at the first piece hit. An
                    // item made of two boxes, such as a chair, can still be reported twice.
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Finds pairs by grouping faces of like direction, sorting each group by plane offset and
    /// comparing only near neighbours, which avoids testing every face against every other. What
    /// remains is clipped in two dimensions to measure the shared area.
    /// </summary>
    private static IEnumerable<(string Object, string Reason)> Coplanar(List<Face> faces)
    {
        var groups = new Dictionary<(int, int, int), List<Face>>();
        foreach (var f in faces)
        {
            var key = Key(f.Normal);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
            }
            list.Add(f);
        }
        var reported = new HashSet<(string, string, string)>();
        foreach (var list in groups.Values)
        {
            // The inner loop depends on this order: it stops at the first face too far away. With
            // offsets 0, 0.0004 and 0.3, the first face is compared with the second and the search
            // ends at the third.
            list.Sort((a, b) => a.Offset.CompareTo(b.Offset));
            for (var i = 0; i < list.Count; i++)
            {
                var a = list[i];
                for (var j = i + 1; j < list.Count && list[j].Offset - a.Offset < PlaneTolerance; j++)
                {
                    var b = list[j];
                    // The group key is coarse, so the directions are compared again here: a dot
                    // product of 0.9999 allows about 0.8 degrees between the normals.
                    if (a.Part == b.Part || Vector3.Dot(a.Normal, b.Normal) < 0.9999f || NeverTogether(a, b))
                    {
                        continue;
                    }
                    // Both faces, and later the covering ones, must be flattened on this same
                    // basis, or their coordinates could not be compared.
                    var (u, v) = Basis(a.Normal);
                    var shared = Clip(Flatten(a.Corners, u, v), Flatten(b.Corners, u, v));
                    if (Area(shared) <= AreaTolerance || Covered(shared, a, groups, u, v))
                    {
                        continue;
                    }
                    // Ordering the pair by source makes A over B and B over A the same key, so two
                    // pieces that share several planes are reported once for the first one's room.
                    var (first, second) = string.CompareOrdinal(a.Source, b.Source) <= 0 ? (a, b) : (b, a);
                    if (reported.Add((first.Room, first.Source, second.Source)))
                    {
                        // This is the centre of the whole face, not of the shared patch, so on a
                        // long wall the overlap may lie some way from the reported point.
                        var at = Centroid(a.Corners);
                        yield return (first.Room, "'" + first.Source + "' and '" + second.Source + "'" + (second.Room == first.Room ? "" : " of " + second.Room)
                            + " have faces in one plane over each other near (" + Metres(at.X) + ", " + Metres(at.Y) + ", " + Metres(at.Z) + "): they flicker; move one of them");
                    }
                }
            }
        }
    }

    /// <summary>A room's lit and dark versions are never drawn together.</summary>
    private static bool NeverTogether(Face a, Face b) =>
        a.Room == b.Room && a.Layer != b.Layer && a.Layer is HouseConstruction.SceneryLayer.Lit or HouseConstruction.SceneryLayer.Dark
        && b.Layer is HouseConstruction.SceneryLayer.Lit or HouseConstruction.SceneryLayer.Dark;

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the machine's language; 1.5 gives
    /// "1.5", with three decimals at most.
    /// </summary>
    private static string Metres(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Corners are in world space and run round the face in order. Offset is the plane's signed
    /// distance from the origin along Normal: a top face at height 3 has offset 3, an underside at
    /// the same height has -3.
    /// </summary>
    private sealed record Face(Vector3 Normal, float Offset, Vector3[] Corners, int Part, string Room, string Source, HouseConstruction.SceneryLayer Layer);

    private static void AddFaces(List<Face> faces, PartBatch.Part p, int part, string room, HouseConstruction.SceneryPiece piece)
    {
        // A part scaled to zero along an axis has no inverse, so no normals can be worked out and
        // it adds no faces.
        if (!Matrix4x4.Invert(p.World, out var inverse))
        {
            return;
        }
        // The inverse transpose keeps a normal at right angles to its face even when the world
        // matrix stretches axes unequally; Add normalizes the length afterwards.
        var normals = Matrix4x4.Transpose(inverse);
        void Add(Vector3 localNormal, Vector3[] local)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(localNormal, normals));
            var corners = new Vector3[local.Length];
            for (var i = 0; i < local.Length; i++)
            {
                corners[i] = Vector3.Transform(local[i], p.World);
            }
            faces.Add(new Face(n, Vector3.Dot(n, corners[0]), corners, part, room, piece.Source, piece.Layer));
        }
        switch (p.Type)
        {
            case PrimitiveType.Cube:
                for (var axis = 0; axis < 3; axis++)
                {
                    foreach (var s in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                    {
                        var local = new Vector3[4];
                        // The corners go round the square, not across it, because Clip and
                        // SignedArea read each list as a closed outline.
                        ReadOnlySpan<(float, float)> square = [(-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f)];
                        for (var k = 0; k < 4; k++)
                        {
                            local[k] = axis switch
                            {
                                0 => new Vector3(s, square[k].Item1, square[k].Item2),
                                1 => new Vector3(square[k].Item1, s, square[k].Item2),
                                _ => new Vector3(square[k].Item1, square[k].Item2, s),
                            };
                        }
                        Add(axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * MathF.Sign(s), local);
                    }
                }
                break;
            case PrimitiveType.Cylinder:
                foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // Each cap is taken as a 16-sided polygon inside the circle, which covers
                    // about 97% of a true disc. The curved side is left out because it is not
                    // flat.
                    var local = new Vector3[16];
                    for (var k = 0; k < local.Length; k++)
                    {
                        var a = k * MathF.Tau / local.Length;
                        local[k] = new Vector3(0.5f * MathF.Cos(a), s, 0.5f * MathF.Sin(a));
                    }
                    Add(Vector3.UnitY * s, local);
                }
                break;
            default:
                // Spheres and capsules have no flat faces.
                break;
        }
    }

    /// <summary>
    /// Gives two perpendicular unit vectors in the plane, so flattened areas stay in square metres.
    /// Crossing a vertical normal with UnitY would give a zero vector, hence the switch to UnitX;
    /// for (0, 1, 0) the result is u = (0, 0, -1) and v = (-1, 0, 0).
    /// </summary>
    private static (Vector3 U, Vector3 V) Basis(Vector3 n)
    {
        var u = Vector3.Normalize(MathF.Abs(n.Y) < 0.9f ? Vector3.Cross(n, Vector3.UnitY) : Vector3.Cross(n, Vector3.UnitX));
        return (u, Vector3.Cross(n, u));
    }

    /// <summary>
    /// Rounds to hundredths, so tiny differences in direction usually share a group. Rounding is
    /// symmetric about zero: (0, 1, 0) gives (0, 100, 0) and its opposite (0, -100, 0), which lets
    /// Covered look up facing planes by the negated normal.
    /// </summary>
    private static (int, int, int) Key(Vector3 n) => ((int)MathF.Round(n.X * 100f), (int)MathF.Round(n.Y * 100f), (int)MathF.Round(n.Z * 100f));

    /// <summary>
    /// Whether a face pressed against the shared area hides it: the underside of what stands on the floor, the back
    /// of what stands against a wall. Faces in one plane facing each other do not flicker.
    /// </summary>
    private static bool Covered(List<Vector2> shared, Face a, Dictionary<(int, int, int), List<Face>> groups, Vector3 u, Vector3 v)
    {
        if (!groups.TryGetValue(Key(-a.Normal), out var opposite))
        {
            return false;
        }
        var area = Area(shared);
        foreach (var c in opposite)
        {
            // Opposite normals give one plane offsets of opposite sign, so the sum is near zero: 3
            // and -3 for a floor and what stands on it. A single face must hide the whole shared
            // area; several that cover it only between them do not count.
            if (c.Part != a.Part && MathF.Abs(c.Offset + a.Offset) < PlaneTolerance && Vector3.Dot(c.Normal, a.Normal) < -0.9999f
                && Area(Clip([.. shared], Flatten(c.Corners, u, v))) >= area - AreaTolerance)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The part of one convex polygon inside another (both in one plane).</summary>
    private static List<Vector2> Clip(List<Vector2> subject, List<Vector2> clip)
    {
        // The inside test below takes the left of each edge as inside, which needs a
        // counterclockwise outline. The reversal changes the caller's list, so pass a freshly
        // flattened one, as the callers here do.
        if (SignedArea(clip) < 0f)
        {
            clip.Reverse();
        }
        // Each edge cuts what the previous edges left, and an empty remainder ends the work early.
        for (var i = 0; i < clip.Count && subject.Count > 0; i++)
        {
            var e0 = clip[i];
            var e1 = clip[(i + 1) % clip.Count];
            var input = subject;
            subject = new List<Vector2>(input.Count + 2);
            for (var k = 0; k < input.Count; k++)
            {
                var p = input[k];
                var q = input[(k + 1) % input.Count];
                var dp = Cross(e1 - e0, p - e0);
                var dq = Cross(e1 - e0, q - e0);
                if (dp >= 0f)
                {
                    subject.Add(p);
                }
                // The edge from p to q crosses the cutting line. The signs differ, so dp - dq
                // cannot be zero; with dp = 3 and dq = -1 the new corner lies three quarters of
                // the way to q.
                if ((dp >= 0f) != (dq >= 0f))
                {
                    subject.Add(p + ((q - p) * (dp / (dp - dq))));
                }
            }
        }
        return subject;
    }

    /// <summary>
    /// Polygons that merely touch can leave a point or a line, which counts as no area.
    /// </summary>
    private static float Area(List<Vector2> poly) => poly.Count < 3 ? 0f : MathF.Abs(SignedArea(poly));

    private static List<Vector2> Flatten(Vector3[] corners, Vector3 u, Vector3 v)
    {
        var list = new List<Vector2>(corners.Length);
        foreach (var c in corners)
        {
            list.Add(new Vector2(Vector3.Dot(c, u), Vector3.Dot(c, v)));
        }
        return list;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>
    /// The shoelace sum, positive for counterclockwise outlines: the unit square from (0, 0)
    /// through (1, 0) adds up to 2, halved to 1.
    /// </summary>
    private static float SignedArea(List<Vector2> poly)
    {
        var sum = 0f;
        for (var i = 0; i < poly.Count; i++)
        {
            sum += Cross(poly[i], poly[(i + 1) % poly.Count]);
        }
        return sum * 0.5f;
    }

    private static Vector3 Centroid(Vector3[] corners)
    {
        var sum = Vector3.Zero;
        foreach (var c in corners)
        {
            sum += c;
        }
        return sum / corners.Length;
    }

    /// <summary>
    /// The space each item takes where it is placed, as the builder draws it. A drawer is only its front and
    /// pull (its box slides inside its furniture); a collectible lying in a drawer rides inside with it.
    /// </summary>
    private static IEnumerable<(string Name, string Room, Box Box)> Items(HousePlan plan, Dictionary<string, FloorPlan> floors)
    {
        var rooms = plan.rooms.ToDictionary(r => r.name, StringComparer.Ordinal);
        // Turns first, then moves, so an item spins about its own origin. The plan's second
        // coordinate becomes world Z and y counts from the floor's level: at (2, 5), y 0.8 on a
        // floor at level 3 gives (2, 3.8, 5). An unknown room or floor name throws
        // KeyNotFoundException.
        Matrix4x4 Frame(string room, Vector2 at, float y, float turn) =>
            Matrix4x4.CreateRotationY(turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at.X, floors[rooms[room].floor].level + y, at.Y);
        // Filled by the props loop, which must finish before the collectibles are tested against
        // it.
        var drawers = new List<Matrix4x4>();
        foreach (var p in plan.props)
        {
            var frame = Frame(p.room, p.at, p.y, p.turn);
            switch (p.kind)
            {
                case "drawer":
                    drawers.Add(frame);
                    yield return (p.name, p.room, Box.In(frame, new Vector3(0f, 0f, -0.02f), new Vector3(0.5f, 0.16f, 0.05f)));
                    break;
                case "fireplace":
                    // The box sizes in this method are written out by hand, so a changed model
                    // needs its numbers changed here too. Separate boxes keep the space between an
                    // item's parts from counting as filled.
                    yield return (p.name, p.room, Box.In(frame, new Vector3(0.7f, 0.45f, -0.35f), new Vector3(0.08f, 0.9f, 0.03f)));
                    yield return (p.name, p.room, Box.In(frame, new Vector3(0f, 0.12f, 0.05f), new Vector3(0.5f, 0.12f, 0.12f)));
                    break;
                case "chair":
                    yield return (p.name, p.room, Box.In(frame, new Vector3(0f, 0.46f, 0f), new Vector3(0.46f, 0.04f, 0.46f)));
                    yield return (p.name, p.room, Box.In(frame, new Vector3(0f, 0.8f, 0.21f), new Vector3(0.44f, 0.26f, 0.04f)));
                    break;
                case "vase":
                    yield return (p.name, p.room, Box.In(frame, new Vector3(0f, 0.18f, 0f), new Vector3(0.24f, 0.36f, 0.24f)));
                    break;
                default:
                    // Any other kind is taken as a 0.3 m cube resting on its placement point.
                    yield return (p.name, p.room, Box.In(frame, new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.3f, 0.3f)));
                    break;
            }
        }
        foreach (var k in plan.collectibles)
        {
            var frame = Frame(k.room, k.at, k.y, 0f);
            if (InADrawer(frame.Translation, drawers))
            {
                continue;
            }
            // Pages and books are centred on their height. A page level with a table top sinks
            // 0.0025 m, within Penetration; a book sinks 0.025 m and is reported unless it is
            // placed about 0.015 m higher.
            yield return (k.name, k.room, k.type switch
            {
                "page" or "fakeTutorialPage" => Box.In(frame, Vector3.Zero, new Vector3(0.21f, 0.005f, 0.28f)),
                "book" => Box.In(frame, Vector3.Zero, new Vector3(0.2f, 0.05f, 0.25f)),
                "ink" => Box.In(frame, new Vector3(0f, 0.015f, 0f), new Vector3(0.07f, 0.13f, 0.07f)),
                _ => Box.In(frame, new Vector3(0f, 0f, 0.035f), new Vector3(0.05f, 0.01f, 0.17f)),
            });
        }
        foreach (var bb in plan.burnedBooks)
        {
            yield return (bb.name, bb.room, Box.In(Frame(bb.room, bb.at, bb.y, 0f), new Vector3(0f, 0.02f, 0f), new Vector3(0.24f, 0.04f, 0.3f)));
        }
        foreach (var s in plan.switches)
        {
            yield return (s.name, s.room, Box.In(Frame(s.room, s.at, s.y, s.turn), Vector3.Zero, new Vector3(0.09f, 0.13f, 0.015f)));
        }
        if (plan.typewriter is { } tw)
        {
            var frame = Frame(tw.room, tw.at, tw.y, tw.turn);
            yield return (HouseConstruction.TypewriterName, tw.room, Box.In(frame, new Vector3(0f, 0.09f, 0f), new Vector3(0.46f, 0.18f, 0.36f)));
            yield return (HouseConstruction.TypewriterName, tw.room, Box.In(frame, new Vector3(0f, 0.36f, 0.13f), new Vector3(0.21f, 0.26f, 0.01f)));
        }
    }

    /// <summary>
    /// Tests only the collectible's placement point, not its box, against the drawers of the whole
    /// plan; a point on the boundary counts as inside.
    /// </summary>
    private static bool InADrawer(Vector3 point, List<Matrix4x4> drawers)
    {
        foreach (var d in drawers)
        {
            if (!Matrix4x4.Invert(d, out var inverse))
            {
                continue;
            }
            // Moving the point into the drawer's own frame lets a turned drawer be tested with
            // plain comparisons along its axes.
            var local = Vector3.Transform(point, inverse) - HouseConstruction.DrawerCenter;
            var half = HouseConstruction.DrawerSize * 0.5f;
            if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>An oriented box: centre, three unit axes and the half size along each.</summary>
    private readonly record struct Box(Vector3 Center, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half)
    {
        /// <summary>A box of <paramref name="size"/> at <paramref name="center"/> in <paramref name="frame"/>.</summary>
        public static Box In(Matrix4x4 frame, Vector3 center, Vector3 size) =>
            FromMatrix(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * frame, new Vector3(0.5f));

        /// <summary>The box round a primitive: cylinders and capsules are 2 m tall and 1 m across.</summary>
        public static Box Of(PartBatch.Part p) =>
            FromMatrix(p.World, p.Type is PrimitiveType.Cylinder or PrimitiveType.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f));

        /// <summary>
        /// With row vectors, the first three rows are the images of the local axes, so their
        /// lengths are the scale. A chair seat of size (0.46, 0.04, 0.46) gets half sizes (0.23,
        /// 0.02, 0.23). The axes are taken as perpendicular, so the matrix must not shear.
        /// </summary>
        private static Box FromMatrix(Matrix4x4 m, Vector3 unitHalf)
        {
            var x = new Vector3(m.M11, m.M12, m.M13);
            var y = new Vector3(m.M21, m.M22, m.M23);
            var z = new Vector3(m.M31, m.M32, m.M33);
            return new Box(m.Translation, Unit(x), Unit(y), Unit(z), new Vector3(x.Length() * unitHalf.X, y.Length() * unitHalf.Y, z.Length() * unitHalf.Z));
        }

        private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitX;

        /// <summary>How deep two boxes overlap: the smallest overlap over the separating axes, 0 or less when apart.</summary>
        public static float Penetration(Box a, Box b)
        {
            // Room for three face axes of each box and up to nine cross products of their edges.
            Span<Vector3> axes = stackalloc Vector3[15];
            axes[0] = a.X;
            axes[1] = a.Y;
            axes[2] = a.Z;
            axes[3] = b.X;
            axes[4] = b.Y;
            axes[5] = b.Z;
            var n = 6;
            Span<Vector3> aa = [a.X, a.Y, a.Z];
            Span<Vector3> ba = [b.X, b.Y, b.Z];
            foreach (var i in aa)
            {
                foreach (var j in ba)
                {
                    var c = Vector3.Cross(i, j);
                    // Nearly parallel edges give a cross product too short to normalize reliably,
                    // so it is left out.
                    if (c.LengthSquared() > 1e-6f)
                    {
                        axes[n++] = Vector3.Normalize(c);
                    }
                }
            }
            var t = b.Center - a.Center;
            var least = float.MaxValue;
            for (var k = 0; k < n; k++)
            {
                var l = axes[k];
                // The two radii less the distance between centres along this axis: two 1 m cubes
                // 0.9 m apart along X overlap by 0.5 + 0.5 - 0.9 = 0.1. A single axis without
                // overlap proves the boxes apart.
                var overlap = a.Radius(l) + b.Radius(l) - MathF.Abs(Vector3.Dot(t, l));
                if (overlap <= 0f)
                {
                    return 0f;
                }
                least = MathF.Min(least, overlap);
            }
            return least;
        }

        /// <summary>
        /// Half the length of the box's shadow on the unit vector l; a 1 m cube seen along the
        /// diagonal of one face gives about 0.707.
        /// </summary>
        private float Radius(Vector3 l) => (Half.X * MathF.Abs(Vector3.Dot(X, l))) + (Half.Y * MathF.Abs(Vector3.Dot(Y, l))) + (Half.Z * MathF.Abs(Vector3.Dot(Z, l)));
    }
}
