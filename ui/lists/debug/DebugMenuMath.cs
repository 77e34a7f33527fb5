namespace Olvane.Core.UI;

/// <summary>Float-to-integer conversion of the developer overlay, the same on every runtime.</summary>
public static class DebugMenuMath
{
    /// <summary>
    /// Truncates toward zero; finite values beyond the 32-bit range saturate, not-a-number gives 0 and
    /// positive infinity gives <see cref="int.MinValue"/> (the value the overlay has always shown for it).
    /// A bare cast differs between runtimes here.
    /// </summary>
    public static int TruncToInt(double value_)
    {
        if (double.IsNaN(value_))
        {
            return 0;
        }
        if (double.IsInfinity(value_))
        {
            return int.MinValue;
        }
        if (value_ >= int.MaxValue)
        {
            return int.MaxValue;
        }
        if (value_ <= int.MinValue)
        {
            return int.MinValue;
        }
        return (int)Math.Truncate(value_);
    }
}
