/*
 * Builds HUD parts in code for tests that don't load the gameplay scene. The static helpers make a
 * single label with a reveal, or a text entry in the shared store, and the rig uses them to put
 * together a whole chair with its panels. Both build their objects inactive and switch them on
 * only when the fields are set, because components wake on activation and should find their setup
 * complete.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Hud;

namespace Velta.Game.Tests;

/// <summary>Labels, reveal components, text entries and the HUD's panels built in code.</summary>
internal static class HudFixture
{
    /// <summary>A label of <paramref name="width"/> px (7 px a character at the headless measurer's size 14) with a reveal on it.</summary>
    public static TypewriterShader Reveal(string name = "Label", Transform? parent = null, float width = 1000f, Action<TypewriterShader>? setUp = null)
    {
        var go = new GameObject(name);
        // Held inactive until the end, so that setUp can still change the reveal before it wakes.
        go.SetActive(false);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        var rt = go.AddComponent<RectTransform>();
        // With both anchors at one point the size no longer depends on the parent, and SizeDelta
        // is the label's real size.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, 100f);
        var label = go.AddComponent<UIText>();
        // Switched off so that the size set on the next line counts. At 7 px a character, a width
        // of 70 holds ten characters and the default 1000 holds 142.
        label.useStyle = false;
        label.FontSize = 14;
        var reveal = go.AddComponent<TypewriterShader>();
        setUp?.Invoke(reveal);
        go.SetActive(true);
        return reveal;
    }

    public static UIText Label(this TypewriterShader reveal) => reveal.GetComponent<UIText>()!;

    /// <summary>A text entry in the framework's store; test ids start at 900000.</summary>
    public static ManagedEntryRef Entry(int id, string english)
    {
        // The name follows from the id, so 900000 becomes "hud_900000". The entry goes into a
        // shared store and isn't taken out here, so give each entry an id of its own.
        var e = new LocalizedStringEntry { id = id, internalName = "hud_" + id, English = english };
        EntryManager.instance.Add(e);
        return new ManagedEntryRef(e);
    }
}

/// <summary>
/// The HUD built in code: a chair with its canvas, a subtitle panel, the introduction dialog, the pause
/// menu and a win screen with three paragraph slots.
/// </summary>
internal sealed class HudRig
{
    public HudRig(bool winFader = false)
    {
        Root = new GameObject("UIChair");
        // Everything below is created under an inactive root, which keeps the chair from waking
        // before its panels are assigned.
        Root.SetActive(false);
        Chair = Root.AddComponent<UIChair>();
        var canvasObject = new GameObject("Canvas");
        canvasObject.Transform.SetParent(Root.Transform, false);
        canvasObject.AddComponent<Canvas>();

        var sub = new GameObject("Subtitle");
        sub.Transform.SetParent(canvasObject.Transform, false);
        Subtitle = sub.AddComponent<TextPanel>();
        SubtitleReveal = HudFixture.Reveal("SubtitleText", sub.Transform);
        // Hidden on its own account, so the panel stays hidden when the root is switched on at the
        // end.
        sub.SetActive(false);

        Dialog = Dialog1("Dialog1B", canvasObject.Transform, 1);
        Pause = Dialog1("PauseMenu", canvasObject.Transform, 2);

        var win = new GameObject("WinScreen");
        win.Transform.SetParent(canvasObject.Transform, false);
        if (winFader)
        {
            // Added before the screen component, so the screen finds a fader from the start in the
            // tests that ask for one.
            win.AddComponent<Fader>();
        }
        Win = win.AddComponent<TypewriterScreen>();
        Win.title = Label("Title", win.Transform);
        // The array order is the order of the paragraphs, so Slot0 takes the first.
        Win.typewriterTexts = [HudFixture.Reveal("Slot0", win.Transform), HudFixture.Reveal("Slot1", win.Transform), HudFixture.Reveal("Slot2", win.Transform)];

        Chair.subtitlePanel = Subtitle;
        Chair.dialog1b = Dialog;
        Chair.pauseMenu = Pause;
        Chair.winScreen = Win;
        Root.SetActive(true);
    }

    public GameObject Root { get; }

    public UIChair Chair { get; }

    public TextPanel Subtitle { get; }

    public TypewriterShader SubtitleReveal { get; }

    public ChairDialog Dialog { get; }

    public ChairDialog Pause { get; }

    public TypewriterScreen Win { get; }

    /// <summary>
    /// Makes a plain label of fixed size without a reveal. Unlike HudFixture.Reveal it leaves the
    /// anchors and the font size at their defaults.
    /// </summary>
    public static UIText Label(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(800f, 40f);
        var t = go.AddComponent<UIText>();
        t.useStyle = false;
        return t;
    }

    /// <summary>
    /// Builds a dialog whose two arrays run in step: labels[i] is the text under buttons[i]. A
    /// count of 2 gives Button0 and Button1, and 0 would give empty arrays, not null ones.
    /// </summary>
    private static ChairDialog Dialog1(string name, Transform parent, int buttons)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var d = go.AddComponent<ChairDialog>();
        d.title = Label("Title", go.Transform);
        d.body = Label("Body", go.Transform);
        d.buttons = new Button[buttons];
        d.labels = new UIText[buttons];
        for (var i = 0; i < buttons; i++)
        {
            var b = new GameObject("Button" + i);
            b.Transform.SetParent(go.Transform, false);
            d.buttons[i] = b.AddComponent<Button>();
            d.labels[i] = Label("Label", b.Transform);
        }
        return d;
    }
}
