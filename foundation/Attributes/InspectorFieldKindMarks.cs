using Velta.Engine;

namespace Olvane.SharedCore.Attributes;

/// <summary>Edits a date-time field by its date alone.</summary>
public sealed class InspectorDateOnlyAttribute : InspectorPropertyAttribute
{
}

/// <summary>Edits a date-time field by its time of day alone.</summary>
public sealed class InspectorTimeOnlyAttribute : InspectorPropertyAttribute
{
}

/// <summary>Edits a flag enumeration as a row of toggle buttons.</summary>
public sealed class InspectorFlagEnumButtonAttribute(bool hasDefaultMask) : InspectorPropertyAttribute
{
    public bool hasDefaultMask = hasDefaultMask;
}
