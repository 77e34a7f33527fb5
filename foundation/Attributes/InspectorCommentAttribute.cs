using Velta.Engine;

namespace Olvane.SharedCore.Attributes;

public enum InspectorCommentType
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>Shows a comment above a field, optionally only while the named condition method says so.</summary>
public sealed class InspectorCommentAttribute(string comment, InspectorCommentType commentType) : InspectorPropertyAttribute
{
    public string? Comment { get; set; } = comment;

    public InspectorCommentType CommentType { get; set; } = commentType;

    public string? ConditionMethodName { get; set; }
}
