/*
 * Turns the state in PreloadedSceneRegistry into a bar and a percentage while the menu scene is
 * active. Ensure finds or builds the panel; from then on Update calls Refresh, which tells apart a
 * held load (ready text for a moment, then hidden), a load under way (eased progress) and neither
 * (progress back to zero). Refresh hands the value and text to Show and ends with SetVisible.
 * While another scene is active the panel is hidden and its progress fields keep their values.
 */
using System.Globalization;
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Flow;

/// <summary>A small panel on the menu canvas showing the gameplay scene's preload, refreshed from the registry every frame.</summary>
public sealed class MenuHeavyPreloadIndicator : Behaviour
{
    public const string RootName = "MenuHeavyPreloadIndicator";
    public const string LoadingText = "Loading game\u2026";
    public const string ReadyText = "Ready! 100%";
    public const float ReadyShowSeconds = 0.5f;

    public Slider? slider;
    public DistanceFieldText? label;
    private CanvasGroup? _cg;
    private float _displayProgress;
    private bool _wasReady;
    private float _hideAfterReadyAt;

    // Whole percentages as text, so a frame of loading builds no string.
    private static readonly string[] s_percentLabels = BuildPercentLabels();

    public float DisplayProgress => _displayProgress;

    public bool IsShown => _cg is { Alpha: > 0f };

    /// <summary>
    /// Looks the panel up by child name, so a second call on the same canvas returns the first
    /// panel. Without a canvas there is nothing to attach to and the result is null.
    /// </summary>
    public static MenuHeavyPreloadIndicator? Ensure(Canvas? menuCanvas)
    {
        if (menuCanvas is null)
        {
            return null;
        }
        var existing = menuCanvas.Transform.Find(RootName);
        if (existing?.GameObject.GetComponent<MenuHeavyPreloadIndicator>() is { } found)
        {
            return found;
        }
        var half = new Vector2(0.5f);
        var root = UiBuild.Rect(RootName, menuCanvas.Transform, half, half, half, Vector2.Zero, new Vector2(720f, 120f));
        var indicator = root.GameObject.AddComponent<MenuHeavyPreloadIndicator>();
        indicator.Build(root);
        return indicator;
    }

    private void Build(RectTransform root)
    {
        _cg = GameObject.GetOrAddComponent<CanvasGroup>();
        _cg.Alpha = 0f;
        _cg.BlocksRaycasts = false;
        _cg.Interactable = false;
        UiBuild.Image(root, new Color(0f, 0f, 0f, 0.45f), false);
        var labelRect = UiBuild.Rect("Label", root.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(-20f, 44f));
        label = UiBuild.Text<DistanceFieldText>(labelRect, LoadingText, 28, Color.White, TextAnchor.MiddleCenter);
        var sliderRect = UiBuild.Rect("Slider", root.Transform, new Vector2(0.1f, 0f), new Vector2(0.9f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(0f, 22f));
        slider = UiBuild.Bar(sliderRect, 0.25f, 0.85f, interactable: false);
    }

    /// <summary>
    /// Hides through alpha and leaves the object active, because the panel's own Update is what has
    /// to notice the next load and show it again.
    /// </summary>
    public void SetVisible(bool visible)
    {
        _cg ??= GameObject.GetOrAddComponent<CanvasGroup>();
        _cg.Alpha = visible ? 1f : 0f;
        _cg.BlocksRaycasts = false;
        _cg.Interactable = false;
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var visible = false;
        var active = Scenes.Active;
        if (active is { IsValid: true, IsLoaded: true } && active.Name == SceneFlow.MainMenuSceneName)
        {
            var now = Time.RealTimeSinceStartup;
            if (PreloadedSceneRegistry.TryGet(SceneFlow.HeavySceneName, out _))
            {
                // Only the first ready frame sets the deadline: ready at 10.0 s shows the text
                // until 10.5 s, after which the panel stays hidden while the load is held. A menu
                // frame without a held load rearms this.
                if (!_wasReady)
                {
                    _wasReady = true;
                    _hideAfterReadyAt = now + ReadyShowSeconds;
                }
                if (now < _hideAfterReadyAt)
                {
                    _displayProgress = 1f;
                    Show(1f, ReadyText);
                    visible = true;
                }
            }
            else
            {
                _wasReady = false;
                var loading = PreloadedSceneRegistry.IsLoading(SceneFlow.HeavySceneName);
                var hasOp = PreloadedSceneRegistry.TryGetLoadingOp(SceneFlow.HeavySceneName, out var op);
                if (loading || hasOp)
                {
                    // A held load stops at 0.9, so the division makes 0.45 read as 0.5 and 0.9 as
                    // full. Before the operation is registered there is nothing to measure, and
                    // the bar keeps its value, with 1% as the least.
                    var target = hasOp
                        ? Math.Clamp(op!.Progress / SceneFlow.HeldProgress, 0f, 1f)
                        : MathF.Max(_displayProgress, 0.01f);
                    // Limits the bar to 2 units per unscaled second: a 0.02 s frame moves it by
                    // 0.04, and a target nearer than that is taken exactly, so the bar cannot
                    // overshoot.
                    var step = 2f * Time.UnscaledDeltaTime;
                    _displayProgress = MathF.Abs(target - _displayProgress) <= step
                        ? target
                        : _displayProgress + MathF.CopySign(step, target - _displayProgress);
                    var percent = (int)Math.Round(_displayProgress * 100f, MidpointRounding.ToEven);
                    Show(_displayProgress, s_percentLabels[Math.Clamp(percent, 0, 100)]);
                    visible = true;
                }
                else
                {
                    _displayProgress = 0f;
                }
            }
        }
        SetVisible(visible);
    }

    private void Show(float value, string text)
    {
        slider?.SetValueWithoutNotify(value);
        // Comparing references is enough because the texts are constants or cached labels; it
        // spares the label an assignment while the percentage stands still.
        if (label is not null && !ReferenceEquals(label.text, text))
        {
            label.text = text;
        }
    }

    private static string[] BuildPercentLabels()
    {
        var labels = new string[101];
        for (var i = 0; i <= 100; i++)
        {
            // LoadingText becomes part of the format string here, so a brace in it would break the
            // formatting.
            labels[i] = string.Format(CultureInfo.InvariantCulture, LoadingText + " {0}%", i);
        }
        return labels;
    }
}
