/*
 * Fires night actions one at a time in a running night and checks what reaches the monsters,
 * objects, lights, sounds, subtitles and camera. Tests start from Playing, which brings the night
 * to PLAY and empties the log; only the voice test builds its own fixture, because it needs a
 * camera and audio. A test fills a NightAction with its operands, calls Fire and reads the
 * action's started and complete flags, the changed state or the logged errors. Fire finishes a
 * successful spawn at once, while a walk stays incomplete and is handed to its monster.
 */
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;
using A = Velta.Game.Nights.NightAction.Type;

namespace Velta.Game.Tests;

public sealed class NightActionTests
{
    /// <summary>
    /// Describes the monster and the action together: the two active values start with the monster
    /// standing at the hall spawn, and ActiveNoRespawn also sets noRespawn on the action.
    /// </summary>
    public enum Before
    {
        Despawned,
        Active,
        ActiveNoRespawn,
    }

    // kind, monster before, then: where it stands, iHunt, iPuppet, iPage, patrol time
    public static TheoryData<A, Before, string, bool, bool, bool, float> SpawnMatrix => new()
    {
        { A.MONSTER_SPAWN_AI_PATROL, Before.Despawned, "G_Parlor", false, false, false, 9f },
        { A.MONSTER_SPAWN_AI_PATROL, Before.Active, "G_Parlor", false, false, false, 9f },
        { A.MONSTER_SPAWN_AI_PATROL, Before.ActiveNoRespawn, "G_Hall", false, false, false, 9f },
        { A.MONSTER_SPAWN_PUPPET, Before.Despawned, "G_Parlor", false, true, false, 0f },
        { A.MONSTER_SPAWN_PUPPET, Before.ActiveNoRespawn, "G_Hall", false, true, false, 0f },
        { A.MONSTER_SPAWN_AI_HUNTER_FAR, Before.Despawned, "G_Parlor", true, false, false, 9f },
        { A.MONSTER_SPAWN_AI_HUNTER_FAR, Before.Active, "G_Parlor", true, false, false, 9f },
        { A.MONSTER_SPAWN_AI_HUNTER_FAR, Before.ActiveNoRespawn, "G_Hall", true, false, false, 9f },
        { A.MONSTER_SPAWN_WITH_PAGE, Before.Despawned, "G_Parlor", false, false, true, 9f },
        { A.MONSTER_SPAWN_WITH_PAGE, Before.ActiveNoRespawn, "G_Hall", false, false, true, 9f },
        { A.MONSTER_SPAWN_AI_HUNTER_NEAR, Before.Despawned, "G_Parlor", true, false, false, 9f },
        { A.MONSTER_SPAWN_AI_HUNTER_NEAR, Before.Active, "G_Parlor", true, false, false, 9f },
    };

    /// <summary>
    /// The monster starts in the hall, if at all, and the action points at the parlor. G_Parlor
    /// therefore means it was placed or moved, and G_Hall that noRespawn left it standing. The
    /// flags are expected to be set either way, so noRespawn protects only the position.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpawnMatrix))]
    public void Spawns_place_or_leave_the_monster_and_always_set_its_inputs(A kind, Before before, string node, bool hunt, bool puppet, bool page, float patrol)
    {
        using var f = Playing();
        if (before != Before.Despawned)
        {
            f.Zombie.Spawn(f.HallSpawn, false);
        }
        // Cleared after the optional first spawn, so a 9 can only come from the action's num. The
        // puppet rows expect it to remain 0, as a puppet spawn does not pass num on.
        f.Zombie.maxPatrolTime = 0f;
        var action = new NightAction { type = kind, monster = Monster.Type.Zombie, obj = f.ParlorSpawn.GameObject, num = 9f, noRespawn = before == Before.ActiveNoRespawn };

        action.Fire();

        Assert.True(action.started && action.complete);
        Assert.True(f.Zombie.GameObject.ActiveSelf);
        Assert.Equal(node, f.Zombie.currentNode?.Name);
        // Compared as one tuple, so a flag that should be off is checked along with the one that
        // should be on.
        Assert.Equal((hunt, puppet, page), (f.Zombie.iHunt, f.Zombie.iPuppet, f.Zombie.iPage));
        Assert.Equal(patrol, f.Zombie.maxPatrolTime);
    }

