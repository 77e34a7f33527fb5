using System.Numerics;
using Velta.App;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Window.Tests;

/// <summary>The peek stick (the hide ring) in a chapter started from the menu as the program does: shown only where the player can hide.</summary>
public class PeekStickWindowTests
{
    private const int W = 320;
    private const int H = 240;

    /// <summary>Pale grey pixels, as the ring's translucent white draws them over the room, in the stick's box.</summary>
    private static int Ring(Color32[] p, Button stick)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        stick.GetComponent<RectTransform>()!.GetWorldCorners(c);
        var n = 0;
        for (var y = Math.Max(0, (int)c[0].Y); y < Math.Min(H, (int)c[2].Y); y++)
        {
            for (var x = Math.Max(0, (int)c[0].X); x < Math.Min(W, (int)c[2].X); x++)
            {
                var q = p[(y * W) + x];
                n += q.R > 60 && q.G > 60 && q.B > 60 && Math.Abs(q.R - q.B) < 40 ? 1 : 0;
            }
        }
        return n;
    }

    [WindowFact]
    public void The_hide_ring_shows_at_a_hiding_place_and_nowhere_else() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        Settings.Store = new MemorySettingsStore();
        AppScenes.LoadSounds = false;
        var canvases = new CanvasRenderer(new CanvasFonts());
        try
        {
            // As "--chapter 1" does: the chapter's menu button is pressed, then the introduction's.
            AppScenes.Boot();
            ChapterAutoStart.Request(1);
            ScreenFade.FadeIn(0f);
            Assert.True(host.RunUntil(() => Progression.instance is { night: 1 } && Progression.IsPlaying(), 600, 0.05f), "the night does not start");
            host.RunSeconds(0.5f, 0.05f);

            var rig = CameraController.instance!;
            Assert.True(rig.peekStickButton is not null, "the rig did not find the level UI's peek stick");
            var stick = rig.peekStickButton!;
            var players = PlayerNodeController.instance!;
            Assert.False(players.currentNode!.hidingPlace);
            var open = WindowFrame.Capture(canvases, W, H, "/tmp/velta-test-peek-open.png");
            Assert.False(stick.GameObject.ActiveInHierarchy, "the ring shows at " + players.currentNode.Name + ", where no one can hide");

            // Placed at a hiding place as the night's own placing does.
            var hide = Scenes.FindAll<PlayerNode>().First(n => n.hidingPlace);
            players.TeleportToNode(hide);
            host.RunFrames(3, 0.05f);
            var hidden = WindowFrame.Capture(canvases, W, H, "/tmp/velta-test-peek-hide.png");
            Assert.True(stick.GameObject.ActiveInHierarchy, "no ring at the hiding place " + hide.Name);
            Assert.True(Ring(hidden, stick) > Ring(open, stick) + 20, $"ring pixels {Ring(hidden, stick)} at {hide.Name} against {Ring(open, stick)} in the open");

            var back = Scenes.FindAll<PlayerNode>().First(n => !n.hidingPlace);
            players.TeleportToNode(back);
            host.RunFrames(3, 0.05f);
            Assert.False(stick.GameObject.ActiveInHierarchy, "the ring stays after leaving the hiding place");
        }
        finally
        {
            AppScenes.LoadSounds = true;
            canvases.Dispose();
        }
    });
}
