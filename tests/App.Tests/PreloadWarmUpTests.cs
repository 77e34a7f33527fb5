/*
 * Checks the work done ahead while the boot overlay hides the screen: compiling the methods a
 * scene builder can reach and reading the house plan. The first test follows a real boot, the
 * second asks when a plan read ahead may be used, and the last two look at the method search and
 * the compiling on their own. For those, Probe is a tiny builder with one example of each kind of
 * call, and Named maps a description to the method it stands for. The probe's code writes to the
 * shared ProbeLog when it runs, which is how a test tells compiled code from executed code.
 */
using System.Collections;
using System.Reflection;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Content;

namespace Velta.App.Tests;

/// <summary>The gameplay scene's head start under the boot's overlay: its code compiled ahead, its house plan read and checked ahead.</summary>
public sealed class PreloadWarmUpTests
{
    [Fact]
    public void Under_the_overlay_the_boot_compiles_the_scene_and_checks_its_plan_and_the_menu_is_usable_three_frames_after_the_fade()
    {
        using var app = AppFixture.Shipped(new MemorySettingsStore());
        // Last is static and may still hold a warm-up from an earlier test, so the loop below
        // waits for a different instance instead of any instance.
        var earlier = PreloadWarmUp.Last;
        app.StartBoot();
        Assert.True(app.RunUntil(() => PreloadWarmUp.Last is { } w && w != earlier));
        var warmUp = PreloadWarmUp.Last!;
        var boot = app.Boot!;
        Assert.Equal(1f, Scenes.FindFirst<CanvasGroup>(includeInactive: true)!.Alpha);
        Assert.False(boot.OverlayHidden);

        // The overlay's minimum time passes on the test's clock: the compiling has all the real time it needs.
        Assert.True(warmUp.Wait(TimeSpan.FromMinutes(1)), "the warm-up never ended");
        Assert.Null(warmUp.Failure);
        Assert.True(warmUp.Reached > 1000, "reached: " + warmUp.Reached);
        // Equal counts mean that each method found was also compiled, with none skipped.
        Assert.Equal(warmUp.Reached, warmUp.Compiled);

        Assert.True(app.RunUntil(() => boot.OverlayHidden));
        Assert.True(warmUp.Collected, "its garbage was not collected under the overlay");
        Assert.False(app.HeavyHeld);
        var frames = 0;
        // The loop counts frames from the fade until the boot logs its usable line. The limit of
        // 10 turns a menu that never gets there into a failure instead of an endless loop.
        while (!app.BootLines.Any(l => l.StartsWith("[LoadingEntry] Menu usable @ t=", StringComparison.Ordinal)))
        {
            Assert.True(++frames <= 10, "the menu was not usable 10 frames after the fade");
            app.Step();
        }
        // The house from the plan checked ahead, then the level, then the boot sees the preload end: no frame for reading.
        Assert.Equal(3, frames);
        Assert.True(app.HeavyHeld && app.Menu!.ChaptersUsable);
        Assert.True(warmUp.HouseTaken);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Names what happens between reading a plan ahead and asking for it; None is the one case in
    /// which the plan is handed out.
    /// </summary>
    public enum Change
    {
        None,
        AnotherFile,
        GroupRegistered,
        TakenBefore,
        PlanMissing,
    }

    [Theory]
    [InlineData(Change.None, true)]
    [InlineData(Change.AnotherFile, false)]
    [InlineData(Change.GroupRegistered, false)]
    [InlineData(Change.TakenBefore, false)]
    [InlineData(Change.PlanMissing, false)]
    public void A_plan_checked_ahead_is_taken_once_and_only_from_its_file_with_the_same_sound_groups(Change change, bool taken)
    {
        using var host = new HeadlessHost();
        var file = HousePlanReader.ShippedFile;
        // The builder is empty because this test concerns the plan alone, so there is no scene
        // code to compile.
        var warmUp = PreloadWarmUp.Start(static _ => Array.Empty<object>());
        // A fresh GUID in the path makes sure the folder does not exist, so the read ahead has to
        // fail.
        var read = change == Change.PlanMissing ? Path.Combine(Path.GetTempPath(), "velta-" + Guid.NewGuid().ToString("N"), "house.json") : file;
        warmUp.ReadHouseAhead(read);
        switch (change)
        {
            case Change.AnotherFile:
                // The shipped plan was read, but another path is asked for; the file name is the
                // same, so a match on the name alone would wrongly pass.
                file = Path.Combine(Path.GetTempPath(), "content", "house", "house.json");
                break;
            case Change.GroupRegistered:
                // The plan was checked against the groups known at that time, and one more group
                // makes that check out of date.
                AudioPackage.RegisterGroup(new SoundGroup("warm_up_test_group"));
                break;
            case Change.TakenBefore:
                // The first take must succeed and uses the plan up, so the take below gets null.
                Assert.NotNull(warmUp.TakeHouse(file));
                break;
            case Change.PlanMissing:
                // Asking for the very path that was read makes the failed read the cause of the
                // null, not a difference in paths.
                file = read;
                break;
        }

        var plan = warmUp.TakeHouse(file);

        Assert.Equal(taken, plan is not null);
        Assert.Equal(taken ? file : null, plan?.File);
        // HouseTaken records that a plan was handed out at some time, so in the TakenBefore case
        // it stays true although the second take returned null.
        Assert.Equal(taken || change == Change.TakenBefore, warmUp.HouseTaken);
        // A plan that cannot be read is the build's to report, once: the read-ahead says nothing.
        Assert.DoesNotContain(host.Log!.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Each text must match a case in Probe.Named word for word, otherwise the lookup throws. The
    /// flag says whether the search from Probe.Root should find that method.
    /// </summary>
    public static TheoryData<string, bool> Reach => new()
    {
        { "the method the root calls", true },
        { "the iterator's steps the root makes", true },
        { "the lambda the root passes on", true },
        { "the constructor of a component added through a generic method", true },
        { "the static initializer of a type whose field is read", true },
        { "the library's list of one of our value types", true },
        { "a method nothing calls", false },
        { "the component's override nothing calls", false },
        { "the library's own string code", false },
    };

    [Theory]
    [MemberData(nameof(Reach))]
    public void The_methods_a_builder_reaches_are_its_calls_its_iterators_lambdas_components_initializers_and_generic_library_code(string what, bool reached)
    {
        // The search works on method bodies without running them, and IsOurs decides which code
        // counts as the program's own.
        var found = MethodReach.From([Probe.Root], PreloadWarmUp.IsOurs);
        Assert.Equal(reached, found.Contains(Probe.Named(what)));
    }

    [Fact]
    public void The_warm_up_compiles_what_a_builder_reaches_without_running_any_of_it()
    {
        // The log is static, so lines left by earlier code would spoil the check that compiling
        // ran nothing.
        ProbeLog.Clear();
        var warmUp = PreloadWarmUp.Start(Probe.Build);
        Assert.True(warmUp.Wait(TimeSpan.FromMinutes(1)));
        Assert.Null(warmUp.Failure);
        Assert.True(warmUp.Compiled >= 6, "compiled: " + warmUp.Compiled);
        Assert.Empty(ProbeLog.Lines);

        // Enumerating the builder shows that the probe does write these lines when it runs, so the
        // empty log above means something. The null scene skips the branch that creates a
        // GameObject.
        _ = Probe.Build(null!).Cast<object>().ToList();
        Assert.Contains("statics initialized", ProbeLog.Lines);
        Assert.Contains("built", ProbeLog.Lines);
    }
}

/// <summary>What the probe's code did when it ran; a type without a static initializer of its own.</summary>
internal static class ProbeLog
{
    public static List<string> Lines { get; } = [];

    public static void Clear() => Lines.Clear();
}

internal static class ProbeStatics
{
    /// <summary>
    /// Calling a method here, not using a constant, gives the type a static initializer, and its
    /// log line shows when that has run.
    /// </summary>
    public static readonly int Seed = Initialize();

    private static int Initialize()
    {
        ProbeLog.Lines.Add("statics initialized");
        return 3;
    }
}

/// <summary>
/// A struct, because the runtime compiles generic library code separately for each value type,
/// while reference types share one body. List of ProbePoint therefore needs compiling of its own.
/// </summary>
internal struct ProbePoint
{
    public int X;
}

/// <summary>
/// The implicit constructor is reached through the generic Add, whereas Update is called by nothing
/// in the probe, so the two give opposite answers for one type.
/// </summary>
internal sealed class ProbeComponent : Behaviour
{
    protected override void Update() => ProbeLog.Lines.Add("updated");
}

/// <summary>A small builder of the shape the scene builders have, for what the reach finds in it.</summary>
internal static class Probe
{
    public static MethodBase Root => typeof(Probe).GetMethod(nameof(Build))!;

    /// <summary>
    /// Not an iterator itself: it passes on the one from Steps, so the search has to follow a call
    /// first and then the iterator's own step method.
    /// </summary>
    public static IEnumerable Build(Scene scene) => Steps(scene);

    private static IEnumerable Steps(Scene scene)
    {
        var points = new List<ProbePoint> { new() { X = ProbeStatics.Seed } };
        // The lambda captures nothing, so C# keeps it on the nested class that Named looks up by
        // name. Capturing a local would move it to another class and break that lookup.
        Apply(() => ProbeLog.Lines.Add("built"));
        yield return 0.5f;
        // The branch stays in the method body, so the search finds the component even though the
        // test run passes null and never enters it.
        if (scene is not null)
        {
            Add<ProbeComponent>(new GameObject("probe"));
        }
        yield return string.Concat("points: ", points.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void Apply(Action action) => action();

    /// <summary>
    /// The component type appears here as a type parameter alone, so its constructor is found by
    /// carrying the type argument over from the call in Steps.
    /// </summary>
    private static T Add<T>(GameObject go) where T : Component, new() => go.AddComponent<T>();

    public static void Unused() => ProbeLog.Lines.Add("unused");

    public static MethodBase Named(string what)
    {
        // DeclaredOnly leaves out inherited members, so looking up Update gives the probe
        // component's own override.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var nested = typeof(Probe).GetNestedTypes(BindingFlags.NonPublic);
        // Iterator and lambda are found by the name of Steps inside generated names. Single throws
        // when there is more than one match, so a second lambda in Steps would break the lambda's
        // case.
        return what switch
        {
            "the method the root calls" => typeof(Probe).GetMethod(nameof(Steps), all)!,
            "the iterator's steps the root makes" => nested.Single(t => t.Name.Contains(nameof(Steps), StringComparison.Ordinal)).GetMethod("MoveNext", all)!,
            "the lambda the root passes on" => nested.Single(t => t.Name == "<>c").GetMethods(all).Single(m => m.Name.Contains(nameof(Steps), StringComparison.Ordinal)),
            "the constructor of a component added through a generic method" => typeof(ProbeComponent).GetConstructor(Type.EmptyTypes)!,
            "the static initializer of a type whose field is read" => typeof(ProbeStatics).TypeInitializer!,
            "the library's list of one of our value types" => typeof(List<ProbePoint>).GetMethod(nameof(List<ProbePoint>.Add))!,
            "a method nothing calls" => typeof(Probe).GetMethod(nameof(Unused))!,
            "the component's override nothing calls" => typeof(ProbeComponent).GetMethod("Update", all)!,
            "the library's own string code" => typeof(string).GetMethod(nameof(string.Concat), [typeof(string), typeof(string)])!,
            _ => throw new ArgumentOutOfRangeException(nameof(what), what, "no such probe method"),
        };
    }
}