    [Fact]
    public void A_hunter_spawned_while_the_dog_barks_is_the_dogs_summons()
    {
        using var f = Playing();
        f.Dog.Spawn(f.HallSpawn, false);
        // Written after Spawn, and no host step follows, so the dog is still barking at both
        // spawns below.
        f.Dog.state = Monster.State.Bark;
        new NightAction { type = A.MONSTER_SPAWN_AI_HUNTER_FAR, monster = Monster.Type.Zombie, obj = f.ParlorSpawn.GameObject }.Fire();
        Assert.Same(f.Zombie, f.Dog.summoned);

        // Cleared so that the second half shows that a patrol spawn is not taken as a summons,
        // even though the dog still barks.
        f.Dog.summoned = null;
        new NightAction { type = A.MONSTER_SPAWN_AI_PATROL, monster = Monster.Type.Wendle, obj = f.ParlorSpawn.GameObject }.Fire();
        Assert.Null(f.Dog.summoned);
    }

    [Fact]
    public void A_spawn_with_no_point_stays_unstarted_and_a_spawn_at_a_non_node_logs()
    {
        using var f = Playing();
        // With both spawn points ruled out, a hunter that is given no object has nowhere to
        // appear.
        f.HallSpawn.notSpawnNode = true;
        f.ParlorSpawn.notSpawnNode = true;
        var far = new NightAction { type = A.MONSTER_SPAWN_AI_HUNTER_FAR, monster = Monster.Type.Zombie };
        far.Fire();
        // Finding no point leaves both flags false, unlike the two broken spawns below, which log
        // an error and still count as complete.
        Assert.False(far.started || far.complete);

        // The object exists but carries no monster node, which is a different failure from a
        // missing monster.
        var wrong = new NightAction { type = A.MONSTER_SPAWN_AI_PATROL, monster = Monster.Type.Zombie, obj = f.Mark("NotANode") };
        wrong.Fire();
        var none = new NightAction { type = A.MONSTER_SPAWN_AI_PATROL };
        none.Fire();
        Assert.True(wrong.complete && none.complete);
        Assert.False(f.Zombie.GameObject.ActiveSelf);
        // The list is in firing order, and the far hunter adds nothing to it: having no free point
        // is not logged as an error.
        Assert.Equal(["object is not monsternode", "no monster assigned to spawn event"], f.Errors());
    }

    /// <summary>
    /// Messages are compared character for character, so rewording one in the game means changing
    /// it here too. A "|" separates two messages from a single action: ANIM_PLAY and ANIM_STOP
    /// check the text and the object independently and report both.
    /// </summary>
    public static TheoryData<A, string> MissingOperands => new()
    {
        { A.MONSTER_DESPAWN, "no monster assigned to monster despawn event" },
        { A.MOSTER_WALK, "no monster assigned to monster move event" },
        { A.DOOR_OPEN, "no obj assigned to door event" },
        { A.DOOR_CLOSE, "no obj assigned to door event" },
        { A.DOOR_UNLOCK, "no obj assigned to door event" },
        { A.SOUND_PLAY, "Sound Play event needs string set" },
        { A.SOUND_FADE, "Sound Play event needs string set" },
        { A.SOUND_STOP, "Sound Play event needs string set" },
        { A.ANIM_PLAY, "Anim Play event needs string set|Anim Play event needs obj set" },
        { A.ANIM_STOP, "Anim STOP event needs string set|Anim STOP event needs obj set" },
        { A.OBJECT_ENABLE, "no obj assigned to enable event" },
        { A.OBJECT_DISABLE, "no obj assigned to diosable event" },
        { A.MONSTER_POUNCE, "no monster assigned to monster pounce" },
        { A.ANIM_PLAY_MONSTER, "Anim Play event needs string set" },
        { A.ANIM_STOP_MONSTER, "Anim STOP event needs string set" },
        { A.SPAWN_PREFAB, "spawn prefab needs valid prefab" },
        { A.SPAWN_PREFAB_ON_CAMERA, "spawn prefab needs valid prefab" },
        { A.SET_CAMERA_TRANSFORM, "setplayernode needs object" },
    };

    [Theory]
    [MemberData(nameof(MissingOperands))]
    public void A_missing_operand_is_logged_and_the_action_stays_complete(A kind, string messages)
    {
        using var f = Playing();
        // Only the kind is set, so every operand is at its default, and the default monster value
        // counts as none assigned.
        var action = new NightAction { type = kind };
        action.Fire();
        Assert.True(action.started && action.complete);
        // The whole list is compared, so an additional message fails the row too. This relies on
        // Playing having emptied the log.
        Assert.Equal(messages.Split('|'), f.Errors());
    }

    [Fact]
    public void Monster_animator_actions_name_a_monster_without_an_animator()
    {
        using var f = Playing();
        // The text operand is filled in here, which gets past the missing text check and on to the
        // animator check.
        new NightAction { type = A.ANIM_PLAY_MONSTER, monster = Monster.Type.Zombie, s = "Walking" }.Fire();
        new NightAction { type = A.ANIM_STOP_MONSTER, monster = Monster.Type.Zombie, s = "Walking" }.Fire();
        var prop = f.Mark("Prop");
        new NightAction { type = A.ANIM_PLAY, obj = prop, s = "open" }.Fire();
        Assert.Equal(["Anim Play event needs monster set with animator", "Anim STOP event needs obj set with animator", "Anim Play event needs obj set with animator"], f.Errors());
    }

