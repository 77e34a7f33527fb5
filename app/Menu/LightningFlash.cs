using Velta.Engine;

namespace Velta.App;

/// <summary>Lightning outside the window: a light that bursts in double flashes at random moments.</summary>
public sealed class LightningFlash : Behaviour
{
    public Light? flashLight;
    public float peakIntensity = 5f;
    public float minGap = 1.2f;
    public float maxGap = 3.5f;

    private static readonly Random s_random = new(0x11A5);
    private float _untilNext;
    private float _flashTime = -1f;

    protected override void OnEnable()
    {
        // Each cut opens on a flash, so every viewpoint starts lit.
        _flashTime = 0f;
        _untilNext = NextGap();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_flashTime >= 0f)
        {
            _flashTime += dt;
            // Two strokes: a bright one, a short dark gap, a fainter one, then a fade.
            var t = _flashTime;
            var level = t < 0.08f ? 1f : t < 0.14f ? 0.15f : t < 0.22f ? 0.7f : MathF.Max(0f, 0.7f - ((t - 0.22f) * 2.5f));
            Set(level);
            if (t > 0.6f)
            {
                _flashTime = -1f;
                Set(0f);
            }
            return;
        }
        _untilNext -= dt;
        if (_untilNext <= 0f)
        {
            _flashTime = 0f;
            _untilNext = NextGap();
        }
    }

    private void Set(float level)
    {
        if (flashLight is not null)
        {
            flashLight.Intensity = peakIntensity * level;
        }
    }

    private float NextGap() => minGap + ((float)s_random.NextDouble() * (maxGap - minGap));
}
