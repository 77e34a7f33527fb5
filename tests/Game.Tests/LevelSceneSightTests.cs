using System.Numerics;
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Monsters;
using Velta.Game.Nights;
using K = Velta.Game.Nights.NightCondition.NightConditionType;

namespace Velta.Game.Tests;

/// <summary>The conditions that read the player's view, in the gameplay scene the game builds, the view turned by drags.</summary>
public sealed class LevelSceneSightTests
{
    /// <summary>
    /// What is looked at: the study door's swinging part (its collider), the villain standing in the hall, in the kitchen
    /// behind the closed door, or gone from where it stood; the door just beside a view narrowed to 0.05 rad.
    /// </summary>
    public enum Target
    {
        Door,
        Villain,
        VillainInTheKitchen,
        VillainGone,
        DoorBesideANarrowView,
    }

    public static TheoryData<K, bool, Target, bool, bool> Cases => new()
    {
        // kind, not, target, faced, expected
        { K.OBJECT_SEEN, false, Target.Door, true, true },
        { K.OBJECT_SEEN, false, Target.Door, false, false },
        { K.OBJECT_SEEN, true, Target.Door, true, false },
        { K.OBJECT_SEEN, false, Target.Villain, true, true },
        { K.OBJECT_SEEN, false, Target.VillainInTheKitchen, true, false },
        { K.OBJECT_SEEN, true, Target.VillainInTheKitchen, true, true },
        { K.OBJECT_SEEN, false, Target.VillainGone, true, false },
        { K.OBJECT_SEEN, false, Target.DoorBesideANarrowView, true, false },
        { K.MONSTER_SEEN, false, Target.Villain, true, true },
        { K.MONSTER_SEEN, false, Target.Villain, false, false },
        { K.MONSTER_SEEN, true, Target.Villain, true, false },
        { K.MONSTER_SEEN, true, Target.Villain, false, true },
        { K.MONSTER_SEEN, false, Target.VillainInTheKitchen, true, false },
        { K.MONSTER_SEEN, false, Target.VillainGone, true, false },
        { K.MONSTER_SEEN, true, Target.VillainGone, true, true },
        { K.COLLIDER_CAMERA_CAST, false, Target.Door, true, true },
        { K.COLLIDER_CAMERA_CAST, false, Target.Door, false, false },
        { K.COLLIDER_CAMERA_CAST, true, Target.Door, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_view_conditions_hold_for_what_the_player_faces(K kind, bool not, Target target, bool faced, bool expected)
    {
        // Night 2 starts in the lit hall, beside the study door, the kitchen's door shut.
        using var scene = new LevelSceneRunFixture(2);
        var player = new ScriptedPlayer(scene.Host);
        var level = scene.Level;
        Assert.True(player.CloseIntroduction(level), "the introduction did not open and close; level " + level.state);

        var villain = scene.Wendle;
        var door = scene.House.Doors["D_Study"].Transform.Find(HouseConstruction.DoorHinge)!.GameObject;
        var body = villain.childCollider!;
        var atDoor = target is Target.Door or Target.DoorBesideANarrowView;
        if (!atDoor)
        {
            villain.Spawn(scene.House.MonsterNodes[target == Target.VillainInTheKitchen ? "G_Kit2" : "G_Hall1"], false);
            Assert.False(scene.House.Doors["D_Kitchen"].open);
        }
        // The door is faced where a camera ray meets its collider or, to be seen, at the point the sight test aims at.
        var point = !atDoor ? body.Bounds.Center : kind == K.OBJECT_SEEN ? door.Transform.Position : door.GetComponent<Collider>()!.Bounds.Center;
        if (target == Target.DoorBesideANarrowView)
        {
            // About 0.1 rad to the side at this distance.
            point += Vector3.Cross(point - ScriptedPlayer.Eye.Position, Vector3.UnitY) * 0.1f;
        }
        var look = faced ? point : ScriptedPlayer.Eye.Position - (point - ScriptedPlayer.Eye.Position);
        Assert.True(player.LookAt(look, 2f), "could not face " + look);
        player.Settle();
        if (target == Target.VillainGone)
        {
            villain.Restart();
        }
        var condition = new NightCondition
        {
            type = kind,
            not = not,
            f = target == Target.DoorBesideANarrowView ? 0.05f : 0.3f,
            monster = atDoor ? Monster.Type.None : Monster.Type.Wendle,
            triggerObject = atDoor ? door : body.GameObject,
        };

        Assert.Equal(expected, condition.Satisfied(level.activeNight!.timeOfNight));
    }
}
