/*
 * Runs one monster's rule method directly, without stepping frames, and checks which state it
 * picks. A theory row goes through Check, which builds a fresh CastFixture, has Arrange place the
 * monster and raise the row's inputs, calls the rules once and hands the result to
 * RuleRows.AssertOutcome. The row tables therefore record single decisions, not behaviour over
 * time: a row whose answer is its own starting state says that nothing may pull the monster out of
 * it. The facts call Arrange themselves where a row cannot express the case, such as two
 * evaluations in a row or a timer that must be reset.
 */
using Velta.Engine;
using Velta.Game.Monsters;
using S = Velta.Game.Monsters.Monster.State;

namespace Velta.Game.Tests;

/// <summary>
/// Rows of the dog's, the villain's, the clown's and the gnomes' rule sets: the kind, the state, the
/// inputs raised (input field names, or "pouncing", "close", "far", "allPages", "trapped", "away", "touching", "still",
/// "hiding" (the player in a hiding place), "moving" (the player on the move), "cabinet" (the monster's node a cabinet),
/// "nodeAway" (the player's node over 1 m from the monster's), "atHalfMetre" (0.5 m from the player); the monster
/// stands at H2 come from H1, 3.5 m from the player), the
/// time in the state and the answer ("despawn" when the rules despawn the monster).
/// </summary>
public class CastRulesTests
{
    /// <summary>
    /// Order matters here: the player and the monster are placed first, then the fields that
    /// placing might touch are overwritten, and the row's state and inputs come last. No frame is
    /// stepped after that, so distances and timers reach the rules exactly as written, even where
    /// they disagree with where the figures really stand.
    /// </summary>
    private static Monster Arrange(CastFixture c, Monster.Type type, S state, string inputs, float timer)
    {
        var f = c.F;
        f.PlacePlayer("PHall", MathX.Back);
        var m = c.AddMonster(type);
        m.Spawn(f.Nodes["H2"], false);
        // Standing at H2 on a leg from H1, 3.5 m from the player.
        m.lastNode = f.Nodes["H1"];
        // A middle distance written before the tokens are applied, so that "touching",
        // "atHalfMetre" and "far" can replace it. A row without a distance token is judged at 3.5
        // m.
        m.flatDistanceToPlayer = 3.5f;
        // RuleRows.Apply gets a callback for the words that need this fixture's house, player or
        // collection. It returns true once it has dealt with a token.
        RuleRows.Apply(m, state, inputs, timer, token =>
        {
            switch (token)
            {
                // At 0.4 m a lurking clown goes to PouncePrep, while at the 0.5 m of "atHalfMetre"
                // it keeps lurking. The two values bracket the touching limit, so neither can move
                // freely.
                case "touching":
                    m.flatDistanceToPlayer = 0.4f;
                    return true;
                // 6 m is enough to turn a retreating villain or blue gnome to Taunt, which the
                // default 3.5 m is not.
                case "far":
                    m.flatDistanceToPlayer = 6f;
                    return true;
                // One page is enough because the fixture's night has pagesToWin set to 1. With a
                // higher goal this token would no longer mean that all pages are held.
                case "allPages":
                    c.Collection.CollectOne("page", "p");
                    return true;
                case "hiding":
                    // The player stands in a hiding place.
                    f.PlayerNodes["PHall"].hidingPlace = true;
                    return true;
                // Raises only the controller's flag. The player does not change place, so the
                // distances stay as the other tokens set them.
                case "moving":
                    f.Controller.isMoving = true;
                    return true;
                // Changes the node the monster already stands on, so it needs the earlier Spawn to
                // have set currentNode. The node belongs to this row's own fixture, so the change
                // does not reach other rows.
                case "cabinet":
                    m.currentNode!.hidingType = MonsterNode.HidingType.Cabinet;
                    return true;
                case "nodeAway":
                    // The player's node lies more than 1 m from the monster's.
                    m.flatDistanceToPlayerNode = 2f;
                    return true;
                case "atHalfMetre":
                    m.flatDistanceToPlayer = 0.5f;
                    return true;
                case "still":
                    // The player has kept still for longer than any idle time.
                    m.timeSincePlayerMoved = 100f;
                    return true;
                case "trapped":
                    // No retreat node: the leg ends where it starts.
                    m.lastNode = m.currentNode;
                    return true;
                // False tells RuleRows.Apply that the word was not handled here. "close",
                // "pouncing", "away" and the input field names take this way out.
                default:
                    return false;
            }
        });
        return m;
    }

