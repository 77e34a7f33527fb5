/*
 * Checks the fades that BloomController runs on the Bloom effects below a camera object, and how
 * the player rig passes calls on to it. Scene builds a camera with one effect on itself and one on
 * an inactive child, so tests can see that both are reached. BloomIn and BloomOut return routines
 * that advance only as the host steps, which lets tests measure a fade in frames of 1/60 s.
 */
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class BloomTests
{
    /// <summary>
    /// Both effects start disabled, so a test can tell when the controller enables them. The caller
    /// owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, BloomController Bloomer, GameObject Camera, Bloom Main, Bloom Hidden) Scene()
    {
        var host = new HeadlessHost();
        var bloomer = new GameObject("Rig").AddComponent<BloomController>();
        var cam = new GameObject("Cam");
        var main = cam.AddComponent<Bloom>();
        main.Enabled = false;
        var child = new GameObject("Child");
        child.Transform.SetParent(cam.Transform, false);
        child.SetActive(false);
        var hidden = child.AddComponent<Bloom>();
        hidden.Enabled = false;
        return (host, bloomer, cam, main, hidden);
    }

    /// <summary>
    /// Falling evenly from 50 to 0 over the fade time, the level reaches 0.5 after 49.5/50 of it:
    /// 0.99 of 3 s is 2.97 s.
    /// </summary>
    [Theory]
    [InlineData(3f, 2.97f)]
    [InlineData(1f, 0.99f)]
    public void ABloomInFallsFromFiftyToHalfOverTheFadeTime(float fadeTime, float expected)
    {
        var (host, bloomer, cam, main, hidden) = Scene();
        using var _ = host;

        var routine = bloomer.BloomIn(cam, fadeTime);
        Assert.True(main.Enabled && hidden.Enabled);
        var frames = 0;
        while (!routine.IsDone && frames < 1000)
        {
            host.Step();
            frames++;
        }

        // The routine ends on the frame after the level reached 0.5.
        Assert.InRange((frames - 1) / 60f, expected - 1f / 60f, expected + 1f / 60f);
        // The last step may land below the end level but not below zero.
        Assert.InRange(main.Intensity, 0f, BloomController.FadeInEnd);
        Assert.Equal(main.Intensity, hidden.Intensity);
        Assert.True(main.Enabled, "the effects stay on at the last level");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ABloomInWithoutFadeTimeSetsTheEndLevelAtOnce(float fadeTime)
    {
        var (host, bloomer, cam, main, _) = Scene();
        using var h = host;

        // No frame is stepped after this call, so the level has to be set before it returns.
        bloomer.BloomIn(cam, fadeTime);

        Assert.Equal(BloomController.FadeInEnd, main.Intensity);
        Assert.True(main.Enabled);
    }

    [Fact]
    public void ABloomOutWaitsThenRisesToTheIntensity()
    {
        var (host, bloomer, cam, main, _) = Scene();
        using var h = host;
        main.Intensity = 0.1f;

        var routine = bloomer.BloomOut(cam, 1f, 2f, 0.8f);
        // At 0.9 s the 1 s delay is still running, so the effect stays off and its old level is
        // untouched.
        host.RunSeconds(0.9f);
        Assert.False(main.Enabled);
        Assert.Equal(0.1f, main.Intensity);

        host.RunSeconds(0.2f);
        Assert.True(main.Enabled);
        // About 0.1 s into a rise of 0.8 over 2 s the level is near 0.04. That is below the old
        // 0.1, so the rise starts from zero and not from the previous level.
        Assert.InRange(main.Intensity, 0f, 0.1f);

        host.RunUntil(() => routine.IsDone, 400);
        // The last frame may pass the fade time a little.
        Assert.InRange(main.Intensity, 0.8f, 0.8f + (0.8f / 2f / 60f) + 1e-4f);
    }

    [Fact]
    public void KillBloomSwitchesOffEveryBloomInactiveOnesIncluded()
    {
        var (host, bloomer, cam, main, hidden) = Scene();
        using var _ = host;
        main.Enabled = true;
        hidden.Enabled = true;

        bloomer.KillBloom(cam);

        Assert.False(main.Enabled);
        Assert.False(hidden.Enabled);
    }

    [Fact]
    public void TheRigForwardsBloomToItsActiveCameraAddingTheControllerWhenMissing()
    {
        using var f = new PlayerFixture().StartAt("A1");
        var bloom = f.Rig.activeCamera!.GetComponent<Bloom>()!;
        // Establishes that the rig has no controller yet, so the later check proves that the first
        // forwarded call added one.
        Assert.Null(f.RigObject.GetComponent<BloomController>());

        f.Rig.KillBloom();
        Assert.False(bloom.Enabled);
        Assert.NotNull(f.RigObject.GetComponent<BloomController>());

        // A fade time of zero sets the end level at once, so the result can be read without
        // stepping frames.
        f.Rig.BloomIn(0f);
        Assert.True(bloom.Enabled);
        Assert.Equal(BloomController.FadeInEnd, bloom.Intensity);
    }
}
