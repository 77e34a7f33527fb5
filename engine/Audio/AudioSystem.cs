namespace Velta.Engine;

/// <summary>Where the mixer's output goes. The device is pumped once per frame on the main thread.</summary>
public interface IAudioDevice
{
    /// <summary>False when nothing is heard (no device): voices still run on the clock.</summary>
    bool IsAudible { get; }

    /// <summary>Moves the mixer on by a frame of <paramref name="unscaledDelta"/> seconds, rendering what the device needs.</summary>
    void Pump(AudioMixer mixer, double unscaledDelta);

    void Close();
}

/// <summary>No device (headless, CI, a machine without sound): voices run on the unscaled game clock.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAudible => false;

    public void Pump(AudioMixer mixer, double unscaledDelta) => mixer.Advance(unscaledDelta);

    public void Close()
    {
    }
}

/// <summary>
/// The process-wide audio state: one mixer, the device it plays through and the registered sound
/// groups. Hooked into the frame at input time, so voices that ended are done before routines look.
/// </summary>
public static class AudioSystem
{
    private static AudioMixer? s_mixer;
    private static IAudioDevice s_device = new SilentAudioDevice();
    private static Module? s_module;

    public static AudioMixer Mixer
    {
        get
        {
            EnsureModule();
            return s_mixer ??= new AudioMixer();
        }
    }

    /// <summary>The output; the silent device unless a back end opened a real one.</summary>
    public static IAudioDevice Device
    {
        get => s_device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(s_device, value))
            {
                s_device.Close();
            }
            s_device = value;
            EnsureModule();
        }
    }

    /// <summary>Puts a mixer of another rate in place (the back end's stream rate); live voices are dropped.</summary>
    public static void UseMixer(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        s_mixer?.Clear();
        s_mixer = mixer;
        EnsureModule();
    }

    internal static void EnsureModule()
    {
        if (s_module is not null)
        {
            return;
        }
        s_module = new Module();
        World.AddModule(s_module);
    }

    private static void Pump()
    {
        var mixer = Mixer;
        var listener = AudioListener.Current;
        if (listener is not null)
        {
            var t = listener.Transform;
            mixer.SetListener(t.Position, t.Right);
        }
        else
        {
            mixer.ClearListener();
        }
        s_device.Pump(mixer, Time.UnscaledDeltaTime);
    }

    private static void ResetState()
    {
        s_mixer?.Clear();
        s_mixer = null;
        s_device.Close();
        s_device = new SilentAudioDevice();
        s_module = null;
        AudioPackage.ResetStatics();
        AudioListener.ResetStatics();
    }

    private sealed class Module : EngineModule
    {
        public override void BeginFrame() => Pump();

        public override void Reset() => ResetState();
    }
}
