/*
 * Checks the math helpers, the transform hierarchy, object and component lookups, focus and pause
 * notices, and scene handling. The math tests need no host; the others open a HeadlessHost, build
 * a small tree and query it. Expected vectors follow a left-handed frame with Y up, where +Z is
 * forward and positive yaw turns toward +X. Several tests change the tree halfway, so their later
 * checks depend on the steps before them.
 */
using System.Numerics;

namespace Velta.Engine.Tests.Core;

public sealed class TransformAndSceneTests
{
    /// <summary>
    /// Compares by distance, because rotations leave rounding errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)] // yaw right turns +Z toward +X
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)] // positive pitch looks down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-30f, 0f, 0f, 0f, 0.5f, 0.8660254f)]
    public void Euler_angles_follow_the_left_handed_y_up_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        // In the last row a pitch of -30 looks up: Y is sin 30 = 0.5 and Z is cos 30 = 0.866.
        Near(new Vector3(fx, fy, fz), Vector3.Transform(MathX.Forward, MathX.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f)]
    [InlineData(0.05f, 359.9f, 0f)]
    [InlineData(80f, 270f, 45f)]
    [InlineData(0f, 0f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        // Both ends of the range are accepted, so a value rounded to exactly 360 passes.
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
        // Different angle triples can describe one rotation, so the result is turned back into a
        // quaternion and compared as a rotation.
        Assert.True(MathX.Angle(MathX.Euler(x, y, z), MathX.Euler(e)) < 0.01f);
        // Pitch alone is compared directly. The inputs keep it under 90 degrees either way, so it
        // reads back as the same angle, with -10 becoming 350.
        Assert.Equal(MathX.Wrap360(x), e.X, 2);
    }

    [Fact]
    public void Angle_reads_zero_within_float_noise_and_look_rotation_faces_its_target()
    {
        // The cosine of half this angle differs from 1 by about 4e-9, less than a float can hold
        // next to 1, so the answer must be exactly zero.
        Assert.Equal(0f, MathX.Angle(Quaternion.Identity, MathX.Euler(0f, 0.01f, 0f)));
        Assert.Equal(90f, MathX.Angle(Quaternion.Identity, MathX.Euler(0f, 90f, 0f)), 3);
        var q = MathX.LookRotation(new Vector3(1, 0, 1), MathX.Up);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(MathX.Forward, q));
        // The target direction is level, so facing it must not tilt the up axis.
        Near(MathX.Up, Vector3.Transform(MathX.Up, q));
    }

    [Fact]
    public void Child_world_pose_follows_the_parent_and_reparenting_keeps_or_resets_it()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child").Transform;
        child.Position = new Vector3(10, 0, 2);
        child.SetParent(parent);
        Near(new Vector3(10, 0, 2), child.Position);
        // The world offset (0, 0, 2) is turned back by the parent's 90-degree yaw to (-2, 0, 0),
        // then divided by its scale of 2.
        Near(new Vector3(-1, 0, 0), child.LocalPosition);

        parent.Position = new Vector3(0, 5, 0);
        // Only the parent moved, so the child keeps its offset: (0, 5, 0) + (0, 0, 2).
        Near(new Vector3(0, 5, 2), child.Position);
        Near(MathX.Forward, child.Forward); // world rotation was kept when it was parented
        parent.Rotation = MathX.Euler(0, 180, 0);
        Near(MathX.Right, child.Forward); // 180 - 90

        var other = new GameObject("Other").Transform;
        child.SetParent(other, worldPositionStays: false);
        // The local position is carried over unchanged, and Other sits at the origin unrotated and
        // unscaled, so world and local agree.
        Near(new Vector3(-1, 0, 0), child.Position);
        Assert.Equal(0, parent.ChildCount);
        Assert.Same(child, other.GetChild(0));
    }

    [Fact]
    public void Find_by_path_and_by_name_respect_activity()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        var stick = new GameObject("Peek Stick");
        stick.Transform.SetParent(canvas.Transform);
        var knob = new GameObject("Knob");
        knob.Transform.SetParent(stick.Transform);
        Assert.Same(stick, GameObject.FindByPath("Canvas/Peek Stick"));
        // This path starts below the canvas, while FindByPath starts with the root object's own
        // name.
        Assert.Same(knob.Transform, canvas.Transform.Find("Peek Stick/Knob"));
        Assert.Null(canvas.Transform.Find("Peek Stick/Nope"));
        stick.SetActive(false);
        // Knob was not switched off itself; its inactive parent is enough to hide it.
        Assert.Null(GameObject.Find("Knob"));
        Assert.Same(knob, GameObject.Find("Knob", includeInactive: true));
        Assert.Equal("Canvas/Peek Stick/Knob", knob.Transform.GetPath());
    }

    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void Component_lookups_search_children_depth_first_and_parents_upward()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.Transform.SetParent(root.Transform);
        var a1 = new GameObject("a1");
        a1.Transform.SetParent(a.Transform);
        var b = new GameObject("b");
        b.Transform.SetParent(root.Transform);
        // The tree is root with a and b, and a1 under a. This marker is deeper than the one on b
        // but in the earlier branch, so a breadth-first search would return the wrong one.
        var m1 = a1.AddComponent<Marker>();
        var m2 = b.AddComponent<Marker>();
        Assert.Same(m1, root.GetComponentInChildren<Marker>());
        Assert.Equal([m1, m2], root.GetComponentsInChildren<Marker>());
        a.SetActive(false);
        // With a inactive its whole branch is skipped, although a1 was not deactivated itself.
        Assert.Same(m2, root.GetComponentInChildren<Marker>());
        Assert.Same(m1, root.GetComponentInChildren<Marker>(includeInactive: true));
        var top = root.AddComponent<Marker>();
        // The search starts at the object itself, so a1's own marker wins over the one on root. It
        // needs includeInactive because a is off.
        Assert.Same(m1, a1.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Same(top, b.Transform.Parent!.GameObject.GetComponentInParent<Marker>());
        Assert.Same(top, Scenes.FindFirst<Marker>());
        // The markers on a1, b and root, with the one in the inactive branch counted.
        Assert.Equal(3, Scenes.FindAll<Marker>(includeInactive: true).Count);
        // A type that is not a component gives null instead of an exception.
        Assert.Null(root.AddComponent(typeof(string)));
    }

    private sealed class Focus : Behaviour
    {
        /// <summary>
        /// One list for both callbacks, so their order relative to each other can be checked.
        /// </summary>
        public readonly List<string> Seen = [];

        protected override void OnApplicationFocus(bool focused) => Seen.Add("focus " + focused);

        protected override void OnApplicationPause(bool paused) => Seen.Add("pause " + paused);
    }

    [Fact]
    public void Focus_and_pause_reach_every_awake_behaviour_at_the_next_frame_start()
    {
        using var host = new HeadlessHost();
        var f = new GameObject("f").AddComponent<Focus>();
        // Disabled to show that these notices, like messages, do not depend on Enabled.
        f.Enabled = false;
        World.NotifyFocus(false);
        World.NotifyPause(true);
        // The notices are held back until the frame starts, so nothing may arrive during the calls
        // themselves.
        Assert.Empty(f.Seen);
        host.Step();
        Assert.Equal(["focus False", "pause True"], f.Seen);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_an_unload_and_held_scenes_do_not_wake()
    {
        using var host = new HeadlessHost();
        var kept = new GameObject("Singletons");
        Scenes.KeepAcrossLoads(kept);
        var doomed = new GameObject("Doomed");
        var held = Scenes.CreateHeldScene("House_Combined");
        var inHeld = GameObject.CreateIn(held, "Node");
        var m = inHeld.AddComponent<Marker>();
        // The node was never switched off; being in a held scene is what keeps it inactive.
        Assert.False(inHeld.ActiveInHierarchy);
        // Even a search that includes inactive objects does not look into a held scene.
        Assert.Null(GameObject.Find("Node", includeInactive: true));
        Scenes.Unload(host.Scene);
        // The variable still holds a reference, so this relies on the engine's own == treating a
        // destroyed object as null; Assert.Null would not do.
        Assert.True(doomed == null);
        Assert.True(kept != null);
        Scenes.Activate(held);
        Assert.True(inHeld.ActiveInHierarchy);
        // The marker was added while the scene was held, and activating the scene is enough to
        // bring it to life.
        Assert.True(m.IsActiveAndEnabled);
        // Activating also makes the held scene the active one, and its node can now be found by
        // name.
        Assert.Same(held, Scenes.Active);
        Assert.Same(inHeld, GameObject.Find("Node"));
    }
}