    /// <summary>
    /// Evaluates the rules exactly once, so the expected text names the result of a single decision
    /// and not where the monster settles later. The rules come in as a delegate because the kinds
    /// have different methods. The using declaration disposes the fixture even when the assertion
    /// throws.
    /// </summary>
    private static void Check(Monster.Type type, S state, string inputs, float timer, string expected, Action<Monster> rules)
    {
        using var c = new CastFixture();
        var m = Arrange(c, type, state, inputs, timer);
        rules(m);
        RuleRows.AssertOutcome(m, expected);
    }

    /// <summary>
    /// Rows often come in pairs around a time limit, and the limits are strict: Seek holds at 2 and
    /// turns to Bark at 2.1, Bark holds at 10 and gives way at 10.5, and a target on another floor
    /// is tolerated at 3 but not at 3.1. Other rows fix which rule wins. At 10.5 s of barking, a
    /// seen player who moved gives GotoRoom, one in range who did not move keeps it barking, and no
    /// player at all gives Retreat. At 5 s a noise alone gives Alerted, but not while the player is
    /// seen in range.
    /// </summary>
    public static TheoryData<S, string, float, string> DogRows => new()
    {
        { S.None, "", 0f, "Alerted" },
        { S.None, "", 2f, "Alerted" },
        { S.GotoRoom, "iSummonedInMyRoom", 0f, "Retreat" },
        { S.GotoRoom, "iSummonedInMyRoom", 2.1f, "Retreat" },
        { S.Retreat, "iSummonedInMyRoom,iPlayerSeen,iPlayerInAttackRange", 0f, "Retreat" },
        { S.Bark, "iPlayerSeen,iPlayerInAttackRange", 10.5f, "Bark" },
        { S.Bark, "iPlayerSeen,iPlayerMoved", 10.5f, "GotoRoom" },
        { S.Bark, "iPlayerSeen,iPlayerMoved,iPlayerInAttackRange", 10.5f, "GotoRoom" },
        { S.Bark, "iPlayerSeen,iPlayerMoved", 9f, "Bark" },
        { S.Bark, "iPlayerSeen,iPlayerMoved", 10f, "Bark" },
        { S.Bark, "", 10f, "Bark" },
        { S.Bark, "", 10.5f, "Retreat" },
        // Kept barking it is not sent hunting, but the target's floor and a noise still count.
        { S.Bark, "iPlayerSeen", 5f, "Bark" },
        { S.Bark, "iTargetNotOnMyFloor", 3.1f, "Retreat" },
        { S.Bark, "iTargetNotOnMyFloor", 2.9f, "Bark" },
        { S.Bark, "iSomethingHeard", 5f, "Alerted" },
        { S.Bark, "iPlayerSeen,iPlayerInAttackRange,iSomethingHeard", 5f, "Bark" },
        { S.GotoRoom, "iPlayerSeen,iPlayerInAttackRange", 0f, "Bark" },
        { S.GotoRoom, "iPlayerSeen,iPlayerInAttackRange,iSomethingHeard", 0f, "Bark" },
        { S.Idle, "iPlayerSeen", 0f, "GotoRoom" },
        { S.Idle, "iPlayerSeen,iArrivedAtAnyNode", 0f, "GotoRoom" },
        { S.Seek, "iPlayerSeen", 0f, "Seek" },
        { S.Seek, "iSomethingHeard", 1f, "Seek" },
        { S.Seek, "", 2.1f, "Bark" },
        { S.Seek, "", 2f, "Seek" },
        { S.Retreat, "", 2f, "Retreat" },
        { S.Seek, "iSomethingHeard", 2.1f, "Bark" },
        { S.Retreat, "", 2.1f, "despawn" },
        { S.Retreat, "iMonsterPartlySeen", 2.1f, "Retreat" },
        { S.GotoRoom, "iTargetNotOnMyFloor", 3.1f, "Retreat" },
        { S.GotoRoom, "iTargetNotOnMyFloor", 3f, "GotoRoom" },
        { S.GotoRoom, "iTargetNotOnMyFloor,iDoorBlockingPath", 3.1f, "Retreat" },
        { S.GotoRoom, "iTargetNotOnMyFloor,iArrivedAtAnyNode", 2.9f, "Idle" },
        { S.Alerted, "iTargetNotOnMyFloor", 3.1f, "GotoRoom" },
        { S.Alerted, "iSomethingHeard", 1.4f, "GotoRoom" },
        { S.Alerted, "iTurnAround", 1.4f, "GotoTurn" },
        { S.Alerted, "", 1.3f, "Alerted" },
        { S.ReAlert, "iSomethingHeard", 0f, "GotoRoom" },
        { S.ReAlert, "iTurnAround", 0f, "GotoTurn" },
        { S.GotoRoom, "iArrivedAtAnyNode", 0f, "Idle" },
        { S.GotoRoom, "iDoorBlockingPath", 0f, "Idle" },
        { S.GotoRoom, "iCurrentNodeInDestinationRoom,iArrivedAtAnyNode", 0f, "GoIntoRoom" },
        { S.GotoRoom, "iArrivedAtTargetNode,iCurrentNodeInDestinationRoom,iSomethingHeard", 0f, "Seek" },
        { S.GotoRoom, "iSomethingHeard", 0f, "ReAlert" },
        { S.GotoTurn, "iSomethingHeard", 2.2f, "GotoRoom" },
        { S.GotoTurn, "", 2.15f, "GotoTurn" },
        { S.GoIntoRoom, "iArrivedAtTargetNode", 0f, "Seek" },
        { S.GoIntoRoom, "iArrivedAtTargetNode,iSomethingHeard", 0f, "Seek" },
        { S.GoIntoRoom, "iSomethingHeard", 0f, "GoIntoRoom" },
        { S.Retreat, "iDoorBlockingPath,iPlayerInMyRoom", 0f, "Idle" },
        { S.Retreat, "iDoorBlockingPath,iPlayerInMyRoom,iSomethingHeard", 0f, "Idle" },
        { S.Retreat, "iMonsterPartlySeen,iSomethingHeard", 0f, "Retreat" },
        { S.Retreat, "iDoorBlockingPath", 0f, "despawn" },
        { S.Idle, "iSomethingHeard", 0f, "Alerted" },
        { S.Idle, "iDoorBlockingPath", 0f, "Idle" },
        // A patrol leg ending at a node stops it there, even when the player has kept still long enough to hunt.
        { S.Patrol, "iArrivedAtTargetNode,still", 0f, "Idle" },
    };

