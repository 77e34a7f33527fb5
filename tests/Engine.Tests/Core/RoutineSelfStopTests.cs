/*
 * Checks that a routine which deactivates its own GameObject ends without logging an error,
 * whether it then yields or runs to its last line.
 */
namespace Velta.Engine.Tests.Core;

public sealed class RoutineSelfStopTests
{
    private sealed class SelfDisabling : Behaviour
    {
        public int steps;

        public System.Collections.IEnumerator DisableOwner(bool thenYield)
        {
            steps++;
            // No yield comes before this, so the object goes inactive during the routine's very
            // first step.
            GameObject.SetActive(false);
            if (thenYield)
            {
                yield return null;
            }
            steps++;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoutineThatDeactivatesItsOwnObjectEndsQuietly(bool thenYield)
    {
        using var host = new HeadlessHost();
        var b = new GameObject("Owner").AddComponent<SelfDisabling>();

        var routine = b.StartRoutine(b.DisableOwner(thenYield));
        host.RunFrames(2);

        Assert.True(routine.IsDone);
        // With a yield the second increment is not reached and steps stays 1; without one the step
        // in progress runs on and makes it 2.
        Assert.Equal(thenYield ? 1 : 2, b.steps);
        Assert.Equal(0, host.Log!.Count(LogLevel.Error));
    }
}
