namespace Olvane.Core.UI;

/// <summary>Float-to-integer truncation with the lists' rules: NaN gives 0, an infinity the lowest integer, other values saturate.</summary>
internal static class ListConversions
{
    public static int TruncToInt(float value_)
    {
        if (float.IsNaN(value_))
        {
            return 0;
        }
        if (float.IsInfinity(value_))
        {
            return int.MinValue;
        }
        var t = MathF.Truncate(value_);
        return t >= int.MaxValue ? int.MaxValue : t <= int.MinValue ? int.MinValue : (int)t;
    }
}
