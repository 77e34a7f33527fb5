using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Window.Tests;

internal static class WindowUi
{
    /// <summary>A rectangle under <paramref name="parent"/>, anchored and pivoted at the bottom left, at (x, y) with size (w, h).</summary>
    public static RectTransform Place(string name, Component parent, float x, float y, float w, float h, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }
}
