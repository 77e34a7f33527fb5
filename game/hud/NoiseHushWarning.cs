/*
 * Counts how often the player starts to move and fades a hush icon in when the moves come too
 * close together. The move event only records times in a queue; Update drops the old ones, asks
 * Triggered, picks a target alpha and eases toward it. Both sides use the real-time clock, so
 * their times can be compared. Hiding empties the queue, so moves made before it no longer count.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;

namespace Velta.Game.Hud;

/// <summary>Shows a hush icon when the player moves several times in quick succession; real time throughout.</summary>
public class NoiseHushWarning : Behaviour
{
    public const string ObjectName = "HushWarning";

    public Texture? hushTexture;
    public Material? hushMaterial;
    public Vector2 anchoredPosition = new(-92f, 80f);
    public Vector2 sizeDelta = new(96f, 96f);
    public int stepsToTrigger = 3;
    public float stepWindowSeconds = 1.6f;
    public float noStepCooldownSeconds = 0.75f;
    public float minVisibleSeconds = 0.6f;
    public float fadeInSpeed = 6f;
    public float fadeOutSpeed = 2.5f;
    public float maxAlpha = 1f;
    public bool hideLegacySliders = true;

    public Queue<float> stepTimes = new(8);
    public RawImage? icon;
    public RectTransform? iconRect;
    public float alpha;
    /// <summary>
    /// Earliest time the icon may start to fade; Update pushes it forward while the warning is
    /// triggered and does not pull it back.
    /// </summary>
    public float visibleUntil;
    public float nextHideBarsTime;
    public PlayerNodeController? pnc;
    public CameraController? cam;

    /// <summary>
    /// Time of the latest move, kept apart from the queue, whose head is the oldest one. Negative
    /// infinity makes the time since the last move infinite until the first move.
    /// </summary>
    private float _newest = float.NegativeInfinity;
    private Action<PlayerNodeController>? _listener;

    protected override void Awake() => BuildIcon();

    protected override void OnEnable()
    {
        pnc = PlayerNodeController.instance;
        cam = CameraController.instance;
        // The delegate is created once and kept, so OnDisable removes the same one that was added
        // here.
        _listener ??= OnMoveBegin;
        pnc?.onMoveBegin.AddListener(_listener);
        BuildIcon();
        alpha = 0f;
        ApplyAlpha();
    }

    protected override void OnDisable()
    {
        if (_listener is not null && IsAlive(pnc))
        {
            pnc.onMoveBegin.RemoveListener(_listener);
        }
    }

    public void OnMoveBegin(PlayerNodeController controller)
    {
        var now = Time.RealTimeSinceStartup;
        stepTimes.Enqueue(now);
        _newest = now;
        DropOld(now);
    }

    private void DropOld(float now)
    {
        // Times are queued in rising order, so checking the head is enough. A move exactly
        // stepWindowSeconds old still counts.
        while (stepTimes.Count > 0 && now - stepTimes.Peek() > stepWindowSeconds)
        {
            stepTimes.Dequeue();
        }
    }

    private void BuildIcon()
    {
        // Runs each frame from Update, so it must be cheap while the icon lives; if the icon is
        // destroyed, the next frame builds it again.
        if (IsAlive(icon))
        {
            return;
        }
        iconRect = HudWidgets.Anchored(HudWidgets.Parent(this), ObjectName, anchoredPosition, sizeDelta);
        icon = HudWidgets.Image(iconRect.GameObject);
        if (hushTexture is not null)
        {
            icon.Texture = hushTexture;
        }
        if (hushMaterial is not null)
        {
            icon.Material = hushMaterial;
        }
    }

    /// <summary>True when the recent moves call for the warning.</summary>
    public bool Triggered(float now) =>
        stepTimes.Count > 0 && now - _newest <= MathF.Max(noStepCooldownSeconds, 0.01f) && stepTimes.Count >= Math.Max(stepsToTrigger, 1);

    protected override void Update()
    {
        BuildIcon();
        var now = Time.RealTimeSinceStartup;
        if (hideLegacySliders && now >= nextHideBarsTime)
        {
            nextHideBarsTime = now + HudWidgets.HideBarsPeriod;
            HudWidgets.HideLegacySliders();
        }
        var hiding = IsAlive(cam) ? cam.hiding : (cam = CameraController.instance) is { hiding: true };
        if (hiding)
        {
            stepTimes.Clear();
        }
        DropOld(now);
        float target;
        if (!hiding && Triggered(now))
        {
            // With the defaults, moves at 10.0, 10.5 and 11.0 trigger at 11.0. The first leaves
            // the window after 11.6, the icon holds until about 12.2, then fades within 0.4
            // seconds.
            visibleUntil = MathF.Max(visibleUntil, now + minVisibleSeconds);
            target = maxAlpha;
        }
        else
        {
            // Hiding also lands here, so an icon already shown still finishes its minimum time.
            target = now < visibleUntil ? maxAlpha : 0f;
        }
        alpha = HudWidgets.Toward(alpha, target, target > alpha ? fadeInSpeed : fadeOutSpeed);
        ApplyAlpha();
    }

    private void ApplyAlpha()
    {
        if (IsAlive(icon))
        {
            // Only the alpha is replaced, which keeps a tint set on the image.
            var c = icon.Color;
            c.A = alpha;
            icon.Color = c;
        }
    }
}
