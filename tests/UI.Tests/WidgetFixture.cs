using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

/// <summary>Canvases, widgets, entries and sound groups built in code for the widget tests.</summary>
internal static class WidgetFixture
{
    public static Canvas Canvas(string name = "Canvas")
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        return c;
    }

    public static EventSystem Events() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>A rectangle anchored at the parent's bottom-left corner, pivot bottom left, at (x, y) with size (w, h).</summary>
    public static RectTransform Rect(string name, Component? parent, float x, float y, float w, float h, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A component added to an inactive object, so its fields can be set before it wakes.</summary>
    public static T Sleeping<T>(string name, Component? parent = null, float w = 100, float h = 40) where T : Component, new() =>
        Rect(name, parent, 0, 0, w, h, active: false).GameObject.AddComponent<T>();

    public static T Wake<T>(T component) where T : Component
    {
        component.GameObject.SetActive(true);
        return component;
    }

    /// <summary>An image and a framework button over it, with instant colour changes.</summary>
    public static UIButton Button(string name, Component parent, float x, float y, float w = 100, float h = 40, Action<UIButton>? setUp = null)
    {
        var rt = Rect(name, parent, x, y, w, h, active: false);
        rt.GameObject.AddComponent<UIImage>();
        var b = rt.GameObject.AddComponent<UIButton>();
        var colors = b.Colors;
        colors.FadeDuration = 0f;
        b.Colors = colors;
        setUp?.Invoke(b);
        rt.GameObject.SetActive(true);
        return b;
    }

    public static void MoveTo(HeadlessHost host, Vector2 at)
    {
        host.Input.MousePosition = at;
        host.Step();
    }

    public static void Click(HeadlessHost host, Vector2 at, int button = 0)
    {
        host.Input.MousePosition = at;
        host.Step();
        host.Input.PressMouse(button);
        host.Step();
        host.Input.ReleaseMouse(button);
        host.Step();
    }

    public static T Style<T>(string path, Action<T> fill) where T : DataAsset
    {
        var style = DataAsset.CreateInstance<T>();
        fill(style);
        Resources.RegisterBuilder(path, () => style);
        return Resources.Load<T>(path)!;
    }

    public static UIColor Colour(float r, float g, float b, float a = 1f)
    {
        var c = DataAsset.CreateInstance<UIColor>();
        c.color = new Color(r, g, b, a);
        return c;
    }

    /// <summary>Registers sound groups with long silent clips, so every voice started stays countable.</summary>
    public static void SoundGroups(params string[] names)
    {
        foreach (var name in names)
        {
            var clip = new AudioClip(name, new float[48000 * 10], 1, 48000);
            AudioPackage.RegisterGroup(new SoundGroup(name).Add(clip));
        }
    }

    private static readonly List<Voice> s_voices = [];

    public static int Voices(string group)
    {
        AudioPackage.GetVoices(group, s_voices);
        return s_voices.Count;
    }

    /// <summary>A text entry added to the framework's store; test ids start at 900000, clear of authored ones.</summary>
    public static LocalizedStringEntry Entry(int id, string name, string english)
    {
        var e = new LocalizedStringEntry { id = id, internalName = name, English = english };
        EntryManager.instance.Add(e);
        return e;
    }
}
