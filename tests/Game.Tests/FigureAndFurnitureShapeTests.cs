/*
 * Checks shapes by measuring them, with +Z as forward and +Y as up. The monster tests build a
 * figure under a root object, step the host and compare world-space boxes from Bounds or plain
 * transform positions. The bed test builds no scene: it takes the bed's parts from the house plan,
 * turns each into a box with Aabb and tests the hiding player's eye and line of sight against
 * them.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

/// <summary>Shapes that must read at a glance: the zombie hunched, the dog on four legs, a bed one can lie under.</summary>
public sealed class FigureAndFurnitureShapeTests
{
    [Fact]
    public void The_zombie_hangs_its_head_low_and_forward_of_its_hips()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Zombie");
        var figure = MonsterFigures.Build(Monster.Type.Zombie, root.Transform);
        host.Step();
        var skull = Bounds(figure.Head.Find("Skull")!);
        // The position of the left leg's transform stands for the height and depth of the hips.
        var hips = root.Transform.Find(ProceduralRigs.LeftLeg)!.Position;
        Assert.True(skull.Center.Z - hips.Z >= 0.35f, "head only " + (skull.Center.Z - hips.Z) + " m in front of the hips");
        Assert.True(skull.Center.Y - hips.Y <= 0.65f, "head " + (skull.Center.Y - hips.Y) + " m above the hips: it stands upright");
        foreach (var arm in new[] { "ArmL", "ArmR" })
        {
            Assert.True(Bounds(figure.Body.Find(arm)!).Max.Z >= 0.55f, arm + " does not reach forward");
        }
    }

    [Theory]
    [InlineData(Monster.Type.Zombie)]
    [InlineData(Monster.Type.Dog)]
    [InlineData(Monster.Type.Werewolf)]
    [InlineData(Monster.Type.Clown)]
    [InlineData(Monster.Type.Wendle)]
    [InlineData(Monster.Type.Robot1)]
    [InlineData(Monster.Type.GnomeBlue1)]
    public void Under_the_monster_animator_the_body_stays_on_its_legs(Monster.Type kind)
    {
        using var host = new HeadlessHost();
        var root = new GameObject(kind.ToString());
        var figure = MonsterFigures.Build(kind, root.Transform);
        // The head's rest position is taken before the animator exists, as the mark to compare the
        // animated pose with.
        var head = figure.Head.Position;
        root.AddComponent<Animator>().Controller = ProceduralRigs.Monster(new ProceduralRigs.MonsterOptions());
        // Thirty steps let the animator apply its pose, which may move the head by no more than 5
        // cm up or down.
        for (var i = 0; i < 30; i++)
        {
            host.Step();
        }
        Assert.InRange(figure.Head.Position.Y, head.Y - 0.05f, head.Y + 0.05f);
        // Comparing with the rest pose alone would accept a figure built too low, so the head must
        // also be above half the height: over 1 m for a figure of 2 m.
        Assert.True(figure.Head.Position.Y > figure.Height * 0.5f, "the head at " + figure.Head.Position.Y + " m of a figure " + figure.Height + " m tall");
    }

    [Fact]
    public void The_dog_stands_on_four_legs_with_the_hind_pair_set_wider()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Dog");
        var figure = MonsterFigures.Build(Monster.Type.Dog, root.Transform);
        host.Step();
        var hind = new[] { root.Transform.Find(ProceduralRigs.LeftLeg)!, root.Transform.Find(ProceduralRigs.RightLeg)! };
        // The dog's forelegs are the parts named as arms on other figures; the rig's two legs are
        // its hind pair.
        var fore = new[] { figure.Body.Find("ArmL")!, figure.Body.Find("ArmR")! };
        foreach (var leg in hind.Concat(fore))
        {
            Assert.True(Bounds(leg).Min.Y < 0.08f, leg.GameObject.Name + " does not reach the floor");
        }
        Assert.All(hind, l => Assert.True(Bounds(l).Center.Z < -0.15f, "hind leg not behind"));
        Assert.All(fore, l => Assert.True(Bounds(l).Center.Z > 0.15f, "foreleg not in front"));
        // Compares distance from the centre line, so the left hind leg must stand more than 3 cm
        // further out than the left foreleg.
        Assert.True(MathF.Abs(Bounds(hind[0]).Center.X) > MathF.Abs(Bounds(fore[0]).Center.X) + 0.03f, "from in front the hind legs hide behind the forelegs");
    }

    [Fact]
    public void Under_the_bed_the_eye_has_room_above_it_and_a_clear_view_out_along_its_facing()
    {
        var plan = HousePlanFixture.Plan();
        var node = plan.playerNodes.Find(n => n.name == "P_BedHide")!;
        var room = plan.rooms.Find(r => r.name == node.room)!;
        var build = new HouseConstruction(plan, HousePlanFixture.File, new HouseBuildOptions()).IndexPlans();
        // Single throws when the room has no bed or more than one, so the test cannot pass without
        // measuring exactly one.
        var bed = build.Scenery(room).Single(p => p.Source.EndsWith("(bed)", StringComparison.Ordinal));
        // The plan is two-dimensional: its Y is the world's Z, and the height comes from the
        // node's eye value.
        var eye = new Vector3(node.at.X, node.eye, node.at.Y);
        var yaw = node.facing * MathF.PI / 180f;
        // A facing of 0 degrees looks along +Z and 90 degrees along +X, as sin 90° = 1 and cos 90°
        // = 0.
        var look = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        foreach (var part in bed.Parts.Parts)
        {
            var (min, max) = Aabb(part.World);
            // Only parts directly above or below the eye matter here, and their underside must
            // clear it by more than 3 cm.
            if (eye.X > min.X && eye.X < max.X && eye.Z > min.Z && eye.Z < max.Z)
            {
                Assert.True(min.Y > eye.Y + 0.03f, "a part of the bed at " + min.Y + " m is in the eye at " + eye.Y + " m");
            }
            // Walks along the line of sight in 5 cm steps from 10 cm out to about 1.5 m; no
            // sampled point may lie inside a part.
            for (var d = 0.1f; d < 1.5f; d += 0.05f)
            {
                var p = eye + (look * d);
                Assert.False(p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z, "the bed blocks the view " + d + " m out");
            }
        }
    }

    /// <summary>
    /// Finds the axis-aligned box around a unit cube placed by the matrix. All eight corners are
    /// transformed, so a rotated part is enclosed too. The three low bits of i choose the signs of
    /// X, Y and Z: i = 5 gives (0.5, -0.5, 0.5).
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Aabb(Matrix4x4 world)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var c = Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), world);
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        return (min, max);
    }

    /// <summary>
    /// Joins the boxes of the renderers at and below the transform. It starts from the first one,
    /// since an empty box at the origin would stretch the result there; a transform without
    /// renderers fails at that index.
    /// </summary>
    private static Bounds Bounds(Transform t)
    {
        var renderers = t.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        var b = renderers[0].Bounds;
        foreach (var r in renderers)
        {
            b.Encapsulate(r.Bounds);
        }
        return b;
    }
}