    [Fact]
    public void Objects_switch_only_when_they_are_in_the_other_state_and_lights_follow_their_room()
    {
        using var f = Playing();
        var mark = f.Mark("Mark");
        new NightAction { type = A.OBJECT_DISABLE, obj = mark }.Fire();
        Assert.False(mark.ActiveSelf);
        new NightAction { type = A.OBJECT_ENABLE, obj = mark }.Fire();
        // Enabling an object that is already active must change nothing and, by the last
        // assertion, log nothing.
        new NightAction { type = A.OBJECT_ENABLE, obj = mark }.Fire();
        Assert.True(mark.ActiveSelf);

        // Light actions take their target from room, not from obj.
        new NightAction { type = A.LIGHT_ON, room = f.Parlor }.Fire();
        Assert.True(f.Parlor.IsLightOn(false));
        new NightAction { type = A.LIGHT_OFF, room = f.Parlor }.Fire();
        Assert.False(f.Parlor.IsLightOn(false));
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void Despawn_walk_and_pounce_reach_the_monster()
    {
        using var f = Playing();
        f.Wendle.Spawn(f.HallSpawn, false);
        f.Wendle.iPuppet = true;
        var walk = new NightAction { type = A.MOSTER_WALK, monster = Monster.Type.Wendle, obj = f.ParlorSpawn.GameObject };
        walk.Fire();
        Assert.True(walk.started);
        // Walking takes time, so Fire only starts the action. The monster keeps it as
        // currentEvent, and the very same instance is expected there.
        Assert.False(walk.complete);
        Assert.Same(walk, f.Wendle.currentEvent);

        new NightAction { type = A.MONSTER_POUNCE, monster = Monster.Type.Wendle }.Fire();
        // A pounce takes the monster out of puppet mode and raises iPounce. No step runs in
        // between, so both flags are read just as Fire left them.
        Assert.False(f.Wendle.iPuppet);
        Assert.True(f.Wendle.iPounce);

        new NightAction { type = A.MONSTER_DESPAWN, monster = Monster.Type.Wendle }.Fire();
        Assert.False(f.Wendle.GameObject.ActiveSelf);
    }

    [Fact]
    public void Force_victory_raises_the_win_unless_the_night_is_already_won()
    {
        using var f = Playing();
        new NightAction { type = A.FORCE_VICTORY }.Fire();
        // Fire only raises the flag; the step below turns it into the VICTORY state.
        Assert.True(f.Level.iVictory);
        f.Host.Step();
        Assert.Equal(Progression.State.VICTORY, f.State);
        new NightAction { type = A.FORCE_VICTORY }.Fire();
        // In VICTORY the action leaves the flag down, so a night cannot be won twice.
        Assert.False(f.Level.iVictory);
    }

    [Fact]
    public void A_second_subtitle_completes_the_first_ones_action_and_takes_its_place()
    {
        using var f = Playing();
        // An action that counts as showing until its subtitle goes (as the tutorial's own lines do).
        var first = new NightAction { type = A.SUBTITLE_TEXT, num = 5f, started = true };
        // Passed straight to the level, because going through Fire would complete the action at
        // once, as the second one shows, and leave nothing to observe.
        f.Level.SubtitleText(null, 5f, first);
        Assert.Same(first, f.Level.subtitleAction);
        Assert.False(first.complete);

        var second = new NightAction { type = A.SUBTITLE_TEXT, num = 0f, locString = NightFixture.SomeText };
        second.Fire();
        // Being replaced completes the displaced action, so anything waiting for it is not held
        // up.
        Assert.True(first.complete);
        Assert.True(second.complete);
        Assert.Same(second, f.Level.subtitleAction);
        // Zero seconds: it stays until it is replaced or hidden.
        Assert.Equal(0f, f.Level.subtitleTime);
        // Ten seconds pass without the subtitle being dropped, which shows that a time of 0 means
        // no limit and not an immediate end.
        f.Host.RunSeconds(10f, 0.1f);
        Assert.Same(second, f.Level.subtitleAction);
    }

    [Fact]
    public void A_timed_subtitle_counts_down_on_the_game_clock_and_completes_its_action()
    {
        using var f = Playing();
        var line = new NightAction { type = A.SUBTITLE_TEXT, started = true };
        f.Level.SubtitleText(null, 2f, line);
        f.Level.Pause();
        f.Host.Step(0.1f);
        // Five seconds pass while paused, far more than the subtitle's 2 s, and none of it may
        // count.
        f.Host.RunSeconds(5f, 0.1f);
        Assert.False(line.complete);
        f.Level.Resume();
        f.Host.Step(0.1f);
        // 2.2 s leaves two steps of 0.1 s to spare over the 2 s, so rounding in the countdown
        // cannot fail the test.
        f.Host.RunSeconds(2.2f, 0.1f);
        Assert.True(line.complete);
        Assert.Equal(0f, f.Level.subtitleTime);
    }

    [Fact]
    public void Placing_the_camera_on_a_node_makes_it_current_without_an_arrival()
    {
        using var f = Playing();
        var pose = new GameObject("Pose");
        // The pose is not a node itself; it hangs below P_Parlor, and that parent is the node
        // expected to become current.
        pose.Transform.SetParent(f["P_Parlor"].Transform, false);
        // Created before the action fires, so an arrival reported during Fire would not be missed.
        var arrived = new NightCondition { type = NightCondition.NightConditionType.PLAYER_ARRIVE_AT_NODE, playerNode = f["P_Parlor"] };
        new NightAction { type = A.SET_CAMERA_TRANSFORM, obj = pose }.Fire();
        Assert.Same(f["P_Parlor"], f.Controller.currentNode);
        Assert.False(arrived.Satisfied(0f));
    }

    [Fact]
    public void A_voice_line_cuts_the_previous_one_and_sounds_play_at_the_camera_an_object_or_a_monster()
    {
        // The callback adds the camera rig, the house audio and the sound groups while the fixture
        // is being set up, so they exist before the night is run to PLAY.
        using var f = new NightFixture(2, f =>
        {
            var rig = new GameObject("CameraRig");
            var controller = rig.AddComponent<CameraController>();
            var cam = new GameObject("SingleCam");
            cam.Transform.SetParent(rig.Transform, false);
            cam.AddComponent<Camera>();
            controller.singleCamParent = cam.Transform;
            new GameObject("HouseAudio").AddComponent<HouseAudio>();
            foreach (var name in new[] { "vo_a", "vo_b", "fx_bang" })
            {
                // Each clip lasts 10 s (480000 samples at 48000 per second), so none ends by
                // itself during the test and a falling count can only come from an action.
                AudioPackage.RegisterGroup(new SoundGroup(name).Add(new AudioClip(name, new float[48000 * 10], 1, 48000)));
            }
        });
        f.RunUntil(Progression.State.PLAY);
        f.Host.Step();
        // The sound fired without an object plays at the camera, so an active camera is a
        // precondition for the rest.
        Assert.NotNull(CameraController.instance!.activeCamera);

        new NightAction { type = A.PLAY_VO, s = "vo_a" }.Fire();
        Assert.Equal(1, Voices("vo_a"));
        new NightAction { type = A.PLAY_VO, s = "vo_b" }.Fire();
        // Both counts are checked together: the new line has to start and the old one has to stop.
        Assert.Equal((0, 1), (Voices("vo_a"), Voices("vo_b")));

        var prop = new GameObject("Prop");
        f.Zombie.Spawn(f.HallSpawn, false);
        new NightAction { type = A.SOUND_PLAY, s = "fx_bang" }.Fire();
        new NightAction { type = A.SOUND_PLAY, s = "fx_bang", obj = prop }.Fire();
        new NightAction { type = A.SOUND_PLAY, s = "fx_bang", obj = f.Zombie.GameObject }.Fire();
        // One voice each at the camera, the prop and the monster; a later sound does not cut an
        // earlier one here, unlike a voice line.
        Assert.Equal(3, Voices("fx_bang"));
        // No object is given, so stopping works by group name and ends all three at once.
        new NightAction { type = A.SOUND_STOP, s = "fx_bang" }.Fire();
        Assert.Equal(0, Voices("fx_bang"));
    }

    /// <summary>
    /// Counts the voices that the audio package currently reports for a group, collected into a
    /// fresh list so that counts from earlier calls cannot add up.
    /// </summary>
    private static int Voices(string group)
    {
        var list = new List<Voice>();
        AudioPackage.GetVoices(group, list);
        return list.Count;
    }

    /// <summary>
    /// The caller owns the fixture and has to dispose it. The log is cleared last, after the step
    /// that follows reaching PLAY, so that Errors in a test holds only messages caused by its own
    /// actions.
    /// </summary>
    private static NightFixture Playing()
    {
        var f = new NightFixture(2);
        f.RunUntil(Progression.State.PLAY);
        f.Host.Step();
        f.Host.Log!.Clear();
        return f;
    }
}
