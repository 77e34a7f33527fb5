using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>A change of a <see cref="FloatListenable"/>: the new value and the one before.</summary>
public readonly struct FloatValueChange(float value, float lastValue)
{
    public readonly float value = value;
    public readonly float lastValue = lastValue;
}

[Serializable]
public sealed class FloatValueChangeEvent : EngineEvent<FloatValueChange>
{
}

/// <summary>A bounded float that reports every change of its value.</summary>
[Serializable]
public sealed class FloatListenable
{
    private float _value = 1f;

    public float valueMin;
    public float valueMax = 1f;
    public FloatValueChangeEvent onValueChange = new();

    public float value => _value;

    public float GetValue() => _value;

    /// <summary>Clamped to the maximum, then to the minimum, so crossed bounds give the minimum.</summary>
    public void SetValue(float newValue)
    {
        var last = _value;
        if (newValue > valueMax)
        {
            newValue = valueMax;
        }
        if (newValue < valueMin)
        {
            newValue = valueMin;
        }
        _value = newValue;
        if (newValue != last)
        {
            onValueChange.Invoke(new FloatValueChange(newValue, last));
        }
    }

    public void AdjustValue(float addedValue) => SetValue(_value + addedValue);
}
