using System.Runtime.InteropServices;
using Velta.Engine;

namespace Velta.Desktop.Audio.Tests;

/// <summary>
/// The raylib output of the mixer, on ALSA. The device is chosen by pointing ALSA at a configuration
/// file (set natively: .NET's environment does not reach native getenv), so the tests need no sound card.
/// </summary>
public sealed class DesktopAudioTests : IDisposable
{
    private static readonly string NullDevice = Write("asound-null.conf", "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
    private static readonly string NoDevice = Write("asound-none.conf", "pcm.!default { type hw card 99 }\n");

    private readonly HeadlessHost _host = new();

    public DesktopAudioTests()
    {
        // raylib tries a sound server before ALSA; point it nowhere so the ALSA configuration decides.
        SetEnv("PULSE_SERVER", "unix:/nonexistent/velta-test", 1);
    }

    public void Dispose()
    {
        DesktopAudio.Close();
        _host.Dispose();
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    private static string Write(string name, string text)
    {
        var path = Path.Combine(Path.GetTempPath(), "velta-" + Environment.ProcessId + "-" + name);
        File.WriteAllText(path, text);
        return path;
    }


    private static Voice Beep(float seconds)
    {
        var data = new float[(int)(seconds * 48_000)];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = 0.1f * MathF.Sin(2f * MathF.PI * 440f * i / 48_000f);
        }
        var g = new SoundGroup("beep") { SpatialBlend = 0f };
        g.Add(new AudioClip("beep", data, 1, 48_000));
        AudioPackage.RegisterGroup(g);
        return AudioPackage.Play2D("beep")!;
    }

    /// <summary>Frames of 20 ms, paced so the device consumes what we hand it.</summary>
    private int RunUntilDone(Voice v, int maxFrames)
    {
        var frames = 0;
        while (v.IsPlaying && frames < maxFrames)
        {
            _host.Step(0.02f);
            Thread.Sleep(20);
            frames++;
        }
        return frames;
    }

    [AlsaFact]
    public void With_a_device_the_stream_opens_plays_and_voices_end_on_time()
    {
        SetEnv("ALSA_CONFIG_PATH", NullDevice, 1);
        _host.Step();

        Assert.True(DesktopAudio.TryOpen(), "the ALSA null device did not open");
        Assert.True(AudioSystem.Device.IsAudible);
        var v = Beep(0.5f);
        var frames = RunUntilDone(v, 100);

        Assert.True(v.IsDone);
        Assert.True(DesktopAudio.BuffersSubmitted >= 20, "buffers submitted: " + DesktopAudio.BuffersSubmitted);
        // 25 frames of 20 ms; the stream runs up to a few buffers ahead of the clock.
        Assert.InRange(frames, 20, 40);
    }

    [AlsaFact]
    public void Without_a_device_it_logs_once_and_runs_silent_on_the_clock()
    {
        SetEnv("ALSA_CONFIG_PATH", NoDevice, 1);
        _host.Step();

        Assert.False(DesktopAudio.TryOpen());
        Assert.False(DesktopAudio.TryOpen());
        Assert.False(AudioSystem.Device.IsAudible);
        Assert.Equal(1, _host.Log!.Count(LogLevel.Warning));
        Assert.Contains("runs silent", _host.Log.Entries[0].Message);

        var v = Beep(0.5f);
        Assert.Equal(25, RunUntilDone(v, 100));
    }
}

/// <summary>A test that stands up ALSA devices by configuration; skipped, with the reason, where there is no ALSA.</summary>
internal sealed class AlsaFactAttribute : FactAttribute
{
    public AlsaFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "ALSA devices exist on Linux only";
        }
        else if (!NativeLibrary.TryLoad("libasound.so.2", out var handle))
        {
            Skip = "libasound.so.2 is not installed; the ALSA null device cannot be configured";
        }
        else
        {
            NativeLibrary.Free(handle);
        }
    }
}
