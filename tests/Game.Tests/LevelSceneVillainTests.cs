using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>The villain as the gameplay scene builds it: seen by the player, frozen by a lit gaze, sent off once the book is full, captured by a tap.</summary>
public sealed class LevelSceneVillainTests
{
    [Fact]
    public void The_villain_freezes_under_the_players_gaze_in_a_lit_room_flees_once_the_book_is_full_and_a_tap_captures_it()
    {
        // Night 2 starts in the lit hall.
        using var scene = new LevelSceneRunFixture(2);
        var player = new ScriptedPlayer(scene.Host);
        var level = scene.Level;
        Assert.True(player.CloseIntroduction(level), "the introduction did not open and close; level " + level.state);

        var villain = scene.Wendle;
        villain.Spawn(scene.House.MonsterNodes["G_Hall1"], false);
        Assert.True(villain.currentNode!.IsRoomLit());
        var body = villain.childCollider!.Bounds.Center;
        Assert.True(player.LookAt(body, 3f));
        Assert.True(player.WaitUntil(() => villain.state == Monster.State.Freeze, 5f), "the villain never froze; state " + villain.state);
        // Its look target stays hidden until the book holds enough pages.
        Assert.False(villain.ll!.GameObject.ActiveSelf);

        // With every page held its look target shows, and being watched in the light sends it off.
        var book = CollectionManager.instance!;
        while (!Progression.IsAllPagesCollected())
        {
            book.CollectOne(Collectible.PageType, "page" + book.GetNumCollected(Collectible.PageType));
        }
        // The night sends it hunting from afar as the book fills; it is brought back before the player.
        player.Wait(0.1f);
        villain.Spawn(scene.House.MonsterNodes["G_Hall1"], false);
        Assert.True(player.WaitUntil(() => villain.state == Monster.State.Retreat, 5f), "the villain did not flee; state " + villain.state);
        Assert.True(villain.ll.GameObject.ActiveSelf);
        Assert.True(villain.ll.Enabled && villain.ll.triggerable, ScriptedPlayer.Describe(villain.ll));
        var s = Camera.Main!.WorldToScreenPoint(villain.childCollider.Bounds.Center);
        player.TapAt(new Vector2(s.X, s.Y));
        Assert.True(player.WaitUntil(() => level.state == Progression.State.CAPTURING, 1f), "level " + level.state + "; " + ScriptedPlayer.Describe(villain.ll));
        Assert.False(villain.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Every scare puts every monster away and a done event never fires again: with the book full, the villain must
    /// come again after the player is caught, from wherever the player starts over, or the night can no longer be won.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Caught_with_the_book_full_the_player_sees_the_villain_come_again(int n)
    {
        using var scene = new LevelSceneRunFixture(n);
        var player = new ScriptedPlayer(scene.Host);
        var level = scene.Level;
        Assert.True(player.CloseIntroduction(level), "the introduction did not open and close; level " + level.state);
        // Out of the first room, where no monster takes the player yet.
        var start = PlayerNodeController.instance!.currentNode!;
        var next = scene.House.PlayerNodes.Values.Where(p => !p.hidingPlace && p.room != start.room && ScriptedPlayer.Route(start, p) is not null)
            .OrderBy(p => ScriptedPlayer.Route(start, p)!.Count).First();
        Assert.True(player.WalkRoute(next), "could not leave the first room for " + next.Name);
        Assert.True(player.WaitUntil(() => level.state == Progression.State.PLAY, 2f), "level " + level.state);

        var book = CollectionManager.instance!;
        while (!Progression.IsAllPagesCollected())
        {
            book.CollectOne(Collectible.PageType, "page" + book.GetNumCollected(Collectible.PageType));
        }
        var villain = scene.Wendle;
        Assert.True(player.WaitUntil(() => villain.IsSpawned, 10f), "the villain never came for the full book");

        villain.Pounce();
        Assert.True(player.WaitUntil(() => level.state == Progression.State.JUMP_SCARE, 20f), "no scare; level " + level.state + ", villain " + villain.state);
        Assert.True(player.WaitUntil(() => Progression.IsPlaying() && !villain.IsSpawned, 10f), "no restart; level " + level.state);
        Assert.True(Progression.IsAllPagesCollected());
        Assert.True(player.WaitUntil(() => villain.IsSpawned, 10f), "the villain did not come again after the scare");
    }
}
