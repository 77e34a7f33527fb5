/*
 * Checks that winning a night writes its progress as one settings change, by putting a recording
 * store behind Settings and comparing its list after AdvanceNight.
 */
using Velta.Engine;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>How a won night reaches the settings: both progress keys in one change, so no kill can split them.</summary>
public sealed class ProgressSaveTests
{
    /// <summary>
    /// Implements the interface explicitly, so writes made through ISettingsStore are recorded
    /// while a call to SetInt on the class itself is not. That keeps the test's own seeding out of
    /// Changes.
    /// </summary>
    private sealed class RecordingStore : MemorySettingsStore, ISettingsStore
    {
        public List<string> Changes { get; } = [];

        void ISettingsStore.SetInt(string key, int value)
        {
            Changes.Add(key + "=" + value);
            SetInt(key, value);
        }

        void ISettingsStore.SetInts(ReadOnlySpan<(string Key, int Value)> values)
        {
            var change = new List<string>();
            foreach (var (key, value) in values)
            {
                change.Add(key + "=" + value);
            }
            // A batch becomes one entry joined by commas, so two separate writes could not pass
            // for one.
            Changes.Add(string.Join(",", change));
            SetInts(values);
        }
    }

    [Theory]
    [InlineData(1, 1, "CurrentLevel=2,FurthestLevel=2")]
    [InlineData(1, 4, "CurrentLevel=2")]
    public void Winning_a_night_stores_the_next_night_and_the_furthest_in_one_change(int night, int furthest, string change)
    {
        using var host = new HeadlessHost();
        var store = new RecordingStore();
        Settings.Store = store;
        store.SetInt(LevelProgress.FurthestLevelKey, furthest);
        var level = new GameObject("Level").AddComponent<Progression>();
        level.totalNights = GameConstants.TotalNights;
        level.night = night;

        level.AdvanceNight();

        // With night 1 and furthest 4 the next night, 2, is below 4, so just CurrentLevel is
        // written.
        Assert.Equal([change], store.Changes);
        Assert.Equal(night + 1, store.GetInt(LevelProgress.CurrentLevelKey));
        Assert.Equal(Math.Max(furthest, night + 1), store.GetInt(LevelProgress.FurthestLevelKey));
    }
}
