namespace Velta.Engine;

/// <summary>Marks a non-public field that the data serializer fills and writes.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Hooks the data serializer calls on every object it writes or fills, nested ones included.</summary>
public interface ISerializationHooks
{
    /// <summary>Called each time before the object is written.</summary>
    void OnBeforeSave();

    /// <summary>Called each time after the object's fields were filled from stored data.</summary>
    void OnAfterLoad();
}

/// <summary>
/// Marks a data asset whose parts load independently (a list of wrappers, a file of entries): a bad
/// top-level field, or a bad element of a top-level list, is logged and left out while the rest loads.
/// A file that is not readable as a whole (not JSON, an unknown type tag) still fails as a whole.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SkipBadPartsAttribute : Attribute
{
}
