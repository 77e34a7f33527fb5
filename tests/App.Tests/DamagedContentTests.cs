using System.Text;
using System.Text.RegularExpressions;
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;
using Velta.Game.Nights;
using Xunit.Abstractions;

namespace Velta.App.Tests;

/// <summary>
/// The damage table: the shipped content copied to a scratch folder, one file damaged, the game booted
/// headless with its real house, sounds and nights, and a chapter started through its menu button. Each
/// row names what the player must get, so no damage can go back to failing silently.
/// </summary>
public sealed class DamagedContentTests(ITestOutputHelper output)
{
    public enum Outcome
    {
        /// <summary>The chapter starts; whatever the damage cost is named in the log by its file.</summary>
        ChapterStarts,

        /// <summary>That night fails, named by its file; its chapter still opens (an empty night).</summary>
        NightFails,

        /// <summary>No chapter can start: the menu shows the error in a message box.</summary>
        MenuShowsError,
    }

    private sealed record Damage(string File, Func<string, byte[]?> Apply, Outcome Outcome, string Named, int Chapter = 1, string? Shown = null);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    private static Func<string, byte[]?> Text(Func<string, string> change) => s => Utf8(change(s));

    private static string Once(string s, string from, string to)
    {
        var at = s.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, "the shipped file no longer holds " + from);
        return s[..at] + to + s[(at + from.Length)..];
    }

    /// <summary>Changes the first match of a pattern after <paramref name="anchor"/>.</summary>
    private static string After(string s, string anchor, string pattern, string replacement)
    {
        var at = s.IndexOf(anchor, StringComparison.Ordinal);
        Assert.True(at >= 0, "the shipped file no longer holds " + anchor);
        var rest = new Regex(pattern).Replace(s[at..], replacement, 1);
        return s[..at] + rest;
    }

    private const string Plan = "house/house.json";

    private static readonly Dictionary<string, Damage> s_table = new()
    {
        // The house plan itself: no chapter can start, and the menu says why.
        ["plan truncated"] = new(Plan, s => Utf8(s[..(s.Length / 2)]), Outcome.MenuShowsError, "content/house/house.json: $"),
        ["plan not JSON"] = new(Plan, _ => Utf8("floors = 3"), Outcome.MenuShowsError, "content/house/house.json: $"),
        ["plan empty"] = new(Plan, _ => [], Outcome.MenuShowsError, "content/house/house.json: $"),
        ["plan missing"] = new(Plan, _ => null, Outcome.MenuShowsError, "content/house/house.json: $: the file is missing"),
        ["plan bad UTF-8"] = new(Plan, s => [.. Utf8(s[..200]), 0xC3, 0x28, .. Utf8(s[200..])], Outcome.MenuShowsError, "content/house/house.json: "),
        ["node in a missing room"] = new(Plan, Text(s => After(s, "\"name\": \"P_StudyStart\"", "\"room\": \"[^\"]+\"", "\"room\": \"Nowhere\"")),
            Outcome.MenuShowsError, "content/house/house.json: P_StudyStart: is outside any room: unknown room 'Nowhere'"),
        ["edge to a missing node"] = new(Plan, Text(s => After(s, "\"edges\"", "\"to\": \"[^\"]+\"", "\"to\": \"M_Nowhere\"")),
            Outcome.MenuShowsError, "M_Nowhere"),
        ["duplicate names"] = new(Plan, Text(s => Once(s, "\"name\": \"P_StudyDrawers\"", "\"name\": \"P_StudyStart\"")),
            Outcome.MenuShowsError, "content/house/house.json: P_StudyStart: duplicate object name"),
        ["coordinate beyond a float"] = new(Plan, Text(s => After(s, "\"name\": \"P_StudyStart\"", "\"at\": \\[[^\\]]+\\]", "\"at\": [1e39, 1.8]")),
            Outcome.MenuShowsError, "content/house/house.json: "),
        ["a room 1e30 m wide"] = new(Plan, Text(s => After(s, "\"rooms\"", "\"max\": \\[[^,]+,", "\"max\": [1e30,")),
            Outcome.MenuShowsError, "outside the house's range of ±1000"),
        ["a light at 5 km"] = new(Plan, Text(s => After(s, "\"lights\"", "\"at\": \\[[^,]+,", "\"at\": [5000,")),
            Outcome.MenuShowsError, "outside the house's range of ±1000"),
        ["a value of the wrong type"] = new(Plan, Text(s => After(s, "\"name\": \"P_StudyStart\"", "\"facing\": [^,\\n}]+", "\"facing\": \"north\"")),
            Outcome.MenuShowsError, "content/house/house.json: "),

        // Texts: a damaged text costs that text only (it shows its key).
        ["a text id that is text"] = new("Localization/Texts.json", Text(s => Once(s, "\"id\": 2011,", "\"id\": \"abc\",")),
            Outcome.ChapterStarts, "content/Localization/Texts.json"),
        ["texts truncated"] = new("Localization/Texts.json", s => Utf8(s[..(s.Length / 3)]), Outcome.ChapterStarts, "content/Localization/Texts.json",
            Shown: "txt_night1_intro"),

        // Sounds: a damaged recipe file costs its sound groups only (they play nothing).
        ["house sounds truncated"] = new("sounds/house.json", s => Utf8(s[..(s.Length / 2)]), Outcome.ChapterStarts, "content/sounds/house.json"),
        ["a recipe with a NaN frequency"] = new("sounds/monsters.json", Text(s => After(s, "\"layers\"", "\"frequency\": *[0-9.]+", "\"frequency\": NaN")),
            Outcome.ChapterStarts, "content/sounds/monsters.json"),
        ["a recipe with a negative frequency"] = new("sounds/house.json", Text(s => After(s, "\"layers\"", "\"frequency\": *[0-9.]+", "\"frequency\": -5")),
            Outcome.ChapterStarts, "content/sounds/house.json"),
        ["sound entries truncated"] = new("Audio/Sounds.json", s => Utf8(s[..(s.Length / 2)]), Outcome.ChapterStarts, "Sounds"),

        // A night: that night fails, named by its file; the others are untouched.
        ["night 2 truncated"] = new("nights/night2.json", s => Utf8(s[..(s.Length / 2)]), Outcome.NightFails, "content/nights/night2.json", Chapter: 2),
        ["night 2 names a missing object"] = new("nights/night2.json", Text(s => After(s, "\"startingPlayerNode\"", "\"object\": \"[^\"]+\"", "\"object\": \"P_Nowhere\"")),
            Outcome.NightFails, "content/nights/night2.json", Chapter: 2),
        ["tutorial not JSON"] = new("nights/tutorial.json", _ => Utf8("{ tutorial"), Outcome.NightFails, "content/nights/tutorial.json", Chapter: 0),
    };

    public static TheoryData<string> Rows => [.. s_table.Keys];

    [Theory]
    [MemberData(nameof(Rows))]
    public void Damaged_content_gives_the_outcome_of_its_row(string row)
    {
        var damage = s_table[row];
        using var content = new ContentCopy();
        using var app = new AppFixture(house: AppScenes.BuildLevel);
        AppScenes.LoadSounds = true;
        content.Install();
        content.Damage(damage.File, damage.Apply);

        app.StartBoot();
        Assert.True(app.RunUntil(() => app.Boot is { OverlayHidden: true } && app.Menu is not null &&
            (app.HeavyHeld || app.Menu.FailureBox is not null), 600), row + ": the menu never settled:\n" + Problems(app));
        foreach (var e in app.Host.Log!.Entries.Where(e => e.Level != LogLevel.Info))
        {
            output.WriteLine(e.Level + ": " + e.Message);
        }
        Assert.DoesNotContain(app.Host.Log.Entries, e => e.Level == LogLevel.Exception);

        if (damage.Outcome == Outcome.MenuShowsError)
        {
            AssertMenuShowsError(app, damage);
            return;
        }
        Assert.True(app.HeavyHeld, row + ": the house was not held:\n" + Problems(app));
        Assert.Contains(app.Host.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning && e.Message.Contains(damage.Named, StringComparison.Ordinal));
        app.Menu!.chapterButtons[damage.Chapter]!.FireWithInt();
        Assert.True(app.RunUntil(() => app.InLevel && Progression.instance is { state: not Progression.State.NONE }, 600), row + ": the chapter never started:\n" + Problems(app));
        app.Step(30);
        var level = Progression.instance!;
        Assert.Equal(damage.Chapter, level.night);
        Assert.DoesNotContain(app.Host.Log.Entries, e => e.Level == LogLevel.Exception);
        if (damage.Outcome == Outcome.NightFails)
        {
            var nightLines = app.Host.Log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains(damage.Named, StringComparison.Ordinal)).ToList();
            Assert.Single(nightLines);
            if (damage.Chapter > 0)
            {
                Assert.Empty(level.nights.Single(n => n.night == damage.Chapter).nightEvents);
            }
        }
        else
        {
            // The nights still load: none is left empty for want of a text or a sound.
            Assert.DoesNotContain(app.Host.Log.Entries, e => e.Message.Contains("is left empty", StringComparison.Ordinal));
        }
        if (damage.Shown is { } key)
        {
            Assert.Contains(Scenes.FindAll<Velta.Engine.UI.Text>(includeInactive: false), t => t.text.Contains(key, StringComparison.Ordinal));
        }

        // Whatever the damage costs is said once: no line repeats while the chapter plays.
        app.Step(100);
        var said = app.Host.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();
        Assert.True(said.Count == said.Distinct().Count(), string.Join("\n", said.GroupBy(m => m).Where(g => g.Count() > 1).Select(g => g.Count() + "x " + g.Key).Take(10)));
    }

    private static void AssertMenuShowsError(AppFixture app, Damage damage)
    {
        var box = app.Menu!.FailureBox;
        Assert.NotNull(box);
        var shown = box.GameObject.GetComponentsInChildren<UIText>(includeInactive: true).Select(t => t.text).ToList();
        var message = Assert.Single(shown, t => t.StartsWith(GameplaySceneFailure.Prefix, StringComparison.Ordinal));
        Assert.StartsWith(GameplaySceneFailure.Prefix + "content/house/house.json: ", message, StringComparison.Ordinal);
        Assert.Contains(damage.Named, message, StringComparison.Ordinal);
        Assert.Contains(LevelLogic.FailureOkLabel, shown);

        // One error line, the message itself; the exception stays behind it for the log file.
        var line = Assert.Single(app.Host.Log!.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        Assert.Equal(message, line.Message);
        Assert.False(app.HeavyHeld);
        Assert.False(app.Menu.ChaptersUsable);

        // OK closes the box; the menu stays, its chapters unusable, nothing crashed.
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        box.buttons[0].GameObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        app.Host.Input.MousePosition = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        app.Step();
        app.Host.Input.PressMouse();
        app.Step();
        app.Host.Input.ReleaseMouse();
        app.Step(2);
        Assert.Null(app.Menu.FailureBox);
        Assert.Equal(SceneFlow.MainMenuSceneName, Scenes.Active?.Name);
    }

    private static string Problems(AppFixture app) =>
        string.Join("\n", app.Host.Log!.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message));

    /// <summary>The shipped content in a scratch folder that the game reads while the test runs.</summary>
    private sealed class ContentCopy : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "velta-damage-" + Guid.NewGuid().ToString("N"));

        public string Folder => Path.Combine(_root, "content");

        /// <summary>Copies the shipped content and points the game at the copy (after the host's reset).</summary>
        public void Install()
        {
            var shipped = Resources.ContentRoot;
            foreach (var dir in Directory.GetDirectories(shipped, "*", SearchOption.AllDirectories))
            {
                Directory.CreateDirectory(Path.Combine(Folder, Path.GetRelativePath(shipped, dir)));
            }
            foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                File.Copy(file, Path.Combine(Folder, Path.GetRelativePath(shipped, file)));
            }
            Resources.ContentRoot = Folder;
        }

        /// <summary>Replaces the file by what the damage makes of its text; null deletes it.</summary>
        public void Damage(string file, Func<string, byte[]?> damage)
        {
            var path = Path.Combine(Folder, file);
            var bytes = damage(File.ReadAllText(path));
            if (bytes is null)
            {
                File.Delete(path);
            }
            else
            {
                Assert.NotEqual(File.ReadAllBytes(path), bytes);
                File.WriteAllBytes(path, bytes);
            }
        }

        public void Dispose()
        {
            try
            {
                Directory.Delete(_root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
