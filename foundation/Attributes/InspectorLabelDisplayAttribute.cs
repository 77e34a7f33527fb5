/*
 * Holds a label switch and a child indent for the field itself and another such pair for its list
 * elements; the constructor derives each indent from its switch, and the getters choose the pair
 * by isListElement.
 */
namespace Olvane.SharedCore.Attributes;

/// <summary>Whether a field and its list elements show their labels, and how far their children indent.</summary>
public sealed class InspectorLabelDisplayAttribute : InspectorExtensionAttribute
{
    public InspectorLabelDisplayAttribute(bool showLabel, bool showListElementLabel)
    {
        ShowLabel = showLabel;
        // Derived only here, so (true, false) gives indents 1 and 0, and setting ShowLabel later
        // leaves the indent unchanged.
        ChildIndent = showLabel ? 1 : 0;
        ShowListElementLabels = showListElementLabel;
        ListElementChildLabels = showListElementLabel ? 1 : 0;
    }

    public bool ShowLabel { get; set; }

    public int ChildIndent { get; set; }

    public bool ShowListElementLabels { get; set; }

    public int ListElementChildLabels { get; set; }

    public string? FieldToUseAsListElementLabel { get; set; }

    public bool GetShowLabel(bool isListElement) => isListElement ? ShowListElementLabels : ShowLabel;

    public int GetChildFieldIndent(bool isListElement) => isListElement ? ListElementChildLabels : ChildIndent;
}
