namespace Olvane.Core.UI;

/// <summary>A value that names itself in views; its tooltip comes with it.</summary>
public interface IDisplayName : ITooltip
{
    string DisplayName { get; }
}
