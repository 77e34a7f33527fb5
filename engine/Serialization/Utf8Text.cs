using System.Buffers;
using System.Text;

namespace Velta.Engine;

/// <summary>Checks on raw text files before they are parsed: editors may write a byte-order mark, and a damaged file may hold bytes that are no UTF-8 at all.</summary>
internal static class Utf8Text
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(ByteOrderMark) ? bytes[ByteOrderMark.Length..] : bytes;

    public static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith(ByteOrderMark) ? bytes[ByteOrderMark.Length..] : bytes;

    /// <summary>The offset of the first byte that does not decode as UTF-8, or null when all of it does.</summary>
    public static int? FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }
        var at = 0;
        while (at < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out _, out var used) != OperationStatus.Done)
            {
                return at;
            }
            at += used;
        }
        return null;
    }

    /// <summary>Decodes strictly: null with the offset of the first bad byte when the text is not UTF-8.</summary>
    public static string? Decode(ReadOnlySpan<byte> bytes, out int badByte)
    {
        if (FirstInvalidByte(bytes) is { } bad)
        {
            badByte = bad;
            return null;
        }
        badByte = -1;
        return Encoding.UTF8.GetString(WithoutByteOrderMark(bytes));
    }
}
