/*
 * Joins the items of a sequence, a list or a range of a list, either into a returned string or
 * onto the end of a caller's StringBuilder. The string-returning forms with a converter answer
 * empty and one-item collections directly and otherwise fill a fresh builder through the matching
 * builder form. Builder forms pass a list on to the indexed range form and enumerate other
 * sequences. The untyped and generic families mirror each other and share Join_Convert for item
 * text and CheckRange for ranges, while the string-array forms go to string.Join.
 */
using System.Collections;
using System.Text;

namespace Olvane.SharedCore;

public static partial class ArrayUtil
{
    public static string? Join(string? joiner, IEnumerable values) => Join(joiner, values, null);

    /// <summary>Every item's text with the joiner between neighbours; a single item's text comes back as it is.</summary>
    public static string? Join(string? joiner, IEnumerable values, Func<object?, string?>? converter)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Only a collection that knows its count gets the shortcuts; a lazy sequence goes straight
        // to the builder, so it is not enumerated just to be counted.
        if (values is ICollection collection)
        {
            if (collection.Count == 0)
            {
                return string.Empty;
            }
            if (collection.Count == 1)
            {
                // No builder is needed for one item. A converter's null is returned as null here,
                // whereas the builder path appends nothing for it and yields an empty string.
                return Join_Convert(SingleItem(values), converter);
            }
        }
        var sb = new StringBuilder();
        Join(sb, joiner, values, converter);
        return sb.ToString();
    }

    public static void Join(StringBuilder builder, string? joiner, IEnumerable values) => Join(builder, joiner, values, null);

    public static void Join(StringBuilder builder, string? joiner, IEnumerable values, Func<object?, string?>? converter)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(builder);
        // Lists are read by index, with the count taken once before the first item is converted.
        if (values is IList list)
        {
            Join(builder, joiner, list, 0, list.Count, converter);
            return;
        }
        // The untyped IEnumerator does not extend IDisposable, so foreach is spelled out here with
        // a cast in the finally block, which also runs when the converter throws.
        var e = values.GetEnumerator();
        try
        {
            var first = true;
            while (e.MoveNext())
            {
                if (!first)
                {
                    // Written before each item but the first, so n items get n - 1 joiners; a null
                    // joiner appends nothing.
                    builder.Append(joiner);
                }
                first = false;
                builder.Append(Join_Convert(e.Current, converter));
            }
        }
        finally
        {
            (e as IDisposable)?.Dispose();
        }
    }

    public static string? Join(string? joiner, IList values, int index, int count) => Join(joiner, values, index, count, null);

    /// <summary>The items from <paramref name="index"/> on, <paramref name="count"/> of them, joined.</summary>
    public static string? Join(string? joiner, IList values, int index, int count, Func<object?, string?>? converter)
    {
        // The null-tolerant count lets a null list reach CheckRange, which then throws
        // ArgumentNullException instead of a null dereference happening here.
        CheckRange(values, values?.Count ?? 0, index, count);
        if (count == 0)
        {
            return string.Empty;
        }
        if (count == 1)
        {
            return Join_Convert(values![index], converter);
        }
        var sb = new StringBuilder();
        Join(sb, joiner, values!, index, count, converter);
        return sb.ToString();
    }

    public static void Join(StringBuilder builder, string? joiner, IList values, int index, int count) =>
        Join(builder, joiner, values, index, count, null);

    public static void Join(StringBuilder builder, string? joiner, IList values, int index, int count, Func<object?, string?>? converter)
    {
        // Both checks come before the first append, so bad arguments leave the builder untouched;
        // a converter that throws midway leaves the earlier items in it.
        CheckRange(values, values?.Count ?? 0, index, count);
        ArgumentNullException.ThrowIfNull(builder);
        // CheckRange has bounded index + count by the list's count, so the sum cannot overflow.
        // Index 2 with count 3 reads items 2, 3 and 4 and writes two joiners.
        for (var i = index; i < index + count; i++)
        {
            if (i > index)
            {
                builder.Append(joiner);
            }
            builder.Append(Join_Convert(values![i], converter));
        }
    }

    /// <summary>
    /// An exact match for string arrays, so overload resolution prefers it to the sequence forms;
    /// string.Join likewise treats null items as empty text.
    /// </summary>
    public static string Join(string? joiner, string?[] values) => string.Join(joiner, values);

    /// <summary>
    /// The range is checked by string.Join itself, not by CheckRange.
    /// </summary>
    public static string Join(string? joiner, string?[] values, int index, int count) => string.Join(joiner, values, index, count);

    public static string? Join<TElement>(string? joiner, IEnumerable<TElement> values) => Join(joiner, values, null);

    public static string? Join<TElement>(string? joiner, IEnumerable<TElement> values, Func<TElement, string?>? converter)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Tests the generic interface, so sets such as HashSet, which lack the untyped
        // ICollection, also get the shortcuts.
        if (values is ICollection<TElement> collection)
        {
            if (collection.Count == 0)
            {
                return string.Empty;
            }
            if (collection.Count == 1)
            {
                return Join_Convert(SingleItem(values), converter);
            }
        }
        var sb = new StringBuilder();
        Join(sb, joiner, values, converter);
        return sb.ToString();
    }

    public static void Join<TElement>(StringBuilder builder, string? joiner, IEnumerable<TElement> values) =>
        Join(builder, joiner, values, null);

    public static void Join<TElement>(StringBuilder builder, string? joiner, IEnumerable<TElement> values, Func<TElement, string?>? converter)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(builder);
        // An IList<TElement> goes to the range form; other sequences are enumerated once below.
        if (values is IList<TElement> list)
        {
            Join(builder, joiner, list, 0, list.Count, converter);
            return;
        }
        var first = true;
        foreach (var item in values)
        {
            if (!first)
            {
                builder.Append(joiner);
            }
            first = false;
            builder.Append(Join_Convert(item, converter));
        }
    }

    public static string? Join<TElement>(string? joiner, IList<TElement> values, int index, int count) =>
        Join(joiner, values, index, count, null);

    public static string? Join<TElement>(string? joiner, IList<TElement> values, int index, int count, Func<TElement, string?>? converter)
    {
        CheckRange(values, values?.Count ?? 0, index, count);
        if (count == 0)
        {
            return string.Empty;
        }
        if (count == 1)
        {
            // The index was checked above, so the item exists; its converted text is returned
            // without a builder, null included.
            return Join_Convert(values![index], converter);
        }
        var sb = new StringBuilder();
        Join(sb, joiner, values!, index, count, converter);
        return sb.ToString();
    }

    public static void Join<TElement>(StringBuilder builder, string? joiner, IList<TElement> values, int index, int count) =>
        Join(builder, joiner, values, index, count, null);

    public static void Join<TElement>(StringBuilder builder, string? joiner, IList<TElement> values, int index, int count, Func<TElement, string?>? converter)
    {
        CheckRange(values, values?.Count ?? 0, index, count);
        ArgumentNullException.ThrowIfNull(builder);
        for (var i = index; i < index + count; i++)
        {
            if (i > index)
            {
                builder.Append(joiner);
            }
            builder.Append(Join_Convert(values![i], converter));
        }
    }

    /// <summary>
    /// A converter receives null items too and its answer is passed on unchanged; without one, a
    /// null item or a null ToString result becomes empty text, so the item still keeps its place
    /// between joiners.
    /// </summary>
    private static string? Join_Convert<TElement>(TElement value, Func<TElement, string?>? converter)
    {
        if (converter is not null)
        {
            return converter(value);
        }
        return value is null ? string.Empty : value.ToString() ?? string.Empty;
    }

    private static void CheckRange(object? values, int listCount, int index, int count)
    {
        ArgumentNullException.ThrowIfNull(values);
        // The count is checked first so that listCount - count below cannot be negative.
        if (count < 0 || count > listCount)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "The count must lie between 0 and the list's count (" + listCount + ").");
        }
        // Comparing with the difference avoids overflow in index + count. With 5 items and count
        // 2, index 3 passes and 4 throws; with count 0, index 5 still passes.
        if (index < 0 || index > listCount - count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "The range from the index must lie inside the list (count " + listCount + ").");
        }
    }

    // Index 0 of a list, else one step of a fresh enumeration.
    private static object? SingleItem(IEnumerable values)
    {
        if (values is IList list)
        {
            // Callers have already seen a count of 1, so index 0 exists.
            return list[0];
        }
        var e = values.GetEnumerator();
        try
        {
            return e.MoveNext() ? e.Current : null;
        }
        finally
        {
            (e as IDisposable)?.Dispose();
        }
    }

    private static TElement SingleItem<TElement>(IEnumerable<TElement> values)
    {
        if (values is IList<TElement> list)
        {
            return list[0];
        }
        using var e = values.GetEnumerator();
        // The default value is returned only if the enumeration yields nothing despite the
        // reported count.
        return e.MoveNext() ? e.Current : default!;
    }
}
