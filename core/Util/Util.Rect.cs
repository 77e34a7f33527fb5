using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core;

public static partial class Util
{
    /// <summary>Anchored position zero, local depth zero (x and y kept), scale one, rotation zero.</summary>
    public static void ResetTransform(RectTransform transform_)
    {
        ArgumentNullException.ThrowIfNull(transform_);
        transform_.AnchoredPosition = Vector2.Zero;
        var t = transform_.Transform;
        t.LocalPosition = Vector3.Multiply(t.LocalPosition, _vec3_noZ);
        t.LocalScale = Vector3.One;
        t.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>
    /// Puts the rectangle under <paramref name="parent_"/> (world position kept), sets the preset's anchors
    /// and size change, then zeroes its anchored position, rotation and depth and makes its scale one.
    /// The pivot is left alone.
    /// </summary>
    public static void ResetAnchors(RectTransform? rect_, Transform? parent_, AnchorPreset settings_)
    {
        if (!EngineObject.IsAlive(rect_))
        {
            return;
        }
        rect_.Transform.SetParent(parent_, worldPositionStays: true);
        var (min, max) = AnchorsOf(settings_);
        rect_.AnchorMin = min;
        rect_.AnchorMax = max;
        var size = rect_.SizeDelta;
        switch (settings_)
        {
            case AnchorPreset.TopStretchX or AnchorPreset.BottomStretchX or AnchorPreset.MiddleStretchX:
                size.X = 0f;
                break;
            case AnchorPreset.LeftStretchY or AnchorPreset.RightStretchY or AnchorPreset.MiddleStretchY:
                size.Y = 0f;
                break;
            case AnchorPreset.FullStretchXY:
                size = Vector2.Zero;
                break;
        }
        rect_.SizeDelta = size;
        rect_.AnchoredPosition = Vector2.Zero;
        var t = rect_.Transform;
        t.LocalScale = Vector3.One;
        t.LocalEulerAngles = Vector3.Zero;
        t.LocalPosition = Vector3.Multiply(t.LocalPosition, _vec3_noZ);
    }

    /// <summary>Anchor minimum and maximum of a preset.</summary>
    public static (Vector2 Min, Vector2 Max) AnchorsOf(AnchorPreset preset) => preset switch
    {
        AnchorPreset.TopLeft => (new(0f, 1f), new(0f, 1f)),
        AnchorPreset.TopMiddle => (new(0.5f, 1f), new(0.5f, 1f)),
        AnchorPreset.TopRight => (new(1f, 1f), new(1f, 1f)),
        AnchorPreset.MiddleLeft => (new(0f, 0.5f), new(0f, 0.5f)),
        AnchorPreset.MiddleCenter => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.MiddleRight => (new(1f, 0.5f), new(1f, 0.5f)),
        AnchorPreset.BottomLeft => (new(0f, 0f), new(0f, 0f)),
        AnchorPreset.BottomMiddle => (new(0.5f, 0f), new(0.5f, 0f)),
        AnchorPreset.BottomRight => (new(1f, 0f), new(1f, 0f)),
        AnchorPreset.TopStretchX => (new(0f, 1f), new(1f, 1f)),
        AnchorPreset.BottomStretchX => (new(0f, 0f), new(1f, 0f)),
        AnchorPreset.MiddleStretchX => (new(0f, 0.5f), new(1f, 0.5f)),
        AnchorPreset.LeftStretchY => (new(0f, 0f), new(0f, 1f)),
        AnchorPreset.RightStretchY => (new(1f, 0f), new(1f, 1f)),
        AnchorPreset.MiddleStretchY => (new(0.5f, 0f), new(0.5f, 1f)),
        AnchorPreset.FullStretchXY => (new(0f, 0f), new(1f, 1f)),
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, "Not an anchor preset."),
    };

