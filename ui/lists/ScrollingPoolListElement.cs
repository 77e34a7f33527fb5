using Olvane.SharedCore;

namespace Olvane.Core.UI;

/// <summary>
/// A clickable list element for a view of one typed value. The value is the element's data itself, so it
/// survives despawns and reaches every new view.
/// </summary>
public class ScrollingPoolListElement<POOLOBJ, DAT1> : PoolListElement_ClickableDataElement<POOLOBJ>
    where POOLOBJ : class, IClickableDataElement
{
    /// <summary>The value, whether it was given bare or as a one-item array.</summary>
    public DAT1? Data1
    {
        get => _data1;
        set => _data1 = value;
    }

    protected DAT1? _data1
    {
        get => base._data is object?[] values ? ArrayUtil.GetIndexAs<DAT1>(values, 0) : base._data is DAT1 v ? v : default;
        set
        {
            if (base._data is object?[] values)
            {
                ArrayUtil.SetIndexAs(values, value, 0);
            }
            else
            {
                base._data = value;
            }
        }
    }

    public void SetData(DAT1 data1_) => _SetData(_poolObject, data1_);

    /// <summary>Hands the bare value on; a derived element may write to its view directly.</summary>
    protected virtual void _SetData(POOLOBJ? obj_, DAT1 data1_) => SetData((object?)data1_);

    public override void SetData(object? data_) => base.SetData(data_);
}

/// <summary>A clickable list element for a view of 2 typed values, kept as the element's own array of values.</summary>
public class ScrollingPoolListElement<POOLOBJ, DAT1, DAT2> : PoolListElement_ClickableDataElement<POOLOBJ>, ISetData<DAT1, DAT2>
    where POOLOBJ : class, IClickableDataElement
{
    [NonSerialized]
    private object?[]? _values;

    /// <summary>The data as an array of values, or none; assigning does not reach the view.</summary>
    protected new object?[]? _data
    {
        get => base._data as object?[];
        set => base._data = value;
    }

    public DAT1? Data1
    {
        get => _data1;
        set => _data1 = value;
    }

    protected DAT1? _data1
    {
        get => ArrayUtil.GetIndexAs<DAT1>(_data, 0);
        set => ArrayUtil.SetIndexAs(_data, value, 0);
    }

    public DAT2? Data2
    {
        get => _data2;
        set => _data2 = value;
    }

    protected DAT2? _data2
    {
        get => ArrayUtil.GetIndexAs<DAT2>(_data, 1);
        set => ArrayUtil.SetIndexAs(_data, value, 1);
    }

    public virtual void SetData(DAT1 data1_, DAT2 data2_) => _SetData(_poolObject, data1_, data2_);

    /// <summary>Fills this element's array and hands it on; a derived element may write to its view directly.</summary>
    protected virtual void _SetData(POOLOBJ? obj_, DAT1 data1_, DAT2 data2_)
    {
        var values = _values ??= new object?[2];
        values[0] = data1_;
        values[1] = data2_;
        SetData((object?)values);
    }

    public override void SetData(object? data_) => base.SetData(data_);
}

/// <summary>A clickable list element for a view of 3 typed values, kept as the element's own array of values.</summary>
public class ScrollingPoolListElement<POOLOBJ, DAT1, DAT2, DAT3> : PoolListElement_ClickableDataElement<POOLOBJ>, ISetData<DAT1, DAT2, DAT3>
    where POOLOBJ : class, IClickableDataElement
{
    [NonSerialized]
    private object?[]? _values;

    /// <summary>The data as an array of values, or none; assigning does not reach the view.</summary>
    protected new object?[]? _data
    {
        get => base._data as object?[];
        set => base._data = value;
    }

    public DAT1? Data1
    {
        get => _data1;
        set => _data1 = value;
    }

    protected DAT1? _data1
    {
        get => ArrayUtil.GetIndexAs<DAT1>(_data, 0);
        set => ArrayUtil.SetIndexAs(_data, value, 0);
    }

    public DAT2? Data2
    {
        get => _data2;
        set => _data2 = value;
    }

    protected DAT2? _data2
    {
        get => ArrayUtil.GetIndexAs<DAT2>(_data, 1);
        set => ArrayUtil.SetIndexAs(_data, value, 1);
    }

    public DAT3? Data3
    {
        get => _data3;
        set => _data3 = value;
    }

    protected DAT3? _data3
    {
        get => ArrayUtil.GetIndexAs<DAT3>(_data, 2);
        set => ArrayUtil.SetIndexAs(_data, value, 2);
    }

    public virtual void SetData(DAT1 data1_, DAT2 data2_, DAT3 data3_) => _SetData(_poolObject, data1_, data2_, data3_);

    /// <summary>Fills this element's array and hands it on; a derived element may write to its view directly.</summary>
    protected virtual void _SetData(POOLOBJ? obj_, DAT1 data1_, DAT2 data2_, DAT3 data3_)
    {
        var values = _values ??= new object?[3];
        values[0] = data1_;
        values[1] = data2_;
        values[2] = data3_;
        SetData((object?)values);
    }

    public override void SetData(object? data_) => base.SetData(data_);
}

