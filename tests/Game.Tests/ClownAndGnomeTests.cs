/*
 * Plays the clown and the gnomes through a small house, one scenario to a test. A test builds its
 * own CastFixture, adds monsters to it by type, spawns them on named nodes and places the player.
 * Time then moves only when the test steps the host, either by a set number of frames or through
 * RunUntil, which checks a condition as it goes and notes the states passed through in a list.
 * That list can be handed to several runs in a row, so it tells the monster's whole path, while
 * the end result is read from animator flags, lights, nodes and the collection.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;
using S = Velta.Game.Monsters.Monster.State;

namespace Velta.Game.Tests;

/// <summary>The clown's hiding and the gnomes playing through the cast fixture house.</summary>
public class ClownAndGnomeTests
{
    [Fact]
    public void A_hidden_clown_shows_its_arm_for_one_second_in_every_four()
    {
        using var c = new CastFixture();
        var f = c.F;
        f.PlacePlayer("PAttic", MathX.Left);
        var clown = c.AddMonster(Monster.Type.Clown, "Clown");
        clown.Spawn(f.Nodes["KBed"], false);
        var armOut = new List<(float Time, bool Out)>();
        var t = 0f;
        // 180 steps of 0.05 s make 9 s. The arm is due to change at about 3, 4, 7 and 8 s, and the
        // next change at about 11 s falls outside, so the list ends with five entries.
        for (var i = 0; i < 180; i++)
        {
            f.Host.Step(0.05f);
            t += 0.05f;
            var now = clown.anim!.GetBool("ArmOut");
            // Only changes are kept. The first sample goes in whatever it is, so entry 0 is the
            // arm still in, odd entries are the arm coming out and even ones the arm going back.
            if (armOut.Count == 0 || armOut[^1].Out != now)
            {
                armOut.Add((t, now));
            }
        }
        Assert.Equal(S.Hide, clown.state);
        Assert.True(clown.anim!.GetBool("HideCrouch"));
        // Out after 3 s hidden, back in after 1 s more, out again 3 s later.
        Assert.Equal([false, true, false, true, false], armOut.Select(a => a.Out));
        // The first time is counted from the spawn and gets a few frames of slack. The later
        // checks use differences between changes, so a late start doesn't add up through the
        // cycle.
        Assert.InRange(armOut[1].Time, 3.0f, 3.2f);
        Assert.InRange(armOut[2].Time - armOut[1].Time, 0.95f, 1.1f);
        Assert.InRange(armOut[3].Time - armOut[2].Time, 2.95f, 3.1f);
    }

    [Fact]
    public void A_half_noticed_clown_hops_to_another_hiding_node_once_unwatched_for_two_seconds()
    {
        using var c = new CastFixture();
        var f = c.F;
        var clown = c.AddMonster(Monster.Type.Clown, "Clown");
        clown.Spawn(f.Nodes["KCabinet"], false);
        // The player stands in the kitchen and glances at the cabinet, out of the clown's reach.
        c.LookAt("PKitchen", f.Nodes["KCabinet"].Transform.Position + new Vector3(0f, 1f, 0f));
        // Both flags are cleared so that the player stands in the open. With the node still a
        // hiding place, this would be the case of a clown beside a hiding player, which a later
        // test covers.
        f.Player.hiding = false;
        f.PlayerNodes["PKitchen"].hidingPlace = false;
        clown.pounceRange = 1f;
        var states = new List<S>();
        Assert.True(f.RunUntil(clown, () => clown.state == S.HideHideHub, states, 2f));
        // Looking away (away from KBed too), the clown waits 2 s, then slips to the bed.
        c.LookAt("PKitchen", f.PlayerNodes["PKitchen"].Transform.Position + new Vector3(-5f, 1.6f, -10f));
        var waited = 0f;
        // The condition doubles as a probe: while the clown is in HideHideHub it copies the state
        // timer, so the last value before the change of state is still there once the run has
        // ended.
        Assert.True(f.RunUntil(clown, () =>
        {
            if (clown.state == S.HideHideHub)
            {
                waited = clown.stateTimer;
            }
            return clown.state == S.Hide;
        }, states, 4f));
        // The lower bound is just under 2 s because the last sample is taken before the step in
        // which the clown leaves the state.
        Assert.InRange(waited, 1.95f, 2.1f);
        Assert.Same(f.Nodes["KBed"], clown.currentNode);
        Assert.True(Vector3.Distance(clown.Transform.Position, f.Nodes["KBed"].Transform.Position) < 0.2f);
        // The two nodes use different poses, so the move must both set the crouch flag for the bed
        // and clear the cabinet flag from the node it left.
        Assert.True(clown.anim!.GetBool("HideCrouch"));
        Assert.False(clown.anim.GetBool("HideCabinet"));
    }

    [Fact]
    public void A_clown_that_finds_the_hiding_player_pounces_in_its_hiding_pose_with_its_head_glowing()
    {
        using var c = new CastFixture();
        var f = c.F;
        var clown = c.AddMonster(Monster.Type.Clown, "Clown");
        clown.Spawn(f.Nodes["KBed"], false);
        // The rotation is set after Spawn, so the clown starts out facing the player's node
        // whatever turn the spawn gave it.
        clown.Transform.Rotation = MathX.LookRotation(f.PlayerNodes["PKitchen"].Transform.Position - clown.Transform.Position);
        c.LookAt("PKitchen", MathX.Left * 10f);
        var light = clown.head!.GetComponent<Light>()!;
        var states = new List<S>();
        var glowed = false;
        Assert.True(f.RunUntil(clown, () =>
        {
            // The glow is collected over the frames with an or, and counts only while the clown is
            // in HideFound. A light that came on in another state would not satisfy the test.
            glowed |= clown.state == S.HideFound && light.Enabled;
            return clown.state == S.PouncePrep;
        }, states, 3f));
        // The exact list rules out any detour: the clown goes from hiding to found to the pounce
        // without taking up another state in between.
        Assert.Equal([S.None, S.Hide, S.HideFound, S.PouncePrep], states);
        Assert.True(glowed);
        Assert.True(clown.anim!.GetBool("HideCrouch"));
        Assert.False(clown.anim.GetBool("Attack"));
        // The player already counts as caught when PouncePrep is reached, before the pounce itself
        // has played.
        Assert.True(f.Player.caught);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_found_out_clown_the_player_leaves_hides_again_at_another_hiding_node_once_unwatched_and_still(bool anotherHidingNode)
    {
        using var c = new CastFixture();
        var f = c.F;
        if (!anotherHidingNode)
        {
            // Allowing only zombies at the cabinet takes away the one other hiding node the clown
            // could use in this room. The node itself stays in the house, so the choice must
            // respect monstersAllowed.
            f.Nodes["KCabinet"].monstersAllowed = [Monster.Type.Zombie];
        }
        var clown = c.AddMonster(Monster.Type.Clown, "Clown");
        var light = clown.head!.GetComponent<Light>()!;
        // The runs below may take 4, 1, 0.5 and 3 s, 8.5 s at most. A search time of 100 s
        // therefore can't complete, and the clown stays in HideFound long enough to be left
        // instead of pouncing.
        clown.timeNeededToFindPlayer = 100f;
        clown.Spawn(f.Nodes["KBed"], false);
        clown.Transform.Rotation = MathX.LookRotation(f.PlayerNodes["PKitchen"].Transform.Position - clown.Transform.Position);
        // The player waits in the hall, out of its sight, until its arm is out.
        c.LookAt("PHall", MathX.Left * 10f);
        var states = new List<S>();
        // The arm first comes out after about 3 s in hiding, so the limit of 4 s leaves a second
        // to spare.
        Assert.True(f.RunUntil(clown, () => clown.anim!.GetBool("ArmOut"), states, 4f));

        // The player settles into the hiding place beside it: found out, the arm goes in and the head glows.
        c.LookAt("PKitchen", MathX.Left * 10f);
        Assert.True(f.RunUntil(clown, () => clown.state == S.HideFound, states, 1f));
        Assert.False(clown.anim!.GetBool("ArmOut"));
        Assert.True(light.Enabled);

        // The player moves on: the clown gives up, its glow goes out, its pose stays until it hides again.
        f.Controller.isMoving = true;
        Assert.True(f.RunUntil(clown, () => clown.state == S.HideRetreat, states, 0.5f));
        Assert.False(light.Enabled);
        Assert.True(clown.anim.GetBool("HideCrouch"));
        // The clown waits for a player who is both still and out of its view, so movement is
        // switched off before the player is put in the hall. The wait measured below starts from
        // there.
        f.Controller.isMoving = false;
        c.LookAt("PHall", MathX.Left * 10f);
        var waited = 0f;
        // The run has two ways to end. With another node free the state changes. With none the
        // clown is switched off and may keep its state, so the check of ActiveSelf is what stops
        // the run.
        Assert.True(f.RunUntil(clown, () =>
        {
            if (clown.state == S.HideRetreat)
            {
                waited = clown.stateTimer;
            }
            return clown.state != S.HideRetreat || !clown.GameObject.ActiveSelf;
        }, states, 3f));
        Assert.InRange(waited, 0.95f, 1.1f);

        var cabinet = f.Nodes["KCabinet"];
        if (anotherHidingNode)
        {
            // It hides at once at the other hiding node, exactly there and turned as it is.
            Assert.Equal(S.Hide, clown.state);
            Assert.Same(cabinet, clown.currentNode);
            Assert.Same(cabinet, clown.lastNode);
            Assert.Equal(cabinet.Transform.Position, clown.Transform.Position);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so a value above 0.9999 allows a difference of about 1.6 degrees.
            Assert.True(Quaternion.Dot(cabinet.Transform.Rotation, clown.Transform.Rotation) > 0.9999f);
            Assert.True(clown.anim.GetBool("HideCabinet"));
            Assert.False(clown.anim.GetBool("HideCrouch"));
        }
        else
        {
            // With nowhere else to hide in the room it goes, keeping its node.
            Assert.False(clown.GameObject.ActiveSelf);
            Assert.Same(f.Nodes["KBed"], clown.currentNode);
        }
    }

    [Theory]
    [InlineData(MonsterNode.HidingType.Crouch, true)]
    [InlineData(MonsterNode.HidingType.Cabinet, true)]
    [InlineData(MonsterNode.HidingType.BedLeft, false)]
    [InlineData(MonsterNode.HidingType.BedRight, false)]
    public void A_hidden_clown_within_a_metre_of_the_player_turns_to_face_them_unless_it_lies_under_a_bed(MonsterNode.HidingType hiding, bool turns)
    {
        using var c = new CastFixture();
        var f = c.F;
        // All four cases use the same node and change only its hiding type, before the spawn.
        // Distance and player position stay equal, so the pose alone decides whether the clown
        // turns.
        f.Nodes["KBed"].hidingType = hiding;
        var clown = c.AddMonster(Monster.Type.Clown, "Clown");
        f.PlacePlayer("PAttic", MathX.Left);
        clown.Spawn(f.Nodes["KBed"], false);
        // Two frames let the clown enter Hide before it is turned away by hand, so the step
        // measured later starts from a settled hiding state.
        f.Host.RunFrames(2, 0.05f);
        Assert.Equal(S.Hide, clown.state);
        // Turned away; the player stands in the hiding place beside it, 0.7 m off, and looks elsewhere.
        var away = MathX.LookRotation(new Vector3(1f, 0f, 1f));
        clown.Transform.Rotation = away;
        f.PlacePlayer("PKitchen", MathX.Left);
        f.Player.hiding = false;
        // There is a single step of 0.05 s between turning the clown away and the check, so it
        // must face the player at once and not by a gradual turn.
        f.Host.Step(0.05f);

        var toCamera = f.Eye.Position - clown.Transform.Position;
        // Height is dropped from both vectors because only the heading matters: the clown turns
        // about the vertical and doesn't tilt towards the eye.
        toCamera.Y = 0f;
        var facing = clown.Transform.Forward;
        facing.Y = 0f;
        if (turns)
        {
            // For unit vectors the dot product is the cosine of the angle, so 0.999 allows about
            // 2.6 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(toCamera)) > 0.999f, "facing " + facing);
        }
        else
        {
            Assert.True(Quaternion.Dot(away, clown.Transform.Rotation) > 0.9999f);
        }
    }

    [Theory]
    [InlineData("PKitchen", "PKitchen")]
    [InlineData("PHall", "H3")]
    public void A_lurking_clown_faces_the_players_node_in_its_room_or_else_the_way_into_another_room(string playerAt, string faces)
    {
        using var c = new CastFixture();
        var f = c.F;
        f.PlacePlayer(playerAt, MathX.Left);
        var clown = c.AddMonster(Monster.Type.Clown, "Clown");
        clown.Spawn(f.Nodes["K1"], false);
        clown.Transform.Rotation = MathX.LookRotation(new Vector3(0f, 0f, 1f));
        // Brought in mid-stride: lurking, it stands.
        clown.anim!.SetBool(clown.walkInput, true);
        var states = new List<S>();
        Assert.True(f.RunUntil(clown, () => clown.state == S.Lurk, states, 1f));

        // The expected target is a player node in one case and a monster node in the other. The
        // name is looked up among the player nodes first, so "PKitchen" is found there and "H3"
        // falls through to the monster nodes.
        var target = f.PlayerNodes.TryGetValue(faces, out var pn) ? pn.Transform.Position : f.Nodes[faces].Transform.Position;
        var expected = target - clown.Transform.Position;
        expected.Y = 0f;
        var facing = clown.Transform.Forward;
        facing.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(expected)) > 0.999f, "facing " + facing);
        Assert.False(clown.anim!.GetBool(clown.walkInput));
    }

    [Fact]
    public void A_yellow_gnome_switches_the_hall_light_off_and_heads_for_the_lit_kitchen()
    {
        using var c = new CastFixture();
        var f = c.F;
        f.PlacePlayer("PAttic", MathX.Left);
        // Both rooms start lit. The gnome thus has a light to switch off where it spawns and
        // another one to go on to.
        f.Hall.SetLight(true, true);
        f.Kitchen.SetLight(true, true);
        var gnome = c.AddMonster(Monster.Type.GnomeYellow1, "Gnome");
        gnome.idleTime = 0.5f;
        gnome.Spawn(f.Nodes["H3"], false);
        var states = new List<S>();
        // The run stops at the moment the hall goes dark, so the checks that follow see the gnome
        // still at the switch and the kitchen not yet touched.
        Assert.True(f.RunUntil(gnome, () => !f.Hall.Lit, states, 10f));
        Assert.Equal(S.TurnOffLight, gnome.state);
        Assert.Equal("H2", c.NearestNode(gnome.Transform.Position));
        Assert.True(f.Kitchen.Lit);
        // Patrolling on, it takes the door into the next lit room and goes for that switch.
        Assert.True(f.RunUntil(gnome, () => !f.Kitchen.Lit, states, 30f));
        // The list runs on across both calls. The first run ended in TurnOffLight and gave the
        // first three states, the second adds Idle. Another GotoLight from index 4 on shows that
        // the gnome chose the second light after that pause.
        Assert.Equal([S.None, S.GotoLight, S.TurnOffLight, S.Idle], states[..4]);
        Assert.Contains(S.GotoLight, states[4..]);
    }

    [Fact]
    public void A_page_carrying_blue_gnome_drops_its_page_once_when_killed_and_the_page_counts_for_the_night()
    {
        using var c = new CastFixture();
        var f = c.F;
        f.PlacePlayer("PHall", MathX.Right);
        var gnome = c.AddMonster(Monster.Type.GnomeBlue1, "Gnome");
        var target = CastFixture.Child(gnome.GameObject, "Target", gnome.Transform.Position + new Vector3(0f, 0.4f, 0f));
        // The kill is sent to this child as a "Trigger" message rather than by calling Die, so the
        // test also covers the way from the trigger up to the gnome.
        target.AddComponent<KillTrigger>();
        var page = new GameObject("DroppedPage");
        page.AddComponent<LookyLoo>();
        var col = page.AddComponent<Collectible>();
        // The page is off until the gnome dies, so finding it active afterwards proves that the
        // death brought it out.
        page.SetActive(false);
        gnome.dropObject = page;
        gnome.Spawn(f.Nodes["K2"], false);
        gnome.iPage = true;
        f.Host.RunFrames(3, 0.05f);

        // A gaze and a tap in the same frame: the gnome dies once.
        target.SendMessage("Trigger");
        target.SendMessage("Trigger");
        Assert.False(gnome.GameObject.ActiveSelf);
        Assert.True(page.ActiveSelf);
        Assert.Equal(gnome.Transform.Position + new Vector3(0f, 0.1f, 0f), page.Transform.Position);
        // The two messages must leave one entry in each of these lists. A second death would show
        // up here as a second registration or a second capture.
        Assert.Single(c.Tracker.disconnectedLoos);
        Assert.Single(c.Collection.mySceneSpawnedCollectibles);
        Assert.Equal([Monster.Type.GnomeBlue1], c.Night.monstersCaptured);

        col.Trigger();
        // 60 frames of 0.05 s give the page 3 s to finish being collected, as it is counted only
        // at the end of that.
        f.Host.RunFrames(60, 0.05f);
        Assert.Equal(1, c.Collection.GetNumCollected("page"));
        Assert.True(Progression.IsAllPagesCollected());
    }

    [Fact]
    public void A_page_carrying_blue_gnome_with_a_pooled_page_drops_one_copy_that_the_player_can_take()
    {
        using var c = new CastFixture();
        var f = c.F;
        // The template must be registered before the gnome dies, since dropPrefab only refers to
        // it and the copy is made at the drop.
        LevelTemplates.RegisterAll();
        f.PlacePlayer("PHall", MathX.Right);
        var gnome = c.AddMonster(Monster.Type.GnomeBlue1, "Gnome");
        gnome.dropPrefab = new Olvane.SharedCore.AssetManagerRef(LevelTemplates.PageDrop);
        gnome.Spawn(f.Nodes["K2"], false);
        gnome.iPage = true;
        f.Host.RunFrames(3, 0.05f);
        // The expected spot, 0.1 m above the gnome, is worked out before the death so that nothing
        // the death does to the gnome can shift it.
        var at = gnome.Transform.Position + new Vector3(0f, 0.1f, 0f);

        // A gaze and a tap in the same frame: one death, one page.
        gnome.Die();
        gnome.Die();

        Assert.False(gnome.GameObject.ActiveSelf);
        // The search starts at the collection manager, so it also proves that the copy was placed
        // below it. Assert.Single then fails for no copy as well as for two.
        var pages = c.Collection.GameObject.GetComponentsInChildren<Collectible>();
        var page = Assert.Single(pages);
        Assert.True(page.GameObject.ActiveInHierarchy);
        // The position is read from the pool object above the collectible, because that is the
        // object placed at the drop and the collectible may sit deeper inside it.
        Assert.Equal(at, page.GetComponentInParent<Olvane.Core.PoolObject>()!.Transform.Position);
        Assert.Equal([page], f.Progression.looseCollectibles);
        var loo = page.GetComponentInChildren<LookyLoo>()!;
        Assert.Contains(loo, c.Tracker.disconnectedLoos);
        Assert.Contains(loo, c.Tracker.activeLoos);
        Assert.Equal([Monster.Type.GnomeBlue1], c.Night.monstersCaptured);

        page.Trigger();
        f.Host.RunFrames(60, 0.05f);
        Assert.Equal(1, c.Collection.GetNumCollected("page"));
        Assert.True(Progression.IsAllPagesCollected());
    }

    [Fact]
    public void A_respawned_blue_gnome_without_a_page_leaves_none()
    {
        using var c = new CastFixture();
        var f = c.F;
        f.PlacePlayer("PHall", MathX.Right);
        var gnome = c.AddMonster(Monster.Type.GnomeBlue1, "Gnome");
        var page = new GameObject("DroppedPage");
        page.AddComponent<Collectible>();
        page.SetActive(false);
        // The gnome has a page object to drop, and only iPage is left unset. That the page stays
        // off therefore comes from the flag and not from a missing object.
        gnome.dropObject = page;
        gnome.Spawn(f.Nodes["K2"], false);
        f.Host.RunFrames(3, 0.05f);
        gnome.Die();
        Assert.False(page.ActiveSelf);
        Assert.Empty(c.Collection.mySceneSpawnedCollectibles);
    }

    [Fact]
    public void The_death_noise_summons_a_hunter_nearby()
    {
        using var c = new CastFixture();
        var f = c.F;
        f.PlacePlayer("PHall", MathX.Right);
        var zombie = c.AddMonster(Monster.Type.Zombie, "Zombie");
        zombie.Spawn(f.Nodes["H1"], false);
        var gnome = c.AddMonster(Monster.Type.GnomeRed1, "Gnome");
        gnome.Spawn(f.Nodes["H2"], false);
        f.Host.RunFrames(3, 0.05f);
        // No frame is run between the death and the check, so the noise must reach the zombie
        // within the call to Die.
        gnome.Die();
        Assert.True(zombie.iSomethingHeard);
    }

    [Fact]
    public void A_red_gnome_closes_in_stares_and_pounces()
    {
        using var c = new CastFixture();
        var f = c.F;
        var gnome = c.AddMonster(Monster.Type.GnomeRed1, "Gnome");
        gnome.idleTime = 0.5f;
        // The hall's nearest nodes are 3.6 m from the player's view.
        gnome.pounceRange = 4f;
        gnome.Spawn(f.Nodes["H3"], false);
        c.LookAt("PHall", MathX.Back * 10f);
        var states = new List<S>();
        var stare = 0f;
        var staredInPose = false;
        // The timer is copied in each frame of the stare, so its last value is the length of the
        // stare. The pose is gathered with an or, since it need not be set in the first frame.
        Assert.True(f.RunUntil(gnome, () =>
        {
            if (gnome.state == S.Found)
            {
                stare = gnome.stateTimer;
                staredInPose |= gnome.anim!.GetBool("Attack");
            }
            return gnome.state == S.PouncePrep;
        }, states, 20f));
        Assert.Equal(S.Taunt, states[1]);
        Assert.Contains(S.Patrol, states);
        // Only the start and the end of the path are fixed. How often the gnome patrols and idles
        // in between depends on its route, so the middle is checked only for a Patrol.
        Assert.Equal([S.Found, S.PouncePrep], states[^2..]);
        Assert.InRange(stare, 1f - 0.06f, 1f);
        Assert.True(staredInPose);
        // The stare's pose is held through the pounce.
        Assert.True(gnome.anim!.GetBool("Attack"));
        Assert.True(f.Player.caught);
    }

    [Fact]
    public void A_player_arriving_beside_a_hidden_clown_has_the_arrival_view_turned_to_its_head()
    {
        using var c = new CastFixture();
        var f = c.F;
        var clown = c.AddMonster(Monster.Type.Clown, "Clown");
        clown.Spawn(f.Nodes["KBed"], false);
        f.PlacePlayer("PKitchen", MathX.Left);
        f.Host.RunFrames(2, 0.05f);
        Assert.Equal(S.Hide, clown.state);
        // The player is on the way into the hiding place beside the clown.
        f.Controller.isMoving = true;
        f.Rig.blinkPos = new Vector3(17f, 1.0f, 1f);
        // The two values are set by hand and the rules are called directly, without a host step,
        // so the clown's own sensing has no chance to overwrite them first.
        clown.iPlayerInAttackRange = true;
        clown.flatDistanceToPlayerNode = 0.8f;
        clown.EvaluateRulesClown();
        Assert.Equal(S.Hide, clown.state);
        var headPos = clown.head!.Position;
        // The planned arrival point started at a height of 1.0 and must now be level with the
        // clown's head, so the player arrives looking straight across at it.
        Assert.Equal(headPos.Y, f.Rig.blinkPos.Y, 1e-5f);
        // Turning the forward vector by the planned rotation gives the direction the player will
        // look on arrival. The limit of 0.9999 allows about 0.8 degrees off the head.
        var look = Vector3.Transform(MathX.Forward, f.Rig.blinkRot);
        Assert.True(Vector3.Dot(look, Vector3.Normalize(headPos - f.Rig.blinkPos)) > 0.9999f);
    }
}
