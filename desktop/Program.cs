/*
 * Runs the desktop game from command line to exit code. Main opens the log, takes the tour option,
 * lets TryParse turn the remaining arguments into a frame limit, a screenshot path and a RunMode,
 * then opens the window and hands clock, input, renderer and scenes to World. A tour does its own
 * run and returns early; otherwise a loop calls World.RunFrame until the window closes, the game
 * asks to quit or the frame limit is reached. Setup order matters: the renderer, fonts and
 * overlays need the open window, and are released before it closes. Two demo choices travel
 * through static Requested flags instead of RunMode.
 */
using System.Globalization;
using System.Numerics;
using Velta.Desktop.Demo;
using Velta.Desktop.Platform;
using Velta.Desktop.Rendering;
using Velta.Desktop.Text;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Desktop;

internal static class Program
{
    private const string Usage = "usage: Velta.Desktop [--demo] [--demo-walk] [--monsters] [--developer] [--chapter N [--summon KIND [--face-summoned]] [--win-at SECONDS] [--blind]] [--frames N [--fixed-step]] [--screenshot PATH.png] [--tour DIR]";

    /// <summary>
    /// Returns 2 for a bad command line, 1 when no window can be opened or a requested screenshot
    /// is missing at the end, the tour's own result for a tour, and 0 otherwise.
    /// </summary>
    private static int Main(string[] args)
    {
        // Declared first so that it is disposed last, after everything below has had its chance to
        // log. It can be null, and then standard error gets the errors in full.
        using var logFile = LogFile.Open();
        // With a log file, an error is one line on standard error; its stack is in the file.
        EngineLog.AddSink(new TextWriterLogSink(Console.Error, errorsOnOneLine: logFile is not null));
        SystemLog.AddSink(new SystemLog.TextWriterSink(Console.Error));
        // Started ahead of parsing and the window, because the profile only helps with methods
        // compiled after this call.
        StartupJitProfile.Start();
        // TryParse has no case for the tour option and refuses what it does not know, so
        // TakeOption must go first and take its part out of args. If it fails, the || skips
        // TryParse and its own error is the one printed.
        if (!Tour.HouseTour.TakeOption(ref args, out var tour, out var error) || !TryParse(args, out var frames, out var screenshot, out var mode, out error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        DesktopWindow window;
        try
        {
            // Only the opening is inside the try: a WindowUnavailableException ends the run with
            // its message and code 1, while an exception from the game itself is not caught here.
            window = DesktopWindow.Open(new WindowOptions { Width = 1280, Height = 720, Title = "Velta" });
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using (window)
        {
            // Declared inside the window's using block, so it is disposed before the window and
            // its graphics context go.
            using var renderer = new DesktopRenderer();
            // A fixed-step capture counts every frame as 1/60 s, so a frame number always shows the same moment.
            var fixedClock = mode.FixedStep ? new ManualClock() : null;
            World.Clock = fixedClock ?? (IClock)new SystemClock();
            // Developer mode blinds every monster while Space is held; --blind holds it for the whole run.
            World.AddModule(new InputModule(mode.Blind ? new HeldKey(new RaylibInput(), KeyCode.Space) : new RaylibInput()));
            World.AddModule(renderer);
            Screen.Device = window;
            // Audio opens after the window; without a device the mixer runs silent on the clock.
            Audio.DesktopAudio.TryOpen();
            if (mode.Developer)
            {
                Velta.Game.DeveloperMode.Force(true);
            }
            if (mode.Demo)
            {
                Scenes.CreateScene("Demo");
            }
            // The house's lighting fixes live on their own objects for the whole run, made once before any level.
            PersistentLightingHelpers.BootstrapAll();
            if (tour is not null)
            {
                // This path returns before the frame loop, so it repeats the shutdown steps found
                // at the end of Main. A step added to one place belongs in the other as well.
                var toured = Tour.HouseTour.RunFromCommandLine(renderer, tour);
                World.Shutdown();
                Audio.DesktopAudio.Close();
                renderer.ReleaseResources();
                return toured;
            }
            // --monsters sets Demo as well as this flag, so the flag has to be tested before the
            // plain demo branch, which would otherwise win.
            if (mode.Demo && MonsterCastScene.Requested)
            {
                MonsterCastScene.Build();
            }
            else if (mode.Demo)
            {
                DemoScene.Build();
            }
            else
            {
                Velta.App.AppScenes.Boot();
                // Chapter 0 is a valid choice; -1 is what stands for no chapter.
                if (mode.Chapter >= 0)
                {
                    Velta.App.ChapterAutoStart.Request(mode.Chapter, mode.Summon, mode.WinAt, mode.FaceSummoned);
                }
            }
            UseGamePost(renderer.Post);
            using var caption = new Caption();
            if (mode.Demo)
            {
                renderer.AddOverlay(caption);
            }
            // Disposed in reverse order of declaration on leaving the block: canvases, then
            // caption, then renderer, then window.
            using var canvases = new CanvasRenderer();
            RegisterContentFonts(canvases.Fonts);
            renderer.AddOverlay(canvases);
            World.AddModule(new DesktopCursorModule());
            World.AddModule(new NativeHeapTrimModule());

            var frame = 0;
            var ok = true;
            // A negative limit means no limit. With --frames 3 the test passes for frame = 0, 1
            // and 2, and since the count goes up at the top of the body, the frames are numbered 1
            // to 3.
            while (!window.ShouldClose && !World.QuitRequested && (frames < 0 || frame < frames))
            {
                window.HandleShortcuts();
                frame++;
                // Asked for before RunFrame, so it applies to the frame about to run. With
                // --frames 120 that is frame 120, the last; without a limit it is frame 30, and
                // the game plays on afterwards.
                if (screenshot is not null && (frames < 0 ? frame == 30 : frame == frames))
                {
                    renderer.RequestScreenshot(screenshot);
                }
                // Moves the clock before the frame, so frame 1 already stands at 1/60 s and frame
                // 120 at 2 s, however long the drawing takes. Without --fixed-step there is no
                // manual clock and this does nothing.
                fixedClock?.Advance(FixedStepSeconds);
                World.RunFrame();
            }
            if (frames > 0)
            {
                // Checks and the README's figures read this line; on Linux these are VmRSS and VmHWM.
                using var self = System.Diagnostics.Process.GetCurrentProcess();
                // Shifting right by 20 divides bytes by 1,048,576: 209,715,200 bytes print as 200
                // MB.
                Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "Resident memory at frame {0}: {1} MB (peak {2} MB)", frame, Environment.WorkingSet >> 20, self.PeakWorkingSet64 >> 20));
            }
            // A run whose window closed before the first frame skips this check and still returns
            // 0. When frames did run, a missing file turns the exit code into 1, so scripts can
            // tell.
            if (screenshot is not null && frame > 0)
            {
                ok = File.Exists(Path.GetFullPath(screenshot));
                Console.Error.WriteLine(ok ? "Screenshot written to " + Path.GetFullPath(screenshot) : "Screenshot was not written to " + screenshot);
            }
            World.Shutdown();
            Audio.DesktopAudio.Close();
            // Must come while the window is still open, since freeing GPU objects needs its
            // graphics context.
            renderer.ReleaseResources();
            return ok ? 0 : 1;
        }
    }

    // Latin letters with their accents and the punctuation the texts use.
    private static readonly string s_glyphs = BuildGlyphSet();

    private static string BuildGlyphSet()
    {
        var sb = new System.Text.StringBuilder();
        // 0xA0 to 0x17F is 224 characters; the eight punctuation marks below bring the set to 232.
        // Plain ASCII is not part of it.
        for (var c = 0xA0; c <= 0x17F; c++)
        {
            sb.Append((char)c);
        }
        sb.Append("\u2013\u2014\u2018\u2019\u201C\u201D\u2022\u2026");
        return sb.ToString();
    }

    /// <summary>The exposure and vignette the game lays over its cameras.</summary>
    internal static void UseGamePost(PostSettings post)
    {
        post.Enabled = true;
        post.Exposure = 1.1f;
        post.Vignette = 0.9f;
    }

    /// <summary>Each shipped face is registered under its file name, the name the font styles use.</summary>
    internal static void RegisterContentFonts(CanvasFonts fonts)
    {
        var folder = Path.Combine(Resources.ContentRoot, "UI", "Fonts");
        if (!Directory.Exists(folder))
        {
            // Missing fonts do not stop the game: the warning is logged and nothing is registered.
            EngineLog.Warning("No font folder at " + folder + "; canvases use the built-in face.");
            return;
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*.ttf"))
        {
            try
            {
                // The extension is dropped, so a file Name.ttf is registered as "Name". Renaming a
                // font file therefore breaks the styles that refer to it.
                fonts.Register(Path.GetFileNameWithoutExtension(path), FontFace.Load(path, 32, [s_glyphs]));
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                // Caught per file, so one unreadable font costs only its own face and the loop
                // goes on to the next.
                EngineLog.Warning(e.Message);
            }
        }
    }

    /// <summary>Which scene starts (the boot scene unless --demo), whether developer mode is on, and a chapter to start from the menu (-1: none).</summary>
    private readonly record struct RunMode(bool Demo, bool Developer, int Chapter = -1, Velta.Game.Monsters.Monster.Type Summon = Velta.Game.Monsters.Monster.Type.None, bool FixedStep = false, float WinAt = -1f, bool FaceSummoned = false, bool Blind = false);

    private const double FixedStepSeconds = 1.0 / 60.0;

    /// <summary>
    /// Reads the options in one pass, then checks their combinations, so their order on the command
    /// line does not matter. On false, error holds the message and the other results may be half
    /// filled. Besides its out values it sets the static Requested flags of the demo scenes.
    /// </summary>
    private static bool TryParse(string[] args, out int frames, out string? screenshot, out RunMode mode, out string? error)
    {
        frames = -1;
        screenshot = null;
        mode = new RunMode(false, false);
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--demo":
                    mode = mode with { Demo = true };
                    break;
                // An option that takes a value matches only if another argument follows. As the
                // last argument, "--chapter" falls to the default case and is reported as
                // incomplete.
                case "--chapter" when i + 1 < args.Length:
                    // NumberStyles.None accepts digits only, so "-1" is refused here and cannot
                    // pass for the value that means no chapter. The ++i consumes the value, which
                    // is why args[i] in the message is the value and not the option.
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var chapter) || chapter > Velta.Game.Nights.GameConstants.TotalNights)
                    {
                        error = "--chapter needs a chapter number from 0 to " + Velta.Game.Nights.GameConstants.TotalNights + ", got '" + args[i] + "'.";
                        return false;
                    }
                    mode = mode with { Chapter = chapter };
                    break;
                case "--summon" when i + 1 < args.Length:
                    // Enum.TryParse also accepts numbers as text, so the int.TryParse test refuses
                    // input such as "3". None is refused because it already means that nothing is
                    // summoned.
                    if (!Enum.TryParse<Velta.Game.Monsters.Monster.Type>(args[++i], ignoreCase: false, out var kind) || kind == Velta.Game.Monsters.Monster.Type.None || int.TryParse(args[i], out _))
                    {
                        error = "--summon needs a monster kind such as Werewolf or Zombie, got '" + args[i] + "'.";
                        return false;
                    }
                    mode = mode with { Summon = kind };
                    break;
                case "--win-at" when i + 1 < args.Length:
                    // Signs and exponents are not allowed, so "-1" and "1e3" fail while "2.5"
                    // passes. IsFinite refuses what parses as infinity or NaN, such as a number
                    // too large for a float.
                    if (!float.TryParse(args[++i], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var winAt) || !float.IsFinite(winAt))
                    {
                        error = "--win-at needs a number of seconds such as 5 or 2.5, got '" + args[i] + "'.";
                        return false;
                    }
                    mode = mode with { WinAt = winAt };
                    break;
                case "--face-summoned":
                    mode = mode with { FaceSummoned = true };
                    break;
                case "--fixed-step":
                    mode = mode with { FixedStep = true };
                    break;
                case "--blind":
                    mode = mode with { Blind = true };
                    break;
                case "--developer":
                    mode = mode with { Developer = true };
                    break;
                case "--frames" when i + 1 < args.Length:
                    // Zero is refused, which leaves two states for the rest of the program: -1 for
                    // no limit, or a positive count.
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number, got '" + args[i] + "'.";
                        return false;
                    }
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    if (!screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = "--screenshot needs a path ending in .png, got '" + screenshot + "'.";
                        return false;
                    }
                    break;
                case "--monsters":
                    // Every monster kind standing in a lit room with its shadow, in place of the demo room.
                    mode = mode with { Demo = true };
                    MonsterCastScene.Requested = true;
                    break;
                case "--demo-walk":
                    // The walk belongs to the demo room, so it opens that room too.
                    mode = mode with { Demo = true };
                    DemoWalk.Requested = true;
                    break;
                default:
                    error = "Unknown or incomplete option '" + args[i] + "'.";
                    return false;
            }
        }
        if (mode.Summon != Velta.Game.Monsters.Monster.Type.None && (mode.Chapter < 0 || !mode.Developer))
        {
            error = "--summon brings a monster into a chapter started with --chapter, in developer mode (--developer).";
            return false;
        }
        // Needs no test for chapter or developer mode: the check above has already demanded both
        // of any run with a summoned monster.
        if (mode.FaceSummoned && mode.Summon == Velta.Game.Monsters.Monster.Type.None)
        {
            error = "--face-summoned turns the view toward the monster brought in with --summon KIND.";
            return false;
        }
        // Zero seconds counts as given; only the default of -1 means the option is absent.
        if (mode.WinAt >= 0f && (mode.Chapter < 0 || !mode.Developer))
        {
            error = "--win-at wins a chapter started with --chapter, in developer mode (--developer).";
            return false;
        }
        if (mode.Blind && !mode.Developer)
        {
            error = "--blind holds the developer key that blinds the monsters, in developer mode (--developer).";
            return false;
        }
        if (mode.FixedStep && frames < 0)
        {
            error = "--fixed-step is for captures and needs --frames N.";
            return false;
        }
        return true;
    }

    /// <summary>The window's input with one key held down throughout.</summary>
    private sealed class HeldKey(IInputSource window, KeyCode key) : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            // The window's poll writes the real state of the keys into the frame, so the held key
            // has to be set after it. The other way round, a released key would overwrite the
            // hold.
            window.Poll(frame);
            frame.SetKey(key, true);
        }
    }

    /// <summary>The demo's one line of text, in a TTF face when the system has one.</summary>
    private sealed class Caption : IScreenOverlay, IDisposable
    {
        private const string Text = "Velta \u2014 drag with the mouse to look around \u00b7 F11 full screen";
        private const string AsciiText = "Velta - drag with the mouse to look around - F11 full screen";
        /// <summary>
        /// Tried in order; the first file that exists and loads is used.
        /// </summary>
        private static readonly string[] s_candidates =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "C:/Windows/Fonts/segoeui.ttf",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
        ];

        private readonly FontFace _face;
        private readonly string _text;

        public Caption()
        {
            FontFace? face = null;
            foreach (var path in s_candidates)
            {
                if (!File.Exists(path))
                {
                    continue;
                }
                try
                {
                    face = FontFace.Load(path, 22, [Text]);
                    break;
                }
                catch (InvalidOperationException e)
                {
                    EngineLog.Warning(e.Message);
                }
            }
            // Reached with null when no candidate exists or none loads, so the caption has a face
            // on any system.
            _face = face ?? FontFace.BuiltIn();
            // The ASCII text differs only in writing hyphens for the long dash and the middle dot,
            // for a face without those glyphs.
            _text = _face.Covers(Text) ? Text : AsciiText;
        }

        public void DrawOverlay() => _face.Draw(_text, new Vector2(18, 14), 22, new Raylib_cs.Color(200, 190, 170, 200));

        public void Dispose() => _face.Dispose();
    }
}
