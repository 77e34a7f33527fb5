/*
 * Tests that clips described by sound recipes can be loaded as resources and referred to from data
 * files. Each test writes a small recipe into a temporary folder, points Resources.ContentRoot at
 * it inside a HeadlessHost and loads by path. The first follows one clip from a lazy reference to
 * generated samples shared with a SoundLibrary; the second edits the recipe between two hosts.
 */
namespace Velta.Engine.Tests.Audio;

public sealed class ClipHolder : DataAsset
{
    /// <summary>
    /// Filled from the "clip" key of the JSON, whose text is a resource path such as "sounds/tick".
    /// </summary>
    public AudioClip? clip;
}

/// <summary>Clips of the content's sound recipes as resources ("sounds/&lt;clip&gt;"), generated once per recipe.</summary>
public sealed class GeneratedClipTests
{
    /// <summary>
    /// The invariant culture writes 0.25 with a point; a decimal comma would break the JSON on some
    /// machines.
    /// </summary>
    private static string Recipe(double duration) =>
        """{"sampleRate": 16000, "clips": [{"name": "tick", "duration": """ + duration.ToString(System.Globalization.CultureInfo.InvariantCulture) +
        """, "layers": [{"source": "tone", "frequency": 440}]}], "groups": [{"name": "ticks", "variations": [{"clip": "tick"}]}]}""";

    [Fact]
    public void Data_refers_to_a_generated_clip_by_its_name_under_sounds_and_a_missing_one_is_an_error_naming_the_field()
    {
        using var host = new HeadlessHost();
        using var content = new TempFolder();
        content.Write("content/sounds/a.json", Recipe(0.25));
        content.Write("content/Holder.json", """{"clip": "sounds/tick"}""");
        content.Write("content/Missing.json", """{"clip": "sounds/tock"}""");
        Resources.ContentRoot = content.PathOf("content");

        var holder = Resources.LoadRequired<ClipHolder>("Holder");
        Assert.Equal(0.25f, holder.clip!.Length, 4);
        // Named, not yet generated: data that only refers to clips costs no sound generation.
        Assert.False(holder.clip.IsGenerated);
        Assert.Equal("sounds/tick", Resources.PathOf(holder.clip));
        Assert.Same(holder.clip, Resources.Load<AudioClip>("sounds/tick"));
        Assert.Null(Resources.Load<AudioClip>("sounds/tock"));
        // The resource is named after the clip inside the recipe, not after the recipe's file, so
        // "sounds/a" finds nothing.
        Assert.Null(Resources.Load<AudioClip>("sounds/a"));
        var e = Assert.Throws<DataFormatException>(() => Resources.LoadRequired<ClipHolder>("Missing"));
        Assert.Contains("no asset of type AudioClip", e.Message, StringComparison.Ordinal);
        Assert.Equal("content/Missing.json", e.File);

        // The libraries loaded through the shared cache play the same clip instead of generating it again.
        var library = SoundLibrary.LoadFolder(content.PathOf("content/sounds"), SoundClipCache.Shared);
        Assert.Same(holder.clip, library.Groups[0].Variations[0].Clip);
        Assert.True(holder.clip.IsGenerated);
        // Without the shared cache the library builds its own clip: equal samples, but a different
        // object.
        Assert.Equal(SoundLibrary.LoadFolder(content.PathOf("content/sounds")).Clips["tick"].Data, holder.clip.Data);
        Assert.NotSame(holder.clip, SoundLibrary.LoadFolder(content.PathOf("content/sounds")).Clips["tick"]);
    }

    [Fact]
    public void A_changed_recipe_gives_its_new_clip_on_the_next_load()
    {
        using var content = new TempFolder();
        var file = content.Write("content/sounds/a.json", Recipe(0.25));
        AudioClip first;
        using (new HeadlessHost())
        {
            Resources.ContentRoot = content.PathOf("content");
            first = Resources.LoadRequired<AudioClip>("sounds/tick");
        }
        File.WriteAllText(file, Recipe(0.5));
        // Moves the write time clearly ahead, so the edit shows even if both writes fall within
        // the file system's time resolution.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        using (new HeadlessHost())
        {
            Resources.ContentRoot = content.PathOf("content");
            var second = Resources.LoadRequired<AudioClip>("sounds/tick");
            Assert.NotSame(first, second);
            Assert.Equal(0.5f, second.Length, 4);
            // Half a second at the recipe's 16,000 Hz is 8000 samples.
            Assert.Equal(8000, second.Data.Length);
        }
    }
}
