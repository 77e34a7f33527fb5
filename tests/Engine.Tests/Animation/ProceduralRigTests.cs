/*
 * Runs the ready-made controllers from ProceduralRigs (door, book and monster) on bare game
 * objects and checks the movement and events they produce. Child and Figure build hierarchies
 * whose part names match the ones the clips address. Tests set the rig's parameters, step a
 * HeadlessHost and read local positions and angles. Ears, placed beside the Animator, records the
 * clip events in order.
 */
using System.Numerics;

namespace Velta.Engine.Tests.Animation;

public class ProceduralRigTests
{
    /// <summary>
    /// The method names must match those in the rigs' clip events. Footstep and Attack record their
    /// own names, while PlaySound records the event's string, which is the name of the sound.
    /// </summary>
    private sealed class Ears : Behaviour
    {
        public readonly List<string> Heard = [];

        public void Footstep(AnimationEvent _) => Heard.Add("Footstep");

        public void Attack(AnimationEvent _) => Heard.Add("Attack");

        public void PlaySound(AnimationEvent e) => Heard.Add(e.StringParameter);
    }

    private static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    /// <summary>A box figure with the parts the monster rig names.</summary>
    private static (Animator Animator, Ears Ears, Transform Body, Transform LegL) Figure(ProceduralRigs.MonsterOptions? options = null)
    {
        // Head and arms hang under Body and the legs under the root, so a lunge of the body
        // carries the head and arms but leaves the legs behind. The controller is assigned last,
        // when all the parts exist.
        var root = new GameObject("Zombie");
        var body = Child(root.Transform, "Body");
        Child(body, "Head");
        Child(body, "ArmL");
        Child(body, "ArmR");
        var legL = Child(root.Transform, "LegL");
        Child(root.Transform, "LegR");
        var ears = root.AddComponent<Ears>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = ProceduralRigs.Monster(options);
        return (animator, ears, body, legL);
    }