    [Theory]
    [MemberData(nameof(DogRows))]
    public void Dog_rules(S state, string inputs, float timer, string expected) =>
        Check(Monster.Type.Dog, state, inputs, timer, expected, m => m.EvaluateRulesDog());

    /// <summary>
    /// The state timer stays at 0 here, so only the player's stillness can set the dog off. The
    /// first evaluation must leave it in Idle, because the second one starts from whatever state
    /// the first left behind.
    /// </summary>
    [Fact]
    public void The_dog_idling_at_a_node_sets_off_again_once_the_player_has_kept_still_for_its_idle_time()
    {
        using var c = new CastFixture();
        var m = Arrange(c, Monster.Type.Dog, S.Idle, "", 0f);
        // Exactly 3 s is not yet enough and 3.01 s is, so the comparison is strict. The "still"
        // token's 100 s could not show where the limit lies.
        m.timeSincePlayerMoved = 3f;
        m.EvaluateRulesDog();
        Assert.Equal(S.Idle, m.state);
        m.timeSincePlayerMoved = 3.01f;
        m.EvaluateRulesDog();
        Assert.Equal(S.GotoRoom, m.state);
    }

    /// <summary>
    /// Light and sight work together in these rows. Being fully seen freezes the villain only in a
    /// lit room, and with all pages collected the same inputs give Retreat instead. Frozen, lit and
    /// partly seen, it holds even at 5 s; lit but unseen it leaves at 1.1 s, and unlit it leaves at
    /// 2.1 s even when partly seen. "close" leads to PouncePrep from GotoRoom, but not from Freeze,
    /// nor while the villain is lit and partly seen. In Taunt a far player is hunted at 1.41 s but
    /// not at 1.4 s, while at the default distance 2.1 s ends in Retreat.
    /// </summary>
    public static TheoryData<S, string, float, string> VillainRows => new()
    {
        { S.None, "", 0f, "Alerted" },
        { S.JumpScare, "", 2.6f, "Idle" },
        { S.PouncePrep, "", 0.6f, "JumpScare" },
        { S.Found, "iPlayerSeen,iPlayerInAttackRange", 1.1f, "PouncePrep" },
        { S.Found, "iPlayerSeen,iPlayerInAttackRange,pouncing", 1.1f, "Found" },
        { S.GotoRoom, "close", 0f, "PouncePrep" },
        { S.GotoRoom, "close,iRoomLit,iMonsterPartlySeen", 0f, "GotoRoom" },
        { S.Freeze, "close", 0f, "Freeze" },
        { S.Found, "", 0f, "Seek" },
        { S.Found, "iPlayerSeen", 0f, "GotoRoom" },
        { S.GotoRoom, "iPlayerSeen,iPlayerInAttackRange", 0f, "Found" },
        { S.GotoRoom, "iPlayerSeen,iPlayerInAttackRange,iRoomLit", 0f, "GotoRoom" },
        { S.Trapped, "iPlayerSeen,iPlayerInAttackRange", 0f, "Retreat" },
        { S.Retreat, "iTutorialForcePounce", 0f, "Found" },
        { S.GotoRoom, "iMonsterFullySeen,iRoomLit", 0f, "Freeze" },
        { S.GotoRoom, "iMonsterFullySeen", 0f, "GotoRoom" },
        { S.GotoRoom, "iMonsterFullySeen,iRoomLit,allPages", 0f, "Retreat" },
        { S.Alerted, "iMonsterFullySeen,iRoomLit", 0f, "Alerted" },
        { S.Freeze, "iMonsterPartlySeen,iRoomLit", 5f, "Freeze" },
        { S.Freeze, "", 2.1f, "GotoRoom" },
        { S.Freeze, "iMonsterPartlySeen", 2.1f, "GotoRoom" },
        { S.Freeze, "iRoomLit", 1.1f, "GotoRoom" },
        { S.Freeze, "iRoomLit,iMonsterPartlySeen", 1.1f, "Freeze" },
        { S.Retreat, "trapped", 0f, "Trapped" },
        { S.Retreat, "far", 0f, "Taunt" },
        { S.Retreat, "far,away", 0f, "Retreat" },
        { S.Retreat, "iDoorBlockingPath,away", 0f, "RetreatOpenDoor" },
        { S.Retreat, "away", 1.5f, "Retreat" },
        { S.Taunt, "", 2.1f, "Retreat" },
        { S.Taunt, "far", 1.4f, "Taunt" },
        { S.Taunt, "far", 1.41f, "GotoRoom" },
        { S.Taunt, "far,iRoomLit,iMonsterPartlySeen", 9f, "Taunt" },
        { S.RetreatOpenDoor, "iDoorBlockingPath", 0f, "RetreatOpenDoor" },
        { S.RetreatOpenDoor, "", 0f, "Retreat" },
        { S.Idle, "", 2.1f, "GoIntoRoom" },
        { S.Idle, "iTargetNotOnMyFloor", 2.1f, "Idle" },
        { S.Seek, "", 2.1f, "GotoRoom" },
        { S.Seek, "iTargetNotOnMyFloor", 2.1f, "GotoFloor" },
        { S.Idle, "iPlayerSeen", 0f, "GotoRoom" },
        { S.GotoRoom, "iCurrentNodeInDestinationRoom,iArrivedAtAnyNode", 0f, "Idle" },
        { S.GotoRoom, "iCurrentNodeInDestinationRoom", 0f, "GoIntoRoom" },
    };

