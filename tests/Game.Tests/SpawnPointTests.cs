using System.Numerics;
using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

public sealed class SpawnPointTests
{
    // The doors' colliders would hide the parlor from the hall camera; these cases are about the cone.
    private static HouseFixture OpenPlan()
    {
        var f = new HouseFixture();
        f.HallDoor.GetComponent<BoxCollider>()!.Enabled = false;
        f.EastDoor.GetComponent<BoxCollider>()!.Enabled = false;
        f.Player.currentNode = f.HallSpot;
        return f;
    }

    [Theory]
    [InlineData(7f, 0f, "p2")]
    [InlineData(7f, 180f, "p1")]
    [InlineData(-2f, 0f, "e1")]
    [InlineData(-4f, 0f, "p1")]
    public void Spawn_point_avoids_the_view_cone_within_eleven_metres(float cameraX, float yaw, string expected)
    {
        using var f = OpenPlan();
        var forward = yaw == 0f ? Vector3.UnitX : -Vector3.UnitX;
        f.Look(new Vector3(cameraX, 0, 0), forward);
        Assert.Equal(expected, f.Graph.ChooseGeneralSpawnPoint(Monster.Type.Zombie, true, false)?.Name);
    }

    [Fact]
    public void Near_pass_takes_shown_dark_rooms_and_far_pass_hidden_ones()
    {
        using var f = OpenPlan();
        f.Look(new Vector3(3, 0, 0), -Vector3.UnitX);
        // Every room is shown: only the near pass finds anything.
        Assert.Same(f.P1, f.Graph.ChooseGeneralSpawnPoint(Monster.Type.Zombie, true, false));
        Assert.Null(f.Graph.ChooseGeneralSpawnPoint(Monster.Type.Zombie, false, false));
        // A lit parlor set fails the near pass, except for yellow gnomes.
        f.Parlor.SetLight(true, false);
        Assert.Null(f.Graph.ChooseGeneralSpawnPoint(Monster.Type.Zombie, true, true));
        Assert.Same(f.P1, f.Graph.ChooseGeneralSpawnPoint(Monster.Type.GnomeYellow2, true, false));
        // Hidden, the parlor is a far-pass room, lit or not.
        f.Parlor.ArtRoomEnable(false);
        Assert.Same(f.P1, f.Graph.ChooseGeneralSpawnPoint(Monster.Type.Zombie, true, false));
        Assert.Same(f.P1, f.Graph.ChooseGeneralSpawnPoint(Monster.Type.Zombie, false, false));
        f.P1.notSpawnNode = true;
        f.P2.monstersAllowed.Add(Monster.Type.Dog);
        Assert.Null(f.Graph.ChooseGeneralSpawnPoint(Monster.Type.Zombie, false, false));
        Assert.Same(f.P2, f.Graph.ChooseGeneralSpawnPoint(Monster.Type.Dog, false, false));
    }

    [Fact]
    public void The_players_room_set_is_excluded_unless_its_floor_has_one_room()
    {
        using var f = OpenPlan();
        f.Look(new Vector3(3, 0, 0), Vector3.UnitZ);
        f.P1.notSpawnNode = f.P2.notSpawnNode = f.E1.notSpawnNode = true;
        // Only hall nodes are left on the ground floor: the player's own room.
        Assert.Null(f.Graph.ChooseGeneralSpawnPoint(Monster.Type.Zombie, true, false));
        f.Player.currentNode = f.AtticSpot;
        f.Look(new Vector3(2, 4, 0), -Vector3.UnitZ);
        Assert.Same(f.A1, f.Graph.ChooseGeneralSpawnPoint(Monster.Type.Zombie, true, false));
        f.Player.currentNode = null;
        Assert.Null(f.Graph.ChooseGeneralSpawnPoint(Monster.Type.Zombie, true, false));
    }
}
