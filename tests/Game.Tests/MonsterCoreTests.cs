/*
 * Checks core monster rules: the registry, spawning, teleporting and despawning, danger near the
 * player, pausing, hearing, scripted walks and turning. A test builds a fixture house, adds
 * monsters, places them at named nodes such as H1, runs host frames where time must pass, then
 * reads the monster's public fields. Rules with many cases run as theories fed by tables. The
 * registry and the summon volume are static, so fixtures are held in using declarations:
 * MonsterFixture empties the list and zeroes the volume on disposal, which keeps one test's
 * monsters out of the next.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public class MonsterCoreTests
{
    [Fact]
    public void The_registry_keeps_registration_order_and_refuses_a_second_entry()
    {
        using var f = new MonsterFixture();
        var a = f.AddMonster(Monster.Type.Zombie, "A");
        var b = f.AddMonster(Monster.Type.Werewolf, "B");
        var c = f.AddMonster(Monster.Type.Zombie, "C");
        // The fixture's AddMonster has already registered A when it added the component, so this
        // is a second entry: it is logged and the list stays at three.
        Monster.AddMonster(a);

        Assert.Equal([a, b, c], Monster.MonsterArray);
        // Two reads give two arrays, so a caller walking one is not disturbed when the list behind
        // it changes.
        Assert.NotSame(Monster.MonsterArray, Monster.MonsterArray);
        Assert.True(f.Host.Log!.Contains(" added to list 2x. This is bad!"));
        // A and C are both zombies. Despawning A first shows that the lookup goes by registration
        // order and still finds a monster that is not active.
        a.Restart();
        Assert.Same(a, Monster.GetMonster(Monster.Type.Zombie));
        Assert.Null(Monster.GetMonster(Monster.Type.Dog));
        Monster.DestroyList();
        Assert.Empty(Monster.MonsterArray);
    }

    public static TheoryData<string> Placements => ["spawn", "teleport", "restart"];

    [Theory]
    [MemberData(nameof(Placements))]
    public void Spawn_teleport_and_despawn_set_the_flags_they_own(string operation)
    {
        using var f = new MonsterFixture();
        f.PlacePlayer("PHall", MathX.Forward);
        var m = f.AddMonster(Monster.Type.Zombie);
        // A first spawn and three frames move the scene clock past zero, which the despawn time
        // checked in the restart case depends on.
        m.Spawn(f.Nodes["H1"], false);
        f.Host.RunFrames(3);
        // These are set by hand so that an operation which clears them can be told from one which
        // leaves them alone.
        m.iHunt = m.iPuppet = m.iPage = true;
        m.summoned = m;
        var before = m.state;
        var node = f.Nodes["H2"];

        switch (operation)
        {
            case "spawn":
                Assert.True(m.Spawn(node, false));
                Assert.Equal(Monster.State.None, m.state);
                Assert.False(m.iHunt || m.iPuppet || m.iPage);
                Assert.Null(m.summoned);
                // A spawn puts the despawn time back to zero, while Restart stamps it with the
                // current scene time.
                Assert.Equal(0f, m.timeOfLastDespawn);
                break;
            case "teleport":
                m.Teleport(node);
                // A teleport moves the monster in the middle of what it is doing: hunt, puppet and
                // page flags and the state all survive, unlike in a spawn.
                Assert.True(m.iHunt && m.iPuppet && m.iPage);
                Assert.Equal(before, m.state);
                break;
            default:
                m.Restart();
                Assert.False(m.GameObject.ActiveSelf);
                Assert.False(m.iHunt || m.iPuppet || m.iPage);
                Assert.Equal(Time.TimeSinceSceneLoad, m.timeOfLastDespawn);
                Assert.True(m.timeOfLastDespawn > 0f);
                Assert.Equal(before, m.state);
                // Despawning switches the object off but keeps the monster registered, so it can
                // be spawned again later.
                Assert.Contains(m, Monster.monsters);
                break;
        }
        Assert.True(m.iReset);
        // Restart is given no node, so the checks on place apply to the other two operations.
        if (operation != "restart")
        {
            Assert.True(m.GameObject.ActiveSelf);
            Assert.Same(node, m.currentNode);
            Assert.Same(node, m.lastNode);
            // Monsters stand 0.1 m below their node: at H2, (4, 0, 0), the monster ends at (4,
            // -0.1, 0).
            Assert.Equal(node.Transform.Position - new Vector3(0f, 0.1f, 0f), m.Transform.Position);
        }
    }

    [Fact]
    public void Spawning_at_no_node_logs_and_leaves_the_monster_despawned()
    {
        using var f = new MonsterFixture();
        var m = f.AddMonster(Monster.Type.Zombie, "Zed");
        // The monster is despawned first, so a refused spawn that still switched the object on
        // would show.
        m.Restart();
        Assert.False(m.Spawn(null, false));
        Assert.False(m.GameObject.ActiveSelf);
        Assert.True(f.Host.Log!.Contains("can't spawn at null Zed"));
    }

    [Theory]
    [InlineData("spawn", "can't spawn at null Zed")]
    [InlineData("teleport", "can't teleport to null Zed")]
    public void Spawning_or_teleporting_a_hunting_monster_to_no_node_is_refused_and_leaves_it_as_it_was(string operation, string logged)
    {
        using var c = new CastFixture();
        var f = c.F;
        f.PlacePlayer("PHall", MathX.Forward);
        var m = c.AddMonster(Monster.Type.Zombie, "Zed");
        m.Spawn(f.Nodes["H1"], false);
        f.Host.RunFrames(3);
        // Looking round in Seek: leaving the state would let the look-around go.
        m.state = m.lastFrameState = Monster.State.Seek;
        m.anim!.SetBool(m.seekInput, true);
        m.iHunt = true;
        // Spawn and teleport both set this flag, so clearing it here reveals a refused call that
        // had already begun its reset.
        m.iReset = false;
        // Kept from before the call, because a refusal must move neither the node nor the
        // position.
        var (node, position) = (m.currentNode, m.Transform.Position);

        if (operation == "spawn")
        {
            Assert.False(m.Spawn(null, false));
        }
        else
        {
            m.Teleport(null);
        }

        Assert.True(f.Host.Log!.Contains(logged));
        Assert.True(m.anim.GetBool(m.seekInput));
        Assert.Equal(Monster.State.Seek, m.state);
        Assert.True(m.GameObject.ActiveSelf);
        Assert.True(m.iHunt);
        Assert.False(m.iReset);
        Assert.Same(node, m.currentNode);
        Assert.Equal(position, m.Transform.Position);
    }

    /// <summary>
    /// The rows at 44 and 46 degrees pin the view limit to between those angles, and -44 shows that
    /// it holds to the other side too. With no second node the first is returned even when it is in
    /// full view.
    /// </summary>
    public static TheoryData<string, float, bool, string> SpawnChoices => new()
    {
        // what stands between, degrees the view turns away from the first node (H2), a second node (H1) given, node chosen
        { "", 0f, true, "H1" },
        { "", 44f, true, "H1" },
        { "", 46f, true, "H2" },
        { "", -44f, true, "H1" },
        { "", 180f, true, "H2" },
        { "wall", 0f, true, "H2" },
        { "monster", 0f, true, "H1" },
        { "lookyloo", 0f, true, "H1" },
        { "", 0f, false, "H2" },
    };

    [Theory]
    [MemberData(nameof(SpawnChoices))]
    public void The_spawn_choice_takes_the_second_node_when_the_camera_sees_the_first_straight_on(string between, float turn, bool second, string chosen)
    {
        using var f = new MonsterFixture();
        var first = f.Nodes["H2"];
        var eye = f.PlayerNodes["PHall"].Transform.Position + new Vector3(0f, 1.6f, 0f);
        // From PHall the eye is at (2, 1.6, 3) and H2 at (4, 0, 0), giving (2, -1.6, -3). The
        // height is dropped below so that the turn is purely horizontal.
        var toFirst = first.Transform.Position - eye;
        f.PlacePlayer("PHall", Vector3.Transform(new Vector3(toFirst.X, 0f, toFirst.Z), MathX.Euler(0f, turn, 0f)));
        // Level with the node, so the turn alone sets the angle.
        f.Eye.Position = new Vector3(eye.X, first.Transform.Position.Y, eye.Z);
        if (between != "")
        {
            var blocker = new GameObject("Between");
            // Halfway along the sight line, at (3, 0, 1.5), so the box crosses it whatever way the
            // camera is turned.
            blocker.Transform.Position = Vector3.Lerp(f.Eye.Position, first.Transform.Position, 0.5f);
            blocker.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 0.5f);
            // A box on layer 0 hides the first node, so a monster may appear there and H2 is kept.
            // The monster and LookyLoo layers do not count as cover, so H2 is still seen and H1 is
            // taken.
            blocker.Layer = between switch
            {
                "monster" => MonsterFixture.MonsterLayer,
                "lookyloo" => MonsterFixture.LookyLooLayer,
                _ => 0,
            };
        }

        // The first node is chosen unless the player would watch the monster appear there.
        Assert.Same(f.Nodes[chosen], Monster.ChooseSpawn(first, second ? f.Nodes["H1"] : null));
    }

    /// <summary>
    /// The limit of 4 m is inclusive. Light in the hall cancels the danger for Wendle but not for
    /// the zombie or the dog.
    /// </summary>
    public static TheoryData<Monster.Type, string, float, bool> DangerRows => new()
    {
        // kind, what else holds, horizontal distance from the camera (m), danger near the player
        { Monster.Type.Zombie, "", 3.9f, true },
        { Monster.Type.Zombie, "", 4f, true },
        { Monster.Type.Zombie, "", 4.1f, false },
        { Monster.Type.Zombie, "high", 3.9f, true },
        { Monster.Type.Zombie, "lit", 3.9f, true },
        { Monster.Type.Zombie, "harmless", 3.9f, false },
        { Monster.Type.Zombie, "puppet", 3.9f, false },
        { Monster.Type.Zombie, "despawned", 3.9f, false },
        { Monster.Type.Zombie, "nowhere", 3.9f, false },
        { Monster.Type.Wendle, "", 3.9f, true },
        { Monster.Type.Wendle, "lit", 3.9f, false },
        { Monster.Type.Dog, "lit", 3.9f, true },
    };

    [Theory]
    [MemberData(nameof(DangerRows))]
    public void A_dangerous_monster_counts_near_the_player_within_four_metres_and_the_villain_only_in_the_dark(Monster.Type type, string also, float distance, bool danger)
    {
        using var c = new CastFixture();
        var f = c.F;
        f.PlacePlayer("PHall", MathX.Forward);
        f.Hall.SetLight(also == "lit", true);
        var m = c.AddMonster(type);
        // Spawning comes before the changes below, since a spawn clears the puppet flag and sets
        // the current node.
        m.Spawn(f.Nodes["H1"], false);
        var cam = f.Eye.Position;
        // The shares 0.6 and 0.8 form a right triangle with 1, so the horizontal distance is
        // exactly the row's: 3.9 gives 2.34 and 3.12. The "high" row lifts the monster 5 m above
        // the camera and must still count, so height is ignored.
        m.Transform.Position = new Vector3(cam.X + (distance * 0.6f), also == "high" ? cam.Y + 5f : 0f, cam.Z - (distance * 0.8f));
        switch (also)
        {
            case "harmless":
                m.danger = false;
                break;
            case "puppet":
                m.iPuppet = true;
                break;
            case "despawned":
                m.Restart();
                break;
            case "nowhere":
                m.currentNode = null;
                break;
        }

        Assert.Equal(danger, Monster.IsDangerMonsterActiveAndInPlayerRoom());
    }

    [Fact]
    public void Pause_freezes_the_animator_and_timers_and_resume_restores_the_speed()
    {
        using var f = new MonsterFixture();
        f.PlacePlayer("PHall", MathX.Forward);
        var m = f.AddMonster(Monster.Type.Zombie);
        // The fixture gives its monsters no animator, so one is added and assigned before the
        // spawn.
        var anim = m.GameObject.AddComponent<Animator>();
        m.anim = anim;
        m.Spawn(f.Nodes["H1"], false);
        f.Host.RunFrames(3, 0.05f);
        // A speed other than 1 shows that resuming restores the stored value instead of a default.
        anim.Speed = 0.75f;
        var timer = m.stateTimer;
        var state = m.state;

        f.Progression.SetState(Progression.State.PAUSE);
        f.Host.RunFrames(10, 0.05f);
        // The pause slows the animator to a tiny speed, not to zero. Ten paused frames must not
        // overwrite the remembered 0.75 with it.
        Assert.Equal(0.00001f, anim.Speed);
        Assert.Equal(timer, m.stateTimer);
        Assert.Equal(state, m.state);

        f.Progression.SetState(Progression.State.PLAY);
        // One frame is enough to resume: the timer moves on and the speed is back within the same
        // step.
        f.Host.Step(0.05f);
        Assert.True(m.stateTimer > timer);
        Assert.False(m.pausedLastFrame);
        Assert.Equal(0.75f, anim.Speed);
    }

    [Fact]
    public void A_noise_is_told_only_to_the_first_registered_hearer()
    {
        using var f = new MonsterFixture();
        f.PlacePlayer("PHall", MathX.Forward);
        var a = f.AddMonster(Monster.Type.Zombie, "A");
        var b = f.AddMonster(Monster.Type.Zombie, "B");
        a.Spawn(f.Nodes["H1"], false);
        b.Spawn(f.Nodes["H2"], false);
        f.Host.Step();
        Monster.summonVolume = 0.5f;

        // The noise is made at B's own node while A stands 4 m away, so A answering shows that
        // registration order decides, not distance.
        var noise = f.Nodes["H2"].Transform;
        Assert.Same(a, Monster.RespondToSound(noise, 1f));
        Assert.True(a.iSomethingHeard);
        Assert.False(b.iSomethingHeard);
        // The hearer is sent to a player node, not to the monster node where the noise was made.
        Assert.Same(f.PlayerNodes["PHall"], a.gotoTargetNode);
        // An answered noise leaves the summon volume as it was.
        Assert.Equal(0.5f, Monster.summonVolume);

        // A puppet, a monster that may not be summoned and a despawned one are passed over.
        a.iPuppet = true;
        Assert.Same(b, Monster.RespondToSound(noise, 1f));
        a.iPuppet = false;
        a.summonable = false;
        b.Restart();
        // Now A may not be summoned and B is despawned, so nobody answers and the loudness is
        // stored in the summon volume, replacing the higher 0.5.
        Assert.Null(Monster.RespondToSound(noise, 0.3f));
        Assert.Equal(0.3f, Monster.summonVolume);
    }

    public static TheoryData<float, bool, bool> Hearing => new()
    {
        // distance from the noise (m), door closed between, heard (loudness 0.2, range 10: 2 m, 1 m through the door)
        { 1.9f, false, true },
        { 2.05f, false, false },
        { 1.9f, true, false },
        { 0.9f, true, true },
        { 1.1f, true, false },
    };

    [Theory]
    [MemberData(nameof(Hearing))]
    public void Hearing_range_scales_with_loudness_and_closed_doors(float distance, bool doorClosed, bool heard)
    {
        using var f = new MonsterFixture();
        var m = f.AddMonster(Monster.Type.Zombie);
        f.Host.Step();
        // The monster stands just on the hall side of the kitchen door (x 10), the noise on the kitchen side.
        m.Transform.Position = new Vector3(9.95f, 0f, 0f);
        // An open door has swung out of the line between them.
        f.KitchenDoor.GetComponentInChildren<BoxCollider>()!.Enabled = doorClosed;
        // The noise lies 5 m up, which would put it out of reach if height counted, so the
        // distance is measured on the ground plane.
        var noise = new Vector3(9.95f + distance, 5f, 0f);
        Assert.Equal(heard, m.playerDetector!.CanWeHear(noise, 0.2f));
    }

    [Fact]
    public void A_scripted_walk_without_a_target_node_completes_its_action_at_once()
    {
        using var f = new MonsterFixture();
        var m = f.AddMonster(Monster.Type.Zombie);
        m.Spawn(f.Nodes["H1"], false);
        // The object carries no MonsterNode, so there is nowhere to walk. The action must still be
        // marked complete, or whatever waits for it would wait on.
        var action = new NightAction { obj = new GameObject("Nowhere") };
        m.PuppetWalk(action);
        Assert.True(action.complete);
        Assert.Null(m.currentEvent);
        Assert.Equal(Monster.PuppetState.Idle, m.puppetState);
    }

    [Fact]
    public void A_scripted_walk_reaches_its_node_and_completes_the_action()
    {
        using var f = new MonsterFixture();
        f.PlacePlayer("PKitchen", MathX.Right);
        var m = f.AddMonster(Monster.Type.Zombie);
        m.Spawn(f.Nodes["H1"], false);
        // Set after the spawn, because spawning clears the puppet flag.
        m.iPuppet = true;
        f.Host.RunFrames(3, 0.05f);
        var action = new NightAction { obj = f.Nodes["H3"].GameObject };
        m.PuppetWalk(action);
        var states = new List<Monster.State>();
        // H1 to H3 is 8 m, about 4 seconds at the walking speed of 2, so 10 seconds leaves room
        // for turning and starting.
        Assert.True(f.RunUntil(m, () => action.complete, states, 10f));
        Assert.Same(f.Nodes["H3"], m.currentNode);
        // Arrival ends the action and releases the event, but the monster stays a puppet and does
        // not go back to patrolling.
        Assert.Equal(Monster.State.Puppet, m.state);
        Assert.Null(m.currentEvent);
    }

    [Fact]
    public void Hunt_steps_without_a_node_log_and_leave_the_monster_standing()
    {
        using var f = new MonsterFixture();
        f.PlacePlayer("PHall", MathX.Forward);
        var m = f.AddMonster(Monster.Type.Zombie);
        m.Spawn(f.Nodes["H1"], false);
        f.Host.RunFrames(3);
        var position = m.Transform.Position;
        // Removed after the spawn has settled, so the steps below meet an active monster that has
        // lost its place in the graph.
        m.currentNode = null;

        // Both steps are called directly, outside the frame loop, and must neither throw nor move
        // the monster.
        m.GotoEnter(false);
        m.GotoSeekNode();
        Assert.True(f.Host.Log!.Contains("entering gotoenter without currentNode"));
        Assert.Equal(position, m.Transform.Position);

        // A whole frame in a hunting state without a node runs too.
        m.state = m.lastFrameState = Monster.State.GotoRoom;
        f.Host.RunFrames(3);
        Assert.Equal(position, m.Transform.Position);
    }

    [Fact]
    public void Turning_moves_by_the_turn_rate_along_a_normalised_rotation()
    {
        using var f = new MonsterFixture();
        var m = f.AddMonster(Monster.Type.Zombie);
        // This step sets the frame time that the direct call below uses: 90 degrees a second for
        // 0.1 s is a turn of 9 degrees.
        f.Host.Step(0.1f);
        m.Transform.Rotation = Quaternion.Identity;
        m.turnSpeed = 90f;
        m.targetDelta = MathX.Right;

        m.FaceTargetDelta();
        var q = m.Transform.Rotation;
        Assert.Equal(1f, q.Length(), 5);
        // The target lies 90 degrees away, under the snap limit, so one call covers a part of the
        // turn: 9 degrees, give or take one.
        Assert.InRange(MathX.Angle(Quaternion.Identity, q), 8f, 10f);

        // More than 135 degrees away snaps at once.
        m.Transform.Rotation = Quaternion.Identity;
        // Straight behind is 180 degrees away, over the limit, so a single call must arrive
        // whatever the turn speed.
        m.targetDelta = MathX.Back;
        m.FaceTargetDelta();
        Assert.True(MathX.Angle(MathX.LookRotation(MathX.Back), m.Transform.Rotation) < 0.01f);
    }
}
