/*
 * Checks that a font face holds the glyphs of the texts it was loaded for, and that a missing or
 * broken file is named in the error. The last part needs an installed system font and ends early
 * without it.
 */
using Velta.Desktop.Text;

namespace Velta.Window.Tests;

public class FontTests
{
    private const string SystemFace = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [WindowFact]
    public void A_face_carries_the_glyphs_of_its_texts_and_bad_files_name_themselves() => WindowThread.Run(() =>
    {
        var missing = Assert.Throws<FileNotFoundException>(() => FontFace.Load("/nowhere/Missing.ttf", 20, ["x"]));
        Assert.Contains("/nowhere/Missing.ttf", missing.Message, StringComparison.Ordinal);
        // The process id keeps test runs at the same time from sharing the file.
        var junk = Path.Combine(Path.GetTempPath(), "velta-junk-" + Environment.ProcessId + ".ttf");
        File.WriteAllText(junk, "not a font");
        try
        {
            var bad = Assert.Throws<InvalidOperationException>(() => FontFace.Load(junk, 20, ["x"]));
            Assert.Contains(junk, bad.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(junk);
        }

        using var builtIn = FontFace.BuiltIn();
        Assert.False(builtIn.Covers("Page \u2014 \u00e9t\u00e9"));
        if (!File.Exists(SystemFace))
        {
            return; // the TTF half needs the DejaVu face installed
        }
        using var face = FontFace.Load(SystemFace, 24, ["Page \u2014 \u00e9t\u00e9", "\u0416"]);
        // The ASCII words were not among the loaded texts, so a face must carry those characters
        // anyway.
        Assert.True(face.Covers("Page \u2014 \u00e9t\u00e9 \u0416 plain ASCII ~"));
        Assert.False(face.Covers("\u4e2d"));
        Assert.True(face.Measure("\u2014\u2014", 24).X > face.Measure("-", 24).X);
    });
}
