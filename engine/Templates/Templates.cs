using System.Numerics;
using System.Reflection;

namespace Velta.Engine;

/// <summary>
/// Lets a component finish its copy when its object is cloned: work a field copy cannot do, such as filling
/// a table the component owns or going through a setter that wires listeners. Called on the copy after the
/// stored fields and marked settings of every component in the hierarchy were copied, before it wakes.
/// </summary>
public interface ITemplateCloneHooks
{
    void OnCloned(Component original, Func<EngineObject, EngineObject> remap);
}

/// <summary>
/// Object hierarchies built once by code and cloned on demand (pooled objects, effects). A template lives
/// outside every scene: it never wakes and never appears in scene searches. Cloning copies the hierarchy,
/// every component's stored fields (deeply), the settings engine components mark with
/// <see cref="ClonedAttribute"/> and its events' persistent connections, then runs each copy's
/// <see cref="ITemplateCloneHooks"/>; any reference to an object or component inside the copied hierarchy
/// is pointed at its copy, references outside stay.
/// </summary>
public static class Templates
{
    /// <summary>Registers a template built at its first use; it is also a resource at that path.</summary>
    public static void Register(string path, Action<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var slash = path?.LastIndexOf('/') ?? -1;
        var name = path is null ? string.Empty : path[(slash + 1)..];
        Resources.RegisterBuilder(path!, () =>
        {
            var root = new GameObject(name, (Scene?)null);
            build(root);
            return root;
        });
    }

    /// <summary>The template at a path, or null.</summary>
    public static GameObject? Get(string path) => Resources.Load<GameObject>(path);

