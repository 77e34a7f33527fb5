namespace Olvane.Core.UI;

/// <summary>Something that can show a tooltip text.</summary>
public interface ITooltip
{
    string Tooltip { get; }
}
