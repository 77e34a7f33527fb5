/*
 * Looks at whole canvas frames: whether a busy canvas runs without allocating, how canvases tied
 * to a camera are placed and hit, and how an aspect fitter sizes a picture. Tests that need
 * finished layout outside a host step call CanvasUpdate.Run themselves before reading sizes. The
 * camera and fitter tests reckon with a screen of 1280 by 720, so (640, 360) is its centre.
 */
using System.Numerics;
using Velta.Engine.UI;

namespace Velta.Engine.Tests.UI;

public class UiFrameTests
{
    [Fact]
    public void Steady_canvas_frames_allocate_nothing()
    {
        using var host = new HeadlessHost(captureLog: false);
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        canvas.GameObject.AddComponent<CanvasScaler>().UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        var texts = new List<Text>();
        for (var row = 0; row < 20; row++)
        {
            var panel = UiFixture.Add<Image>("Row", canvas, 0, row * 30, 600, 30);
            // Puts a mask on rows 0, 5, 10 and 15, so clipped and unclipped rows share the canvas.
            if (row % 5 == 0)
            {
                panel.GameObject.AddComponent<RectMask2D>();
            }
            var t = UiFixture.Add<Text>("Value", panel, 10, 0, 200, 30);
            t.text = "<b>row</b> " + row;
            texts.Add(t);
            UiFixture.Button("Button", panel, 300, 0, 100, 30).GameObject.AddComponent<Outline>();
            var fill = UiFixture.Add<Image>("Fill", panel, 420, 0, 30, 30);
            fill.Type = Image.ImageType.Filled;
            fill.FillAmount = 0.6f;
        }
        var scroll = UiFixture.Add<ScrollRect>("Scroll", canvas, 700, 0, 200, 200);
        scroll.GameObject.AddComponent<Image>();
        var content = UiFixture.Rect("Content", scroll, 0, -200, 200, 600);
        scroll.Content = content;
        // Made in advance, because building strings inside the measured frames would itself
        // allocate.
        var values = new string[16];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = "value " + i;
        }

        // One frame of steady use: the pointer wanders, the mouse is held for three frames out of
        // twenty, the wheel turns every seventh frame and one text changes.
        void Frame(int i)
        {
            host.Input.MousePosition = new Vector2(310 + (i % 50), (i * 13) % 700);
            if (i % 20 == 0)
            {
                host.Input.PressMouse();
            }
            else if (i % 20 == 3)
            {
                host.Input.ReleaseMouse();
            }
            if (i % 7 == 0)
            {
                host.Input.Scroll(-1f);
            }
            // Twenty texts and sixteen values mean a text gets a different value at each visit:
            // the first receives values 0, 4, 8 and 12 before 0 comes round again. Each assignment
            // is thus a real change.
            texts[i % texts.Count].text = values[i % values.Length];
            host.Step();
            CanvasUpdate.Run();
            var list = canvas.DrawList;
            for (var k = 0; k < list.Count; k++)
            {
                // Asking each drawn item for its glyphs or mesh brings that work into the measured
                // frames too.
                _ = list[k] is Text t ? t.Layout.Glyphs.Count : list[k].GetMesh().CurrentVertCount;
            }
        }

        // Warm-up for first-use costs. It runs through the 80-frame text cycle more than three
        // times, and the measured loop carries on from 300 so the pattern has no break.
        for (var i = 0; i < 300; i++)
        {
            Frame(i);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 300; i < 900; i++)
        {
            Frame(i);
        }
        // Covers 600 frames as one sum, so even a single allocation on this thread fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_world_canvas_is_hit_through_its_camera_and_not_from_behind()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        UiFixture.Events();
        var cam = UiFixture.Camera(Vector3.Zero);
        var canvas = UiFixture.Canvas();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        canvas.RectTransform.SizeDelta = new Vector2(4, 4);
        canvas.Transform.Position = new Vector3(0, 0, 10);
        // The image and probe sit on the canvas object itself, so events are recorded under the
        // name "Canvas".
        canvas.GameObject.AddComponent<Image>();
        canvas.GameObject.AddComponent<Probe>();

        UiFixture.Click(host, new Vector2(640, 360));
        Assert.Contains("Canvas.ClickLeft", Probe.Journal);
        Probe.Journal.Clear();

        // The corner of the screen misses the 4 by 4 canvas ten units away. Only the exit from the
        // earlier hover is recorded, with no press or click.
        UiFixture.Click(host, new Vector2(20, 20));
        Assert.Equal(["Canvas.Exit"], Probe.Journal);
        Probe.Journal.Clear();

        // Turned away from the camera, the graphic no longer takes hits.
        canvas.Transform.Rotation = MathX.Euler(0, 180, 0);
        // The pointer returns to the centre, where the first click hit, so the rotation alone
        // explains the silence.
        UiFixture.Click(host, new Vector2(640, 360));
        Assert.Empty(Probe.Journal);
        Assert.False(EventSystem.Current!.IsPointerOverGameObject());
    }

    [Fact]
    public void A_camera_canvas_fills_the_camera_view_at_its_plane_distance()
    {
        using var host = new HeadlessHost();
        host.Step();
        // The camera is away from the origin, so the canvas has to follow it to fill the view.
        var cam = UiFixture.Camera(new Vector3(1, 2, 3));
        var canvas = UiFixture.Canvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 5f;
        // Ten pixels square in the top right corner, reaching exactly to 1280 by 720.
        var corner = UiFixture.Rect("Corner", canvas, 1270, 710, 10, 10);
        CanvasUpdate.Run();

        Assert.Equal(new Vector2(1280, 720), canvas.RectTransform.Size);
        Span<Vector3> c = stackalloc Vector3[4];
        corner.GetWorldCorners(c);
        // Corner 2 is the top right one. Projected back it must land on the screen's edge, and its
        // depth must equal the plane distance of 5.
        var top = cam.WorldToScreenPoint(c[2]);
        Assert.Equal(1280f, top.X, 1);
        Assert.Equal(720f, top.Y, 1);
        Assert.Equal(5f, top.Z, 2);
        Assert.True(RectTransform.RectangleContainsScreenPoint(corner, new Vector2(1275, 715), cam));
    }

    [Fact]
    public void Aspect_fitter_envelopes_its_parent()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var picture = UiFixture.Add<Image>("Picture", canvas, 0, 0, 10, 10);
        var fitter = picture.GameObject.AddComponent<AspectRatioFitter>();
        fitter.Mode = AspectRatioFitter.AspectMode.EnvelopeParent;
        fitter.AspectRatio = 1f;
        CanvasUpdate.Run();
        fitter.UpdateRect();
        // A square that covers 1280 by 720 needs the longer side, 1280; one that fits inside can
        // only have the shorter, 720.
        Assert.Equal(new Vector2(1280, 1280), picture.RectTransform.Size);

        // The new mode takes effect as it is set, so the size is read without another update.
        fitter.Mode = AspectRatioFitter.AspectMode.FitInParent;
        Assert.Equal(new Vector2(720, 720), picture.RectTransform.Size);
    }
}
