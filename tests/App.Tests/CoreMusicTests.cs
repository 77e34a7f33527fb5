/*
 * Boots the app with sounds on, fires a night's music action by hand and checks that the playlist
 * on AudioPackage.MainObject plays the named clip without errors.
 */
using Velta.Engine;
using Velta.Game.Flow;
using Velta.Game.Nights;

namespace Velta.App.Tests;

/// <summary>The music of the booted game: "Core" keeps the playlist the nights' music action plays.</summary>
public sealed class CoreMusicTests
{
    [Fact]
    public void The_booted_core_holds_the_music_and_a_nights_music_action_plays_it()
    {
        using var app = new AppFixture();
        // Must be set before StartBoot, because Core is loaded during the boot.
        AppScenes.LoadSounds = true;
        app.StartBoot();
        Assert.True(app.RunUntil(() => Scenes.Active?.Name == SceneFlow.MainMenuSceneName));

        var playlist = AudioPackage.MainObject?.GetComponent<Playlist>();
        Assert.NotNull(playlist);
        Assert.Contains("mus_night", playlist.ClipNames);
        // Would pass on an empty playlist, which the check for mus_night above rules out.
        Assert.All(playlist.ClipNames, n => Assert.StartsWith(CoreScene.MusicClipPrefix, n, StringComparison.Ordinal));

        new NightAction { type = NightAction.Type.PLAY_MUSIC_CLIP, s = "mus_night" }.Fire();
        app.Step();
        Assert.True(playlist.IsPlaying);
        Assert.Equal("mus_night", playlist.CurrentClipName);
        Assert.Empty(app.Errors);
    }
}
