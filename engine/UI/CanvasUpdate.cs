/*
 * Rebuilds UI layout state and draw lists from the enabled canvases in two passes. Run first
 * scales and places the root canvases, then starts Walk at each sorting canvas, which goes down
 * the transform tree and writes owner, depth, alpha and clip straight into the graphics it lists.
 * GraphicRaycaster reads those fields and lists later, so hit tests are only as current as the
 * last Run. The scratch lists and the corner array are static and reused by each call, so the pass
 * must stay on one thread.
 */
using System.Numerics;

namespace Velta.Engine.UI;

/// <summary>
/// The canvas pass, run before hit tests and before drawing: places screen canvases, syncs every rectangle
/// top down, tells components of size changes, and rebuilds each sorting canvas's draw list with the
/// inherited group alpha, raycast blocking and mask clip of every graphic.
/// </summary>
public static class CanvasUpdate
{
    private static readonly List<Canvas> s_scratch = [];
    private static readonly List<Canvas> s_sorted = [];
    private static readonly Vector3[] s_corners = new Vector3[4];
    private static int s_lastFrame = -1;

    /// <summary>Sorting canvases (roots and override-sorted ones), bottom first as drawn: camera and world canvases, then overlays by sorting order.</summary>
    public static IReadOnlyList<Canvas> SortedCanvases => s_sorted;

    /// <summary>Runs the pass once per frame; later calls in the same frame are free.</summary>
    public static void EnsureUpdated()
    {
        if (s_lastFrame != World.FrameCount)
        {
            Run();
        }
    }

