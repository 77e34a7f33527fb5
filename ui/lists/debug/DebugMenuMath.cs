namespace Olvane.Core.UI;

/// <summary>Float-to-integer conversion of the developer overlay, the same on every runtime.</summary>
public static class DebugMenuMath
{
    /// <summary>The lists' shared conversion (<see cref="ListConversions.TruncToInt"/>).</summary>
    public static int TruncToInt(double value_) => ListConversions.TruncToInt(value_);
}
