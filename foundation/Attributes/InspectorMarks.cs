using Velta.Engine;

namespace Olvane.SharedCore.Attributes;

/// <summary>Base of the marks that adjust how an editor draws a field, applied in <see cref="order"/>.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = true)]
public abstract class InspectorExtensionAttribute : Attribute
{
    public int order { get; set; }
}

/// <summary>Shows a field as not editable, unless the named method says the field is exempt.</summary>
public sealed class InspectorReadOnlyAttribute : InspectorExtensionAttribute
{
    public InspectorReadOnlyAttribute()
    {
    }

    public InspectorReadOnlyAttribute(string exemptionMethodName) => ExemptionMethodName = exemptionMethodName;

    public string? ExemptionMethodName { get; set; }
}

/// <summary>Marks the field that holds a data entry's id.</summary>
public sealed class InspectorManagedEntryIdAttribute : InspectorPropertyAttribute
{
}

/// <summary>Marks the field that holds a data entry's internal name.</summary>
public sealed class InspectorManagedEntryInternalNameAttribute : InspectorPropertyAttribute
{
}
