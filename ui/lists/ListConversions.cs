namespace Olvane.Core.UI;

/// <summary>
/// The one float-to-integer conversion of the lists, dialogs and developer overlay: truncates toward
/// zero, finite values beyond the 32-bit range saturate, not-a-number gives 0 and either infinity gives
/// <see cref="int.MinValue"/>. A bare cast saturates differently, so counts never go through one.
/// </summary>
public static class ListConversions
{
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
