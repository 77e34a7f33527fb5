using System.Numerics;

namespace Velta.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels; hit tests need no camera.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>A plane at <see cref="Canvas.PlaneDistance"/> in front of the world camera, filling its view.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle placed in the world by its transform.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a tree of rectangles and graphics. Root canvases (and nested ones with their own sorting)
/// each own a draw list, rebuilt by the canvas pass: graphics in hierarchy order, later siblings on top.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private static readonly List<Canvas> s_enabled = [];
    private static bool s_hierarchyDirty = true;

    internal readonly List<Graphic> _drawList = [];
    [Cloned]
    private float _scaleFactor = 1f;

    [field: Cloned]
    public RenderMode RenderMode { get; set; }

    /// <summary>Camera of camera and world canvases; may be switched any frame.</summary>
    [field: Cloned]
    public Camera? WorldCamera { get; set; }

    [field: Cloned]
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>A nested canvas with this set sorts and draws on its own.</summary>
    [field: Cloned]
    public bool OverrideSorting { get; set; }

    [field: Cloned]
    public int SortingOrder { get; set; }

    [field: Cloned]
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Screen pixels per canvas unit of screen-space canvases.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    public bool IsRootCanvas => ParentCanvas() is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas() is { } p)
            {
                c = p;
            }
            return c;
        }
    }

    /// <summary>The canvas that sorts this one: itself when root or override-sorted.</summary>
    public Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.OverrideSorting && c.ParentCanvas() is { } p)
            {
                c = p;
            }
            return c;
        }
    }

    /// <summary>Sorting order as drawn: a nested canvas without its own sorting takes its root's.</summary>
    public int EffectiveSortingOrder => SortingCanvas.SortingOrder;

    /// <summary>The camera hit tests go through: none for overlay canvases and for camera canvases without a camera.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == RenderMode.ScreenSpaceOverlay ? null : root.WorldCamera;
        }
    }

    /// <summary>Whether the canvas is drawn in screen pixels over the 3D view.</summary>
    public bool IsOverlay => RootCanvas is { } r && (r.RenderMode == RenderMode.ScreenSpaceOverlay || (r.RenderMode == RenderMode.ScreenSpaceCamera && r.WorldCamera is null));

    /// <summary>Graphics this canvas draws, bottom first, as of the last canvas pass.</summary>
    public IReadOnlyList<Graphic> DrawList => _drawList;

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> EnabledCanvases => s_enabled;

    /// <summary>Every canvas of the loaded scenes, inactive ones included when asked.</summary>
    public static void GetAll(List<Canvas> results, bool includeInactive) => Scenes.FindAll(results, includeInactive);

    /// <summary>The nearest canvas at or above <paramref name="go"/>, or any enabled canvas of its scene when there is none above.</summary>
    public static Canvas? FindFor(GameObject go)
    {
        var c = go.GetComponentInParent<Canvas>();
        if (c is not null)
        {
            return c;
        }
        foreach (var e in s_enabled)
        {
            if (ReferenceEquals(e.GameObject.Scene, go.Scene))
            {
                return e;
            }
        }
        return s_enabled.Count > 0 ? s_enabled[0] : null;
    }

    /// <summary>Drawn sets changed (enable, disable, masks): the next canvas pass rebuilds the lists.</summary>
    public static void MarkHierarchyDirty() => s_hierarchyDirty = true;

    internal Canvas? ParentCanvas()
    {
        var t = _gameObject?.Transform.Parent;
        while (t is not null)
        {
            var go = t.GameObject;
            var n = go.ComponentCount;
            for (var i = 0; i < n; i++)
            {
                if (go.GetComponentAt(i) is Canvas { Enabled: true } c)
                {
                    return c;
                }
            }
            t = t.Parent;
        }
        return null;
    }

    protected override void OnEnable()
    {
        if (!s_enabled.Contains(this))
        {
            s_enabled.Add(this);
        }
        s_hierarchyDirty = true;
    }

    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        foreach (var g in _drawList)
        {
            g._depth = -1;
        }
        _drawList.Clear();
        s_hierarchyDirty = true;
    }

    /// <summary>Places a root screen-space canvas over the screen, scaled by <see cref="ScaleFactor"/>.</summary>
    internal void PlaceRoot(int screenWidth, int screenHeight)
    {
        var rt = RectTransform;
        var t = Transform;
        var scale = _scaleFactor;
        var size = new Vector2(screenWidth / scale, screenHeight / scale);
        if (rt.AnchorMin != Vector2.Zero)
        {
            rt.AnchorMin = Vector2.Zero;
        }
        if (rt.AnchorMax != Vector2.Zero)
        {
            rt.AnchorMax = Vector2.Zero;
        }
        if (rt.SizeDelta != size)
        {
            rt.SizeDelta = size;
        }
        var pivot = rt.Pivot;
        if (RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { } cam)
        {
            PlaceBeforeCamera(cam, size, pivot);
            return;
        }
        // Screen pixels in world space, whatever 3D object the canvas hangs under (a counter on a book
        // that turns with the view must not turn with it).
        var pos = new Vector3(screenWidth * pivot.X, screenHeight * pivot.Y, 0f);
        if (Vector3.DistanceSquared(t.Position, pos) > 1e-6f)
        {
            t.Position = pos;
        }
        if (MathF.Abs(Quaternion.Dot(t.Rotation, Quaternion.Identity)) < 1f - 1e-6f)
        {
            t.Rotation = Quaternion.Identity;
        }
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var s3 = new Vector3(Ratio(scale, parentScale.X), Ratio(scale, parentScale.Y), Ratio(scale, parentScale.Z));
        if (Vector3.DistanceSquared(t.LocalScale, s3) > 1e-12f)
        {
            t.LocalScale = s3;
        }
    }

    private static float Ratio(float value, float by) => MathF.Abs(by) > 1e-6f ? value / by : value;

    private void PlaceBeforeCamera(Camera cam, Vector2 size, Vector2 pivot)
    {
        var fwd = cam.Transform.Forward;
        var eye = cam.Transform.Position;
        var d = PlaneDistance;
        Vector3 At(Vector2 sp)
        {
            // Measured from the eye, not the near plane the ray starts on.
            var dir = cam.ScreenPointToRay(new Vector3(sp, 0f)).Direction;
            var k = Vector3.Dot(dir, fwd);
            return eye + (dir * (k > 1e-6f ? d / k : d));
        }
        var w = Screen.Width;
        var h = Screen.Height;
        var bl = At(Vector2.Zero);
        var br = At(new Vector2(w, 0));
        var tl = At(new Vector2(0, h));
        var right = br - bl;
        var up = tl - bl;
        var t = Transform;
        var worldScale = size.X > 0f ? right.Length() / size.X : 1f;
        t.LocalRotation = MathX.LookRotation(fwd, MathX.SafeNormalize(up));
        t.LocalScale = new Vector3(worldScale, worldScale, worldScale);
        t.LocalPosition = bl + (right * pivot.X) + (up * pivot.Y);
    }

    internal static bool TakeHierarchyDirty()
    {
        var d = s_hierarchyDirty;
        s_hierarchyDirty = false;
        return d;
    }

    internal static void ResetAll()
    {
        s_enabled.Clear();
        s_hierarchyDirty = true;
    }
}

