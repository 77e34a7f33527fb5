namespace Velta.Engine;

public enum InputAxisKind
{
    /// <summary>Positive and negative keys, smoothed toward their target.</summary>
    Keys,
    MouseX,
    MouseY,
    MouseWheel,
}

/// <summary>A named axis. Key axes move toward their target at <see cref="Sensitivity"/> units a second and return at <see cref="Gravity"/>.</summary>
public sealed class InputAxis
{
    public InputAxis(string name, InputAxisKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    public InputAxisKind Kind { get; }

    public KeyCode Positive { get; init; }

    public KeyCode Negative { get; init; }

    public KeyCode AltPositive { get; init; }

    public KeyCode AltNegative { get; init; }

    public float Sensitivity { get; init; } = 3f;

    public float Gravity { get; init; } = 3f;

    /// <summary>Reversing direction jumps to zero first instead of sliding through it.</summary>
    public bool Snap { get; init; } = true;

    /// <summary>Multiplier of mouse and wheel axes.</summary>
    public float Scale { get; init; } = 1f;

    internal float _raw;
    internal float _smoothed;
}
