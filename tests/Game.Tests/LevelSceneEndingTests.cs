using Velta.Engine;
using Velta.Game.Hud;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>The last night won in the gameplay scene as the game builds it, with the game's sounds.</summary>
public sealed class LevelSceneEndingTests
{
    [Fact]
    public void The_last_nights_closing_voice_and_subtitle_end_whole_before_the_menu()
    {
        using var scene = new LevelSceneRunFixture(GameConstants.TotalNights);
        // As in the game, where "Core" registers every sound group: the closing voice has its length.
        SoundLibrary.LoadFolder(Path.Combine(Resources.ContentRoot, "sounds"), SoundClipCache.Shared).RegisterAll();
        var player = new ScriptedPlayer(scene.Host);
        var level = scene.Level;
        Assert.True(player.CloseIntroduction(level), "the introduction did not open and close; level " + level.state);

        // The developer's win keys capture the villain; the night's capture and victory follow.
        Settings.SetInt(DeveloperMode.SettingKey, 1);
        Assert.True(player.WaitUntil(() => scene.Wendle.IsSpawned, 2f));
        player.Input.Press(KeyCode.W);
        player.Input.Press(KeyCode.I);
        player.Input.Press(KeyCode.N);
        Assert.True(player.WaitUntil(() => level.state == Progression.State.CAPTURING, 2f), "no capture; level " + level.state);
        player.Input.Release(KeyCode.W);
        player.Input.Release(KeyCode.I);
        player.Input.Release(KeyCode.N);
        Assert.True(player.WaitUntil(() => level.state == Progression.State.VICTORY, 20f), "no victory; level " + level.state);

        var began = scene.Host.Clock.Now;
        var voiceHeard = false;
        var voiceEnded = double.NaN;
        var typed = "";
        var full = "";
        var typing = UIChair.instance!.subtitlePanel!.typing!;
        while (level.state == Progression.State.VICTORY && !level.HandedOver && scene.Host.Clock.Now - began < 30f)
        {
            scene.Host.Step();
            if (AudioPackage.IsGroupPlaying("vo_n6_final"))
            {
                voiceHeard = true;
            }
            else if (voiceHeard && double.IsNaN(voiceEnded))
            {
                voiceEnded = scene.Host.Clock.Now;
            }
            if (UIChair.IsSubtitleOn())
            {
                typed = typing.CurrentText;
                full = typing.fullText;
            }
        }
        var ended = scene.Host.Clock.Now;

        Assert.True(voiceHeard, "the closing voice never played");
        Assert.False(double.IsNaN(voiceEnded), "the closing voice was cut after " + (ended - began).ToString("0.00") + " s of victory");
        Assert.True(full.Length > 0 && typed == full, "the closing subtitle showed \"" + typed + "\" of \"" + full + "\"");
        // The screen still fades out over its 2 s, now after the last word.
        Assert.InRange(ended - voiceEnded, 1.9, 2.2);
    }
}
