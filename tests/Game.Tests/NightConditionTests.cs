/*
 * Checks when a night condition holds, and what it logs when its data is incomplete. Most of the
 * work is a table of named cases: the theory takes a name, builds a new fixture, lets the case
 * arrange scene and condition, then calls Satisfied directly and compares both result and error
 * log. RANDOM_TIME has a test of its own, because its behaviour shows only over many frames and
 * repeated firings. Another test covers an event without conditions. Several inputs are static
 * fields shared between fixtures, such as Monster.summonVolume,
 * PlayerNodeController.timeSinceMoved and NightCondition.RandomSource.
 */
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;
using K = Velta.Game.Nights.NightCondition.NightConditionType;

namespace Velta.Game.Tests;

public sealed class NightConditionTests
{
    /// <summary>
    /// The expected error texts end in this name where the condition reports its event, so it must
    /// be the name given to currentlyCalculatingEvent.
    /// </summary>
    private const string EventName = "Ev1";

    /// <summary>One case: the kind and flag, what the scene looks like, the value, and the error logged (null: none).</summary>
    private sealed record Case(K Kind, bool Not, Action<NightFixture, NightCondition> Arrange, bool Expected, string? Error = null);

    /// <summary>
    /// The Not flag is no plain negation, so both settings need their own rows.
    /// PLAYER_ARRIVE_AT_NODE gives true with and without it, PLAYER_AT_NODE gives false both ways
    /// while the player walks, and for PLAYER_ARRIVE_FLOOR it means leaving the floor. Missing data
    /// mostly yields false even under Not, but a count without a type is taken as zero, so "exactly
    /// 0" holds and still logs an error. Noise is not compared with f at face value: for f = 3 a
    /// volume of 0.3 is enough and 0.2 is not. An unknown kind holds.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["time reached"] = new(K.TIME_IN_NIGHT, false, (f, c) => { c.time = 5f; f.Night.timeOfNight = 5f; }, true),
        ["time reached, not"] = new(K.TIME_IN_NIGHT, true, (f, c) => { c.time = 5f; f.Night.timeOfNight = 5f; }, false),
        ["time not yet, not"] = new(K.TIME_IN_NIGHT, true, (f, c) => { c.time = 5f; f.Night.timeOfNight = 4.9f; }, true),
        ["time in victory counts the victory"] = new(K.TIME_IN_NIGHT, false, (f, c) =>
        {
            // During VICTORY the elapsed time comes from stateTimer. Its 2 s are below the 3 s
            // asked for, so the condition fails although timeOfNight, at 100, would pass.
            c.time = 3f;
            f.Night.timeOfNight = 100f;
            f.Level.state = Progression.State.VICTORY;
            f.Level.stateTimer = 2f;
        }, false),
        ["despawn long ago"] = new(K.TIME_SINCE_DESPAWN, false, (f, c) => { c.monster = Monster.Type.Zombie; c.f = 0.01f; f.Zombie.timeOfLastDespawn = -5f; }, true),
        ["despawn, monster active"] = new(K.TIME_SINCE_DESPAWN, false, (f, c) => { c.monster = Monster.Type.Zombie; c.f = -100f; f.Zombie.GameObject.SetActive(true); }, false),
        ["despawn, monster active, not"] = new(K.TIME_SINCE_DESPAWN, true, (f, c) => { c.monster = Monster.Type.Zombie; c.f = 1000f; f.Zombie.GameObject.SetActive(true); }, false),
        ["despawn, no such monster"] = new(K.TIME_SINCE_DESPAWN, false, (f, c) => c.monster = Monster.Type.Clown, false, "monster condition requires monster selection" + EventName),
        ["player idle long enough"] = new(K.TIME_SINCE_PLAYER_MOVED, false, (f, c) => { c.f = 5f; PlayerNodeController.timeSinceMoved = 6f; }, true),
        ["player idle long enough, not"] = new(K.TIME_SINCE_PLAYER_MOVED, true, (f, c) => { c.f = 5f; PlayerNodeController.timeSinceMoved = 6f; }, false),
        ["player idle just the time, not more"] = new(K.TIME_SINCE_PLAYER_MOVED, false, (f, c) => { c.f = 5f; PlayerNodeController.timeSinceMoved = 5f; }, false),
        ["arrived at node"] = new(K.PLAYER_ARRIVE_AT_NODE, false, (f, c) => { c.playerNode = f["P_Hall2"]; f.Teleport("P_Hall2"); }, true),
        ["arrived at node, not ignored"] = new(K.PLAYER_ARRIVE_AT_NODE, true, (f, c) => { c.playerNode = f["P_Hall2"]; f.Teleport("P_Hall2"); }, true),
        ["arrived elsewhere"] = new(K.PLAYER_ARRIVE_AT_NODE, false, (f, c) => { c.playerNode = f["P_Parlor"]; f.Teleport("P_Hall2"); }, false),
        ["left node"] = new(K.PLAYER_EXIT_NODE, false, (f, c) => { c.playerNode = f["P_Hall"]; f.Teleport("P_Hall2"); }, true),
        ["at node"] = new(K.PLAYER_AT_NODE, false, (f, c) => c.playerNode = f["P_Hall"], true),
        ["at node, not"] = new(K.PLAYER_AT_NODE, true, (f, c) => c.playerNode = f["P_Hall"], false),
        ["at another node"] = new(K.PLAYER_AT_NODE, false, (f, c) => c.playerNode = f["P_Parlor"], false),
        ["at node while walking"] = new(K.PLAYER_AT_NODE, false, (f, c) => { c.playerNode = f["P_Hall"]; f.Controller.isMoving = true; }, false),
        ["elsewhere while walking, not"] = new(K.PLAYER_AT_NODE, true, (f, c) => { c.playerNode = f["P_Parlor"]; f.Controller.isMoving = true; }, false),
        ["arrived in room"] = new(K.PLAYER_ARRIVE_IN_ROOM, false, (f, c) => { c.room = f.Parlor; f.Teleport("P_Parlor"); }, true),
        ["arrived within the same room"] = new(K.PLAYER_ARRIVE_IN_ROOM, false, (f, c) => { c.room = f.Hall; f.Teleport("P_Hall2"); }, false),
        ["arrived in room while walking"] = new(K.PLAYER_ARRIVE_IN_ROOM, false, (f, c) => { c.room = f.Parlor; f.Teleport("P_Parlor"); f.Controller.isMoving = true; }, false),
        ["departed room"] = new(K.PLAYER_DEPART_ROOM, false, (f, c) => { c.room = f.Hall; f.Teleport("P_Parlor"); }, true),
        ["departed within the room"] = new(K.PLAYER_DEPART_ROOM, false, (f, c) => { c.room = f.Hall; f.Teleport("P_Hall2"); }, false),
        ["departed, no room given"] = new(K.PLAYER_DEPART_ROOM, false, (f, c) => f.Teleport("P_Parlor"), false),
        ["in room"] = new(K.PLAYER_IN_ROOM, false, (f, c) => c.room = f.Hall, true),
        ["in room of a composite set"] = new(K.PLAYER_IN_ROOM, false, (f, c) => { c.room = f.Parlor; f.Parlor.compositeRooms.Add(f.Hall); }, true),
        ["in other room, not"] = new(K.PLAYER_IN_ROOM, true, (f, c) => c.room = f.Parlor, true),
        ["in other room while walking, not"] = new(K.PLAYER_IN_ROOM, true, (f, c) => { c.room = f.Parlor; f.Controller.isMoving = true; }, false),
        ["deprecated previous-complete"] = new(K.PREVIOUS_COMPLETE_DEPRECATED, true, (f, c) => { }, true),
        ["light on"] = new(K.LIGHT_ON, false, (f, c) => { c.room = f.Hall; f.Hall.SetLight(true, false); }, true),
        ["light off"] = new(K.LIGHT_ON, false, (f, c) => c.room = f.Hall, false),
        ["light on, not"] = new(K.LIGHT_ON, true, (f, c) => { c.room = f.Hall; f.Hall.SetLight(true, false); }, false),
        ["light off, not"] = new(K.LIGHT_ON, true, (f, c) => c.room = f.Hall, true),
        ["light of another room"] = new(K.LIGHT_ON, false, (f, c) => { c.room = f.Parlor; f.Hall.SetLight(true, false); }, false),
        ["light without room"] = new(K.LIGHT_ON, true, (f, c) => { }, false, "light condition requires trigger with room component" + EventName),
        ["door without object"] = new(K.DOOR_OPEN, true, (f, c) => { }, false, "door condition require trigger object " + EventName),
        ["door open"] = new(K.DOOR_OPEN, false, (f, c) => { c.triggerObject = new GameObject("D"); c.triggerObject.AddComponent<Door>().open = true; }, true),
        ["door closed, not"] = new(K.DOOR_OPEN, true, (f, c) => { c.triggerObject = new GameObject("D"); c.triggerObject.AddComponent<Door>(); }, true),
        ["monster spawned"] = new(K.MONSTER_SPAWNED, false, (f, c) => { c.monster = Monster.Type.Zombie; f.Zombie.GameObject.SetActive(true); }, true),
        ["monster despawned, not"] = new(K.MONSTER_SPAWNED, true, (f, c) => c.monster = Monster.Type.Zombie, true),
        ["monster spawned, none selected"] = new(K.MONSTER_SPAWNED, true, (f, c) => { }, false, "monster condition requires monster selection" + EventName),
        ["puppet"] = new(K.MONSTER_PUPPETING, false, (f, c) => { c.monster = Monster.Type.Wendle; f.Wendle.GameObject.SetActive(true); f.Wendle.state = Monster.State.Puppet; }, true),
        ["puppet inactive, not"] = new(K.MONSTER_PUPPETING, true, (f, c) => { c.monster = Monster.Type.Wendle; f.Wendle.state = Monster.State.Patrol; }, false),
        ["puppet, none of the kind"] = new(K.MONSTER_PUPPETING, false, (f, c) => c.monster = Monster.Type.Robot1, false, "monster condition requires monster selection" + EventName),
        ["monster in room"] = new(K.MONSTER_IN_ROOM, false, (f, c) => { c.monster = Monster.Type.Zombie; c.room = f.Parlor; f.Zombie.GameObject.SetActive(true); f.Zombie.currentNode = f.ParlorSpawn; }, true),
        ["monster elsewhere, not"] = new(K.MONSTER_IN_ROOM, true, (f, c) => { c.monster = Monster.Type.Zombie; c.room = f.Hall; f.Zombie.GameObject.SetActive(true); f.Zombie.currentNode = f.ParlorSpawn; }, true),
        ["monster inactive in room, not"] = new(K.MONSTER_IN_ROOM, true, (f, c) => { c.monster = Monster.Type.Zombie; c.room = f.Hall; f.Zombie.currentNode = f.ParlorSpawn; }, false),
        ["monster in room, none of the kind"] = new(K.MONSTER_IN_ROOM, true, (f, c) => { c.monster = Monster.Type.Clown; c.room = f.Hall; }, false, "monster condition requires monster selection" + EventName),
        ["collected object"] = new(K.COLLECTED_OBJECT, false, (f, c) => { c.triggerObject = new GameObject("C"); c.triggerObject.AddComponent<Collectible>().collected = true; }, true),
        ["uncollected object, not"] = new(K.COLLECTED_OBJECT, true, (f, c) => { c.triggerObject = new GameObject("C"); c.triggerObject.AddComponent<Collectible>(); }, true),
        ["collected, no object"] = new(K.COLLECTED_OBJECT, false, (f, c) => { }, false, "collection condition require trigger object" + EventName),
        ["exactly two of two"] = new(K.COLLECTED_EXACTLY_THIS_MANY_OF_TYPE, false, (f, c) => { c.s = "ink"; c.num = 2; Collect(f, "ink", 2); }, true),
        ["exactly two of three"] = new(K.COLLECTED_EXACTLY_THIS_MANY_OF_TYPE, false, (f, c) => { c.s = "ink"; c.num = 2; Collect(f, "ink", 3); }, false),
        ["exactly, no type counts as none"] = new(K.COLLECTED_EXACTLY_THIS_MANY_OF_TYPE, false, (f, c) => { c.num = 0; Collect(f, "ink", 3); }, true, "collection type needs string" + EventName),
        ["at least two of three"] = new(K.COLLECTED_ATLEAST_THIS_MANY_OF_TYPE, false, (f, c) => { c.s = "ink"; c.num = 2; Collect(f, "ink", 3); }, true),
        ["at least two of two"] = new(K.COLLECTED_ATLEAST_THIS_MANY_OF_TYPE, false, (f, c) => { c.s = "ink"; c.num = 2; Collect(f, "ink", 2); }, true),
        ["at least two of one, not"] = new(K.COLLECTED_ATLEAST_THIS_MANY_OF_TYPE, true, (f, c) => { c.s = "ink"; c.num = 2; Collect(f, "ink", 1); }, true),
        ["at least, no type"] = new(K.COLLECTED_ATLEAST_THIS_MANY_OF_TYPE, false, (f, c) => { c.num = 1; Collect(f, "ink", 3); }, false, "collection type needs string"),
        ["seen, no object"] = new(K.OBJECT_SEEN, false, (f, c) => c.f = 1f, false, "object seen condition requires trigger object" + EventName),
        ["inactive object unseen, not"] = new(K.OBJECT_SEEN, true, (f, c) => { c.f = 1f; c.triggerObject = f.Mark("Hidden"); }, true),
        ["seen with no angle"] = new(K.OBJECT_SEEN, true, (f, c) => c.triggerObject = f.Mark("Hidden"), true, "object seen condition requires f > 0"),
        ["unheard noise loud enough"] = new(K.SOUND_SUMMON_TRIGGER, false, (f, c) => { c.f = 3f; Monster.summonVolume = 0.3f; }, true),
        ["unheard noise too soft"] = new(K.SOUND_SUMMON_TRIGGER, false, (f, c) => { c.f = 3f; Monster.summonVolume = 0.2f; }, false),
        ["no noise, not ignored"] = new(K.SOUND_SUMMON_TRIGGER, true, (f, c) => { c.f = 0f; Monster.summonVolume = 0f; }, false),
        ["victory"] = new(K.VICTORY, true, (f, c) => { }, true),
        ["inactive monster unseen, not"] = new(K.MONSTER_SEEN, true, (f, c) => c.monster = Monster.Type.Zombie, true),
        ["camera cast, no collider"] = new(K.COLLIDER_CAMERA_CAST, false, (f, c) => c.triggerObject = f.Mark("Bare"), false, "Night Event Collider Camera Cast need object with collider" + EventName),
        ["camera cast, no object"] = new(K.COLLIDER_CAMERA_CAST, false, (f, c) => { }, false, "Night Event Collider Camera Cast need object with collider" + EventName),
        ["camera cast without a camera"] = new(K.COLLIDER_CAMERA_CAST, false, (f, c) => { c.triggerObject = new GameObject("Box"); c.triggerObject.AddComponent<BoxCollider>(); }, false),
        ["in first room"] = new(K.IN_FIRST_ROOM, false, (f, c) => f.Level.state = Progression.State.FIRST_ROOM, true),
        ["not in first room, not"] = new(K.IN_FIRST_ROOM, true, (f, c) => { }, true),
        ["arrived on floor"] = new(K.PLAYER_ARRIVE_FLOOR, false, (f, c) => { c.triggerObject = f.Upstairs.GameObject; f.Teleport("P_Attic"); }, true),
        ["arrived on floor, not means left it"] = new(K.PLAYER_ARRIVE_FLOOR, true, (f, c) => { c.triggerObject = f.Ground.GameObject; f.Teleport("P_Attic"); }, true),
        ["moved within the floor"] = new(K.PLAYER_ARRIVE_FLOOR, false, (f, c) => { c.triggerObject = f.Ground.GameObject; f.Teleport("P_Parlor"); }, false),
        ["standing on the floor since an arrival"] = new(K.PLAYER_ARRIVE_FLOOR, false, (f, c) => { c.triggerObject = f.Upstairs.GameObject; f.Teleport("P_Attic"); f.Host.RunFrames(3); }, false),
        ["arrived on another floor"] = new(K.PLAYER_ARRIVE_FLOOR, false, (f, c) => { c.triggerObject = f.Upstairs.GameObject; f.Teleport("P_Parlor"); }, false),
        ["arrived on floor, no object"] = new(K.PLAYER_ARRIVE_FLOOR, false, (f, c) => f.Teleport("P_Attic"), false),
        ["arrived on floor, no floor on the object"] = new(K.PLAYER_ARRIVE_FLOOR, false, (f, c) => { c.triggerObject = f.Mark("NoFloor"); f.Teleport("P_Attic"); }, false),
        ["left the floor a while ago, not"] = new(K.PLAYER_ARRIVE_FLOOR, true, (f, c) => { c.triggerObject = f.Ground.GameObject; f.Teleport("P_Attic"); f.Host.RunFrames(3); }, false),
        ["left another floor, not"] = new(K.PLAYER_ARRIVE_FLOOR, true, (f, c) => { c.triggerObject = f.Upstairs.GameObject; f.Teleport("P_Parlor"); }, false),
        ["left a node within the floor, not"] = new(K.PLAYER_ARRIVE_FLOOR, true, (f, c) => { c.triggerObject = f.Ground.GameObject; f.Teleport("P_Parlor"); }, false),
        ["arrived on the floor, not means only leaving counts"] = new(K.PLAYER_ARRIVE_FLOOR, true, (f, c) => { c.triggerObject = f.Upstairs.GameObject; f.Teleport("P_Attic"); }, false),
        ["object active"] = new(K.OBJECT_ACTIVE, false, (f, c) => c.triggerObject = new GameObject("On"), true),
        ["object inactive, not"] = new(K.OBJECT_ACTIVE, true, (f, c) => c.triggerObject = f.Mark("Off"), true),
        ["active, no object"] = new(K.OBJECT_ACTIVE, true, (f, c) => { }, false, "active condition require trigger object" + EventName),
        ["unknown kind"] = new((K)99, false, (f, c) => { }, true),
    };

    /// <summary>
    /// Only the names go to xUnit. Strings can be serialised, so each case is listed and run by
    /// itself, which delegates would prevent; the private Case type could not appear in this public
    /// signature either. A new row in the table becomes a test without further wiring.
    /// </summary>
    public static TheoryData<string> Cases => [.. s_cases.Keys];

    /// <summary>
    /// The order of steps matters: reach PLAY, create the condition, name the event, empty the log,
    /// arrange, evaluate. Arrange comes last before the evaluation because it may overwrite state
    /// that startup has set, such as timeOfNight or the level's state.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_kind_with_its_guards_and_error_texts(string name)
    {
        var @case = s_cases[name];
        using var f = new NightFixture(2);
        f.RunUntil(Progression.State.PLAY);
        // No frame runs between Arrange and Satisfied unless the case asks for one, so a Teleport
        // made by the case still counts as a fresh arrival. The floor cases that run three more
        // frames show that the arrival has passed by then.
        f.Host.Step();
        // Fields other than the kind and the flag keep their defaults until Arrange sets them. A
        // case that leaves out a room, monster or object thereby tests the guard for it.
        var condition = new NightCondition { type = @case.Kind, not = @case.Not };
        // Satisfied is called here without going through the night's own event loop, so the test
        // must supply the event whose name the error messages carry.
        f.Night.currentlyCalculatingEvent = new NightEvent { name = EventName };
        // Messages logged during startup must not count against the case. Clearing before Arrange,
        // not after it, keeps any error the arrangement itself causes visible.
        f.Host.Log!.Clear();
        @case.Arrange(f, condition);

        // The time is read after Arrange has run, so a case that sets timeOfNight also decides the
        // argument passed here.
        Assert.Equal(@case.Expected, condition.Satisfied(f.Night.timeOfNight));
        var errors = f.Errors();
        if (@case.Error is null)
        {
            // A case without an error text demands silence, so a condition that gives the right
            // answer but logs an error still fails.
            Assert.Empty(errors);
        }
        else
        {
            // Exactly one error is allowed and its text must match to the letter, including the
            // missing space before the event name, as in "monster condition requires monster
            // selectionEv1".
            Assert.Equal([@case.Error], errors);
        }
    }

    /// <summary>
    /// Steps a repeating event through about 60 s in 0.1 s frames, notes when it fires and checks
    /// the gaps. A gate condition shut for 5 s in the middle shows that the timer counts only while
    /// it is reached.
    /// </summary>
    [Fact]
    public void Random_time_first_holds_after_its_base_time_then_after_base_plus_a_fresh_random_extra()
    {
        NightCondition random = null!, gate = null!;
        GameObject mark = null!, open = null!;
        using var f = new NightFixture(2, f =>
        {
            mark = f.Mark("Mark");
            open = f.Mark("Open");
            // Mark hands out an inactive object, so the gate has to be opened by hand or the event
            // could not fire at all.
            open.SetActive(true);
            gate = new NightCondition { type = K.OBJECT_ACTIVE, triggerObject = open };
            // With rando at 0 the first firing is due at the bare 10 s. Each later one is due
            // after 10 s plus an extra of up to f, so between 10 and 15 s.
            random = new NightCondition { type = K.RANDOM_TIME, time = 10f, f = 5f, rando = 0f };
            // The gate has to stand before the timer in the list. Evaluation ends at the first
            // condition that fails, and only then does a shut gate keep the timer from advancing.
            var e = NightFixture.Event("Random", [gate, random], NightFixture.Enable(mark));
            // Without repeats there would be a single firing and no gaps to measure.
            e.repeats = true;
            f.Night.nightEvents.Add(e);
        });
        // A fixed seed makes the extras the same in each run, so the later check for a gap above
        // 11 s does not depend on luck.
        NightCondition.RandomSource = new Random(3);
        f.RunUntil(Progression.State.PLAY);
        var fired = new List<float>();
        // This clock starts at zero when PLAY is reached and is counted by the test itself, apart
        // from the night's own time.
        var t = 0f;
        while (t < 60f)
        {
            f.Host.Step(0.1f);
            t += 0.1f;
            if (mark.ActiveSelf)
            {
                fired.Add(t);
                // The event only switches the mark on. It must be switched off again here, or the
                // next frame would record the same firing a second time.
                mark.SetActive(false);
            }
            // A failing earlier condition stops the timer: 5 s with the gate shut add nothing.
            if (t is > 30f and < 35f)
            {
                // The gate changes after the frame has been stepped, so the change takes effect
                // from the next frame on.
                open.SetActive(false);
            }
            else
            {
                open.SetActive(true);
            }
        }
        // The range leaves room for a frame or two of drift, since adding 0.1 repeatedly as a
        // float does not land exactly on 10.
        Assert.InRange(fired[0], 9.9f, 10.2f);
        for (var i = 1; i < fired.Count; i++)
        {
            var gap = fired[i] - fired[i - 1];
            // Only a gap that spans the whole shut period has 5 s taken off. Firing at 22 and then
            // at 39 gives 17 s, of which 12 s were counted by the timer, and that lies within the
            // range.
            var shut = fired[i - 1] < 30f && fired[i] > 35f ? 5f : 0f;
            Assert.InRange(gap - shut, 9.9f, 15.3f);
        }
        // Even the longest extras leave room for three firings: at about 10 s, 25 s and, with the
        // 5 s pause, 45 s.
        Assert.True(fired.Count >= 3);
        // The extra is drawn across the whole spread of 5 s, not a sliver of it.
        Assert.Contains(Enumerable.Range(1, fired.Count - 1), i => fired[i] - fired[i - 1] > 11f && !(fired[i - 1] < 30f && fired[i] > 35f));
        // The source is static and outlives this fixture, so an unseeded one is put back for the
        // tests that follow.
        NightCondition.RandomSource = new Random();
    }

    /// <summary>
    /// An event without conditions counts as satisfied, so it is free to fire at once. The night is
    /// asked directly, without running any frames first.
    /// </summary>
    [Fact]
    public void An_empty_condition_list_is_satisfied()
    {
        using var f = new NightFixture(2);
        Assert.True(f.Night.ConditionsSatisfied(new NightEvent()));
    }

    /// <summary>
    /// Collects count pieces under distinct names, for example ink0, ink1 and ink2 for a count of
    /// 3, so that no piece repeats another's name. A count of zero collects nothing.
    /// </summary>
    private static void Collect(NightFixture f, string type, int count)
    {
        for (var i = 0; i < count; i++)
        {
            f.Collections.CollectOne(type, type + i);
        }
    }
}
