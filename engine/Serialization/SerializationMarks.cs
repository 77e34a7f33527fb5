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
