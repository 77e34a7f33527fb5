using Olvane.Core;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

// Commands of the level controller: waking, subtitles, captures, advancing the night, leaving the level
// and the back key.
public partial class Progression
{

    private static readonly string[] s_chapterWords = ["One", "Two", "Three", "Four", "Five", "Six"];

    private bool _menuRequested;

    // The wake: the stored night, the book, the director and the level UI.
    private void Wake()
    {
        if (Menu.Current is not null)
        {
            night = LevelProgress.CurrentLevel(totalNights);
        }
        book = MagicBook.instance;
        typewriter = GameTypewriter.instance;
        if (uiPrefab.IsValid)
        {
            uiRef = PoolObject.Spawn(uiPrefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, null, null, null);
        }
        if (uiRef.gameObject is not { } ui)
        {
            return;
        }
        if (ui.GetComponentInChildren<RawImage>(true) is { } raw)
        {
            raw.GameObject.SetActive(false);
        }
        if (ui.Transform.Find("Canvas/Options Button")?.GameObject.GetComponent<Button>() is { } options)
        {
            optionButton = options;
            options.OnClick.AddListener(PlayUiButtonClickSfx);
            options.OnClick.AddListener(PauseToggle);
        }
    }

    /// <summary>The win screen's continue action: the victory ends 3 s later.</summary>
    public void WinScreenComplete()
    {
        stateTimer = 97f;
        CameraController.instance?.BloomIn(3f);
        UIChair.HideWinScreen(3f);
    }

    public void CaptureMonster(Monster m) => activeNight?.CaptureMonster(m);

    /// <summary>Shows a subtitle for <paramref name="t"/> s of game time (0: until replaced); a timed one showing counts its action complete.</summary>
    public void SubtitleText(LocalizedStringEntry? s, float t, NightAction? evt)
    {
        CompleteShowingSubtitle();
        UIChair.ShowSubtitle(s, 0.15f);
        subtitleTime = t;
        subtitleAction = evt;
    }

    public void RemoveLooseCollectible(Collectible collectible)
    {
        if (!looseCollectibles.Contains(collectible))
        {
            return;
        }
        if (Player.instance is { lookyLooTracker: { } tracker } && collectible.GetComponent<LookyLoo>() is { } loo)
        {
            tracker.RemoveDisconnectedLoo(loo);
        }
        looseCollectibles.Remove(collectible);
        if (collectible.GetComponent<PoolObject>() is { } pooled)
        {
            pooled.Despawn();
        }
        else
        {
            collectible.GameObject.SetActive(false);
        }
    }

    /// <summary>Despawns every registered monster and forgets when each one left.</summary>
    public void ResetAllMonsters()
    {
        var all = Monster.monsters;
        for (var i = 0; i < all.Count; i++)
        {
            if (!IsAlive(all[i]))
            {
                continue;
            }
            all[i].Restart();
            all[i].timeOfLastDespawn = 0f;
        }
    }

    /// <summary>The night is won: completion analytics when it was not won before, then the next night or the menu.</summary>
    public void AdvanceNight()
    {
        var furthest = Settings.GetInt(LevelProgress.FurthestLevelKey, 0);
        HintManager.instance?.ResetChapter();
        var n = night;
        if (furthest < n + 1)
        {
            SendCompletion(n, furthest);
        }
        nightDeaths = 0;
        iReset = true;
        night++;
        if (night > totalNights)
        {
            DespawnUI();
            Monster.DestroyList();
            Settings.SetInt(LevelProgress.CurrentLevelKey, 0);
            Settings.Save();
            GoToMainMenu();
            return;
        }
        // Both keys in one save: a kill between two saves would leave a chapter started but not reached.
        if (furthest < night)
        {
            Settings.SetInts([(LevelProgress.CurrentLevelKey, night), (LevelProgress.FurthestLevelKey, night)]);
        }
        else
        {
            Settings.SetInt(LevelProgress.CurrentLevelKey, night);
        }
        Settings.Save();
    }

    private void SendCompletion(int n, int furthest)
    {
        if (n == 0)
        {
            Analytics.CustomEvent("TutorialComplete", new Dictionary<string, object> { ["current"] = 0, ["furthest"] = furthest });
            return;
        }
        if (n < 1 || n > s_chapterWords.Length)
        {
            return;
        }
        var word = s_chapterWords[n - 1];
        Analytics.CustomEvent("Chapter" + word + "Complete", new Dictionary<string, object> { ["current"] = n, ["furthest"] = furthest });
        Analytics.CustomEvent("Chapter" + word + "DeathsTotal", "Deaths", nightDeaths);
    }

    /// <summary>Ends the level's state, despawns what the night spawned and the level UI; the controller stops stepping.</summary>
    public void LeaveLevel()
    {
        if (_handedOver)
        {
            return;
        }
        _handedOver = true;
        Exit(lastFrameState);
        activeNight?.ExitNight();
        DespawnUI();
    }

    public void BackToMainMenu()
    {
        Monster.DestroyList();
        LeaveLevel();
        GoToMainMenu();
    }

    private void GoToMainMenu()
    {
        _handedOver = true;
        if (_menuRequested)
        {
            return;
        }
        _menuRequested = true;
        SceneExit.ToMainMenu(true);
    }

    private void DespawnUI()
    {
        if (uiRef.isValid)
        {
            uiRef.Despawn(false, true, true);
        }
    }

    /// <summary>Sends <paramref name="msg"/> by method name to the components of this object (scene buttons).</summary>
    public void messageSender(string msg) => GameObject.SendMessage(msg, SendMessageOptions.RequireReceiver);

    public void PlayUiButtonClickSfx()
    {
        if (!AudioPackage.IsPresent || !AudioPackage.IsReady || !AudioPackage.HasGroup(UI_BUTTON_CLICK_SFX_GROUP))
        {
            return;
        }
        try
        {
            if (AudioPackage.MainObject?.Transform.Find(UI_BUTTON_CLICK_SFX_GROUP)?.GameObject.GetComponent<SoundGroupComponent>() is { } group)
            {
                group.SpatialBlendMode = SpatialBlendMode.Forced2D;
                group.ApplySpatialBlend();
            }
        }
        catch (Exception)
        {
            // Forcing the click to 2D is cosmetic; the click still plays.
        }
        AudioPackage.Play2D(UI_BUTTON_CLICK_SFX_GROUP, 1f);
    }

    /// <summary>The back key: a pause request while playing, the menu from the pause or the victory.</summary>
    public void DoBackButtonLogic()
    {
        switch (state)
        {
            case State.NONE:
            case State.INTRODUCTION:
            case State.FIRST_ROOM:
            case State.PLAY:
            case State.MONSTER_POUNCE:
            case State.JUMP_SCARE:
            case State.START:
            case State.CAPTURING:
                iPause = true;
                break;
            case State.PAUSE:
            case State.VICTORY:
                BackToMainMenu();
                break;
            default:
                Debug.LogError("DoBackButtonLogic(): going to main menu, action for state not defined: " + state, this);
                BackToMainMenu();
                break;
        }
    }
}
