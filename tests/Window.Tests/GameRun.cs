using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velta.Desktop.Platform;

namespace Velta.Window.Tests;

/// <summary>The real program, built beside the tests, run in a window of its own from an empty settings and state folder, as on a first run.</summary>
internal static class GameRun
{
    /// <summary>
    /// Runs the program with <paramref name="args"/> for <paramref name="frames"/> frames, checks that its log holds
    /// <paramref name="expected"/>, and reads the resident memory it logs at its last frame. Skips the test when the
    /// program's window cannot open.
    /// </summary>
    public static (int ResidentMb, int PeakMb) ResidentAtEnd(int frames, string expected, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Velta.Desktop.exe" : "Velta.Desktop");
        Assert.True(File.Exists(exe), "the game is not built beside the tests: " + exe);
        var home = Directory.CreateTempSubdirectory("velta-game-");
        try
        {
            var start = new ProcessStartInfo(exe)
            {
                WorkingDirectory = AppContext.BaseDirectory,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }
            start.ArgumentList.Add("--frames");
            start.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
            // Its settings, log and start-up profile stay out of the user's folders, and none is there at its start.
            start.Environment["XDG_CONFIG_HOME"] = home.FullName;
            start.Environment["XDG_STATE_HOME"] = home.FullName;
            using var game = Process.Start(start)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var log = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                game.Kill();
                Assert.Fail("the game did not finish " + frames.ToString("N0", CultureInfo.InvariantCulture) + " frames within 5 minutes");
            }
            var text = log.Result + stdout.Result;
            if (text.Contains("Failed to open display", StringComparison.Ordinal))
            {
                throw new WindowUnavailableException("the game's own window could not open on this display");
            }
            Assert.Contains(expected, text);
            var m = Regex.Match(text, "Resident memory at frame " + frames.ToString(CultureInfo.InvariantCulture) + @": (\d+) MB \(peak (\d+) MB\)");
            Assert.True(m.Success, "no resident memory line in the game's log:\n" + text);
            return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }
        finally
        {
            try
            {
                home.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