/// <summary>A clickable list element for a view of 4 typed values, kept as the element's own array of values.</summary>
public class ScrollingPoolListElement<POOLOBJ, DAT1, DAT2, DAT3, DAT4> : PoolListElement_ClickableDataElement<POOLOBJ>, ISetData<DAT1, DAT2, DAT3, DAT4>
    where POOLOBJ : class, IClickableDataElement
{
    [NonSerialized]
    private object?[]? _values;

    /// <summary>The data as an array of values, or none; assigning does not reach the view.</summary>
    protected new object?[]? _data
    {
        get => base._data as object?[];
        set => base._data = value;
    }

    public DAT1? Data1
    {
        get => _data1;
        set => _data1 = value;
    }

    protected DAT1? _data1
    {
        get => ArrayUtil.GetIndexAs<DAT1>(_data, 0);
        set => ArrayUtil.SetIndexAs(_data, value, 0);
    }

    public DAT2? Data2
    {
        get => _data2;
        set => _data2 = value;
    }

    protected DAT2? _data2
    {
        get => ArrayUtil.GetIndexAs<DAT2>(_data, 1);
        set => ArrayUtil.SetIndexAs(_data, value, 1);
    }

    public DAT3? Data3
    {
        get => _data3;
        set => _data3 = value;
    }

    protected DAT3? _data3
    {
        get => ArrayUtil.GetIndexAs<DAT3>(_data, 2);
        set => ArrayUtil.SetIndexAs(_data, value, 2);
    }

    public DAT4? Data4
    {
        get => _data4;
        set => _data4 = value;
    }

    protected DAT4? _data4
    {
        get => ArrayUtil.GetIndexAs<DAT4>(_data, 3);
        set => ArrayUtil.SetIndexAs(_data, value, 3);
    }

    public virtual void SetData(DAT1 data1_, DAT2 data2_, DAT3 data3_, DAT4 data4_) => _SetData(_poolObject, data1_, data2_, data3_, data4_);

    /// <summary>Fills this element's array and hands it on; a derived element may write to its view directly.</summary>
    protected virtual void _SetData(POOLOBJ? obj_, DAT1 data1_, DAT2 data2_, DAT3 data3_, DAT4 data4_)
    {
        var values = _values ??= new object?[4];
        values[0] = data1_;
        values[1] = data2_;
        values[2] = data3_;
        values[3] = data4_;
        SetData((object?)values);
    }

    public override void SetData(object? data_) => base.SetData(data_);
}

/// <summary>A clickable list element for a view of 5 typed values, kept as the element's own array of values.</summary>
public class ScrollingPoolListElement<POOLOBJ, DAT1, DAT2, DAT3, DAT4, DAT5> : PoolListElement_ClickableDataElement<POOLOBJ>, ISetData<DAT1, DAT2, DAT3, DAT4, DAT5>
    where POOLOBJ : class, IClickableDataElement
{
    [NonSerialized]
    private object?[]? _values;

    /// <summary>The data as an array of values, or none; assigning does not reach the view.</summary>
    protected new object?[]? _data
    {
        get => base._data as object?[];
        set => base._data = value;
    }

    public DAT1? Data1
    {
        get => _data1;
        set => _data1 = value;
    }

    protected DAT1? _data1
    {
        get => ArrayUtil.GetIndexAs<DAT1>(_data, 0);
        set => ArrayUtil.SetIndexAs(_data, value, 0);
    }

    public DAT2? Data2
    {
        get => _data2;
        set => _data2 = value;
    }

    protected DAT2? _data2
    {
        get => ArrayUtil.GetIndexAs<DAT2>(_data, 1);
        set => ArrayUtil.SetIndexAs(_data, value, 1);
    }

    public DAT3? Data3
    {
        get => _data3;
        set => _data3 = value;
    }

    protected DAT3? _data3
    {
        get => ArrayUtil.GetIndexAs<DAT3>(_data, 2);
        set => ArrayUtil.SetIndexAs(_data, value, 2);
    }

    public DAT4? Data4
    {
        get => _data4;
        set => _data4 = value;
    }

    protected DAT4? _data4
    {
        get => ArrayUtil.GetIndexAs<DAT4>(_data, 3);
        set => ArrayUtil.SetIndexAs(_data, value, 3);
    }

    public DAT5? Data5
    {
        get => _data5;
        set => _data5 = value;
    }

    protected DAT5? _data5
    {
        get => ArrayUtil.GetIndexAs<DAT5>(_data, 4);
        set => ArrayUtil.SetIndexAs(_data, value, 4);
    }

    public virtual void SetData(DAT1 data1_, DAT2 data2_, DAT3 data3_, DAT4 data4_, DAT5 data5_) => _SetData(_poolObject, data1_, data2_, data3_, data4_, data5_);

    /// <summary>Fills this element's array and hands it on; a derived element may write to its view directly.</summary>
    protected virtual void _SetData(POOLOBJ? obj_, DAT1 data1_, DAT2 data2_, DAT3 data3_, DAT4 data4_, DAT5 data5_)
    {
        var values = _values ??= new object?[5];
        values[0] = data1_;
        values[1] = data2_;
        values[2] = data3_;
        values[3] = data4_;
        values[4] = data5_;
        SetData((object?)values);
    }

    public override void SetData(object? data_) => base.SetData(data_);
}
