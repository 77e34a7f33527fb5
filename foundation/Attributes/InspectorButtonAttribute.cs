using Velta.Engine;

namespace Olvane.SharedCore.Attributes;

/// <summary>Shows a button that runs the named method of the inspected object.</summary>
public sealed class InspectorButtonAttribute : InspectorPropertyAttribute
{
    private InspectorLabel? content;

    public InspectorButtonAttribute(string methodName)
    {
        MethodName = methodName;
        ButtonText = ReflectionUtil.GetInspectorDisplayName(methodName, true);
        DirtyObject = true;
    }

    public InspectorButtonAttribute(string methodName, string buttonText, bool dirtyObject)
    {
        MethodName = methodName;
        ButtonText = buttonText;
        DirtyObject = dirtyObject;
    }

    public string? ButtonText { get; set; }

    public string? MethodName { get; set; }

    public string? Tooltip { get; set; }

    /// <summary>Whether running the method marks the object as changed.</summary>
    public bool DirtyObject { get; set; }

    /// <summary>The button's label, made at the first read and then reused.</summary>
    public InspectorLabel Content => content ??= new InspectorLabel(ButtonText, Tooltip);
}
