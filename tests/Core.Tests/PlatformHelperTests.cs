/*
 * Covers the helpers in Util for pixels, passwords, versions, quality levels and files, and the
 * loading of sound groups under a shared anchor. Pure helpers are called directly, while tests
 * that need content, the log or the platform open a CoreFixture first. Many failure cases expect a
 * logged error and unchanged state or a null result, not an exception, so the exact log text is
 * part of what is checked.
 */
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Core.Tests;

public sealed class PlatformHelperTests
{
    private static Color32 Px(byte v) => new(v, v, v, 255);

    /// <summary>
    /// Each pixel's value equals its index, so a reordered array shows where every pixel came from.
    /// The byte cast keeps the values distinct only up to 256 pixels.
    /// </summary>
    private static Color32[] Pixels(int n)
    {
        var p = new Color32[n];
        for (var i = 0; i < n; i++)
        {
            p[i] = Px((byte)i);
        }
        return p;
    }

    /// <summary>
    /// Reading red alone is enough, because Px gives all three colour channels the same value.
    /// </summary>
    private static byte[] Values(Color32[] p) => [.. p.Select(c => c.R)];

    /// <summary>
    /// Indices 0 to 2 form one row and 3 to 5 the other. A horizontal flip reverses each row,
    /// giving 2 1 0 5 4 3, a vertical one swaps the rows, and both together reverse the whole
    /// array.
    /// </summary>
    [Theory]
    [InlineData(false, false, new byte[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(true, true, new byte[] { 5, 4, 3, 2, 1, 0 })]
    [InlineData(true, false, new byte[] { 2, 1, 0, 5, 4, 3 })]
    [InlineData(false, true, new byte[] { 3, 4, 5, 0, 1, 2 })]
    public void FlipsA3By2ArrayBottomRowFirst(bool horizontal, bool vertical, byte[] expected)
    {
        var p = Pixels(6);
        Util.FlipTexturePixels(p, 3, 2, horizontal, vertical);
        Assert.Equal(expected, Values(p));
    }

    [Fact]
    public void AFlipWithTheWrongSizeLogsAndLeavesThePixels()
    {
        using var f = new CoreFixture();
        var p = Pixels(6);
        // 4 times 2 is 8, not 6. The size is checked before any pixel moves, so the array stays
        // intact.
        Util.FlipTexturePixels(p, 4, 2, true, true);
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 5 }, Values(p));
        Assert.Contains("FlipTexturePixels(): width*height does not match pixel array size: 6, for: 4x2", f.Errors());
    }

    [Fact]
    public void CombiningColoursLaysTheFirstOverTheSecond()
    {
        // Alpha 127 covers about half: red is near 200 * 127 / 255 = 99.6 and green near 100.4.
        // The range of 95 to 105 leaves room for rounding.
        var half = Util.CombineColor32(new Color32(200, 0, 0, 127), new Color32(0, 200, 0, 255));
        Assert.Equal(254, half.A);
        Assert.InRange(half.R, 95, 105);
        Assert.InRange(half.G, 95, 105);
        // At the extremes one colour comes through unchanged: the second when the first is fully
        // transparent, the first when it is opaque or when the second is fully transparent.
        Assert.Equal(new Color32(1, 2, 3, 4), Util.CombineColor32(new Color32(9, 9, 9, 0), new Color32(1, 2, 3, 4)));
        Assert.Equal(new Color32(9, 9, 9, 255), Util.CombineColor32(new Color32(9, 9, 9, 255), new Color32(1, 2, 3, 4)));
        Assert.Equal(new Color32(9, 9, 9, 10), Util.CombineColor32(new Color32(9, 9, 9, 10), new Color32(1, 2, 3, 0)));
    }