    [Theory]
    [MemberData(nameof(VillainRows))]
    public void Villain_rules(S state, string inputs, float timer, string expected) =>
        Check(Monster.Type.Wendle, state, inputs, timer, expected, m => m.EvaluateRulesWendle());

    /// <summary>
    /// Retreat is expected with no input raised and the timer at 0, so the free node alone has to
    /// be the cause.
    /// </summary>
    [Fact]
    public void A_trapped_villain_retreats_again_as_soon_as_a_retreat_node_exists()
    {
        using var c = new CastFixture();
        var m = Arrange(c, Monster.Type.Wendle, S.Trapped, "", 0f);
        var retreatTo = m.currentNode!.GetNextRetreatNode(m.type);
        // Checks the precondition first: H2 must offer a retreat node other than itself. If the
        // fixture house changed so that it did not, the test would stop here instead of blaming
        // the rules.
        Assert.NotSame(m.currentNode, retreatTo);
        m.EvaluateRulesWendle();
        Assert.Equal(S.Retreat, m.state);
    }

    /// <summary>
    /// The kind is part of the row because the colours answer the same input differently: from None
    /// with nothing raised, blue goes to Patrol, yellow to Idle and red to Taunt. A page outranks
    /// patrolling for blue, giving Retreat from None and from Idle at 1.1 s, and it keeps
    /// HuntOpenDoor going even at 9 s. A blocked door turns a blue gnome's retreat into
    /// RetreatOpenDoor. Red in Found falls back to Patrol at 0.5 s when the player is seen but out
    /// of range, yet at 1.1 s it goes to PouncePrep with nothing raised.
    /// </summary>
    public static TheoryData<Monster.Type, S, string, float, string> GnomeRows => new()
    {
        { Monster.Type.GnomeBlue1, S.None, "iPage", 0f, "Retreat" },
        { Monster.Type.GnomeBlue1, S.None, "iHunt", 0f, "Idle" },
        { Monster.Type.GnomeBlue1, S.None, "", 0f, "Patrol" },
        { Monster.Type.GnomeYellow1, S.None, "", 0f, "Idle" },
        { Monster.Type.GnomeBlue1, S.Retreat, "trapped", 0f, "Trapped" },
        { Monster.Type.GnomeBlue1, S.Retreat, "iArrivedAtAnyNode", 0f, "Retreat" },
        { Monster.Type.GnomeBlue1, S.Retreat, "iArrivedAtAnyNode,iDoorBlockingPath", 0f, "RetreatOpenDoor" },
        { Monster.Type.GnomeBlue1, S.Retreat, "far,iArrivedAtAnyNode", 0f, "Taunt" },
        { Monster.Type.GnomeBlue1, S.Taunt, "", 0f, "Taunt" },
        { Monster.Type.GnomeBlue1, S.Taunt, "close", 0f, "Retreat" },
        { Monster.Type.GnomeBlue1, S.Taunt, "close,iDoorBlockingPath", 0f, "RetreatOpenDoor" },
        { Monster.Type.GnomeBlue1, S.RetreatOpenDoor, "", 0f, "Retreat" },
        { Monster.Type.GnomeBlue1, S.Idle, "iPage", 1.1f, "Retreat" },
        { Monster.Type.GnomeBlue1, S.Idle, "", 0f, "Patrol" },
        { Monster.Type.GnomeBlue1, S.HuntOpenDoor, "", 1.5669f, "HuntOpenDoor" },
        // 1.567 in single precision lies just above 1.567 in double precision.
        { Monster.Type.GnomeBlue1, S.HuntOpenDoor, "", 1.567f, "Patrol" },
        { Monster.Type.GnomeBlue1, S.HuntOpenDoor, "", 1.5671f, "Patrol" },
        { Monster.Type.GnomeBlue1, S.HuntOpenDoor, "iPage", 9f, "HuntOpenDoor" },
        { Monster.Type.GnomeBlue1, S.Patrol, "iArrivedAtTargetNode,iDoorBlockingPath", 0f, "Idle" },
        { Monster.Type.GnomeBlue1, S.Patrol, "iDoorBlockingPath", 0f, "HuntOpenDoor" },
        { Monster.Type.GnomeYellow1, S.GotoLight, "iArrivedAtTargetNode", 0f, "TurnOffLight" },
        { Monster.Type.GnomeYellow1, S.TurnOffLight, "", 1.01f, "Idle" },
        { Monster.Type.GnomeRed1, S.None, "", 0f, "Taunt" },
        { Monster.Type.GnomeRed1, S.JumpScare, "", 2.6f, "Taunt" },
        { Monster.Type.GnomeRed1, S.Found, "iPlayerSeen,iPlayerInAttackRange", 0.5f, "Found" },
        { Monster.Type.GnomeRed1, S.Found, "iPlayerSeen", 0.5f, "Patrol" },
        { Monster.Type.GnomeRed1, S.Found, "", 1.1f, "PouncePrep" },
        { Monster.Type.GnomeRed1, S.Patrol, "iPlayerSeen,iPlayerInAttackRange", 0f, "Found" },
        { Monster.Type.GnomeRed1, S.Patrol, "iPlayerSeen,iPlayerInAttackRange,pouncing", 0f, "Patrol" },
        { Monster.Type.GnomeRed1, S.Taunt, "iPlayerMoved", 0f, "Patrol" },
        { Monster.Type.GnomeRed1, S.Taunt, "iPlayerMoved,iDoorBlockingPath", 0f, "Taunt" },
        { Monster.Type.GnomeRed1, S.Patrol, "iArrivedAtTargetNode", 0f, "Taunt" },
        { Monster.Type.GnomeRed1, S.Patrol, "iDoorBlockingPath", 0f, "HuntOpenDoor" },
        { Monster.Type.GnomeRed1, S.HuntOpenDoor, "", 1.5671f, "Patrol" },
    };

