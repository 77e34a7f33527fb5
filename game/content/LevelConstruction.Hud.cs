using System.Numerics;
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;
using Velta.Game.Houses;
using Velta.Game.Hud;

namespace Velta.Game.Content;

/// <summary>
/// The HUD: a world-space canvas that travels with the eye (drawn by the HUD camera), with the subtitle
/// panel, the introduction dialog, the pause menu, the win screen, two empty dialogs no code opens, the
/// hint line and the table of what each voice line says.
/// </summary>
internal sealed partial class LevelConstruction
{
    internal static readonly Font HudFont = new("DejaVuSerif");

    private static readonly Color Ink = new(0.93f, 0.88f, 0.78f);
    private static readonly Color PanelColor = new(0.04f, 0.035f, 0.05f, 0.86f);
    private static readonly Color ButtonColor = new(0.2f, 0.16f, 0.13f, 0.95f);

    /// <summary>Canvas units: 1600 × 900 spread over 1.44 m at 1.2 m before the eye.</summary>
    private const float CanvasDistance = 1.2f;
    private const float CanvasScale = 0.0016f;

    /// <summary>Top of the hint line and of the subtitle band, down from the canvas's top edge: both clear of the footprints below, the hide ring and the options button.</summary>
    private const float HintTop = 34f;
    private const float SubtitleTop = 92f;

    /// <summary>Widest a subtitle line runs before it wraps (canvas units); the band fits the text inside it.</summary>
    private const float SubtitleWidth = 1040f;

    private static readonly Vector2 DialogSize = new(1100f, 800f);

    /// <summary>The page map's area in a dialog: below the body, above the buttons.</summary>
    internal const string MapAreaName = "MapArea";
    private const float MapAreaTop = 240f;
    private const float MapAreaBottom = 150f;

    internal sealed record HudParts(UIChair Chair, ChairDialog Intro, ChairDialog Pause, UIText HintLine);

    private HudParts BuildHud(GameObject rigRoot, Camera hudCamera)
    {
        CurrentObject = "HUD";
        var layer = HouseLayers.Of(HouseLayers.Hud);
        // Beside the single camera under the rig, so the active camera's local pose is the chair's frame.
        var root = Child(rigRoot, "HUD", Vector3.Zero, layer);
        root.SetActive(false);
        var chair = root.AddComponent<UIChair>();
        var canvasGo = Child(root, "Canvas", new Vector3(0f, 0f, CanvasDistance), layer);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = hudCamera;
        var rect = canvasGo.GetOrAddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(1600f, 900f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        canvasGo.Transform.LocalScale = new Vector3(CanvasScale);
        canvasGo.AddComponent<GraphicRaycaster>();

        var subtitle = Subtitle(canvasGo.Transform);
        var hint = Label("Hint", canvasGo.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -HintTop - 22f), new Vector2(1400f, 44f), 28, TextAnchor.MiddleCenter);
        hint.Color = new Color(0.85f, 0.8f, 0.95f, 0.95f);
        Shade(hint);
        var intro = Dialog("Dialog1B", canvasGo.Transform, 1, DialogSize);
        var two = Dialog("Dialog2B", canvasGo.Transform, 2, new Vector2(900f, 500f));
        var typewriterDialog = Dialog("DialogTypewriter", canvasGo.Transform, 1, new Vector2(900f, 500f));
        var pause = Dialog("PauseMenu", canvasGo.Transform, 3, DialogSize);
        SetLabel(pause.title!, "txt_pause_title");
        SetLabel(pause.labels[0], "txt_pause_resume");
        SetLabel(pause.labels[1], "txt_pause_retry");
        SetLabel(pause.labels[2], "txt_pause_menu");
        pause.GameObject.AddComponent<PauseMenu>();
        options.ConnectBackToMenu?.Invoke(pause.buttons[2].GameObject);
        var win = WinScreen(canvasGo.Transform);

        chair.defautHUDCam = hudCamera;
        chair.vrHUDCam = DisabledCamera(rigRoot);
        chair.dialog1b = intro;
        chair.dialog2b = two;
        chair.dialogTypewriter = typewriterDialog;
        chair.pauseMenu = pause;
        chair.winScreen = win;
        chair.subtitlePanel = subtitle;
        chair.hintLine = hint;
        chair.voiceSubtitles = VoiceSubtitles();
        root.SetActive(true);
        return new HudParts(chair, intro, pause, hint);
    }