    /// <summary>
    /// x0 and y0 give the overlay's lowest corner. Rows count from the bottom, so a 4 pixel overlay
    /// on a 16 pixel texture starts at 16 - 4 = 12 for the right and top sides.
    /// </summary>
    [Theory]
    [InlineData(Util.OverlayCorner.TopRight, 12, 12)]
    [InlineData(Util.OverlayCorner.BottomLeft, 0, 0)]
    [InlineData(Util.OverlayCorner.TopLeft, 0, 12)]
    [InlineData(Util.OverlayCorner.BottomRight, 12, 0)]
    public void AnOverlayChangesOnlyItsCorner(Util.OverlayCorner corner, int x0, int y0)
    {
        var texture = new Texture2D(16, 16);
        var blue = new Color32(0, 0, 255, 255);
        var red = new Color32(255, 0, 0, 255);
        var fill = new Color32[256];
        Array.Fill(fill, blue);
        texture.SetPixels32(fill);
        var overlay = new Texture2D(4, 4);
        var reds = new Color32[16];
        Array.Fill(reds, red);
        overlay.SetPixels32(reds);

        Util.AddOverlayCornerTexture(texture, overlay, corner, false, false, -1, -1);

        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                // The upper bounds are exclusive, so exactly 4 by 4 pixels must be red. Checking
                // the whole texture also catches paint that spills outside the corner.
                var inside = x >= x0 && x < x0 + 4 && y >= y0 && y < y0 + 4;
                Assert.Equal(inside ? red : blue, texture.GetPixel32(x, y));
            }
        }
    }

    [Fact]
    public void PasswordsHaveTheirLengthAndComeFromTheCharacterSet()
    {
        Assert.Equal(70, Util.passwordChars.Length);
        Assert.Equal(string.Empty, Util.GenerateRandomPassword(0));
        var p = Util.GenerateRandomPassword(5000);
        Assert.Equal(5000, p.Length);
        Assert.DoesNotContain('O', p);
        Assert.All(p, ch => Assert.Contains(ch, Util.passwordChars));
        // With 5000 draws from 70 characters, an even choice misses any one of them almost never,
        // so a threshold of 60 catches a skewed choice without random failures.
        Assert.True(p.Distinct().Count() > 60);
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.GenerateRandomPassword(-1));
    }

    /// <summary>
    /// Only major and minor count, so 4.4.2 gives 4.4. A text without a readable Android number
    /// gives 0. The expected value is a double because attributes cannot hold decimals.
    /// </summary>
    [Theory]
    [InlineData("Android OS 10 / API-29", 10)]
    [InlineData("Android OS 4.4.2 / API-19", 4.4)]
    [InlineData("Android OS x / API-19", 0)]
    [InlineData("Linux 6.1", 0)]
    public void AndroidVersionsFromTheSystemText(string os, double expected)
    {
        Assert.Equal((decimal)expected, Util.ParseAndroidVersion(os));
    }

    [Fact]
    public void OnTheDesktopTheAndroidVersionIsZeroAndStaysSo()
    {
        using var f = new CoreFixture();
        Assert.Equal(0m, Util.GetAndroidVersion());
        Assert.Equal(0m, Util.GetAndroidVersion());
    }

    [Fact]
    public void QualityLevelsAreChosenByExactName()
    {
        using var f = new CoreFixture();
        var platform = new DesktopPlatform(static _ => false);
        platform.SetQualityLevelNames("Low", "High");
        Platform.Current = platform;

        Util.SetQualityLevel("High");
        Assert.Equal(1, platform.QualityLevel);
        // The name differs only in case, so it is not found: the level stays at 1 from the call
        // before and the error names the text that was asked for.
        Util.SetQualityLevel("high");
        Assert.Equal(1, platform.QualityLevel);
        Assert.Contains("Couldn't find quality setting: high", f.Errors());
    }

    [Fact]
    public void InvalidCharactersAreRemovedAndAMissingFileGivesNull()
    {
        using var f = new CoreFixture();
        // A file name loses both the slash and the null character, while a directory path keeps
        // its slash as a separator.
        Assert.Equal("ab.txt", Util.RemoveInvalidFileNameCharacters("a/b\0.txt"));
        Assert.Equal("dir/a", Util.RemoveInvalidDirectoryPathCharacters("dir/a\0"));

        var missing = Path.Combine(f.Root, "none.bin");
        Assert.Null(Util.ReadAllBytes_CrossPlatform(missing));
        Assert.Contains(f.Errors(), e => e.StartsWith("ReadAllBytes_CrossPlatform(): failed to read path: " + missing + "\nError: ", StringComparison.Ordinal));
        File.WriteAllBytes(missing, [1, 2, 3]);
        Assert.Equal([1, 2, 3], Util.ReadAllBytes_CrossPlatform(missing));
    }

    [Fact]
    public void TheSoundAnchorIsFoundOrMadeOnce()
    {
        using var f = new CoreFixture();
        var anchor = SoundGroupIntegration.DynamicSoundAnchor;
        Assert.Equal("SoundGroups", anchor.GameObject.Name);
        Assert.Same(anchor, SoundGroupIntegration.DynamicSoundAnchor);
        Assert.False(SoundGroupIntegration.SoundGroupIsLoaded("nothing"));
    }

    [Fact]
    public void ASoundGroupCreatorIsLoadedUnderTheAnchorOnce()
    {
        using var f = new CoreFixture();
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        // The reference leads to the asset "_CreepySounds", whose obj path names this builder.
        // Both must be registered before the first load.
        Resources.RegisterBuilder("Templates/_CreepySounds", static () =>
        {
            var go = GameObject.CreateTemplate("_CreepySounds");
            go.AddComponent<SoundGroupCreator>().Groups.Add(new SoundGroup("creak"));
            return go;
        });
        f.Write("_CreepySounds", """{"obj": "Templates/_CreepySounds"}""");
        var creator = new AssetManagerRef("_CreepySounds");

        SoundGroupIntegration.LoadSoundGroupCreator(creator);
        // The repeated call must find the creator already loaded, and the default reference must
        // add nothing, so the anchor ends up with one child.
        SoundGroupIntegration.LoadSoundGroupCreator(creator);
        SoundGroupIntegration.LoadSoundGroupCreator(default);

        var anchor = SoundGroupIntegration.DynamicSoundAnchor;
        Assert.Equal(1, anchor.ChildCount);
        Assert.True(SoundGroupIntegration.SoundGroupIsLoaded("creak"));
        SoundGroupIntegration.LoadSoundGroupCreator(new AssetManagerRef("_Nothing"));
        Assert.Contains(f.Errors(), e => e.Contains("no sound group creator found", StringComparison.Ordinal));
    }

    [Fact]
    public void GlobalOptionsAreEmptyWhenNoneAreAuthored()
    {
        using var f = new CoreFixture();
        Assert.False(GlobalCommonOptions.instance.defaultStatusDialog.IsValid);
        Assert.False(GlobalCommonOptions.instance.defaultDebugMenuOneButtonElement.IsValid);
    }
}
