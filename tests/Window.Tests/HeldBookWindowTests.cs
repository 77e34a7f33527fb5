using System.Numerics;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Window.Tests;

/// <summary>The held book in the gameplay scene as the game builds it, drawn through the program's own frame (post pass on).</summary>
public class HeldBookWindowTests
{
    private const int W = 320;
    private const int H = 240;

    private sealed class Night : IDisposable
    {
        public Night()
        {
            Host = new HeadlessHost();
            Host.Input.Resize(W, H);
            Settings.Store = new MemorySettingsStore();
            Scene = LevelSceneFactory.Build(Host.Scene);
            Scene.Level.night = 1;
            ScreenFade.FadeIn(0f);
            Host.RunSeconds(1f);
            // The introduction's button, clicked where the HUD's camera shows it.
            var begin = Scene.Hud.dialog1b!.buttons[0];
            Tap(ScreenCentre(begin.GetComponent<RectTransform>()!, Hud));
            Assert.True(Host.RunUntil(() => Progression.IsPlaying(), 200, 0.05f), "the night does not start");
            Host.RunSeconds(1f);
        }

        public HeadlessHost Host { get; }

        public LevelScene Scene { get; }

        public Camera Hud => Scene.House.RigRoot!.GetComponentsInChildren<Camera>(true).First(c => c.Overlay);

        public void Tap(Vector2 at)
        {
            Host.Input.MousePosition = at;
            Host.Input.PressMouse();
            Host.RunFrames(2, 0.05f);
            Host.Input.ReleaseMouse();
            Host.RunFrames(2, 0.05f);
        }

        /// <summary>A drag of the view by <paramref name="pixels"/>, long enough not to be a tap.</summary>
        public void Drag(Vector2 pixels)
        {
            Host.Input.MousePosition = new Vector2(W * 0.5f, H * 0.5f);
            Host.Input.PressMouse();
            Host.Step(0.05f);
            for (var i = 0; i < 10; i++)
            {
                Host.Input.MousePosition += pixels / 10f;
                Host.Step(0.05f);
            }
            Host.Input.ReleaseMouse();
            Host.Step(0.05f);
        }

        public void Dispose()
        {
            Monster.DestroyList();
            Host.Dispose();
        }
    }

