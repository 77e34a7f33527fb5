namespace Olvane.Core.UI;

/// <summary>The shared body of the multi-value views' array setter.</summary>
internal static class MultiData
{
    /// <summary>
    /// Copies the values into the element's own slot array, then hands them, cast to the typed setter's
    /// argument types, to that setter. A missing array counts as empty. A typed setter that sets data on
    /// another element of the same type gets an array of its own, so the outer call's values are not lost.
    /// </summary>
    public static void Set(PoolObject element, ref object? slotField, object?[]? data, int n, object?[] shared, ref bool inUse, Func<object?[], int> call)
    {
        data ??= [];
        if (_FuncUtil.DynamicCast<object?[]>(slotField) is not { } slot)
        {
            slot = new object?[n + 1];
            slotField = slot;
        }
        for (var i = 0; i < slot.Length; i++)
        {
            slot[i] = i < data.Length ? data[i] : null;
        }
        var nested = inUse;
        var args = nested ? new object?[n + 1] : shared;
        args[0] = element;
        for (var j = 0; j + 1 < args.Length; j++)
        {
            args[j + 1] = j < data.Length ? data[j] : null;
        }
        inUse = true;
        try
        {
            call(args);
        }
        finally
        {
            if (!nested)
            {
                inUse = false;
            }
        }
    }
}

/// <summary>A clickable view carrying 2 values; the slot keeps its own copy of them.</summary>
public class UI_ClickableDataElement<DAT1, DAT2> : UI_ClickableDataElement<object?[]?>, IClickableDataElement<DAT1, DAT2>
{
    private static readonly object?[] _argArray = new object?[3];
    private static readonly FuncRef<UI_ClickableDataElement<DAT1, DAT2>, DAT1, DAT2, int> _setDataFunc = new(static (e, a1, a2) =>
    {
        e.SetData(a1, a2);
        return 0;
    });

    private static bool s_argArrayInUse;

    protected sealed override void SetTypedData(object?[]? data_) =>
        MultiData.Set(this, ref _data, data_, 2, _argArray, ref s_argArrayInUse, static a => _setDataFunc.Invoke(a));

    public virtual void SetData(DAT1 data1_, DAT2 data2_)
    {
    }
}

/// <summary>A clickable view carrying 3 values; the slot keeps its own copy of them.</summary>
public class UI_ClickableDataElement<DAT1, DAT2, DAT3> : UI_ClickableDataElement<object?[]?>, IClickableDataElement<DAT1, DAT2, DAT3>
{
    private static readonly object?[] _argArray = new object?[4];
    private static readonly FuncRef<UI_ClickableDataElement<DAT1, DAT2, DAT3>, DAT1, DAT2, DAT3, int> _setDataFunc = new(static (e, a1, a2, a3) =>
    {
        e.SetData(a1, a2, a3);
        return 0;
    });

    private static bool s_argArrayInUse;

    protected sealed override void SetTypedData(object?[]? data_) =>
        MultiData.Set(this, ref _data, data_, 3, _argArray, ref s_argArrayInUse, static a => _setDataFunc.Invoke(a));

    public virtual void SetData(DAT1 data1_, DAT2 data2_, DAT3 data3_)
    {
    }
}

/// <summary>A clickable view carrying 4 values; the slot keeps its own copy of them.</summary>
public class UI_ClickableDataElement<DAT1, DAT2, DAT3, DAT4> : UI_ClickableDataElement<object?[]?>, IClickableDataElement<DAT1, DAT2, DAT3, DAT4>
{
    private static readonly object?[] _argArray = new object?[5];
    private static readonly FuncRef<UI_ClickableDataElement<DAT1, DAT2, DAT3, DAT4>, DAT1, DAT2, DAT3, DAT4, int> _setDataFunc = new(static (e, a1, a2, a3, a4) =>
    {
        e.SetData(a1, a2, a3, a4);
        return 0;
    });

    private static bool s_argArrayInUse;

    protected sealed override void SetTypedData(object?[]? data_) =>
        MultiData.Set(this, ref _data, data_, 4, _argArray, ref s_argArrayInUse, static a => _setDataFunc.Invoke(a));

    public virtual void SetData(DAT1 data1_, DAT2 data2_, DAT3 data3_, DAT4 data4_)
    {
    }
}

/// <summary>A clickable view carrying 5 values; the slot keeps its own copy of them.</summary>
public class UI_ClickableDataElement<DAT1, DAT2, DAT3, DAT4, DAT5> : UI_ClickableDataElement<object?[]?>, IClickableDataElement<DAT1, DAT2, DAT3, DAT4, DAT5>
{
    private static readonly object?[] _argArray = new object?[6];
    private static readonly FuncRef<UI_ClickableDataElement<DAT1, DAT2, DAT3, DAT4, DAT5>, DAT1, DAT2, DAT3, DAT4, DAT5, int> _setDataFunc = new(static (e, a1, a2, a3, a4, a5) =>
    {
        e.SetData(a1, a2, a3, a4, a5);
        return 0;
    });

    private static bool s_argArrayInUse;

    protected sealed override void SetTypedData(object?[]? data_) =>
        MultiData.Set(this, ref _data, data_, 5, _argArray, ref s_argArrayInUse, static a => _setDataFunc.Invoke(a));

    public virtual void SetData(DAT1 data1_, DAT2 data2_, DAT3 data3_, DAT4 data4_, DAT5 data5_)
    {
    }
}
