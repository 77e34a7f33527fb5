/*
 * Checks the boot from its loading overlay to a usable menu. The boot tests step an AppFixture
 * until a condition holds, then read the lines the boot logged. The others call
 * LoadingEntryController's ProgressFor and ShuffleKeepingFirst directly, with no app running.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;

namespace Velta.App.Tests;

public sealed partial class BootTests
{
    [Fact]
    public void Boot_loads_core_then_the_menu_holds_the_overlay_three_seconds_fades_it_and_holds_the_house()
    {
        using var app = new AppFixture();
        app.StartBoot();
        app.Step();
        var boot = app.Boot!;
        var group = Scenes.FindFirst<CanvasGroup>(includeInactive: true)!;
        var start = Time.RealTimeSinceStartupDouble;

        Assert.True(app.RunUntil(() => Scenes.Active?.Name == SceneFlow.MainMenuSceneName));
        Assert.True(SceneLoader.IsLoaded(SceneFlow.CoreSceneName));
        Assert.Equal(1f, group.Alpha);

        // The overlay stays fully up until 3 s after the flow began, however fast the menu came in.
        Assert.True(app.RunUntil(() => group.Alpha < 1f));
        var fadeBegan = Time.RealTimeSinceStartupDouble - start;
        // The lower bound has no slack, because the fade must not begin before 3 s. The upper one
        // allows two frames, as the change is only seen after a step, and 1 ms for rounding.
        Assert.InRange(fadeBegan, 3.0, 3.0 + (2 * AppFixture.Frame) + 0.001);
        Assert.False(app.HeavyHeld);

        Assert.True(app.RunUntil(() => boot.OverlayHidden));
        var hidden = Time.RealTimeSinceStartupDouble - start;
        // Both ends of the half-second fade are seen only at frame boundaries, so the measured
        // length may be a frame short or long.
        Assert.InRange(hidden - fadeBegan, 0.5 - AppFixture.Frame - 0.001, 0.5 + AppFixture.Frame + 0.001);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);

        Assert.True(app.RunUntil(() => app.HeavyHeld && app.Menu!.ChaptersUsable));
        // The held load blocks the loader's queue, so the boot scene's unload waits behind it.
        Assert.True(SceneLoader.IsLoaded(AppScenes.LoadingEntrySceneName));
        // Held means the load has been started but not finished: HeavyHeld is true while the scene
        // does not yet count as loaded.
        Assert.False(SceneLoader.IsLoaded(SceneFlow.HeavySceneName));
        Assert.Equal(1, app.HouseBuilds);

        app.Step(2);
        var lines = app.BootLines;
        // Assert.Collection wants exactly one line per check, in this order, so a missing, extra
        // or swapped timed line fails.
        Assert.Collection(
            lines.Where(l => l.Contains(" @ t=", StringComparison.Ordinal)),
            l => Assert.StartsWith("[LoadingEntry] Core loaded @ t=", l, StringComparison.Ordinal),
            l => Assert.StartsWith("[LoadingEntry] Main menu loaded @ t=", l, StringComparison.Ordinal),
            l => Assert.StartsWith("[LoadingEntry] Init complete; hiding splash @ t=", l, StringComparison.Ordinal),
            l => Assert.StartsWith("[LoadingEntry] Menu usable @ t=", l, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[LoadingEntry] SCENE_LOADED wallclock=", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[LoadingEntry] SCENE_ACTIVATED wallclock=", StringComparison.Ordinal));
    }

    [Fact]
    public void Boot_lines_use_the_invariant_culture_whatever_the_device_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes a decimal comma: a time formatted with this culture would read 3,05s and
        // miss the pattern, which wants a point. The finally block restores the old culture for
        // later tests.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var app = new AppFixture();
            app.BootToMenu();
            var timed = app.BootLines.Where(l => l.Contains(" @ t=", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(timed);
            Assert.All(timed, l => Assert.Matches(TimeStamp(), l));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [GeneratedRegex(@"@ t=\d+\.\d\ds")]
    private static partial Regex TimeStamp();

    [Theory]
    [InlineData(16.0, 0)]
    [InlineData(600.0, 1)]
    public void A_menu_poll_after_a_gap_of_half_a_second_or_more_logs_one_frame_line(double msPerReading, int expected)
    {
        using var app = new AppFixture();
        var ms = 0.0;
        // Every reading moves this clock on by msPerReading, so two successive readings lie
        // exactly that far apart: 16 ms stays under the half second, 600 ms exceeds it.
        LoadingEntryController.WallClockMs = () => ms += msPerReading;
        app.BootToMenu();
        var frames = app.BootLines.Where(l => l.StartsWith("[LoadingEntry] FRAME ", StringComparison.Ordinal)).ToList();
        Assert.Equal(expected, frames.Count);
        // Assert.All passes on an empty list, so the 16 ms row rests on the count above.
        Assert.All(frames, l => Assert.Matches(@"^\[LoadingEntry\] FRAME 1: progress=0\.00 wallclock=600ms delta=600ms zorvoDt=\d+ms$", l));
    }

    /// <summary>
    /// The bar is progress divided by the held point, 0.9: 0.45 / 0.9 gives 0.5. At 0.9 the share
    /// would be full, but it stops at 0.99 until done is true. The real time of 0.2 s adds no dots
    /// to the label.
    /// </summary>
    [Theory]
    [InlineData(0f, false, "Loading", "0%", 0f)]
    [InlineData(0.45f, false, "Loading", "50%", 0.5f)]
    [InlineData(0.9f, false, "Initializing", "99%", 0.99f)]
    [InlineData(1f, true, "Loading", "100%", 1f)]
    public void Progress_shows_the_share_of_the_held_point_and_initializing_once_held(float progress, bool done, string label, string percent, float bar)
    {
        var shown = LoadingEntryController.ProgressFor(progress, done, "Loading", realTime: 0.2);
        Assert.Equal((bar, label, percent), (shown.Bar, shown.Label, shown.Percent), new ProgressComparer());
    }

    /// <summary>
    /// The number of dots is the count of whole half seconds modulo four: 1.6 s holds three, and
    /// 2.1 s holds four, which wraps to none.
    /// </summary>
    [Theory]
    [InlineData(0.2, "Initializing")]
    [InlineData(0.7, "Initializing.")]
    [InlineData(1.2, "Initializing..")]
    [InlineData(1.6, "Initializing...")]
    [InlineData(2.1, "Initializing")]
    public void Initializing_counts_half_seconds_of_real_time_in_dots(double realTime, string label) =>
        Assert.Equal(label, LoadingEntryController.ProgressFor(0.9f, false, "Loading", realTime).Label);

    [Fact]
    public void Without_an_operation_the_bar_shows_zero()
    {
        var shown = LoadingEntryController.ProgressFor(null, "Loading", 0);
        Assert.Equal((0f, "Loading", "0%"), shown);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void Shuffling_keeps_the_first_picture_first(int count)
    {
        // Fixed seeds make a failure repeatable. Comparing the sorted list with the full range
        // shows that no picture is lost or doubled.
        for (var seed = 0; seed < 20; seed++)
        {
            var list = Enumerable.Range(0, count).ToList();
            LoadingEntryController.ShuffleKeepingFirst(list, new Random(seed));
            Assert.Equal(0, list[0]);
            Assert.Equal(Enumerable.Range(0, count), list.Order());
        }
    }

    private sealed class ProgressComparer : IEqualityComparer<(float, string, string)>
    {
        public bool Equals((float, string, string) x, (float, string, string) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-4f && x.Item2 == y.Item2 && x.Item3 == y.Item3;

        /// <summary>
        /// Equality tolerates a small difference in the bar, so the bar must stay out of the hash:
        /// equal values have to hash alike.
        /// </summary>
        public int GetHashCode((float, string, string) obj) => obj.Item2.GetHashCode(StringComparison.Ordinal);
    }
}
