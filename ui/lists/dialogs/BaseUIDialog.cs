namespace Olvane.Core.UI;

/// <summary>A pooled dialog with data in and a returned value or a cancel out; it despawns itself after either.</summary>
[Obsolete]
public abstract class BaseUIDialog<DATA, RET> : PoolObject
{
    protected Action<RET>? _returnCallback;
    protected Action? _cancelCallback;
    [NonSerialized]
    public DATA? dialogData;

    public void SetDialogCallback(Action<RET>? successCallback_, Action? cancelCallback_)
    {
        _returnCallback = successCallback_;
        _cancelCallback = cancelCallback_;
    }

    public virtual void SetDialogData(DATA dat_) => dialogData = dat_;

    protected virtual void _RaiseCallback_Return(RET value_)
    {
        _returnCallback?.Invoke(value_);
        Despawn();
    }

    protected virtual void _RaiseCallback_Cancel()
    {
        _cancelCallback?.Invoke();
        Despawn();
    }
}

[Obsolete]
public abstract class BaseUIDialog<RET> : BaseUIDialog<int, RET>
{
}

/// <summary>Carries a text in and an integer out; a derived dialog raises the callbacks.</summary>
[Obsolete]
public class UIDialog_SelectInteger : BaseUIDialog<string, int>
{
    public override void SetDialogData(string dat_) => dialogData = dat_;
}