    /// <summary>Every voice line the sounds hold with the text it says, by the naming of the voice table.</summary>
    private UIChair.VoiceSubtitle[] VoiceSubtitles()
    {
        var list = new List<UIChair.VoiceSubtitle>();
        var voices = new List<string>(sounds);
        voices.Sort(StringComparer.Ordinal);
        foreach (var voice in voices)
        {
            if (VoiceTextName(voice) is { } name && TextRef(name) is { IsValid: true } text)
            {
                list.Add(new UIChair.VoiceSubtitle { voice = voice, text = text });
            }
        }
        return [.. list];
    }

    /// <summary>The text a voice line says: "vo_tut_X" says "txt_vo_tut_X", "vo_nN_intro" "txt_nightN_intro", "vo_nN_evK" "txt_nightN_subK", "vo_n6_final" "txt_night6_sub1", "vo_hint_…" "txt_hint_…", "vo_book_K" "txt_book_K".</summary>
    internal static string? VoiceTextName(string voice)
    {
        if (voice.StartsWith("vo_tut_", StringComparison.Ordinal))
        {
            return "txt_" + voice;
        }
        if (voice.StartsWith("vo_hint_", StringComparison.Ordinal) || voice.StartsWith("vo_book_", StringComparison.Ordinal))
        {
            return "txt_" + voice[3..];
        }
        if (voice == "vo_n6_final")
        {
            return "txt_night6_sub1";
        }
        if (voice.Length > 5 && voice.StartsWith("vo_n", StringComparison.Ordinal) && char.IsAsciiDigit(voice[4]) && voice[5] == '_')
        {
            var night = voice[4];
            var cue = voice[6..];
            return cue.StartsWith("ev", StringComparison.Ordinal) ? "txt_night" + night + "_sub" + cue[2..] : "txt_night" + night + "_" + cue;
        }
        return null;
    }

    private static Camera DisabledCamera(GameObject rigRoot)
    {
        var go = Child(rigRoot, "VRHudCam", Vector3.Zero);
        var cam = go.AddComponent<Camera>();
        cam.CullingMask = new LayerMask(1 << HouseLayers.Of(HouseLayers.Hud));
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.Enabled = false;
        go.SetActive(false);
        return cam;
    }

