using Velta.Engine;

namespace Velta.Game.Houses;

// The manual lift toward the villain and the drop, each able to reverse the other mid-way.
public sealed partial class MagicBook
{
    /// <summary>Raises the book toward the view, from wherever a drop under way has brought it.</summary>
    public void Lift()
    {
        if (lifting)
        {
            return;
        }
        var now = Now;
        lifting = true;
        liftStartTime = now;
        if (dropping)
        {
            dropping = false;
            liftStartTime -= Math.Max(0f, timeToLiftBook - (now - dropStartTime));
        }
        Trigger(OpenForwardTrigger);
        Play(bookOpenSound);
    }

    /// <summary>Lowers a raised book, from wherever a lift under way has brought it.</summary>
    public void JustDrop()
    {
        if (!lifting || dropping)
        {
            return;
        }
        var now = Now;
        dropping = true;
        dropStartTime = now;
        var lifted = now - liftStartTime;
        if (lifted < timeToLiftBook)
        {
            dropStartTime -= timeToLiftBook - lifted;
        }
        lifting = false;
        Trigger(ResetTrigger);
        Play(bookCloseSound);
    }

    private bool HandleLift(float cameraPitch)
    {
        var now = Now;
        var fraction = 0f;
        var wasDropping = dropping;
        if (dropping)
        {
            var dropped = now - dropStartTime;
            fraction = timeToLiftBook > 0f ? (timeToLiftBook - dropped) / timeToLiftBook : 0f;
            if (dropped > timeToLiftBook)
            {
                dropping = false;
            }
        }
        if (!wasDropping && !lifting)
        {
            return false;
        }
        if (lifting)
        {
            var lifted = now - liftStartTime;
            fraction = lifted >= timeToLiftBook || timeToLiftBook <= 0f ? 1f : lifted / timeToLiftBook;
        }
        pitch = cameraPitch - (fraction * pitchForRaised);
        return true;
    }

    /// <summary>
    /// Back to the view's own pitch, so the idle book keeps hanging at the bottom of the view however far
    /// the player looks up or down.
    /// </summary>
    private void ReturnToView(float dt, float cameraPitch)
    {
        var rel = MathX.DeltaAngle(cameraPitch, pitch);
        // A raised pitch (above the view) is dropped at once; the rotation's blend still lowers the book smoothly.
        if (rel < 0.1f)
        {
            pitch = cameraPitch;
            return;
        }
        pitch = cameraPitch + (rel - (rel * MathX.Clamp01(dt)));
    }
}
