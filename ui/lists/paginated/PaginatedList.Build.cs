/*
 * Builds the grid of slots for one page of the list and fills it with the items that start at the
 * current index. Rebuild makes new slots and then calls Refresh, which clamps the index, binds
 * visible items to slots, despawns the slots left over and updates the scrollbar. Smooth scrolling
 * adds padding slots before and after the page, filled from the neighbouring items. Slots must
 * exist before a refresh can show anything, because the slot count decides how many items are
 * visible. The three data iterators read the live index and slot lists, so they follow whatever
 * the last clamp and build left behind.
 */
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

public partial class PaginatedList
{
    public virtual void Rebuild() => Rebuild(null);

    /// <summary>
    /// Custom settings replace the current ones for good, and the page then takes their default
    /// template. Without them the settings and the current template both stay.
    /// </summary>
    public virtual void Rebuild(PaginatedListSettings? customSettings_)
    {
        if (customSettings_ is { } settings)
        {
            // Stored before the slots are built, since the row and column counts, margin and scale
            // are all read from this field.
            _settings = settings;
            _GenerateSpawners();
            Refresh(settings.defaultElementPrefab);
            return;
        }
        _GenerateSpawners();
        Refresh(CurrentElementPrefab);
    }

    protected virtual void _GenerateSpawners()
    {
        // The raw settings are tested because ColumnCount and RowCount never return less than 1
        // and would hide a zero. On this path the old slots stay in place.
        if (_settings._IsStatic() && (_settings.static_rowCount == 0 || _settings.static_columnCount == 0))
        {
            Debug.LogWarning("Could not generate spawners of zero row/column count");
            return;
        }
        _GenerateSpawners(ColumnCount, RowCount, _settings.elementMargin, _settings.defaultElementScale, ListParentRect?.Transform,
            CurrentElementPrefab.IsValid ? CurrentElementPrefab : _settings.defaultElementPrefab);
    }

    /// <summary>Replaces every slot with a new grid under the element parent; the parent argument is not consulted.</summary>
    protected virtual void _GenerateSpawners(int colCount_, int rowCount_, Vector2 margin_, Vector3 elementScale_, Transform? parent_, AssetManagerRef elementPrefab_)
    {
        // The old page and padding slots go first, even if no new cells can be made, so the lists
        // never mix two grids.
        _elementSpawners ??= [];
        _DestroySpawners(_elementSpawners);
        _DestroySpawners(_paddingSpawners_prev);
        _DestroySpawners(_paddingSpawners_next);
        var parent = EngineObject.IsAlive(_listParent) ? _listParent.Transform : null;
        var cells = UIUtil.CreateUniformSubdivision(parent, colCount_, rowCount_, margin_,
            _horizontalOrder == HorizontalOrder.LeftToRight, _verticalOrder == VerticalOrder.TopToBottom, _directionOrder == DirectionOrder.ColumnsFirst);
        if (_settings.autoResize)
        {
            // With a fixed column count the list grows in height by rows, otherwise in width by
            // columns.
            var vertical = _settings.autoResize_maintainColumnCount;
            var axis = vertical ? RectTransform.Axis.Vertical : RectTransform.Axis.Horizontal;
            var count = vertical ? rowCount_ : colCount_;
            var min = vertical ? _settings.autoResize_minSize.Y : _settings.autoResize_minSize.X;
            var max = vertical ? _settings.autoResize_maxSize.Y : _settings.autoResize_maxSize.X;
            var cell = vertical ? _settings.autoResize_spawnerSize.Y : _settings.autoResize_spawnerSize.X;
            // The wanted length is cell size times count, cut to the maximum and then raised to
            // the minimum, so the minimum wins if the two conflict. For example, 7 rows of 100
            // with limits 200 and 500 give 500.
            ListRect.SetSizeWithCurrentAnchors(axis, MathF.Max(min, MathF.Min(max, cell * count)));
        }
        // The slot list has already been emptied, so the page has no slots until the next
        // successful build.
        if (cells is null)
        {
            return;
        }
        foreach (var cell in cells)
        {
            _elementSpawners.Add(ConfigureSlot(cell, elementPrefab_, elementScale_, "_Spawner_", _elementSpawners.Count));
        }
        // Comes after the page slots because the padding height is measured from the first of
        // them.
        if (_settings.smoothScrollingEnabled)
        {
            _CreatePaddingSpawners(_settings.smoothScrollPaddingSize, 0, colCount_, margin_, elementScale_, null, elementPrefab_);
        }
    }

