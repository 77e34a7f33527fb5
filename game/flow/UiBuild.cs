/*
 * Builds UI objects from code, each helper returning the component it made so that calls can be
 * chained. Rect creates the object and its layout, and Stretch is Rect with full anchors; Image
 * and Text add a graphic to a rectangle that exists already. Bar combines them into a slider.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Flow;

/// <summary>Small builders for canvases made in code: rectangles, images, texts and sliders under a parent.</summary>
public static class UiBuild
{
    /// <summary>
    /// Size is added to the span between the anchors: with equal anchors it is the plain size,
    /// while anchors 0 to 1 and a width of -20 give the parent's width less 20.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.GetOrAddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A child covering its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    public static Image Image(RectTransform rect, Color color, bool raycastTarget)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static T Text<T>(RectTransform rect, string text, int size, Color color, TextAnchor alignment, Font? font = null) where T : Text, new()
    {
        var label = rect.GameObject.AddComponent<T>();
        label.Font = font ?? Font.Default;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        // Labels take no raycasts, so a text lying over a button does not catch its clicks.
        label.RaycastTarget = false;
        label.text = text;
        return label;
    }

    /// <summary>A left-to-right bar from 0 to 1 without handle or transition; its fill is white at <paramref name="fillAlpha"/>.</summary>
    public static Slider Bar(RectTransform rect, float backgroundAlpha, float fillAlpha, bool interactable)
    {
        // The background comes before the fill area so that the fill is drawn over it.
        var background = Stretch("Background", rect.Transform);
        Image(background, new Color(1f, 1f, 1f, backgroundAlpha), false);
        var area = Stretch("Fill Area", rect.Transform);
        var fill = Stretch("Fill", area.Transform);
        var fillImage = Image(fill, new Color(1f, 1f, 1f, fillAlpha), false);
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.SliderDirection = Slider.Direction.LeftToRight;
        slider.FillRect = fill;
        slider.TargetGraphic = fillImage;
        slider.Transition = Selectable.TransitionMode.None;
        slider.Interactable = interactable;
        // Starts the bar empty without raising a change event.
        slider.SetValueWithoutNotify(0f);
        return slider;
    }
}
