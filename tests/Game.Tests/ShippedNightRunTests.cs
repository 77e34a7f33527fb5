namespace Velta.Game.Tests;

/// <summary>
/// A night of the shipped house played from its start by the scripted player: close the introduction, gather
/// every page the night offers (going round by the shortest way, opening doors, starting over from the safe node
/// when caught), then meet the villain in a lit room and capture it, and see the level move on. The runs play in
/// the gameplay scene as the game builds it.
/// </summary>
public sealed class ShippedNightRunTests
{
    [Theory]
    [InlineData(1, 25)]
    [InlineData(1, 26)]
    [InlineData(1, 27)]
    [InlineData(2, 25)]
    [InlineData(2, 26)]
    [InlineData(2, 27)]
    [InlineData(3, 25)]
    [InlineData(3, 26)]
    [InlineData(3, 27)]
    [InlineData(4, 25)]
    [InlineData(4, 26)]
    [InlineData(4, 27)]
    [InlineData(5, 25)]
    [InlineData(5, 26)]
    [InlineData(5, 27)]
    [InlineData(6, 25)]
    [InlineData(6, 26)]
    [InlineData(6, 27)]
    public void The_scripted_player_wins_the_night_from_its_start(int n, int seed)
    {
        using var scene = new LevelSceneRunFixture(n);
        NightPlay.Night(new NightPlay.Run(n, seed, scene.Host, scene.Level, scene.House.Collectibles.Values, scene.Wendle));
    }
}
