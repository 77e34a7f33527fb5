using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Bench;

/// <summary>
/// One headless frame of a canvas of 500 elements (panels, images, texts, buttons) with one text changed
/// per frame and the pointer moving over it: the canvas pass, hit test and events, then what drawing reads
/// (every graphic's mesh and every text's layout, rebuilt where stale).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiBenchmarks
{
    private HeadlessHost? _host;
    private readonly List<Text> _texts = [];
    private string[] _values = [];
    private int _frame;

    public static int Build(List<Text> texts)
    {
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        canvasGo.AddComponent<CanvasScaler>().UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var count = 0;
        // 50 rows of: a panel holding an icon, a label, a value text, a button with its own label and a bar,
        // with every tenth row under a clipping mask: 10 elements a row.
        for (var row = 0; row < 50; row++)
        {
            var panel = Element<Image>("Row " + row, canvas, 0, row * 12, 800, 12);
            panel.Color = new Color(0.2f, 0.2f, 0.2f, 0.8f);
            if (row % 10 == 0)
            {
                panel.GameObject.AddComponent<RectMask2D>();
            }
            Element<Image>("Icon", panel, 2, 1, 10, 10);
            var label = Element<Text>("Label", panel, 20, 0, 200, 12);
            label.FontSize = 10;
            label.text = "Item <b>" + row + "</b>";
            var value = Element<Text>("Value", panel, 240, 0, 200, 12);
            value.FontSize = 10;
            value.text = "value";
            texts.Add(value);
            var button = Element<Image>("Button", panel, 460, 1, 80, 10);
            button.GameObject.AddComponent<Button>();
            var caption = Element<Text>("Caption", button, 0, 0, 80, 10);
            caption.FontSize = 8;
            caption.Alignment = TextAnchor.MiddleCenter;
            caption.text = "Use";
            var bar = Element<Image>("Bar", panel, 560, 2, 200, 8);
            bar.Type = Image.ImageType.Filled;
            bar.Method = Image.FillMethod.Horizontal;
            bar.FillAmount = row / 50f;
            Element<Image>("Frame", panel, 560, 2, 200, 8).RaycastTarget = false;
            var dial = Element<Image>("Dial", panel, 780, 1, 10, 10);
            dial.Type = Image.ImageType.Filled;
            dial.FillAmount = 0.7f;
            count += 10;
        }
        return count;
    }

    private static T Element<T>(string name, Component parent, float x, float y, float w, float h) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return go.AddComponent<T>();
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        s_current = this;
        Build(_texts);
        _values = new string[64];
        for (var i = 0; i < _values.Length; i++)
        {
            _values[i] = "value " + (i * 37);
        }
        // Warm every path: hover, press, release over the buttons.
        for (var i = 0; i < 120; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>Makes the scripted screen match a real window.</summary>
    public static void ResizeTo(int width, int height) => s_current?._host?.Input.Resize(width, height);

    private static UiBenchmarks? s_current;

    /// <summary>Off when a real renderer draws the frame (it reads meshes and layouts itself).</summary>
    public bool ReadMeshes { get; set; } = true;

    [Benchmark]
    public int Frame() => Step();

    /// <summary>One frame: move the pointer, change one text, run the frame, then read every mesh and layout as drawing does.</summary>
    public int Step()
    {
        var host = _host!;
        _frame++;
        host.Input.MousePosition = new Vector2(470 + (_frame % 60), (_frame * 7) % 600);
        if (_frame % 30 == 0)
        {
            host.Input.PressMouse();
        }
        else if (_frame % 30 == 2)
        {
            host.Input.ReleaseMouse();
        }
        _texts[_frame % _texts.Count].text = _values[_frame % _values.Length];
        host.Step();
        return ReadMeshes ? ReadForDrawing() : 0;
    }

    /// <summary>What the renderer touches before its GL calls.</summary>
    public static int ReadForDrawing()
    {
        CanvasUpdate.Run();
        var n = 0;
        var canvases = CanvasUpdate.SortedCanvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var list = canvases[c].DrawList;
            for (var i = 0; i < list.Count; i++)
            {
                var g = list[i];
                n += g is Text t ? t.Layout.Glyphs.Count : g.GetMesh().CurrentVertCount;
            }
        }
        return n;
    }
}
