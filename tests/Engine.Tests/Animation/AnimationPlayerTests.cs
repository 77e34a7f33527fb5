/*
 * Plays clips built in code on the Animation component and reads back the pose they leave. Most
 * tests take a root with a "Paper" child from Rig, add a clip under a name, play it and advance a
 * HeadlessHost by frames or seconds. The host is created before any game object and disposed at
 * the end of the test, so tests do not share a scene.
 */
using System.Numerics;

namespace Velta.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    private sealed class AnimateAlpha : Behaviour
    {
        public float alpha = 1f;
    }

    /// <summary>
    /// Moves the child "Paper" from Y 0 to 1 at an even rate, so Y equals elapsed time divided by
    /// seconds. The clip's length comes from its last key: Rise(0.5f) is half a second long.
    /// </summary>
    private static AnimationClip Rise(float seconds, bool loop = false) =>
        new AnimationClip("Rise") { Loop = loop }
            .Curve("Paper", TransformProperty.LocalPosition, new Vector3Curve().Key(0, Vector3.Zero).Key(seconds, new Vector3(0, 1, 0)));

    private static (Engine.Animation Player, Transform Paper) Rig()
    {
        var root = new GameObject("Typewriter");
        var paper = new GameObject("Paper");
        paper.Transform.SetParent(root.Transform, false);
        var player = root.AddComponent<Engine.Animation>();
        // Switched off so that a clip starts only when the test calls Play.
        player.PlayAutomatically = false;
        return (player, paper.Transform);
    }

    [Fact]
    public void A_one_shot_clip_plays_reports_its_length_and_holds_its_last_pose()
    {
        using var host = new HeadlessHost();
        var (player, paper) = Rig();
        player.AddClip(Rise(0.5f), "Typewriter_Paper");
        Assert.Equal(0.5f, player.GetClip("Typewriter_Paper")!.Length);
        Assert.False(player.IsPlaying());

        Assert.True(player.Play("Typewriter_Paper"));
        host.Step();
        host.RunSeconds(0.25f);
        Assert.True(player.IsPlaying("Typewriter_Paper"));
        // A quarter second into a half-second rise is about Y 0.5; the wide range absorbs the
        // extra frame and rounding to whole frames.
        Assert.InRange(paper.LocalPosition.Y, 0.3f, 0.7f);
        host.RunSeconds(0.5f);
        Assert.False(player.IsPlaying());
        // By now about 0.75 s have passed, so the 0.5 s clip has ended, yet Y stays at 1 instead
        // of falling back to 0.
        Assert.Equal(1f, paper.LocalPosition.Y, 4);
        Assert.False(player.Play("missing"));
    }

    [Fact]
    public void Setting_a_time_and_sampling_applies_that_pose_this_frame()
    {
        using var host = new HeadlessHost();
        var (player, paper) = Rig();
        player.AddClip(Rise(1f), "rise");
        player.Play("rise");
        player["rise"]!.Time = 0.75f;
        // Sample writes the pose without a host step: 0.75 s into a one-second rise gives Y 0.75.
        player.Sample();
        Assert.Equal(0.75f, paper.LocalPosition.Y, 4);
    }

    [Fact]
    public void Cross_fade_hands_over_to_the_new_clip_in_a_quarter_second()
    {
        using var host = new HeadlessHost();
        var (player, paper) = Rig();
        // Each clip has a single key at time 0, which spans no time, so Length is set by hand to
        // give the loop a duration.
        player.AddClip(new AnimationClip("Down") { Loop = true, Length = 1f }
            .Curve("Paper", TransformProperty.LocalPosition, new Vector3Curve().Key(0, Vector3.Zero)), "down");
        player.AddClip(new AnimationClip("Up") { Loop = true, Length = 1f }
            .Curve("Paper", TransformProperty.LocalPosition, new Vector3Curve().Key(0, Vector3.One)), "up");
        player.Play("down");
        host.Step();
        player.CrossFade("up");
        host.RunSeconds(0.1f);
        // At 0.1 s both clips still contribute. At 0.3 s the quarter-second fade is over, so
        // "down" has stopped and "up" alone sets the pose.
        Assert.True(player.IsPlaying("down") && player.IsPlaying("up"));
        host.RunSeconds(0.2f);
        Assert.False(player.IsPlaying("down"));
        Assert.Equal(1f, paper.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_clip_can_drive_a_float_field_of_a_component()
    {
        using var host = new HeadlessHost();
        var (player, paper) = Rig();
        var fader = paper.GameObject.AddComponent<AnimateAlpha>();
        // The field is found by type and name on the "Paper" object. Alpha falls from 1 to 0 in
        // one second, so it is near 0.5 halfway and exactly 0 once the clip has ended.
        var clip = new AnimationClip("FadeOut").Curve("Paper", typeof(AnimateAlpha), nameof(AnimateAlpha.alpha), new FloatCurve().Key(0, 1).Key(1, 0));
        player.AddClip(clip, "fade");
        player.Play("fade");
        host.Step();
        host.RunSeconds(0.5f);
        Assert.InRange(fader.alpha, 0.4f, 0.6f);
        host.RunSeconds(1f);
        Assert.Equal(0f, fader.alpha);
    }

    [Fact]
    public void Play_automatically_starts_the_default_clip_when_enabled()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Ghost");
        // The root stays inactive until the clip is assigned, because automatic play happens on
        // enabling. No host step follows: the clip must count as playing as soon as SetActive
        // returns, under its own name "Rise".
        root.SetActive(false);
        var paper = new GameObject("Paper");
        paper.Transform.SetParent(root.Transform, false);
        var player = root.AddComponent<Engine.Animation>();
        player.Clip = Rise(1f, loop: true);
        root.SetActive(true);
        Assert.True(player.IsPlaying("Rise"));
    }
}
