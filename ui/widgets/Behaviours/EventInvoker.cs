/*
 * Raises eventToInvoke at the moment that mode names. Each lifecycle method checks for its own
 * mode, and every path ends in _DoInvoke, which rolls the chance once and then raises the event at
 * once or through a delayed routine. The two periodic modes count frames in Periodic instead;
 * Custom relies on calls to Invoke.
 */
using System.Collections;
using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>Raises an authored event once (on enable, wake or first frame, optionally some frames later) or periodically, with a chance.</summary>
public class EventInvoker : Behaviour
{
    public enum Mode
    {
        Enable = 0,
        Wake = 1,
        FirstFrame = 2,
        EveryFrame = 3,
        LateFrame = 4,
        Custom = 5,
    }

    /// <summary>Uniform draws in [0, 1]; replaceable so tests can fix them.</summary>
    public static Func<float> RandomValue = static () => Random.Shared.NextSingle();

    public Mode mode = Mode.Enable;
    public EngineEvent? eventToInvoke = new();
    public float chanceToInvoke = 1f;
    public int framesSinceInvoke;
    public int framesUntilInvoke;

    static EventInvoker() => World.AddResetHook(static () => RandomValue = static () => Random.Shared.NextSingle());

    protected override void Awake()
    {
        if (mode == Mode.Wake)
        {
            _DoInvoke(framesUntilInvoke);
        }
    }

    protected override void OnEnable()
    {
        if (mode == Mode.Enable)
        {
            _DoInvoke(framesUntilInvoke);
        }
    }

    protected override void Start()
    {
        framesSinceInvoke = 0;
        if (mode == Mode.FirstFrame)
        {
            _DoInvoke(framesUntilInvoke);
        }
    }

    protected override void Update()
    {
        if (mode == Mode.EveryFrame)
        {
            Periodic();
        }
    }

    protected override void LateUpdate()
    {
        if (mode == Mode.LateFrame)
        {
            Periodic();
        }
    }

    private void Periodic()
    {
        // With framesUntilInvoke 2 and the counter at 0, the event is due on the fourth call and
        // then on every third, because the counter is back at 1 after each firing call. With 0 it
        // is due on every call from the second on.
        if (framesSinceInvoke > framesUntilInvoke)
        {
            framesSinceInvoke = 0;
            // The wait has already been counted here, so no delay is passed on. The counter is
            // reset before the roll, so a failed chance waits a whole period again.
            _DoInvoke(0);
        }
        framesSinceInvoke++;
    }

    public void Invoke() => _DoInvoke(framesUntilInvoke);

    private void _DoInvoke(int delay)
    {
        if (eventToInvoke is null)
        {
            return;
        }
        if (chanceToInvoke >= RandomValue())
        {
            if (delay < 1)
            {
                eventToInvoke.Invoke();
            }
            else
            {
                StartRoutine(InvokeLater(delay));
            }
        }
    }

    private IEnumerator InvokeLater(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return WaitForEndOfFrame.Instance;
        }
        // The field is read again after the wait, as it may have been set to null meanwhile.
        eventToInvoke?.Invoke();
    }
}
