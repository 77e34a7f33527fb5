/*
 * Turns objects into JSON text and back by walking the field list that DataContract gives for a
 * type. A read goes through Parse and then a Reader, whose ReadFields and ReadValue call each
 * other down the nested data and return field and value pairs; Assign stores those pairs once the
 * walk has succeeded. Writing mirrors this, with WriteObject and WriteValue calling each other and
 * switching on the same DataKind values. The two switches must therefore agree on the JSON form of
 * a kind, and a change to one needs its counterpart. The static class holds no changing state, as
 * each read makes its own Reader.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Velta.Engine;

/// <summary>
/// Reads and writes authored data as JSON. Stored fields follow <see cref="DataContract"/>; absent text
/// (null) and empty text ("") stay distinct; a field missing from the data keeps the value its constructor
/// gave it. Every object read or written gets its <see cref="ISerializationHooks"/> call, nested ones
/// included. Reading is all or nothing: on any fault a <see cref="DataFormatException"/> names the file,
/// the field and the value, and the target is left as it was. Only types marked
/// <see cref="SkipBadPartsAttribute"/>, read with a list for the skipped parts, leave out a bad part instead.
/// </summary>
public static class DataSerializer
{
    /// <summary>
    /// Shared by both directions: the parser refuses JSON nested deeper than this, which also
    /// bounds the recursion in ReadValue, and WriteObject stops at it so that a cycle of records
    /// ends in an error and not in a stack overflow.
    /// </summary>
    private const int MaxDepth = 64;
    /// <summary>
    /// Counted in characters of raw JSON, so the quotes around a text are included.
    /// </summary>
    private const int MaxValueText = 80;

    /// <summary>
    /// Comments in hand-edited data are skipped, but a comma after the last item is still an error.
    /// </summary>
    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // ---- reading -----------------------------------------------------------------------------

    public static T Read<T>(string json, string file, DataReferences? references = null) =>
        (T)Read(typeof(T), Encoding.UTF8.GetBytes(json ?? string.Empty), file, references);

    /// <summary>
    /// Builds an object of <paramref name="type"/> (or of the registered type its "$type" tag names, which
    /// must be assignable to it) through its parameterless constructor and fills it.
    /// </summary>
    public static object Read(Type type, ReadOnlyMemory<byte> utf8, string file, DataReferences? references = null) =>
        Read(type, utf8, file, references, skipped: null);

    /// <summary>
    /// As <see cref="Read(Type, ReadOnlyMemory{byte}, string, DataReferences?)"/>; when the type read is marked
    /// <see cref="SkipBadPartsAttribute"/>, each bad part it leaves out is added to <paramref name="skipped"/>
    /// instead of failing the whole file.
    /// </summary>
    public static object Read(Type type, ReadOnlyMemory<byte> utf8, string file, DataReferences? references, List<DataFormatException>? skipped)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The elements read below belong to this document and cannot be used after it is disposed.
        // Whatever outlives the method must be converted first; ReadValue returns plain values and
        // Fault copies the raw text for that reason.
        using var doc = Parse(utf8, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Fault(file, "$", root, "expected an object");
        }
        var actual = ResolveTaggedType(type, root, file);
        // Tested on the resolved type and not on the requested one, so a tag that names a
        // component type is caught too. It is an ArgumentException because the call is wrong,
        // whatever the field data holds.
        if (typeof(Component).IsAssignableFrom(actual) || actual == typeof(GameObject))
        {
            throw new ArgumentException("Components and scene objects are filled in place (Populate), not built from data: " + actual.FullName, nameof(type));
        }
        var reader = new Reader(file, references ?? DataReferences.AssetsOnly);
        // Both conditions are needed: a marked type read without a list is read strictly, and a
        // list passed for an unmarked type stays empty. The mark counts when it sits on a base
        // class as well.
        var values = skipped is not null && actual.IsDefined(typeof(SkipBadPartsAttribute), inherit: true)
            ? reader.ReadFieldsSkippingBad(actual, root, skipped)
            : reader.ReadFields(actual, root, "$", allowTag: true);
        // Built only after the fields have been read, so in a strict read a fault is thrown before
        // the root constructor runs. Fields absent from the values keep what that constructor
        // sets.
        object target;
        try
        {
            target = DataContract.CreateRecord(actual);
        }
        catch (MissingMethodException e)
        {
            throw new DataFormatException(file, "$", null, "type '" + actual.FullName + "' has no parameterless constructor", e);
        }
        Assign(target, values);
        return target;
    }

    /// <summary>
    /// Fills the stored fields of an existing object (a component built by code, for example). Either every
    /// field in the data is applied or, on a fault, none is.
    /// </summary>
    public static void Populate(object target, string json, string file, DataReferences? references = null) =>
        Populate(target, Encoding.UTF8.GetBytes(json ?? string.Empty), file, references);

    /// <summary>
    /// The target's own run-time type picks the fields. A "$type" entry at the root is accepted, so
    /// that text made by Write can be used here, but its value is not looked at and cannot change
    /// the type.
    /// </summary>
    public static void Populate(object target, ReadOnlyMemory<byte> utf8, string file, DataReferences? references = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        using var doc = Parse(utf8, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Fault(file, "$", root, "expected an object");
        }
        var reader = new Reader(file, references ?? DataReferences.AssetsOnly);
        // Nothing touches the target until this returns; a fault in the last field leaves the
        // earlier ones unassigned as well.
        var values = reader.ReadFields(target.GetType(), root, "$", allowTag: true);
        Assign(target, values);
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private static JsonDocument Parse(ReadOnlyMemory<byte> utf8, string file)
    {
        // Editors may save a byte-order mark; bytes that are not UTF-8 fail here, naming the file, not later as a stray exception.
        if (Utf8Text.FirstInvalidByte(utf8.Span) is { } bad)
        {
            throw new DataFormatException(file, "$", null, "not valid UTF-8 text (byte " + bad.ToString(CultureInfo.InvariantCulture) + ")");
        }
        // The mark is cut off because the JSON parser rejects it as an unexpected character. Empty
        // input, which is also what the text overloads make of a null string, has no JSON value in
        // it and ends in the catch below.
        try
        {
            return JsonDocument.Parse(Utf8Text.WithoutByteOrderMark(utf8), s_documentOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? " (line " + (line + 1).ToString(CultureInfo.InvariantCulture) + ")" : string.Empty;
            throw new DataFormatException(file, "$", null, "not valid JSON" + where + ": " + e.Message, e);
        }
    }

    /// <summary>
    /// Picks the type to build. Without a tag it is the requested type, which then has to be
    /// concrete; with a tag it is the registered type, provided it can stand where the requested
    /// one is expected. Asking for an abstract Shape with a tag registered for a derived Circle
    /// gives Circle, while a tag for an unrelated type is a fault.
    /// </summary>
    private static Type ResolveTaggedType(Type requested, JsonElement obj, string file)
    {
        // TryGetProperty matches names by exact case, so "$Type" does not count as a tag and is
        // later reported as an unknown field.
        if (!obj.TryGetProperty(DataTypes.TagKey, out var tag))
        {
            if (requested.IsAbstract || requested.IsInterface)
            {
                throw new DataFormatException(file, "$", null, "no \"" + DataTypes.TagKey + "\" tag to tell which kind of " + requested.Name + " this is");
            }
            return requested;
        }
        if (tag.ValueKind != JsonValueKind.String)
        {
            throw Fault(file, "$." + DataTypes.TagKey, tag, "expected a type tag text");
        }
        var name = tag.GetString()!;
        var known = DataTypes.Find(name) ?? throw Fault(file, "$." + DataTypes.TagKey, tag, "not a known data type");
        if (!requested.IsAssignableFrom(known))
        {
            throw Fault(file, "$." + DataTypes.TagKey, tag, "a " + known.Name + " is not a " + requested.Name);
        }
        return known;
    }

    /// <summary>
    /// Sets the fields first and calls the hook last, so OnAfterLoad sees all the loaded values
    /// together. The target arrives as object on purpose: a struct is then one box that each
    /// SetValue changes in place, where a typed copy would lose the writes.
    /// </summary>
    private static void Assign(object target, List<(DataField Field, object? Value)> values)
    {
        foreach (var (field, value) in values)
        {
            field.Info.SetValue(target, value);
        }
        if (target is ISerializationHooks hooks)
        {
            hooks.OnAfterLoad();
        }
    }

    /// <summary>
    /// Takes the value's text while the document is still open, so the exception holds a string and
    /// no JSON element.
    /// </summary>
    private static DataFormatException Fault(string file, string path, JsonElement value, string problem) =>
        new(file, path, Shorten(value.GetRawText()), problem);

    /// <summary>
    /// A raw text of 80 characters is kept whole; one of 81 becomes its first 80 plus the ellipsis.
    /// </summary>
    private static string Shorten(string raw) => raw.Length <= MaxValueText ? raw : raw[..MaxValueText] + "…";

    /// <summary>
    /// Lives for one read and carries the file name, for error messages, and the reference lookup
    /// through the recursion. It is not meant for use by two reads at once, since _seen is shared
    /// by its calls.
    /// </summary>
    private sealed class Reader(string file, DataReferences references)
    {
        /// <summary>
        /// Reused by each CheckKeys call to save a set per object. This works because CheckKeys
        /// finishes its loop before ReadFields goes down into nested records, which clear the set
        /// again.
        /// </summary>
        private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

        /// <summary>The values of every stored field present in <paramref name="obj"/>, nothing assigned yet.</summary>
        public List<(DataField, object?)> ReadFields(Type type, JsonElement obj, string path, bool allowTag)
        {
            var fields = DataContract.FieldsOf(type);
            // Has to run before the values are read: it leaves no duplicates for TryGetProperty to
            // choose between, and it must be done with _seen before a nested record needs it.
            CheckKeys(fields, obj, path, allowTag);
            var values = new List<(DataField, object?)>(fields.Length);
            foreach (var f in fields)
            {
                // Goes in the order of the contract, not of the data. A field that is absent adds
                // no pair, whereas one present with null goes through ReadValue and is either null
                // or a fault.
                if (obj.TryGetProperty(f.Name, out var v))
                {
                    values.Add((f, ReadValue(f.Type, v, Join(path, f.Name))));
                }
            }
            return values;
        }

        /// <summary>
        /// The top-level fields one by one, and each element of a top-level list on its own: what fails is
        /// reported in <paramref name="skipped"/> and left out (a field keeps its constructor value).
        /// </summary>
        public List<(DataField, object?)> ReadFieldsSkippingBad(Type type, JsonElement obj, List<DataFormatException> skipped)
        {
            // Does the work of CheckKeys, but notes each problem and goes on. Names found twice
            // are kept in a set, because the second loop has to pass over them.
            var fields = DataContract.FieldsOf(type);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var twice = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in obj.EnumerateObject())
            {
                // With "hp" given three times, the second and third are each reported and the
                // field is left out.
                if (!seen.Add(p.Name))
                {
                    twice.Add(p.Name);
                    skipped.Add(Fault(file, Join("$", p.Name), p.Value, "the field appears twice; neither value is used"));
                }
                else if (p.Name != DataTypes.TagKey && Array.FindIndex(fields, f => f.Name == p.Name) < 0)
                {
                    skipped.Add(Fault(file, Join("$", p.Name), p.Value, "no such field"));
                }
            }
            var values = new List<(DataField, object?)>(fields.Length);
            foreach (var f in fields)
            {
                // The test for duplicates has to come first, as TryGetProperty would otherwise
                // quietly return the last of the values.
                if (twice.Contains(f.Name) || !obj.TryGetProperty(f.Name, out var v))
                {
                    continue;
                }
                var path = Join("$", f.Name);
                // The pattern covers both kinds before && applies, so this reads as (array or
                // list) and the data is a JSON array. A null or a wrong shape for such a field
                // goes to the branch below and is judged as a whole.
                if (f.Type.Kind is DataKind.Array or DataKind.List && v.ValueKind == JsonValueKind.Array)
                {
                    var items = new List<object?>(v.GetArrayLength());
                    var i = 0;
                    foreach (var item in v.EnumerateArray())
                    {
                        var itemPath = path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                        // An element stands or falls as one: a bad field inside a record element
                        // drops that whole record, since nested reading is strict.
                        if (TryRead(f.Type.Element!, item, itemPath, skipped, out var value))
                        {
                            items.Add(value);
                        }
                        // Counts the bad elements too, so a reported index is the position in the
                        // data. For a list of numbers, [1, "x", 3] gives the items 1 and 3 and a
                        // report for index 1.
                        i++;
                    }
                    // Assigned even if no element survived, so a present list whose elements are
                    // all bad becomes empty and does not fall back to its constructor value.
                    values.Add((f, Collect(f.Type, items)));
                }
                else if (TryRead(f.Type, v, path, skipped, out var value))
                {
                    values.Add((f, value));
                }
            }
            return values;
        }

        /// <summary>
        /// Runs ReadValue and turns a data fault, or a failure to read a referenced asset from
        /// disk, into an entry in the list. Other exceptions still pass through and end the read.
        /// </summary>
        private bool TryRead(DataType t, JsonElement v, string path, List<DataFormatException> skipped, out object? value)
        {
            try
            {
                value = ReadValue(t, v, path);
                return true;
            }
            catch (DataFormatException e)
            {
                // A referenced asset's own fault names its own file; say which part of this file named it.
                skipped.Add(e.File == file ? e : new DataFormatException(file, path, Shorten(v.GetRawText()), "the asset it names could not be loaded: " + e.Message, e));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                skipped.Add(new DataFormatException(file, path, Shorten(v.GetRawText()), "the asset it names could not be read: " + e.Message, e));
            }
            value = null;
            return false;
        }

        /// <summary>
        /// Refuses a name that occurs twice or is not a stored field, so a misspelt field is an
        /// error and not silently ignored. The duplicate test comes before the tag is let through,
        /// which makes two tags a fault as well.
        /// </summary>
        private void CheckKeys(DataField[] fields, JsonElement obj, string path, bool allowTag)
        {
            _seen.Clear();
            foreach (var p in obj.EnumerateObject())
            {
                if (!_seen.Add(p.Name))
                {
                    throw Fault(file, Join(path, p.Name), p.Value, "the field appears twice");
                }
                if (allowTag && p.Name == DataTypes.TagKey)
                {
                    continue;
                }
                var known = false;
                foreach (var f in fields)
                {
                    if (f.Name == p.Name)
                    {
                        known = true;
                        break;
                    }
                }
                if (!known)
                {
                    throw Fault(file, Join(path, p.Name), p.Value, "no such field");
                }
            }
        }

        private static string Join(string path, string name) => path + "." + name;

        /// <summary>
        /// Converts one JSON value to a boxed value of the field's type, calling itself for
        /// elements and ReadFields for records. The box must hold the exact type: a
        /// List&lt;byte&gt; filled through IList refuses a boxed int.
        /// </summary>
        private object? ReadValue(DataType t, JsonElement v, string path)
        {
            // Settled here for all kinds, so the cases below need not think of null.
            if (v.ValueKind == JsonValueKind.Null)
            {
                if (t.Nullable)
                {
                    return null;
                }
                throw Fault(file, path, v, "expected " + Describe(t) + ", not null");
            }
            switch (t.Kind)
            {
                case DataKind.Bool:
                    return v.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw Fault(file, path, v, "expected true or false"),
                    };
                // For the whole-number kinds the TryGet call does the range check and also refuses
                // fractions: for UInt8, 255 is read, while 256, -1 and 1.5 are faults.
                case DataKind.Int8:
                    return v.ValueKind == JsonValueKind.Number && v.TryGetSByte(out var i8) ? i8 : throw Whole(path, v, sbyte.MinValue, sbyte.MaxValue);
                case DataKind.UInt8:
                    return v.ValueKind == JsonValueKind.Number && v.TryGetByte(out var u8) ? u8 : throw Whole(path, v, byte.MinValue, byte.MaxValue);
                case DataKind.Int16:
                    return v.ValueKind == JsonValueKind.Number && v.TryGetInt16(out var i16) ? i16 : throw Whole(path, v, short.MinValue, short.MaxValue);
                case DataKind.UInt16:
                    return v.ValueKind == JsonValueKind.Number && v.TryGetUInt16(out var u16) ? u16 : throw Whole(path, v, ushort.MinValue, ushort.MaxValue);
                case DataKind.Int32:
                    return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i32) ? i32 : throw Whole(path, v, int.MinValue, int.MaxValue);
                case DataKind.UInt32:
                    return v.ValueKind == JsonValueKind.Number && v.TryGetUInt32(out var u32) ? u32 : throw Whole(path, v, uint.MinValue, uint.MaxValue);
                case DataKind.Int64:
                    return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var i64) ? i64 : throw Whole(path, v, long.MinValue, long.MaxValue);
                case DataKind.UInt64:
                    // Words its own message because Whole takes its bounds as long, and the
                    // largest ulong does not fit in one.
                    return v.ValueKind == JsonValueKind.Number && v.TryGetUInt64(out var u64) ? u64 : throw Fault(file, path, v, "expected a whole number from 0 to " + ulong.MaxValue.ToString(CultureInfo.InvariantCulture));
                case DataKind.Single:
                    return ReadSingle(v, path);
                case DataKind.Double:
                    // The finite test covers a number too large for a double, such as 1e400, which
                    // may be parsed as infinity.
                    return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw Fault(file, path, v, "expected a number");
                case DataKind.String:
                    return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fault(file, path, v, "expected a text");
                case DataKind.Enum:
                    return ReadEnum(t.Type, v, path);
                case DataKind.Vector2:
                {
                    Span<float> c = stackalloc float[2];
                    ReadFloats(v, path, c, c.Length, "[x, y]");
                    return new Vector2(c[0], c[1]);
                }
                case DataKind.Vector3:
                {
                    Span<float> c = stackalloc float[3];
                    ReadFloats(v, path, c, c.Length, "[x, y, z]");
                    return new Vector3(c[0], c[1], c[2]);
                }
                case DataKind.Vector4:
                {
                    Span<float> c = stackalloc float[4];
                    ReadFloats(v, path, c, c.Length, "[x, y, z, w]");
                    return new Vector4(c[0], c[1], c[2], c[3]);
                }
                case DataKind.Quaternion:
                {
                    Span<float> c = stackalloc float[4];
                    ReadFloats(v, path, c, c.Length, "[x, y, z, w]");
                    return new Quaternion(c[0], c[1], c[2], c[3]);
                }
                case DataKind.Color:
                {
                    Span<float> c = stackalloc float[4];
                    // Set before reading, so that it stays when the data has only three numbers:
                    // [1, 0, 0] gives an opaque red with alpha 1. The minimum of 3 passed below is
                    // what makes the fourth optional.
                    c[3] = 1f;
                    ReadFloats(v, path, c, 3, "[r, g, b] or [r, g, b, a]");
                    return new Color(c[0], c[1], c[2], c[3]);
                }
                case DataKind.Reference:
                    return ReadReference(t.Type, v, path);
                case DataKind.Array:
                case DataKind.List:
                    return Collect(t, ReadItems(t, v, path));
                case DataKind.Record:
                {
                    if (v.ValueKind != JsonValueKind.Object)
                    {
                        throw Fault(file, path, v, "expected an object of " + t.Type.Name);
                    }
                    // No tag is allowed here, so a nested record has exactly the type its field
                    // declares and a "$type" inside it is reported as an unknown field. WriteValue
                    // likewise writes nested records without a tag.
                    var values = ReadFields(t.Type, v, path, allowTag: false);
                    var record = DataContract.CreateRecord(t.Type);
                    // Calls the nested record's OnAfterLoad now, before the outer object's and
                    // before later fields are read. Such a hook must not count on the outer object
                    // being complete, or on the rest of the file being good.
                    Assign(record, values);
                    return record;
                }
                default:
                    throw Fault(file, path, v, "cannot be stored");
            }
        }

        /// <summary>The array or list of type <paramref name="t"/> holding the items.</summary>
        private static object Collect(DataType t, List<object?> items)
        {
            // Sized from the items collected, which can be fewer than in the data when bad ones
            // were skipped. A null item gets here only if ReadValue found the element type
            // nullable.
            if (t.Kind == DataKind.Array)
            {
                var array = Array.CreateInstance(t.Element!.Type, items.Count);
                for (var i = 0; i < items.Count; i++)
                {
                    array.SetValue(items[i], i);
                }
                return array;
            }
            // The number goes to the List constructor as its capacity, so the list starts empty
            // and is then filled.
            var list = (IList)Activator.CreateInstance(t.Type, items.Count)!;
            foreach (var item in items)
            {
                list.Add(item);
            }
            return list;
        }

        /// <summary>
        /// Returns the exception and leaves the throw to the caller, so that it can stand in a
        /// conditional expression. Bounds up to those of uint and long fit its parameters.
        /// </summary>
        private DataFormatException Whole(string path, JsonElement v, long min, long max) =>
            Fault(file, path, v, "expected a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture));

        private float ReadSingle(JsonElement v, string path)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d))
            {
                // Read as a double and then narrowed, so the finite test sees overflow: 1e39 is a
                // valid double but becomes infinity as a float and is refused. A tiny value such
                // as 1e-50 becomes 0 and is accepted.
                var f = (float)d;
                if (float.IsFinite(f))
                {
                    return f;
                }
            }
            throw Fault(file, path, v, "expected a number");
        }

        /// <summary>
        /// Fills the span from a JSON array that has at least minCount numbers and no more than the
        /// span holds. With both at 3, as for Vector3, [1, 2] is a fault; with 3 and 4, as for
        /// Color, three or four numbers pass. Slots past the end of the data keep what the caller
        /// put there.
        /// </summary>
        private void ReadFloats(JsonElement v, string path, Span<float> into, int minCount, string form)
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Fault(file, path, v, "expected " + form);
            }
            var n = v.GetArrayLength();
            if (n < minCount || n > into.Length)
            {
                throw Fault(file, path, v, "expected " + form);
            }
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                into[i] = ReadSingle(item, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
                i++;
            }
        }

        private object ReadEnum(Type type, JsonElement v, string path)
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                var name = v.GetString()!;
                // Compares names exactly before parsing, because Enum.Parse alone would also take
                // texts such as "3" or "A, B".
                foreach (var n in Enum.GetNames(type))
                {
                    if (n == name)
                    {
                        return Enum.Parse(type, n);
                    }
                }
                throw Fault(file, path, v, "not one of " + string.Join(", ", Enum.GetNames(type)));
            }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var number))
            {
                var value = Enum.ToObject(type, number);
                // A combination of flags often has no name of its own, so any number is accepted
                // for a Flags enum. With A = 1 and B = 2, WriteValue stores A and B together as 3,
                // and this reads it back; for an enum without the attribute, 3 would be a fault.
                if (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute), false))
                {
                    return value;
                }
            }
            throw Fault(file, path, v, "not one of " + string.Join(", ", Enum.GetNames(type)));
        }

        /// <summary>
        /// The strict counterpart of the element loop in ReadFieldsSkippingBad: the first bad
        /// element ends the read.
        /// </summary>
        private List<object?> ReadItems(DataType t, JsonElement v, string path)
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Fault(file, path, v, "expected a list");
            }
            var items = new List<object?>(v.GetArrayLength());
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                items.Add(ReadValue(t.Element!, item, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]"));
                i++;
            }
            return items;
        }

        /// <summary>
        /// A text names an asset and {"object": ...} names a scene object; these are the two forms
        /// WriteReference produces besides null, which ReadValue has already dealt with.
        /// </summary>
        private EngineObject? ReadReference(Type type, JsonElement v, string path)
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                var assetPath = v.GetString()!;
                if (assetPath.Length == 0)
                {
                    throw Fault(file, path, v, "an asset reference needs a resource path (null for none)");
                }
                EngineObject? asset;
                try
                {
                    asset = references.FindAsset(assetPath, type);
                }
                catch (DataFormatException)
                {
                    // Passed on unwrapped so that its File still names the asset's own file, which
                    // TryRead compares with the file being read to word its report.
                    throw;
                }
                catch (ArgumentException e)
                {
                    throw new DataFormatException(file, path, Shorten(v.GetRawText()), e.Message, e);
                }
                return asset ?? throw Fault(file, path, v, "no asset of type " + type.Name + " at that path");
            }
            if (v.ValueKind == JsonValueKind.Object)
            {
                // Exactly one property is required, so an extra or repeated key is a fault here as
                // it is in records.
                if (!v.TryGetProperty("object", out var target) || target.ValueKind != JsonValueKind.String || CountProperties(v) != 1)
                {
                    throw Fault(file, path, v, "expected {\"object\": \"name or path\"}");
                }
                if (!references.CanFindObjects)
                {
                    throw Fault(file, path, v, "scene objects cannot be referenced from here");
                }
                var go = references.FindObject(target.GetString()!) ?? throw Fault(file, path, v, "no such object");
                // The field's type decides what the name stands for: the object itself if it fits,
                // otherwise a component of that type on it. Any other type, such as that of an
                // asset, cannot be met by a scene object.
                if (type.IsInstanceOfType(go))
                {
                    return go;
                }
                if (typeof(Component).IsAssignableFrom(type))
                {
                    return go.GetComponent(type) ?? throw Fault(file, path, v, "the object has no " + type.Name);
                }
                throw Fault(file, path, v, "a scene object is not a " + type.Name);
            }
            throw Fault(file, path, v, "expected a resource path, {\"object\": …} or null");
        }

        private static int CountProperties(JsonElement v)
        {
            var n = 0;
            foreach (var _ in v.EnumerateObject())
            {
                n++;
            }
            return n;
        }

        /// <summary>
        /// Used for the message about an unexpected null; the messages for a wrong shape are
        /// written out in ReadValue.
        /// </summary>
        private static string Describe(DataType t) => t.Kind switch
        {
            DataKind.Bool => "true or false",
            DataKind.Record => "an object of " + t.Type.Name,
            DataKind.Enum => "one of " + string.Join(", ", Enum.GetNames(t.Type)),
            DataKind.Vector2 or DataKind.Vector3 or DataKind.Vector4 or DataKind.Quaternion or DataKind.Color => "a list of numbers",
            _ => "a number",
        };
    }

    // ---- writing -----------------------------------------------------------------------------

    /// <summary>Writes an object's stored fields as JSON, with its "$type" tag when its type is registered.</summary>
    public static string Write(object value, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var stream = new MemoryStream();
        // The inner block matters: disposing the writer flushes its buffered text into the stream
        // before the stream is read. The 8 extra levels let the depth check in WriteObject, which
        // names the field, fail before the writer's own limit does.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented, MaxDepth = MaxDepth + 8 }))
        {
            // Only the root may get a tag. If its type is not registered there is none, and a
            // later Read must be asked for the concrete type itself.
            WriteObject(writer, value, "$", 0, tag: DataTypes.TagOf(value.GetType()));
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // the length has to limit it.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static void WriteObject(Utf8JsonWriter w, object value, string path, int depth, string? tag)
    {
        // Depth grows by one for a list and by one for a record: the root is at 0, a list in it
        // passes 1 to its elements, and a record in that list is at 2.
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException("Cannot write '" + path + "': records nest deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels (a cycle?).");
        }
        if (value is ISerializationHooks hooks)
        {
            // Comes before any field is read, so values the hook prepares are the ones written.
            // For a struct it runs on the same box that GetValue reads from below.
            hooks.OnBeforeSave();
        }
        w.WriteStartObject();
        if (tag is not null)
        {
            w.WriteString(DataTypes.TagKey, tag);
        }
        foreach (var f in DataContract.FieldsOf(value.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.Type, f.Info.GetValue(value), path + "." + f.Name, depth);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, DataType t, object? v, string path, int depth)
    {
        if (v is null)
        {
            w.WriteNullValue();
            return;
        }
        switch (t.Kind)
        {
            case DataKind.Bool:
                w.WriteBooleanValue((bool)v);
                break;
            case DataKind.Int8:
            case DataKind.Int16:
            case DataKind.Int32:
            case DataKind.Int64:
                // Convert is needed because the box may hold a smaller type, and a direct cast of
                // a boxed int to long would throw.
                w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture));
                break;
            case DataKind.UInt8:
            case DataKind.UInt16:
            case DataKind.UInt32:
            case DataKind.UInt64:
                w.WriteNumberValue(Convert.ToUInt64(v, CultureInfo.InvariantCulture));
                break;
            case DataKind.Single:
                WriteFinite(w, (float)v, path);
                break;
            case DataKind.Double:
                // JSON has no form for NaN or infinity; checking here gives an error that names
                // the field.
                if (!double.IsFinite((double)v))
                {
                    throw new InvalidOperationException("Cannot write '" + path + "': " + ((double)v).ToString(CultureInfo.InvariantCulture) + " is not a finite number.");
                }
                w.WriteNumberValue((double)v);
                break;
            case DataKind.String:
                w.WriteStringValue((string)v);
                break;
            case DataKind.Enum:
                // Null when no single name has this value, as with most combinations of flags; the
                // number is then stored and ReadEnum takes it from there.
                var name = Enum.GetName(t.Type, v);
                if (name is null)
                {
                    w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture));
                }
                else
                {
                    w.WriteStringValue(name);
                }
                break;
            case DataKind.Vector2:
                var v2 = (Vector2)v;
                WriteFloats(w, path, v2.X, v2.Y);
                break;
            case DataKind.Vector3:
                var v3 = (Vector3)v;
                WriteFloats(w, path, v3.X, v3.Y, v3.Z);
                break;
            case DataKind.Vector4:
                var v4 = (Vector4)v;
                WriteFloats(w, path, v4.X, v4.Y, v4.Z, v4.W);
                break;
            case DataKind.Quaternion:
                var q = (Quaternion)v;
                WriteFloats(w, path, q.X, q.Y, q.Z, q.W);
                break;
            case DataKind.Color:
                var c = (Color)v;
                WriteFloats(w, path, c.R, c.G, c.B, c.A);
                break;
            case DataKind.Reference:
                WriteReference(w, (EngineObject)v, path);
                break;
            case DataKind.Array:
            case DataKind.List:
                w.WriteStartArray();
                var i = 0;
                foreach (var item in (IEnumerable)v)
                {
                    // The index in the path is for error messages, and the raised depth counts the
                    // array as a level of nesting.
                    WriteValue(w, t.Element!, item, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", depth + 1);
                    i++;
                }
                w.WriteEndArray();
                break;
            case DataKind.Record:
                WriteObject(w, v, path, depth + 1, tag: null);
                break;
        }
    }

    private static void WriteFinite(Utf8JsonWriter w, float f, string path)
    {
        if (!float.IsFinite(f))
        {
            throw new InvalidOperationException("Cannot write '" + path + "': " + f.ToString(CultureInfo.InvariantCulture) + " is not a finite number.");
        }
        w.WriteNumberValue(f);
    }

    /// <summary>
    /// The path passed on is that of the whole value, so an error for a bad component names the
    /// vector and not the index. A color is written with all four numbers, although three are
    /// enough when reading.
    /// </summary>
    private static void WriteFloats(Utf8JsonWriter w, string path, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var f in values)
        {
            WriteFinite(w, f, path);
        }
        w.WriteEndArray();
    }

    private static void WriteReference(Utf8JsonWriter w, EngineObject target, string path)
    {
        // A reference to an object that is no longer alive is stored as null, just like an empty
        // one, and does not fail the save.
        if (!EngineObject.IsAlive(target))
        {
            w.WriteNullValue();
            return;
        }
        // An object that misses its guard, such as an asset without a path or a game object
        // outside a scene, falls out of the switch and gets a last chance through Resources.PathOf
        // below.
        switch (target)
        {
            case DataAsset { ResourcePath: { } assetPath }:
                w.WriteStringValue(assetPath);
                return;
            case GameObject go when go.Scene is not null:
                WriteObjectPath(w, go.Transform);
                return;
            case Component comp when comp.GameObject.Scene is not null:
                // A component is stored as the path of its object alone; which component is meant
                // comes from the field's type when ReadReference looks it up.
                WriteObjectPath(w, comp.Transform);
                return;
        }
        var resourcePath = Resources.PathOf(target);
        if (resourcePath is not null)
        {
            w.WriteStringValue(resourcePath);
            return;
        }
        throw new InvalidOperationException("Cannot write '" + path + "': " + target.DescribeForLog() + " is neither a loaded resource nor a scene object.");
    }

    /// <summary>
    /// The object must keep this single "object" property, because ReadReference refuses any other.
    /// </summary>
    private static void WriteObjectPath(Utf8JsonWriter w, Transform t)
    {
        w.WriteStartObject();
        w.WriteString("object", t.GetPath());
        w.WriteEndObject();
    }
}
