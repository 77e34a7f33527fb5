namespace Olvane.SharedCore;

public static class NumberUtil
{
    public static int ParseIntFast(string numericString, int startIndex) =>
        ParseIntFast(numericString, startIndex, numericString.Length - startIndex);

    /// <summary>
    /// Reads <paramref name="length"/> ASCII digits from <paramref name="startIndex"/> as an unsigned decimal.
    /// Any other character makes the result 0; overflow wraps.
    /// </summary>
    public static int ParseIntFast(string numericString, int startIndex, int length)
    {
        if (unchecked(startIndex + length) <= startIndex)
        {
            return 0;
        }
        var value = 0;
        for (var i = 0; i < length; i++)
        {
            var c = numericString[startIndex + i];
            if (c is < '0' or > '9')
            {
                return 0;
            }
            value = unchecked((value * 10) + (c - '0'));
        }
        return value;
    }
}
