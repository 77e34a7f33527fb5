/*
 * Adapts arbitrary values to the display interfaces, so views that test for those interfaces can
 * show them. The generic struct settles on one delegate per property when constructed and runs it
 * at each read, so later changes in the value show through. The simpler struct serves the value's
 * ToString result as both name and tooltip.
 */
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>Gives any value a display name, image, tooltip and count, each from an override or from what the value offers.</summary>
public struct GenericData_FromParameter : IDisplayName, ITooltip, ICountable, IDisplayImage
{
    private static readonly Func<string> s_empty = static () => string.Empty;
    private static readonly Func<Sprite?> s_noImage = static () => null;
    private static readonly Func<int> s_zero = static () => 0;
    private static readonly Func<int> s_one = static () => 1;

    private readonly Func<string> _displayNameFunc;
    private readonly Func<Sprite?> _displayImageFunc;
    private readonly Func<string> _tooltipFunc;
    private readonly Func<int> _countFunc;

    public GenericData_FromParameter(object? data_, Func<string>? displayNameOverride_, Func<string>? tooltipOverride_, Func<Sprite?>? displayImageOverride_, Func<int>? countOverride_)
    {
        // Null data wins over the overrides: they are ignored, and the result is empty texts, no
        // image and a count of 0.
        if (data_ is null)
        {
            _displayNameFunc = s_empty;
            _tooltipFunc = s_empty;
            _displayImageFunc = s_noImage;
            _countFunc = s_zero;
            return;
        }
        // Order of preference: the override, then the value's own IDisplayName, then its ToString
        // result.
        _displayNameFunc = displayNameOverride_ ?? (data_ is IDisplayName n ? () => n.DisplayName : () => data_.ToString() ?? string.Empty);
        _tooltipFunc = tooltipOverride_ ?? (data_ is ITooltip t ? () => t.Tooltip : () => data_.ToString() ?? string.Empty);
        _displayImageFunc = displayImageOverride_ ?? (data_ is IDisplayImage i ? () => i.DisplayImage : s_noImage);
        // A value that is not countable counts as one item, while null data counts as zero.
        _countFunc = countOverride_ ?? (data_ is ICountable c ? () => c.Count : s_one);
    }

    /// <summary>
    /// A default struct never ran the constructor and holds null delegates, so each getter needs
    /// its own fallback.
    /// </summary>
    public readonly string DisplayName => (_displayNameFunc ?? s_empty)();

    public readonly Sprite? DisplayImage => (_displayImageFunc ?? s_noImage)();

    public readonly string Tooltip => (_tooltipFunc ?? s_empty)();

    public readonly int Count => (_countFunc ?? s_zero)();
}

/// <summary>Names any value by its text form.</summary>
public struct DisplayName_FromParameter : IDisplayName, ITooltip
{
    public object? data;

    public DisplayName_FromParameter(object? data_) => data = data_;

    public readonly string DisplayName => data?.ToString() ?? string.Empty;

    public readonly string Tooltip => DisplayName;
}