    /// <summary>
    /// Turns the target's position and size into anchors in its parent rectangle, so it keeps its place
    /// when the parent resizes. Needs a parent rectangle; otherwise nothing happens.
    /// </summary>
    public static void BakeAnchors(RectTransform? target, bool xAxis, bool yAxis)
    {
        if (!EngineObject.IsAlive(target) || (!xAxis && !yAxis) || target.ParentRect is not { } parent)
        {
            return;
        }
        var parentSize = parent.Rect.Size;
        float w = parentSize.X, h = parentSize.Y;
        var p = target.AnchoredPosition;
        var s = target.SizeDelta;
        var aMin = target.AnchorMin;
        var aMax = target.AnchorMax;
        var newMin = new Vector2(
            (p.X + (w * (aMin.X - 0.5f)) - (0.5f * s.X) + (0.5f * w)) / w,
            (p.Y + (h * (aMin.Y - 0.5f)) - (0.5f * s.Y) + (0.5f * h)) / h);
        var newMax = new Vector2(
            (p.X + (w * (aMax.X - 0.5f)) + (0.5f * s.X) + (0.5f * w)) / w,
            (p.Y + (h * (aMax.Y - 0.5f)) + (0.5f * s.Y) + (0.5f * h)) / h);
        var t = target.Transform;
        var scale = t.LocalScale;
        if (xAxis && yAxis)
        {
            target.AnchorMin = newMin;
            target.AnchorMax = newMax;
            target.AnchoredPosition = Vector2.Zero;
            t.LocalScale = Vector3.One;
            target.SizeDelta = Vector2.Zero;
        }
        else if (xAxis)
        {
            target.AnchorMin = aMin with { X = newMin.X };
            target.AnchorMax = aMax with { X = newMax.X };
            target.AnchoredPosition = p with { X = 0f };
            t.LocalScale = new Vector3(1f, scale.Y, 1f);
            target.SizeDelta = s with { X = 0f };
        }
        else
        {
            target.AnchorMin = aMin with { Y = newMin.Y };
            target.AnchorMax = aMax with { Y = newMax.Y };
            target.AnchoredPosition = p with { Y = 0f };
            t.LocalScale = new Vector3(scale.X, 1f, 1f);
            target.SizeDelta = s with { Y = 0f };
        }
    }

    /// <summary>Bakes every rectangle below the target (inactive ones included), each after those below it, and the target last.</summary>
    public static void BakeAnchors_Recursive(RectTransform? target, bool xAxis, bool yAxis)
    {
        if (!EngineObject.IsAlive(target))
        {
            return;
        }
        var t = target.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            BakeBelow(t.GetChild(i), xAxis, yAxis);
        }
        BakeAnchors(target, xAxis, yAxis);
    }

    private static void BakeBelow(Transform t, bool xAxis, bool yAxis)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            BakeBelow(t.GetChild(i), xAxis, yAxis);
        }
        if (t.GameObject.GetComponent<RectTransform>() is { } rect)
        {
            BakeAnchors(rect, xAxis, yAxis);
        }
    }

    /// <summary>
    /// The average screen position of the rectangle's four world corners; without a camera, that of the
    /// nearest canvas above when it is not drawn as a screen overlay.
    /// </summary>
    public static Vector2 GetRectTransformCenterOnScreen(RectTransform? t, Camera? cam)
    {
        if (!EngineObject.IsAlive(t))
        {
            return Vector2.Zero;
        }
        if (cam is null && t.GameObject.GetComponentInParent<Canvas>(includeInactive: true) is { } canvas &&
            canvas.RootCanvas.RenderMode != RenderMode.ScreenSpaceOverlay)
        {
            cam = canvas.RootCanvas.WorldCamera;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        t.GetWorldCorners(corners);
        var sum = Vector2.Zero;
        for (var i = 0; i < 4; i++)
        {
            sum += RectTransform.WorldToScreenPoint(cam, corners[i]);
        }
        return sum / 4f;
    }

    /// <summary>
    /// A point inside the rectangle stays (unless <paramref name="forceToEdge"/>); otherwise where the ray
    /// from the centre through the point leaves the rectangle. A point at the centre stays.
    /// </summary>
    public static Vector2 ClampRayToRect(Vector2 pointOnRay, Rect rect, bool forceToEdge)
    {
        var inside = pointOnRay.X >= rect.XMin && pointOnRay.X < rect.XMax && pointOnRay.Y >= rect.YMin && pointOnRay.Y < rect.YMax;
        if (inside && !forceToEdge)
        {
            return pointOnRay;
        }
        var center = rect.Center;
        var d = pointOnRay - center;
        if (d.Length() <= 1e-5f)
        {
            return pointOnRay;
        }
        var scale = float.PositiveInfinity;
        if (d.X != 0f)
        {
            scale = MathF.Min(scale, rect.Width * 0.5f / MathF.Abs(d.X));
        }
        if (d.Y != 0f)
        {
            scale = MathF.Min(scale, rect.Height * 0.5f / MathF.Abs(d.Y));
        }
        return center + (d * scale);
    }

    /// <summary>Gives the button the toolkit's default navigation with the mode; a failure is logged, not raised.</summary>
    public static void SetNavigationMode(Button? button_, Navigation.NavigationMode mode_)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(button_);
            var navigation = Navigation.DefaultNavigation;
            navigation.Mode = mode_;
            button_.Navigation = navigation;
        }
        catch (Exception e)
        {
            EngineLog.Info("Failure to set button navigation mode: " + e.Message);
        }
    }
}