/// <summary>
/// Keeps a screen-space canvas's scale factor: constant pixels, or scaled with the screen against a
/// reference resolution, matching width, height or a blend of both.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
        ConstantPhysicalSize,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight,
        Expand,
        Shrink,
    }

    [field: Cloned]
    public ScaleMode UiScaleMode { get; set; }

    [field: Cloned]
    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    [field: Cloned]
    public ScreenMatchMode MatchMode { get; set; }

    /// <summary>0 follows the width, 1 the height.</summary>
    [field: Cloned]
    public float MatchWidthOrHeight { get; set; }

    [field: Cloned]
    public float ScaleFactor { get; set; } = 1f;

    [field: Cloned]
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Dots per inch assumed when the screen reports none.</summary>
    [field: Cloned]
    public float FallbackScreenDpi { get; set; } = 96f;

    [field: Cloned]
    public float DefaultSpriteDpi { get; set; } = 96f;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        switch (UiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                var reference = ReferenceResolution;
                if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f)
                {
                    return 1f;
                }
                var w = screenWidth / reference.X;
                var h = screenHeight / reference.Y;
                return MatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(w, h),
                    ScreenMatchMode.Shrink => MathF.Max(w, h),
                    _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), MathX.Clamp01(MatchWidthOrHeight))),
                };
            }
            case ScaleMode.ConstantPhysicalSize:
            {
                var dpi = Screen.Dpi > 0f ? Screen.Dpi : FallbackScreenDpi;
                return DefaultSpriteDpi > 0f ? dpi / DefaultSpriteDpi : 1f;
            }
            default:
                return ScaleFactor;
        }
    }

    internal void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsRootCanvas || canvas.RenderMode == RenderMode.WorldSpace)
        {
            return;
        }
        canvas.ScaleFactor = ComputeScaleFactor(Screen.Width, Screen.Height);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}

/// <summary>
/// Fades and locks a subtree: alphas multiply down the tree, a group that is not interactable disables the
/// selectables below it, one that does not block raycasts lets hits through to what lies under it.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    [Cloned]
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathX.Clamp01(value);
    }

    [field: Cloned]
    public bool Interactable { get; set; } = true;

    [field: Cloned]
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the walk up: groups above this one do not apply below it.</summary>
    [field: Cloned]
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether every enabled group at or above <paramref name="go"/> allows interaction.</summary>
    public static bool AllowsInteraction(GameObject go) => AllGroupsAbove(go, raycasts: false);

    /// <summary>
    /// Walks the enabled groups from <paramref name="go"/> up: false at the first that refuses interaction
    /// (or, with <paramref name="raycasts"/>, blocking), true at a group that ignores its parents or at the root.
    /// </summary>
    internal static bool AllGroupsAbove(GameObject go, bool raycasts)
    {
        var t = go.Transform;
        while (t is not null)
        {
            var o = t.GameObject;
            var n = o.ComponentCount;
            for (var i = 0; i < n; i++)
            {
                if (o.GetComponentAt(i) is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!(raycasts ? g.BlocksRaycasts : g.Interactable))
                    {
                        return false;
                    }
                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
            t = t.Parent;
        }
        return true;
    }

    /// <summary>Product of the enabled group alphas at or above <paramref name="go"/>.</summary>
    public static float GetAlpha(GameObject go)
    {
        var alpha = 1f;
        var t = go.Transform;
        while (t is not null)
        {
            var o = t.GameObject;
            var n = o.ComponentCount;
            for (var i = 0; i < n; i++)
            {
                if (o.GetComponentAt(i) is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    alpha *= g._alpha;
                    if (g.IgnoreParentGroups)
                    {
                        return alpha;
                    }
                }
            }
            t = t.Parent;
        }
        return alpha;
    }
}
