namespace Velta.Engine;

/// <summary>
/// Base of the marks an editor would draw a field with. There is no editor here: the marks are inert and
/// only carried so that authored types keep their declared look.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public abstract class InspectorPropertyAttribute : Attribute
{
}

/// <summary>The text and tooltip an editor would label a control with; carried, never drawn.</summary>
public sealed class InspectorLabel(string? text, string? tooltip)
{
    public string? Text { get; } = text;

    public string? Tooltip { get; } = tooltip;
}
