/*
 * Assembles a monster's visible figure from capsules and spheres under a given parent. Build asks
 * Look for the kind's colour and height, derives the joints and parts from that height, and has
 * Eyes make two eye groups on the head. It returns the head and both groups so the caller can wire
 * them to the monster. LevelConstruction.Child makes the empty joints and LevelConstruction.Part
 * the drawn shapes.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game;

/// <summary>The parts of a monster's figure the monster is wired to.</summary>
internal sealed record StandInFigure(Transform Head, Transform SeekEyes, Transform FoundEyes);

/// <summary>
/// A plain figure per monster kind until the kinds' own figures are built: a body and a head in the
/// hierarchy the monster animator drives ("Body", "Body/Head", "Body/ArmL", "Body/ArmR", "LegL", "LegR"),
/// coloured and sized by kind, with glowing eyes (searching and found). No colliders.
/// </summary>
internal static class MonsterStandIns
{
    /// <summary>
    /// The parent's origin is taken as the floor between the feet. Widths are written for a figure
    /// 1.8 high and multiplied by height / 1.8, so a dog of 0.95 has its legs 0.063 from the middle
    /// instead of 0.12.
    /// </summary>
    public static StandInFigure Build(Monster.Type type, Transform parent)
    {
        var (color, height) = Look(type);
        // One new material per figure, shared by its body parts: recolouring it changes the whole
        // figure but no other monster.
        var skin = new Material(Shader.Lit, "Figure " + type) { Color = color };
        var root = parent.GameObject;
        var hip = height * 0.48f;
        foreach (var (name, x) in new[] { ("LegL", -0.12f), ("LegR", 0.12f) })
        {
            // The joint sits at the hip and the capsule hangs below it, so turning the joint
            // swings the leg from its top.
            var leg = LevelConstruction.Child(root, name, new Vector3(x * height / 1.8f, hip, 0f));
            LevelConstruction.Part(leg, "Leg", PrimitiveType.Capsule, new Vector3(0f, -hip * 0.5f, 0f), new Vector3(0.14f, hip * 0.5f, 0.14f) * (height / 1.8f), skin);
        }
        // Arms and head are children of this joint and follow its motion; the legs hang from the
        // root and don't.
        var body = LevelConstruction.Child(root, ProceduralRigs.Body, new Vector3(0f, hip, 0f));
        LevelConstruction.Part(body, "Torso", PrimitiveType.Capsule, new Vector3(0f, height * 0.17f, 0f), new Vector3(0.46f, height * 0.2f, 0.3f) * (height / 1.8f), skin);
        foreach (var (name, x) in new[] { ("ArmL", -0.3f), ("ArmR", 0.3f) })
        {
            var arm = LevelConstruction.Child(body, name, new Vector3(x * height / 1.8f, height * 0.3f, 0f));
            LevelConstruction.Part(arm, "Arm", PrimitiveType.Capsule, new Vector3(0f, -height * 0.14f, 0.05f), new Vector3(0.11f, height * 0.15f, 0.11f) * (height / 1.8f), skin);
        }
        // Relative to the hip, so the joint is at 0.48 + 0.42 = 0.9 of the height: 1.62 for a
        // clown of 1.8.
        var head = LevelConstruction.Child(body, "Head", new Vector3(0f, height * 0.42f, 0f));
        LevelConstruction.Part(head, "Skull", PrimitiveType.Sphere, new Vector3(0f, height * 0.05f, 0f), new Vector3(0.28f) * (height / 1.8f), skin);
        var seek = Eyes(head, "SeekEyes", new Color(1f, 0.85f, 0.35f), height);
        var found = Eyes(head, "FoundEyes", new Color(1f, 0.1f, 0.05f), height);
        // Both groups occupy the same spot, so one has to be off; the figure starts out searching.
        found.GameObject.SetActive(false);
        return new StandInFigure(head.Transform, seek, found);
    }

    /// <summary>
    /// Places a pair of eyes on the +z side of the head. Both share one unlit material, so they
    /// keep their colour in a dark room.
    /// </summary>
    private static Transform Eyes(GameObject head, string name, Color glow, float height)
    {
        var eyes = LevelConstruction.Child(head, name, new Vector3(0f, height * 0.06f, 0.12f * height / 1.8f));
        var material = new Material(Shader.Unlit, name) { Color = glow };
        material.EnableKeyword("_EMISSION");
        foreach (var x in new[] { -0.05f, 0.05f })
        {
            LevelConstruction.Part(eyes, "Eye", PrimitiveType.Sphere, new Vector3(x * height / 1.8f, 0f, 0f), new Vector3(0.04f) * (height / 1.8f), material);
        }
        return eyes.Transform;
    }

    /// <summary>
    /// A kind without its own arm gets the last colour and height instead of an error, so a new
    /// kind shows up as a greenish figure 1.75 high.
    /// </summary>
    private static (Color Color, float Height) Look(Monster.Type type) => type switch
    {
        Monster.Type.Dog => (new Color(0.22f, 0.18f, 0.14f), 0.95f),
        Monster.Type.Clown => (new Color(0.9f, 0.9f, 0.88f), 1.8f),
        Monster.Type.Robot1 or Monster.Type.Robot2 or Monster.Type.Robot3 => (new Color(0.5f, 0.52f, 0.55f), 1.9f),
        Monster.Type.Werewolf => (new Color(0.3f, 0.24f, 0.18f), 2.15f),
        Monster.Type.Wendle => (new Color(0.12f, 0.1f, 0.12f), 2.0f),
        Monster.Type.GnomeYellow1 or Monster.Type.GnomeYellow2 => (new Color(0.95f, 0.8f, 0.15f), 0.7f),
        Monster.Type.GnomeBlue1 or Monster.Type.GnomeBlue2 or Monster.Type.GnomeBlue3 => (new Color(0.2f, 0.35f, 0.9f), 0.7f),
        Monster.Type.GnomeRed1 or Monster.Type.GnomeRed2 or Monster.Type.GnomeRed3 => (new Color(0.85f, 0.12f, 0.1f), 0.7f),
        _ => (new Color(0.45f, 0.55f, 0.42f), 1.75f),
    };
}
