using System.Numerics;

namespace Velta.Engine;

/// <summary>Bloom on a camera's image; a camera may carry several, each enabled on its own.</summary>
public sealed class Bloom : Behaviour
{
    [field: Cloned]
    public float Intensity
    {
        get;
        set => field = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    } = 0.5f;

    /// <summary>Brightness above which pixels bloom.</summary>
    [field: Cloned]
    public float Threshold
    {
        get;
        set => field = float.IsFinite(value) ? Math.Max(0f, value) : 0.5f;
    } = 0.5f;

    /// <summary>Spread of the glow, in pixels at 1080 lines.</summary>
    [field: Cloned]
    public float Radius
    {
        get;
        set => field = float.IsFinite(value) ? Math.Max(0f, value) : 4f;
    } = 4f;
}

/// <summary>Tone curves, numbered as the game stores them (it sets 3 with exposure 1.15).</summary>
public enum TonemapperKind
{
    SimpleReinhard = 0,
    UserCurve = 1,
    Filmic = 2,
    Photographic = 3,
    OptimizedFilmic = 4,
    AdaptiveReinhard = 5,
    AdaptiveReinhardAutoWhite = 6,
}

/// <summary>Tonemapping on a camera's image: the curve, the exposure and how fast adaptive kinds adapt.</summary>
public sealed class Tonemapping : Behaviour
{
    [field: Cloned]
    public TonemapperKind Kind { get; set; } = TonemapperKind.Photographic;

    [field: Cloned]
    public float ExposureAdjustment
    {
        get;
        set => field = float.IsFinite(value) ? Math.Max(0.001f, value) : 1f;
    } = 1.5f;

    /// <summary>How fast adaptive kinds follow the scene: the remaining gap shrinks by e each 1/speed seconds.</summary>
    [field: Cloned]
    public float AdaptationSpeed
    {
        get;
        set => field = float.IsFinite(value) ? Math.Max(0f, value) : 1.5f;
    } = 1.5f;

    /// <summary>The average luminance an adapted eye maps to; an image of this average keeps its exposure.</summary>
    public const float Key = 0.18f;

    /// <summary>
    /// Bounds of the adapted luminance: near-black rooms are brightened at most Key/Min times, so a dark
    /// house stays dark instead of turning to grey noise.
    /// </summary>
    public const float MinAdaptedLuminance = 0.03f;

    public const float MaxAdaptedLuminance = 4f;

    private int _adaptedFrame = -1;

    public bool IsAdaptive => Kind is TonemapperKind.AdaptiveReinhard or TonemapperKind.AdaptiveReinhardAutoWhite;

    /// <summary>The luminance the eye is adapted to; it starts at <see cref="Key"/>, so the first image is exposed as is.</summary>
    public float AdaptedLuminance { get; private set; } = Key;

    /// <summary>The scale adaptive kinds put on the image before the curve (1 for the other kinds).</summary>
    public float AdaptationScale => IsAdaptive ? Key / AdaptedLuminance : 1f;

    /// <summary>
    /// One exponential step from <paramref name="current"/> toward <paramref name="target"/>: the gap shrinks
    /// by exp(-speed·dt), so any split of the same time into frames ends at the same value.
    /// </summary>
    public static float Approach(float current, float target, float speed, float deltaTime)
    {
        if (!(deltaTime > 0f) || !(speed > 0f))
        {
            return current;
        }
        return target + (current - target) * MathF.Exp(-speed * deltaTime);
    }

    /// <summary>
    /// Moves the adapted luminance toward the measured average of this frame's image over
    /// <paramref name="unscaledDelta"/> seconds; a pause in game time does not freeze the eye.
    /// </summary>
    public void Adapt(float measuredLuminance, float unscaledDelta)
    {
        var target = float.IsFinite(measuredLuminance) ? Math.Clamp(measuredLuminance, MinAdaptedLuminance, MaxAdaptedLuminance) : AdaptedLuminance;
        AdaptedLuminance = Math.Clamp(Approach(AdaptedLuminance, target, AdaptationSpeed, unscaledDelta), MinAdaptedLuminance, MaxAdaptedLuminance);
    }

    /// <summary>
    /// <see cref="Adapt"/> with the frame's unscaled time, at most once per frame: drawing the camera a
    /// second time in a frame (a screenshot, a test) must not adapt twice as fast.
    /// </summary>
    public void AdaptThisFrame(float measuredLuminance)
    {
        if (_adaptedFrame == Time.FrameCount)
        {
            return;
        }
        _adaptedFrame = Time.FrameCount;
        Adapt(measuredLuminance, Time.UnscaledDeltaTime);
    }

