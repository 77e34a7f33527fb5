using Velta.Engine;

namespace Olvane.SharedCore;

/// <summary>
/// A UTC clock set once from a trusted source and then carried forward by the engine's real time, so a
/// wrong device clock does not matter after synchronisation.
/// </summary>
public static class SyncTime
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static float realtimeSecondsSync;

    public static bool IsSynced { get; private set; }

    public static DateTime LastSync { get; private set; } = DateTime.MinValue;

    public static DateTime UtcNow
    {
        get
        {
            if (!IsSynced)
            {
                return Time.UtcNow;
            }
            var elapsed = Time.RealTimeSinceStartup - realtimeSecondsSync;
            return LastSync + TimeSpan.FromMilliseconds(Math.Round(elapsed * 1000.0, MidpointRounding.AwayFromZero));
        }
        set
        {
            if (value.Ticks <= Epoch.Ticks)
            {
                throw new ArgumentException("Cannot set the date so far back in time.", nameof(value));
            }
            LastSync = value;
            realtimeSecondsSync = Time.RealTimeSinceStartup;
            IsSynced = true;
        }
    }

    /// <summary>Forgets the synchronisation; tests start from the system clock again.</summary>
    internal static void Reset()
    {
        IsSynced = false;
        LastSync = DateTime.MinValue;
        realtimeSecondsSync = 0f;
    }
}
