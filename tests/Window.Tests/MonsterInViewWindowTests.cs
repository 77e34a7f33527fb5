/*
 * Plays chapter 2 headlessly until the summoned werewolf has opened its door and moved on, then
 * shows that it is drawn by comparing two captures of one moment. The first capture has the
 * figure's renderers on, the second has them off, and the test steps no frame between them, so the
 * difference in pixels is what those renderers add. Input size, settings store and developer mode
 * are set before the scenes boot, because the run depends on them.
 */
using Velta.App;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Game;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Window.Tests;

/// <summary>The capture of a summoned werewolf coming in, with the view turned toward it from the command line.</summary>
public class MonsterInViewWindowTests
{
    private const int W = 320;
    private const int H = 240;

    private static Color32[] Capture(CanvasRenderer canvases, string shot) => WindowFrame.Capture(canvases, W, H, shot);

    [WindowFact]
    public void The_summoned_werewolf_is_drawn_in_the_view_before_its_pounce() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        Settings.Store = new MemorySettingsStore();
        AppScenes.LoadSounds = false;
        using var canvases = new CanvasRenderer(new CanvasFonts());
        DeveloperMode.Force(true);
        try
        {
            ChapterAutoStart.Request(2, Monster.Type.Werewolf, faceSummoned: true);
            AppScenes.Boot();
            const float Step = 1f / 60f;
            Assert.True(host.RunUntil(() => Progression.instance is { night: 2 } && Progression.IsPlaying() && Monster.GetMonster(Monster.Type.Werewolf) is { GameObject.ActiveInHierarchy: true }, 3000, Step), "chapter 2 never played with its werewolf");
            var wolf = Monster.GetMonster(Monster.Type.Werewolf)!;
            // The kitchen door has opened in front of it and it comes through.
            Assert.True(host.RunUntil(() => wolf.state == Monster.State.HuntOpenDoor, 600, Step), "the werewolf never opened the kitchen door: " + wolf.state);
            Assert.True(host.RunUntil(() => wolf.state == Monster.State.GotoRoom, 600, Step), "the werewolf never came through the door: " + wolf.state);
            Assert.NotEqual(Progression.State.MONSTER_POUNCE, Progression.instance!.state);
            // Five more steps, 5/60 of a second, carry it a little further in before the picture
            // is taken.
            host.RunFrames(5, Step);

            var shot = Path.Combine(Path.GetTempPath(), "velta-monster-in-view.png");
            var withWolf = Capture(canvases, shot);
            var renderers = wolf.GameObject.GetComponentsInChildren<Renderer>();
            foreach (var r in renderers)
            {
                r.Enabled = false;
            }
            var without = Capture(canvases, Path.Combine(Path.GetTempPath(), "velta-monster-hidden.png"));
            foreach (var r in renderers)
            {
                r.Enabled = true;
            }

            // The pixels the werewolf's figure covers, in the middle third of the view.
            var changed = 0;
            for (var y = 0; y < H; y++)
            {
                for (var x = W / 3; x < 2 * W / 3; x++)
                {
                    var a = withWolf[(y * W) + x];
                    var b = without[(y * W) + x];
                    // The three channel differences are summed, so 8 + 8 + 8 = 24 does not count
                    // as a change while 9 + 8 + 8 = 25 does.
                    changed += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24 ? 1 : 0;
                }
            }
            // 320 * 240 / 200 is 384, so at least 385 of the 25680 compared pixels (107 columns by
            // 240 rows) must change.
            Assert.True(changed > W * H / 200, $"the werewolf covers {changed} pixels of the view's middle; see {shot}");
        }
        finally
        {
            // Both switches are static and outlive the host, so they are put back even when an
            // assertion throws.
            DeveloperMode.Force(false);
            AppScenes.LoadSounds = true;
        }
    });
}
