/*
 * Checks small helpers: integer vectors, bit and digest functions, fast integer parsing, the
 * control value in binary streams and the synchronised clock. The vector, bit and parsing tests
 * use no shared state. The last two create a HeadlessHost, one to read the log and one to drive
 * frames and time. SyncTime is static, so its test resets it at both ends to keep a set time from
 * reaching other tests.
 */
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Foundation.Tests;

public class SmallValueTests
{
    [Fact]
    public void Vector_arithmetic_wraps_and_division_never_throws()
    {
        Assert.Equal(5f, new Vector2i(3, 4).magnitude);
        Assert.Equal(25, new Vector2i(3, 4).sqrMagnitude);
        Assert.Equal(29, new Vector2i(1, 2).GetHashCode());
        // Each component divides on its own: 7 / 2 is cut to 3, and a zero divisor gives 0 instead
        // of an exception.
        Assert.Equal(new Vector2i(3, 0), new Vector2i(7, -7) / new Vector2i(2, 0));
        // Rounding goes toward zero, so -7 / 2 is -3 and not -4.
        Assert.Equal(new Vector2i(-3, 2), new Vector2i(-7, 5) / 2);
        Assert.Equal(Vector2i.zero, new Vector2i(4, 4) / 0);
        // The positive counterpart of int.MinValue does not fit an int, and plain C# division
        // throws here; the vector wraps back to int.MinValue.
        Assert.Equal(new Vector2i(int.MinValue, 1), new Vector2i(int.MinValue, -1) / -1);
        Assert.Equal(new Vector2i(int.MinValue, 0), new Vector2i(int.MaxValue, 0) + Vector2i.right);
        Assert.Equal(new Vector2i(6, 8), 2 * new Vector2i(3, 4));
        Assert.Equal(new Vector2i(3, 8), new Vector2i(3, 4) * new Vector2i(1, 2));
        Assert.Equal(11, Vector2i.Dot(new Vector2i(1, 2), new Vector2i(3, 4)));
        Assert.Equal(5f, Vector2i.Distance(new Vector2i(1, 1), new Vector2i(4, 5)));
        Assert.Equal("(3, -4)", new Vector2i(3, -4).ToString());
        // The format applies to each component separately.
        Assert.Equal("(03, 12)", new Vector2i(3, 12).ToString("00"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Vector_index_outside_0_and_1_fails_and_changes_nothing(int index)
    {
        var v = new Vector2i(5, 6);
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => v[index]).ParamName);
        // The setter must fail before it writes, which the comparison with the old value below
        // confirms.
        Assert.Throws<ArgumentOutOfRangeException>(() => v[index] = 9);
        Assert.Equal(new Vector2i(5, 6), v);
        v[1] = 7;
        Assert.Equal(7, v.y);
    }

    [Fact]
    public void Vector_equals_only_its_own_type()
    {
        var v = new Vector2i(5, 6);
        // Equal components are not enough; the other object must be a Vector2i.
        Assert.False(v.Equals((object)new System.Numerics.Vector2(5, 6)));
        Assert.False(v.Equals(null));
        Assert.True(v.Equals((object)new Vector2i(5, 6)));
        Assert.True(v != new Vector2i(6, 5));
    }

    /// <summary>
    /// Keeps only the lowest set bit: 12 is binary 1100, which leaves 4. Zero has none and gives 0,
    /// and int.MinValue consists of its sign bit alone.
    /// </summary>
    [Theory]
    [InlineData(12, 4)]
    [InlineData(0, 0)]
    [InlineData(-1, 1)]
    [InlineData(int.MinValue, int.MinValue)]
    public void Lowest_bit(int bits, int expected) => Assert.Equal(expected, BitUtil.LowestBit(bits));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void Md5_digests_utf8_bytes_in_lower_case_hex(string input, string expected)
    {
        Assert.Equal(expected, BitUtil.CalculateMD5(input));
        // Assert.Throws accepts the exact type only, so an ArgumentNullException would not pass.
        Assert.Throws<ArgumentException>(() => BitUtil.CalculateMD5(null!));
    }

    /// <summary>
    /// A length of -1 selects the overload that reads to the end. One character that is not a
    /// digit, a sign included, makes the whole result 0. 4294967297 is 2^32 + 1 and wraps to 1.
    /// </summary>
    [Theory]
    [InlineData("x123", 1, -1, 123)]
    [InlineData("x123", 1, 3, 123)]
    [InlineData("1a3", 0, 3, 0)]
    [InlineData("1 3", 0, 3, 0)]
    [InlineData("+13", 0, 3, 0)]
    [InlineData("-13", 0, 3, 0)]
    [InlineData("123", 0, 0, 0)]
    [InlineData("4294967297", 0, -1, 1)]
    public void ParseIntFast_reads_plain_digits_and_wraps(string text, int start, int length, int expected)
    {
        Assert.Equal(expected, length < 0 ? NumberUtil.ParseIntFast(text, start) : NumberUtil.ParseIntFast(text, start, length));
    }

    [Fact]
    public void ParseIntFast_outside_the_text_fails()
    {
        // Starting at 1 with length 4 runs past a two-character text.
        Assert.Throws<IndexOutOfRangeException>(() => NumberUtil.ParseIntFast("12", 1, 4));
        // With length 0 the text is never touched, so null passes; without a length the text
        // itself is needed and null fails.
        Assert.Equal(0, NumberUtil.ParseIntFast(null!, 0, 0));
        Assert.Throws<NullReferenceException>(() => NumberUtil.ParseIntFast(null!, 0));
    }

    [Fact]
    public void Control_value_passes_and_anything_else_is_logged()
    {
        using var host = new HeadlessHost();
        var stream = new MemoryStream();
        // The last argument leaves the stream open, since it is read again after the writer is
        // disposed.
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, true))
        {
            IOUtil.BinaryWriterInsertControlValue(writer);
            writer.Write((short)12);
        }
        // The control value is the short 32767 written low byte first; the short 12 follows.
        Assert.Equal([0xFF, 0x7F, 12, 0], stream.ToArray());
        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        Assert.True(IOUtil.BinaryReaderCheckForControlValue(reader, "save is damaged"));
        Assert.Empty(host.Log!.Entries);
        // This call reads the 12. A mismatch still consumes its two bytes, so the position becomes
        // 4, and the message is logged.
        Assert.False(IOUtil.BinaryReaderCheckForControlValue(reader, "save is damaged"));
        Assert.Equal(4, stream.Position);
        Assert.EndsWith("save is damaged", Assert.Single(host.Log.Entries).Message, StringComparison.Ordinal);
        // With no bytes left the read itself throws, so false is returned only for a wrong value.
        Assert.Throws<EndOfStreamException>(() => IOUtil.BinaryReaderCheckForControlValue(reader, "x"));
    }

    [Fact]
    public void SyncTime_follows_the_clock_until_set_then_runs_on_real_time()
    {
        using var host = new HeadlessHost();
        SyncTime.Reset();
        var now = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        Time.UtcClock = () => now;
        Assert.Equal(now, SyncTime.UtcNow);
        Assert.False(SyncTime.IsSynced);

        var epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The epoch itself is refused and leaves the clock unsynced, while one tick later is
        // accepted further down, so the limit is exclusive.
        var error = Assert.Throws<ArgumentException>(() => SyncTime.UtcNow = epoch);
        Assert.Equal("value", error.ParamName);
        Assert.StartsWith("Cannot set the date so far back in time.", error.Message, StringComparison.Ordinal);
        Assert.False(SyncTime.IsSynced);

        // Ten seconds pass before the time is set, so the later check fails if elapsed time is
        // counted from the start and not from the moment of setting.
        host.RunFrames(10, 1f);
        var v = new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        SyncTime.UtcNow = v;
        Assert.True(SyncTime.IsSynced);
        Assert.Equal(v, SyncTime.LastSync);
        host.RunFrames(5, 0.5f);
        // Five frames of 0.5 seconds add 2.5 seconds. The UtcClock still returns the fixed date,
        // so the advance cannot come from it.
        Assert.Equal(v.AddSeconds(2.5), SyncTime.UtcNow);
        Assert.Equal(DateTimeKind.Utc, SyncTime.UtcNow.Kind);

        SyncTime.UtcNow = epoch.AddTicks(1);
        Assert.Equal(epoch.AddTicks(1), SyncTime.UtcNow);
        SyncTime.Reset();
    }
}
