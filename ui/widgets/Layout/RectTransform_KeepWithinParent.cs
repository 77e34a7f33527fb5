/*
 * Fits a rectangle into its parent's in two steps: Keep first cuts an axis that is too large down
 * to the parent's size, then clamps the anchored position so that both edges stay inside. It runs
 * on Update and, if lateUpdateEnabled is set, again on LateUpdate.
 */
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>Shrinks and moves its rectangle so that it stays inside its parent's rectangle.</summary>
public class RectTransform_KeepWithinParent : Behaviour
{
    public bool lateUpdateEnabled = true;

    protected override void Update() => Keep();

    protected override void LateUpdate()
    {
        if (lateUpdateEnabled)
        {
            Keep();
        }
    }

    public void Keep()
    {
        var r = GetComponent<RectTransform>();
        var p = Transform.Parent?.GetComponent<RectTransform>();
        if (r is null || p is null)
        {
            return;
        }
        var parent = p.Rect.Size;
        var size = r.Rect.Size;
        var scale = Transform.LocalScale;
        // The comparison uses the scaled size but the rectangle is set unscaled, hence the
        // division: parent 200 at scale 2 gives width 100.
        if (parent.X < size.X * scale.X && scale.X != 0f)
        {
            r.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, parent.X / scale.X);
            r.AnchoredPosition = r.AnchoredPosition with { X = 0f };
        }
        if (parent.Y < size.Y * scale.Y && scale.Y != 0f)
        {
            r.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, parent.Y / scale.Y);
            r.AnchoredPosition = r.AnchoredPosition with { Y = 0f };
        }
        // Read again, since the cuts above may have changed it.
        size = r.Rect.Size;
        var pivot = r.Pivot;
        var at = r.AnchoredPosition;
        at.X = Clamp(at.X, parent.X, pivot.X, scale.X, size.X);
        at.Y = Clamp(at.Y, parent.Y, pivot.Y, scale.Y, size.Y);
        r.AnchoredPosition = at;
    }

    // The anchored position counts from the parent's centre.
    private static float Clamp(float value, float parent, float pivot, float scale, float size)
    {
        // With parent 200, size 50, scale 1 and pivot 0.5, max is 100 - 25 = 75 and min is 25 -
        // 100 = -75.
        var max = (parent / 2f) - ((1f - pivot) * scale * size);
        if (value > max)
        {
            return max;
        }
        var min = (pivot * scale * size) - (parent / 2f);
        return value < min ? min : value;
    }
}
