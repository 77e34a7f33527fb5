/*
 * Assembles monster bodies from primitive meshes and returns the transforms a monster needs. Build
 * picks a builder by type; the builder hangs legs on the root and head, arms and torso on a body
 * pivot at hip height, and most end in Finish, which adds the two sets of eyes. Build then moves
 * the hip height from the body pivot into its children. Objects are made through Pivot, and Part
 * adds scale, mesh and material to one. Builders therefore write body positions relative to the
 * hips and leg positions relative to the root.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Monsters;

/// <summary>The parts of a built figure that a monster is wired to: head, eyes, the clown's glow.</summary>
public sealed class MonsterFigure
{
    /// <summary>
    /// Rests at local zero after Build, so it marks the feet and not the hips.
    /// </summary>
    public required Transform Body { get; init; }
    /// <summary>
    /// Parent of both sets of eyes and, on the clown, holder of the light, so all of them turn with
    /// the head.
    /// </summary>
    public required Transform Head { get; init; }
    /// <summary>
    /// Inactive when the figure is returned, like FoundEyes.
    /// </summary>
    public required Transform SeekEyes { get; init; }
    /// <summary>
    /// Placed on the same spot as SeekEyes, or a hair in front on the robot, so the two sets are
    /// meant to show in turn.
    /// </summary>
    public required Transform FoundEyes { get; init; }

    /// <summary>Height of the top of the figure above its feet, in metres.</summary>
    public required float Height { get; init; }

    /// <summary>The clown's head glow in HideFound; none for the other kinds.</summary>
    public Light? HeadLight { get; init; }
}

/// <summary>
/// Builds each monster kind's figure from primitives under a parent, in the hierarchy the monster
/// animator drives ("Body", "Body/Head", "Body/ArmL", "Body/ArmR", "LegL", "LegR"). Limb pivots sit at
/// hips and shoulders and carry their pose in a child, since the animator rests every pivot at zero.
/// Figures have no colliders: the monster's own box collider is what rays hit.
/// </summary>
public static class MonsterFigures
{
    private static readonly Color Skin = new(0.86f, 0.78f, 0.7f);
    private static readonly Color Pale = new(0.9f, 0.9f, 0.86f);
    private static readonly Color Dark = new(0.08f, 0.08f, 0.09f);
    /// <summary>
    /// Seek colour of the zombie, werewolf and dog.
    /// </summary>
    private static readonly Color Glow = new(1f, 0.85f, 0.35f);
    /// <summary>
    /// Colour of the found eyes on all figures. The clown and the gnomes use it for their seek eyes
    /// too, so both their sets look the same.
    /// </summary>
    private static readonly Color RedGlow = new(1f, 0.1f, 0.05f);

    /// <summary>
    /// The shift comes after the builder because it reaches only children that exist by then. A
    /// part added to Body later must count the hip height into its own position.
    /// </summary>
    public static MonsterFigure Build(Monster.Type type, Transform parent)
    {
        var figure = Figure(type, parent);
        RestBodyOnRoot(figure.Body);
        return figure;
    }

    /// <summary>
    /// The animator sets "Body"'s local position from zero (its bob), so a body pivot left at the hips would drop to
    /// the floor on the first frame: the pivot moves to the root and its children take the hip height.
    /// </summary>
    private static void RestBodyOnRoot(Transform body)
    {
        // Read before the pivot is zeroed, or the height would be lost.
        var hips = body.LocalPosition;
        body.LocalPosition = Vector3.Zero;
        for (var i = 0; i < body.ChildCount; i++)
        {
            // Only direct children move; deeper parts follow them. The zombie's hips at 0.85 lift
            // its chest from 0.42 to 1.27 and its head pivot from 0.55 to 1.40. Plain addition is
            // right because the body pivot is neither turned nor scaled.
            body.GetChild(i).LocalPosition += hips;
        }
    }

    /// <summary>
    /// Zombie and None both end in the last arm, so a figure is built for any value. Only blue
    /// gnomes carry a page, and a gnome's colour is its hat colour.
    /// </summary>
    private static MonsterFigure Figure(Monster.Type type, Transform parent) => type switch
    {
        Monster.Type.Dog => Dog(parent),
        Monster.Type.Clown => Clown(parent),
        Monster.Type.Robot1 or Monster.Type.Robot2 or Monster.Type.Robot3 => Robot(parent),
        Monster.Type.Werewolf => Werewolf(parent),
        Monster.Type.Wendle => Wendle(parent),
        Monster.Type.GnomeYellow1 or Monster.Type.GnomeYellow2 => Gnome(parent, new Color(0.95f, 0.8f, 0.15f), page: false),
        Monster.Type.GnomeBlue1 or Monster.Type.GnomeBlue2 or Monster.Type.GnomeBlue3 => Gnome(parent, new Color(0.2f, 0.35f, 0.9f), page: true),
        Monster.Type.GnomeRed1 or Monster.Type.GnomeRed2 or Monster.Type.GnomeRed3 => Gnome(parent, new Color(0.85f, 0.12f, 0.1f), page: false),
        _ => Zombie(parent),
    };

    /// <summary>
    /// Builds a stooped figure: chest, shoulders and head sit ever further forward of the hips, and
    /// the arms are aimed by angle instead of hanging straight down.
    /// </summary>
    private static MonsterFigure Zombie(Transform root)
    {
        var flesh = Lit(new Color(0.45f, 0.55f, 0.42f));
        var rags = Lit(new Color(0.3f, 0.28f, 0.24f));
        var dark = Lit(new Color(0.16f, 0.15f, 0.13f));
        // Thin legs set wide, knees apart, under a short torso: they show beneath it.
        Legs(root, 0.15f, 0.85f, 0.12f, rags);
        var body = Pivot(root, ProceduralRigs.Body, new Vector3(0f, 0.85f, 0f));
        // Hunched: the belly leans a little, the chest a lot, and the shoulders ride up round a head hung low and forward.
        Part(body, "Belly", PrimitiveType.Cube, new Vector3(0f, 0.15f, 0.03f), new Vector3(0.32f, 0.32f, 0.22f), rags, new Vector3(15f, 0f, 0f));
        Part(body, "Chest", PrimitiveType.Cube, new Vector3(0f, 0.42f, 0.14f), new Vector3(0.46f, 0.34f, 0.26f), rags, new Vector3(38f, 0f, 0f));
        Part(body, "Hem", PrimitiveType.Cube, new Vector3(0.05f, 0.0f, 0.02f), new Vector3(0.36f, 0.1f, 0.24f), dark, new Vector3(10f, 0f, 6f));
        foreach (var side in Sides)
        {
            Part(body, "Shoulder", PrimitiveType.Sphere, new Vector3(side.X * 0.23f, 0.6f, 0.24f), new Vector3(0.17f, 0.15f, 0.17f), rags);
        }
        var head = Pivot(body, "Head", new Vector3(0f, 0.55f, 0.38f));
        Part(head, "Skull", PrimitiveType.Sphere, new Vector3(0f, 0.05f, 0.04f), new Vector3(0.23f, 0.26f, 0.25f), flesh);
        Part(head, "Jaw", PrimitiveType.Cube, new Vector3(0.01f, -0.08f, 0.1f), new Vector3(0.15f, 0.07f, 0.1f), dark, new Vector3(18f, 0f, 0f));
        // Arms reach forward and out, one higher than the other, hands hanging open.
        ReadOnlySpan<(float Pitch, float Yaw)> reach = [(104f, 12f), (90f, 7f)];
        // An index loop, since each side is paired with its own entry in reach: the left arm takes
        // 104 and 12, the right 90 and 7. The table needs as many entries as Sides.
        for (var i = 0; i < Sides.Length; i++)
        {
            var side = Sides[i];
            var arm = Pivot(body, side.Arm, new Vector3(side.X * 0.27f, 0.58f, 0.24f));
            var pitch = reach[i].Pitch * MathF.PI / 180f;
            // The sign of the side mirrors the yaw, so both arms spread outward.
            var yaw = side.X * reach[i].Yaw * MathF.PI / 180f;
            // Direction of the arm's long axis after pitching it about X and then turning it about
            // Y. For the left arm, pitch 104 and yaw -12 give about (-0.20, -0.24, 0.95): forward,
            // a little out and down. The right arm's pitch of 90 gives Y 0, so it reaches out
            // level.
            var along = new Vector3(MathF.Sin(yaw) * MathF.Sin(pitch), MathF.Cos(pitch), MathF.Cos(yaw) * MathF.Sin(pitch));
            // The angles must be the ones behind along, in degrees, or the capsule would not lie
            // on the line from shoulder to hand.
            Part(arm, "Arm", PrimitiveType.Capsule, along * 0.3f, new Vector3(0.1f, 0.32f, 0.1f), flesh, new Vector3(reach[i].Pitch, side.X * reach[i].Yaw, 0f));
            // Sits on the same line at 0.64, beyond the arm's centre at 0.3, so the hand follows
            // if the angles change.
            Part(arm, "Hand", PrimitiveType.Sphere, along * 0.64f, new Vector3(0.11f, 0.06f, 0.13f), flesh);
        }
        return Finish(body, head, new Vector3(0f, 0.07f, 0.15f), 0.06f, Glow, 1.62f);
    }

    /// <summary>
    /// The tallest of the furred figures, with hips at 1.0 and limbs that hang from wide shoulders.
    /// </summary>
    private static MonsterFigure Werewolf(Transform root)
    {
        var fur = Lit(new Color(0.3f, 0.24f, 0.18f));
        Legs(root, 0.16f, 1.0f, 0.2f, fur);
        var body = Pivot(root, ProceduralRigs.Body, new Vector3(0f, 1.0f, 0f));
        Part(body, "Torso", PrimitiveType.Capsule, new Vector3(0f, 0.42f, 0f), new Vector3(0.5f, 0.45f, 0.36f), fur, new Vector3(10f, 0f, 0f));
        // Broad shoulders.
        Part(body, "Shoulders", PrimitiveType.Capsule, new Vector3(0f, 0.74f, 0.02f), new Vector3(0.26f, 0.36f, 0.26f), fur, new Vector3(0f, 0f, 90f));
        var head = Pivot(body, "Head", new Vector3(0f, 0.9f, 0.08f));
        Part(head, "Skull", PrimitiveType.Sphere, new Vector3(0f, 0.12f, 0f), new Vector3(0.3f, 0.28f, 0.3f), fur);
        Part(head, "Snout", PrimitiveType.Cube, new Vector3(0f, 0.07f, 0.2f), new Vector3(0.13f, 0.12f, 0.22f), fur);
        // A turn of 15 about Z tips the top of the left ear outward; the right ear takes -15 for
        // the mirror image.
        Part(head, "EarL", PrimitiveType.Cube, new Vector3(-0.1f, 0.28f, -0.02f), new Vector3(0.06f, 0.14f, 0.04f), fur, new Vector3(0f, 0f, 15f));
        Part(head, "EarR", PrimitiveType.Cube, new Vector3(0.1f, 0.28f, -0.02f), new Vector3(0.06f, 0.14f, 0.04f), fur, new Vector3(0f, 0f, -15f));
        foreach (var side in Sides)
        {
            // The pivot is the shoulder, so arm and claws swing about it together.
            var arm = Pivot(body, side.Arm, new Vector3(side.X * 0.4f, 0.72f, 0.02f));
            // Long arms held a little out from the body, claws past the knees.
            Part(arm, "Arm", PrimitiveType.Capsule, new Vector3(side.X * 0.08f, -0.4f, 0.06f), new Vector3(0.14f, 0.42f, 0.14f), fur, new Vector3(-8f, 0f, side.X * 12f));
            // Set 0.17 out and 0.84 down, which keeps the claws on the line of the arm, tilted by
            // 12.
            Part(arm, "Claws", PrimitiveType.Cube, new Vector3(side.X * 0.17f, -0.84f, 0.12f), new Vector3(0.12f, 0.12f, 0.14f), Lit(Pale));
        }
        return Finish(body, head, new Vector3(0f, 0.16f, 0.14f), 0.08f, Glow, 2.15f);
    }

    /// <summary>
    /// Places its own hind legs, because Legs puts both at Z 0 and makes each from a single
    /// capsule.
    /// </summary>
    private static MonsterFigure Dog(Transform root)
    {
        // A grey-brown coat: lighter than the dark it hunts in, so the four legs and the long head show.
        var coat = Lit(new Color(0.36f, 0.31f, 0.25f));
        // Hind legs are the rig's legs, forelegs its arms: a four-legged walk from the same cycle. The hind legs
        // stand wider than the forelegs, so all four show from in front.
        foreach (var side in Sides)
        {
            // Hangs from the root at 0.5, the same height as the body pivot, but 0.3 behind it.
            var leg = Pivot(root, side.Leg, new Vector3(side.X * 0.15f, 0.5f, -0.3f));
            Part(leg, "Thigh", PrimitiveType.Capsule, new Vector3(0f, -0.1f, 0.03f), new Vector3(0.13f, 0.16f, 0.15f), coat, new Vector3(-15f, 0f, 0f));
            Part(leg, "Shin", PrimitiveType.Capsule, new Vector3(0f, -0.34f, -0.03f), new Vector3(0.07f, 0.17f, 0.07f), coat, new Vector3(12f, 0f, 0f));
        }
        var body = Pivot(root, ProceduralRigs.Body, new Vector3(0f, 0.5f, 0f));
        // A long low body: a deep chest in front, narrow in the middle, the haunches behind.
        Part(body, "Torso", PrimitiveType.Capsule, new Vector3(0f, 0.04f, 0f), new Vector3(0.24f, 0.4f, 0.24f), coat, new Vector3(90f, 0f, 0f));
        Part(body, "Chest", PrimitiveType.Sphere, new Vector3(0f, 0.0f, 0.27f), new Vector3(0.3f, 0.34f, 0.32f), coat);
        Part(body, "Haunch", PrimitiveType.Sphere, new Vector3(0f, 0.05f, -0.3f), new Vector3(0.3f, 0.28f, 0.3f), coat);
        // The tail held up behind shows over the back.
        Part(body, "Tail", PrimitiveType.Capsule, new Vector3(0f, 0.26f, -0.52f), new Vector3(0.05f, 0.17f, 0.05f), coat, new Vector3(-35f, 0f, 0f));
        foreach (var side in Sides)
        {
            // Forelegs hang from the body, so Build lifts them by the hip height: the pivot at
            // -0.04 ends up at 0.46 and the paw, 0.44 lower, at 0.02 above the floor.
            var fore = Pivot(body, side.Arm, new Vector3(side.X * 0.09f, -0.04f, 0.32f));
            Part(fore, "Foreleg", PrimitiveType.Capsule, new Vector3(0f, -0.22f, 0f), new Vector3(0.075f, 0.24f, 0.075f), coat);
            Part(fore, "Paw", PrimitiveType.Sphere, new Vector3(0f, -0.44f, 0.04f), new Vector3(0.09f, 0.05f, 0.12f), coat);
        }
        Part(body, "Neck", PrimitiveType.Capsule, new Vector3(0f, 0.14f, 0.42f), new Vector3(0.14f, 0.13f, 0.14f), coat, new Vector3(40f, 0f, 0f));
        // Holds skull, muzzle, nose and ears, so the long head turns as one about a point 0.52
        // ahead of the hips.
        var head = Pivot(body, "Head", new Vector3(0f, 0.22f, 0.52f));
        // A long head held low: skull, a long muzzle with a dark nose, and pricked ears.
        Part(head, "Skull", PrimitiveType.Cube, new Vector3(0f, 0.05f, 0.02f), new Vector3(0.18f, 0.16f, 0.2f), coat);
        Part(head, "Muzzle", PrimitiveType.Cube, new Vector3(0f, -0.0f, 0.19f), new Vector3(0.1f, 0.09f, 0.2f), coat, new Vector3(8f, 0f, 0f));
        Part(head, "Nose", PrimitiveType.Sphere, new Vector3(0f, 0.01f, 0.3f), new Vector3(0.05f), Lit(Dark));
        Part(head, "EarL", PrimitiveType.Cube, new Vector3(-0.065f, 0.18f, -0.02f), new Vector3(0.05f, 0.14f, 0.04f), coat, new Vector3(0f, 0f, 14f));
        Part(head, "EarR", PrimitiveType.Cube, new Vector3(0.065f, 0.18f, -0.02f), new Vector3(0.05f, 0.14f, 0.04f), coat, new Vector3(0f, 0f, -14f));
        // The skull's front face lies at 0.02 + 0.1 = 0.12, so eyes centred at 0.125 stand out of
        // it.
        return Finish(body, head, new Vector3(0f, 0.08f, 0.125f), 0.05f, Glow, 0.95f);
    }

    /// <summary>
    /// Needs one thing more than the other figures, a light on the head, and so returns its own
    /// figure object at the end.
    /// </summary>
    private static MonsterFigure Clown(Transform root)
    {
        var red = Lit(new Color(0.9f, 0.08f, 0.06f));
        var white = Lit(new Color(0.95f, 0.95f, 0.93f));
        var stripe = Lit(new Color(0.15f, 0.3f, 0.75f));
        Legs(root, 0.12f, 0.85f, 0.15f, stripe);
        var body = Pivot(root, ProceduralRigs.Body, new Vector3(0f, 0.85f, 0f));
        Part(body, "Torso", PrimitiveType.Cylinder, new Vector3(0f, 0.34f, 0f), new Vector3(0.42f, 0.34f, 0.32f), white);
        // Stripes round the body.
        for (var i = 0; i < 3; i++)
        {
            // The bands sit at 0.12, 0.34 and 0.56, the middle one red. They are 0.44 wide against
            // the torso's 0.42, so they show outside it.
            Part(body, "Stripe" + i, PrimitiveType.Cylinder, new Vector3(0f, 0.12f + (i * 0.22f), 0f), new Vector3(0.44f, 0.04f, 0.34f), i == 1 ? red : stripe);
        }
        Part(body, "Ruff", PrimitiveType.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.4f, 0.03f, 0.4f), red);
        var head = Pivot(body, "Head", new Vector3(0f, 0.72f, 0f));
        Part(head, "Face", PrimitiveType.Sphere, new Vector3(0f, 0.16f, 0f), new Vector3(0.28f, 0.32f, 0.28f), Lit(Pale));
        Part(head, "Nose", PrimitiveType.Sphere, new Vector3(0f, 0.15f, 0.15f), new Vector3(0.08f), red);
        Part(head, "HairL", PrimitiveType.Sphere, new Vector3(-0.15f, 0.22f, -0.02f), new Vector3(0.16f), red);
        Part(head, "HairR", PrimitiveType.Sphere, new Vector3(0.15f, 0.22f, -0.02f), new Vector3(0.16f), red);
        Part(head, "Mouth", PrimitiveType.Cube, new Vector3(0f, 0.06f, 0.13f), new Vector3(0.12f, 0.025f, 0.02f), red);
        // The arm that shows from hiding is long and thin.
        foreach (var side in Sides)
        {
            // Arm and glove share this shoulder pivot, with the glove 0.88 below it.
            var arm = Pivot(body, side.Arm, new Vector3(side.X * 0.25f, 0.6f, 0f));
            Part(arm, "Arm", PrimitiveType.Capsule, new Vector3(0f, -0.42f, 0f), new Vector3(0.07f, 0.44f, 0.07f), white);
            Part(arm, "Glove", PrimitiveType.Sphere, new Vector3(0f, -0.88f, 0f), new Vector3(0.1f), white);
        }
        var figure = Finish(body, head, new Vector3(0f, 0.2f, 0.13f), 0.05f, RedGlow, 1.85f);
        // Sits on the head pivot itself, so it moves with the head and needs no object of its own.
        var light = head.GameObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.3f, 0.25f);
        light.Intensity = 1.5f;
        light.Range = 2.5f;
        // Off from the start, so a new clown gives no light until something enables it.
        light.Enabled = false;
        // HeadLight can only be set while the object is created, so the values from Finish are
        // copied into a new figure.
        return new MonsterFigure
        {
            Body = figure.Body,
            Head = figure.Head,
            SeekEyes = figure.SeekEyes,
            FoundEyes = figure.FoundEyes,
            Height = figure.Height,
            HeadLight = light,
        };
    }

    /// <summary>
    /// Made mainly of boxes and with one slit in place of two eyes, so it uses neither Legs nor
    /// Finish and has to do their work itself.
    /// </summary>
    private static MonsterFigure Robot(Transform root)
    {
        var metal = Lit(new Color(0.45f, 0.47f, 0.5f));
        var joint = Lit(new Color(0.2f, 0.2f, 0.22f));
        foreach (var side in Sides)
        {
            var leg = Pivot(root, side.Leg, new Vector3(side.X * 0.15f, 0.8f, 0f));
            // A cube's Y scale is its full height: 0.8 centred at -0.4 runs from the hip at 0.8
            // down to the floor. Legs, which uses capsules, passes half the height instead.
            Part(leg, "Leg", PrimitiveType.Cube, new Vector3(0f, -0.4f, 0f), new Vector3(0.16f, 0.8f, 0.18f), metal);
            Part(leg, "Foot", PrimitiveType.Cube, new Vector3(0f, -0.78f, 0.05f), new Vector3(0.2f, 0.06f, 0.3f), joint);
        }
        var body = Pivot(root, ProceduralRigs.Body, new Vector3(0f, 0.8f, 0f));
        Part(body, "Torso", PrimitiveType.Cube, new Vector3(0f, 0.35f, 0f), new Vector3(0.55f, 0.7f, 0.35f), metal);
        // The torso's front lies at 0.175; the panel, 0.02 thick around 0.18, stands out to 0.19.
        Part(body, "Panel", PrimitiveType.Cube, new Vector3(0f, 0.4f, 0.18f), new Vector3(0.3f, 0.25f, 0.02f), joint);
        foreach (var side in Sides)
        {
            // Set 0.34 out, so the arm's inner side at 0.28 clears the torso's at 0.275.
            var arm = Pivot(body, side.Arm, new Vector3(side.X * 0.34f, 0.62f, 0f));
            Part(arm, "Arm", PrimitiveType.Cube, new Vector3(0f, -0.3f, 0f), new Vector3(0.12f, 0.62f, 0.12f), metal);
        }
        Part(body, "Neck", PrimitiveType.Cylinder, new Vector3(0f, 0.75f, 0f), new Vector3(0.1f, 0.05f, 0.1f), joint);
        var head = Pivot(body, "Head", new Vector3(0f, 0.8f, 0f));
        Part(head, "Box", PrimitiveType.Cube, new Vector3(0f, 0.15f, 0f), new Vector3(0.34f, 0.28f, 0.3f), metal);
        Part(head, "Antenna", PrimitiveType.Cylinder, new Vector3(0f, 0.36f, 0f), new Vector3(0.02f, 0.08f, 0.02f), joint);
        // One glowing eye slit across the face.
        var seek = Pivot(head, "SeekEyes", new Vector3(0f, 0.17f, 0.155f));
        Part(seek, "Slit", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.24f, 0.04f, 0.01f), Unlit(new Color(0.3f, 0.9f, 1f)));
        // Lies 0.001 in front of the seek slit, so the red face wins if both are on at once.
        var found = Pivot(head, "FoundEyes", new Vector3(0f, 0.17f, 0.156f));
        Part(found, "Slit", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.24f, 0.04f, 0.01f), Unlit(RedGlow));
        // Both sets start off, as Finish leaves them for the other kinds.
        seek.GameObject.SetActive(false);
        found.GameObject.SetActive(false);
        // Height is typed in, not measured, so it needs a change of its own when parts grow.
        return new MonsterFigure { Body = body, Head = head, SeekEyes = seek, FoundEyes = found, Height = 1.95f };
    }

    /// <summary>
    /// The tallest figure, with hips at 1.2. Its coat hangs from the body and not from the legs, so
    /// it does not swing with the stride.
    /// </summary>
    private static MonsterFigure Wendle(Transform root)
    {
        var coat = Lit(new Color(0.06f, 0.06f, 0.07f));
        Legs(root, 0.1f, 1.2f, 0.12f, coat);
        var body = Pivot(root, ProceduralRigs.Body, new Vector3(0f, 1.2f, 0f));
        Part(body, "Torso", PrimitiveType.Cylinder, new Vector3(0f, 0.42f, 0f), new Vector3(0.34f, 0.42f, 0.24f), coat);
        // The long coat falls almost to the floor over the legs.
        Part(body, "Coat", PrimitiveType.Cylinder, new Vector3(0f, -0.45f, 0f), new Vector3(0.42f, 0.5f, 0.3f), coat);
        Part(body, "Collar", PrimitiveType.Cube, new Vector3(0f, 0.86f, -0.02f), new Vector3(0.36f, 0.14f, 0.2f), coat);
        foreach (var side in Sides)
        {
            // Shoulder pivot at 0.8 above the hips; the hand, 0.95 lower, hangs at 1.05 above the
            // floor.
            var arm = Pivot(body, side.Arm, new Vector3(side.X * 0.21f, 0.8f, 0f));
            Part(arm, "Arm", PrimitiveType.Capsule, new Vector3(0f, -0.45f, 0f), new Vector3(0.09f, 0.46f, 0.09f), coat);
            Part(arm, "Hand", PrimitiveType.Sphere, new Vector3(0f, -0.95f, 0f), new Vector3(0.08f, 0.14f, 0.06f), Lit(Pale));
        }
        var head = Pivot(body, "Head", new Vector3(0f, 0.92f, 0f));
        Part(head, "Face", PrimitiveType.Sphere, new Vector3(0f, 0.16f, 0f), new Vector3(0.22f, 0.3f, 0.24f), Lit(Pale));
        // The hat and its wider brim are children of the head, so they tilt with it.
        Part(head, "Hat", PrimitiveType.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.24f, 0.1f, 0.24f), coat);
        Part(head, "Brim", PrimitiveType.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.01f, 0.4f), coat);
        // No eyes show until the behaviour lights them.
        return Finish(body, head, new Vector3(0f, 0.18f, 0.11f), 0.05f, new Color(0.85f, 0.9f, 1f), 2.45f);
    }

    /// <summary>
    /// The hat colour also gives the coat, darkened to 0.7 of it: blue (0.2, 0.35, 0.9) becomes
    /// (0.14, 0.245, 0.63).
    /// </summary>
    private static MonsterFigure Gnome(Transform root, Color hat, bool page)
    {
        var coat = Lit(hat * 0.7f);
        var boots = Lit(new Color(0.2f, 0.13f, 0.08f));
        // Hips at 0.18, matching the body pivot below, make the legs very short.
        Legs(root, 0.06f, 0.18f, 0.07f, boots);
        var body = Pivot(root, ProceduralRigs.Body, new Vector3(0f, 0.18f, 0f));
        Part(body, "Torso", PrimitiveType.Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(0.26f, 0.26f, 0.22f), coat);
        Part(body, "Beard", PrimitiveType.Sphere, new Vector3(0f, 0.2f, 0.08f), new Vector3(0.16f, 0.16f, 0.08f), Lit(Pale));
        foreach (var side in Sides)
        {
            var arm = Pivot(body, side.Arm, new Vector3(side.X * 0.13f, 0.16f, 0f));
            Part(arm, "Arm", PrimitiveType.Capsule, new Vector3(0f, -0.06f, 0.02f), new Vector3(0.06f, 0.07f, 0.06f), coat);
        }
        // Must come after the arm loop, since it looks up the arm made there. Find starts at the
        // body, so the leading "Body/" is cut from the rig's path. The rest has to match the arm
        // name in Sides, as the ! skips the null check.
        if (page)
        {
            // The page it carries, held in front at its right hand.
            var right = body.Find(ProceduralRigs.RightArm["Body/".Length..])!;
            // A child of the arm, so the page swings with it; the small negative X brings it in
            // toward the middle.
            Part(right, "Page", PrimitiveType.Cube, new Vector3(-0.05f, -0.1f, 0.1f), new Vector3(0.14f, 0.18f, 0.01f), Unlit(new Color(0.95f, 0.92f, 0.78f)), new Vector3(-15f, 0f, 0f));
        }
        var head = Pivot(body, "Head", new Vector3(0f, 0.24f, 0f));
        Part(head, "Face", PrimitiveType.Sphere, new Vector3(0f, 0.06f, 0f), new Vector3(0.17f), Lit(Skin));
        Part(head, "Nose", PrimitiveType.Sphere, new Vector3(0f, 0.05f, 0.1f), new Vector3(0.08f, 0.07f, 0.09f), Lit(new Color(0.9f, 0.55f, 0.45f)));
        // A tall cone hat, stepped from cylinders.
        var hatMaterial = Lit(hat);
        for (var i = 0; i < 4; i++)
        {
            // Widths shrink step by step: 0.2, 0.155, 0.11, 0.065. A fifth step would give 0.02,
            // and a seventh would turn negative.
            var r = 0.2f - (i * 0.045f);
            // Each step is 0.06 higher and 0.01 further back, so the hat leans backward.
            Part(head, "Hat" + i, PrimitiveType.Cylinder, new Vector3(0f, 0.14f + (i * 0.06f), -0.01f * i), new Vector3(r, 0.03f, r), hatMaterial);
        }
        // Continues the row where step 4 would be: 0.14 + 4 * 0.06 = 0.38 up and 0.04 back.
        Part(head, "HatTip", PrimitiveType.Sphere, new Vector3(0f, 0.38f, -0.04f), new Vector3(0.04f), hatMaterial);
        return Finish(body, head, new Vector3(0f, 0.08f, 0.075f), 0.03f, RedGlow, 0.85f);
    }

    /// <summary>
    /// One row per side, left first. X is the sign that mirrors positions and angles. Leg names
    /// belong under the root and arm names under the body, where the animator's paths expect them.
    /// </summary>
    private static readonly (string Leg, string Arm, float X)[] Sides =
    [
        (ProceduralRigs.LeftLeg, "ArmL", -1f),
        (ProceduralRigs.RightLeg, "ArmR", 1f),
    ];

    /// <summary>
    /// hip has to equal the height of the body pivot in the calling builder, or legs and torso
    /// would part or overlap.
    /// </summary>
    private static void Legs(Transform root, float apart, float hip, float thickness, Material material)
    {
        foreach (var side in Sides)
        {
            var leg = Pivot(root, side.Leg, new Vector3(side.X * apart, hip, 0f));
            // Centre and Y scale both come from half the hip height. With hip 0.85, a capsule two
            // units tall is scaled to 0.85 and centred 0.425 below the pivot, so it runs from hip
            // to floor.
            Part(leg, "Leg", PrimitiveType.Capsule, new Vector3(0f, -hip * 0.5f, 0f), new Vector3(thickness, hip * 0.5f, thickness), material);
        }
    }

    /// <summary>Two eyes of each kind on the head, both off until the monster's eye rule shows them.</summary>
    private static MonsterFigure Finish(Transform body, Transform head, Vector3 eyes, float apart, Color seekColor, float height)
    {
        var seek = Pivot(head, "SeekEyes", eyes);
        var found = Pivot(head, "FoundEyes", eyes);
        // Eye size follows the spacing but not below 0.025: the werewolf's 0.08 gives 0.036, while
        // the gnome's 0.03 would give 0.0135 and is raised to 0.025.
        var size = new Vector3(MathF.Max(0.025f, apart * 0.45f));
        // One eye at each side of the pivot, so apart is half the distance between them.
        foreach (var x in new[] { -apart, apart })
        {
            Part(seek, "Eye", PrimitiveType.Sphere, new Vector3(x, 0f, 0f), size, Unlit(seekColor));
            Part(found, "Eye", PrimitiveType.Sphere, new Vector3(x, 0f, 0f), size, Unlit(RedGlow));
        }
        // Switching off the pivot hides both eyes under it, so one call per set is enough.
        seek.GameObject.SetActive(false);
        found.GameObject.SetActive(false);
        return new MonsterFigure { Body = body, Head = head, SeekEyes = seek, FoundEyes = found, Height = height };
    }

    /// <summary>
    /// Makes an empty joint with no scale of its own, so children hung on it are not stretched.
    /// </summary>
    private static Transform Pivot(Transform parent, string name, Vector3 localPosition)
    {
        // The layer is taken from the parent, so the figure ends up on the layer its root had when
        // it was built.
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        // Parented first, so the position set next is read in the parent's space.
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>
    /// The scale sits on the part itself, and anything hung under a part would inherit it. Parts
    /// are therefore left without children; joints go on pivots.
    /// </summary>
    private static void Part(Transform parent, string name, PrimitiveType shape, Vector3 localPosition, Vector3 scale, Material material, Vector3 euler = default)
    {
        var t = Pivot(parent, name, localPosition);
        t.LocalScale = scale;
        // Left out or zero, the angles leave the new object's rotation untouched.
        if (euler != Vector3.Zero)
        {
            t.LocalEulerAngles = euler;
        }
        t.GameObject.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(shape);
        t.GameObject.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>
    /// Every call creates a new material. Builders keep the result in a local where several parts
    /// should share it.
    /// </summary>
    private static Material Lit(Color c) => new(Shader.Lit, "Figure") { Color = c };

    /// <summary>
    /// Unlit colours ignore the scene's lights, so eyes and the gnome's page stay visible in a dark
    /// room.
    /// </summary>
    private static Material Unlit(Color c) => new(Shader.Unlit, "FigureEyes") { Color = c };
}
