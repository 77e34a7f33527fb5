using System.Numerics;
using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

/// <summary>
/// The look targets of the monsters the gameplay scene builds (the villain's capture, the gnomes' kill): a player
/// standing around the monster can look at the target, and nothing of the monster hides it from the player's sight.
/// </summary>
public sealed class MonsterLookTargetTests
{
    [Theory]
    [InlineData(Monster.Type.Wendle)]
    [InlineData(Monster.Type.GnomeBlue1)]
    [InlineData(Monster.Type.GnomeYellow1)]
    [InlineData(Monster.Type.GnomeRed1)]
    public void A_standing_player_around_the_monster_can_look_at_its_target_and_sees_the_monster(Monster.Type kind)
    {
        using var f = new LevelSceneRunFixture(4);
        f.Host.RunFrames(2);
        var m = f.MonsterOf(kind);
        var target = m.ll ?? throw new InvalidOperationException(kind + " has no look target");
        Assert.True(m.Spawn(f.House.MonsterNodes["G_Parlor1"], false));
        f.Host.Step();

        var monsterMask = 1 << Layers.NameToLayer("Monster");
        var blocked = new List<string>();
        foreach (var radius in (ReadOnlySpan<float>)[1.2f, 2f, 3.5f])
        {
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                var feet = m.Transform.Position;
                var eye = new Vector3(feet.X + (radius * MathF.Cos(a)), f.House.PlayerNodes["P_Parlor"].Transform.Position.Y + 1.6f, feet.Z + (radius * MathF.Sin(a)));
                var at = "eye " + radius + " m at " + (i * 45) + " deg";
                // The house may stand in the way (furniture, a wall): only the monster's own parts are in question.
                var toTarget = target.Transform.Position - eye;
                if (Physics.Raycast(eye, toTarget, out var hit, toTarget.Length(), monsterMask) && hit.Collider.Transform.IsChildOf(m.Transform))
                {
                    blocked.Add(at + ": its hitbox hides the target");
                }
                var toHead = m.head!.Position - eye;
                if (Physics.Raycast(eye, toHead, out var sight, toHead.Length(), Monster.SightBlockers) && sight.Collider.Transform.IsChildOf(m.Transform))
                {
                    blocked.Add(at + ": " + sight.Collider.GameObject.Name + " blocks the player's sight of the head");
                }
            }
        }
        Assert.Empty(blocked);
        // The target stays below the doorways, so a lintel never hides a monster seen through a door.
        Assert.True(target.Transform.Position.Y - m.Transform.Position.Y < 2f, "target at " + target.Transform.LocalPosition);
    }
}
