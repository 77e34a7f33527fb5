/*
 * Checks the monsters' decision rules one step at a time, without running frames in between.
 * Arrange places the player, spawns a monster and forces its state, timer and inputs; one rule
 * method is then called and the outcome compared with the name in the row. The hunt, patrol,
 * generic and robot rules are called directly, whereas the last test goes through EvaluateRules to
 * cover the shared overrides. Neighbouring rows often differ by a single input, so read together
 * they show which rule takes precedence.
 */
using Velta.Engine;
using Velta.Game.Monsters;
using S = Velta.Game.Monsters.Monster.State;

namespace Velta.Game.Tests;

/// <summary>
/// The rule tables, one case per row: the state, the inputs raised (input field names, or "pouncing",
/// "running", "close", "away", "hiding", "portal", "seekNode"), the time in the state and the answer
/// ("despawn" when the rules despawn the monster).
/// </summary>
public class MonsterRulesTests
{
    /// <summary>
    /// The next float above 1.3. Together with the row at exactly 1.3f it proves a strict limit:
    /// 1.3 stays in Alerted, and the smallest step beyond leaves it.
    /// </summary>
    private static readonly float JustOver1_3 = MathF.BitIncrement(1.3f);
    /// <summary>
    /// The same for the two turn states, GotoTurn and PatrolTurn, which hold at 2.15 and end just
    /// after.
    /// </summary>
    private static readonly float JustOver2_15 = MathF.BitIncrement(2.15f);

    private static Monster Arrange(MonsterFixture f, Monster.Type type, S state, string inputs, float timer)
    {
        f.PlacePlayer(inputs.Contains("hiding") ? "PKitchen" : "PHall", MathX.Back);
        var m = f.AddMonster(type);
        // The search is case-sensitive: the token portal puts the monster on U1, while input names
        // such as iCurrentNodeIsPortal, with a capital P, leave it at H1. A row that needs both
        // the input and the place has to name both.
        var node = inputs.Contains("portal") ? "U1" : "H1";
        // The spawn comes before Apply, so that the row's state and timer overwrite what spawning
        // sets.
        m.Spawn(f.Nodes[node], false);
        // Ten units keep a row from triggering the pounce on a near player by accident; rows that
        // want it say close.
        m.flatDistanceToPlayer = 10f;
        RuleRows.Apply(m, state, inputs, timer, token =>
        {
            switch (token)
            {
                case "running":
                    m.running = true;
                    return true;
                // Marks the node the monster stands on, which is not the same as the monster's own
                // seekNode.
                case "seekNode":
                    m.currentNode!.seekNode = true;
                    return true;
                // The placement above has already dealt with these two; they are accepted here so
                // that they do not count as unknown.
                case "hiding" or "portal":
                    return true;
                default:
                    // False leaves the token to Apply, as with the input names and with pouncing,
                    // close and away.
                    return false;
            }
        });
        return m;
    }

    /// <summary>
    /// Takes the rule method as a delegate, so the generic and robot tables share one sequence of
    /// arranging, calling and checking.
    /// </summary>
    private static void Check(Monster.Type type, S state, string inputs, float timer, string expected, Action<Monster> rules)
    {
        using var f = new MonsterFixture();
        var m = Arrange(f, type, state, inputs, timer);
        rules(m);
        RuleRows.AssertOutcome(m, expected);
    }

