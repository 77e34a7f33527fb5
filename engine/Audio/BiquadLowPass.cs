namespace Velta.Engine;

/// <summary>How a voice's low-pass filter rolls off: 6 dB (one pole) or 12 dB (biquad) per octave.</summary>
public enum LowPassKind : byte
{
    Biquad,
    OnePole,
}

/// <summary>A low-pass filter with its state; a value type so a voice holds one per channel inline.</summary>
internal struct BiquadLowPass
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;
    private bool _onePole;

    public void Configure(float cutoff, float sampleRate, LowPassKind kind)
    {
        // Keep the corner under Nyquist, where the biquad's coefficients stop making sense.
        var fc = Math.Min(cutoff, sampleRate * 0.45f);
        _onePole = kind == LowPassKind.OnePole;
        if (_onePole)
        {
            var a = MathF.Exp(-2f * MathF.PI * fc / sampleRate);
            _b0 = 1f - a;
            _a1 = -a;
            _b1 = _b2 = _a2 = 0f;
            return;
        }
        var w0 = 2f * MathF.PI * fc / sampleRate;
        var cos = MathF.Cos(w0);
        var alpha = MathF.Sin(w0) / (2f * 0.70710677f);
        var a0 = 1f + alpha;
        _b0 = (1f - cos) * 0.5f / a0;
        _b1 = (1f - cos) / a0;
        _b2 = _b0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public void Clear()
    {
        _z1 = 0f;
        _z2 = 0f;
    }

    public float Process(float x)
    {
        if (_onePole)
        {
            _z1 = _b0 * x - _a1 * _z1;
            return _z1;
        }
        // Transposed direct form II: two state values, stable in float at audio rates.
        var y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}
