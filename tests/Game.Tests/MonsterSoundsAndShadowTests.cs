/*
 * Exercises the components attached to a monster, mostly with the monster itself switched off.
 * Voiced and Shadowed spawn it, disable it so that a test can write its state or position by hand,
 * and add the component under test. Sound tests then enter states in sequence while Heard steps
 * the host and samples the live voices; shadow tests step the host after a change and read the
 * projector. The gnome test instead lets the monster run its whole behaviour up to and through a
 * closed door.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Monsters;
using S = Velta.Game.Monsters.Monster.State;

namespace Velta.Game.Tests;

/// <summary>The monster's sound cues by state group, its animation events and its shadow projector.</summary>
public class MonsterSoundsAndShadowTests
{
    /// <summary>
    /// The order matters: Heard lists names in this order, so an expected text must read
    /// "hunt,bang" and not "bang,hunt".
    /// </summary>
    private static readonly string[] Groups = ["patrol", "hunt", "seek", "alert", "giveup", "retreat", "bang", "bark", "huntfull", "redeyes"];

    private static (Monster, MonsterSounds) Voiced(CastFixture c, Monster.Type type)
    {
        CastFixture.Register(Groups);
        new GameObject("Audio").AddComponent<AudioPackage>();
        var m = c.AddMonster(type, "Voiced");
        m.Spawn(c.F.Nodes["H1"], false);
        // The sounds follow the state written here; the monster's own pipeline stands still.
        m.Enabled = false;
        // No host step runs until the caller takes one, so the group names and delays below are in
        // place before the component's first stepped update.
        var s = m.GameObject.AddComponent<MonsterSounds>();
        (s.patrolSoundGroup, s.huntingSoundGroup, s.seekingSoundGroup, s.alertedSoundGroup, s.giveUpSoundGroup) = ("patrol", "hunt", "seek", "alert", "giveup");
        (s.retreatingSoundGroup, s.bangOnDoorSoundGroup, s.barkingSoundGroup, s.wendleHuntingWithFullBookSoundGroup, s.redEyesOnSoundGroup) = ("retreat", "bang", "bark", "huntfull", "redeyes");
        // With a 0.1 s gap and a 0.1 s clip a loop repeats every 0.2 s, so it is heard at least
        // once in each 0.3 s window.
        s.timeBetweenPatrolSounds = s.timeBetweenHuntingSounds = s.timeBetweenSeekingSounds = s.timeBetweenRetreatingSounds = 0.1f;
        s.timeBetweenWendleFullBookHuntingSounds = 0.1f;
        return (m, s);
    }

    /// <summary>The groups heard at any moment over the next 0.3 s (a repeat waits 0.1 s, then plays 0.1 s).</summary>
    private static string Heard(CastFixture c)
    {
        // Voices are collected over the whole window, since a single sample could fall into the
        // silent gap of a loop.
        var heard = new HashSet<string>();
        for (var i = 0; i < 15; i++)
        {
            // The step comes before the poll, so that the state just written by the test has been
            // acted on.
            c.Host.Step(0.02f);
            foreach (var g in Groups)
            {
                if (CastFixture.LiveVoices(g) > 0)
                {
                    heard.Add(g);
                }
            }
        }
        // Filtering Groups, not joining the set, gives the text a fixed order.
        return string.Join(",", Groups.Where(heard.Contains));
    }

    /// <summary>Each step: the state entered and the groups heard in it.</summary>
    public static TheoryData<S, string> Steps => new()
    {
        { S.Patrol, "patrol" },
        { S.Idle, "patrol" },
        { S.Alerted, "alert" },
        { S.GotoRoom, "hunt" },
        { S.HuntOpenDoor, "hunt,bang" },
        { S.Seek, "seek" },
        { S.Found, "seek,redeyes" },
        { S.Retreat, "giveup,retreat" },
        { S.Bark, "bark" },
        { S.Idle, "patrol" },
        { S.ReAlert, "hunt,alert" },
    };

    /// <summary>
    /// One monster walks through all the rows, so their order is part of the test: entering Idle
    /// from Patrol carries the patrol loop on, and HuntOpenDoor keeps the hunt loop while adding
    /// its bang.
    /// </summary>
    [Fact]
    public void The_cue_table_plays_loops_while_in_a_group_and_one_shots_on_entry()
    {
        using var c = new CastFixture();
        var (m, sounds) = Voiced(c, Monster.Type.Dog);
        c.Host.Step(0.05f);
        foreach (var row in Steps)
        {
            var (state, expected) = ((S)row[0], (string)row[1]);
            m.state = state;
            // The message argument runs Heard a second time even when the check passes, so each
            // state is held for 0.6 s and a one-shot from its entry has ended before the next row.
            Assert.True(expected == Heard(c), state + ": " + Heard(c));
        }

        // Despawning stops every group and ends the loops.
        m.state = S.Retreat;
        // The loop has silent gaps, so this waits up to 0.3 s for a live voice. The zero below
        // then comes from the disabling and not from a gap.
        for (var i = 0; i < 15 && CastFixture.LiveVoices("retreat") == 0; i++)
        {
            c.Host.Step(0.02f);
        }
        Assert.Equal(1, CastFixture.LiveVoices("retreat"));
        sounds.Enabled = false;
        // No step is taken in between: disabling has to silence the voice at once.
        Assert.Equal(0, CastFixture.LiveVoices("retreat"));
        // Woken again in the same state, the ended loop stays ended: nothing repeats until the state is entered anew.
        sounds.Enabled = true;
        Assert.Equal("", Heard(c));
    }

    [Fact]
    public void The_villain_holding_every_page_hunts_to_its_full_book_loop_from_its_next_hunt_on()
    {
        using var c = new CastFixture();
        var (m, _) = Voiced(c, Monster.Type.Wendle);
        m.state = S.GotoRoom;
        Assert.Equal("hunt", Heard(c));
        // Every page collected mid-hunt: the running loop keeps its group.
        c.Collection.CollectOne("page", "p1");
        Assert.Equal("hunt", Heard(c));
        // The loop's group is chosen on entering the hunt, so the test has to leave it and come
        // back; writing GotoRoom again would be no change of state.
        m.state = S.Seek;
        Assert.Equal("seek", Heard(c));
        m.state = S.GotoRoom;
        Assert.Equal("huntfull", Heard(c));
    }

    [Fact]
    public void A_gnome_held_by_a_closed_door_opens_it_through_its_animation_event()
    {
        using var c = new CastFixture();
        var f = c.F;
        f.PlacePlayer("PAttic", MathX.Left);
        var h3 = f.Nodes["H3"];
        // At H3 the patrol link to P0 is closed and the one to K1 opened, which leads the gnome to
        // the kitchen door. Both links must exist, or the lookup fails here.
        h3.connected.Find(e => e.destinationNode == f.Nodes["P0"])!.patrol = false;
        h3.connected.Find(e => e.destinationNode == f.Nodes["K1"])!.patrol = true;
        f.KitchenDoor.open = false;
        var gnome = c.AddMonster(Monster.Type.GnomeBlue1, "Gnome");
        gnome.idleTime = 0.2f;
        // This name has to match the trigger parameter and the transition condition below,
        // otherwise the push never starts.
        gnome.openDoorInput = "OpenDoor";
        gnome.GameObject.AddComponent<AnimEvents>();
        // The door push: a short clip whose event fires halfway through.
        var controller = gnome.anim!.Controller!;
        controller.Parameter("OpenDoor", AnimatorParameterType.Trigger);
        // The clip lasts 0.6 s and its event sits at 0.5 of that, so the door opens about 0.3 s
        // into the push.
        var push = controller.State("OpenDoor", new AnimationClip("Gnome_OpenDoor") { Length = 0.6f }.Event(new AnimationEvent(0.5f, "OpenDoor")));
        controller.TransitionFromAny(push).WhenTrue("OpenDoor");
        gnome.anim.Controller = controller;
        gnome.Spawn(f.Nodes["H2"], false);
        gnome.iHunt = true;

        var states = new List<S>();
        var openedIn = S.None;
        // The condition also records the state in which the door is first found open, because by
        // the end of the run the gnome has already moved on to Idle at K1. The run is limited to
        // 30 s.
        Assert.True(f.RunUntil(gnome, () =>
        {
            if (openedIn == S.None && f.KitchenDoor.open)
            {
                openedIn = gnome.state;
            }
            return gnome.lastNode == f.Nodes["K1"] && gnome.state == S.Idle;
        }, states, 30f));
        Assert.Equal(S.HuntOpenDoor, openedIn);
        Assert.Contains(S.HuntOpenDoor, states);
    }

    /// <summary>
    /// Both callers light the hall before calling, so the one step here already places the
    /// projector. The disabled monster stays where it was spawned until a test moves it.
    /// </summary>
    private static (Monster, MonsterShadower) Shadowed(CastFixture c, string node)
    {
        var m = c.AddMonster(Monster.Type.Wendle, "Wendle");
        m.Spawn(c.F.Nodes[node], false);
        m.Enabled = false;
        var shadower = m.GameObject.AddComponent<MonsterShadower>();
        c.Host.Step(0.05f);
        return (m, shadower);
    }

    [Fact]
    public void The_shadow_follows_the_room_light_and_the_monster()
    {
        using var c = new CastFixture();
        c.F.Hall.SetLight(true, true);
        var (m, shadower) = Shadowed(c, "H2");
        var projector = shadower.projector!;
        Assert.True(shadower.projectorObj!.ActiveSelf);
        Assert.Same(m.Transform, projector.DrawTarget);
        var lamp = c.Lamps["Hall"].Position;
        Assert.Equal(lamp, projector.Transform.Position);
        Assert.True(shadower.height > 2f);
        var middle = m.Transform.Position + new Vector3(0f, shadower.height * 0.5f, 0f);
        // Both vectors have length 1, so a dot product above 0.9999 means the projector points
        // within about 0.8 degrees of the monster's mid-height.
        Assert.True(Vector3.Dot(projector.Transform.Forward, Vector3.Normalize(middle - lamp)) > 0.9999f);
        Assert.Equal(MonsterShadower.NearClip, projector.NearClipPlane);
        Assert.True(projector.FarClipPlane >= 10.5f);

        // The monster walks on: the projector turns after it from the same light.
        m.Transform.Position = c.F.Nodes["H1"].Transform.Position;
        c.Host.Step(0.05f);
        // The monster has moved, so its middle is worked out again, while the lamp position from
        // before still holds.
        middle = m.Transform.Position + new Vector3(0f, shadower.height * 0.5f, 0f);
        Assert.True(Vector3.Dot(projector.Transform.Forward, Vector3.Normalize(middle - lamp)) > 0.9999f);
    }

    [Fact]
    public void The_shadow_hides_when_the_light_is_blocked_or_the_room_art_hidden_and_goes_with_the_monster()
    {
        using var c = new CastFixture();
        c.F.Hall.SetLight(true, true);
        var (m, shadower) = Shadowed(c, "H2");
        var obj = shadower.projectorObj!;
        Assert.True(obj.ActiveSelf);

        // A closed door (or any wall) between the lamp and the monster.
        var wall = new GameObject("Wall") { Layer = MonsterFixture.DoorLayer };
        // The wall sits midway between the lamp and a point 1.2 m above the monster's feet,
        // squarely on the light's path.
        wall.Transform.Position = (c.Lamps["Hall"].Position + m.Transform.Position + new Vector3(0f, 1.2f, 0f)) * 0.5f;
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 2f);
        c.Host.Step(0.05f);
        Assert.False(obj.ActiveSelf);
        // Each obstacle is taken away again to show that the shadow comes back, and to leave only
        // one cause for the next check.
        wall.SetActive(false);
        c.Host.Step(0.05f);
        Assert.True(obj.ActiveSelf);

        // The light stays on; only the room's art is switched off.
        c.F.Hall.artRoom!.GameObject.SetActive(false);
        c.Host.Step(0.05f);
        Assert.False(obj.ActiveSelf);
        c.F.Hall.artRoom.GameObject.SetActive(true);
        c.Host.Step(0.05f);
        Assert.True(obj.ActiveSelf);

        // Despawning takes the projector away; spawning makes a new one.
        m.Restart();
        // Read without a step, so Restart itself must drop the projector.
        Assert.Null(shadower.projectorObj);
        m.Spawn(c.F.Nodes["H2"], false);
        c.Host.Step(0.05f);
        // Looked up afresh, because obj still refers to the projector that was taken away.
        Assert.True(shadower.projectorObj!.ActiveSelf);
    }

    [Fact]
    public void A_scene_projector_takes_the_registered_monster_of_its_kind_as_target()
    {
        using var c = new CastFixture();
        var m = c.AddMonster(Monster.Type.Wendle, "Wendle");
        var go = new GameObject("SceneProjector");
        // The object stays inactive while it is put together, so the components start only once
        // all three are present and can find each other.
        go.SetActive(false);
        go.AddComponent<ShadowProjector>();
        go.AddComponent<ShadowDrawTarget>();
        go.AddComponent<SetShadowTargetMonster>();
        go.SetActive(true);
        // The monster was added but not spawned, so being registered is enough to become the
        // target.
        Assert.Same(m.Transform, go.GetComponent<ShadowProjector>()!.DrawTarget);
    }
}
