namespace Olvane.Core;

/// <summary>Asks the generator for a pool-object initializer, optionally filled from an entry type.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class GeneratePoolObjectInitializerAttribute : Attribute
{
    public GeneratePoolObjectInitializerAttribute()
    {
    }

    public GeneratePoolObjectInitializerAttribute(Type entryType) => EntryType = entryType;

    public Type? EntryType { get; set; }
}

/// <summary>Fills a field of a pooled object from the entry's field of the given name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InitializeFromEntryAttribute : Attribute
{
    public string? FieldName { get; set; }
}
