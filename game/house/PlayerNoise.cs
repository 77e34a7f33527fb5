using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Houses;

/// <summary>
/// The noises the player's movement makes, on their way to the monsters. <see cref="Heard"/> lets a
/// listener (tests, diagnostics) see each noise with its source and loudness.
/// </summary>
public static class PlayerNoise
{
    /// <summary>Loudness of an arrival at a node, teleports included.</summary>
    public const float Arrival = 0.2f;

    /// <summary>Loudness of the start of a run.</summary>
    public const float Run = 0.5f;

    public static event Action<Transform, float>? Heard;

    public static Monster? Make(Transform source, float loudness)
    {
        Heard?.Invoke(source, loudness);
        return Monster.RespondToSound(source, loudness);
    }
}
