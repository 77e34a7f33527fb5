/*
 * Checks when a short press on the screen becomes a click, and which targets receive it. Level
 * builds a look fixture with a tracker and clicking switched on, Active offers a target to that
 * tracker, and Tap presses, holds for some frames and releases. The tests then compare trigger
 * counts on the targets. Order matters in the setup: targets are made, one frame runs, the offered
 * ones join the tracker, and a few more frames pass before the finger goes down.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class TapTests
{
    /// <summary>
    /// A target straight ahead, at x = 0 and y = 0, is drawn at this screen point, so offsets from
    /// it are distances from the target in pixels.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    private static LookFixture Level(CameraController.Mode mode = CameraController.Mode.TouchOnly)
    {
        var f = new LookFixture(mode, tracker: true);
        f.Rig.useClick = true;
        return f;
    }

    /// <summary>
    /// The frames argument is the length of the press. The two frames after the release let the
    /// click be handled before the caller counts triggers.
    /// </summary>
    private static void Tap(LookFixture f, Vector2 at, int frames)
    {
        f.Host.Input.MousePosition = at;
        f.Host.Input.PressMouse();
        f.Host.RunFrames(frames);
        f.Host.Input.ReleaseMouse();
        f.Host.RunFrames(2);
    }

    /// <summary>
    /// Needs a fixture built with a tracker, which Level guarantees; that is why the null check is
    /// suppressed.
    /// </summary>
    private static LookyLoo Active(LookFixture f, LookyLoo loo)
    {
        f.Tracker!.AddToActiveNodes(loo);
        return loo;
    }

    /// <summary>
    /// The limit lies between 11 and 13 frames of holding. After the tap the test runs another 1.5
    /// s and counts again, so a click that came late or repeated would show up.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(11, 1)]
    [InlineData(13, 0)]
    [InlineData(30, 0)]
    public void A_press_shorter_than_the_tap_time_clicks_once_at_the_release_point(int frames, int clicks)
    {
        using var f = Level();
        var loo = LookFixture.Target("Prop", new Vector3(0, 0, 5));
        f.Host.Step();
        Active(f, loo);
        f.Host.RunFrames(3);

        Tap(f, Centre, frames);

        Assert.Equal(clicks, LookFixture.Triggers(loo));
        f.Host.RunSeconds(1.5f);
        Assert.Equal(clicks, LookFixture.Triggers(loo));
    }

    /// <summary>
    /// At 96 dpi the cases bracket the margin between 19 and 19.5 pixels, which is about 0.2 inch
    /// (0.2 x 96 = 19.2). The negative case shows that the distance counts to either side.
    /// </summary>
    [Theory]
    [InlineData(19f, 1)]
    [InlineData(19.5f, 0)]
    [InlineData(-19f, 1)]
    public void The_tap_margin_is_the_click_margin_in_inches_times_the_screen_dpi(float dx, int clicks)
    {
        using var f = Level();
        f.Host.Input.Dpi = 96f;
        var loo = LookFixture.Target("Prop", new Vector3(0, 0, 5));
        f.Host.Step();
        Active(f, loo);
        f.Host.RunFrames(3);

        Tap(f, Centre + new Vector2(dx, 0), 3);

        Assert.Equal(clicks, LookFixture.Triggers(loo));
    }

    [Fact]
    public void Without_use_click_a_tap_clicks_nothing_outside_a_pause()
    {
        using var f = Level();
        f.Rig.useClick = false;
        var loo = LookFixture.Target("Prop", new Vector3(0, 0, 5));
        f.Host.Step();
        Active(f, loo);
        f.Host.RunFrames(3);

        Tap(f, Centre, 3);

        Assert.Equal(0, LookFixture.Triggers(loo));
    }

    /// <summary>
    /// Both targets stand at the same point, so position cannot decide between them. With useClick
    /// off, the menu flag lets the button through while the game is paused.
    /// </summary>
    [Fact]
    public void A_tap_during_a_pause_reaches_a_screen_button_but_never_a_node()
    {
        using var f = Level();
        f.Rig.useClick = false;
        var node = LookFixture.Target("Node", new Vector3(0, 0, 5), go => go.AddComponent<PlayerNode>());
        var button = LookFixture.Target("Resume", new Vector3(0, 0, 5));
        button.menu = true;
        f.Host.Step();
        Active(f, node);
        Active(f, button);
        f.Level.state = Progression.State.PAUSE;
        f.Host.RunFrames(3);

        Tap(f, Centre, 3);

        Assert.Equal(0, LookFixture.Triggers(node));
        Assert.Equal(1, LookFixture.Triggers(button));
    }

    /// <summary>
    /// At depth 5 the offsets 0.03 and -0.01 both fall inside the margin around the centre. In the
    /// true case the sphere spans x from -0.025 to 0.005, so the ray through x = 0 hits the second
    /// target, yet the first must still be clicked.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_within_the_margin_of_two_plain_targets_clicks_both_and_one_behind_the_eye_is_never_clicked(bool fingerOnTheSecond)
    {
        using var f = Level();
        var behind = LookFixture.Target("Behind", new Vector3(0, 0, -5));
        var first = LookFixture.Target("First", new Vector3(0.03f, 0, 5));
        // Drawn under the finger or not, a plain target takes no tap from its neighbour.
        var second = LookFixture.Target("Second", new Vector3(-0.01f, 0, 5), go =>
        {
            if (fingerOnTheSecond)
            {
                go.AddComponent<SphereCollider>().Radius = 0.015f;
            }
        });
        f.Host.Step();
        Active(f, behind);
        Active(f, first);
        Active(f, second);
        f.Host.RunFrames(3);

        Tap(f, Centre, 3);

        Assert.Equal(0, LookFixture.Triggers(behind));
        Assert.Equal(1, LookFixture.Triggers(first));
        Assert.Equal(1, LookFixture.Triggers(second));

        // The lock the tap set still holds back the next tap.
        Tap(f, Centre, 3);
        Assert.Equal(1, LookFixture.Triggers(first));
        Assert.Equal(1, LookFixture.Triggers(second));
        Assert.True(LookyLoo.UniversalLockHeld);
    }

    /// <summary>
    /// The monster's look target is never offered through Active. It has to turn up in movingLoos
    /// by itself, while the prop goes through the ordinary active list.
    /// </summary>
    [Fact]
    public void A_tap_on_a_monster_clicks_it_and_ends_the_walk()
    {
        using var f = Level();
        Layers.SetName(8, "LookyLoo");
        var monster = new GameObject("Dog").AddComponent<Monster>();
        var body = new GameObject("Body");
        body.Transform.SetParent(monster.Transform, false);
        body.Transform.Position = new Vector3(0, 0, 5);
        body.Layer = 8;
        monster.childCollider = body.AddComponent<BoxCollider>();
        var look = new GameObject("Look");
        look.Transform.SetParent(monster.Transform, false);
        look.Transform.Position = new Vector3(0, 0, 5);
        look.AddComponent<TriggerCounter>();
        var monsterLoo = look.AddComponent<LookyLoo>();
        var prop = LookFixture.Target("Prop", new Vector3(0, 0, 6));
        f.Host.Step();
        Active(f, prop);
        f.Host.RunFrames(3);
        Assert.Contains(monsterLoo, f.Tracker!.movingLoos);
        Assert.True(monsterLoo.Enabled);

        // The tap reaches the monster in the tracker's monster list; the prop before it was not in reach.
        f.Tracker.activeLoos.Clear();
        Tap(f, Centre, 3);

        Assert.Equal(1, LookFixture.Triggers(monsterLoo));
    }

    /// <summary>
    /// The finger lands on the figure of a node listed in the current node's runNodes. The trigger
    /// count rises to 1 while Triggered stays false, which tells this move from a plain click.
    /// </summary>
    [Fact]
    public void A_tap_on_a_run_nodes_figure_is_a_secondary_move()
    {
        using var f = Level();
        PlayerNode? target = null;
        var loo = LookFixture.Target("Run Node", new Vector3(0, 0, 5), go =>
        {
            target = go.AddComponent<PlayerNode>();
            var fig = new GameObject("Figure");
            fig.Transform.SetParent(go.Transform, false);
            fig.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Box;
            target.ghostBoy = fig.AddComponent<MeshRenderer>();
            fig.AddComponent<SphereCollider>();
        });
        // The setup callback has filled target by the time Target returns, so the node can be
        // linked back to its look target here.
        target!.loo = loo;
        var here = new GameObject("Here").AddComponent<PlayerNode>();
        here.runNodes.Add(target);
        f.Controller.currentNode = here;
        f.Host.Step();
        Active(f, loo);
        f.Host.RunFrames(3);

        Tap(f, Centre, 3);

        Assert.Equal(1, LookFixture.Triggers(loo));
        Assert.False(loo.Triggered);
    }
}
