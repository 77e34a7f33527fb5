namespace Olvane.SharedCore.Attributes;

/// <summary>Draws a nested field as if it were its parent: its name and/or its parent's extension marks.</summary>
public sealed class InspectorImpersonateParentAttribute(InspectorImpersonateParentAttribute.ImpersonateFlags flags) : InspectorExtensionAttribute
{
    [Flags]
    public enum ImpersonateFlags
    {
        None = 0,
        Name = 1,
        InspectorExtensionAttributes = 2,
        FullyRecursive = 4,
        All = 7,
    }

    public ImpersonateFlags Flags { get; set; } = flags;

    public bool ImpersonateName
    {
        get => GetFlag(ImpersonateFlags.Name);
        set => SetFlag(ImpersonateFlags.Name, value);
    }

    public bool ImpersonateInspectorExtensionAttributes
    {
        get => GetFlag(ImpersonateFlags.InspectorExtensionAttributes);
        set => SetFlag(ImpersonateFlags.InspectorExtensionAttributes, value);
    }

    public bool FullyRecursive
    {
        get => GetFlag(ImpersonateFlags.FullyRecursive);
        set => SetFlag(ImpersonateFlags.FullyRecursive, value);
    }

    /// <summary>True when any bit of <paramref name="flag"/> is set.</summary>
    public bool GetFlag(ImpersonateFlags flag) => (Flags & flag) != 0;

    public void SetFlag(ImpersonateFlags flag, bool on) => Flags = on ? Flags | flag : Flags & ~flag;
}
