/*
 * Derives four display texts for a list entry, singular and plural, each also in lowercase, from
 * one name or from a type's name; both constructors go through SetEntryNames.
 */
using System.Globalization;

namespace Olvane.SharedCore.Attributes;

/// <summary>What one entry of a list field is called in the editor, singular and plural.</summary>
public sealed class InspectorListEntryNameAttribute : InspectorExtensionAttribute
{
    public InspectorListEntryNameAttribute(string entryName, string? pluralEntryName) => SetEntryNames(entryName, pluralEntryName);

    public InspectorListEntryNameAttribute(Type indexType)
    {
        IndexType = indexType;
        SetEntryNames(indexType.Name, null);
    }

    public string? EntryName { get; set; }

    public string? PluralEntryName { get; set; }

    public string? LowercaseEntryName { get; set; }

    public string? LowercasePluralEntryName { get; set; }

    public Type? IndexType { get; set; }

    private void SetEntryNames(string entryName, string? pluralEntryName)
    {
        EntryName = ReflectionUtil.GetInspectorDisplayName(entryName, true);
        // A null or empty plural is built from the raw entry name, not from the display name made
        // above.
        PluralEntryName = string.IsNullOrEmpty(pluralEntryName)
            ? ReflectionUtil.Pluralize(entryName)
            : ReflectionUtil.GetInspectorDisplayName(pluralEntryName, true);
        // The invariant culture keeps the result the same on every machine; these copies do not
        // follow later changes to EntryName or PluralEntryName.
        LowercaseEntryName = EntryName?.ToLower(CultureInfo.InvariantCulture);
        LowercasePluralEntryName = PluralEntryName?.ToLower(CultureInfo.InvariantCulture);
    }
}
