using System.Security.Cryptography;
using System.Text;

namespace Olvane.SharedCore;

public static class BitUtil
{
    /// <summary>The lowest set bit of <paramref name="bits"/> alone; 0 for 0.</summary>
    public static int LowestBit(int bits) => bits & unchecked(-bits);

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string CalculateMD5(string input)
    {
        if (input is null)
        {
            throw new ArgumentException("There is no text to digest.", nameof(input));
        }
#pragma warning disable CA5351 // A content fingerprint, not a security measure.
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(input));
#pragma warning restore CA5351
        return Convert.ToHexStringLower(digest);
    }
}