    /// <summary>A child object for a template under construction (outside every scene, like its parent).</summary>
    public static GameObject CreateChild(GameObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = new GameObject(name, (Scene?)null);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>A copy at the root of the active scene, at the original's world placement.</summary>
    public static GameObject Instantiate(GameObject original)
    {
        CheckOriginal(original);
        return Place(Clone(original, out _), null, original.Transform.Position, original.Transform.Rotation);
    }

    /// <summary>A copy under <paramref name="parent"/>: with its own local values, or keeping the original's world placement.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false)
    {
        CheckOriginal(original);
        var copy = Clone(original, out _);
        if (worldPositionStays || parent is null)
        {
            return Place(copy, parent, original.Transform.Position, original.Transform.Rotation);
        }
        return Place(copy, parent, null, null);
    }

    /// <summary>A copy at a world position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        CheckOriginal(original);
        return Place(Clone(original, out _), parent, position, rotation);
    }

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        CheckOriginal(original.GameObject);
        var copy = Clone(original.GameObject, out var map);
        Place(copy, parent, position, rotation);
        return (T)map[original];
    }

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        CheckOriginal(original.GameObject);
        var copy = Clone(original.GameObject, out var map);
        var t = original.Transform;
        if (worldPositionStays || parent is null)
        {
            Place(copy, parent, t.Position, t.Rotation);
        }
        else
        {
            Place(copy, parent, null, null);
        }
        return (T)map[original];
    }

    /// <summary>
    /// Whether a copy carries the field: a stored field, a marked setting or an event's persistent
    /// connections. Code listeners and run-time state start fresh in every copy.
    /// </summary>
    public static bool Copies(FieldInfo field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var owner = field.DeclaringType!;
        foreach (var f in DataContract.FieldsOf(owner))
        {
            if (f.Info.HasSameMetadataDefinitionAs(field))
            {
                return true;
            }
        }
        return Contains(ClonedFieldsOf(owner), field) || (typeof(Component).IsAssignableFrom(owner) && Contains(EventFieldsOf(owner), field));
    }

    private static bool Contains(FieldInfo[] fields, FieldInfo field)
    {
        foreach (var f in fields)
        {
            if (f.HasSameMetadataDefinitionAs(field))
            {
                return true;
            }
        }
        return false;
    }

    private static void CheckOriginal(GameObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new DestroyedObjectException(original.Name, typeof(GameObject));
        }
    }

    private static GameObject Place(GameObject copy, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var t = copy.Transform;
        if (parent is not null)
        {
            if (parent.IsDestroyed)
            {
                throw new ArgumentException("Cannot place a copy under the destroyed object '" + parent.Name + "'.", nameof(parent));
            }
            if (position is { } p && rotation is { } r)
            {
                t.SetLocalPositionAndRotation(parent.InverseTransformPoint(p), Quaternion.Inverse(parent.Rotation) * r);
            }
            // The copy wakes inside this call when the parent is active.
            t.SetParent(parent, false);
            return copy;
        }
        if (position is { } wp && rotation is { } wr)
        {
            t.SetLocalPositionAndRotation(wp, wr);
        }
        var scene = World.SceneForNewObjects;
        copy.SetSceneRecursive(scene);
        scene._roots.Add(copy);
        World.RefreshActive(copy);
        return copy;
    }

    /// <summary>The copied hierarchy, outside every scene and not yet awake.</summary>
    private static GameObject Clone(GameObject original, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyStructure(original, null, map, pairs);
        root.Name = original.Name + "(Clone)";
        var remapTable = map;
        EngineObject Remap(EngineObject o) => o is not null && remapTable.TryGetValue(o, out var m) ? m : o!;
        foreach (var (from, to) in pairs)
        {
            foreach (var f in DataContract.FieldsOf(from.GetType()))
            {
                f.Info.SetValue(to, CopyValue(f.Type, f.Info.GetValue(from), map, from, f.Name, 0));
            }
            foreach (var f in ClonedFieldsOf(from.GetType()))
            {
                f.SetValue(to, CopySetting(f.GetValue(from), map, from, f.Name, 0));
            }
            CopyEvents(from, to, Remap);
        }
        foreach (var (from, to) in pairs)
        {
            if (to is ITemplateCloneHooks hooks)
            {
                hooks.OnCloned(from, Remap);
            }
        }
        return root;
    }

    private static GameObject CopyStructure(GameObject original, Transform? parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        var copy = new GameObject(original.Name, (Scene?)null)
        {
            Layer = original.Layer,
        };
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        var ot = original.Transform;
        copy.Transform.SetLocalPositionAndRotation(ot.LocalPosition, ot.LocalRotation);
        copy.Transform.LocalScale = ot.LocalScale;
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, false);
        }
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }
        for (var i = 0; i < original.ComponentCount; i++)
        {
            var c = original.GetComponentAt(i);
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            var cc = copy.AddComponent(c.GetType());
            if (cc is null)
            {
                continue;
            }
            if (c is Behaviour b)
            {
                ((Behaviour)cc).Enabled = b.Enabled;
            }
            map[c] = cc;
            pairs.Add((c, cc));
        }
        for (var i = 0; i < ot.ChildCount; i++)
        {
            var child = ot.GetChild(i).GameObject;
            if (!child.IsDestroyed)
            {
                CopyStructure(child, copy.Transform, map, pairs);
            }
        }
        return copy;
    }

    private const int MaxRecordDepth = 64;

    private static object? CopyValue(DataType t, object? v, Dictionary<EngineObject, EngineObject> map, Component owner, string field, int depth)
    {
        if (v is null)
        {
            return null;
        }
        if (depth > MaxRecordDepth)
        {
            // Records are values: a record that contains itself would copy forever.
            throw new InvalidOperationException("Cannot copy field '" + field + "' of " + owner.DescribeForLog() + ": its records nest deeper than " + MaxRecordDepth + " levels (a cycle?).");
        }
        switch (t.Kind)
        {
            case DataKind.Reference:
                return map.TryGetValue((EngineObject)v, out var mapped) ? mapped : v;
            case DataKind.Array:
            {
                var source = (Array)v;
                var array = Array.CreateInstance(t.Element!.Type, source.Length);
                for (var i = 0; i < source.Length; i++)
                {
                    array.SetValue(CopyValue(t.Element, source.GetValue(i), map, owner, field, depth + 1), i);
                }
                return array;
            }
            case DataKind.List:
            {
                var source = (System.Collections.IList)v;
                var list = (System.Collections.IList)Activator.CreateInstance(t.Type, source.Count)!;
                foreach (var item in source)
                {
                    list.Add(CopyValue(t.Element!, item, map, owner, field, depth + 1));
                }
                return list;
            }
            case DataKind.Record:
            {
                var record = DataContract.CreateRecord(t.Type);
                foreach (var f in DataContract.FieldsOf(t.Type))
                {
                    f.Info.SetValue(record, CopyValue(f.Type, f.Info.GetValue(v), map, owner, field, depth + 1));
                }
                return record;
            }
            default:
                return v;
        }
    }

    private static readonly Dictionary<Type, FieldInfo[]> s_clonedFields = [];
    private static readonly Dictionary<Type, bool> s_holdsReferences = [];

    /// <summary>
    /// Fields marked <see cref="ClonedAttribute"/> on the type and its bases, base classes first; events are
    /// left to <see cref="CopyEvents"/> and stored fields to the data contract.
    /// </summary>
    private static FieldInfo[] ClonedFieldsOf(Type type)
    {
        lock (s_clonedFields)
        {
            if (s_clonedFields.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                chain.Add(t);
            }
            chain.Reverse();
            var stored = new HashSet<FieldInfo>();
            if (typeof(EngineObject).IsAssignableFrom(type) || type.IsDefined(typeof(SerializableAttribute), false))
            {
                foreach (var f in DataContract.FieldsOf(type))
                {
                    stored.Add(f.Info);
                }
            }
            var list = new List<FieldInfo>();
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(ClonedAttribute), false) && !stored.Contains(f) && FindEventBase(f.FieldType) is null)
                    {
                        list.Add(f);
                    }
                }
            }
            return s_clonedFields[type] = [.. list];
        }
    }

    /// <summary>
    /// A marked setting's value for the copy: references into the hierarchy remapped (also inside structs,
    /// arrays and lists), objects with marked settings of their own copied, anything else (assets) shared.
    /// </summary>
    private static object? CopySetting(object? v, Dictionary<EngineObject, EngineObject> map, Component owner, string field, int depth)
    {
        if (v is null)
        {
            return null;
        }
        if (depth > MaxRecordDepth)
        {
            throw new InvalidOperationException("Cannot copy setting '" + field + "' of " + owner.DescribeForLog() + ": its values nest deeper than " + MaxRecordDepth + " levels (a cycle?).");
        }
        var type = v.GetType();
        switch (v)
        {
            case EngineObject o:
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case string:
                return v;
            case Array source:
            {
                var array = Array.CreateInstance(type.GetElementType()!, source.Length);
                for (var i = 0; i < source.Length; i++)
                {
                    array.SetValue(CopySetting(source.GetValue(i), map, owner, field, depth + 1), i);
                }
                return array;
            }
        }
        if (type.IsValueType)
        {
            if (!HoldsReferences(type))
            {
                return v;
            }
            // v is already a boxed copy; point its references at the copy in place.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                f.SetValue(v, CopySetting(f.GetValue(v), map, owner, field, depth + 1));
            }
            return v;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (System.Collections.IList)v;
            var list = (System.Collections.IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
            {
                list.Add(CopySetting(item, map, owner, field, depth + 1));
            }
            return list;
        }
        var fields = ClonedFieldsOf(type);
        if (fields.Length == 0)
        {
            return v;
        }
        var copy = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var f in fields)
        {
            f.SetValue(copy, CopySetting(f.GetValue(v), map, owner, field, depth + 1));
        }
        return copy;
    }

    /// <summary>Whether a struct has engine-object references anywhere in its fields.</summary>
    private static bool HoldsReferences(Type type)
    {
        lock (s_holdsReferences)
        {
            if (s_holdsReferences.TryGetValue(type, out var known))
            {
                return known;
            }
            s_holdsReferences[type] = false;
            var holds = false;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var ft = f.FieldType;
                if (typeof(EngineObject).IsAssignableFrom(ft) || (ft.IsValueType && !ft.IsPrimitive && !ft.IsEnum && ft != type && HoldsReferences(ft)))
                {
                    holds = true;
                    break;
                }
            }
            return s_holdsReferences[type] = holds;
        }
    }

    private static readonly Dictionary<Type, FieldInfo[]> s_eventFields = [];

    /// <summary>Persistent connections of every event field, targets remapped; code listeners are not copied.</summary>
    private static void CopyEvents(Component from, Component to, Func<EngineObject, EngineObject> remap)
    {
        foreach (var f in EventFieldsOf(from.GetType()))
        {
            var source = f.GetValue(from);
            if (source is null)
            {
                continue;
            }
            var target = f.GetValue(to);
            if (target is null || ReferenceEquals(target, source))
            {
                if (f.IsInitOnly)
                {
                    continue;
                }
                target = Activator.CreateInstance(source.GetType(), nonPublic: true)!;
                f.SetValue(to, target);
            }
            var copy = FindEventBase(source.GetType())!.GetMethod("CopyPersistentTo")!;
            copy.Invoke(source, [target, remap]);
        }
    }

    private static FieldInfo[] EventFieldsOf(Type type)
    {
        lock (s_eventFields)
        {
            if (s_eventFields.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if ((f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false) || f.IsDefined(typeof(ClonedAttribute), false)) &&
                        FindEventBase(f.FieldType) is not null)
                    {
                        list.Add(f);
                    }
                }
            }
            return s_eventFields[type] = [.. list];
        }
    }

    private static Type? FindEventBase(Type t)
    {
        for (var b = t; b is not null; b = b.BaseType)
        {
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(EngineEventBase<>))
            {
                return b;
            }
        }
        return null;
    }
}
