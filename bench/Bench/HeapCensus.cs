/*
 * Take collects the static fields of the chosen assemblies as roots, then walks everything they
 * reach with an explicit stack, recording each reference object once. Count turns each object into
 * totals by type, by holding field and by collection size. Growth and NewObjects compare a later
 * census with an earlier one. Both are lazy iterators, so their work happens when the result is
 * enumerated.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Velta.Engine;

namespace Velta.Bench;

/// <summary>
/// Counts the objects reachable from the static fields of our assemblies, by type and by the field that
/// holds them, so two censuses taken some scares apart show what grows. A diagnostic for long runs: it
/// walks the graph by reflection (no heap dump tool needed) and allocates freely while it does.
/// </summary>
public sealed class HeapCensus
{
    /// <summary>
    /// DeclaredOnly is needed because Take climbs the base types itself: reflection does not return
    /// a base type's private fields from the derived type, and inherited visible ones would
    /// otherwise be walked twice.
    /// </summary>
    private static readonly BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
    private static readonly BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Shared by all censuses and filled by Fields without a lock, so censuses must not run at the
    /// same time.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = [];

    /// <summary>
    /// Bytes are the estimates made in Count, not measured sizes.
    /// </summary>
    public Dictionary<string, (long Count, long Bytes)> ByType { get; } = new(StringComparer.Ordinal);

    /// <summary>"Holder.field -> Type": how many objects each field (or the elements of the collection it holds) reaches first.</summary>
    public Dictionary<string, long> ByHolder { get; } = new(StringComparer.Ordinal);

    /// <summary>"Holder -> collection type": the summed element counts of the collections each field holds.</summary>
    public Dictionary<string, long> CollectionSizes { get; } = new(StringComparer.Ordinal);

    public long Objects { get; private set; }

    /// <summary>Every object reached, by identity, with the path it was first reached by.</summary>
    public Dictionary<object, string> Paths { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The graph is read while the program lives, so nothing should change it during the walk.
    /// </summary>
    public static HeapCensus Take()
    {
        var census = new HeapCensus();
        var seen = census.Paths;
        var stack = new Stack<(object Value, string Holder, string Path)>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = asm.GetName().Name ?? "";
            if (!name.StartsWith("Velta", StringComparison.Ordinal) && !name.StartsWith("Olvane", StringComparison.Ordinal))
            {
                continue;
            }
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // When some types fail to load, the exception still carries the others, with null
                // in place of each failure.
                types = [.. e.Types.Where(t => t is not null).Select(t => t!)];
            }
            foreach (var t in types)
            {
                // A static field of an open generic type has no value to read, so such types give
                // no roots.
                if (t.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (var f in t.GetFields(Statics))
                {
                    if (f.FieldType.IsPointer || f.FieldType.IsByRef || f.IsLiteral)
                    {
                        continue;
                    }
                    object? v;
                    try
                    {
                        // Reading a static can run the type's initializer; if that throws, the
                        // field is passed over.
                        v = f.GetValue(null);
                    }
                    catch (Exception)
                    {
                        continue;
                    }
                    if (v is not null)
                    {
                        stack.Push((v, t.Name + "." + f.Name, t.Name + "." + f.Name));
                    }
                }
            }
        }
        while (stack.Count > 0)
        {
            var (value, holder, path) = stack.Pop();
            var type = value.GetType();
            if (Skip(type))
            {
                continue;
            }
            // Each reflection read boxes a struct anew, so identity means nothing for it. Structs
            // are not counted, but their fields are still followed.
            if (!type.IsValueType)
            {
                // Stops cycles and double counting. The stack is last in, first out, so the kept
                // path is the first one found, not necessarily the shortest.
                if (!seen.TryAdd(value, path))
                {
                    continue;
                }
                census.Count(type, value, holder);
            }
            // Elements of a collection are charged to the field that holds the collection.
            var childHolder = value is ICollection or Array || type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true
                ? holder
                : type.Name;
            if (value is Array array)
            {
                var element = type.GetElementType()!;
                // Such elements hold no references, and Count has already included their size.
                if (element.IsPrimitive || element.IsEnum || element.IsPointer)
                {
                    continue;
                }
                foreach (var item in array)
                {
                    if (item is not null)
                    {
                        // The index is left out, so elements of one array share a path and
                        // collapse in NewObjects' Distinct.
                        stack.Push((item, childHolder, Extend(path, "[]")));
                    }
                }
                continue;
            }
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in Fields(t))
                {
                    object? v;
                    try
                    {
                        v = f.GetValue(value);
                    }
                    catch (Exception)
                    {
                        continue;
                    }
                    if (v is not null)
                    {
                        // Inside a collection the holder stays the same. For a List in field
                        // A.items, the list, its inner array and its elements are all charged to
                        // "A.items", while the path still shows each step.
                        stack.Push((v, childHolder == holder ? holder : type.Name + "." + f.Name, Extend(path, "." + (value is GameObject go ? go.Name + ":" : "") + f.Name)));
                    }
                }
            }
        }
        return census;
    }

    /// <summary>
    /// Keeps the end of a long path, where the fields nearest the object are.
    /// </summary>
    private static string Tail(string path) => path.Length <= 260 ? path : "…" + path[^260..];

    /// <summary>
    /// Stops growing a path beyond 4,000 characters, so a long linked chain does not store ever
    /// longer strings.
    /// </summary>
    private static string Extend(string path, string step) => path.Length > 4000 ? path : path + step;

    /// <summary>The objects this census reached that <paramref name="before"/> did not, by type and path.</summary>
    public IEnumerable<string> NewObjects(HeapCensus before, int top = 60)
    {
        var fresh = new List<(string Type, string Path)>();
        foreach (var (o, p) in Paths)
        {
            // Paths compares by identity and keeps its objects alive, so an object from the
            // earlier census cannot be collected and mistaken for a new one.
            if (!before.Paths.ContainsKey(o) && !o.GetType().IsValueType)
            {
                fresh.Add((TypeName(o.GetType()), p));
            }
        }
        foreach (var g in fresh.GroupBy(f => f.Type).OrderByDescending(g => g.Count()).Take(top))
        {
            // The number counts all new objects of the type; only four distinct path ends are
            // shown as samples.
            yield return "new   " + g.Key + " x" + g.Count() + ": " + string.Join(" | ", g.Select(x => Tail(x.Path)).Distinct().Take(4));
        }
    }

    private void Count(Type type, object value, string holder)
    {
        Objects++;
        // Rough shallow sizes: a 10-character string counts as 42 bytes, an int[100] as 424, and
        // other objects as a flat 24 whatever their fields.
        var bytes = value switch
        {
            string s => 22L + (2L * s.Length),
            Array a => 24L + ((long)a.Length * ElementSize(a.GetType().GetElementType()!)),
            _ => 24L,
        };
        var key = TypeName(type);
        // A missing key leaves zeros in the out value, so the first object needs no special case.
        ByType.TryGetValue(key, out var c);
        ByType[key] = (c.Count + 1, c.Bytes + bytes);
        var edge = holder + " -> " + key;
        ByHolder.TryGetValue(edge, out var n);
        ByHolder[edge] = n + 1;
        // Needs the non-generic ICollection, so a HashSet, which lacks it, gets no size here.
        if (value is ICollection collection and not Array)
        {
            CollectionSizes.TryGetValue(edge, out var size);
            CollectionSizes[edge] = size + collection.Count;
        }
    }

    /// <summary>
    /// bool and char are swapped for byte and short because Marshal reports their unmanaged sizes,
    /// 4 and 1. References count as 8 and other structs as a flat 16.
    /// </summary>
    private static int ElementSize(Type t) =>
        !t.IsValueType ? 8 : t.IsPrimitive || t.IsEnum ? Math.Max(1, System.Runtime.InteropServices.Marshal.SizeOf(t.IsEnum ? Enum.GetUnderlyingType(t) : t == typeof(bool) ? typeof(byte) : t == typeof(char) ? typeof(short) : t)) : 16;

    /// <summary>
    /// Reflection and runtime objects are neither counted nor followed, which keeps type metadata
    /// out of the totals.
    /// </summary>
    private static bool Skip(Type t) =>
        t.IsPointer || typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t) ||
        t == typeof(Thread) || t.FullName?.StartsWith("System.Reflection", StringComparison.Ordinal) == true ||
        t.FullName?.StartsWith("System.Runtime", StringComparison.Ordinal) == true || t == typeof(Pointer) || t.IsByRefLike;

    private static FieldInfo[] Fields(Type t)
    {
        if (!s_fields.TryGetValue(t, out var fields))
        {
            // Keeps only fields that can lead to an object; structs stay because they may contain
            // references.
            fields = [.. t.GetFields(All).Where(f => !f.FieldType.IsPointer && !f.FieldType.IsByRef && !f.FieldType.IsByRefLike && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(IntPtr))];
            s_fields[t] = fields;
        }
        return fields;
    }

    private static string TypeName(Type t)
    {
        if (!t.IsGenericType)
        {
            return t.IsArray ? TypeName(t.GetElementType()!) + "[]" : t.Name;
        }
        var name = t.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        // Dictionary`2 becomes Dictionary<String,Int32>. A type nested in a generic one can be
        // generic without a tick in its own name.
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(",", t.GetGenericArguments().Select(TypeName)) + ">";
    }

    /// <summary>What grew from <paramref name="before"/> to this census: the largest gains first.</summary>
    public IEnumerable<string> Growth(HeapCensus before, int top = 40)
    {
        var inv = CultureInfo.InvariantCulture;
        yield return string.Format(inv, "objects {0} -> {1}", before.Objects, Objects);
        // Take comes before the unchanged check, so fewer than top lines may appear. Only types in
        // this census are listed, not ones that vanished.
        foreach (var (name, now) in ByType.OrderByDescending(p => p.Value.Bytes - (before.ByType.TryGetValue(p.Key, out var b) ? b.Bytes : 0)).Take(top))
        {
            before.ByType.TryGetValue(name, out var was);
            if (now.Count == was.Count && now.Bytes == was.Bytes)
            {
                continue;
            }
            yield return string.Format(inv, "type  {0,-60} {1,7} -> {2,7} objects, {3,9} -> {4,9} B", name, was.Count, now.Count, was.Bytes, now.Bytes);
        }
        // Sorted by absolute change, so collections that shrank rank as high as ones that grew.
        foreach (var (edge, now) in CollectionSizes.OrderByDescending(p => Math.Abs(p.Value - (before.CollectionSizes.TryGetValue(p.Key, out var b) ? b : 0))).Take(top))
        {
            before.CollectionSizes.TryGetValue(edge, out var was);
            if (now != was)
            {
                yield return string.Format(inv, "size  {0,-100} {1,7} -> {2,7}", edge, was, now);
            }
        }
        foreach (var (edge, now) in ByHolder.OrderByDescending(p => p.Value - (before.ByHolder.TryGetValue(p.Key, out var b) ? b : 0)).Take(top))
        {
            before.ByHolder.TryGetValue(edge, out var was);
            if (now != was)
            {
                yield return string.Format(inv, "held  {0,-100} {1,7} -> {2,7}", edge, was, now);
            }
        }
    }
}
