/*
 * Finds, places and drives the splash overlay for the boot flow. Awake calls ResolveUiByName
 * first, because the sorting and cover set-up work on the parts it finds. After that the flow
 * switches the overlay's state through SetUiMode and SetBackdrop and feeds load progress through
 * ShowProgressFrom, while SplashCycle changes the picture on its own timer until _overlayHidden is
 * set. Each overlay part may be missing: the methods test for null and leave out what is not
 * there.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.App;

// The overlay: finding its parts by name, keeping it on top, its backdrop, texts, bar and picture cycle.
public sealed partial class LoadingEntryController
{
    /// <summary>
    /// A lower bound: a canvas that already sorts higher keeps its order.
    /// </summary>
    public const int OverlaySortingOrder = 9000;
    public const float MinSplashCycleSeconds = 0.5f;

    /// <summary>
    /// Built once and indexed by the whole percentage, so per-frame polls create no new strings.
    /// </summary>
    private static readonly string[] s_percents = BuildPercents();
    private static readonly string[] s_initializing = ["Initializing", "Initializing.", "Initializing..", "Initializing..."];

    /// <summary>The label and percentage shown for a load's progress: "Initializing" with dots once it is held.</summary>
    public static (float Bar, string Label, string Percent) ProgressFor(SceneOperation? op, string label, double realTime) =>
        op is null ? (0f, label, s_percents[0]) : ProgressFor(op.Progress, op.IsDone, label, realTime);

    /// <summary>
    /// Stretches progress 0 to 0.9 over the whole bar, since a held load stops near 0.9. Progress
    /// 0.45 gives p = 0.5 and "50%"; 0.9 gives p = 1 but shows "99%", because 100 is kept for a
    /// finished load. The bar value comes from the rounded percentage, so bar and text agree.
    /// </summary>
    public static (float Bar, string Label, string Percent) ProgressFor(float progress, bool done, string label, double realTime)
    {
        var p = progress <= 0.0001f ? 0f : progress / 0.9f;
        if (p < 0f)
        {
            p = 0f;
        }
        p = MathF.Min(p, 1f);
        int shown;
        if (done)
        {
            shown = 100;
        }
        else
        {
            shown = Math.Clamp((int)MathF.Floor(100f * p), 0, 99);
            if (progress >= 0.9f)
            {
                // The dots advance every half second: at 7.3 s, 7.3 / 0.5 rounds down to 14, and
                // 14 % 4 = 2 picks the entry with two dots.
                label = s_initializing[(int)(Math.Floor(realTime / 0.5) % 4)];
            }
        }
        return (shown / 100f, label, s_percents[shown]);
    }

    private void ShowProgressFrom(SceneOperation? op, string label)
    {
        var (bar, text, percent) = ProgressFor(op, label, Time.RealTimeSinceStartupDouble);
        SetProgress(bar, text, percent);
    }

    private void SetProgress(float value, string label, string percent)
    {
        if (loadingBar is not null)
        {
            // Sets the bar without raising the slider's change event, as this is display and not
            // input.
            loadingBar.SetValueWithoutNotify(Math.Clamp(value, 0f, 1f));
        }
        SetTexts(label, percent);
    }

    /// <summary>
    /// The distance-field and the legacy texts both get the same words, so a scene may use either
    /// kind.
    /// </summary>
    private void SetTexts(string? label, string? percent)
    {
        SetText(loadingLabelText, label);
        SetText(legacyLoadingLabelText, label);
        SetText(loadingPercentText, percent);
        SetText(legacyLoadingPercentText, percent);
    }

    private static void SetText(Text? target, string? value)
    {
        // Null counts as empty, and the text is assigned only when it differs, so repeated polls
        // leave an unchanged text alone.
        if (target is not null && !string.Equals(target.text, value ?? "", StringComparison.Ordinal))
        {
            target.text = value ?? "";
        }
    }

    /// <summary>
    /// Sets the overlay's whole state in one call. blockInput decides whether the group catches
    /// clicks; showBar decides the bar's visibility and, unless keepAlpha is set, whether the alpha
    /// is overlayAlphaWhenVisible or 0.
    /// </summary>
    private void SetUiMode(bool blockInput, string label, string percent, float barValue, bool showBar, bool keepAlpha = false)
    {
        if (overlayCanvasGroup is not null)
        {
            // An animator on the group's own object is taken to drive the alpha while the bar
            // shows, so the alpha is not written then. When the bar is hidden it is written again.
            var animatorOwnsGroup = showBar && panelOverlayAnimator is not null &&
                ReferenceEquals(panelOverlayAnimator.GameObject.GetComponent<CanvasGroup>(), overlayCanvasGroup);
            if (!keepAlpha && !animatorOwnsGroup)
            {
                overlayCanvasGroup.Alpha = showBar ? overlayAlphaWhenVisible : 0f;
            }
            overlayCanvasGroup.BlocksRaycasts = blockInput;
            overlayCanvasGroup.Interactable = blockInput;
        }
        if (overlayBackgroundImage is not null)
        {
            overlayBackgroundImage.RaycastTarget = showBar || blockInput;
        }
        SetTexts(label, percent);
        if (loadingBar is not null)
        {
            loadingBar.GameObject.SetActive(showBar);
            loadingBar.SetValueWithoutNotify(Math.Clamp(barValue, 0f, 1f));
        }
    }

    private void SetBackdrop(Phase phase)
    {
        if (overlayBackgroundImage is null)
        {
            return;
        }
        if (phase == Phase.LoadingMainMenu)
        {
            // LoadMainMenu calls this after the picture cycle has started, so the first picture
            // returns briefly and the cycle goes on from its own index at its next step.
            if (_phase1SplashSprite is not null)
            {
                overlayBackgroundImage.Sprite = _phase1SplashSprite;
            }
            overlayBackgroundImage.Color = mainMenuLoadingBackground;
        }
        else
        {
            // The picture is removed only when no panel animator is set; the colour changes in
            // both cases.
            if (hideSplashSpriteDuringHeavyLoad && panelOverlayAnimator is null)
            {
                overlayBackgroundImage.Sprite = null;
            }
            overlayBackgroundImage.Color = heavyLoadingBackground;
        }
    }

    /// <summary>
    /// Does nothing when the bar and both distance-field texts are already assigned. Otherwise the
    /// slider and background found by name replace the assigned ones, while texts and group only
    /// fill empty fields.
    /// </summary>
    private void ResolveUiByName()
    {
        if (!autoFindUiByName || (loadingBar is not null && loadingLabelText is not null && loadingPercentText is not null))
        {
            return;
        }
        // Depends on Awake having stored the boot scene before this call.
        if (_loadingEntryScene is not { IsValid: true, IsLoaded: true } scene)
        {
            return;
        }
        try
        {
            var sliders = new List<Slider>();
            var images = new List<Image>();
            var texts = new List<Text>();
            var groups = new List<CanvasGroup>();
            foreach (var root in scene.GetRootObjects())
            {
                Collect(root, sliders);
                Collect(root, images);
                Collect(root, texts);
                Collect(root, groups);
            }
            // Find returns null when no name matches, and the assigned part is then kept.
            loadingBar = sliders.Find(s => s.GameObject.Name == sliderObjectName) ?? loadingBar;
            overlayBackgroundImage = images.Find(i => i.GameObject.Name == overlayBackgroundObjectName) ?? overlayBackgroundImage;
            foreach (var t in texts)
            {
                var name = t.GameObject.Name;
                // The list holds both kinds of text, so the distance-field kind is sorted out
                // first and the rest go to the legacy fields. Among texts of one kind with the
                // same name, the first one found wins.
                if (t is DistanceFieldText d)
                {
                    if (loadingLabelText is null && name == loadingTextObjectName)
                    {
                        loadingLabelText = d;
                    }
                    else if (loadingPercentText is null && name == percentTextObjectName)
                    {
                        loadingPercentText = d;
                    }
                }
                else if (legacyLoadingLabelText is null && name == loadingTextObjectName)
                {
                    legacyLoadingLabelText = t;
                }
                else if (legacyLoadingPercentText is null && name == percentTextObjectName)
                {
                    legacyLoadingPercentText = t;
                }
            }
            if (overlayCanvasGroup is null && groups.Count > 0)
            {
                // Runs after the background is resolved, so the group around that image is
                // preferred; the first group in the scene is the fallback.
                overlayCanvasGroup = overlayBackgroundImage?.GetComponentInParent<CanvasGroup>(includeInactive: true) ?? groups[0];
            }
        }
        catch (Exception)
        {
            // An overlay that cannot be found is simply not shown.
        }
    }

    /// <summary>
    /// Appends one root's components, inactive ones included, so that the caller's list grows over
    /// all roots.
    /// </summary>
    private static void Collect<T>(GameObject root, List<T> into) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        into.AddRange(found);
    }

    private void PutOverlayOnTop()
    {
        try
        {
            // The canvas around the group comes first, then the one around the background, and
            // finally the first canvas under the scene's roots.
            var canvas = overlayCanvasGroup?.GetComponentInParent<Canvas>(includeInactive: true)
                ?? overlayBackgroundImage?.GetComponentInParent<Canvas>(includeInactive: true);
            if (canvas is null && _loadingEntryScene is { IsValid: true })
            {
                foreach (var root in _loadingEntryScene.GetRootObjects())
                {
                    canvas = root.GetComponentInChildren<Canvas>(includeInactive: true);
                    if (canvas is not null)
                    {
                        break;
                    }
                }
            }
            if (canvas is null)
            {
                return;
            }
            canvas.OverrideSorting = true;
            // An order of 100 is raised to 9000, while 9500 stays.
            if (canvas.SortingOrder < OverlaySortingOrder)
            {
                canvas.SortingOrder = OverlaySortingOrder;
            }
        }
        catch (Exception)
        {
            // The overlay then sorts where its canvas already is.
        }
    }

    private void SetUpCoverMode()
    {
        if (!splashCoverScreen || overlayBackgroundImage is null)
        {
            return;
        }
        try
        {
            _splashAspectFitter = overlayBackgroundImage.GameObject.GetOrAddComponent<AspectRatioFitter>();
            // EnvelopeParent keeps the picture's ratio and lets it overflow its parent, so the
            // screen is covered without bars. The centred pivot spreads the overflow evenly over
            // both sides.
            _splashAspectFitter.Mode = AspectRatioFitter.AspectMode.EnvelopeParent;
            var rt = overlayBackgroundImage.GameObject.GetOrAddComponent<RectTransform>();
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f);
            rt.AnchoredPosition = Vector2.Zero;
            RefreshAspect();
        }
        catch (Exception)
        {
            // Without cover mode the picture keeps its own rectangle.
        }
    }

    private void RefreshAspect()
    {
        if (_splashAspectFitter is null || overlayBackgroundImage?.Sprite is not { } sprite)
        {
            return;
        }
        var r = sprite.TextureRect;
        // A rectangle of one pixel or less on a side gives no useful ratio, so the previous one
        // stays; this also rules out a division by zero. A 1920 by 1080 picture gives about 1.78.
        if (r.Width > 1f && r.Height > 1f)
        {
            _splashAspectFitter.AspectRatio = r.Width / r.Height;
        }
    }

    private void StartSplashCycle()
    {
        // One cycle runs at a time, and only with at least two entries to switch between.
        if (_splashCycleCo is { IsDone: false } || overlayBackgroundImage is null || _overlayHidden || splashSprites.Count < 2)
        {
            return;
        }
        int start;
        try
        {
            start = new Random(Environment.TickCount).Next(0, splashSprites.Count);
        }
        catch (Exception)
        {
            start = 0;
        }
        // SplashCycle steps on before it shows anything, so this entry is not the first one shown:
        // with 4 entries and a start of 3, entry 0 comes first.
        _splashCycleIndex = start;
        _splashCycleCo = StartRoutine(SplashCycle());
    }

    private IEnumerator SplashCycle()
    {
        var wait = new WaitForSecondsRealtime(MathF.Max(splashSpriteCycleSeconds, MinSplashCycleSeconds));
        // Tested again after each wait, because the overlay may have been hidden or destroyed
        // meanwhile. The count test also keeps the modulo below from dividing by zero if the list
        // was emptied.
        while (!_overlayHidden && overlayBackgroundImage is not null && !overlayBackgroundImage.IsDestroyed && splashSprites.Count >= 2)
        {
            _splashCycleIndex = (_splashCycleIndex + 1) % splashSprites.Count;
            // An empty entry still uses up its turn: the current picture stays for one more
            // interval.
            if (splashSprites[_splashCycleIndex] is { } sprite)
            {
                overlayBackgroundImage.Sprite = sprite;
                RefreshAspect();
            }
            yield return wait;
        }
    }

    private static string[] BuildPercents()
    {
        // 101 entries, so that 0 and 100 are both valid indices.
        var table = new string[101];
        for (var i = 0; i <= 100; i++)
        {
            table[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }
        return table;
    }
}