    /// <summary>
    /// Turns a bare grid cell into a slot. The number is the list's count before the slot is added,
    /// so names count from 0, as in a template name followed by _Spawner_0.
    /// </summary>
    private static PoolObjectSpawner ConfigureSlot(RectTransform cell, AssetManagerRef prefab, Vector3 scale, string infix, int number)
    {
        var spawner = cell.GameObject.GetOrAddComponent<PoolObjectSpawner>();
        cell.GameObject.Name = prefab.Name + infix + number;
        spawner.ElementTemplate = prefab;
        spawner.ElementScale = scale;
        return spawner;
    }

    /// <summary>Rows of extra slots above and below the page, for smooth scrolling by column.</summary>
    protected virtual void _CreatePaddingSpawners(int paddingRowCount_, int rowCount_, int colCount_, Vector2 margin_, Vector3 elementScale_, Transform? parent_, AssetManagerRef elementPrefab_)
    {
        // Padding exists only for column scrolling. For other scroll types both padding lists stay
        // as the build left them, emptied or null, and Refresh binds nothing there.
        if (paddingRowCount_ <= 0 || _scrollType != ScrollType.ByColumn || !EngineObject.IsAlive(_listParent))
        {
            return;
        }
        // Each padding row needs one slot height plus the vertical margin: a margin of 10, slots
        // of 90 and 2 padding rows give 200.
        var height = (margin_.Y + SpawnerSize.Y) * _settings.smoothScrollPaddingSize;
        // The pivots place the holders outside the page: the first rests its bottom edge on the
        // parent's top edge, the second hangs its top edge from the parent's bottom edge.
        _paddingParent_prev = Holder(_paddingParent_prev, PaddingPrevName, Util.AnchorPreset.TopStretchX, height, Vector2.Zero);
        _paddingParent_next = Holder(_paddingParent_next, PaddingNextName, Util.AnchorPreset.BottomStretchX, height, new Vector2(0f, 1f));
        var ltr = _horizontalOrder == HorizontalOrder.LeftToRight;
        var ttb = _verticalOrder == VerticalOrder.TopToBottom;
        var cf = _directionOrder == DirectionOrder.ColumnsFirst;
        var prevCells = UIUtil.CreateUniformSubdivision(_paddingParent_prev.Transform, colCount_, paddingRowCount_, margin_, ltr, ttb, cf);
        var nextCells = UIUtil.CreateUniformSubdivision(_paddingParent_next.Transform, colCount_, paddingRowCount_, margin_, ltr, ttb, cf);
        _paddingSpawners_prev ??= [];
        _paddingSpawners_next ??= [];
        _paddingSpawners_prev.Clear();
        _paddingSpawners_next.Clear();
        foreach (var cell in prevCells ?? [])
        {
            _paddingSpawners_prev.Add(ConfigureSlot(cell, elementPrefab_, elementScale_, "_PaddingSpawner_Prev_", _paddingSpawners_prev.Count));
        }
        foreach (var cell in nextCells ?? [])
        {
            _paddingSpawners_next.Add(ConfigureSlot(cell, elementPrefab_, elementScale_, "_PaddingSpawner_Next_", _paddingSpawners_next.Count));
        }
    }

