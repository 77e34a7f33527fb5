using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Nights;

// What the rest of the game reads every frame. Without a controller in the scene (the menu, tools) the
// clock runs at the engine's rate and nothing counts as playing or paused.
public partial class Progression
{
    /// <summary>True in <see cref="State.FIRST_ROOM"/> and <see cref="State.PLAY"/>.</summary>
    public static bool IsPlaying() => instance is { Playing: true };

    private bool Playing => state is State.FIRST_ROOM or State.PLAY;

    /// <summary>
    /// True in <see cref="State.INTRODUCTION"/>, <see cref="State.PAUSE"/> and <see cref="State.VICTORY"/>: everything that acts holds.
    /// Also through the rest of a frame in which a release of the pointer ended one of them: the level steps first,
    /// and the click that closed the dialog or the menu must not reach the house as a tap.
    /// </summary>
    public static bool paused => instance is { Held: true };

    private bool Held => IsPausedState(state) || _pauseEndedFrame == World.FrameCount;

    private static bool IsPausedState(State s) => s is State.INTRODUCTION or State.PAUSE or State.VICTORY;

    private int _pauseEndedFrame = -1;

    /// <summary>The game clock's step: 0 while the introduction or the pause stands, else the engine's frame time.</summary>
    public static float GetDeltaTime() => instance is { } p ? p.Step : Time.DeltaTime;

    private float Step => state is State.INTRODUCTION or State.PAUSE ? 0f : Time.DeltaTime;

    public static bool InFirstRoom() => instance is { state: State.FIRST_ROOM };

    public static bool IsVictory() => instance is { state: State.VICTORY };

    public static Night? GetNight() => instance?.activeNight;

    public static int GetNightIndex() => instance?.night ?? 0;

    /// <summary>The active night's page goal; 0 without an active night.</summary>
    public static int GetPagesToWin() => instance is { } p ? p.PageGoal : 0;

    private int PageGoal => activeNight is { } n ? n.pagesToWin : 0;

    /// <summary>The number of collected pages equals the goal exactly; more pages than the goal do not count.</summary>
    public static bool IsAllPagesCollected() => instance is { AllCollected: true };

    private bool AllCollected => activeNight is { } n && CollectionManager.instance is { } counter && counter.GetNumCollected(Collectible.PageType) == n.pagesToWin;
}
