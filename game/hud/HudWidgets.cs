using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Hud;

/// <summary>What the two noise widgets share: their own image objects under the HUD canvas, real-time easing and the legacy sliders they keep hidden.</summary>
internal static class HudWidgets
{
    public const string EnergySlider = "Energy Slider";
    public const string FatigueSlider = "Fatigue Slider";
    public const float HideBarsPeriod = 0.5f;

    /// <summary>The first canvas among the children (inactive ones too), else the component's own object.</summary>
    public static Transform Parent(Component owner) =>
        owner.GetComponentInChildren<Canvas>(true) is { } c ? c.Transform : owner.Transform;

    /// <summary>Reuses or creates the named child, anchored at the parent's bottom-right corner.</summary>
    public static RectTransform Anchored(Transform parent, string name, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var t = parent.Find(name);
        var go = t?.GameObject;
        if (go is null)
        {
            go = new GameObject(name);
            go.Transform.SetParent(parent, false);
        }
        var rt = go.GetOrAddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(1f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A raw image that takes no pointer hits, stretched over its parent when asked.</summary>
    public static RawImage Image(GameObject go)
    {
        var img = go.GetComponent<RawImage>() ?? go.AddComponent<RawImage>();
        img.RaycastTarget = false;
        return img;
    }

    public static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    /// <summary>Deactivates every active "Energy Slider" and "Fatigue Slider" of the loaded scenes.</summary>
    public static void HideLegacySliders()
    {
        HideAllNamed(EnergySlider);
        HideAllNamed(FatigueSlider);
    }

    private static void HideAllNamed(string name)
    {
        // Each pass finds one active object and deactivates it, so the search ends.
        for (var guard = 0; guard < 64; guard++)
        {
            var go = GameObject.Find(name);
            if (go is null)
            {
                return;
            }
            go.SetActive(false);
        }
    }

    /// <summary>Moves <paramref name="value"/> toward <paramref name="target"/> by real frame time × speed.</summary>
    public static float Toward(float value, float target, float speed)
    {
        var step = Time.UnscaledDeltaTime * MathF.Max(speed, 0.01f);
        var d = target - value;
        return MathF.Abs(d) <= step ? target : value + (MathF.Sign(d) * step);
    }
}
