/*
 * Tests how SoundLibrary turns JSON recipes into clips and groups, and how it reports recipes that
 * are wrong. Inline texts go through LoadText to check determinism, error wording and the skipping
 * of bad entries. The remaining tests find the repository's content/sounds folder with
 * ContentSounds and check the shipped recipes for length, looping, load time and audible output.
 * The Shipped library is loaded once and shared by the rows of the group test.
 */
using System.Diagnostics;

namespace Velta.Engine.Tests.Audio;

public class SoundRecipeTests
{
    /// <summary>
    /// One recipe covers noise, tone and sweep sources, an envelope, a filter, a jittered repeat
    /// and a loop crossfade. The first group uses the same clip twice, the second time with its own
    /// pitch and name.
    /// </summary>
    private const string Click = """
        {
          "sampleRate": 48000,
          "clips": [
            { "name": "click", "duration": 0.08, "layers": [
              { "source": "noise", "length": 0.02, "envelope": { "attack": 0.0005, "decay": 0.006, "sustain": 0 }, "filters": [ { "type": "highpass", "cutoff": 1500 } ] },
              { "source": "tone", "frequency": 1800, "gain": 0.3 } ] },
            { "name": "steps", "duration": 2, "loopCrossfade": 0.2, "layers": [
              { "source": "sweep", "wave": "saw", "from": 200, "to": 80, "length": 0.1, "repeat": { "every": 0.5, "jitter": 0.02 }, "tremolo": { "rate": 20 } } ] }
          ],
          "groups": [
            { "name": "button_clicks", "spatialBlend": 0, "variations": [ { "clip": "click" }, { "clip": "click", "pitch": 1.2, "name": "high" } ] },
            { "name": "walk", "loop": true, "pick": "sequential", "maxDistance": 12, "variations": [ { "clip": "steps" } ] }
          ]
        }
        """;

    [Fact]
    public void A_recipe_gives_a_clip_of_its_stated_duration_the_same_on_every_load()
    {
        var a = SoundLibrary.LoadText(Click);
        var b = SoundLibrary.LoadText(Click);

        Assert.Empty(a.Errors);
        Assert.Equal(0.08f, a.Clips["click"].Length, 5);
        Assert.Equal(2f, a.Clips["steps"].Length, 5);
        // This clip repeats with jitter, so equal data shows that the variation in timing is the
        // same on each load.
        Assert.Equal(a.Clips["steps"].Data, b.Clips["steps"].Data);
        Assert.Contains(a.Clips["click"].Data, s => Math.Abs(s) > 0.05f);
        var walk = Assert.Single(a.Groups, g => g.Name == "walk");
        Assert.True(walk.Loop);
        Assert.Equal(VariationPick.Sequential, walk.Pick);
        Assert.Equal(12f, walk.MaxDistance);
        // Groups and variations are read by index here, which relies on the library keeping the
        // order of the file.
        Assert.Equal(1.2f, a.Groups[0].Variations[1].Pitch);
        Assert.Equal("high", a.Groups[0].Variations[1].Name);
    }

