namespace Olvane.Core.UI.Internal;

/// <summary>Gives any value a display name and tooltip: its text form, "" for none.</summary>
internal sealed class DisplayNameOfValue(object? data_) : IDisplayName
{
    public readonly object? data = data_;

    public string DisplayName => data?.ToString() ?? string.Empty;

    public string Tooltip => DisplayName;

    public override string ToString() => DisplayName;
}
