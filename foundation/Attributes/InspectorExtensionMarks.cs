namespace Olvane.SharedCore.Attributes;

/// <summary>Hides a field, unless the named method says the field is exempt.</summary>
public sealed class InspectorHideAttribute : InspectorExtensionAttribute
{
    public InspectorHideAttribute()
    {
    }

    public InspectorHideAttribute(string exemptionMethodName) => ExemptionMethodName = exemptionMethodName;

    public string? ExemptionMethodName { get; set; }
}

/// <summary>Shows a field under another name.</summary>
public sealed class InspectorNameAttribute(string inspectorName) : InspectorExtensionAttribute
{
    public string? InspectorName { get; set; } = inspectorName;
}

/// <summary>Edits the elements of a list one at a time.</summary>
public sealed class InspectorOneByOneAttribute : InspectorExtensionAttribute
{
}

/// <summary>Marks a field that holds a template object.</summary>
public sealed class InspectorTemplateAttribute : InspectorExtensionAttribute
{
}

/// <summary>Limits an object field to a type, given directly or by its full name.</summary>
public sealed class RequireTypeAttribute : InspectorExtensionAttribute
{
    public RequireTypeAttribute(Type type) => SpecifiedType = type;

    public RequireTypeAttribute(string typeName) => TypeName = typeName;

    public string? TypeName { get; set; }

    public Type? SpecifiedType { get; set; }

    public bool HideContents { get; set; }
}
