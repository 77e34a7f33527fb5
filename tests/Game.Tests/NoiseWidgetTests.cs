/*
 * Checks two noise widgets on a headless HUD: the hush warning, which appears after several moves
 * in a short time, and the sound wave, which follows how long the player has been moving. Scene
 * builds the host, rig, controller and canvas that the widgets work with. The tests feed input by
 * raising the controller's move event or setting isMoving and hiding by hand, then step the host
 * in 0.05 s frames and read the widget's public state. Frame choice, colour and interpolation are
 * checked by direct calls.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Hud;

namespace Velta.Game.Tests;

public sealed class NoiseWidgetTests
{
    /// <summary>
    /// Owns the host, so each test holds it in a using statement. The widget under test is added to
    /// Hud afterwards, which means the canvas already exists when the widget takes its first step.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            Host = new HeadlessHost();
            Rig = new GameObject("Rig").AddComponent<CameraController>();
            // The rig's own step derives hiding from the peek; these tests set it themselves.
            Rig.Enabled = false;
            Controller = new GameObject("Controller").AddComponent<PlayerNodeController>();
            Hud = new GameObject("HUD");
            new GameObject("Canvas").Transform.SetParent(Hud.Transform, false);
            Hud.Transform.Find("Canvas")!.GameObject.AddComponent<Canvas>();
        }

        public HeadlessHost Host { get; }

        public CameraController Rig { get; }

        public PlayerNodeController Controller { get; }

        public GameObject Hud { get; }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Raises only the event and leaves isMoving alone, so the hush warning can be tested without a
    /// real walk.
    /// </summary>
    private static void Move(Scene s) => s.Controller.onMoveBegin.Invoke(s.Controller);

    [Fact]
    public void Three_quick_moves_show_the_hush_for_a_while_then_it_fades_out()
    {
        using var s = new Scene();
        // Created before the first step, because the assertion below expects the widget to have
        // switched this object off by then.
        var slider = new GameObject("Energy Slider");
        var hush = s.Hud.AddComponent<NoiseHushWarning>();
        s.Host.Step(0.05f);

        var icon = s.Hud.Transform.Find("Canvas/HushWarning")!.GameObject;
        var rt = icon.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(1f, 0f), rt.AnchorMin);
        Assert.Equal(new Vector2(-92f, 80f), rt.AnchoredPosition);
        Assert.False(icon.GetComponent<RawImage>()!.RaycastTarget);
        Assert.False(slider.ActiveSelf);

        // Two moves are not enough.
        Move(s);
        s.Host.RunSeconds(0.5f, 0.05f);
        Move(s);
        s.Host.RunSeconds(0.5f, 0.05f);
        Assert.Equal(0f, hush.alpha);

        Move(s);
        var seen = new List<float>();
        // At 6 alpha a second a 0.05 s step adds 0.3, so the fourth step would reach 1.2 and is
        // capped at 1.
        for (var i = 0; i < 4; i++) { s.Host.Step(0.05f); seen.Add(hush.alpha); }
        // Six alpha a second in.
        Assert.Equal([0.3f, 0.6f, 0.9f, 1f], seen.ConvertAll(a => MathF.Round(a, 3)));
        Assert.Equal(1f, hush.alpha);
        Assert.Equal(1f, hush.icon!.Color.A);

        // Triggered until the first move leaves the 1.6 s window (0.6 s after the last), held 0.6 s more,
        // then 2.5 alpha a second out.
        s.Host.RunSeconds(0.9f, 0.05f);
        Assert.Equal(1f, hush.alpha);
        // The four steps and 0.9 s put the last check at 1.1 s after the third move, just inside
        // the 1.2 s limit. This run ends at 1.4 s, where 0.2 s of fading leaves about 0.5; the
        // next ends at 1.8 s, past the end of the fade at 1.6 s.
        s.Host.RunSeconds(0.3f, 0.05f);
        Assert.InRange(hush.alpha, 0.2f, 0.8f);
        s.Host.RunSeconds(0.4f, 0.05f);
        Assert.Equal(0f, hush.alpha);
    }

    [Fact]
    public void Hiding_clears_the_step_history_at_once()
    {
        using var s = new Scene();
        var hush = s.Hud.AddComponent<NoiseHushWarning>();
        s.Host.Step(0.05f);
        Move(s);
        Move(s);
        Move(s);
        s.Host.RunSeconds(0.2f, 0.05f);
        Assert.Equal(1f, hush.alpha);

        s.Rig.hiding = true;
        s.Host.Step(0.05f);
        Assert.Empty(hush.stepTimes);
        // Long enough for a 0.6 s hold and a 0.4 s fade. The three moves that follow are made
        // while still hiding and must not bring the warning back.
        s.Host.RunSeconds(1.2f, 0.05f);
        Assert.Equal(0f, hush.alpha);
        Move(s);
        Move(s);
        Move(s);
        s.Host.RunSeconds(0.3f, 0.05f);
        Assert.Equal(0f, hush.alpha);
    }

    [Fact]
    public void The_wave_rises_while_walking_and_falls_faster_while_hiding()
    {
        using var s = new Scene();
        var wave = s.Hud.AddComponent<SoundWaveIndicator>();
        s.Host.Step(0.05f);
        Assert.NotNull(s.Hud.Transform.Find("Canvas/SoundWaveIndicator/WaveA"));
        Assert.Equal(1, s.Hud.Transform.Find("Canvas/SoundWaveIndicator/WaveB")!.SiblingIndex);

        s.Controller.isMoving = true;
        s.Host.RunSeconds(0.6f, 0.05f);
        Assert.Equal(1f, wave.noise01);
        s.Controller.isMoving = false;
        // Standing still lowers the level by 1 a second, so half a second takes it from 1 to 0.5.
        s.Host.RunSeconds(0.5f, 0.05f);
        Assert.Equal(0.5f, wave.noise01, 3);
        s.Host.RunSeconds(0.5f, 0.05f);
        Assert.Equal(0f, wave.noise01);

        s.Controller.isMoving = true;
        s.Host.RunSeconds(0.6f, 0.05f);
        // isMoving stays true here, so hiding has to win over walking. Falling from 1 to 0 within
        // 0.4 s needs at least 2.5 a second, against 1 a second when standing still.
        s.Rig.hiding = true;
        s.Host.RunSeconds(0.4f, 0.05f);
        Assert.Equal(0f, wave.noise01);
    }

    [Fact]
    public void A_quiet_wave_cycles_its_first_three_frames_every_two_seconds()
    {
        using var s = new Scene();
        var wave = s.Hud.AddComponent<SoundWaveIndicator>();
        wave.frames = [new Texture2D(1, 1), new Texture2D(1, 1), new Texture2D(1, 1), new Texture2D(1, 1)];
        var positions = new List<int>();
        // Samples every half second over two full cycles; the frames run forward to 2 and back to
        // 0.
        for (var i = 0; i <= 8; i++)
        {
            positions.Add((int)MathF.Round(wave.FramePosition(0f, i * 0.5f)));
        }
        Assert.Equal([0, 1, 2, 1, 0, 1, 2, 1, 0], positions);
        Assert.Equal(3f, wave.FramePosition(1f, 0.3f));

        s.Host.Step(0.05f);
        // A level of 0.9 lies between the last two frames, so the two images hold neighbours, 2
        // and 3.
        wave.Draw(0.9f, 0f);
        Assert.Same(wave.frames[2], wave.waveA!.Texture);
        Assert.Same(wave.frames[3], wave.waveB!.Texture);
    }

    /// <summary>
    /// The colour stops lie at 2/7 for yellow and 5/7 for red; from 5/7 up to 1 the red no longer
    /// changes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0.25f)]
    [InlineData(0.2857143f, 1f, 0.92f, 0f)]
    [InlineData(0.71428573f, 1f, 0.15f, 0f)]
    [InlineData(1f, 1f, 0.15f, 0f)]
    public void The_wave_is_green_then_yellow_then_red(float n, float r, float g, float b)
    {
        using var s = new Scene();
        var wave = s.Hud.AddComponent<SoundWaveIndicator>();
        var k = wave.ColorOf(n);
        Assert.Equal(r, k.R, 3);
        Assert.Equal(g, k.G, 3);
        Assert.Equal(b, k.B, 3);
    }

    [Fact]
    public void The_safe_inverse_interpolation_gives_zero_over_an_empty_span()
    {
        // Equal ends would mean dividing by zero, so the result is fixed at 0. The last case gives
        // 5 / 2 = 2.5 and is clamped to 1.
        Assert.Equal(0f, SoundWaveIndicator.SafeInverseLerp(0.5f, 0.5f, 0.7f));
        Assert.Equal(0.5f, SoundWaveIndicator.SafeInverseLerp(0f, 2f, 1f));
        Assert.Equal(1f, SoundWaveIndicator.SafeInverseLerp(0f, 2f, 5f));
    }
}
