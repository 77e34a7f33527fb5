/*
 * Checks the WAV writer, the logo picker, the frame counter and the loading dots. The WAV tests
 * save under a temporary folder and read the bytes back at fixed header offsets. The picker tests
 * go through LogoPickerHost, which wires named logos to a picker, activates it and lists the logos
 * left active. The counter and the dots are fed frame times by hand, so the machine's speed
 * doesn't matter. xUnit creates the class anew for each test, which keeps host and folder
 * separate.
 */
using System.Buffers.Binary;
using System.Globalization;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.App.Tests;

public sealed class HelperTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velta-wav-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        // The folder is there only after a WAV test has saved into it, and deleting a missing one
        // would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static int Int32At(byte[] b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));

    private static short Int16At(byte[] b, int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));

    [Fact]
    public void A_mono_clip_gets_a_pcm_header_with_its_sizes()
    {
        var clip = new AudioClip("tone", new float[1000], 1, 44_100);
        // Neither folder level exists yet and the name has no extension, so Save has to create
        // both levels and add .wav itself.
        var path = Path.Combine(_folder, "sub", "tone");
        Assert.True(SaveWav.Save(path, clip));
        var bytes = File.ReadAllBytes(path + ".wav");
        // 1000 mono samples of 2 bytes make 2000 bytes of data. The 44-byte header brings the file
        // to 2044, and the RIFF size leaves out the first 8 bytes, giving 2036.
        Assert.Equal(2044, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(2036, Int32At(bytes, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal((16, 1, 1), (Int32At(bytes, 16), (int)Int16At(bytes, 20), (int)Int16At(bytes, 22)));
        Assert.Equal((44_100, 88_200, 2, 16), (Int32At(bytes, 24), Int32At(bytes, 28), (int)Int16At(bytes, 32), (int)Int16At(bytes, 34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(2000, Int32At(bytes, 40));
    }

    [Fact]
    public void A_stereo_array_keeps_an_upper_case_extension_and_clamps_loud_samples()
    {
        var samples = new float[2000];
        samples[0] = 0.5f;
        samples[1] = 2f;
        samples[2] = -3f;
        samples[3] = -1f;
        var path = Path.Combine(_folder, "LOUD.WAV");
        SaveWav.Save(path, 48_000, 2, samples);
        var bytes = File.ReadAllBytes(path);
        Assert.False(File.Exists(path + ".wav"));
        Assert.Equal(4000, Int32At(bytes, 40));
        Assert.Equal(4044, bytes.Length);
        Assert.Equal(2, Int16At(bytes, 22));
        // Samples are clamped to -1..1, scaled by 32767 and cut to whole numbers: 0.5 gives
        // 16383.5 and so 16383, 2 becomes 32767, and -3 ends at the same -32767 as -1.
        Assert.Equal([16383, 32767, -32767, -32767], new[] { Int16At(bytes, 44), Int16At(bytes, 46), Int16At(bytes, 48), Int16At(bytes, 50) }.Select(v => (int)v));
    }

    [Theory]
    [InlineData("ko-KR", "korean")]
    [InlineData("pt-BR", "english")]
    [InlineData("fr-FR", "french")]
    [InlineData("ja-JP", "japanese")]
    [InlineData("de-DE", "german")]
    public void The_logo_follows_the_device_language(string culture, string expected)
    {
        var platform = new DesktopPlatform(static _ => false, static _ => null) { Culture = new CultureInfo(culture) };
        // Has to be set before Build, which activates the picker and so makes it choose.
        Platform.Current = platform;
        var picker = new GameObject("Logo").GetOrAddComponent<LogoPickerHost>().Build();
        Assert.Equal([expected], picker.ShownLogos());
    }

    [Fact]
    public void General_chinese_shows_the_chinese_logo_but_simplified_and_traditional_show_english()
    {
        var picker = new GameObject("Logo").GetOrAddComponent<LogoPickerHost>().Build();
        var logos = picker.Picker!;
        Assert.Same(logos.chineseLogo, logos.For(SystemLanguage.Chinese));
        Assert.Same(logos.englishLogo, logos.For(SystemLanguage.ChineseSimplified));
        Assert.Same(logos.englishLogo, logos.For(SystemLanguage.ChineseTraditional));
    }

    [Fact]
    public void The_frame_counter_turns_red_on_a_slow_frame_and_grey_after_a_quiet_spell()
    {
        var go = new GameObject("FPS");
        go.AddComponent<Text>();
        var fps = go.AddComponent<fpsDisplay>();
        fps.popDisplayTime = 2f;
        _host.Step();
        for (var i = 0; i < 60; i++)
        {
            fps.Step(1f / 60f);
        }
        // 5 frames per second, a clear spike after sixty steady frames at 60.
        fps.Step(0.2f);
        Assert.Equal(fps.below10, fps.currentColor);
        // The quiet spell counts only frames on which the shown number changes: alternate two fast frame times.
        var quiet = 0f;
        for (var i = 0; fps.currentColor == fps.below10 && quiet < 10f; i++)
        {
            // About 33 and 50 frames per second, so the shown number differs from one frame to the
            // next.
            var dt = i % 2 == 0 ? 0.03f : 0.02f;
            fps.Step(dt);
            quiet += dt;
        }
        Assert.Equal(fps.noSpikes, fps.currentColor);
        // popDisplayTime is 2 s; the extra half second leaves room for whole frames.
        Assert.InRange(quiet, 2f, 2.5f);
    }

    [Fact]
    public void Loading_dots_count_up_to_three_in_real_time()
    {
        var go = new GameObject("Dots");
        go.AddComponent<DistanceFieldText>();
        var dots = go.AddComponent<LoadingDotsTmp>();
        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // Read before stepping, so the first entry is the text already set when the component
            // was added.
            seen.Add(dots.target!.text);
            _host.Step(0.35f);
        }
        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading...", "Loading"], seen);
    }
}

/// <summary>Builds a logo picker over eight named logos and reports which are shown.</summary>
public sealed class LogoPickerHost : Behaviour
{
    public LogoPicker? Picker { get; private set; }

    public LogoPickerHost Build()
    {
        var child = new GameObject("Picker");
        // Inactive until the logos are assigned, because the picker chooses on activation and
        // would find its fields empty.
        child.SetActive(false);
        Picker = child.AddComponent<LogoPicker>();
        GameObject Logo(string name)
        {
            var go = new GameObject(name);
            // The logos hang under the host but the picker's object does not, so ShownLogos can
            // take each child for a logo.
            go.Transform.SetParent(Transform, false);
            return go;
        }
        Picker.englishLogo = Logo("english");
        Picker.frenchLogo = Logo("french");
        Picker.italianLogo = Logo("italian");
        Picker.germanLogo = Logo("german");
        Picker.spanishLogo = Logo("spanish");
        Picker.koreanLogo = Logo("korean");
        Picker.chineseLogo = Logo("chinese");
        Picker.japaneseLogo = Logo("japanese");
        child.SetActive(true);
        return this;
    }

    public List<string> ShownLogos()
    {
        var shown = new List<string>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var t = Transform.GetChild(i);
            if (t.GameObject.ActiveSelf)
            {
                shown.Add(t.GameObject.Name);
            }
        }
        return shown;
    }
}