    /// <summary>
    /// Reuses a living holder, so repeated builds don't pile up objects, but sets its anchors, size
    /// and position again each time because the height may have changed.
    /// </summary>
    private RectTransform Holder(RectTransform? existing, string name, Util.AnchorPreset preset, float height, Vector2 pivot)
    {
        var rect = existing;
        if (!EngineObject.IsAlive(rect))
        {
            var go = new GameObject(name);
            rect = go.AddComponent<RectTransform>();
        }
        Util.ResetAnchors(rect, _listParent!.Transform, preset);
        // The width delta is 0 because the stretching anchors already give the holder its parent's
        // width.
        rect.SizeDelta = new Vector2(0f, height);
        rect.Pivot = pivot;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>From the last slot to the first: despawn its element, destroy its object; then empty the list.</summary>
    protected virtual void _DestroySpawners(IList<PoolObjectSpawner>? spawners_)
    {
        if (spawners_ is null)
        {
            return;
        }
        for (var i = spawners_.Count - 1; i >= 0; i--)
        {
            var s = spawners_[i];
            if (!EngineObject.IsAlive(s))
            {
                continue;
            }
            // The element is released before its slot is destroyed, since a child still attached
            // would be destroyed along with it.
            s.Despawn();
            // Out of the grid at once; the object itself goes at the end of the frame.
            s.GameObject.SetActive(false);
            s.Transform.SetParent(null, false);
            Destroy(s.GameObject);
        }
        spawners_.Clear();
    }

    public void Refresh() => Refresh(CurrentElementPrefab);

    /// <summary>Re-binds the page and its padding rows; views are reused unless the element template changed.</summary>
    public virtual void Refresh(AssetManagerRef elementPrefab_)
    {
        var data = _data_list;
        // Auto-resize rebuilds the grid on every refresh, so in this mode the slots are always new
        // and no view is reused.
        if (_settings.autoResize)
        {
            int columns;
            int rows;
            if (_settings.autoResize_maintainColumnCount)
            {
                columns = ColumnCount;
                // Takes the rows the data needs, but no more than fit the maximum size. With 3
                // columns, 7 items need 3 rows and 20 items need 7; a maximum of 500 over slots of
                // 100 cuts the latter to 5.
                rows = Math.Min(ListConversions.TruncToInt(_settings.autoResize_maxSize.Y / _settings.autoResize_spawnerSize.Y),
                    ListConversions.TruncToInt(MathF.Ceiling(data.Count / (float)ColumnCount)));
            }
            else
            {
                rows = RowCount;
                columns = Math.Min(ListConversions.TruncToInt(_settings.autoResize_maxSize.X / _settings.autoResize_spawnerSize.X),
                    ListConversions.TruncToInt(MathF.Ceiling(data.Count / (float)RowCount)));
            }
            _GenerateSpawners(columns, rows, _settings.elementMargin, _settings.defaultElementScale, ListParentRect?.Transform, elementPrefab_);
        }
        if (_autoToggleScrollbar)
        {
            // Shown only when some items don't fit the page. It has to follow the resize above,
            // which can change the slot count.
            ShowScrollbar(_elementSpawners.Count < data.Count);
        }
        if (!elementPrefab_.IsValid)
        {
            elementPrefab_ = _settings.defaultElementPrefab;
        }
        // A squared length under 1e-10 means a scale shorter than 0.00001, which counts as unset
        // and is replaced by one in the settings themselves.
        if (_settings.defaultElementScale.LengthSquared() < 1e-10f)
        {
            _settings.defaultElementScale = Vector3.One;
        }
        // Compared before the field is overwritten; afterwards the two would always be equal and
        // old views would be kept for a new template.
        var changed = elementPrefab_ != _currentElementPrefab;
        _currentElementPrefab = elementPrefab_;
        // The data or the slot count may have changed since the last refresh, so the index is
        // brought back into range before any item is read.
        _ClampStartingIndex();

        // Counts the items yielded, not the positions tried, so the page fills from its first slot
        // even when the index is negative. The iterator yields at most one item per slot, which
        // keeps this in range.
        var n = 0;
        foreach (var item in GetVisibleData())
        {
            BindSlot(_elementSpawners[n++], item, changed);
        }
        for (; n < _elementSpawners.Count; n++)
        {
            DespawnSlot(_elementSpawners[n]);
        }
        if (_paddingSpawners_prev is { } prev)
        {
            // Items arrive nearest first, so they are bound from the last slot backwards. With the
            // page starting at 6 and 3 slots, slots 2, 1 and 0 get items 5, 4 and 3.
            var i = prev.Count - 1;
            foreach (var item in GetPreviousVisibleData())
            {
                BindSlot(prev[i--], item, changed);
            }
            for (; i >= 0; i--)
            {
                DespawnSlot(prev[i]);
            }
        }
        if (_paddingSpawners_next is { } next)
        {
            var i = 0;
            foreach (var item in GetNextVisibleData())
            {
                BindSlot(next[i++], item, changed);
            }
            for (; i < next.Count; i++)
            {
                DespawnSlot(next[i]);
            }
        }
        // Raised once page and padding are bound, but before the scrollbar is updated.
        Event_OnRefresh?.Invoke();
        if (EngineObject.IsAlive(_scrollbar))
        {
            // The delegate is created once and kept, so refreshing does not allocate a new one
            // each time.
            _scrollbar.Event_SetScrollPercentage = _scrollPercentHandler ??= _Event_SetScrollPercentage;
            // Handled apart because the page share below divides by the item count.
            if (data.Count == 0)
            {
                _scrollbar.SetScrollPercent(0f, 1f);
            }
            else
            {
                // Passes the position and the page's share of the data: index 10 of a last index
                // 30, with 10 slots for 40 items, gives about 0.33 and 0.25.
                _scrollbar.SetScrollPercent(_startingIndex / (float)LastStartingIndex, _elementSpawners.Count / (float)data.Count);
            }
        }
        TooltipOverlay.Default?.Refresh();
    }

    private void BindSlot(PoolObjectSpawner slot, object? item, bool templateChanged)
    {
        if (!EngineObject.IsAlive(slot))
        {
            return;
        }
        PoolObject? element = null;
        if (slot.IsSpawned && !templateChanged)
        {
            element = slot.GetChild<PoolObject>();
        }
        if (element is null)
        {
            // A new view is spawned when the slot is empty, the template changed or no element was
            // found. The spawn event fires for new views only, before they receive their item.
            element = _currentElementPrefab.IsValid ? slot.Spawn<PoolObject>(_currentElementPrefab, true) : slot.Spawn<PoolObject>(true);
            if (element is not null)
            {
                Event_OnElementSpawn?.Invoke(element);
            }
        }
        if (element is not null)
        {
            _SetDataOnElement(element, item);
        }
    }

    private static void DespawnSlot(PoolObjectSpawner slot)
    {
        if (EngineObject.IsAlive(slot))
        {
            slot.Despawn();
        }
    }

    /// <summary>Gives one element its item, its click callbacks and its tooltip.</summary>
    protected virtual void _SetDataOnElement(PoolObject element_, object? data_)
    {
        element_.SetData(data_);
        // The callbacks capture this item, so a reused view must be bound again whenever its item
        // changes. The selection handlers are looked up at click time, so replacing them needs no
        // new binding.
        element_.SetClickEvent(() => _Event_DataSelected(data_), PointerButton.Left);
        element_.SetClickEvent(() => _Event_DataSelected_Alt(data_), PointerButton.Right);
        if (element_ is ITooltipTarget target)
        {
            target.SetTooltipHandler(_tooltipHandler);
        }
        if (element_ is ISetTooltip tooltip)
        {
            // The text is computed now, not on hover, so a changed tooltip function shows only
            // after a refresh.
            tooltip.Tooltip = ((Func<object?, string>)_tooltipFunc)(data_)!;
        }
        Event_OnSetElementData?.Invoke(element_, data_);
    }

    // ---- visible data -----------------------------------------------------------------------

    public IEnumerable<object?> GetVisibleData()
    {
        if (_data is not List<object?> data || _elementSpawners is null)
        {
            yield break;
        }
        for (var i = 0; i < _elementSpawners.Count; i++)
        {
            var p = _startingIndex + i;
            if (p >= data.Count)
            {
                yield break;
            }
            // A negative index, possible when the data is shorter than the page, skips positions
            // before the first item. With 3 items, 5 slots and an index of -2, two positions are
            // skipped and items 0 to 2 follow.
            if (p >= 0)
            {
                yield return data[p];
            }
        }
    }

    public IEnumerable<object?> GetPreviousVisibleData()
    {
        if (_data is not List<object?> data || _paddingSpawners_prev is null)
        {
            yield break;
        }
        for (var i = 0; i < _paddingSpawners_prev.Count; i++)
        {
            // Stops once item 0 has been given: from index 2 it yields items 1 and 0, then ends.
            if (_startingIndex - i <= 0)
            {
                yield break;
            }
            var p = _startingIndex - 1 - i;
            if (p < data.Count)
            {
                yield return data[p];
            }
        }
    }

    public IEnumerable<object?> GetNextVisibleData()
    {
        if (_data is not List<object?> data || _paddingSpawners_next is null)
        {
            yield break;
        }
        for (var i = 0; i < _paddingSpawners_next.Count; i++)
        {
            // Begins after a full page of rows times columns, whatever the number of slots in the
            // list.
            var p = _startingIndex + (RowCount * ColumnCount) + i;
            if (p >= data.Count)
            {
                yield break;
            }
            if (p >= 0)
            {
                yield return data[p];
            }
        }
    }

    public IEnumerable<DATA> GetVisibleData<DATA>()
    {
        foreach (var item in GetVisibleData())
        {
            // Nulls and items of other types are left out, so a position in this sequence need not
            // match a slot number.
            if (item is DATA d)
            {
                yield return d;
            }
        }
    }
}
