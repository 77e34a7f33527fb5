using System.Diagnostics;
using Olvane.Core;
using Velta.Engine;
using Velta.Game.Flow;
using Velta.Game.Houses;
using Xunit.Abstractions;

namespace Velta.App.Tests;

/// <summary>The sound entries as the booted game's entry store holds them, beside the groups "Core" registered.</summary>
public sealed class SoundEntryBootTests(ITestOutputHelper output)
{
    [Fact]
    public void The_booted_store_holds_an_entry_per_registered_group_with_the_same_clip_and_it_plays()
    {
        using var app = new AppFixture();
        AppScenes.LoadSounds = true;
        var watch = Stopwatch.StartNew();
        app.StartBoot();
        Assert.True(app.RunUntil(() => Scenes.Active?.Name == SceneFlow.MainMenuSceneName));
        output.WriteLine("boot to the menu scene: " + watch.ElapsedMilliseconds + " ms (sounds generated, store loaded)");
        Assert.Empty(app.Errors);

        var entries = EntryManager.instance.GetAll<SoundEntry>();
        Assert.Equal(AudioPackage.GroupNames.Order(StringComparer.Ordinal), entries.Select(e => e.internalName!).Order(StringComparer.Ordinal));
        foreach (var e in entries)
        {
            // One clip in memory: the entry refers to the clip the registered group plays.
            Assert.Same(AudioPackage.GetGroup(e.internalName)!.Variations[0].Clip, e.audioClip);
        }

        var thunder = EntryManager.instance.Get<SoundEntry>(e => e.internalName == "fx_menu_thunder")!;
        var voice = thunder.PlaySoundAtVolume(0.8f);
        Assert.NotNull(voice);
        Assert.Equal("fx_menu_thunder", voice.GroupName);
    }
}
