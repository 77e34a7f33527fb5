namespace Olvane.SharedCore.Attributes;

/// <summary>Leaves a field out of the generated pool-object initializer.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class IgnorePoolObjectInitializerAttribute : Attribute
{
}

/// <summary>Asks the generator for network serialization code for an entry type.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class GenerateNetworkEntrySerializationAttribute : Attribute
{
    public bool GenerateJson;
}

/// <summary>Leaves a field out of the generated network serialization.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class IgnoreNetworkEntrySerializationAttribute : Attribute
{
}
