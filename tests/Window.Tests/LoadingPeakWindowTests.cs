using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velta.Desktop.Platform;

namespace Velta.Window.Tests;

/// <summary>The most the real program holds resident on its way into a night, from a first run's boot.</summary>
public partial class LoadingPeakWindowTests
{
    /// <summary>
    /// A first run (no settings, no start-up profile) boots, waits out the overlay with the preload's warm-up
    /// under it, holds the menu and starts night 3 through the menu's button: 800 frames in fixed steps, the
    /// night in play from frame 700. Under software GL in Xvfb its peak is 226 to 230 MB, the boot's 218 to 220.
    /// </summary>
    [WindowFact]
    public void A_first_run_into_night_three_peaks_under_250_mb_resident()
    {
        const int AimMb = 250;
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Velta.Desktop.exe" : "Velta.Desktop");
        Assert.True(File.Exists(exe), "the game is not built beside the tests: " + exe);
        var home = Directory.CreateTempSubdirectory("velta-loading-peak-");
        try
        {
            var start = new ProcessStartInfo(exe)
            {
                WorkingDirectory = AppContext.BaseDirectory,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in (string[])["--fixed-step", "--chapter", "3", "--frames", "800"])
            {
                start.ArgumentList.Add(a);
            }
            // An empty state folder: no start-up profile, as on a first run.
            start.Environment["XDG_CONFIG_HOME"] = home.FullName;
            start.Environment["XDG_STATE_HOME"] = home.FullName;
            using var game = Process.Start(start)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var log = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                game.Kill();
                Assert.Fail("the game did not finish 800 frames within 5 minutes");
            }
            var text = log.Result + stdout.Result;
            if (text.Contains("Failed to open display", StringComparison.Ordinal))
            {
                throw new WindowUnavailableException("the game's own window could not open on this display");
            }
            Assert.Contains("Chapter 3 is in play at frame", text);
            var m = ResidentLine().Match(text);
            Assert.True(m.Success, "no resident memory line in the game's log:\n" + text);
            var peak = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            Assert.True(peak <= AimMb, $"the way into night 3 peaked at {peak} MB resident (now {m.Groups[1].Value} MB), over the {AimMb} MB aim");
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

    [GeneratedRegex(@"Resident memory at frame 800: (\d+) MB \(peak (\d+) MB\)")]
    private static partial Regex ResidentLine();
}
