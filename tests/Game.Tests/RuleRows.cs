using System.Numerics;
using Velta.Game.Monsters;
using S = Velta.Game.Monsters.Monster.State;

namespace Velta.Game.Tests;

/// <summary>
/// What the rule-table tests share: putting a spawned monster into a row's state with the row's inputs
/// raised, and checking the row's answer ("despawn" when the rules despawn the monster).
/// </summary>
internal static class RuleRows
{
    /// <summary>
    /// Sets the state and its time and raises the inputs: "pouncing", "close", "away" or an input field's
    /// name; <paramref name="own"/> takes the tokens one table adds and answers false for the rest.
    /// </summary>
    public static void Apply(Monster m, S state, string inputs, float timer, Func<string, bool> own)
    {
        m.state = state;
        m.stateTimer = timer;
        m.timeNotSeen = timer;
        foreach (var token in inputs.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (own(token))
            {
                continue;
            }
            switch (token)
            {
                case "pouncing":
                    Monster.someMonsterPouncing = true;
                    break;
                case "close":
                    m.flatDistanceToPlayer = 0.9f;
                    break;
                case "away":
                    m.Transform.Position += new Vector3(1f, 0f, 0f);
                    break;
                default:
                    typeof(Monster).GetField(token)!.SetValue(m, true);
                    break;
            }
        }
        // Frame inputs a spawn leaves behind would otherwise decide the first step.
        m.iReset = false;
    }

    public static void AssertOutcome(Monster m, string expected)
    {
        if (expected == "despawn")
        {
            Assert.False(m.GameObject.ActiveSelf);
            return;
        }
        Assert.True(m.GameObject.ActiveSelf);
        Assert.Equal(Enum.Parse<S>(expected), m.state);
    }
}
