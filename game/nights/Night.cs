using Velta.Engine;

namespace Velta.Game;

/// <summary>One night of the level: its number, its start and its page goal. Its script comes with the night flow.</summary>
public partial class Night : Behaviour
{
    /// <summary>Number of the night; the level controller activates the night whose number equals its own.</summary>
    public int night;

    /// <summary>Node where the player starts the night.</summary>
    public PlayerNode? startingPlayerNode;

    /// <summary>Number of "page" items that completes the book.</summary>
    public int pagesToWin = 3;
}
