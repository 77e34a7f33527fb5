/*
 * Drives the demo room through a headless host and checks that looking at or clicking a node's
 * footprints moves the player to that node. Each test gets a settled room from Demo, turns the
 * camera with Aim or places the pointer, steps the host so the change is taken in, and then reads
 * the controller, the reticle or the pixels. The two tests that capture pixels run on the window
 * thread; the click test draws nothing and runs without it. Rig, controller and reticle are static
 * instances read only after the scene is built, so Demo has to run first.
 */
using System.Numerics;
using Velta.Desktop.Demo;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;

namespace Velta.Window.Tests;

/// <summary>The core verb in the demo room: look at footprints (or click them) and walk there.</summary>
public class LookWindowTests
{
    /// <summary>
    /// Size given to both the input and the capture, so a screen point (x, y) is pixel (y * W) + x
    /// of a frame; the centre (160, 120) is index 38,560.
    /// </summary>
    private const int W = 320;
    private const int H = 240;

    /// <summary>The demo room at the door with its look targets enabled and the footprints faded in.</summary>
    private static HeadlessHost Demo(CameraController.Mode mode, out CameraController rig, out PlayerNodeController controller)
    {
        // The host is handed to the caller, who disposes it. The mode is set after the scene is
        // built but before the first step, and the controller is read after two steps, when it
        // must already stand at P_Door.
        var host = new HeadlessHost();
        host.Input.Resize(W, H);
        DemoScene.Build();
        rig = CameraController.instance!;
        rig.mode = mode;
        host.Step();
        host.Step();
        controller = PlayerNodeController.instance!;
        Assert.Equal("P_Door", controller.currentNode!.GameObject.Name);
        host.RunSeconds(1f);
        return host;
    }

    private static PlayerNode Node(string name) => GameObject.Find(name)!.GetComponent<PlayerNode>()!;

    private static Vector3 Footprints(string node) => GameObject.Find(node + DemoLook.FootprintsSuffix)!.Transform.Position;

    /// <summary>
    /// Turns the active camera but runs no frame, so a test has to step the host before the reticle
    /// or a highlighter can answer. The target must differ from the camera's position, since a zero
    /// vector has no direction.
    /// </summary>
    private static void Aim(CameraController rig, Vector3 at) =>
        rig.activeCamera!.Rotation = MathX.LookRotation(Vector3.Normalize(at - rig.activeCamera.Position));

    /// <summary>The 3D view and the canvases drawn into the window, bottom row first.</summary>
    private static Color32[] Frame(CanvasRenderer canvases) => WindowFrame.Capture(canvases, W, H);

    /// <summary>
    /// The limit on blue keeps out white and grey, whose channels are about equal: (200, 200, 200)
    /// fails and (230, 200, 60) passes.
    /// </summary>
    private static bool Yellow(Color32 c) => c.R > 140 && c.G > 120 && c.B < 110;

    /// <summary>
    /// Red must be under half of green in whole-number division: at green 91 the limit is 45, so
    /// red 44 passes and 45 does not.
    /// </summary>
    private static bool Cyan(Color32 c) => c.G > 90 && c.B > 90 && c.R < c.G / 2;

