/*
 * Works out the page's size in rows and columns, how far one scroll step goes, and where the page
 * may start. Buttons, scrollbar drags and direct calls all end in SetStartingIndex, which clamps
 * the request, returns if nothing moved, and otherwise refreshes the page. The starting index is
 * kept on a multiple of the scroll interval, so rows or columns stay aligned while scrolling. With
 * smooth scrolling on, the element parent is also shifted before the refresh.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

public partial class PaginatedList
{
    public int ColumnCount
    {
        // Never below 1, because the count is used as a divisor and as a scroll step.
        get => Math.Max(1, _settings._IsStatic() ? _settings.static_columnCount : _GetDynamicColumnCount(_settings.dynamic_elementSize.X));
        set
        {
            // In dynamic mode the value is dropped, since the count follows from the list's width.
            // The refresh alone makes new slots only when auto-resize is on; otherwise a Rebuild
            // does.
            if (_settings._IsStatic())
            {
                _settings.static_columnCount = value;
            }
            Refresh(CurrentElementPrefab);
        }
    }

    public int RowCount
    {
        get => Math.Max(1, _settings._IsStatic() ? _settings.static_rowCount : _GetDynamicRowCount(_settings.dynamic_elementSize.Y));
        set
        {
            if (_settings._IsStatic())
            {
                _settings.static_rowCount = value;
            }
            Refresh(CurrentElementPrefab);
        }
    }

    /// <summary>
    /// Whole elements that fit the width, at least one; an element width of 0 counts as 100. A list
    /// 350 wide with elements of 100 gives 3.
    /// </summary>
    protected int _GetDynamicColumnCount(float dynamicElementWidth_) =>
        Math.Max(1, ListConversions.TruncToInt(ListRect.Size.X / (dynamicElementWidth_ == 0f ? 100f : dynamicElementWidth_)));

    protected int _GetDynamicRowCount(float dynamicElementHeight) =>
        Math.Max(1, ListConversions.TruncToInt(ListRect.Size.Y / (dynamicElementHeight == 0f ? 100f : dynamicElementHeight)));

    /// <summary>
    /// Counted in items, not rows: scrolling by column with 4 columns moves 4 items, which is one
    /// row. The result can be 0, so code that divides by it checks first.
    /// </summary>
    public int ScrollingInterval => _scrollType switch
    {
        ScrollType.ByColumn => ColumnCount,
        ScrollType.ByRow => RowCount,
        ScrollType.ByPage => _elementSpawners.Count,
        _ => _customScrollingInterval,
    };

    /// <summary>
    /// The largest starting index: data count minus slot count, rounded up to a whole interval when the
    /// interval is 2 or more; negative when the data is shorter than the page.
    /// </summary>
    public int LastStartingIndex
    {
        get
        {
            if (_data is not List<object?> data || _elementSpawners is null)
            {
                return 0;
            }
            var s = data.Count - _elementSpawners.Count;
            var i = ScrollingInterval;
            // Intervals of 0 and 1 need no rounding, and leaving here also avoids dividing by 0.
            if (i < 2)
            {
                return s;
            }
            // Rounds up so the last items can be reached: 23 items, 12 slots and interval 4 give
            // 11, then 15, then 12. Negative values skip this and are cut toward zero below.
            if (s % i >= 1)
            {
                s += i;
            }
            return i * (s / i);
        }
    }

    public int NumberOfScrollableIndices
    {
        get
        {
            var i = ScrollingInterval;
            // Whole intervals only, rounded down: 23 items at interval 4 give 5.
            return _data_list.Count == 0 || i == 0 ? 0 : _data_list.Count / i;
        }
    }

    public Vector2 SpawnerSize
    {
        get
        {
            // A real slot is measured when there is one; before that the size is estimated as an
            // even share of the parent, without margins.
            if (_elementSpawners.Count > 0 && EngineObject.IsAlive(_elementSpawners[0]) && _elementSpawners[0].GetComponent<RectTransform>() is { } first)
            {
                return first.Size;
            }
            if (ListParentRect is { } parent)
            {
                return parent.Size / new Vector2(ColumnCount, RowCount);
            }
            return Vector2.Zero;
        }
    }

    /// <summary>
    /// The first slot stands for the page, because Refresh fills slots from the first one on.
    /// </summary>
    public bool IsSpawned => _elementSpawners.Count > 0 && EngineObject.IsAlive(_elementSpawners[0]) && _elementSpawners[0].IsSpawned;

    public bool SmoothScrollingEnabled
    {
        get => _settings.smoothScrollingEnabled;
        // Only sets the flag; padding slots appear or go when the grid is next built.
        set => _settings.smoothScrollingEnabled = value;
    }

    protected void _EnableSmoothScrolling() => _settings.smoothScrollingEnabled = true;

    protected void _DisableSmoothScrolling() => _settings.smoothScrollingEnabled = false;

    protected bool _IsCustomScrollType() => _scrollType == ScrollType.Custom;

    protected bool _IsStaticRowColumnMode() => _settings.rowColumnMode == RowColumnMode.Static;

    protected bool _IsDynamicRowColumnMode() => _settings.rowColumnMode == RowColumnMode.Dynamic;

    /// <summary>Clamps the index to 0 … <see cref="LastStartingIndex"/> (the largest wins when it is negative), on a whole interval.</summary>
    protected int _ClampStartingIndex(int? overrideValue_ = null)
    {
        var v = overrideValue_ ?? _startingIndex;
        _startingIndex = Util.Clamp(v, 0, LastStartingIndex);
        var i = ScrollingInterval;
        if (i > 1)
        {
            // Rounds down to a whole interval: a request for 10 at interval 4 becomes 8.
            _startingIndex = i * (_startingIndex / i);
        }
        return _startingIndex;
    }

    public virtual void SetStartingIndex(int index_)
    {
        var old = _startingIndex;
        _ClampStartingIndex(index_);
        // Compared after clamping, so a request beyond either end that changes nothing costs no
        // refresh.
        if (_startingIndex == old)
        {
            return;
        }
        if (_settings.smoothScrollingEnabled)
        {
            _OffsetSmoothScrollParentPosition(_startingIndex - old);
        }
        Refresh(CurrentElementPrefab);
    }

    protected virtual void _Event_Button_Next(int multiplier_)
    {
        if (_startingIndex < LastStartingIndex)
        {
            // Overshooting is left to the clamp: from 8, three steps of 4 ask for 20 and stop at a
            // last index of 12.
            SetStartingIndex(_startingIndex + (multiplier_ * ScrollingInterval));
        }
    }

    protected virtual void _Event_Button_Prev(int multiplier_)
    {
        if (_startingIndex > 0)
        {
            SetStartingIndex(_startingIndex - (multiplier_ * ScrollingInterval));
        }
    }

    protected void _Event_Button_Next() => _Event_Button_Next(1);

    protected void _Event_Button_Prev() => _Event_Button_Prev(1);

    /// <summary>The scrollbar's drag report: the index at that share of the data.</summary>
    protected void _Event_SetScrollPercentage(float percent_)
    {
        if (_data_list.Count == 0)
        {
            SetStartingIndex(0);
            return;
        }
        // The share is of all items, not of the last index, and the clamp corrects the rest: 0.75
        // of 40 items asks for 30, which becomes 28 with 12 slots and interval 4.
        SetStartingIndex(ListConversions.TruncToInt(_data_list.Count * percent_));
    }

    /// <summary>Shifts the element parent one slot against the step, so the rows glide back into place.</summary>
    protected void _OffsetSmoothScrollParentPosition(int scrollDiff_)
    {
        if (ListParentRect is not { } rect)
        {
            return;
        }
        // Only the direction counts, so a jump over many rows still shifts by one slot.
        var a = scrollDiff_ <= 0 ? -1f : 1f;
        var h = SpawnerSize;
        var p = rect.AnchoredPosition;
        switch (_scrollType)
        {
            case ScrollType.ByRow:
                p.X -= a * h.X;
                break;
            case ScrollType.ByColumn:
                p.Y -= a * h.Y;
                // The part of the offset beyond whole slots, kept so that limiting the shift does
                // not break a movement in progress. A slot height of 0 is caught because the
                // remainder would not be a number.
                var rest = h.Y == 0f ? 0f : p.Y % h.Y;
                // Stops quick repeated steps from running past the padding rows. With slots of 100
                // and padding of 200, an offset of -350 has a rest of -50 and is held at -250.
                if (EngineObject.IsAlive(_paddingParent_prev) && p.Y < rest - _paddingParent_prev.Size.Y)
                {
                    p.Y = rest - _paddingParent_prev.Size.Y;
                }
                else if (EngineObject.IsAlive(_paddingParent_next) && p.Y > _paddingParent_next.Size.Y - rest)
                {
                    p.Y = _paddingParent_next.Size.Y - rest;
                }
                break;
            // Page and custom scrolling leave the parent where it is.
            default:
                return;
        }
        rect.AnchoredPosition = p;
    }
}
