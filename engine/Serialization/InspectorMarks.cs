namespace Velta.Engine;

/// <summary>
/// Base of the marks an editor would draw a field with. There is no editor here: the marks are inert and
/// only carried so that authored types keep their declared look.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public abstract class InspectorPropertyAttribute : Attribute
{
}
