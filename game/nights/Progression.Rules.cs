using Velta.Engine;

namespace Velta.Game;

// The frame's rules step: consume the inputs, take at most one transition, clear the inputs. The level's
// own transitions come with the night flow; until then a fresh controller only leaves NONE for START.
public partial class Progression
{
    protected override void Update() => RulesStep();

    protected override void LateUpdate() => lastFrameState = state;

    private void RulesStep()
    {
        var next = ChooseTransition();
        if (next != state)
        {
            SetState(next);
        }
        else
        {
            stateTimer += Time.DeltaTime;
        }
        ClearInputs();
    }

    private State ChooseTransition() => state == State.NONE ? State.START : state;

    /// <summary>Enters <paramref name="next"/> at once: the previous state is kept in <see cref="lastState"/> and the state timer restarts.</summary>
    public void SetState(State next)
    {
        lastState = state;
        state = next;
        stateTimer = 0f;
    }
}
