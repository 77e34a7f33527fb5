/*
 * Checks that dates and durations survive being stored as two 32-bit halves and that their text
 * does not vary with the culture. The first half is the high one; for dates its top two bits carry
 * the DateTimeKind, which leaves 62 bits for ticks. Halves reads the stored fields by reflection,
 * while other tests call the raw conversion methods directly. A final test covers equality and
 * hashing of EditorAssetRef.
 */
using System.Globalization;
using System.Reflection;
using Olvane.SharedCore;

namespace Velta.Foundation.Tests;

public class SerializedTimeTests
{
    /// <summary>
    /// Finds the private fields by name, so renaming _valueA or _valueB fails here at run time and
    /// not at compile time.
    /// </summary>
    private static (int A, int B) Halves(object value)
    {
        var t = value.GetType();
        var a = (int)t.GetField("_valueA", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(value)!;
        var b = (int)t.GetField("_valueB", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(value)!;
        return (a, b);
    }

    [Fact]
    public void Utc_value_packs_its_kind_into_bit_30_of_the_high_half_and_survives()
    {
        var utc = new DateTime(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc).AddTicks(1234567);
        SerializedDateTime stored = utc;
        var (a, b) = Halves(stored);
        // 3 << 30 masks the two kind bits; Utc is kind 1, so only bit 30 is set.
        Assert.Equal(1 << 30, a & (3 << 30));
        // The uint cast stops a negative low half from spreading its sign over the high half. Bit
        // 30 of that half is bit 62 of the whole.
        Assert.Equal((long)a << 32 | (uint)b, utc.Ticks | (1L << 62));
        DateTime back = stored;
        Assert.Equal(utc.Ticks, back.Ticks);
        Assert.Equal(DateTimeKind.Utc, back.Kind);
    }

    [Fact]
    public void Unspecified_value_leaves_the_kind_bits_clear()
    {
        var plain = new DateTime(2001, 1, 2, 3, 4, 5, DateTimeKind.Unspecified);
        SerializedDateTime.ConvertDateTimeToRawInts(plain, out var a, out var b);
        Assert.Equal(0, a & unchecked((int)0xC000_0000));
        var back = SerializedDateTime.ConvertRawIntsToDateTime(a, b);
        Assert.Equal((plain.Ticks, DateTimeKind.Unspecified), (back.Ticks, back.Kind));
    }

    [Fact]
    public void A_negative_low_half_contributes_its_32_bits_unchanged()
    {
        var ticks = new DateTime(2020, 6, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
        // Find a tick count whose low half reads negative.
        ticks |= 0x8000_0000L;
        // The forced bit 31 is the sign bit of the low half. It moves the time by at most about
        // 215 seconds, so the value remains a valid date.
        var value = new DateTime(ticks, DateTimeKind.Utc);
        SerializedDateTime.ConvertDateTimeToRawInts(value, out var a, out var b);
        Assert.True(b < 0);
        Assert.Equal(value, SerializedDateTime.ConvertRawIntsToDateTime(a, b));
    }

    [Fact]
    public void Halves_that_form_no_date_fail_naming_both()
    {
        // The kind bits are clear and all 62 tick bits are set, which lies beyond
        // DateTime.MaxValue. The message must show both halves in decimal.
        var e = Assert.ThrowsAny<ArgumentException>(() => SerializedDateTime.ConvertRawIntsToDateTime(0x3FFF_FFFF, -1));
        Assert.Contains("1073741823", e.Message, StringComparison.Ordinal);
        Assert.Contains("-1", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last case has a low half of -1 and a high half of 0, so joining with sign extension
    /// would turn it into -1 tick. The third has a low half of zero.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    [InlineData(0x1_0000_0000L)]
    [InlineData(0xFFFF_FFFFL)]
    public void Durations_survive_the_split_and_join(long ticks)
    {
        var span = new TimeSpan(ticks);
        SerializedTimeSpan stored = span;
        TimeSpan back = stored;
        Assert.Equal(span, back);
        var (a, _) = Halves(stored);
        Assert.Equal(ticks < 0, a < 0);
    }

    [Fact]
    public void Texts_do_not_depend_on_the_culture()
    {
        // The culture belongs to the running thread, so it is put back in finally even when an
        // assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes decimals with a comma and dates with dots.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var date = new SerializedDateTime(new DateTime(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc));
            Assert.Equal("2024-03-05 07:08:09", date.ToString());
            var span = new SerializedTimeSpan(new TimeSpan(1, 2, 3, 4, 500));
            Assert.Equal("1.02:03:04.5000000", span.ToString());
            Assert.Equal("-00:00:01", new SerializedTimeSpan(TimeSpan.FromSeconds(-1)).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_local_value_is_written_as_utc()
    {
        var utc = new DateTime(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc);
        var local = utc.ToLocalTime();
        Assert.Equal("2024-03-05 07:08:09", new SerializedDateTime(local).ToString());
        var (a, _) = Halves(new SerializedDateTime(local));
        // Local is kind 2, which sets the sign bit. The right shift then fills with ones, and & 3
        // cuts them off.
        Assert.Equal(2, (a >> 30) & 3);
        // The stored value keeps its local kind; only the text is converted to UTC.
        Assert.Equal(utc, new SerializedDateTime(local).Value.ToUniversalTime());
    }

    [Fact]
    public void Editor_references_keep_absent_and_empty_uuids_apart()
    {
        Assert.True(new EditorAssetRef(null) == default);
        var empty = new EditorAssetRef { uuid = "" };
        Assert.True(default(EditorAssetRef) != empty);
        Assert.False(empty.IsValid);
        Assert.Null(new EditorAssetRef { uuid = "u" }.Target);
        Assert.Equal("u".GetHashCode() ^ "t".GetHashCode(), new EditorAssetRef { uuid = "u", type = "t" }.GetHashCode());
    }
}
