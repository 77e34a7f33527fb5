namespace Velta.Window.Tests;

/// <summary>The most the real program holds resident on its way into a night, from a first run's boot.</summary>
public class LoadingPeakWindowTests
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
        var (resident, peak) = GameRun.ResidentAtEnd(800, "Chapter 3 is in play at frame", "--fixed-step", "--chapter", "3");
        Assert.True(peak <= AimMb, $"the way into night 3 peaked at {peak} MB resident (now {resident} MB), over the {AimMb} MB aim");
    }
}
