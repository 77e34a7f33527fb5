using System.Numerics;
using Velta.Game.Content;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

/// <summary>What a monster hears through the walls and doors of the house as the gameplay scene builds it.</summary>
public sealed class LevelSceneHearingTests
{
    private static Monster Listener(LevelSceneRunFixture scene)
    {
        var zombie = scene.Scene.Monsters.First(m => m.type == Monster.Type.Zombie);
        zombie.Spawn(scene.House.MonsterNodes.Values.First(), false);
        scene.Host.Step();
        return zombie;
    }

    /// <summary>Stands the monster as a spawn does: 0.1 m below the floor it stands on.</summary>
    private static void StandAt(Monster m, Vector3 floorPoint) => m.Transform.Position = floorPoint - new Vector3(0f, 0.1f, 0f);

    public static TheoryData<float, bool, bool> ThroughADoor => new()
    {
        // distance from the noise (m), door closed, heard (loudness 0.2, range 10: 2 m, 1 m through a closed door)
        { 1.9f, false, true },
        { 2.05f, false, false },
        { 1.9f, true, false },
        { 0.9f, true, true },
        { 1.1f, true, false },
    };

    [Theory]
    [MemberData(nameof(ThroughADoor))]
    public void A_closed_door_of_the_house_halves_how_far_a_monster_hears(float distance, bool closed, bool heard)
    {
        using var scene = new LevelSceneRunFixture(1);
        var m = Listener(scene);
        var door = scene.House.Doors.Values.First();
        door.Set(!closed, true);
        // Long enough for the leaf to swing all the way.
        scene.Host.RunFrames(120, 1f / 60f);
        Assert.Equal(!closed, door.open);

        var floor = door.Transform.Position.Y - (HouseConstruction.DoorHeight * 0.5f);
        var across = door.Transform.Forward;
        across.Y = 0f;
        across = Vector3.Normalize(across);
        var centre = new Vector3(door.Transform.Position.X, floor, door.Transform.Position.Z);
        StandAt(m, centre - (0.3f * across));
        // The noise lies at the floor beyond the door, where the player's steps are.
        var noise = centre + ((distance - 0.3f) * across);

        Assert.Equal(heard, m.playerDetector!.CanWeHear(noise, 0.2f));
    }

    [Fact]
    public void Closed_doors_and_sound_walls_between_rooms_of_one_floor_block_a_good_share_of_what_a_monster_hears()
    {
        using var scene = new LevelSceneRunFixture(1);
        var m = Listener(scene);
        foreach (var door in scene.House.Doors.Values)
        {
            door.Set(false, true);
        }
        scene.Host.RunFrames(120, 1f / 60f);
        var detector = m.playerDetector!;
        var nodes = scene.House.MonsterNodes.Values.Where(n => n.room is not null && n.floor is not null).ToList();
        int pairs = 0, blocked = 0;
        foreach (var a in nodes)
        {
            foreach (var b in nodes)
            {
                if (ReferenceEquals(a, b) || ReferenceEquals(a.room, b.room) || !ReferenceEquals(a.floor, b.floor))
                {
                    continue;
                }
                StandAt(m, a.Transform.Position);
                var d = Vector2.Distance(new Vector2(a.Transform.Position.X, a.Transform.Position.Z), new Vector2(b.Transform.Position.X, b.Transform.Position.Z));
                // Loud enough to carry just past the pair's distance: heard unless something between damps it.
                var volume = d * 1.01f / detector.hearFlatRange;
                pairs++;
                if (!detector.CanWeHear(b.Transform.Position, volume))
                {
                    blocked++;
                }
            }
        }
        Assert.True(pairs > 1000, "pairs " + pairs);
        // Only the doors and the walls on "SoundOcclusion" damp hearing (most walls between rooms block sight alone):
        // with every door shut about a quarter of the pairs is blocked. A ray that slips under them blocks none.
        Assert.True(blocked * 5 > pairs, blocked + " of " + pairs + " pairs in different rooms of one floor blocked");
    }
}
