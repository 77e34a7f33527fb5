/*
 * Guards the per-frame path of the widgets against heap allocation. WidgetScene.Build lays out the
 * widgets and a tooltip overlay; the test then rests the pointer on the first button, warms up,
 * and counts the bytes its own thread allocates over 500 steps. One-time work, such as building
 * the scene or spawning the tooltip, has to be over before the count starts.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class WidgetAllocationTests
{
    [Fact]
    public void Steady_frames_with_a_hovered_button_its_tooltip_styled_toggles_and_scaled_texts_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var scene = WidgetScene.Build(buttons: 20, toggles: 10, texts: 10);
        host.Input.MousePosition = new Vector2(30, 20);
        // These frames must outlast the overlay's 0.1 delay, so that the tooltip is spawned before
        // the count; the check below confirms it.
        host.RunFrames(30);
        Assert.NotNull(scene.Overlay.Element);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The pointer wanders over the button with its tooltip shown.
        for (var i = 0; i < 500; i++)
        {
            // x runs from 30 to 49 and y from 20 to 26, inside the first button's 10 to 110 by 10
            // to 50, so the hover is not lost.
            host.Input.MousePosition = new Vector2(30 + (i % 20), 20 + (i % 7));
            host.Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.NotNull(scene.Overlay.Element);
    }
}

/// <summary>A screen of styled widgets with the pointer resting on the first button and its tooltip shown.</summary>
internal sealed class WidgetScene
{
    public required TooltipOverlay Overlay { get; init; }

    public static WidgetScene Build(int buttons, int toggles, int texts)
    {
        WidgetFixture.Events();
        var canvas = WidgetFixture.Canvas();
        var buttonStyle = DataAsset.CreateInstance<UIButtonStyle>();
        buttonStyle.transition = UIButtonStyle.UIButtonTransition.ColorTint;
        var toggleStyle = DataAsset.CreateInstance<UIToggleStyle>();
        var fontStyle = DataAsset.CreateInstance<UIFontStyle>();
        for (var i = 0; i < buttons; i++)
        {
            // Ten to a row, 110 apart, with rows 50 apart: button 13 sits at (340, 60). The set-up
            // callback runs before the button is activated.
            WidgetFixture.Button("Button " + i, canvas, 10 + (i % 10 * 110), 10 + (i / 10 * 50), setUp: b =>
            {
                b.customButtonStyle = buttonStyle;
                b.tooltipOverride = "Tip";
                b.EnableDragging = true;
            });
        }
        for (var i = 0; i < toggles; i++)
        {
            var rt = WidgetFixture.Rect("Toggle " + i, canvas, 10 + (i * 30), 300, 20, 20, active: false);
            rt.GameObject.AddComponent<UIImage>();
            rt.GameObject.AddComponent<UIToggle>().customToggleStyle = toggleStyle;
            rt.GameObject.SetActive(true);
        }
        for (var i = 0; i < texts; i++)
        {
            var rt = WidgetFixture.Rect("Text " + i, canvas, 10, 400 + (i * 20), 200, 20, active: false);
            rt.GameObject.AddComponent<UIText>().customFontStyle = fontStyle;
            rt.GameObject.AddComponent<TextScaler>();
            rt.GameObject.SetActive(true);
        }
        var overlayRect = WidgetFixture.Rect("Tooltips", canvas, 0, 0, 800, 600, active: false);
        // Rect anchors at the bottom left, so the overlay is re-anchored to the canvas centre and
        // its position zeroed; the 800 × 600 size stays.
        overlayRect.AnchorMin = overlayRect.AnchorMax = overlayRect.Pivot = new Vector2(0.5f, 0.5f);
        overlayRect.AnchoredPosition = Vector2.Zero;
        var overlay = overlayRect.GameObject.AddComponent<TooltipOverlay>();
        overlay.IsDefaultTooltipOverlay = true;
        overlay.Delay = 0.1f;
        overlay.TooltipElementTemplate = new Olvane.SharedCore.AssetManagerRef("Tooltip");
        // Comes before the activation below, so the template is in place when the overlay wakes.
        RegisterTooltipTemplate();
        overlayRect.GameObject.SetActive(true);
        return new WidgetScene { Overlay = overlay };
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
            // Keeps the tooltip's text from catching the pointer and taking the hover off the
            // button.
            text.RaycastTarget = false;
            root.AddComponent<TooltipElement>().TextWidget = text;
        });
        // This name must match the one given to TooltipElementTemplate in Build, as it ties the
        // overlay to the registered box.
        AssetManager.instance.Add(new Olvane.SharedCore.AssetManagerRef("Tooltip"), Templates.Get("UI/Templates/Tooltip"));
    }
}
