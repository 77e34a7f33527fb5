using System.Numerics;

namespace Velta.Engine.UI;

/// <summary>
/// A rectangle in its parent's rectangle, canvas space y up. Anchors run from (0,0) bottom left to (1,1)
/// top right of the parent; the pivot is the rectangle's own origin. The object's local position is kept
/// equal to the anchor reference point plus the anchored position, so code may move either one.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    private static readonly Vector2 s_half = new(0.5f, 0.5f);

    [Cloned]
    private Vector2 _anchorMin = s_half;
    [Cloned]
    private Vector2 _anchorMax = s_half;
    [Cloned]
    private Vector2 _pivot = s_half;
    [Cloned]
    private Vector2 _anchored;
    [Cloned]
    private Vector2 _sizeDelta = new(100f, 100f);

    // What the local position was last made consistent with: the reference point and the written value.
    // Copies carry it too, so a copy's first sync reads its copied local position as the original would
    // (a template is not synced by any canvas pass, and its local position may predate its parent's size).
    [Cloned]
    private Vector2 _writtenRef;
    [Cloned]
    private Vector2 _writtenLocal;
    [Cloned]
    private Transform? _syncedParent;
    [Cloned]
    private bool _synced;

    private Transform? _parentRectOwner;
    private RectTransform? _parentRect;

    /// <summary>Bumps whenever anchors, pivot, size or position are set through this rectangle.</summary>
    public int Version { get; private set; }

    internal Vector2 _lastNotifiedSize = new(float.NaN, float.NaN);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchored;
        }
        set
        {
            Sync();
            _anchored = value;
            Version++;
            WriteLocal(ReferencePoint());
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get
        {
            var a = AnchoredPosition;
            return new Vector3(a, Transform.LocalPosition.Z);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var lp = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(lp.X, lp.Y, value.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            Version++;
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            Version++;
            AnchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>(anchorMax − anchorMin) · parent size + size delta.</summary>
    public Vector2 Size => ((_anchorMax - _anchorMin) * ParentSize()) + _sizeDelta;

    public RectTransform? ParentRect
    {
        get
        {
            var parent = _gameObject?.Transform.Parent;
            if (parent is null)
            {
                _parentRectOwner = null;
                _parentRect = null;
                return null;
            }
            if (!ReferenceEquals(parent, _parentRectOwner) || _parentRect is null || _parentRect.IsDestroyed)
            {
                _parentRectOwner = parent;
                _parentRect = parent.GameObject.GetComponent<RectTransform>();
            }
            return _parentRect;
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize();
        var i = (int)axis;
        var d = _sizeDelta;
        if (i == 0)
        {
            d.X = size - (parent.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            d.Y = size - (parent.Y * (_anchorMax.Y - _anchorMin.Y));
        }
        SizeDelta = d;
    }

    /// <summary>Pins the rectangle to one parent edge at a distance, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var horizontal = edge is Edge.Left or Edge.Right;
        var far = edge is Edge.Right or Edge.Top;
        var anchor = far ? 1f : 0f;
        Sync();
        var aMin = _anchorMin;
        var aMax = _anchorMax;
        var sd = _sizeDelta;
        var ap = _anchored;
        if (horizontal)
        {
            aMin.X = anchor;
            aMax.X = anchor;
            sd.X = size;
            ap.X = far ? -inset - (size * (1f - _pivot.X)) : inset + (size * _pivot.X);
        }
        else
        {
            aMin.Y = anchor;
            aMax.Y = anchor;
            sd.Y = size;
            ap.Y = far ? -inset - (size * (1f - _pivot.Y)) : inset + (size * _pivot.Y);
        }
        _anchorMin = aMin;
        _anchorMax = aMax;
        _sizeDelta = sd;
        _anchored = ap;
        Version++;
        WriteLocal(ReferencePoint());
    }

    /// <summary>Corners in the object's local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Corners need room for 4 points.", nameof(corners));
        }
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        SyncUpwards();
        var t = Transform;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = t.TransformPoint(corners[i]);
        }
    }

    /// <summary>Brings the local position up to date with the parent's current rectangle.</summary>
    public void Sync()
    {
        if (_gameObject is null)
        {
            return;
        }
        var t = _gameObject.Transform;
        var lp3 = t.LocalPosition;
        var lp = new Vector2(lp3.X, lp3.Y);
        var parent = t.Parent;
        if (!_synced || !ReferenceEquals(parent, _syncedParent))
        {
            var reference = ReferencePoint();
            // A move to a new parent that left the local position alone keeps the layout (anchored
            // position); one that kept the world position (local changed) keeps where it is.
            if (!_synced || lp != _writtenLocal)
            {
                _anchored = lp - reference;
            }
            _synced = true;
            _syncedParent = parent;
            WriteLocal(reference);
            return;
        }
        if (lp != _writtenLocal)
        {
            // Someone moved the object through its transform: that is the new anchored position.
            _anchored = lp - _writtenRef;
            _writtenLocal = lp;
            Version++;
        }
        var r = ReferencePoint();
        if (r != _writtenRef)
        {
            WriteLocal(r);
        }
    }

    /// <summary>Syncs this rectangle and every rectangle above it, top first, so world positions are current.</summary>
    internal void SyncUpwards()
    {
        ParentRect?.SyncUpwards();
        Sync();
    }

    private Vector2 ParentSize() => ParentRect is { } p ? p.Size : Vector2.Zero;

    private Vector2 ReferencePoint()
    {
        var p = ParentRect;
        if (p is null)
        {
            return Vector2.Zero;
        }
        var pr = p.Rect;
        var anchor = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        return pr.Min + (anchor * pr.Size);
    }

    private void WriteLocal(Vector2 reference)
    {
        var t = Transform;
        var lp = t.LocalPosition;
        var xy = reference + _anchored;
        _writtenRef = reference;
        _writtenLocal = xy;
        _synced = true;
        _syncedParent = t.Parent;
        if (lp.X != xy.X || lp.Y != xy.Y)
        {
            t.LocalPosition = new Vector3(xy, lp.Z);
        }
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        Sync();
        field = value;
        Version++;
        WriteLocal(ReferencePoint());
    }

    /// <summary>Screen point to a point in <paramref name="rect"/>'s local plane; false when the ray misses the plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            return false;
        }
        var local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Screen point onto <paramref name="rect"/>'s plane in world space; without a camera, screen pixels are world units (overlay).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        rect.SyncUpwards();
        if (camera is null)
        {
            // Overlay: screen pixels are world units, so only the rectangle's tilt matters, not its depth.
            worldPoint = ProjectOntoPlane(rect, new Vector3(screenPoint, 0f), MathX.Forward, false, out var ok);
            return ok;
        }
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        worldPoint = ProjectOntoPlane(rect, ray.Origin, ray.Direction, true, out var hit);
        return hit;
    }

    private static Vector3 ProjectOntoPlane(RectTransform rect, Vector3 origin, Vector3 direction, bool forwardOnly, out bool ok)
    {
        var t = rect.Transform;
        var normal = t.Forward;
        var planePoint = t.Position;
        var denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-6f)
        {
            ok = false;
            return Vector3.Zero;
        }
        var dist = Vector3.Dot(planePoint - origin, normal) / denom;
        ok = !forwardOnly || dist >= 0f;
        return origin + (direction * dist);
    }

    /// <summary>Whether the screen point falls in the rectangle; without a camera the screen is the canvas (overlay).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>World point to screen pixels; without a camera, world units are screen pixels.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null)
        {
            return new Vector2(world.X, world.Y);
        }
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
