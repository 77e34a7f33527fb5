/*
 * Checks what a monster perceives and what the player perceives of it. Apart from the view cone
 * test, which needs only a fixture, each test takes a monster spawned at node H1 from MonsterAtH1,
 * moves the player's rig relative to it and writes the state or flags that the rule depends on. It
 * then calls the sensing method directly and reads the flag or value that the call leaves behind.
 * Obstacles are plain box colliders made by Box. Each test disposes its own fixture.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

public class MonsterSensesTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, hence the "using var _ = f" in
    /// the tests. The player is put at PHall before the monster exists, and the sight test relies
    /// on that node as the expected target. No host step runs here, so a test starts from exactly
    /// what Spawn left.
    /// </summary>
    private static (MonsterFixture F, Monster M) MonsterAtH1(Monster.Type type = Monster.Type.Zombie)
    {
        var f = new MonsterFixture();
        f.PlacePlayer("PHall", MathX.Back);
        var m = f.AddMonster(type);
        m.Spawn(f.Nodes["H1"], false);
        return (f, m);
    }

    /// <summary>
    /// The centre is a world position with or without a parent. The parent is set first and the
    /// position second; the other way round, worldPositionStays: false would reinterpret the centre
    /// as a local offset and move the box.
    /// </summary>
    private static void Box(Vector3 centre, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject("Blocker");
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// The rows bracket each limit instead of pinning it: 3 m is seen and 5.5 m is not, 50 degrees
    /// is seen and 70 is not. For a hiding player the state decides as well: straight ahead at 3 m,
    /// Patrol misses what Found and Bark see, and in Seek 5 degrees is seen while 20 is seen only
    /// if the player moves.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, Monster.State, bool> SightCases => new()
    {
        // case, player angle off the monster's facing (deg), flat distance, hiding, moving, monster state, seen
        { "ahead", 0f, 3f, false, false, Monster.State.Idle, true },
        { "beyond range", 0f, 5.5f, false, false, Monster.State.Idle, false },
        { "inside the cone", 50f, 3f, false, false, Monster.State.Idle, true },
        { "outside the cone", 70f, 3f, false, false, Monster.State.Idle, false },
        { "behind", 180f, 2f, false, false, Monster.State.Patrol, false },
        { "hiding, monster patrolling", 0f, 3f, true, false, Monster.State.Patrol, false },
        { "hiding in the central cone, seeking", 5f, 3f, true, false, Monster.State.Seek, true },
        { "hiding in the central cone, found", 0f, 3f, true, false, Monster.State.Found, true },
        { "hiding, barking", 0f, 3f, true, false, Monster.State.Bark, true },
        { "hiding outside the central cone", 20f, 3f, true, false, Monster.State.Seek, false },
        { "hiding outside the central cone but moving", 20f, 3f, true, true, Monster.State.Seek, true },
    };

    [Theory]
    [MemberData(nameof(SightCases))]
    public void Sight_follows_cone_range_and_hiding_rules(string name, float angle, float distance, bool hiding, bool moving, Monster.State state, bool seen)
    {
        var (f, m) = MonsterAtH1();
        using var _ = f;
        var rad = angle * MathX.Deg2Rad;
        // Angle 0 lies along +Z, the monster's facing. For 50 degrees at 3 m the offset is x =
        // 2.30, z = 1.93. The 0.1 m of height is not part of the distance.
        f.Rig.Transform.Position = m.Transform.Position + new Vector3(MathF.Sin(rad) * distance, 0.1f, MathF.Cos(rad) * distance);
        f.Player.hiding = hiding;
        f.Controller.isMoving = moving;
        m.state = state;
        m.playerDetector!.Look();
        // The case name is passed as the message, so a failing row identifies itself.
        Assert.True(seen == m.iPlayerSeen, name);
        if (seen)
        {
            // A sighting also has to set the goal, and that goal is the node the player was placed
            // at, although the rig has since been moved by hand.
            Assert.Same(f.PlayerNodes["PHall"], m.gotoTargetNode);
        }
    }

    /// <summary>
    /// The sloped line from head to eye climbs from 1.4 m to 3.6 m over 3 m, so halfway it is at
    /// 2.5 m and meets the slab, which spans 2.4 to 2.6 m. A robot's level ray at 1.4 m passes
    /// below the slab but hits the wall, which spans 0.9 to 1.9 m. The same slab is ignored as a
    /// direct child of the player's node, but blocks again one level deeper.
    /// </summary>
    public static TheoryData<Monster.Type, string, bool> LevelRayCases => new()
    {
        { Monster.Type.Zombie, "none", true },
        { Monster.Type.Zombie, "slab", false },
        { Monster.Type.Robot1, "slab", true },
        { Monster.Type.Robot3, "wall", false },
        { Monster.Type.Zombie, "node box", true },
        { Monster.Type.Zombie, "node grandchild box", false },
    };

    [Theory]
    [MemberData(nameof(LevelRayCases))]
    public void A_robot_looks_level_and_a_player_node_box_never_blocks_sight(Monster.Type type, string obstacle, bool seen)
    {
        var (f, m) = MonsterAtH1(type);
        using var _ = f;
        // The eye is 3.6 m up, 3 m ahead; the monster's head is at 1.4 m.
        f.Rig.Transform.Position = new Vector3(0f, 2f, 3f);
        var node = f.PlayerNodes["PHall"].Transform;
        // "none" matches no case, so that row runs with a clear line.
        switch (obstacle)
        {
            case "slab":
                Box(new Vector3(0f, 2.5f, 1.5f), new Vector3(2f, 0.2f, 1f));
                break;
            case "wall":
                Box(new Vector3(0f, 1.4f, 1.5f), new Vector3(2f, 1f, 0.2f));
                break;
            case "node box":
                Box(new Vector3(0f, 2.5f, 1.5f), new Vector3(2f, 0.2f, 1f), node);
                break;
            case "node grandchild box":
                var holder = new GameObject("Holder");
                holder.Transform.SetParent(node, worldPositionStays: false);
                Box(new Vector3(0f, 2.5f, 1.5f), new Vector3(2f, 0.2f, 1f), holder.Transform);
                break;
        }
        m.state = Monster.State.Seek;
        m.playerDetector!.Look();
        Assert.Equal(seen, m.iPlayerSeen);
    }

    [Fact]
    public void Held_space_blinds_the_sensors_only_in_developer_mode()
    {
        var (f, m) = MonsterAtH1();
        using var _ = f;
        f.Rig.Transform.Position = m.Transform.Position + new Vector3(0f, 0.1f, 3f);
        f.Host.Input.Press(KeyCode.Space);
        f.Host.Step();
        // The step above may already have produced a sighting, so the flag is cleared to make the
        // next Look the only source of the result.
        m.iPlayerSeen = false;
        m.playerDetector!.Look();
        Assert.True(m.iPlayerSeen);
        // The developer mode switch is static and outlives this test, so the finally block has to
        // turn it off again even when an assertion fails.
        DeveloperMode.Force(true);
        try
        {
            m.iPlayerSeen = false;
            m.playerDetector.Look();
            Assert.False(m.iPlayerSeen);
        }
        finally
        {
            DeveloperMode.Force(false);
        }
    }

    /// <summary>
    /// One blocked body point still leaves a full view, two blocked points reduce it to a partial
    /// one, and a single open ray is enough for partly seen.
    /// </summary>
    public static TheoryData<int[], bool, bool> VisibilityCases => new()
    {
        // blocked test points (0 head-s, 1 head+s, 2 body+s, 3 body-s), partly seen, fully seen
        { [], true, true },
        { [2], true, true },
        { [0, 3], true, false },
        { [0, 1, 2], true, false },
        { [0, 1, 2, 3], false, false },
    };

    [Theory]
    [MemberData(nameof(VisibilityCases))]
    public void The_player_sees_the_monster_partly_or_fully_by_four_rays(int[] blocked, bool partly, bool fully)
    {
        var (f, m) = MonsterAtH1();
        using var _ = f;
        f.Rig.Transform.SetPositionAndRotation(new Vector3(0f, 0f, -5f), Quaternion.Identity);
        var o = f.Eye.Position;
        var head = m.head!.Position;
        var body = m.Transform.Position;
        // A sideways offset at right angles to the line of sight. It is not normalised again, so
        // it is slightly shorter than 0.25 m when that line slopes.
        var s = Vector3.Cross(Vector3.Normalize(body - o), MathX.Up) * 0.25f;
        Vector3[] points = [head - s, head + s, body + s, body - s];
        foreach (var i in blocked)
        {
            // At nine tenths of the way the left and right rays are over 0.4 m apart, so an 8 cm
            // cube stops only its own ray.
            Box(o + (0.9f * (points[i] - o)), new Vector3(0.08f));
        }
        m.DoesThePlayerSeeMe();
        Assert.Equal(partly, m.iMonsterPartlySeen);
        Assert.Equal(fully, m.iMonsterFullySeen);
    }

    [Fact]
    public void A_monster_behind_the_camera_is_not_seen()
    {
        var (f, m) = MonsterAtH1();
        using var _ = f;
        // This is the spot from which the unblocked row above sees the monster fully; only the
        // turn away from it differs.
        f.Rig.Transform.SetPositionAndRotation(new Vector3(0f, 0f, -5f), MathX.LookRotation(MathX.Back));
        m.DoesThePlayerSeeMe();
        Assert.False(m.iMonsterPartlySeen || m.iMonsterFullySeen);
    }

    [Theory]
    [InlineData(10f, true, false, true)]
    [InlineData(12f, true, false, false)]
    [InlineData(10f, false, false, false)]
    [InlineData(10f, false, true, true)]
    public void The_view_cone_has_an_11_m_reach_and_a_second_chance_point(float distance, bool noCollision, bool clearSecond, bool expected)
    {
        using var f = new MonsterFixture();
        // Lowering the rig by the 1.6 m eye height puts the eye at height 0, level with the points
        // and the wall.
        f.Rig.Transform.SetPositionAndRotation(new Vector3(0f, -1.6f, 0f), Quaternion.Identity);
        var point = new Vector3(0f, 0f, distance);
        // A wall across the line to the first point only.
        Box(new Vector3(0f, 0f, distance - 1f), new Vector3(0.4f, 0.4f, 0.1f));
        // The line to the second point passes the wall's depth at x = 0.9 when the distance is 10,
        // well clear of the wall's 0.2 m half width.
        var second = clearSecond ? new Vector3(1f, 0f, distance) : Vector3.Zero;
        Assert.Equal(expected, Monster.InPlayerViewCone(f.Rig, 0.7f, point, second, noCollision));
    }

    [Theory]
    [InlineData("BasementA", false, 1.4f, true)]
    [InlineData("BasementA", false, 2f, false)]
    [InlineData("BasementA", true, 2.9f, true)]
    [InlineData("Hall", false, 2.9f, true)]
    [InlineData("Hall", false, 3.1f, false)]
    public void Attack_range_is_short_in_the_basement_and_at_least_3_m_at_a_hiding_place(string roomName, bool hiding, float distance, bool inRange)
    {
        var (f, m) = MonsterAtH1();
        using var _ = f;
        // The same room is renamed, so the rows differ by name and not by layout.
        f.Hall.GameObject.Name = roomName;
        f.PlayerNodes["PHall"].hidingPlace = hiding;
        // The 2 m of height must not count: 2.9 m flat is 3.52 m in a straight line, yet it is
        // expected to be within the 3 m range.
        f.Rig.Transform.Position = m.Transform.Position + new Vector3(0f, 2f, distance);
        Assert.Equal(inRange, m.playerDetector!.IsInRange(m.GetPounceRange()));
    }

    [Theory]
    [InlineData(Monster.State.GotoRoom, true, true, false)]
    [InlineData(Monster.State.Seek, false, false, false)]
    [InlineData(Monster.State.Found, false, false, true)]
    [InlineData(Monster.State.Patrol, true, false, false)]
    public void The_eyes_follow_the_state_and_the_sighting(Monster.State state, bool playerSeen, bool seekShown, bool foundShown)
    {
        var (f, m) = MonsterAtH1();
        using var _ = f;
        // New objects start active, so an expected false proves that UpdateEyes switched the eyes
        // off.
        m.seekEyes = new GameObject("SeekEyes").Transform;
        m.foundEyes = new GameObject("FoundEyes").Transform;
        m.state = state;
        m.iPlayerSeen = playerSeen;
        m.UpdateEyes();
        Assert.Equal(seekShown, m.seekEyes.GameObject.ActiveSelf);
        Assert.Equal(foundShown, m.foundEyes.GameObject.ActiveSelf);
    }
}