    [WindowFact]
    public void Resting_the_view_on_footprints_fills_the_reticle_ring_and_after_the_dwell_walks_there() => WindowThread.Run(() =>
    {
        using var host = Demo(CameraController.Mode.GyroFullScreen, out var rig, out var controller);
        using var canvases = new CanvasRenderer();
        // The window is small: the ring is drawn four times its size so its arc spans whole pixels.
        ReticleFiller.instance!.GetComponentInChildren<Canvas>()!.Transform.LocalScale *= 4f;
        var window = Node("P_Window");
        // Checks the precondition: the window's look target is already on offer from the door,
        // before the view is turned to it.
        Assert.Contains(window.loo!, rig.player!.lookyLooTracker!.GetActiveNodes());

        Aim(rig, Footprints("P_Window"));
        host.Step();
        Assert.Equal(0f, ReticleFiller.Fill);
        // Taken at zero fill, so yellow already in the room can be left out of the count in the
        // later frame.
        var before = Frame(canvases);

        // After 0.3 s the ring is part full and the player still stands; 0.4 s more makes 0.7 s,
        // by which the walk must have begun. A changed dwell time means revising both waits and
        // the range together.
        host.RunSeconds(0.3f);
        Assert.InRange(ReticleFiller.Fill, 0.35f, 0.6f);
        Assert.False(controller.isMoving);
        var mid = Frame(canvases);

        // The fill runs clockwise from the top: about half way, the new yellow lies on the right of the centre.
        int right = 0, left = 0;
        // Scans the 60 by 60 pixels round the centre, x 130 to 189 and y 90 to 149; column 160
        // counts as right.
        for (var y = (H / 2) - 30; y < (H / 2) + 30; y++)
        {
            for (var x = (W / 2) - 30; x < (W / 2) + 30; x++)
            {
                var i = (y * W) + x;
                if (Yellow(mid[i]) && !Yellow(before[i]))
                {
                    if (x >= W / 2)
                    {
                        right++;
                    }
                    else
                    {
                        left++;
                    }
                }
            }
        }
        Assert.True(right > 25, $"the filled arc should show on the right; {right} new yellow pixels right, {left} left");
        Assert.True(right > 3 * left, $"the arc should fill clockwise from the top; {right} right, {left} left");

        host.RunSeconds(0.4f);
        Assert.True(controller.isMoving);
        // The current node is already the target while the player is still moving, so arrival is
        // proved by the end of the movement and the distance check instead.
        Assert.Same(window, controller.currentNode);
        Assert.True(host.RunUntil(() => !controller.isMoving && !rig.blinkController!.blinking, 600));
        Assert.True(Vector3.Distance(window.GetBaseViewPos(), rig.Transform.Position) < 0.1f);
        // At the window the way back and the table are offered, and the book on the bed.
        Assert.Equal(["P_Door", "P_Table", DemoLook.BookName], rig.player.lookyLooTracker.GetActiveNodes().Select(l => l.GameObject.Name));
    });

    [WindowFact]
    public void The_books_outline_pulses_between_clear_and_cyan_while_it_is_not_looked_at() => WindowThread.Run(() =>
    {
        using var host = Demo(CameraController.Mode.GyroFullScreen, out var rig, out _);
        using var canvases = new CanvasRenderer();
        var book = GameObject.Find(DemoLook.BookName)!;
        var highlighter = book.GetComponent<OutlineHighlighter>()!;
        // Within the glow cone but outside the dwell cone: the passive look.
        Aim(rig, book.Transform.Position + new Vector3(1.2f, 0.3f, 0f));
        host.Step();
        Assert.Equal(HighlightMode.Flashing, highlighter.Mode);

        // Counts cyan pixels in a box of up to 40 by 30 round the book's screen position, cut off
        // at the window's edges so the index stays in range. It draws a new frame without stepping
        // the host, so the count belongs to the alpha at which the wait before it stopped.
        int CyanNearBook()
        {
            var s = Camera.Main!.WorldToScreenPoint(book.Transform.Position);
            var pixels = Frame(canvases);
            var n = 0;
            for (var y = Math.Max(0, (int)s.Y - 15); y < Math.Min(H, (int)s.Y + 15); y++)
            {
                for (var x = Math.Max(0, (int)s.X - 20); x < Math.Min(W, (int)s.X + 20); x++)
                {
                    n += Cyan(pixels[(y * W) + x]) ? 1 : 0;
                }
            }
            return n;
        }

        Assert.True(host.RunUntil(() => highlighter.ColorAt(Time.UnscaledTime).A < 0.05f, 200));
        var dark = CyanNearBook();
        Assert.True(host.RunUntil(() => highlighter.ColorAt(Time.UnscaledTime).A > 0.95f, 200));
        var bright = CyanNearBook();
        Assert.True(bright > dark + 15, $"the outline should come and go; {dark} cyan pixels at the trough, {bright} at the crest");
    });

    [Fact]
    public void A_click_on_footprints_walks_there_and_a_long_press_does_not()
    {
        using var host = Demo(CameraController.Mode.TouchOnly, out _, out var controller);
        var s = Camera.Main!.WorldToScreenPoint(Footprints("P_Table"));
        host.Input.MousePosition = new Vector2(s.X, s.Y);

        // The long press comes first because it must leave the player at the door; a click would
        // already have started the walk. A hold of 0.3 s is too long for a click and three frames
        // are short enough.
        host.Input.PressMouse();
        host.RunSeconds(0.3f);
        host.Input.ReleaseMouse();
        host.Step();
        Assert.False(controller.isMoving);

        host.Input.PressMouse();
        host.RunFrames(3);
        host.Input.ReleaseMouse();
        host.Step();
        Assert.True(controller.isMoving);
        Assert.Same(Node("P_Table"), controller.currentNode);
        Assert.True(host.RunUntil(() => !controller.isMoving, 600));
        Assert.True(Vector3.Distance(Node("P_Table").GetBaseViewPos(), CameraController.instance!.Transform.Position) < 0.1f);
    }
}
