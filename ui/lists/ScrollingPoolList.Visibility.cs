using System.Numerics;

namespace Olvane.Core.UI;

public partial class ScrollingPoolList
{
    /// <summary>Whether the element overlaps the viewport along the scroll axis; touching the edge counts.</summary>
    internal bool _IsElementWithinSpawningBounds(IListElement element, PoolObjectExtents? extents)
    {
        if (_parentTransform is null || _scrollRectTransform is null || _elementParentTransform is null)
        {
            return true;
        }
        var ps = _parentTransform.Transform.LocalScale;
        var view = _parentTransform.Size;
        var content = _scrollRectTransform.Transform;
        var parent = _elementParentTransform.Transform;
        var cp = content.LocalPosition;
        var cs = content.LocalScale;
        var ep = parent.LocalPosition;
        var es = parent.LocalScale;
        var p = element.transform.LocalPosition;
        switch (_scrollingDirection)
        {
            case ScrollingDirection.Vertical:
            {
                var u = ps.Y * (cp.Y + (cs.Y * (ep.Y + (es.Y * p.Y))));
                var d = ps.Y * view.Y / 2f;
                var y = extents?.y ?? 0f;
                return !(u + y < -d || u - y > d);
            }
            case ScrollingDirection.Horizontal:
            {
                var u = ps.X * (cp.X + (cs.X * (ep.X + (es.X * p.X))));
                var d = ps.X * view.X / 2f;
                var x = extents?.x ?? 0f;
                return !(u + x < -d || u - x > d);
            }
            default:
                return true;
        }
    }

    /// <summary>
    /// Spawns the views of visible elements and despawns the rest. From a spawned element it walks out to
    /// either side until the first invisible one; otherwise it scans the whole list.
    /// </summary>
    internal void _SpawnAppropriateElements()
    {
        var start = _lastSpawnedIndex;
        var incremental = start >= 0 && start < _elements.Count && _elements[start].IsSpawned();
        if (incremental)
        {
            var first = _elements[start];
            if (!_IsElementWithinSpawningBounds(first, first.Extents))
            {
                // The run slid off the starting element; a small step leaves it beside a visible neighbour,
                // so the walk goes on from there instead of scanning the whole list.
                first.Despawn();
                if (start > 0 && IsVisible(start - 1))
                {
                    start--;
                }
                else if (start + 1 < _elements.Count && IsVisible(start + 1))
                {
                    start++;
                }
                else
                {
                    incremental = false;
                }
            }
        }
        if (incremental)
        {
            for (var i = start; i >= 0; i--)
            {
                if (!VisitInWalk(i))
                {
                    DespawnRun(i - 1, -1);
                    break;
                }
            }
            for (var i = start + 1; i < _elements.Count; i++)
            {
                if (!VisitInWalk(i))
                {
                    DespawnRun(i + 1, 1);
                    break;
                }
            }
            // After a jump the starting element itself may have left the view: find the new run now,
            // rather than leaving the view empty until the content moves again.
            var held = _lastSpawnedIndex;
            if (held >= 0 && held < _elements.Count && _elements[held].IsSpawned())
            {
                return;
            }
        }
        for (var i = 0; i < _elements.Count; i++)
        {
            var element = _elements[i];
            var visible = _IsElementWithinSpawningBounds(element, element.Extents);
            var spawned = element.IsSpawned();
            if (visible && !spawned)
            {
                Spawn(element);
                _lastSpawnedIndex = i;
            }
            else if (!visible && spawned)
            {
                element.Despawn();
            }
        }
    }

    // One step of the incremental walk: false at the first invisible element, which is despawned.
    private bool VisitInWalk(int i)
    {
        var element = _elements[i];
        if (_IsElementWithinSpawningBounds(element, element.Extents))
        {
            if (!element.IsSpawned())
            {
                Spawn(element);
            }
            _lastSpawnedIndex = i;
            return true;
        }
        if (element.IsSpawned())
        {
            element.Despawn();
        }
        return false;
    }

    // Views are spawned in one contiguous run; past its first invisible end, the rest of the run left too.
    private void DespawnRun(int from, int step)
    {
        for (var i = from; i >= 0 && i < _elements.Count && _elements[i].IsSpawned(); i += step)
        {
            _elements[i].Despawn();
        }
    }

    // A spawn sizes the element to its view; an element stretched across the list keeps its stretch.
    private void Spawn(IListElement element)
    {
        element.Respawn();
        if (_elemMode == ListElementMode.Anchor_Mode && element.rectTransform is { } rt && element.Extents is { } e)
        {
            rt.SizeDelta = IsHorizontal ? new Vector2(2f * e.x, 0f) : new Vector2(0f, 2f * e.y);
        }
    }

    private bool IsVisible(int i)
    {
        var element = _elements[i];
        return _IsElementWithinSpawningBounds(element, element.Extents);
    }
}
