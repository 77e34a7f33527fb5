/*
 * Builds one canvas of buttons, toggles, texts and a tooltip overlay on a headless host, then
 * times a whole frame with the pointer moving inside the first button and, separately, a markup
 * parse on the last text created. Setup has to run first, because both benchmarks use the fields
 * it fills, and it refuses to finish unless the tooltip is showing. Place hands out inactive
 * objects so that styles are assigned before activation, and RegisterTooltipTemplate supplies the
 * object behind the overlay's template reference.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Bench;

/// <summary>
/// Headless frames of a widget screen: 100 styled buttons, 50 styled toggles and 50 scaled texts, the pointer
/// wandering over one button with its tooltip shown. Also the markup expansion of one text.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WidgetBenchmarks
{
    private HeadlessHost? _host;
    private UIText? _text;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var buttonStyle = DataAsset.CreateInstance<UIButtonStyle>();
        buttonStyle.transition = UIButtonStyle.UIButtonTransition.ColorTint;
        var toggleStyle = DataAsset.CreateInstance<UIToggleStyle>();
        var fontStyle = DataAsset.CreateInstance<UIFontStyle>();
        fontStyle.size = 20;
        for (var i = 0; i < 100; i++)
        {
            // Ten buttons to a row with gaps of 10 both ways: i = 37 is column 7, row 3, so x =
            // 780 and y = 160.
            var b = Place("Button", canvas, 10 + (i % 10 * 110), 10 + (i / 10 * 50), 100, 40).AddComponent<UIImage>().GameObject;
            var button = b.AddComponent<UIButton>();
            button.customButtonStyle = buttonStyle;
            button.tooltipOverride = "Open the door";
            // Activation waits until style and tooltip are set, so whatever the components do on
            // becoming active sees the finished configuration.
            b.SetActive(true);
        }
        for (var i = 0; i < 50; i++)
        {
            var t = Place("Toggle", canvas, 10 + (i * 22), 520, 20, 20);
            t.AddComponent<UIImage>();
            t.AddComponent<UIToggle>().customToggleStyle = toggleStyle;
            t.SetActive(true);
        }
        for (var i = 0; i < 50; i++)
        {
            // Steps of 2 for texts 20 high make neighbours overlap on purpose of space: the last
            // one starts at y = 658.
            var t = Place("Text", canvas, 10, 560 + (i * 2), 200, 20);
            _text = t.AddComponent<UIText>();
            _text.customFontStyle = fontStyle;
            t.AddComponent<TextScaler>();
            t.SetActive(true);
        }
        var overlayGo = Place("Tooltips", canvas, 0, 0, 800, 600);
        var overlayRect = overlayGo.GetComponent<RectTransform>()!;
        // Replaces the corner anchors from Place, so the zero position below centres the overlay
        // on the canvas.
        overlayRect.AnchorMin = overlayRect.AnchorMax = overlayRect.Pivot = new Vector2(0.5f, 0.5f);
        overlayRect.AnchoredPosition = Vector2.Zero;
        var overlay = overlayGo.AddComponent<TooltipOverlay>();
        overlay.IsDefaultTooltipOverlay = true;
        overlay.Delay = 0.1f;
        overlay.TooltipElementTemplate = new AssetManagerRef("Tooltip");
        // Has to come before the frames below, so that the overlay's reference already resolves
        // when the tooltip is spawned.
        RegisterTooltipTemplate();
        overlayGo.SetActive(true);
        // Inside the first button, which covers x 10 to 110 and y 10 to 50.
        _host.Input.MousePosition = new Vector2(30, 20);
        _host.RunFrames(30);
        if (overlay.Element is null)
        {
            throw new InvalidOperationException("The tooltip did not show; the benchmark would measure the wrong frame.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void FrameWithHoveredTooltip()
    {
        _frame++;
        // x stays in 30 to 49 and y in 20 to 26, so the pointer moves every frame without leaving
        // the first button. The pattern repeats after 140 frames.
        _host!.Input.MousePosition = new Vector2(30 + (_frame % 20), 20 + (_frame % 7));
        _host.Step();
    }

    /// <summary>
    /// Setup registers no style under either name, so this measures tags whose lookup finds
    /// nothing. Returning the string lets BenchmarkDotNet consume it, which keeps the call from
    /// being optimised away.
    /// </summary>
    [Benchmark]
    public string ParseStyleWithoutStyles() => _text!.ParseStyle("a <style=Missing>b</style> c <style=Other>d</style>");

    /// <summary>
    /// Returns the object still inactive; the caller must activate it once its components are
    /// configured. Anchors and pivot at zero make x and y the offset between the parent's corner
    /// and the element's own.
    /// </summary>
    private static GameObject Place(string name, Component parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>The tooltip box as authored: spawned and reused through the object pool.</summary>
    private static void RegisterTooltipTemplate()
    {
        Templates.Register("UI/Templates/Tooltip", root =>
        {
            var rt = root.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(200, 30);
            var text = Templates.CreateChild(root, "Text").AddComponent<Text>();
            // Keeps the text from becoming a pointer target, which could take the hover away from
            // the button beneath it.
            text.RaycastTarget = false;
            root.AddComponent<TooltipElement>().TextWidget = text;
        });
        AssetManager.instance.Add(new AssetManagerRef("Tooltip"), Templates.Get("UI/Templates/Tooltip"));
    }
}
