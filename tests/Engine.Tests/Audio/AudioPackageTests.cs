/*
 * Exercises the static AudioPackage calls that game code uses to play, pause, fade and stop sounds
 * by group name. Each test creates a HeadlessHost, registers groups through AudioFixtures or by
 * hand, starts voices and then steps the host by chosen times to move the audio clock. The voices
 * returned by the play calls are inspected for their state, position, gains and Finished event.
 * The last test covers AudioSource, a component that plays a single clip without a group.
 */
using System.Collections;
using System.Numerics;

namespace Velta.Engine.Tests.Audio;

public class AudioPackageTests
{
    private static RoutineHost NewRunner() => new GameObject("Runner").AddComponent<RoutineHost>();

    /// <summary>
    /// The expected wait is clip length divided by pitch, plus the delay: 1.0 s at pitch 2 takes
    /// 0.5 s, and 0.5 s after a 0.3 s delay takes 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 1f, 0f, 0.5)]
    [InlineData(1.0f, 1f / 60f, 1f, 0f, 1.0)]
    [InlineData(1.0f, 0.05f, 2f, 0f, 0.5)]
    [InlineData(0.5f, 0.1f, 1f, 0.3f, 0.8)]
    public void Play_and_wait_resumes_when_the_clip_has_played_on_the_game_clock(float clipSeconds, float dt, float pitch, float delay, double expected)
    {
        using var host = new HeadlessHost();
        AudioFixtures.Group("g", clipSeconds, spatialBlend: 0f);
        // Minus one marks a point the routine has not reached, which lets the assertion below tell
        // a stuck wait from a wrong one.
        double started = -1, resumed = -1;
        NewRunner().Run(Body());
        // The extra second gives a late resume time to happen, so it shows up as a wrong duration.
        host.RunSeconds((float)expected + 1f, dt);

        Assert.True(resumed >= 0, "the routine never resumed");
        Assert.Equal(expected, resumed - started, 3);

        // The iterator writes to the test's locals, so the start is read just before the play call
        // and the end as soon as the yielded voice lets the routine go on.
        IEnumerator Body()
        {
            started = Time.RealTimeSinceStartupDouble;
            yield return AudioPackage.Play2D("g", 1f, pitch, delay);
            resumed = Time.RealTimeSinceStartupDouble;
        }
    }

    [Fact]
    public void A_voice_keeps_real_time_when_the_time_scale_is_zero()
    {
        using var host = new HeadlessHost();
        AudioFixtures.Group("g", 0.5f);
        host.Step();
        // Scaled game time now stands still, so only unscaled time can bring the 0.5 s voice to
        // its end.
        Time.TimeScale = 0f;
        var v = AudioPackage.Play2D("g")!;
        host.RunSeconds(0.5f, 0.1f);
        Assert.True(v.IsDone);
    }

    [Fact]
    public void Pause_all_stops_the_clock_of_voices_and_resume_restarts_it()
    {
        using var host = new HeadlessHost();
        AudioFixtures.Group("g", 1f);
        host.Step();
        var v = AudioPackage.Play2D("g")!;
        host.RunSeconds(0.5f, 0.1f);
        AudioPackage.PauseAll();
        // Three seconds is far more than the half second left, so a clock that still ran would end
        // the voice here.
        host.RunSeconds(3f, 0.1f);
        Assert.True(v.IsPlaying);
        Assert.Equal(0.5f, v.Time, 3);
        AudioPackage.ResumeAll();
        // Brings the played time to 0.9 s, and the single step after it completes the 1 s clip.
        host.RunSeconds(0.4f, 0.1f);
        Assert.True(v.IsPlaying);
        host.Step(0.1f);
        Assert.True(v.IsDone);
    }

    [Fact]
    public void Pausing_a_group_holds_only_that_group()
    {
        using var host = new HeadlessHost();
        host.Step();
        AudioFixtures.Group("held", 0.5f);
        AudioFixtures.Group("free", 0.5f);
        var held = AudioPackage.Play2D("held")!;
        var free = AudioPackage.Play2D("free")!;
        AudioPackage.PauseGroup("held");
        // One second is twice the length of either clip: the free voice ends, while the held one
        // keeps its full 0.5 s for after the resume.
        host.RunSeconds(1f, 0.1f);
        Assert.True(free.IsDone);
        Assert.True(held.IsPlaying);
        AudioPackage.ResumeGroup("held");
        host.RunSeconds(0.5f, 0.1f);
        Assert.True(held.IsDone);
    }

