using Velta.Engine;

namespace Velta.Game;

/// <summary>
/// The night in play as the house, the monsters and the HUD read it and tell it what happened. It is declared
/// here, below all of them, so they need not reach up to the level controller that implements it.
/// </summary>
public interface ILevel
{
    /// <summary>The player is in the first room or playing.</summary>
    bool IsPlaying { get; }

    /// <summary>Everything that acts holds: the introduction, the pause or the victory stands, or a release just ended one.</summary>
    bool IsPaused { get; }

    bool IsVictory { get; }

    /// <summary>The game clock's step: 0 while the introduction or the pause stands.</summary>
    float DeltaTime { get; }

    /// <summary>The index of the night being played; 0 is the tutorial.</summary>
    int NightIndex { get; }

    /// <summary>The active night's page goal; 0 without an active night.</summary>
    int PagesToWin { get; }

    /// <summary>The collected pages equal the goal exactly.</summary>
    bool AllPagesCollected { get; }

    bool BookComplete { get; }

    /// <summary>Seconds the active night has run; 0 without one.</summary>
    float TimeOfNight { get; }

    /// <summary>The spawned level UI's root; null until it is spawned.</summary>
    Transform? Ui { get; }

    /// <summary>The object the level's messages are sent to.</summary>
    GameObject GameObject { get; }

    void EnableUI(bool b);

    void Pause();

    void Pounce();

    void Win();

    void CompleteVictoryAnimation();

    void messageSender(string msg);
}

/// <summary>
/// The running level, if any. Without one (the menu, tools) nothing is playing or paused and the clock runs at
/// the engine's rate.
/// </summary>
public static class Level
{
    private static Func<ILevel?> s_current = static () => null;

    /// <summary>Set once by the level controller's type, which knows how the scene's controller is found.</summary>
    public static void Bind(Func<ILevel?> current) => s_current = current;

    public static ILevel? Current => s_current();

    public static bool IsPlaying => Current is { IsPlaying: true };

    public static bool Paused => Current is { IsPaused: true };

    public static bool IsVictory => Current is { IsVictory: true };

    public static float DeltaTime => Current is { } level ? level.DeltaTime : Time.DeltaTime;

    public static int NightIndex => Current is { } level ? level.NightIndex : 0;

    public static int PagesToWin => Current is { } level ? level.PagesToWin : 0;

    public static bool AllPagesCollected => Current is { AllPagesCollected: true };

    public static bool BookComplete => Current is { BookComplete: true };

    public static float TimeOfNight => Current is { } level ? level.TimeOfNight : 0f;
}