    [Fact]
    public void A_door_swings_open_and_turns_back_from_where_it_is()
    {
        using var host = new HeadlessHost();
        var door = new GameObject("Door");
        var ears = door.AddComponent<Ears>();
        var animator = door.AddComponent<Animator>();
        animator.Controller = ProceduralRigs.Door(openSound: "fx_door_open", closeSound: "fx_door_close");
        host.Step();
        animator.SetBool("open", true);
        host.RunSeconds(0.4f);
        var halfway = door.Transform.LocalEulerAngles.Y;
        Assert.InRange(halfway, 30f, 60f);

        animator.SetBool("open", false);
        host.Step();
        // One frame after the reversal the door must still be near its old angle. Had closing
        // begun at its first key, the door would have jumped to 90°.
        Assert.InRange(door.Transform.LocalEulerAngles.Y, halfway - 5f, halfway + 1f);
        host.RunSeconds(1f);
        Assert.Equal(0f, MathX.DeltaAngle(0f, door.Transform.LocalEulerAngles.Y), 1);

        // A full swing each way sounds at its start; a reversal part-way starts mid-clip and stays quiet.
        animator.SetBool("open", true);
        host.RunSeconds(1f);
        Assert.Equal(90f, door.Transform.LocalEulerAngles.Y, 1);
        animator.SetBool("open", false);
        host.RunSeconds(1f);
        // The first opening sounds, the reversal is silent, and the second opening and the full
        // closing each sound: two open sounds, then one close sound.
        Assert.Equal(["fx_door_open", "fx_door_open", "fx_door_close"], ears.Heard);
        Assert.Equal(0, host.Log!.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_book_opens_for_a_page_raises_toward_the_view_and_resets()
    {
        using var host = new HeadlessHost();
        var book = new GameObject("Book");
        var cover = Child(book.Transform, "Cover");
        var animator = book.AddComponent<Animator>();
        animator.Controller = ProceduralRigs.Book();
        host.Step();

        animator.SetTrigger("OpenUp");
        host.RunSeconds(1f);
        Assert.Equal(200f, cover.LocalEulerAngles.Z, 1);
        // OpenUp turns the cover alone. The book itself must not have moved at all, which is why
        // this comparison is exact; it rises only with OpenForward below.
        Assert.Equal(Vector3.Zero, book.Transform.LocalPosition);

        animator.SetTrigger("OpenForward");
        host.RunSeconds(1f);
        Assert.True(book.Transform.LocalPosition.Y > 0.2f);

        animator.SetTrigger("Reset");
        host.RunSeconds(1f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, book.Transform.LocalPosition.Length(), 3);
        Assert.Equal(0f, MathX.DeltaAngle(0f, cover.LocalEulerAngles.Z), 1);
    }

    [Fact]
    public void A_walking_monster_swings_its_legs_and_steps_twice_a_cycle()
    {
        using var host = new HeadlessHost();
        var (animator, ears, _, legL) = Figure();
        host.Step();
        animator.SetBool("Walking", true);
        var min = 0f;
        var max = 0f;
        for (var i = 0; i < 180; i++)
        {
            host.Step();
            // Turns a raw angle such as 340° into -20°, so that the backward swing counts as
            // negative and min can record it.
            var x = MathX.DeltaAngle(0f, legL.LocalEulerAngles.X);
            min = Math.Min(min, x);
            max = Math.Max(max, x);
        }
        Assert.True(max > 15f && min < -15f, $"leg swing {min}..{max}");
        // With two steps per cycle, 5 to 7 footsteps mean about three walking cycles in the 180
        // frames; the margin covers a step that falls at either end.
        Assert.InRange(ears.Heard.Count(h => h == "Footstep"), 5, 7);

        animator.SetBool("Walking", false);
        host.RunSeconds(0.5f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, MathX.DeltaAngle(0f, legL.LocalEulerAngles.X), 1);
    }

    [Fact]
    public void An_attack_trigger_lunges_once_and_the_pose_freezes_at_speed_0_00001()
    {
        using var host = new HeadlessHost();
        var (animator, ears, body, _) = Figure();
        host.Step();
        animator.SetTrigger("Attack");
        var reach = 0f;
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            // Keeps the furthest forward point, because the body has returned to 0 by the end of
            // the loop.
            reach = Math.Max(reach, body.LocalPosition.Z);
        }
        Assert.True(reach > 0.5f, "reach " + reach);
        Assert.Equal(0f, body.LocalPosition.Z, 2);
        Assert.Equal(["Attack"], ears.Heard);

        animator.SetTrigger("Attack");
        // Stops inside the second lunge. The last assertion makes sure of that: a body already
        // back at rest would hold still without any freezing.
        host.RunSeconds(0.35f);
        animator.Speed = 0.00001f;
        var held = body.LocalPosition;
        host.RunSeconds(5f);
        Assert.True(Vector3.Distance(held, body.LocalPosition) < 1e-3f);
        Assert.True(held.Z > 0.3f);
    }

    [Fact]
    public void The_clown_rig_has_its_hiding_bools_and_a_bool_attack()
    {
        using var host = new HeadlessHost();
        // With AttackIsBool, "Attack" is set with SetBool instead of SetTrigger; HidingPoses adds
        // states such as HideCrouch with a bool of the same name.
        var (animator, _, body, _) = Figure(new ProceduralRigs.MonsterOptions { AttackIsBool = true, HidingPoses = true });
        host.Step();
        animator.SetBool("HideCrouch", true);
        host.RunSeconds(1f);
        Assert.Equal("HideCrouch", animator.CurrentStateName);
        Assert.True(body.LocalPosition.Y < -0.4f);
        animator.SetBool("HideCrouch", false);
        animator.SetBool("Attack", true);
        // Two seconds is longer than a triggered lunge takes to return, so still being in Attack
        // shows that the bool holds the state until it is cleared.
        host.RunSeconds(2f);
        Assert.Equal("Attack", animator.CurrentStateName);
        animator.SetBool("Attack", false);
        host.RunSeconds(0.5f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }
}
