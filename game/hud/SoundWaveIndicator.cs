/*
 * Turns the player's movement into a loudness from 0 to 1 and draws it as an animated wave. Update
 * moves noise01 up or down by real time and hands it to Draw. Draw takes a fractional position in
 * frames from FramePosition and shows it by cross-fading two stacked images, then tints both
 * through ColorOf and scales their shared parent. The scene references come from Rescan, and
 * BuildWave must have made the images before Draw has anything to show.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;

namespace Velta.Game.Hud;

/// <summary>
/// An animated sound wave whose loudness rises while the player walks and falls while standing or hiding,
/// coloured from green through yellow to red; real time throughout.
/// </summary>
public class SoundWaveIndicator : Behaviour
{
    public const string ObjectName = "SoundWaveIndicator";

    public Texture[] frames = [];
    public Material? waveMaterial;
    public Vector2 anchoredPosition = new(-92f, 40f);
    public Vector2 sizeDelta = new(105.6f, 105.6f);
    public bool hideLegacySliders = true;
    /// <summary>
    /// Speeds are loudness per second: a full rise from 0 to 1 takes about 0.57 seconds, a full
    /// fall 1 second, and 0.4 seconds while hiding.
    /// </summary>
    public float riseSpeed = 1.75f;
    public float decaySpeed = 1f;
    public float hidingDecaySpeed = 2.5f;
    public float pulseSpeed = 7f;
    public float pulseScale = 0.08f;
    public float minVisualScale = 0.75f;
    public float maxVisualScale = 1.15f;
    public float quietFrameFps = 2f;
    public Color quietColor = new(0f, 1f, 0.25f, 1f);
    public Color midColor = new(1f, 0.92f, 0f, 1f);
    public Color loudColor = new(1f, 0.15f, 0f, 1f);
    /// <summary>
    /// Loudness at which the wave is fully midColor and the quiet frame loop ends. With eight
    /// frames, 2/7 falls on frame 2 and redAt's 5/7 on frame 5.
    /// </summary>
    public float yellowAt = 2f / 7f;
    public float redAt = 5f / 7f;

    public PlayerTraversal? traversal;
    public PlayerNodeController? pnc;
    public CameraController? cam;
    public RectTransform? waveRect;
    public RawImage? waveA;
    public RawImage? waveB;
    public Material? waveMatA;
    public Material? waveMatB;
    public float noise01;
    public float nextRescanTime;
    public float nextHideBarsTime;

    protected override void Awake() => BuildWave();

    protected override void OnEnable() => Rescan();

    private void Rescan()
    {
        traversal = Scenes.FindFirst<PlayerTraversal>();
        pnc = PlayerNodeController.instance;
        cam = CameraController.instance;
        // Set on each scan, so that while no traversal is found Update repeats the scene search at
        // most once a second.
        nextRescanTime = Time.RealTimeSinceStartup + 1f;
        if (hideLegacySliders)
        {
            HudWidgets.HideLegacySliders();
        }
    }

    private void BuildWave()
    {
        if (IsAlive(waveA) && IsAlive(waveB))
        {
            return;
        }
        waveRect = HudWidgets.Anchored(HudWidgets.Parent(this), ObjectName, anchoredPosition, sizeDelta);
        waveA = Layer("WaveA", 0, ref waveMatA);
        waveB = Layer("WaveB", 1, ref waveMatB);
    }

    private RawImage Layer(string name, int sibling, ref Material? copy)
    {
        var t = waveRect!.Transform.Find(name);
        var go = t?.GameObject;
        if (go is null)
        {
            go = new GameObject(name);
            go.Transform.SetParent(waveRect.Transform, false);
        }
        // The sibling index fixes the drawing order within the wave, with WaveA at 0 and WaveB at
        // 1.
        go.Transform.SiblingIndex = sibling;
        HudWidgets.Stretch(go.GetOrAddComponent<RectTransform>());
        var img = HudWidgets.Image(go);
        if (waveMaterial is not null)
        {
            // Each layer gets its own copy, so changing one layer's material affects neither the
            // other layer nor the shared waveMaterial.
            copy = new Material(waveMaterial);
            img.Material = copy;
        }
        return img;
    }

    protected override void Update()
    {
        BuildWave();
        var now = Time.RealTimeSinceStartup;
        if (traversal is null && now >= nextRescanTime)
        {
            Rescan();
        }
        if (hideLegacySliders && now >= nextHideBarsTime)
        {
            nextHideBarsTime = now + HudWidgets.HideBarsPeriod;
            HudWidgets.HideLegacySliders();
        }
        // Hiding is tested before movement, so the wave falls even if the player still counts as
        // moving.
        if (IsAlive(cam) && cam.hiding)
        {
            noise01 = HudWidgets.Toward(noise01, 0f, hidingDecaySpeed);
        }
        else if (IsAlive(pnc) && pnc.isMoving)
        {
            noise01 = HudWidgets.Toward(noise01, 1f, riseSpeed);
        }
        else
        {
            noise01 = HudWidgets.Toward(noise01, 0f, decaySpeed);
        }
        Draw(noise01, now);
    }

    /// <summary>The frame position for loudness <paramref name="n"/>: a slow ping-pong over the first three frames while quiet.</summary>
    public float FramePosition(float n, float now)
    {
        var c = frames.Length;
        // The quiet loop needs three frames; with fewer, the position follows the loudness at any
        // level.
        if (c > 2 && n < yellowAt)
        {
            // The remainder runs from 0 to 4 and is folded at 2, giving positions 0, 1, 2, 1 and
            // back to 0. At 2 frames per second a cycle takes 2 seconds: at time 1.5 the remainder
            // is 3 and the position 1.
            var r = (now * MathF.Max(quietFrameFps, 0.1f)) % 4f;
            return 2f - MathF.Abs(r - 2f);
        }
        return MathX.Clamp01(n) * (c - 1);
    }

    public void Draw(float n, float now)
    {
        if (!IsAlive(waveA) || !IsAlive(waveB) || !IsAlive(waveRect))
        {
            return;
        }
        var a = MathX.Clamp01(n);
        var c = frames.Length;
        // Handled before FramePosition, whose last index would be -1 without frames; zero alpha
        // hides the untextured images.
        if (c == 0)
        {
            waveA.Texture = null;
            waveB.Texture = null;
            waveA.Color = new Color(0f, 0f, 0f, 0f);
            waveB.Color = new Color(0f, 0f, 0f, 0f);
        }
        else
        {
            var g = FramePosition(n, now);
            // A position of 3.5 shows frames 3 and 4 at half strength each. On the last frame both
            // images hold the same texture and the blend is 0, so WaveA alone is visible.
            var i = Math.Clamp((int)MathF.Floor(g), 0, c - 1);
            waveA.Texture = frames[i];
            waveB.Texture = frames[Math.Min(i + 1, c - 1)];
            var b = MathX.Clamp01(g - i);
            var k = ColorOf(n);
            waveA.Color = new Color(k.R, k.G, k.B, (1f - b) * k.A);
            waveB.Color = new Color(k.R, k.G, k.B, b * k.A);
        }
        // The sine is mapped to 0..1, so the pulse only enlarges the wave, and the added 0.25
        // keeps a slight pulse in silence. With the defaults the scale peaks at 0.765 when silent
        // and 1.265 at full loudness.
        var s = MathX.Lerp(minVisualScale, maxVisualScale, a)
            * (1f + ((n + 0.25f) * pulseScale * ((0.5f * MathF.Sin(now * pulseSpeed)) + 0.5f)));
        waveRect.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>Green up to <see cref="yellowAt"/>, yellow to <see cref="redAt"/>, red above.</summary>
    public Color ColorOf(float n)
    {
        // The limits are written back in order: yellowAt must be within 0..1 before it serves as
        // the lower bound for redAt. Colours blend inside each band: 1/7 is halfway from quiet to
        // mid, 0.5 halfway from mid to loud.
        yellowAt = MathX.Clamp01(yellowAt);
        redAt = Math.Clamp(redAt, yellowAt, 1f);
        if (n <= yellowAt)
        {
            return Color.Lerp(quietColor, midColor, SafeInverseLerp(0f, yellowAt, n));
        }
        if (n <= redAt)
        {
            return Color.Lerp(midColor, loudColor, SafeInverseLerp(yellowAt, redAt, n));
        }
        return loudColor;
    }

    public static float SafeInverseLerp(float x, float y, float v)
    {
        // Bounds closer than this count as equal and return 0 instead of dividing by almost
        // nothing. The tolerance grows with the larger bound, and its tiny floor covers the case
        // where both are 0, as when yellowAt is 0.
        var eps = MathF.Max(1e-6f * MathF.Max(MathF.Abs(x), MathF.Abs(y)), 8f * float.Epsilon);
        return MathF.Abs(y - x) < eps ? 0f : MathX.Clamp01((v - x) / (y - x));
    }
}