    /// <summary>
    /// Each row holds a single fault, since the test expects exactly one error. The expected text
    /// is a fragment that locates the entry, by name where it has one ("clip \"x\" layers[0]") and
    /// by index where it does not ("groups[0]"), and then names the field.
    /// </summary>
    [Theory]
    [InlineData("{ \"clips\": [ { \"name\": \"x\", \"layers\": [ { } ] } ] }", "clip \"x\": field \"duration\" is missing")]
    [InlineData("{ \"clips\": [ { \"name\": \"x\", \"duration\": -1, \"layers\": [ { } ] } ] }", "clip \"x\": field \"duration\" = -1 is outside")]
    [InlineData("{ \"clips\": [ { \"name\": \"x\", \"duration\": 1, \"layers\": [ { \"source\": \"violin\" } ] } ] }", "clip \"x\" layers[0]: field \"source\" = \"violin\" is not one of")]
    [InlineData("{ \"clips\": [ { \"name\": \"x\", \"duration\": 1, \"layers\": [ { \"source\": \"tone\" } ] } ] }", "clip \"x\" layers[0]: field \"frequency\" is missing")]
    [InlineData("{ \"clips\": [ { \"name\": \"x\", \"duration\": 1, \"layers\": [ { \"filters\": [ { \"type\": \"lowpass\", \"cutoff\": \"high\" } ] } ] } ] }", "layers[0] filters[0]: field \"cutoff\" must be a number")]
    [InlineData("{ \"clips\": [ { \"name\": \"x\", \"duration\": 1, \"layers\": [] } ] }", "clip \"x\": field \"layers\" must be a non-empty array")]
    [InlineData("{ \"groups\": [ { \"name\": \"g\", \"variations\": [ { \"clip\": \"missing\" } ] } ] }", "group \"g\" variations[0]: clip \"missing\" is not defined")]
    [InlineData("{ \"groups\": [ { \"variations\": [] } ] }", "groups[0]: field \"name\" is missing")]
    [InlineData("{ \"clips\": 3 }", "field \"clips\" must be an array")]
    [InlineData("{ \"clips\": [ ", "not valid JSON")]
    public void A_bad_entry_is_reported_with_file_entry_and_field(string json, string expected)
    {
        var lib = SoundLibrary.LoadText(json, "bad.json");
        var error = Assert.Single(lib.Errors);
        // The second argument of LoadText is only a label for the source, and the message must
        // begin with it.
        Assert.StartsWith("bad.json: ", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_bad_entry_is_skipped_and_the_rest_of_the_file_loads()
    {
        const string json = """
            { "clips": [ { "name": "ok", "duration": 0.5, "layers": [ { "source": "noise" } ] },
                         { "name": "ok", "duration": 0.5, "layers": [ { "source": "noise" } ] },
                         { "name": "broken", "duration": 0.5, "layers": [ { "source": "tone", "frequency": 0 } ] } ],
              "groups": [ { "name": "good", "variations": [ { "clip": "ok" } ] },
                          { "name": "bad", "variations": [ { "clip": "broken" } ] } ] }
            """;
        using var host = new HeadlessHost();
        var lib = SoundLibrary.LoadText(json, "mixed.json");
        // The three errors are the second "ok", the zero frequency of "broken" and the group
        // "bad", which fails in turn because its clip was never defined.
        Assert.Equal(3, lib.Errors.Count);
        Assert.Contains(lib.Errors, e => e.Contains("clip \"ok\": a clip of this name is defined twice"));
        // Registering a library that has errors still publishes its good group and leaves out the
        // bad one.
        lib.RegisterAll();
        Assert.True(AudioPackage.HasGroup("good"));
        Assert.False(AudioPackage.HasGroup("bad"));
        Assert.Equal(3, host.Log!.Count(LogLevel.Error));
    }

    [Fact]
    public void A_missing_folder_or_file_is_an_error_not_a_crash()
    {
        // The random part of the name makes sure that no such folder exists, and nothing creates
        // it.
        var missing = Path.Combine(Path.GetTempPath(), "velta-no-such-" + Guid.NewGuid().ToString("N"));
        Assert.Contains(missing, Assert.Single(SoundLibrary.LoadFolder(missing).Errors));
        Assert.Contains("cannot read", Assert.Single(SoundLibrary.LoadFile(Path.Combine(missing, "a.json")).Errors));
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest ancestor that contains content/sounds,
    /// so the result does not depend on the working directory. It throws when the root is reached
    /// without a match, so a wrong layout fails the tests openly.
    /// </summary>
    private static string ContentSounds()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "sounds");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/sounds not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Each row states a group's name, the length in seconds of its variations and whether it
    /// loops. Names are compared exactly, including case, so changing one in a recipe means
    /// changing it here.
    /// </summary>
    [Theory]
    [InlineData("ch_barefoot_footsteps", 6.0, true)]
    [InlineData("fx_light_switch", 0.2, false)]
    [InlineData("FX_JumpScare_01", 1.8, false)]
    [InlineData("button_clicks", 0.08, false)]
    [InlineData("loading-spooky-horror", 12.0, true)]
    [InlineData("fx_typewriter_typing_02", 1.0, false)]
    [InlineData("ch_step_off", 0.15, false)]
    [InlineData("fx_door_open", 0.8, false)]
    [InlineData("amb_basement_dark", 8.0, true)]
    [InlineData("mon_wendle_huntfull", 1.6, false)]
    [InlineData("mon_dog_barking", 1.6, false)]
    public void The_shipped_recipes_define_the_named_groups_at_their_lengths(string group, double seconds, bool loop)
    {
        var lib = Shipped.Value;
        var g = Assert.Single(lib.Groups, x => x.Name == group);
        Assert.Equal(loop, g.Loop);
        // Compares to three decimals, so a length rounded to whole samples still matches.
        Assert.All(g.Variations, v => Assert.Equal(seconds, v.Clip.LengthSeconds, 3));
    }

    [Fact]
    public void The_shipped_recipes_load_without_errors_quickly_and_never_clip_to_silence()
    {
        var watch = Stopwatch.StartNew();
        // Loads afresh instead of using Shipped, so the stopwatch covers a full load whichever
        // test runs first.
        var lib = SoundLibrary.LoadFolder(ContentSounds());
        watch.Stop();
        Assert.Empty(lib.Errors);
        Assert.True(watch.Elapsed.TotalSeconds < 10, "loading took " + watch.Elapsed);
        foreach (var (name, clip) in lib.Clips)
        {
            // Looks for the largest absolute sample, so one audible moment is enough for a clip to
            // pass.
            var peak = 0f;
            foreach (var s in clip.Data)
            {
                peak = Math.Max(peak, Math.Abs(s));
            }
            Assert.True(peak > 0.01f, name + " is silent");
        }
    }

    /// <summary>
    /// Loading waits until the first row asks for it, and later rows reuse the result. If the load
    /// throws, Lazy keeps the exception and throws it again for the other rows.
    /// </summary>
    private static readonly Lazy<SoundLibrary> Shipped = new(() => SoundLibrary.LoadFolder(ContentSounds()));
}