    /// <summary>The curve on one linear colour, as the shader applies it; the shader and tests share this.</summary>
    public Vector3 Apply(Vector3 linear)
    {
        var x = linear * (ExposureAdjustment * AdaptationScale);
        return Kind switch
        {
            TonemapperKind.Photographic => Vector3.One - new Vector3(MathF.Exp(-x.X), MathF.Exp(-x.Y), MathF.Exp(-x.Z)),
            TonemapperKind.Filmic or TonemapperKind.OptimizedFilmic => Filmic(x),
            _ => x / (Vector3.One + x),
        };
    }

    private static Vector3 Filmic(Vector3 x)
    {
        static float F(float v)
        {
            v = Math.Max(0f, v - 0.004f);
            return v * (6.2f * v + 0.5f) / (v * (6.2f * v + 1.7f) + 0.06f);
        }
        return new Vector3(F(x.X), F(x.Y), F(x.Z));
    }
}

/// <summary>
/// The full-screen fade over every camera: a colour and an alpha moving toward a target. Changes that
/// would flicker are slowed: a large step takes at least <see cref="MinimumSwing"/> seconds and flashes
/// are limited, so whole-screen flashing stays under three flashes per second.
/// </summary>
public static class ScreenFade
{
    /// <summary>Shortest time for a change of more than a quarter of the alpha range.</summary>
    public const float MinimumSwing = 0.2f;

    /// <summary>At most this many flashes start in any one second.</summary>
    public const int MaxFlashesPerSecond = 2;

    private static float s_from;
    private static float s_target;
    private static float s_duration;
    private static float s_elapsed;
    private static float s_holdThenBack = -1f;
    private static readonly double[] s_flashTimes = new double[MaxFlashesPerSecond];
    private static int s_flashIndex;

    public static Color Color { get; set; } = Color.Black;

    public static float Alpha { get; private set; }

    private static Module? s_module;

    public static bool IsFading => s_elapsed < s_duration || s_holdThenBack >= 0f;

    private static void EnsureModule()
    {
        if (s_module is null)
        {
            s_module = new Module();
            World.AddModule(s_module);
        }
    }

    private sealed class Module : EngineModule
    {
        public override void BeginFrame() => Step(Time.UnscaledDeltaTime);

        public override void Reset()
        {
            ScreenFade.Reset();
            s_module = null;
        }
    }

    /// <summary>Moves the alpha to <paramref name="alpha"/> over <paramref name="seconds"/> of unscaled time.</summary>
    public static void FadeTo(float alpha, float seconds)
    {
        EnsureModule();
        alpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 0f;
        seconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        if (Math.Abs(alpha - Alpha) > 0.25f)
        {
            seconds = Math.Max(seconds, MinimumSwing);
        }
        s_from = Alpha;
        s_target = alpha;
        s_duration = seconds;
        s_elapsed = 0f;
        s_holdThenBack = -1f;
        if (seconds <= 0f)
        {
            Alpha = alpha;
        }
    }

    public static void FadeOut(float seconds) => FadeTo(1f, seconds);

    public static void FadeIn(float seconds) => FadeTo(0f, seconds);

    /// <summary>A flash: up to <paramref name="peak"/> and back. Refused (false) when it would pass the flash limit.</summary>
    public static bool Flash(Color color, float peak = 1f, float seconds = 0.5f)
    {
        var now = Time.RealTimeSinceStartupDouble;
        var oldest = s_flashTimes[s_flashIndex];
        if (oldest > 0 && now - oldest < 1.0)
        {
            return false;
        }
        s_flashTimes[s_flashIndex] = now <= 0 ? 1e-9 : now;
        s_flashIndex = (s_flashIndex + 1) % MaxFlashesPerSecond;
        Color = color;
        var half = Math.Max(MinimumSwing, (float.IsFinite(seconds) ? seconds : 0.5f) * 0.5f);
        var back = Alpha;
        FadeTo(peak, half);
        s_holdThenBack = back;
        return true;
    }

    /// <summary>Advances the fade; the frame calls this once, at its start, with the unscaled delta.</summary>
    internal static void Step(float unscaledDelta)
    {
        if (s_elapsed >= s_duration)
        {
            Alpha = s_target;
            if (s_holdThenBack >= 0f)
            {
                var back = s_holdThenBack;
                FadeTo(back, s_duration);
            }
            return;
        }
        s_elapsed = Math.Min(s_duration, s_elapsed + Math.Max(0f, unscaledDelta));
        Alpha = s_from + (s_target - s_from) * (s_duration > 0f ? s_elapsed / s_duration : 1f);
    }

    internal static void Reset()
    {
        Color = Color.Black;
        Alpha = 0f;
        s_from = s_target = s_duration = s_elapsed = 0f;
        s_holdThenBack = -1f;
        Array.Clear(s_flashTimes);
        s_flashIndex = 0;
    }
}
