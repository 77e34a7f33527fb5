using System.Diagnostics;

namespace Velta.Engine;

/// <summary>A monotonic clock in seconds. The host reads it once per frame.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to; tests step frames with exact deltas.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock never runs backwards.");
        }
        Now += seconds;
    }
}

/// <summary>
/// Frame timing. Scaled values stop while the time scale is 0; unscaled and real-time values do not.
/// During fixed steps <see cref="DeltaTime"/> reads the fixed step length.
/// </summary>
public static class Time
{
    internal static double s_scaledTime;
    internal static double s_unscaledTime;
    internal static double s_fixedTime;
    internal static double s_sceneLoadTime;
    internal static float s_deltaTime;
    internal static float s_unscaledDeltaTime;
    internal static bool s_inFixedStep;
    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = 0.02f;
    private static float s_maximumDeltaTime = 1f / 3f;

    /// <summary>The UTC wall clock; injectable for tests.</summary>
    public static Func<DateTime> UtcClock { get; set; } = static () => DateTime.UtcNow;

    public static DateTime UtcNow => UtcClock();

    public static float DeltaTime => s_inFixedStep ? s_fixedDeltaTime : s_deltaTime;

    public static float UnscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>Scaled seconds since start, as of this frame.</summary>
    public static float ScaledTime => (float)(s_inFixedStep ? s_fixedTime : s_scaledTime);

    public static double ScaledTimeDouble => s_scaledTime;

    /// <summary>Unscaled seconds since start, as of this frame.</summary>
    public static float UnscaledTime => (float)s_unscaledTime;

    /// <summary>Real seconds since start-up; runs while paused and at time scale 0.</summary>
    public static float RealTimeSinceStartup => (float)s_unscaledTime;

    public static double RealTimeSinceStartupDouble => s_unscaledTime;

    /// <summary>Scaled seconds since the latest scene load completed.</summary>
    public static float TimeSinceSceneLoad => (float)(s_scaledTime - s_sceneLoadTime);

    public static int FrameCount => World.FrameCount;

    public static float FixedTime => (float)s_fixedTime;

    public static bool InFixedStep => s_inFixedStep;

    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite value of 0 or more.");
    }

    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set => s_fixedDeltaTime = value > 0.0001f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Fixed step length must be positive.");
    }

    /// <summary>Clamps the frame delta that feeds scaled time and the fixed-step accumulator.</summary>
    public static float MaximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set => s_maximumDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Maximum delta must be positive.");
    }

    internal static void Reset()
    {
        s_scaledTime = 0;
        s_unscaledTime = 0;
        s_fixedTime = 0;
        s_sceneLoadTime = 0;
        s_deltaTime = 0;
        s_unscaledDeltaTime = 0;
        s_inFixedStep = false;
        s_timeScale = 1f;
        s_fixedDeltaTime = 0.02f;
        s_maximumDeltaTime = 1f / 3f;
        UtcClock = static () => DateTime.UtcNow;
    }
}