    /// <summary>
    /// The GotoRoom rows show the precedence from top to bottom: arrival gives Seek, being in the
    /// destination room gives GoIntoRoom, then come a blocking door, a new sound and a target on
    /// another floor. Kinds differ at the portal: with no input raised, a Zombie in GotoFloor or
    /// WaitAtPortalHunting despawns, while a Wendle stays in the first and hops from the second.
    /// WaitOutsideRoom ends after 1 s if the player moved, otherwise after 3 s.
    /// </summary>
    public static TheoryData<Monster.Type, S, string, float, string> HuntRows => new()
    {
        { Monster.Type.Zombie, S.Alerted, "", 1.3f, "Alerted" },
        { Monster.Type.Zombie, S.Alerted, "", JustOver1_3, "GotoRoom" },
        { Monster.Type.Zombie, S.Alerted, "iTargetNotOnMyFloor", JustOver1_3, "GotoFloor" },
        { Monster.Type.Zombie, S.Alerted, "iTurnAround,iTargetNotOnMyFloor", JustOver1_3, "GotoTurn" },
        { Monster.Type.Zombie, S.ReAlert, "", 0f, "GotoRoom" },
        { Monster.Type.Zombie, S.GotoRoom, "iArrivedAtTargetNode,iCurrentNodeInDestinationRoom,iDoorBlockingPath", 0f, "Seek" },
        { Monster.Type.Zombie, S.GotoRoom, "iCurrentNodeInDestinationRoom,iDoorBlockingPath", 0f, "GoIntoRoom" },
        { Monster.Type.Zombie, S.GotoRoom, "iDoorBlockingPath,iSomethingHeard", 0f, "HuntOpenDoor" },
        { Monster.Type.Zombie, S.GotoRoom, "iSomethingHeard,iTargetNotOnMyFloor", 0f, "ReAlert" },
        { Monster.Type.Zombie, S.GotoRoom, "iTargetNotOnMyFloor", 0f, "GotoFloor" },
        { Monster.Type.Zombie, S.GotoRoom, "", 9f, "GotoRoom" },
        { Monster.Type.Zombie, S.GotoTurn, "", 2.15f, "GotoTurn" },
        { Monster.Type.Zombie, S.GotoTurn, "", JustOver2_15, "GotoRoom" },
        { Monster.Type.Zombie, S.HuntOpenDoor, "iDoorBlockingPath", 9f, "HuntOpenDoor" },
        { Monster.Type.Zombie, S.HuntOpenDoor, "", 6f, "HuntOpenDoor" },
        { Monster.Type.Zombie, S.HuntOpenDoor, "iTargetNotOnMyFloor", 6.01f, "GotoFloor" },
        { Monster.Type.Zombie, S.WaitOutsideRoom, "iPlayerMoved", 1.01f, "GoIntoRoom" },
        { Monster.Type.Zombie, S.WaitOutsideRoom, "", 1.01f, "WaitOutsideRoom" },
        { Monster.Type.Zombie, S.WaitOutsideRoom, "", 3.01f, "GoIntoRoom" },
        { Monster.Type.Zombie, S.GoIntoRoom, "iTargetNotOnMyFloor,iArrivedAtTargetNode", 0f, "GotoFloor" },
        { Monster.Type.Zombie, S.GoIntoRoom, "iArrivedAtTargetNode", 0f, "Seek" },
        { Monster.Type.Zombie, S.TurnOffLight, "iHunt", 1f, "TurnOffLight" },
        { Monster.Type.Zombie, S.TurnOffLight, "iHunt", 1.01f, "GotoRoom" },
        { Monster.Type.Zombie, S.TurnOffLight, "iHunt,iTurnAround", 1.01f, "GotoTurn" },
        { Monster.Type.Zombie, S.TurnOffLight, "", 1.01f, "Patrol" },
        { Monster.Type.Zombie, S.TurnOffLight, "iTurnAround", 1.01f, "PatrolTurn" },
        { Monster.Type.Zombie, S.GotoFloor, "iDoorBlockingPath", 0f, "HuntOpenDoor" },
        { Monster.Type.Zombie, S.GotoFloor, "iTargetNotOnMyFloor,iOnPortalNode,iTargetUnreachable", 0f, "WaitAtPortalHunting" },
        { Monster.Type.Zombie, S.GotoFloor, "iTargetNotOnMyFloor,iTargetUnreachable", 0f, "Idle" },
        { Monster.Type.Zombie, S.GotoFloor, "iTargetNotOnMyFloor", 0f, "GotoFloor" },
        { Monster.Type.Zombie, S.GotoFloor, "", 0f, "despawn" },
        { Monster.Type.Wendle, S.GotoFloor, "", 0f, "GotoFloor" },
        { Monster.Type.Wendle, S.GotoFloor, "iOnPortalNode", 0f, "WaitAtPortalHunting" },
        { Monster.Type.Zombie, S.WaitAtPortalHunting, "iTargetNotOnMyFloor", 0f, "PortalHopHunting" },
        { Monster.Type.Zombie, S.WaitAtPortalHunting, "iTargetNotOnMyFloor,iPlayerBlockingPortal", 0f, "WaitAtPortalHunting" },
        { Monster.Type.Zombie, S.WaitAtPortalHunting, "", 0f, "despawn" },
        { Monster.Type.Wendle, S.WaitAtPortalHunting, "", 0f, "PortalHopHunting" },
        { Monster.Type.Zombie, S.PortalHopHunting, "", 0f, "Alerted" },
    };

    [Theory]
    [MemberData(nameof(HuntRows))]
    public void Hunt_rules(Monster.Type type, S state, string inputs, float timer, string expected)
    {
        using var f = new MonsterFixture();
        var m = Arrange(f, type, state, inputs, timer);
        var hunting = m.EvaluateGotoTarget();
        RuleRows.AssertOutcome(m, expected);
        // The returned flag must agree with the state the call leaves behind. Alerted and
        // TurnOffLight are not in the list, so the row from PortalHopHunting to Alerted expects
        // false.
        Assert.Equal(m.state is S.ReAlert or S.GotoRoom or S.GotoTurn or S.HuntOpenDoor or S.WaitOutsideRoom or S.GoIntoRoom or S.Seek
            or S.GotoFloor or S.WaitAtPortalHunting or S.PortalHopHunting or S.WaitToBeSeen, hunting);
    }

