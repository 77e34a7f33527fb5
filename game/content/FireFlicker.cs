using Velta.Engine;

namespace Velta.Game.Content;

/// <summary>Makes a fire's light waver around the intensity it was given; two slow waves and a fast one, no allocation.</summary>
public sealed class FireFlicker : Behaviour
{
    public float depth = 0.25f;

    private Light? _light;
    private float _base;
    private float _phase;

    protected override void Awake()
    {
        _light = GetComponent<Light>();
        _base = _light is null ? 0f : _light.Intensity;
        _phase = (Transform.Position.X * 1.7f) + (Transform.Position.Z * 2.3f);
    }

    protected override void Update()
    {
        if (_light is null)
        {
            return;
        }
        var t = Time.ScaledTime + _phase;
        var wave = (MathF.Sin(t * 7.1f) * 0.5f) + (MathF.Sin(t * 13.7f) * 0.3f) + (MathF.Sin(t * 2.3f) * 0.2f);
        _light.Intensity = _base * (1f + (depth * wave));
    }
}
