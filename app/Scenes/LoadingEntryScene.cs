/*
 * Builds the first scene the program shows, which AppScenes registers and Boot loads. Build lays
 * out a screen overlay with the title, a progress bar and two captions, then creates the two
 * objects whose components carry on the boot. The colours and fonts declared here are also used by
 * the menu scene, so changing them alters both screens.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;

namespace Velta.App;

/// <summary>The boot scene: a black camera, the splash and progress overlay, the boot controller and the persistent boot object.</summary>
public static class LoadingEntryScene
{
    public static readonly Color Ink = new(0.86f, 0.80f, 0.68f, 1f);
    public static readonly Color Night = new(0.02f, 0.02f, 0.035f, 1f);

    /// <summary>Shipped faces, by the file names the canvas renderer registers them under.</summary>
    public static readonly Font TitleFace = new("DejaVuSerif-Bold");
    public static readonly Font LabelFace = new("DejaVuSerif");

    public static void Build(Scene _)
    {
        var camera = new GameObject("Camera_Loading").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.Depth = -100f;

        var canvasGo = new GameObject("Canvas_Loading");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Sizes below are in units of a 1280 by 720 layout: on a 2560 by 1440 screen they double.
        // The 0.5 weighs width and height equally when the aspect ratio differs.
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        canvasGo.AddComponent<CanvasGroup>();

        var panel = UiBuild.Stretch("Panel_Overlay", canvasGo.Transform);
        UiBuild.Image(panel, Color.White, true);
        // Comes after the panel's own white image as its child, so it is drawn over it and the
        // screen appears in the Night colour.
        var shade = UiBuild.Stretch("Shade", panel.Transform);
        UiBuild.Image(shade, Night, false);
        var title = UiBuild.Rect("Title", panel.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 90f), new Vector2(900f, 160f));
        UiBuild.Text<DistanceFieldText>(title, "VELTA", 100, Ink, TextAnchor.MiddleCenter, TitleFace);

        // The anchors span 30 to 70 percent of the width and the size adds 0, so the bar is 512
        // units wide on a 1280 layout. It covers heights 120 to 134; the captions start at 140,
        // which leaves a gap of 6.
        var bar = UiBuild.Rect("Slider_LoadingBar", canvasGo.Transform, new Vector2(0.3f, 0f), new Vector2(0.7f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(0f, 14f));
        UiBuild.Bar(bar, 0.2f, 0.85f, interactable: false);
        var label = UiBuild.Rect("Text_Loading", canvasGo.Transform, new Vector2(0.3f, 0f), new Vector2(0.7f, 0f), new Vector2(0f, 0f), new Vector2(0f, 140f), new Vector2(0f, 36f));
        UiBuild.Text<DistanceFieldText>(label, "Loading", 26, Ink, TextAnchor.MiddleLeft, LabelFace);
        // Shares the caption's strip but is pinned and aligned to its right end, so the two texts
        // grow towards each other from opposite ends of the bar.
        var percent = UiBuild.Rect("Text_Percent", canvasGo.Transform, new Vector2(0.3f, 0f), new Vector2(0.7f, 0f), new Vector2(1f, 0f), new Vector2(0f, 140f), new Vector2(0f, 36f));
        UiBuild.Text<DistanceFieldText>(percent, "0%", 26, Ink, TextAnchor.MiddleRight, LabelFace);

        new GameObject("CoreBootstrap").AddComponent<CoreBootstrap>();
        new GameObject("LoadingEntry").AddComponent<LoadingEntryController>();
    }
}