    /// <summary>
    /// Arrival alone leads to Idle. Seek needs both a seek node and a lit room, and the portal wait
    /// needs the place on U1 besides iCurrentNodeIsPortal. At the portal an unseen monster hops at
    /// once; a partly seen one waits, and after more than 2 s it returns to Patrol.
    /// </summary>
    public static TheoryData<S, string, float, string> PatrolRows => new()
    {
        { S.Patrol, "", 0f, "Patrol" },
        { S.Patrol, "iTurnAround", 0f, "PatrolTurn" },
        { S.Patrol, "iArrivedAtTargetNode,seekNode,iRoomLit", 0f, "Seek" },
        { S.Patrol, "iArrivedAtTargetNode,seekNode", 0f, "Idle" },
        { S.Patrol, "iArrivedAtTargetNode,iCurrentNodeIsPortal,portal", 0f, "WaitAtPortalPatrolling" },
        // The ground floor has two rooms: a portal there does not make the monster wait.
        { S.Patrol, "iArrivedAtTargetNode,iCurrentNodeIsPortal", 0f, "Idle" },
        { S.PatrolTurn, "", 2.15f, "PatrolTurn" },
        { S.PatrolTurn, "", JustOver2_15, "Patrol" },
        { S.WaitAtPortalPatrolling, "", 0f, "PortalHopPatrol" },
        { S.WaitAtPortalPatrolling, "iMonsterPartlySeen", 2f, "WaitAtPortalPatrolling" },
        { S.WaitAtPortalPatrolling, "iMonsterPartlySeen", 2.01f, "Patrol" },
        { S.PortalHopPatrol, "", 0f, "Patrol" },
        { S.Hide, "", 5f, "Hide" },
    };

    [Theory]
    [MemberData(nameof(PatrolRows))]
    public void Patrol_rules(S state, string inputs, float timer, string expected)
    {
        using var f = new MonsterFixture();
        var m = Arrange(f, Monster.Type.Zombie, state, inputs, timer);
        Assert.Equal(Enum.Parse<S>(expected), m.EvaluatePatrol());
        // In the two portal states the call must also have changed the monster's own state. For
        // the other rows only the returned state is checked.
        if (state is S.WaitAtPortalPatrolling or S.PortalHopPatrol)
        {
            Assert.Equal(Enum.Parse<S>(expected), m.state);
        }
    }

    /// <summary>
    /// Single tokens decide many rows. Idle with the player seen and in attack range gives Found;
    /// adding running gives PouncePrep, and adding away gives Idle. A close player sets off a
    /// pounce from Patrol unless he is hiding or another pounce is under way. Retreat ends in a
    /// despawn only when the monster is not partly seen and the player is not in its room; a
    /// blocking door comes first. Time limits are strict: PouncePrep holds at 0.5 and ends at 0.51.
    /// </summary>
    public static TheoryData<S, string, float, string> GenericRows => new()
    {
        { S.None, "iHunt", 0f, "Alerted" },
        { S.None, "", 0f, "Idle" },
        { S.PouncePrep, "", 0.5f, "PouncePrep" },
        { S.PouncePrep, "", 0.51f, "JumpScare" },
        { S.JumpScare, "", 2.5f, "JumpScare" },
        { S.JumpScare, "", 2.51f, "Idle" },
        { S.Seek, "iPlayerSeen", 0f, "Found" },
        { S.Found, "iPlayerSeen,iPlayerInAttackRange", 1.01f, "PouncePrep" },
        { S.Found, "iPlayerSeen", 1.01f, "GoIntoRoom" },
        { S.Found, "iPlayerInAttackRange,pouncing", 1.01f, "Seek" },
        { S.Found, "iPlayerInAttackRange,pouncing,away", 1.01f, "Found" },
        { S.Found, "iPlayerSeen,pouncing", 1.01f, "GoIntoRoom" },
        { S.Patrol, "close", 0f, "PouncePrep" },
        { S.Patrol, "close,hiding", 0f, "Patrol" },
        { S.Patrol, "close,pouncing", 0f, "Patrol" },
        { S.Idle, "iPlayerSeen,iPlayerInAttackRange,running", 0f, "PouncePrep" },
        { S.Idle, "iPlayerSeen,iPlayerInAttackRange", 0f, "Found" },
        { S.Idle, "iPlayerSeen,iPlayerInAttackRange,away", 0f, "Idle" },
        { S.Idle, "iPlayerSeen", 0f, "GotoRoom" },
        { S.Idle, "iPlayerSeen,iPlayerInMyRoom", 0f, "GoIntoRoom" },
        { S.Found, "iPlayerSeen,iPlayerInMyRoom", 0.5f, "Found" },
        { S.Seek, "iHunt", 2.01f, "Retreat" },
        { S.Seek, "", 2f, "Seek" },
        { S.Seek, "", 2.01f, "Idle" },
        { S.Idle, "iSomethingHeard", 0f, "Alerted" },
        { S.Alerted, "iSomethingHeard", 1f, "Alerted" },
        { S.Retreat, "iDoorBlockingPath,iPlayerInMyRoom", 0.01f, "RetreatOpenDoor" },
        { S.RetreatOpenDoor, "iDoorBlockingPath", 5f, "RetreatOpenDoor" },
        { S.RetreatOpenDoor, "", 0f, "Retreat" },
        { S.Retreat, "", 0.01f, "despawn" },
        { S.Retreat, "iMonsterPartlySeen", 0.01f, "Retreat" },
        { S.Retreat, "iPlayerInMyRoom", 0.01f, "Retreat" },
        { S.Retreat, "iPlayerInMyRoom,iCurrentNodeIsPortal,portal", 0.01f, "WaitAtPortalRetreating" },
        { S.Idle, "iNodeTimer", 0f, "Patrol" },
        { S.Idle, "iNodeTimer,iDoorBlockingPath", 0f, "Idle" },
        { S.Idle, "iPlayerMoved,iTurnAround", 0f, "PatrolTurn" },
        { S.Idle, "", 0f, "Idle" },
        { S.WaitAtPortalRetreating, "iMonsterPartlySeen", 0f, "WaitAtPortalRetreating" },
        { S.WaitAtPortalRetreating, "", 0f, "despawn" },
        { S.PatrolTurn, "", JustOver2_15, "Patrol" },
    };

