using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Tests;

/// <summary>Labels, reveal components, text entries and the HUD's panels built in code.</summary>
internal static class HudFixture
{
    /// <summary>A label of <paramref name="width"/> px (7 px a character at the headless measurer's size 14) with a reveal on it.</summary>
    public static TypewriterShader Reveal(string name = "Label", Transform? parent = null, float width = 1000f, Action<TypewriterShader>? setUp = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, 100f);
        var label = go.AddComponent<UIText>();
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
        var e = new LocalizedStringEntry { id = id, internalName = "hud_" + id, English = english };
        EntryManager.instance.Add(e);
        return new ManagedEntryRef(e);
    }
}
