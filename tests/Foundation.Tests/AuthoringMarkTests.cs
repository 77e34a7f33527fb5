/*
 * Checks what the editor-facing attributes make of their constructor arguments: names turned into
 * display form, flags held as single bits, settings split between lists and fields, and plain
 * defaults. The attributes are created directly with new and read back through their properties,
 * so no decorated member or reflection lookup is involved. The tests share no state and can run in
 * any order.
 */
using Olvane.Core;
using Olvane.SharedCore;
using Olvane.SharedCore.Attributes;

namespace Velta.Foundation.Tests;

public class AuthoringMarkTests
{
    [Fact]
    public void A_button_made_from_a_method_name_shows_its_display_form_and_keeps_one_label()
    {
        var button = new InspectorButtonAttribute("RebuildDoorList") { Tooltip = "Scans the house" };
        Assert.Equal("Rebuild Door List", button.ButtonText);
        Assert.True(button.DirtyObject);
        Assert.Same(button.Content, button.Content);
        // The initializer sets Tooltip after the constructor has finished, yet the label must
        // still carry it.
        Assert.Equal("Scans the house", button.Content.Tooltip);
        Assert.False(new InspectorButtonAttribute("Run", "Go", false).DirtyObject);
    }

    [Fact]
    public void Label_display_picks_list_or_field_settings()
    {
        var mark = new InspectorLabelDisplayAttribute(false, true);
        // The argument selects one side of the pair given to the constructor: false reads back
        // hidden with indent 0, true reads back shown with indent 1.
        Assert.False(mark.GetShowLabel(false));
        Assert.Equal(0, mark.GetChildFieldIndent(false));
        Assert.True(mark.GetShowLabel(true));
        Assert.Equal(1, mark.GetChildFieldIndent(true));
    }

    [Fact]
    public void Impersonation_flags_read_and_write_one_bit_each()
    {
        // Starts with every bit set and clears one through its property, so the checks below also
        // prove that the other bits survive the write.
        var mark = new InspectorImpersonateParentAttribute(InspectorImpersonateParentAttribute.ImpersonateFlags.All) { ImpersonateName = false };
        Assert.False(mark.ImpersonateName);
        Assert.True(mark.ImpersonateInspectorExtensionAttributes);
        Assert.True(mark.FullyRecursive);
        Assert.Equal(InspectorImpersonateParentAttribute.ImpersonateFlags.InspectorExtensionAttributes | InspectorImpersonateParentAttribute.ImpersonateFlags.FullyRecursive, mark.Flags);
        // The name bit is clear, yet asking for All succeeds: a mask of several bits is met when
        // some of them are set.
        Assert.True(mark.GetFlag(InspectorImpersonateParentAttribute.ImpersonateFlags.All));
    }

    [Fact]
    public void List_entry_names_come_from_the_pluralizer_or_the_given_plural()
    {
        var node = new InspectorListEntryNameAttribute("Node", null);
        Assert.Equal("Node", node.EntryName);
        // A null plural falls back to the pluralizer, so the expected text is computed with the
        // same call.
        Assert.Equal(ReflectionUtil.Pluralize("Node"), node.PluralEntryName);
        Assert.Equal("nodes", node.LowercasePluralEntryName);
        // A given plural also goes through the display form, which splits and capitalizes it:
        // "bigDice" becomes "Big Dice".
        var explicitPlural = new InspectorListEntryNameAttribute("BigDie", "bigDice");
        Assert.Equal("Big Die", explicitPlural.EntryName);
        Assert.Equal("Big Dice", explicitPlural.PluralEntryName);
        Assert.Equal("big die", explicitPlural.LowercaseEntryName);
        var byType = new InspectorListEntryNameAttribute(typeof(DayOfWeek));
        Assert.Equal(typeof(DayOfWeek), byType.IndexType);
        Assert.Equal("Day Of Week", byType.EntryName);
    }

    [Fact]
    public void Marks_carry_their_defaults()
    {
        Assert.Equal(0, new InspectorHideAttribute().order);
        Assert.Equal("CanEdit", new InspectorHideAttribute("CanEdit").ExemptionMethodName);
        Assert.Equal(InspectorCommentType.Warning, new InspectorCommentAttribute("Careful", InspectorCommentType.Warning).CommentType);
        Assert.True(new InspectorFlagEnumButtonAttribute(true).hasDefaultMask);
        Assert.False(new GenerateNetworkEntrySerializationAttribute().GenerateJson);
        Assert.Equal(typeof(string), new RequireTypeAttribute(typeof(string)).SpecifiedType);
        Assert.Equal("X.Y", new RequireTypeAttribute("X.Y").TypeName);
        Assert.Null(new GeneratePoolObjectInitializerAttribute().EntryType);
        Assert.Equal(typeof(int), new GeneratePoolObjectInitializerAttribute(typeof(int)).EntryType);
        Assert.Null(new InitializeFromEntryAttribute().FieldName);
        // Pins the number behind the name, so reordering the members in a way that moves Error
        // fails here.
        Assert.Equal(3, (int)InspectorCommentType.Error);
    }
}
