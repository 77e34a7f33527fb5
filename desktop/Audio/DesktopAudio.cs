using Raylib_cs;
using Velta.Engine;

namespace Velta.Desktop.Audio;

/// <summary>
/// Plays our mixer through one raylib audio stream. Open it after the window: raylib's audio callbacks
/// misbehaved when the device came up first. The stream is fed from the main thread once a frame
/// (raylib's stream callbacks run on its audio thread and carry no user pointer). No device: one log
/// line and the silent device stays, so voices still keep their real timing.
/// </summary>
public static class DesktopAudio
{
    /// <summary>20 ms at 48 kHz; raylib double-buffers it, so about 40 ms of latency.</summary>
    public const int BufferFrames = 960;

    private static RaylibAudioDevice? s_device;
    private static bool s_reportedSilent;

    /// <summary>True while our stream is the engine's device (an engine reset puts the silent one back).</summary>
    public static bool IsOpen => s_device is not null && ReferenceEquals(AudioSystem.Device, s_device);

    /// <summary>Mixed buffers handed to the device since it opened (diagnostics and tests).</summary>
    public static long BuffersSubmitted => IsOpen ? s_device!.Submitted : 0;

    /// <summary>Opens the audio device and the stream for <paramref name="mixer"/> (the engine's when none).</summary>
    public static bool TryOpen(AudioMixer? mixer = null)
    {
        if (IsOpen)
        {
            return true;
        }
        s_device = null;
        mixer ??= AudioSystem.Mixer;
        if (!ReferenceEquals(mixer, AudioSystem.Mixer))
        {
            AudioSystem.UseMixer(mixer);
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            ReportSilent("no audio device could be opened");
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            ReportSilent("the audio stream could not be created");
            return false;
        }
        // Our mixer pans; raylib's pan (inverted in 5.5) and volume stay at their neutral values.
        Raylib.SetAudioStreamVolume(stream, 1f);
        Raylib.PlayAudioStream(stream);
        s_device = new RaylibAudioDevice(stream, BufferFrames, mixer.SampleRate);
        AudioSystem.Device = s_device;
        EngineLog.Info("Audio: playing through the device at " + mixer.SampleRate + " Hz stereo.");
        return true;
    }

    /// <summary>Stops the stream and closes the device; the silent device takes over.</summary>
    public static void Close()
    {
        if (s_device is null)
        {
            return;
        }
        if (ReferenceEquals(AudioSystem.Device, s_device))
        {
            AudioSystem.Device = new SilentAudioDevice();
        }
        s_device.Close();
        s_device = null;
    }

    private static void ReportSilent(string why)
    {
        if (s_reportedSilent)
        {
            return;
        }
        s_reportedSilent = true;
        EngineLog.Warning("Audio: " + why + "; sound runs silent (voices keep their timing).");
    }

    private sealed unsafe class RaylibAudioDevice(AudioStream stream, int frames, int sampleRate) : IAudioDevice
    {
        // A long hitch must not make us render seconds of audio in one frame.
        private const int MaxBuffersPerFrame = 4;

        private readonly float[] _buffer = new float[frames * 2];
        private bool _closed;

        // Seconds of audio we may still render: grows with the frame clock, shrinks per buffer. Some
        // devices (ALSA's null device) take buffers as fast as we give them; without this budget their
        // voices would run ahead of the clock and end early.
        private double _budget = LeadBuffers * (double)frames / sampleRate;
        private const int LeadBuffers = 2;

        public bool IsAudible => true;

        public long Submitted { get; private set; }

        public void Pump(AudioMixer mixer, double unscaledDelta)
        {
            if (_closed)
            {
                return;
            }
            var bufferSeconds = (double)frames / mixer.SampleRate;
            _budget = Math.Min(_budget + unscaledDelta, (MaxBuffersPerFrame + LeadBuffers) * bufferSeconds);
            for (var i = 0; i < MaxBuffersPerFrame && _budget > 0 && Raylib.IsAudioStreamProcessed(stream); i++)
            {
                _budget -= bufferSeconds;
                mixer.Mix(_buffer);
                fixed (float* p = _buffer)
                {
                    Raylib.UpdateAudioStream(stream, p, frames);
                }
                Submitted++;
            }
        }

        public void Close()
        {
            if (_closed)
            {
                return;
            }
            _closed = true;
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }
    }
}