    /// <summary>
    /// Calls EvaluateRulesMonster directly, so the shared overrides tested further down play no
    /// part.
    /// </summary>
    [Theory]
    [MemberData(nameof(GenericRows))]
    public void Generic_rules(S state, string inputs, float timer, string expected) =>
        Check(Monster.Type.Zombie, state, inputs, timer, expected, m => m.EvaluateRulesMonster());

    /// <summary>
    /// Robots pounce without delay: PouncePrep becomes JumpScare at time 0, where the generic table
    /// needs more than 0.5 s. Seeing the player is not enough to leave Seek; he must also be in
    /// attack range with no other pounce under way. A sound leads to Seek, not to Alerted.
    /// </summary>
    [Theory]
    [InlineData(S.PouncePrep, "", 0f, "JumpScare")]
    [InlineData(S.JumpScare, "", 2.5f, "JumpScare")]
    [InlineData(S.JumpScare, "", 2.51f, "Idle")]
    [InlineData(S.None, "iPlayerSeen,iPlayerInAttackRange", 0f, "PouncePrep")]
    [InlineData(S.Seek, "iPlayerSeen,iPlayerInAttackRange,pouncing", 0f, "Seek")]
    [InlineData(S.Seek, "iPlayerSeen", 0f, "Seek")]
    [InlineData(S.Idle, "iSomethingHeard", 0f, "Seek")]
    public void Robot_rules(S state, string inputs, float timer, string expected) =>
        Check(Monster.Type.Robot2, state, inputs, timer, expected, m => m.EvaluateRulesRobot());

    /// <summary>
    /// Each of the first three rows drops the strongest input of the one before, which shows the
    /// order reset, pounce, puppet. The last row starts in Puppet with nothing raised: without
    /// iPuppet that state ends in None.
    /// </summary>
    [Theory]
    [InlineData("iReset,iPounce,iPuppet", S.Patrol, S.None)]
    [InlineData("iPounce,iPuppet", S.Patrol, S.PouncePrep)]
    [InlineData("iPuppet", S.Patrol, S.Puppet)]
    [InlineData("", S.Puppet, S.None)]
    public void The_shared_overrides_come_before_the_kind_rules(string inputs, S state, S expected)
    {
        using var f = new MonsterFixture();
        var m = Arrange(f, Monster.Type.Zombie, state, inputs, 0f);
        if (inputs.Contains("iReset"))
        {
            m.iReset = true;
        }
        m.EvaluateRules();
        Assert.Equal(expected, m.state);
        // One-frame inputs are gone after the step; the kept ones stay.
        Assert.False(m.iReset || m.iPounce);
        // iPuppet stands for a lasting condition, so the step must leave it exactly as the row set
        // it.
        Assert.Equal(inputs.Contains("iPuppet"), m.iPuppet);
    }
}
