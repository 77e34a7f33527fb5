/*
 * Spawns one pooled item per list entry when enabled, places the items in a paged grid under the
 * scroll view's content and gives them back when disabled. SpawnObjects fills _items and
 * _itemEntries, which SetUpObjectLocations then reads to position the items, size the content and
 * fill scrollBarValues. ScrollTo only picks a target value from that table; Update moves the
 * scrollbar towards it step by step. The grid runs along the scroll direction, so columns counts
 * items downwards in a vertical list.
 */
using System.Collections;
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// Fills a scroll view with the fixed list of a <see cref="ListInitializerData"/>, in pages of a grid,
/// sizes the content to fit and remembers per item the scrollbar value that brings it into view, so
/// <see cref="ScrollTo"/> can glide there.
/// </summary>
public class UIListInitializer : Behaviour
{
    public ManagedEntryRef list;
    public ScrollRect? scrollRect;
    public int columns = 1;
    public int rows = 1;
    /// <summary>
    /// The largest change of the scrollbar value per Update; it is not scaled by frame time.
    /// </summary>
    public float scrollSpeed = 0.025f;
    public Vector2 spaceForFirstObject;
    public Vector2 spaceBetweenObjects;
    public Vector2 spaceForLastObject;
    /// <summary>
    /// The value Update is gliding to, or -1 when idle; stored targets lie in 0..1 and so cannot be
    /// mistaken for it.
    /// </summary>
    public float scrollBarValue = -1f;
    [NonSerialized]
    public Dictionary<ManagedEntryRef, float> scrollBarValues = new(EquatableComparer<ManagedEntryRef>.Default);
    /// <summary>
    /// Holds the spawned items that have a transform, including those without a rectangle, which
    /// _items leaves out; OnDisable despawns from here.
    /// </summary>
    [NonSerialized]
    public List<PoolRef> poolRefs = [];
    public Transform? prefabPool;

    [NonSerialized]
    private readonly List<RectTransform> _items = [];

    // The entry each laid-out item shows: an entry that made no item has none, so later items keep theirs.
    [NonSerialized]
    private readonly List<ManagedEntryRef> _itemEntries = [];

    /// <summary>
    /// Without a live scroll rect the list counts as vertical.
    /// </summary>
    private bool IsHorizontal => EngineObject.IsAlive(scrollRect) && scrollRect.Horizontal;

    private Scrollbar? Bar => !EngineObject.IsAlive(scrollRect) ? null : IsHorizontal ? scrollRect.HorizontalScrollbar : scrollRect.VerticalScrollbar;

    /// <summary>Glides to the stored value of an entry of the list; an entry that is not shown is logged and ignored.</summary>
    public void ScrollTo(ManagedEntryRef mer)
    {
        if (scrollBarValues.TryGetValue(mer, out var value))
        {
            scrollBarValue = value;
        }
        else
        {
            Debug.LogError("UIListInitializer.ScrollTo(): " + mer.ToString() + " is not one of the listed entries.", this);
        }
    }

