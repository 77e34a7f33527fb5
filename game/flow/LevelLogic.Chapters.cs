using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Flow;

// Chapter buttons: which are offered, whether they can be used, and the menu canvas they live on.
public partial class LevelLogic
{
    public const float UnusableChapterAlpha = 0.55f;

    private static GameObject? _fallbackAudioListenerGo;
    private Action? _clickSound;

    /// <summary>The gameplay scene is loading: chapters cannot start; the preload panel shows.</summary>
    public void OnGameplaySceneLoading()
    {
        SetChaptersUsable(false);
        _menuHeavyPreloadIndicator ??= MenuHeavyPreloadIndicator.Ensure(FindMenuCanvas(parentsOnly: false));
        _menuHeavyPreloadIndicator?.SetVisible(true);
    }

    /// <summary>The gameplay scene is held (or already there): chapters can start; an earlier failure no longer holds.</summary>
    public void OnGameplaySceneReady()
    {
        SetChaptersUsable(true);
        _menuHeavyPreloadIndicator?.SetVisible(false);
        FailureBox?.Despawn();
    }

    /// <summary>"FurthestLevel", a stored value below 0 read as 0, so chapter 0 is always offered.</summary>
    public static int FurthestReached => LevelProgress.FurthestLevel();

    /// <summary>Offers chapter i exactly when i is at most "FurthestLevel"; chapter 0 always.</summary>
    public void ShowChapters()
    {
        if (chapters is null)
        {
            Debug.LogError("LevelLogic has no chapters panel set.", this);
            return;
        }
        chapters.SetActive(true);
        var furthest = FurthestReached;
        for (var i = 0; i <= totalNights && i < chapterButtons.Length; i++)
        {
            if (chapterButtons[i] is { } b && IsAlive(b))
            {
                b.GameObject.SetActive(i <= furthest);
            }
        }
    }

    public void HideChapters()
    {
        chapters?.SetActive(false);
        var furthest = FurthestReached;
        for (var i = 0; i < furthest && i < chapterButtons.Length; i++)
        {
            if (chapterButtons[i] is { } b && IsAlive(b))
            {
                b.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>Unusable chapter buttons stay visible at reduced opacity and ignore gaze, taps and clicks.</summary>
    public void SetChaptersUsable(bool usable)
    {
        foreach (var b in chapterButtons)
        {
            if (b is null || !IsAlive(b))
            {
                continue;
            }
            b.Enabled = usable;
            if (b.GetComponent<BoxCollider>() is { } box)
            {
                box.Enabled = usable;
            }
            if (FindUiButton(b) is { } ui)
            {
                ui.Interactable = usable;
            }
            var group = b.GameObject.GetOrAddComponent<CanvasGroup>();
            group.Alpha = usable ? 1f : UnusableChapterAlpha;
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }
    }

    /// <summary>Whether every chapter button is usable (none counts as usable).</summary>
    public bool ChaptersUsable
    {
        get
        {
            foreach (var b in chapterButtons)
            {
                if (b is not null && IsAlive(b) && !b.Enabled)
                {
                    return false;
                }
            }
            return true;
        }
    }

    private static Button? FindUiButton(MenuButton b) => b.GetComponent<Button>() ?? b.GetComponentInChildren<Button>(includeInactive: true);

    private void AttachClickSounds()
    {
        _clickSound ??= PlayUiButtonClickSfx;
        foreach (var b in chapterButtons)
        {
            if (b is not null && IsAlive(b) && FindUiButton(b) is { } ui)
            {
                ui.OnClick.RemoveListener(_clickSound);
                ui.OnClick.AddListener(_clickSound);
            }
        }
    }

    public static void PlayUiButtonClickSfx()
    {
        if (!AudioPackage.IsPresent || !AudioPackage.IsReady || !AudioPackage.HasGroup(UI_BUTTON_CLICK_SFX_GROUP))
        {
            return;
        }
        try
        {
            MenuAmbienceLoopService.ForceGroupTo2D(UI_BUTTON_CLICK_SFX_GROUP);
        }
        catch (Exception)
        {
            // A group that cannot be made flat still plays.
        }
        AudioPackage.Play2D(UI_BUTTON_CLICK_SFX_GROUP, 1f);
    }

    /// <summary>
    /// The canvas of the menu panels; with <paramref name="parentsOnly"/> false, falling back to the first
    /// chapter button's canvas and then to a canvas of the active scene.
    /// </summary>
    public Canvas? FindMenuCanvas(bool parentsOnly)
    {
        Canvas? found = null;
        try
        {
            found = mainMenu?.GetComponentInParent<Canvas>(includeInactive: true)
                ?? chapters?.GetComponentInParent<Canvas>(includeInactive: true)
                ?? options?.GetComponentInParent<Canvas>(includeInactive: true);
            if (found is not null || parentsOnly)
            {
                return found;
            }
            foreach (var b in chapterButtons)
            {
                if (b is not null && IsAlive(b) && b.GetComponentInParent<Canvas>(includeInactive: true) is { } c)
                {
                    return c;
                }
            }
            var all = Scenes.FindAll<Canvas>(includeInactive: true);
            foreach (var c in all)
            {
                if (ReferenceEquals(c.GameObject.Scene, Scenes.Active))
                {
                    return c;
                }
            }
            found = all.Count > 0 ? all[0] : null;
        }
        catch (Exception)
        {
            // The search ends with what it found so far.
        }
        return found;
    }
}