    private static Vector2 ScreenCentre(RectTransform rt, Camera cam)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var s = cam.WorldToScreenPoint((corners[0] + corners[2]) * 0.5f);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen box (bottom-left origin) of the book's cover as the held view's camera sees it.</summary>
    private static (int X0, int Y0, int X1, int Y1) CoverBox(LevelScene scene, Camera cam)
    {
        var board = scene.Book.Transform.Find("Hold/Model/Cover/Board")!;
        float x0 = W, y0 = H, x1 = 0, y1 = 0;
        foreach (var c in new[] { new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f), new Vector3(-0.5f, 0.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f) })
        {
            var s = cam.WorldToScreenPoint(board.TransformPoint(c));
            (x0, y0, x1, y1) = (MathF.Min(x0, s.X), MathF.Min(y0, s.Y), MathF.Max(x1, s.X), MathF.Max(y1, s.Y));
        }
        return ((int)MathF.Ceiling(x0), (int)MathF.Ceiling(y0), (int)x1, (int)y1);
    }

    /// <summary>The program's frame: every camera, the post pass, the overlay layer, then the canvases.</summary>
    private static Color32[] Frame(CanvasRenderer canvases, string? shot = null)
    {
        var renderer = WindowThread.Renderer;
        renderer.Post.Enabled = true;
        try
        {
            renderer.Draw();
            canvases.DrawAll();
            var pixels = new Color32[W * H * 4];
            CanvasRenderer.ReadFramebuffer(pixels, out _, out _);
            if (shot is not null)
            {
                Velta.Desktop.Rendering.DesktopRenderer.CaptureScreen(shot);
            }
            renderer.Present();
            return pixels;
        }
        finally
        {
            renderer.Post.Enabled = false;
        }
    }

    private static int Count(Color32[] p, (int X0, int Y0, int X1, int Y1) box, Func<Color32, bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, box.Y0); y < Math.Min(H, box.Y1); y++)
        {
            for (var x = Math.Max(0, box.X0); x < Math.Min(W, box.X1); x++)
            {
                n += test(p[(y * W) + x]) ? 1 : 0;
            }
        }
        return n;
    }

    private static bool Leather(Color32 c) => c.G > c.R + 8 && c.G >= c.B && c.G < 150;

    private static bool Ink(Color32 c) => c.R > 170 && c.G > 130 && c.B < 150;

    private static bool Red(Color32 c) => c.R > 150 && c.G < 60;

    [WindowFact]
    public void The_book_hangs_at_the_bottom_of_the_view_over_anything_nearer_with_its_counter_on_the_cover() => WindowThread.Run(() =>
    {
        using var night = new Night();
        using var canvases = new CanvasRenderer();
        var scene = night.Scene;
        var eye = scene.House.MainCamera!;

        // A red slab nearer than the book, right across it: the book is still drawn whole over it.
        var slab = Primitives.Create(PrimitiveType.Cube, "Slab");
        slab.GetComponent<MeshRenderer>()!.SharedMaterial = new Velta.Engine.Material(Velta.Engine.Shader.Unlit, "Slab") { Color = new Velta.Engine.Color(0.9f, 0.05f, 0.05f) };
        slab.Transform.Position = eye.Transform.Position + (eye.Transform.Forward * 0.3f) + new Vector3(0f, -0.12f, 0f);
        slab.Transform.Rotation = eye.Transform.Rotation;
        slab.Transform.LocalScale = new Vector3(0.6f, 0.2f, 0.02f);
        night.Host.Step(0.05f);
        var box = CoverBox(scene, night.Hud);
        var area = (box.X1 - box.X0) * (box.Y1 - box.Y0);
        var level = Frame(canvases, "/tmp/velta-test-held-book.png");
        Assert.True(box.Y1 < H * 0.35f, $"the book's cover reaches {box.Y1} of {H} px up the view: it hangs at the bottom");
        Assert.True(Count(level, box, Leather) > area / 3, "the cover is drawn over the nearer slab");
        Assert.True(Count(level, box, Red) < area / 20, "the nearer slab shows through the book");
        Assert.Matches(@"^\d+/ 3$", scene.Book.text!.text);
        Assert.True(Count(level, box, Ink) > 15, "the counter's glyphs lie on the cover");
        // Not apart at the screen's bottom: the counter's canvas lies in the cover and opens with it.
        var counterCanvas = scene.Book.text.GetComponentInParent<Canvas>()!;
        Assert.False(counterCanvas.IsOverlay);
        Assert.True(counterCanvas.Transform.IsChildOf(scene.Book.Transform.Find("Hold/Model/Cover")!));
        EngineObject.Destroy(slab);

        // Looking down at the floor, the book keeps to the bottom of the view instead of rising into it.
        night.Drag(new Vector2(0f, -40f));
        night.Host.RunSeconds(2f, 0.05f);
        var pitch = MathX.DeltaAngle(0f, eye.Transform.EulerAngles.X);
        Assert.True(pitch > 20f, $"the drag looked down by {pitch} degrees only");
        var down = CoverBox(scene, night.Hud);
        Assert.True(down.Y1 < H * 0.35f, $"looking down {pitch:0} degrees the cover reaches {down.Y1} of {H} px up the view");
        var floor = Frame(canvases, "/tmp/velta-test-held-book-down.png");
        Assert.True(Count(floor, down, Leather) > (down.X1 - down.X0) * (down.Y1 - down.Y0) / 3);

        // A jump scare's view owns the screen: neither the book nor its counter is drawn over it.
        var scare = GameObject.Find("ScareCam_Zombie", includeInactive: true)!;
        scare.SetActive(true);
        scare.GetComponent<JumpScareCam>()!.SetCamerasByMode();
        night.Host.Step(0.05f);
        var scared = Frame(canvases, "/tmp/velta-test-held-book-scare.png");
        Assert.True(Count(scared, down, Leather) < (down.X1 - down.X0) * (down.Y1 - down.Y0) / 20, "the book shows over the scare");
        Assert.Equal(0, Count(scared, down, Ink));
    });
}