    protected override void OnEnable()
    {
        // The items must exist before they are laid out, since their own rectangles are measured.
        SpawnObjects();
        SetUpObjectLocations(_items);
        if (EngineObject.IsAlive(scrollRect) && scrollRect.Content is { } content)
        {
            content.Transform.LocalPosition = Vector3.Zero;
        }
        // The scrollbar's starting value is set later by the routine, not within this call.
        StartRoutine(StartingPosition());
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < poolRefs.Count; i++)
        {
            var r = poolRefs[i];
            r.Despawn(false, true, true);
        }
        // All four collections are emptied together: the next enabling spawns anew, and a scroll
        // value left behind would be kept, because the layout skips keys that are already present.
        poolRefs.Clear();
        _items.Clear();
        _itemEntries.Clear();
        scrollBarValues.Clear();
    }

    protected override void Update()
    {
        if (scrollBarValue == -1f || Bar is not { } bar)
        {
            return;
        }
        var v = bar.Value;
        // With speed 0.025, a bar at 0.5 and target 0.54, the first Update gives 0.525; on the
        // next the rest is within one step, so the bar lands exactly on 0.54 and the glide ends.
        if (scrollBarValue > v + scrollSpeed)
        {
            bar.Value = v + scrollSpeed;
        }
        else if (scrollBarValue < v - scrollSpeed)
        {
            bar.Value = v - scrollSpeed;
        }
        else
        {
            bar.Value = scrollBarValue;
            scrollBarValue = -1f;
        }
    }

    private IEnumerator StartingPosition()
    {
        yield return null;
        yield return null;
        if (Bar is { } bar)
        {
            // A horizontal bar starts at 0, a vertical one at 1.
            bar.Value = IsHorizontal ? 0f : 1f;
        }
    }

    private void SpawnObjects()
    {
        var data = EntryManager.instance.Get<ListInitializerData>(list);
        _items.Clear();
        _itemEntries.Clear();
        var content = EngineObject.IsAlive(scrollRect) ? scrollRect.Content : null;
        for (var k = 0; k < data.entries.Length; k++)
        {
            var entry = data.entries[k];
            var managed = EntryManager.instance.Get<ManagedEntry>(entry.managedEntry, false);
            PoolRef spawned;
            try
            {
                spawned = PoolObject.Spawn(entry.prefab, Vector3.Zero, Quaternion.Identity, null, managed, null);
            }
            catch (AssetNotFoundException e)
            {
                // One entry naming a missing template costs that item only, not the rest of the list.
                Debug.LogError("UIListInitializer: entry " + k + " of list " + list.ToString() + " was not shown: " + e.Message, this);
                continue;
            }
            var t = spawned.transform;
            if (t is null)
            {
                continue;
            }
            // Read before SetParent replaces it; after the loop it holds the former parent of the
            // last item handled.
            prefabPool = t.Parent;
            // Reparenting comes first, so that the local position, rotation and scale set next
            // count from the content.
            t.SetParent(content?.Transform, false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            // Both lists grow in the same step, which keeps _itemEntries[k] the entry of _items[k]
            // even when earlier entries were skipped.
            if (t.GameObject.GetComponent<RectTransform>() is { } rect)
            {
                _items.Add(rect);
                _itemEntries.Add(entry.managedEntry);
            }
            poolRefs.Add(spawned);
        }
    }

    // Page size and run length of at least 1, so a zero in either never divides by zero.
    private int Columns => Math.Max(columns, 1);

    /// <summary>
    /// The number of items in one page; an index divisible by it starts a new page.
    /// </summary>
    private int PageSize => Columns * Math.Max(rows, 1);

    /// <summary>
    /// Places an item from its predecessors, which must already stand. With 2 columns and 2 rows,
    /// item 1 goes right of 0, item 2 below at the X of 0, item 3 right of 2, and item 4 opens the
    /// next page right of 3 at the Y of 0.
    /// </summary>
    private Vector3 GetHorizontalPosition(List<RectTransform> items, int i, Vector2 content)
    {
        var w = items[i].Rect.Width;
        if (i == 0)
        {
            // Positions count from the content's centre: content 400, leading space 10 and width
            // 100 give 10 - 200 + 50 = -140, so the item's left edge is at -190, 10 inside the
            // content's edge.
            return new Vector3(spaceForFirstObject.X - (content.X / 2f) + (w / 2f), 0f, 0f);
        }
        var prev = items[i - 1];
        var p = prev.Transform.LocalPosition;
        var s = spaceBetweenObjects;
        if (i % PageSize == 0)
        {
            return new Vector3(p.X + (prev.Rect.Width / 2f) + s.X + (w / 2f), items[0].Transform.LocalPosition.Y, 0f);
        }
        if (i % Columns == 0)
        {
            var above = items[i - Columns].Transform.LocalPosition;
            return new Vector3(above.X, p.Y - (prev.Rect.Height / 2f) - s.Y - (items[i].Rect.Height / 2f), 0f);
        }
        return new Vector3(p.X + (prev.Rect.Width / 2f) + s.X + (w / 2f), p.Y, 0f);
    }

    /// <summary>
    /// The same scheme turned by a quarter: with 2 columns and 2 rows, item 1 goes below 0, item 2
    /// right of 1 at the Y of 0, item 3 below 2, and item 4 opens the next page below 3 at the X of
    /// 0.
    /// </summary>
    private Vector3 GetVerticalPosition(List<RectTransform> items, int i, Vector2 content)
    {
        var h = items[i].Rect.Height;
        if (i == 0)
        {
            return new Vector3(0f, (content.Y / 2f) - spaceForFirstObject.Y - (h / 2f), 0f);
        }
        var prev = items[i - 1];
        var p = prev.Transform.LocalPosition;
        var s = spaceBetweenObjects;
        if (i % PageSize == 0)
        {
            return new Vector3(items[0].Transform.LocalPosition.X, p.Y - (prev.Rect.Height / 2f) - s.Y - (h / 2f), 0f);
        }
        if (i % Columns == 0)
        {
            var before = items[i - Columns].Transform.LocalPosition;
            return new Vector3(p.X + (prev.Rect.Width / 2f) + s.X + (items[i].Rect.Width / 2f), before.Y, 0f);
        }
        return new Vector3(p.X, p.Y - (prev.Rect.Height / 2f) - s.Y - (h / 2f), 0f);
    }

    private void SetUpObjectLocations(List<RectTransform> items)
    {
        // Nothing to lay out: no item to measure, and no scroll value to store.
        if (items.Count == 0 || !EngineObject.IsAlive(scrollRect) || scrollRect.Content is not { } content)
        {
            return;
        }
        var horizontal = IsHorizontal;
        var contentSize = content.Rect.Size;
        var last = 0;
        for (var i = 0; i < items.Count; i++)
        {
            // Each position is written at once, because the next item is placed relative to it.
            var at = horizontal ? GetHorizontalPosition(items, i, contentSize) : GetVerticalPosition(items, i, contentSize);
            items[i].Transform.LocalPosition = at;
            var lastAt = items[last].Transform.LocalPosition;
            // Finds the item farthest along the scroll axis, which need not have the highest
            // index. A tie keeps the earlier one, so in a grid of equal items the span below runs
            // straight along that axis.
            if (horizontal ? at.X > lastAt.X : at.Y < lastAt.Y)
            {
                last = i;
            }
        }
        var first = items[0];
        var lastItem = items[last];
        // Measured between centres, so half of each end item is added below: three items 100 wide
        // with gaps of 10 give 220 + 50 + 50 = 320, plus the leading and trailing space.
        var span = Vector3.Distance(first.Transform.LocalPosition, lastItem.Transform.LocalPosition);
        // The content's image graphic carries its size; without one the content rectangle is sized itself.
        var sized = content.GetComponent<Image>()?.RectTransform ?? content;
        if (horizontal)
        {
            sized.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, spaceForFirstObject.X + spaceForLastObject.X + span + (first.Rect.Width / 2f) + (lastItem.Rect.Width / 2f));
        }
        else
        {
            sized.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, spaceForFirstObject.Y + spaceForLastObject.Y + span + (first.Rect.Height / 2f) + (lastItem.Rect.Height / 2f));
        }
        var view = scrollRect.GetComponent<RectTransform>()?.Rect.Size ?? Vector2.Zero;
        var v = horizontal ? view.X : view.Y;
        var lastAt2 = Flat(lastItem);
        var c = 1;
        // Walks back from the end while items lie within one view length of the farthest item; c
        // becomes the first such index plus one. Ten items 100 apart in a view of 300 stop at
        // index 6, so c is 7.
        for (var b = items.Count - 1; b >= 0; b--)
        {
            if (Vector2.Distance(Flat(items[b]), lastAt2) > v)
            {
                break;
            }
            c = b + 1;
        }
        var n = items.Count;
        var distance = Vector2.Distance(Flat(first), lastAt2);
        // The distance at which the value reaches 1. In that example it is 900 / (10 / 7) = 630,
        // so item 3 gets 300 / 630, about 0.48, and items from 7 on are clamped to 1. The float
        // cast keeps 10 / 7 from becoming 1.
        var d = distance / (n / (float)c);
        for (var k = 0; k < n; k++)
        {
            var key = _itemEntries[k];
            // An entry listed twice keeps the value of its first item; adding the key again would
            // throw.
            if (scrollBarValues.ContainsKey(key))
            {
                continue;
            }
            // Every item in view of the first page (d is 0 when all sit at one point) scrolls to the start.
            var value = d > 0f ? Math.Clamp(Vector2.Distance(Flat(first), Flat(items[k])) / d, 0f, 1f) : 0f;
            scrollBarValues.Add(key, value);
        }
    }

    private static Vector2 Flat(RectTransform r)
    {
        var p = r.Transform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }
}