    [Fact]
    public void Fade_reaches_silence_in_its_time_and_then_stops()
    {
        using var host = new HeadlessHost();
        // A looping clip has no natural end, so only the fade can finish this voice. Being 2D, its
        // gain does not depend on distance.
        AudioFixtures.Group("loop", 2f, loop: true, spatialBlend: 0f);
        var v = AudioPackage.Play2D("loop")!;
        host.Step(0.1f);
        AudioPackage.FadeOutGroup("loop", 0.5f);
        host.RunSeconds(0.25f, 0.05f);
        // Half of the 0.5 s fade has passed, so the gain computed from the current fade level
        // should be near 0.5.
        AudioSystem.Mixer.TargetGains(v, v._fadeGain, out var half, out _);
        Assert.InRange(half, 0.45f, 0.55f);
        // This makes 0.45 s of fading, just short of the end; the next 0.05 s step must both
        // finish the fade and stop the voice.
        host.RunSeconds(0.2f, 0.05f);
        Assert.True(v.IsPlaying);
        host.Step(0.05f);
        Assert.True(v.IsDone);
        Assert.False(AudioPackage.IsGroupPlaying("loop"));
    }

    [Fact]
    public void A_voice_following_a_destroyed_transform_stops_cleanly()
    {
        using var host = new HeadlessHost();
        // The looping clip cannot end by itself, so the voice's end must come from losing its
        // transform.
        AudioFixtures.Group("g", 5f, loop: true);
        var mover = new GameObject("Monster");
        var v = AudioPackage.Play3DFollow("g", mover.Transform)!;
        var finished = 0;
        v.Finished.AddListener(_ => finished++);
        host.Step();
        EngineObject.Destroy(mover);
        host.RunFrames(3);

        Assert.True(v.IsDone);
        Assert.Equal(1, finished);
        Assert.Equal(0, host.Log!.Count(LogLevel.Error));
        // A destroyed transform is refused at the start as well: no voice is returned.
        Assert.Null(AudioPackage.Play3DFollow("g", mover.Transform));
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below. The natural end has no case there
    /// and simply lets the clip run out.
    /// </summary>
    public static TheoryData<string> Endings => ["natural end", "stop twice", "fade", "stop group", "stop all", "transform"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_finished_event_fires_once_however_the_voice_ends(string ending)
    {
        using var host = new HeadlessHost();
        AudioFixtures.Group("g", 0.3f);
        var go = new GameObject("Emitter");
        var v = AudioPackage.Play3DAtTransform("g", go.Transform)!;
        var finished = 0;
        v.Finished.AddListener(_ => finished++);
        host.Step(0.1f);
        switch (ending)
        {
            case "stop twice":
                v.Stop();
                v.Stop();
                break;
            case "fade":
                v.FadeOut(0.1f);
                break;
            case "stop group":
                AudioPackage.StopGroup("g");
                break;
            case "stop all":
                AudioPackage.StopAll();
                break;
            case "transform":
                AudioPackage.StopGroupOnTransform("g", go.Transform);
                break;
        }
        // Runs well past the 0.3 s clip, so a stopped voice gets the chance to report a second
        // end. The extra Stop then checks that stopping a finished voice raises nothing.
        host.RunSeconds(1f, 0.1f);
        v.Stop();
        Assert.True(v.IsDone);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// Covers a listener that changes the set of voices while another voice's end is being handled.
    /// It must neither log an error nor lose the newly started voice.
    /// </summary>
    [Theory]
    [InlineData("natural end")]
    [InlineData("stop group")]
    [InlineData("stop all")]
    public void A_finished_listener_may_stop_everything_and_start_the_next_voice(string ending)
    {
        using var host = new HeadlessHost();
        host.Step();
        AudioFixtures.Group("line", 0.2f);
        AudioFixtures.Group("bed", 5f, loop: true);
        var beds = new[] { AudioPackage.Play2D("bed")!, AudioPackage.Play2D("bed")!, AudioPackage.Play2D("bed")! };
        var first = AudioPackage.Play2D("line")!;
        Voice? next = null;
        // The listener belongs to this one voice, so the voice it starts does not trigger it
        // again. StopAll here also has to end the three looping beds.
        first.Finished.AddListener(_ =>
        {
            AudioPackage.StopAll();
            next = AudioPackage.Play2D("line");
        });
        // With the natural end nothing is called, and the 0.2 s clip finishes during the run
        // below.
        switch (ending)
        {
            case "stop group":
                AudioPackage.StopGroup("line");
                break;
            case "stop all":
                AudioPackage.StopAll();
                break;
        }
        host.RunSeconds(0.3f, 0.1f);

        Assert.Equal(0, host.Log!.Count(LogLevel.Error));
        Assert.All(beds, b => Assert.True(b.IsDone));
        Assert.NotNull(next);
        // Either state is right, depending on the ending: after an explicit stop the new voice has
        // had 0.3 s, but after a natural end it began only part-way through the run.
        Assert.True(next.IsPlaying || next.IsDone);
        host.RunSeconds(0.3f, 0.1f);
        Assert.True(next.IsDone);
    }

    [Fact]
    public void Stopping_a_group_on_one_transform_leaves_its_other_voices()
    {
        using var host = new HeadlessHost();
        AudioFixtures.Group("steps", 2f);
        AudioFixtures.Group("other", 2f);
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        // The voice that follows the transform and the one merely placed at it both count as being
        // on A. The other two differ in transform or in group, so they must survive.
        var onA = AudioPackage.Play3DFollow("steps", a)!;
        var atA = AudioPackage.Play3DAtTransform("steps", a)!;
        var onB = AudioPackage.Play3DFollow("steps", b)!;
        var otherOnA = AudioPackage.Play3DFollow("other", a)!;

        AudioPackage.StopGroupOnTransform("steps", a);

        Assert.True(onA.IsDone);
        Assert.True(atA.IsDone);
        Assert.True(onB.IsPlaying);
        Assert.True(otherOnA.IsPlaying);
        Assert.Same(b, onB.FollowedTransform);
    }

    [Fact]
    public void Unknown_and_empty_group_names_play_nothing_and_a_miss_is_logged_once()
    {
        using var host = new HeadlessHost();
        Assert.Null(AudioPackage.Play2D(""));
        Assert.Null(AudioPackage.Play2D(null));
        Assert.False(AudioPackage.HasGroup("nope"));
        // Null and empty names and a HasGroup query are quiet; only playing an unknown name is
        // worth a warning.
        Assert.Empty(host.Log!.Entries);

        Assert.Null(AudioPackage.Play2D("nope"));
        Assert.Null(AudioPackage.Play3DAtPoint("nope", Vector3.One));

        // Two different play calls missed the same name, yet they share one warning.
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
        Assert.Contains("'nope'", host.Log.Entries[0].Message);
    }

    [Fact]
    public void The_package_object_holds_one_child_per_group_and_forcing_2d_reaches_playing_voices()
    {
        using var host = new HeadlessHost();
        // One group is registered before the package object exists and one after, because both
        // orders must give a child.
        AudioFixtures.Group("before", 1f);
        var package = new GameObject("Audio").AddComponent<AudioPackage>();
        AudioFixtures.Group("after", 1f);
        Assert.True(AudioPackage.IsReady);
        Assert.NotNull(package.Transform.Find("before")?.GameObject.GetComponent<SoundGroupComponent>());
        var child = package.Transform.Find("after")!.GameObject.GetComponent<SoundGroupComponent>()!;

        var v = AudioPackage.Play3DAtPoint("after", new Vector3(5, 0, 0))!;
        Assert.Equal(1f, v.SpatialBlend);
        // Setting the mode is followed by ApplySpatialBlend, which carries it to the voice already
        // playing; the last assertion shows that later voices start with it too.
        child.SpatialBlendMode = SpatialBlendMode.Forced2D;
        child.ApplySpatialBlend();

        Assert.Equal(0f, v.SpatialBlend);
        Assert.Equal(0f, AudioPackage.Play3DAtPoint("after", Vector3.One)!.SpatialBlend);
    }

    [Fact]
    public void Variations_play_by_name_or_in_sequence()
    {
        using var host = new HeadlessHost();
        var g = new SoundGroup("clicks") { Pick = VariationPick.Sequential };
        g.Add(new SoundVariation("a", AudioFixtures.Tone(0.1f), pitch: 1f));
        g.Add(new SoundVariation("b", AudioFixtures.Tone(0.2f), pitch: 1.5f));
        AudioPackage.RegisterGroup(g);

        Assert.Equal("a", AudioPackage.Play2D("clicks")!.Variation!.Name);
        Assert.Equal("b", AudioPackage.Play2D("clicks")!.Variation!.Name);
        // With two variations the sequence wraps round, so the third play is the first variation
        // again.
        Assert.Equal("a", AudioPackage.Play2D("clicks")!.Variation!.Name);
        var named = AudioPackage.Play2D("clicks", variation: "b")!;
        Assert.Equal(1.5f, named.Pitch);
        Assert.Null(AudioPackage.Play2D("clicks", variation: "c"));
    }

    [Fact]
    public void Cutoff_is_clamped_to_the_audible_range()
    {
        using var host = new HeadlessHost();
        AudioFixtures.Group("g", 1f);
        var v = AudioPackage.Play2D("g")!;
        v.LowPassCutoff = 1f;
        Assert.Equal(10f, v.LowPassCutoff);
        v.LowPassCutoff = 96_000f;
        Assert.Equal(22_000f, v.LowPassCutoff);
        // NaN fails every comparison and would pass through a plain clamp, so it needs its own
        // result: the open cutoff of 22 kHz.
        v.LowPassCutoff = float.NaN;
        Assert.Equal(22_000f, v.LowPassCutoff);
    }

    [Fact]
    public void A_plain_source_plays_its_clip_and_stops_when_disabled()
    {
        using var host = new HeadlessHost();
        host.Step();
        var go = new GameObject("Typewriter");
        // The object is inactive while the component is added, so the clip is in place before
        // activation starts playback.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioFixtures.Tone(0.5f);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        host.RunSeconds(0.5f, 0.1f);
        Assert.False(source.IsPlaying);

        // Plays the finished source again, then changes loop and pitch during playback to show
        // that they reach the current voice.
        source.Play();
        source.Loop = true;
        source.Pitch = 2f;
        Assert.Equal(2f, source.Voice!.Pitch);
        // Two seconds at double pitch passes the end of the 0.5 s clip several times, so only the
        // loop keeps it playing.
        host.RunSeconds(2f, 0.1f);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }
}