    /// <summary>The subtitle band at the top of the view: the panel sizes it to the laid-out text each time it types.</summary>
    private static TextPanel Subtitle(Transform canvas)
    {
        var padding = new Vector2(28f, 12f);
        var panelRect = UiBuild.Rect("Subtitle", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -SubtitleTop), new Vector2(SubtitleWidth, 60f) + (2f * padding));
        UiBuild.Image(panelRect, new Color(0f, 0f, 0f, 0.5f), false);
        var panel = panelRect.GameObject.AddComponent<TextPanel>();
        var text = UiBuild.Stretch("SubtitleText", panelRect.Transform);
        text.OffsetMin = padding;
        text.OffsetMax = -padding;
        // Upper alignment: the line break the reveal appends after a one-line text adds no height.
        var label = HudText(text, 32, TextAnchor.UpperCenter);
        var reveal = text.GameObject.AddComponent<TypewriterShader>();
        reveal.charactersPerSecond = 20f;
        reveal.maxLinesDisplayed = 3;
        panel.uiText = label;
        panel.typing = reveal;
        panel.maxTextWidth = SubtitleWidth;
        panel.padding = padding;
        panelRect.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>A dialog: the title on top, the body across below it, the page map's area under the body, the buttons along the bottom.</summary>
    private static ChairDialog Dialog(string name, Transform canvas, int buttons, Vector2 size)
    {
        var rect = UiBuild.Rect(name, canvas, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        UiBuild.Image(rect, PanelColor, true);
        var d = rect.GameObject.AddComponent<ChairDialog>();
        d.title = Label("Title", rect.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(size.X - 80f, 70f), 48, TextAnchor.MiddleCenter);
        var bodySize = new Vector2(size.X - 120f, 120f);
        d.body = Label("Body", rect.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -105f - (bodySize.Y * 0.5f)), bodySize, 28, TextAnchor.UpperLeft);
        UiBuild.Rect(MapAreaName, rect.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -MapAreaTop), new Vector2(size.X - 80f, MathF.Max(0f, size.Y - MapAreaTop - MapAreaBottom)));
        d.buttons = new Button[buttons];
        d.labels = new UIText[buttons];
        var width = Math.Min(320f, (size.X - 80f - ((buttons - 1) * 30f)) / buttons);
        for (var i = 0; i < buttons; i++)
        {
            var x = (i - ((buttons - 1) * 0.5f)) * (width + 30f);
            var b = UiBuild.Rect("Button" + i, rect.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 50f), new Vector2(width, 84f));
            var image = UiBuild.Image(b, ButtonColor, true);
            var button = b.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            d.buttons[i] = button;
            var labelRect = UiBuild.Stretch("Label", b.Transform);
            d.labels[i] = HudText(labelRect, 30, TextAnchor.MiddleCenter);
        }
        rect.GameObject.SetActive(false);
        return d;
    }

    /// <summary>A soft dark shadow under a text that lies straight over the view.</summary>
    private static void Shade(UIText text)
    {
        var shadow = text.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.8f);
        shadow.EffectDistance = new Vector2(2f, -2f);
    }

    /// <summary>How long the win screen takes to fade in each time it opens; its typing waits for it.</summary>
    private const float WinScreenFadeIn = 1f;

    private static TypewriterScreen WinScreen(Transform canvas)
    {
        var rect = UiBuild.Rect("WinScreen", canvas, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1300f, 760f));
        // The backdrop sits on a child: on the screen's own object the fader would take the image's
        // colour as the screen's and fade the group only to the panel's alpha.
        UiBuild.Image(UiBuild.Stretch("Backdrop", rect.Transform), PanelColor, false);
        rect.GameObject.AddComponent<CanvasGroup>();
        var fader = rect.GameObject.AddComponent<Fader>();
        // Hiding the screen leaves its group at alpha 0; it has to come back each time the screen opens.
        fader.onEnableFadeInTime = WinScreenFadeIn;
        var screen = rect.GameObject.AddComponent<TypewriterScreen>();
        screen.title = Label("Title", rect.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1200f, 80f), 54, TextAnchor.MiddleCenter);
        // The screen stacks its slots downward from the top of this area, below the title.
        var area = UiBuild.Rect("Paragraphs", rect.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(-140f, 560f));
        screen.typewriterTexts = new TypewriterShader[3];
        for (var i = 0; i < 3; i++)
        {
            var slot = UiBuild.Rect("Paragraph" + i, area.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 170f));
            HudText(slot, 30, TextAnchor.UpperLeft);
            var reveal = slot.GameObject.AddComponent<TypewriterShader>();
            reveal.charactersPerSecond = 30f;
            reveal.maxLinesDisplayed = 6;
            screen.typewriterTexts[i] = reveal;
            slot.GameObject.SetActive(false);
        }
        screen.delayBetweenTyping = 2f;
        screen.fader = fader;
        rect.GameObject.SetActive(false);
        return screen;
    }

    private static UIText Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, TextAnchor alignment)
    {
        var rect = UiBuild.Rect(name, parent, anchor, anchor, new Vector2(0.5f), position, size);
        return HudText(rect, fontSize, alignment);
    }

    private static UIText HudText(RectTransform rect, int fontSize, TextAnchor alignment)
    {
        rect.GameObject.Layer = HouseLayers.Of(HouseLayers.Hud);
        var t = UiBuild.Text<UIText>(rect, "", fontSize, Ink, alignment, HudFont);
        t.useStyle = false;
        return t;
    }

    private static void SetLabel(UIText label, string name) => label.localizedString = TextRef(name);
}
