using System.Globalization;
using Velta.Engine;

namespace Olvane.SharedCore;

/// <summary>
/// A date-time stored as two 32-bit halves of its packed form (ticks in the low 62 bits, kind in the top
/// two), because authored data holds 32-bit integers but no dates.
/// </summary>
[Serializable]
public struct SerializedDateTime
{
    // The data serializer fills these stored fields, so they cannot be read-only.
#pragma warning disable IDE0044
    [SerializeField]
    private int _valueA;

    [SerializeField]
    private int _valueB;
#pragma warning restore IDE0044

    public SerializedDateTime(DateTime dateTime) => ConvertDateTimeToRawInts(dateTime, out _valueA, out _valueB);

    /// <summary>The stored date-time; a local value comes back with the device's current offset.</summary>
    public readonly DateTime Value => ConvertRawIntsToDateTime(_valueA, _valueB);

    public static implicit operator SerializedDateTime(DateTime dateTime) => new(dateTime);

    public static implicit operator DateTime(SerializedDateTime value) => value.Value;

    public static void ConvertDateTimeToRawInts(DateTime dateTime, out int valueA, out int valueB)
    {
        var packed = dateTime.ToBinary();
        valueA = (int)(packed >> 32);
        valueB = unchecked((int)packed);
    }

    /// <summary>Joins the halves; a packed value outside the date range fails naming both halves.</summary>
    public static DateTime ConvertRawIntsToDateTime(int valueA, int valueB)
    {
        var packed = ((long)valueA << 32) | (uint)valueB;
        try
        {
            return DateTime.FromBinary(packed);
        }
        catch (ArgumentException e)
        {
            throw new ArgumentOutOfRangeException(
                $"The stored date halves {valueA} and {valueB} do not form a valid date-time.", e);
        }
    }

    /// <summary>The value in UTC as "yyyy-MM-dd HH:mm:ss", whatever the device's culture.</summary>
    public override readonly string ToString() =>
        Value.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}

/// <summary>A duration stored as the two 32-bit halves of its signed tick count.</summary>
[Serializable]
public struct SerializedTimeSpan
{
    // The data serializer fills these stored fields, so they cannot be read-only.
#pragma warning disable IDE0044
    [SerializeField]
    private int _valueA;

    [SerializeField]
    private int _valueB;
#pragma warning restore IDE0044

    public SerializedTimeSpan(TimeSpan timeSpan) => ConvertTimeSpanToRawInts(timeSpan, out _valueA, out _valueB);

    public readonly TimeSpan Value => ConvertRawIntsToTimeSpan(_valueA, _valueB);

    public static implicit operator SerializedTimeSpan(TimeSpan timeSpan) => new(timeSpan);

    public static implicit operator TimeSpan(SerializedTimeSpan value) => value.Value;

    public static void ConvertTimeSpanToRawInts(TimeSpan timeSpan, out int valueA, out int valueB)
    {
        var ticks = timeSpan.Ticks;
        valueA = (int)(ticks >> 32);
        valueB = unchecked((int)ticks);
    }

    public static TimeSpan ConvertRawIntsToTimeSpan(int valueA, int valueB) =>
        new(((long)valueA << 32) | (uint)valueB);

    /// <summary>The constant form, for example 1.02:03:04.5000000; culture-independent.</summary>
    public override readonly string ToString() => Value.ToString("c", CultureInfo.InvariantCulture);
}
