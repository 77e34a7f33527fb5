namespace Velta.Engine;

/// <summary>
/// Runs frames with a manual clock and no window. Creating a host resets every process-wide engine state,
/// so each test starts from nothing.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(bool captureLog = true)
    {
        World.Reset();
        EngineLog.Reset();
        SystemLog.Reset();
        Clock = new ManualClock();
        World.Clock = Clock;
        if (captureLog)
        {
            Log = new CapturingLogSink();
            EngineLog.AddSink(Log);
            SystemLogLines = new SystemLog.Capture();
            SystemLog.AddSink(SystemLogLines);
        }
        Input = new ScriptedInput();
        Screen.Device = Input;
        World.AddModule(new InputModule(Input));
        Scene = Scenes.CreateScene("Main");
    }

    /// <summary>Scripted keys, mouse, wheel, typed text and screen, read at every frame start.</summary>
    public ScriptedInput Input { get; }

    public ManualClock Clock { get; }

    public CapturingLogSink? Log { get; }

    public SystemLog.Capture? SystemLogLines { get; }

    /// <summary>The scene new objects join.</summary>
    public Scene Scene { get; }

    /// <summary>Advances the clock by <paramref name="delta"/> seconds and runs one frame.</summary>
    public void Step(float delta = DefaultDelta)
    {
        Clock.Advance(delta);
        World.RunFrame();
    }

    public void RunFrames(int count, float delta = DefaultDelta)
    {
        for (var i = 0; i < count; i++)
        {
            Step(delta);
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float delta = DefaultDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step(delta);
        }
        return condition();
    }

    /// <summary>Steps frames covering <paramref name="seconds"/> of clock time.</summary>
    public void RunSeconds(float seconds, float delta = DefaultDelta)
    {
        var frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        RunFrames(frames, delta);
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Reset();
        EngineLog.Reset();
        SystemLog.Reset();
    }
}
