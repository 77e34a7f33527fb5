namespace Velta.Engine;

/// <summary>
/// Marks a setting of an engine component that template cloning copies although the data serializer does
/// not store it (a private field behind a property, or an auto-property's backing field through
/// <c>[field: Cloned]</c>). Runtime state and caches stay unmarked, so a copy starts them fresh.
/// References to objects inside the copied hierarchy are pointed at the copy; values of reference types
/// with marked fields of their own are copied member by member; other objects (assets) are shared.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ClonedAttribute : Attribute
{
}
