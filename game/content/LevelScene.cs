using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Content;

/// <summary>What the level build made around the house: the parts tests and tools look up.</summary>
public sealed class LevelScene
{
    public required HouseScene House { get; init; }

    public required Progression Level { get; init; }

    public required UIChair Hud { get; init; }

    public required MagicBook Book { get; init; }

    public required ReticleFiller Reticle { get; init; }

    public required HintManager Hints { get; init; }

    public GameTypewriter? Typewriter { get; init; }

    /// <summary>The nights 0 to the last, in order.</summary>
    public List<Night> Nights { get; } = [];

    /// <summary>One monster per kind the nights use, in wake order.</summary>
    public List<Monster> Monsters { get; } = [];

    /// <summary>The night files that failed to load, with the reason.</summary>
    public List<string> NightErrors { get; } = [];

    /// <summary>The root objects the level added, in the order they were made.</summary>
    public List<GameObject> Roots { get; } = [];
}
