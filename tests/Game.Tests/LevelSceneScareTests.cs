using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>A scare in the gameplay scene as the game builds it: the night's own events bring its monsters in, and after the player is caught they hunt again.</summary>
public sealed class LevelSceneScareTests
{
    /// <summary>The monsters each shipped night brings in by its events within its first minute, once the player has left the first room.</summary>
    public static TheoryData<int, Monster.Type[]> NightMonsters => new()
    {
        { 1, [Monster.Type.Zombie] },
        { 2, [Monster.Type.Dog, Monster.Type.Werewolf] },
        { 3, [Monster.Type.Clown, Monster.Type.Robot1, Monster.Type.Zombie] },
        { 4, [Monster.Type.GnomeYellow1] },
        { 5, [Monster.Type.GnomeRed1] },
        { 6, [Monster.Type.Wendle] },
    };

    [Theory]
    [MemberData(nameof(NightMonsters))]
    public void Caught_once_the_nights_monsters_hunt_again(int n, Monster.Type[] kinds)
    {
        using var scene = new LevelSceneRunFixture(n);
        var player = new ScriptedPlayer(scene.Host);
        var level = scene.Level;
        Assert.True(player.CloseIntroduction(level), "the introduction did not open and close; level " + level.state);
        // Out of the first room: night 2's dog and night 3's clown wait for that.
        LeaveTheFirstRoom(scene, player);

        var monsters = kinds.Select(k => Monster.GetMonster(k)!).ToArray();
        bool AllInPlay() => Progression.IsPlaying() && monsters.All(m => m.IsSpawned);
        Assert.True(player.WaitUntil(AllInPlay, 60f), "the night's events did not bring in " + Away(monsters) + "; level " + level.state);

        // The villain catches the player (the dog and the gnomes take no one themselves).
        var villain = scene.Wendle;
        if (!villain.IsSpawned)
        {
            villain.Spawn(scene.House.MonsterNodes["G_Hall1"], false);
        }
        villain.Pounce();
        Assert.True(player.WaitUntil(() => level.state == Progression.State.JUMP_SCARE, 20f), "no scare; level " + level.state + ", villain " + villain.state);
        Assert.True(player.WaitUntil(() => level.state == Progression.State.RESTART_WITH_SAVED_PROGRESS, 10f), "no restart; level " + level.state);
        Assert.All(monsters, m => Assert.False(m.IsSpawned, m.type + " outlived the scare"));

        Assert.True(player.WaitUntil(AllInPlay, 5f), "after the scare " + Away(monsters) + " never came back; level " + level.state);
        // Back in their own rules, not standing where they were put.
        player.Wait(1f);
        Assert.All(monsters, m => Assert.True(m.IsSpawned && m.state != Monster.State.None && m.state != Monster.State.Puppet, m.type + " " + m.state));
    }

    /// <summary>The scare owns the screen while it plays: the level UI, the HUD's canvas and camera step aside, and come back with the restart.</summary>
    [Fact]
    public void While_the_scare_plays_the_level_ui_and_the_hud_are_hidden_and_they_come_back_after_it()
    {
        using var scene = new LevelSceneRunFixture(1);
        var player = new ScriptedPlayer(scene.Host);
        var level = scene.Level;
        Assert.True(player.CloseIntroduction(level), "the introduction did not open and close; level " + level.state);
        var hud = UIChair.instance!;
        (bool Ui, bool Canvas, bool Camera) Shown() => (level.uiRef.gameObject!.ActiveSelf, hud.canvas!.Enabled, hud.defautHUDCam!.Enabled);
        Assert.Equal((true, true, true), Shown());
        LeaveTheFirstRoom(scene, player);

        var villain = scene.Wendle;
        if (!villain.IsSpawned)
        {
            villain.Spawn(scene.House.MonsterNodes["G_Hall1"], false);
        }
        villain.Pounce();
        Assert.True(player.WaitUntil(() => level.state == Progression.State.JUMP_SCARE, 20f), "no scare; level " + level.state + ", villain " + villain.state);
        player.Wait(0.2f);
        Assert.Equal((false, false, false), Shown());

        Assert.True(player.WaitUntil(() => Progression.IsPlaying(), 20f), "the night did not restart; level " + level.state);
        Assert.Equal((true, true, true), Shown());
    }

    /// <summary>Walks to the nearest standing place in another room.</summary>
    private static void LeaveTheFirstRoom(LevelSceneRunFixture scene, ScriptedPlayer player)
    {
        var start = PlayerNodeController.instance!.currentNode!;
        var next = scene.House.PlayerNodes.Values.Where(p => !p.hidingPlace && p.room != start.room && ScriptedPlayer.Route(start, p) is not null)
            .OrderBy(p => ScriptedPlayer.Route(start, p)!.Count).First();
        Assert.True(player.WalkRoute(next), "could not leave the first room for " + next.Name);
    }

    private static string Away(Monster[] monsters) => string.Join(", ", monsters.Where(m => !m.IsSpawned).Select(m => m.type));
}