    [Theory]
    [MemberData(nameof(GnomeRows))]
    public void Gnome_rules(Monster.Type type, S state, string inputs, float timer, string expected) =>
        Check(type, state, inputs, timer, expected, m =>
        {
            // Red gnomes have a rule method of their own, while blue and yellow share the other. A
            // row for a red kind run through the shared method would test the wrong rules.
            if (m.IsRedGnome())
            {
                m.EvalulateRulesKillerGnome();
            }
            else
            {
                m.EvaluateRulesGnome();
            }
        });

    /// <summary>
    /// The same inputs mean different things by state. From Lurk, a player seen in range gives
    /// WaitToBeSeen; if the clown is partly seen too it gives Seek, and partly seen without range
    /// gives Retreat. From Hide, seen and in range is not enough: the player must also be in a
    /// hiding place or the clown in a cabinet. Touching leads to PouncePrep from Lurk, even while
    /// pouncing, but not from Hide. Retreat and Idle end in a despawn when nothing is raised, and
    /// the player in the room or a partial sight of the clown prevents that in Idle.
    /// </summary>
    public static TheoryData<S, string, float, string> ClownRows => new()
    {
        { S.PouncePrep, "", 0.6f, "JumpScare" },
        { S.PouncePrep, "", 0.4f, "PouncePrep" },
        { S.None, "", 0f, "Lurk" },
        { S.None, "cabinet", 0f, "Hide" },
        { S.Found, "iPlayerSeen,iPlayerInAttackRange", 1f, "Found" },
        { S.HideFound, "iPlayerSeen,iPlayerInAttackRange", 1f, "HideFound" },
        { S.Hide, "iPlayerSeen,iPlayerInAttackRange,hiding", 1.1f, "HideFound" },
        { S.Hide, "iMonsterPartlySeen", 0f, "Hide" },
        { S.Hide, "iPlayerInMyRoom", 0f, "Hide" },
        { S.Lurk, "atHalfMetre", 0f, "Lurk" },
        { S.HideRetreat, "", 1f, "HideRetreat" },
        { S.Lurk, "iMonsterPartlySeen", 0f, "Lurk" },
        { S.Retreat, "iPlayerInAttackRange,iPlayerInMyRoom", 0f, "Retreat" },
        { S.Retreat, "iPlayerSeen,iPlayerInAttackRange,iPlayerInMyRoom", 0f, "Retreat" },
        { S.Idle, "iPlayerInMyRoom", 0f, "Idle" },
        { S.JumpScare, "", 2.6f, "Idle" },
        { S.Found, "iPlayerSeen,iPlayerInAttackRange", 1.1f, "PouncePrep" },
        { S.Found, "iPlayerSeen", 1.1f, "Retreat" },
        { S.Found, "iPlayerSeen,iPlayerInAttackRange", 0.5f, "Found" },
        { S.HideFound, "iPlayerSeen,iPlayerInAttackRange", 1.1f, "PouncePrep" },
        { S.HideFound, "iPlayerSeen,iPlayerInAttackRange", 0.5f, "HideFound" },
        { S.HideFound, "", 0.5f, "HideRetreat" },
        { S.HideFound, "iMonsterPartlySeen", 0.5f, "HideFound" },
        // Springing: the hidden clown sees the player settle in range in a hiding place, or anywhere while it is in a cabinet.
        { S.Hide, "iPlayerSeen,iPlayerInAttackRange,hiding", 0f, "HideFound" },
        { S.HideHideHub, "iPlayerSeen,iPlayerInAttackRange,hiding", 0f, "HideFound" },
        { S.HideRetreat, "iPlayerSeen,iPlayerInAttackRange,hiding", 0f, "HideFound" },
        { S.Hide, "iPlayerSeen,iPlayerInAttackRange,cabinet", 0f, "HideFound" },
        { S.Hide, "iPlayerSeen,hiding", 0f, "Hide" },
        { S.Hide, "iPlayerInAttackRange,hiding", 0f, "Hide" },
        { S.Hide, "iPlayerSeen,iPlayerInAttackRange", 0f, "Hide" },
        { S.Hide, "iPlayerSeen,iPlayerInAttackRange,hiding,moving,nodeAway", 0f, "Hide" },
        { S.Hide, "iPlayerSeen,iPlayerInAttackRange,cabinet,moving", 0f, "Hide" },
        { S.Lurk, "iPlayerSeen,iPlayerInAttackRange,hiding", 0f, "WaitToBeSeen" },
        // The player arriving beside it on the move holds every other rule for that frame.
        { S.Hide, "iPlayerInMyRoom,iMonsterPartlySeen,moving", 0f, "HideHideHub" },
        { S.Hide, "iPlayerInMyRoom,iMonsterPartlySeen", 0f, "HideHideHub" },
        { S.Hide, "iPlayerInMyRoom,iMonsterPartlySeen,iPlayerInAttackRange", 0f, "Hide" },
        { S.HideRetreat, "", 1.1f, "Hide" },
        { S.HideRetreat, "iMonsterPartlySeen", 1.1f, "HideRetreat" },
        { S.Lurk, "touching", 0f, "PouncePrep" },
        { S.Lurk, "touching,pouncing", 0f, "PouncePrep" },
        { S.Lurk, "close", 0f, "Lurk" },
        { S.Hide, "touching", 0f, "Hide" },
        { S.Seek, "iPlayerSeen", 0f, "Found" },
        { S.Seek, "", 0f, "Retreat" },
        { S.Lurk, "iPlayerSeen,iPlayerInAttackRange", 0f, "WaitToBeSeen" },
        { S.Lurk, "iPlayerSeen,iMonsterPartlySeen,iPlayerInAttackRange", 0f, "Seek" },
        { S.Lurk, "iPlayerSeen,iMonsterPartlySeen", 0f, "Retreat" },
        { S.Lurk, "", 0f, "Lurk" },
        { S.WaitToBeSeen, "iMonsterPartlySeen", 0f, "Seek" },
        { S.WaitToBeSeen, "iPlayerSeen", 0f, "Lurk" },
        { S.WaitToBeSeen, "iPlayerSeen,iPlayerInAttackRange", 0f, "WaitToBeSeen" },
        { S.Retreat, "iPlayerSeen,iMonsterPartlySeen,iPlayerInAttackRange", 0f, "Seek" },
        { S.Retreat, "", 0f, "despawn" },
        { S.Retreat, "iPlayerInMyRoom,iDoorBlockingPath", 0f, "Idle" },
        { S.Retreat, "iPlayerInMyRoom,iArrivedAtTargetNode", 0f, "Lurk" },
        { S.Idle, "", 0f, "despawn" },
        { S.Idle, "iMonsterPartlySeen", 0f, "Idle" },
    };

    [Theory]
    [MemberData(nameof(ClownRows))]
    public void Clown_rules(S state, string inputs, float timer, string expected) =>
        Check(Monster.Type.Clown, state, inputs, timer, expected, m => m.EvaluateRulesClown());

    /// <summary>
    /// The state is the same before and after, so a row naming only the state could not tell a
    /// restarted wait from one left alone. The timer shows it: it starts at 1.9 and must be exactly
    /// 0 after one evaluation.
    /// </summary>
    [Fact]
    public void A_half_noticed_clown_waiting_to_hop_starts_its_wait_again()
    {
        using var c = new CastFixture();
        var m = Arrange(c, Monster.Type.Clown, S.HideHideHub, "iMonsterPartlySeen", 1.9f);
        m.EvaluateRulesClown();
        Assert.Equal((S.HideHideHub, 0f), (m.state, m.stateTimer));
    }
}