    /// <summary>Runs the pass now.</summary>
    public static void Run()
    {
        // Recorded before the work starts, so a component callback that calls EnsureUpdated during
        // the pass returns at once instead of starting a second one.
        s_lastFrame = World.FrameCount;
        _ = Canvas.TakeHierarchyDirty();
        s_scratch.Clear();
        // Iterates over a copy because size callbacks run inside the loops below and may enable or
        // disable canvases.
        s_scratch.AddRange(Canvas.EnabledCanvases);
        s_sorted.Clear();
        foreach (var c in s_scratch)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas)
            {
                continue;
            }
            if (c.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
            {
                scaler.Apply();
            }
            if (c.RenderMode != RenderMode.WorldSpace)
            {
                c.PlaceRoot(Screen.Width, Screen.Height);
            }
        }
        // Starts only after all roots are placed, since Walk syncs rectangles that hang below
        // them. The active check is repeated because a callback from an earlier Walk may have
        // switched this canvas off.
        foreach (var c in s_scratch)
        {
            if (!c.IsActiveAndEnabled || !(c.IsRootCanvas || c.OverrideSorting))
            {
                continue;
            }
            s_sorted.Add(c);
            c._drawList.Clear();
            var t = c.Transform;
            var parentGo = t.Parent?.GameObject;
            // An override-sorted canvas starts its own walk, so the group state above it is looked
            // up here instead of being passed down. Its clip starts empty, so masks above it do
            // not cut it.
            var alpha = parentGo is null ? 1f : CanvasGroup.GetAlpha(parentGo);
            var blocks = parentGo is null || BlocksAbove(parentGo);
            Walk(c, t, true, alpha, blocks, false, default);
        }
        SortCanvases(s_sorted);
    }

    private static bool BlocksAbove(GameObject go) => CanvasGroup.AllGroupsAbove(go, raycasts: true);

    /// <summary>
    /// Visits parents before children and siblings in order, which makes the list order the paint
    /// order. Alpha, blocks and clip are passed by value, so what one object changes reaches its
    /// descendants but not its siblings.
    /// </summary>
    private static void Walk(Canvas canvas, Transform t, bool isTop, float alpha, bool blocks, bool hasClip, Rect clip)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        var n = go.ComponentCount;
        RectTransform? rt = null;
        for (var i = 0; i < n; i++)
        {
            var c = go.GetComponentAt(i);
            // A nested override-sorted canvas ends this branch, because Run walks it separately
            // into its own list. Without isTop that canvas would stop at itself and stay empty.
            if (c is Canvas { Enabled: true, OverrideSorting: true } && !isTop)
            {
                return;
            }
            if (c is RectTransform r)
            {
                rt = r;
            }
        }
        if (rt is not null)
        {
            rt.Sync();
            var size = rt.Size;
            if (size != rt._lastNotifiedSize)
            {
                // Stored before the callbacks run. If a callback resizes the rectangle again, the
                // sizes differ on the next pass and the components are told then.
                rt._lastNotifiedSize = size;
                for (var i = 0; i < n; i++)
                {
                    if (go.GetComponentAt(i) is UIBehaviour ub && ub.IsActiveAndEnabled)
                    {
                        Guard(ub);
                    }
                }
            }
        }
        for (var i = 0; i < n; i++)
        {
            if (go.GetComponentAt(i) is CanvasGroup { IsActiveAndEnabled: true } g)
            {
                // Groups multiply down the tree: 0.5 inside 0.5 gives 0.25. A group that ignores
                // its parents restarts from its own values, so 0.8 inside 0.5 stays 0.8.
                if (g.IgnoreParentGroups)
                {
                    alpha = g.Alpha;
                    blocks = g.BlocksRaycasts;
                }
                else
                {
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                }
            }
        }
        var masked = false;
        Mask? mask = null;
        for (var i = 0; i < n; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is Mask { IsActiveAndEnabled: true } m)
            {
                mask = m;
                masked = true;
            }
            else if (c is RectMask2D { IsActiveAndEnabled: true })
            {
                masked = true;
            }
        }
        var list = canvas._drawList;
        for (var i = 0; i < n; i++)
        {
            if (go.GetComponentAt(i) is Graphic { IsActiveAndEnabled: true } g)
            {
                g._canvas = canvas;
                // The index in the list, so a higher depth is painted later and wins hit tests
                // within the canvas.
                g._depth = list.Count;
                g._inheritedAlpha = alpha;
                g._groupBlocksRaycasts = blocks;
                // Only a MaskableGraphic with Maskable off escapes the clip; other graphics are
                // cut.
                var clipped = hasClip && (g is not MaskableGraphic mg || mg.Maskable);
                g._hasClip = clipped;
                g._clipRect = clip;
                g._hiddenByMask = mask is { ShowMaskGraphic: false };
                g.StepTint();
                list.Add(g);
            }
        }
        // Narrowed after the object's own graphics are listed, so a mask clips its descendants but
        // not itself. A clip of 0 to 100 with a nested mask of 50 to 150 leaves 50 to 100.
        if (masked && rt is not null)
        {
            var r = CanvasLocalBounds(canvas, rt);
            clip = hasClip ? Rect.Intersect(clip, r) : r;
            hasClip = true;
        }
        var count = t.ChildCount;
        for (var i = 0; i < count; i++)
        {
            Walk(canvas, t.GetChild(i), false, alpha, blocks, hasClip, clip);
        }
    }

    private static void Guard(UIBehaviour ub)
    {
        try
        {
            ub.OnRectTransformDimensionsChange();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, ub, "OnRectTransformDimensionsChange");
        }
    }

    /// <summary>The rectangle's bounds in the canvas's local plane.</summary>
    internal static Rect CanvasLocalBounds(Canvas canvas, RectTransform rt)
    {
        rt.GetWorldCorners(s_corners);
        var ct = canvas.Transform;
        // Starts inverted so the first corner replaces both values. A rotated rectangle yields its
        // enclosing box, so a square of side 2 turned 45 degrees becomes about 2.83 wide.
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = ct.InverseTransformPoint(s_corners[i]);
            var q = new Vector2(p.X, p.Y);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static void SortCanvases(List<Canvas> list)
    {
        // Insertion sort: stable and allocation-free on a handful of canvases.
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && Compare(list[j], c) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    /// <summary>
    /// Overlay status outranks the order number: an overlay with order 0 still sorts after a camera
    /// canvas with order 5.
    /// </summary>
    private static int Compare(Canvas a, Canvas b)
    {
        var ao = a.IsOverlay;
        var bo = b.IsOverlay;
        if (ao != bo)
        {
            return ao ? 1 : -1;
        }
        return a.SortingOrder.CompareTo(b.SortingOrder);
    }

    internal static void ResetAll()
    {
        s_scratch.Clear();
        s_sorted.Clear();
        s_lastFrame = -1;
    }
}
