using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>A clickable view that carries one value of type <typeparamref name="DAT"/> in the pooled object's data slot.</summary>
public class UI_ClickableDataElement<DAT> : UI_ClickableElement, IClickableDataElement<DAT>
{
    // The data slot read back as the declared type.
    private DAT? TypedData
    {
        get => _FuncUtil.DynamicCast<DAT>(_data);
        set => _data = value;
    }

    /// <summary>The stored value as T when T accepts the declared value type; else T's default.</summary>
    public virtual T? GetData<T>() => typeof(T).IsAssignableFrom(typeof(DAT)) ? (T?)(object?)TypedData : default;

    public virtual void SetData(DAT data_) => SetTypedData(data_);

    void ISetData<DAT>.SetData(DAT data_) => SetTypedData(data_);

    /// <summary>Stores the value; one that has a tooltip also becomes the fallback tooltip.</summary>
    protected virtual void SetTypedData(DAT data_)
    {
        TypedData = data_;
        if (data_ is ITooltip tooltip)
        {
            _tooltipFallback = tooltip.Tooltip;
        }
    }
}

/// <summary>The untyped view: fills a name text, an image and a count from whatever its value offers.</summary>
public class UI_ClickableDataElement : UI_ClickableDataElement<object>
{
    public UIText? _text_dataDisplayName;
    public UIText? _text_count;
    public Image? _img_dataDisplayImage;

    public override string Tooltip
    {
        get
        {
            if (!string.IsNullOrEmpty(_tooltipOverride))
            {
                return _tooltipOverride;
            }
            if (_data is ITooltip tooltip)
            {
                return tooltip.Tooltip;
            }
            if (_tooltipEntry.IsValid && Util.As<LocalizedStringEntry>(_tooltipEntry) is { } entry)
            {
                return entry.GetLocalizedString();
            }
            return _tooltipFallback ?? string.Empty;
        }
        set => base.Tooltip = value;
    }

    public override void SetData(object? data_) => _SetData(data_);

    protected override void SetUntypedData(object? data_) => _SetData(data_);

    protected override void SetTypedData(object data_) => _SetData(data_);

    public virtual void _SetData(object? data_)
    {
        base.SetTypedData(data_!);
        if (data_ is null)
        {
            SetText(_text_dataDisplayName, string.Empty);
            if (EngineObject.IsAlive(_img_dataDisplayImage))
            {
                _img_dataDisplayImage.Sprite = null;
            }
            SetText(_text_count, string.Empty);
            return;
        }
        SetText(_text_dataDisplayName, data_ is IDisplayName named ? named.DisplayName : string.Empty);
        if (EngineObject.IsAlive(_img_dataDisplayImage))
        {
            _img_dataDisplayImage.Sprite = data_ is IDisplayImage image ? image.DisplayImage : null;
        }
        SetText(_text_count, data_ is ICountable countable ? countable.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty);
    }

    private static void SetText(UIText? text, string value)
    {
        if (EngineObject.IsAlive(text))
        {
            text.text = value;
        }
    }
}
