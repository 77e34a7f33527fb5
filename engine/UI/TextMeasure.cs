namespace Velta.Engine.UI;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

/// <summary>A font face by name; the back end's measurer and renderer map the name to a loaded face.</summary>
public sealed class Font
{
    public Font(string name) => Name = name;

    public string Name { get; }

    /// <summary>The face used when a text has none.</summary>
    public static Font Default { get; } = new("Default");

    public override string ToString() => Name;
}

/// <summary>
/// Glyph metrics for layout. The desktop measures with the loaded faces; tests use
/// <see cref="FixedAdvanceMeasurer"/>. Layout and drawing share one measurer so they agree.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at a pixel size.</summary>
    float GetAdvance(Font font, int size, FontStyle style, int codepoint);

    /// <summary>Distance between baselines of consecutive lines at line spacing 1.</summary>
    float GetLineHeight(Font font, int size);
}

/// <summary>Every character advances <see cref="AdvanceRatio"/> × size; lines are <see cref="LineHeightRatio"/> × size apart.</summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public FixedAdvanceMeasurer(float advanceRatio = 0.5f, float lineHeightRatio = 1f)
    {
        AdvanceRatio = advanceRatio;
        LineHeightRatio = lineHeightRatio;
    }

    public float AdvanceRatio { get; }

    public float LineHeightRatio { get; }

    public float GetAdvance(Font font, int size, FontStyle style, int codepoint) => size * AdvanceRatio;

    public float GetLineHeight(Font font, int size) => size * LineHeightRatio;
}

/// <summary>The process-wide measurer; reset to the fixed-advance one between tests.</summary>
public static class TextMeasuring
{
    private static ITextMeasurer s_current = new FixedAdvanceMeasurer();

    /// <summary>Bumps when the measurer changes, so cached layouts rebuild.</summary>
    public static int Version { get; private set; }

    public static ITextMeasurer Current
    {
        get => s_current;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_current = value;
            Version++;
        }
    }

    internal static void ResetAll()
    {
        s_current = new FixedAdvanceMeasurer();
        Version++;
    }
}
