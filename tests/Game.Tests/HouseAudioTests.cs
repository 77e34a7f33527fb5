/*
 * Tests how HouseAudio plays, damps and stops sounds in a house. Volume and low-pass cutoff come
 * from a walk over the monster nodes between the sound and the camera, with closed doors on the
 * way lowering the volume. Voices started with Play3dSound are tracked in the static currentSounds
 * list and measured again in turn as frames run. The later tests cover named emitters, the
 * voice-over channel, HouseAudioLooper and SoundEvent, all on top of the small house that
 * HouseFixture builds.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class HouseAudioTests
{
    /// <summary>
    /// Each closed door on the way halves the volume and leaves the cutoff alone: from e1 to h1 one
    /// closed door gives 0.5 and two give 0.5 * 0.5 = 0.25, the same in both directions. With sound
    /// and camera at h2 no door is crossed, so closed doors do not matter. The a2 rows give 0.25
    /// and 5500 whether the doors are open or closed.
    /// </summary>
    public static TheoryData<string, string, bool, bool, float, float> Occlusion => new()
    {
        // sound near, camera near, hall door open, east door open -> volume, cutoff
        { "e1", "h1", true, true, 1f, 22000f },
        { "h2", "h2", false, false, 1f, 22000f },
        { "e1", "h1", false, true, 0.5f, 22000f },
        { "e1", "h1", true, false, 0.5f, 22000f },
        { "e1", "h1", false, false, 0.25f, 22000f },
        { "h1", "e1", false, false, 0.25f, 22000f },
        { "a2", "h1", true, true, 0.25f, 5500f },
        { "a2", "e1", false, false, 0.25f, 5500f },
    };

    [Theory]
    [MemberData(nameof(Occlusion))]
    public void Occlusion_table(string soundAt, string cameraAt, bool hallOpen, bool eastOpen, float volume, float cutoff)
    {
        using var f = new HouseFixture();
        f.HallDoor.open = hallOpen;
        f.EastDoor.open = eastOpen;
        f.Camera.Position = f.Node(cameraAt).Transform.Position;
        // The small offset puts the sound beside its node, so the check has to find the nearest
        // node and cannot rely on equal positions.
        var sound = HouseFixture.Child(f.Root, "sound", f.Node(soundAt).Transform.Position + new Vector3(0.1f, 0, 0));
        f.Audio.CheckOcclusionUsingMonsterNodes(sound.Transform, out var v, out var lpf);
        Assert.Equal(volume, v, 1e-6f);
        Assert.Equal(cutoff, lpf);
    }

    [Fact]
    public void A_closed_door_without_an_occluder_does_not_damp()
    {
        using var f = new HouseFixture();
        // Removed at once, because the check runs in this same frame. Both doors are closed, but
        // just the east one can still damp, so the result is 0.5 and not 0.25.
        EngineObject.DestroyImmediate(f.HallDoor.GetComponent<VolumeOccluder>());
        f.Camera.Position = Vector3.Zero;
        var sound = HouseFixture.Child(f.Root, "sound", new Vector3(12, 0, 0));
        f.Audio.CheckOcclusionUsingMonsterNodes(sound.Transform, out var v, out _);
        Assert.Equal(0.5f, v);
    }

    [Fact]
    public void Without_a_graph_a_sound_plays_at_full_volume_and_cutoff()
    {
        // Builds host, sound group and camera by hand, since HouseFixture would bring its own node
        // graph.
        using var host = new HeadlessHost();
        AudioPackage.RegisterGroup(HouseFixture.Loop("tick"));
        var audio = new GameObject("HouseAudio").AddComponent<HouseAudio>();
        var cam = new GameObject("Rig").AddComponent<CameraController>();
        cam.activeCamera = cam.Transform;
        host.Step();
        var voice = audio.Play3dSound("tick", audio.Transform);
        Assert.NotNull(voice);
        Assert.Equal(1f, voice.Volume);
        Assert.Equal(22000f, voice.LowPassCutoff);
        // A controller without nodes must give the same result as having no controller.
        new GameObject("Graph").AddComponent<MonsterNodeController>();
        host.Step();
        audio.CheckOcclusionUsingMonsterNodes(audio.Transform, out var v, out var lpf);
        Assert.Equal((1f, 22000f), (v, lpf));
    }

    [Fact]
    public void A_disconnected_graph_logs_and_keeps_what_it_gathered()
    {
        using var f = new HouseFixture(x =>
        {
            // A ground-floor node with one edge into the hall that leads nowhere back (the edge is repaired,
            // but the hall cannot reach a node that only points at a node outside the graph).
            var lone = HouseFixture.Child(x.Parlor.GameObject, "lone", new Vector3(30, 0, 0)).AddComponent<MonsterNode>();
            var other = HouseFixture.Child(x.Parlor.GameObject, "other", new Vector3(31, 0, 0)).AddComponent<MonsterNode>();
            // The two nodes are linked with each other and not with the hall. The walk from lone
            // therefore runs out before it reaches h1, the camera's node, and having passed no
            // door it returns full volume and cutoff.
            HouseFixture.Link(lone, other, true);
        });
        f.Camera.Position = Vector3.Zero;
        var sound = HouseFixture.Child(f.Root, "sound", new Vector3(30, 0, 0));
        f.Audio.CheckOcclusionUsingMonsterNodes(sound.Transform, out var v, out var lpf);
        Assert.Equal((1f, 22000f), (v, lpf));
        Assert.True(f.Logged("Disconnected monster graph? Failing on occlusion check, emitter, receiver lone (MonsterNode):h1 (MonsterNode) currentNode lone (MonsterNode)"));
    }

    [Fact]
    public void Playing_voices_are_re_measured_round_robin_after_the_first_second()
    {
        using var f = new HouseFixture();
        f.Camera.Position = Vector3.Zero;
        var behind = HouseFixture.Child(f.Root, "behind", new Vector3(12, 0, 0));
        var near = HouseFixture.Child(f.Root, "near", new Vector3(1, 0, 0));
        var loop = f.Audio.Play3dSound("tick", behind.Transform)!;
        f.Audio.Play3dSound("tick", near.Transform);
        // The volume is set when the voice starts, here behind two closed doors. Opening them
        // afterwards changes nothing until the voice's next turn.
        Assert.Equal(0.25f, loop.Volume);
        Assert.Equal(2, HouseAudio.currentSounds.Count);
        f.HallDoor.open = f.EastDoor.open = true;
        // Nothing is re-measured during the first second after the scene loaded.
        f.Host.RunFrames(10);
        Assert.Equal(0.25f, loop.Volume);
        f.Host.RunSeconds(1f);
        // Voices take turns, so with two tracked voices a couple of extra frames make sure this
        // one has been reached.
        f.Host.RunFrames(2);
        Assert.Equal(1f, loop.Volume);
        // A voice whose transform is gone is dropped.
        EngineObject.Destroy(near);
        f.Host.RunFrames(3);
        Assert.Single(HouseAudio.currentSounds);
        // A voice that has ended is dropped as well, even though its transform still exists.
        loop.Stop();
        f.Host.RunFrames(2);
        Assert.Empty(HouseAudio.currentSounds);
    }

    [Fact]
    public void Emitters_by_name_and_the_voice_over_channel()
    {
        using var f = new HouseFixture();
        f.Audio.PlayGroupOnSource("HallAmbience", "amb_lit");
        Assert.Equal(1, f.LiveVoices("amb_lit"));
        f.Audio.StopGroupOnSource("HallAmbience", "amb_lit");
        Assert.Equal(0, f.LiveVoices("amb_lit"));
        // An unknown emitter name plays nothing and does not throw, and the message about it is
        // logged only when verbose is set.
        f.Audio.PlayGroupOnSource("Nowhere", "amb_lit");
        Assert.Equal(0, f.LiveVoices("amb_lit"));
        Assert.False(f.Logged("there is no sound source"));
        f.Audio.verbose = true;
        f.Audio.PlayGroupOnSource("Nowhere", "amb_lit");
        Assert.True(f.Logged("there is no sound source Nowhere in the house audio"));

        f.Audio.PlayVO("amb_lit");
        // The voice-over channel holds one voice: starting the second line stops the first.
        f.Audio.PlayVO("amb_dark");
        Assert.Equal(0, f.LiveVoices("amb_lit"));
        Assert.Equal(1, f.LiveVoices("amb_dark"));
        f.Audio.KillVO();
        Assert.Equal(0, f.LiveVoices("amb_dark"));
        // lastVO keeps the name of the last line started, even after KillVO, so it does not tell
        // whether something is playing.
        Assert.Equal("amb_dark", f.Audio.lastVO);
    }

    [Fact]
    public void Stop_sounds_on_a_transform_stops_only_its_tracked_voices()
    {
        using var f = new HouseFixture();
        // Both transforms share a position and play the same group, so only the transform itself
        // can tell the two voices apart.
        var a = HouseFixture.Child(f.Root, "a", Vector3.Zero).Transform;
        var b = HouseFixture.Child(f.Root, "b", Vector3.Zero).Transform;
        var va = f.Audio.Play3dSound("tick", a)!;
        var vb = f.Audio.Play3dSound("tick", b)!;
        f.Audio.StopSoundsOnTransform(a);
        Assert.True(va.IsDone);
        Assert.False(vb.IsDone);
    }

    [Fact]
    public void A_looper_plays_one_frame_after_it_is_enabled_and_stops_when_disabled()
    {
        using var f = new HouseFixture();
        var looper = HouseFixture.Child(f.Root, "clock", Vector3.Zero).AddComponent<HouseAudioLooper>();
        // The group can be set after the component is added because the looper waits a frame
        // before it plays.
        looper.loopingSoundGroup = "tick";
        Assert.Equal(0, f.LiveVoices("tick"));
        f.Host.Step();
        Assert.Equal(1, f.LiveVoices("tick"));
        looper.Enabled = false;
        Assert.Equal(0, f.LiveVoices("tick"));
        looper.Enabled = true;
        // Disabling within the same frame must cancel the pending start. Otherwise the loop would
        // begin on a disabled component.
        looper.Enabled = false;
        f.Host.RunFrames(2);
        Assert.Equal(0, f.LiveVoices("tick"));
        looper.Enabled = true;
        f.Host.Step();
        Assert.Equal(1, f.LiveVoices("tick"));
    }

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void Animation_sound_events_wait_for_a_night_running_a_second(bool night, float timeOfNight, int voices)
    {
        using var f = new HouseFixture();
        var progression = new GameObject("Progression").AddComponent<Progression>();
        if (night)
        {
            progression.activeNight = new GameObject("Night").AddComponent<Night>();
            progression.activeNight.timeOfNight = timeOfNight;
        }
        var events = HouseFixture.Child(f.Root, "anim", Vector3.Zero).AddComponent<SoundEvent>();
        events.PlaySound(new AnimationEvent(0.5f, "PlaySound", "tick"));
        Assert.Equal(voices, f.LiveVoices("tick"));
    }
}
