using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>What a move costs of a value and how fast it comes back while the player stands still.</summary>
[Serializable]
public sealed class CostRecoverSet
{
    public float cost;
    public float recoverRate;
    public float startValue;
    public float minValue;
    public float maxValue;
}

/// <summary>Walking-speed factor for fatigue values in [low, high).</summary>
[Serializable]
public sealed class RangeModifier
{
    public float low;
    public float high;
    public float modifier;
}

/// <summary>The numbers of the move economy: energy, fatigue and the fatigue-to-speed table.</summary>
public sealed class MovementData : DataAsset
{
    public CostRecoverSet energy = new();
    public CostRecoverSet fatigue = new();
    public List<RangeModifier> rangeModifiers = [];

    /// <summary>The first entry in list order with low ≤ value &lt; high; 1 when none matches.</summary>
    public float GetModifierByValue(float value)
    {
        if (rangeModifiers is null)
        {
            return 1f;
        }
        foreach (var r in rangeModifiers)
        {
            if (r is not null && r.low <= value && value < r.high)
            {
                return r.modifier;
            }
        }
        return 1f;
    }
}
