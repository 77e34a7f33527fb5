/*
 * Carries out what the level does when its state changes and in each frame spent in a state. Enter
 * zeroes stateTimer and sets the new state up, Exit takes down menus, locks and cameras, and
 * StepState advances the timer and runs PlayStep or the victory's events. StartNight resets the
 * night, its monsters and its collection, while RestartInCurrentRoom puts the player back and
 * keeps the progress made. These steps share activeNight, scareCam, looseCollectibles and the
 * subtitle pair, in which subtitleAction counts only while subtitleTime is above 0.
 */
using System.Collections;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

// Entries, exits and per-frame steps of the level's states. States not named here have none.
public partial class Progression
{
    private const string PageType = Collectible.PageType;
    private const string BookType = "book";
    private const string FakeTutorialPage = "fakeTutorialPage";

    private void Enter(State s)
    {
        // Zeroed before the switch, because EnterVictory may give the timer a different starting
        // value.
        stateTimer = 0f;
        switch (s)
        {
            case State.INTRODUCTION:
                EnterIntroduction();
                break;
            case State.PLAY:
                LockLookTargets(false);
                break;
            case State.PAUSE:
                EnterPause();
                break;
            case State.MONSTER_POUNCE:
                LockLookTargets(true);
                break;
            case State.JUMP_SCARE:
                EnterJumpScare();
                break;
            case State.RESTART_WITH_SAVED_PROGRESS:
                RestartInCurrentRoom();
                break;
            case State.START:
                StartNight();
                break;
            case State.CAPTURING:
                ResetAllMonsters();
                break;
            case State.VICTORY:
                EnterVictory();
                break;
        }
    }

    private void Exit(State s)
    {
        switch (s)
        {
            case State.INTRODUCTION:
                LockLookTargets(false);
                RemoveButtonLoos();
                UIChair.HideDialog1B();
                if (activeNight is not null)
                {
                    // PlayStep adds to this clock, so time spent in the introduction does not
                    // count towards the night.
                    activeNight.timeOfNight = 0f;
                }
                break;
            case State.PLAY:
            case State.RESTART_WITH_SAVED_PROGRESS:
                UIChair.HideSubtitle();
                break;
            case State.PAUSE:
                RemoveButtonLoos();
                if (wasSubTitleActive)
                {
                    UIChair.ShowSubtitle();
                }
                AudioPackage.ResumeAll();
                UIChair.HideAll();
                break;
            case State.JUMP_SCARE:
                if (scareCam is not null)
                {
                    scareCam.GameObject.SetActive(false);
                }
                // The next pounce waits for its own scare camera; night 0 comes back here without a restart.
                scareCam = null;
                iJumpScare = false;
                break;
            case State.VICTORY:
                UIChair.HideSubtitle();
                // Worked out before AdvanceNight, so that it describes the night just won even if
                // that call changes the index. It must match the test in EnterVictory: with
                // totalNights at 5, night 3 showed a win screen and night 4 did not.
                var showedWinScreen = night < totalNights - 1;
                AdvanceNight();
                AudioPackage.StopAll();
                if (showedWinScreen)
                {
                    UIChair.HideWinScreen(0f);
                }
                break;
        }
    }

    private void StepState(State s)
    {
        stateTimer += Time.DeltaTime;
        switch (s)
        {
            case State.FIRST_ROOM:
            case State.PLAY:
                PlayStep();
                break;
            case State.VICTORY:
                activeNight?.UpdateVictoryEvents();
                HoldForTheEnding();
                break;
        }
    }

    /// <summary>
    /// A victory without a win screen ends 2 s after it begins; its closing words (the last night's voice and
    /// subtitle) are heard and read whole first, and those 2 s count from their end.
    /// </summary>
    private void HoldForTheEnding()
    {
        // Nights with a win screen keep a plain running timer. Otherwise a step that takes the
        // timer past the hold value while the ending still runs is undone: 98.1 goes back to 98,
        // and the timer moves on only once EndingUnderWay turns false.
        if (night < totalNights - 1 || stateTimer <= EndingHoldTime || !EndingUnderWay())
        {
            return;
        }
        stateTimer = EndingHoldTime;
    }

    /// <summary>
    /// EnterVictory starts the timer here and HoldForTheEnding pins it here. Both need the same
    /// value, since the hold acts only after the timer has passed it.
    /// </summary>
    private const float EndingHoldTime = 98f;

    /// <summary>
    /// Any one of three things keeps the ending open: the night's own victory events, the last
    /// voice line still playing, or a visible subtitle still typing. A missing night, audio object
    /// or panel counts as finished, so it cannot hold the ending up.
    /// </summary>
    private bool EndingUnderWay() =>
        (activeNight is { } n && n.VictoryEventsUnderWay())
        || (HouseAudio.instance is { lastVO: { Length: > 0 } vo } && AudioPackage.IsGroupPlaying(vo))
        || (UIChair.IsSubtitleOn() && UIChair.instance is { subtitlePanel.typing.IsInProgress: true });

    /// <summary>
    /// Order matters here: the clock, the subtitle, the page goal and the book are brought up to
    /// date first, so the night's events at the end see this frame's values. Without an active
    /// night none of it runs, the subtitle countdown included.
    /// </summary>
    private void PlayStep()
    {
        var n = activeNight;
        if (n is null)
        {
            return;
        }
        n.timeOfNight += Time.DeltaTime;
        if (subtitleTime > 0f)
        {
            subtitleTime -= GetDeltaTime();
            if (subtitleTime <= 0f)
            {
                // Overshoot is cut to exactly 0, the value for no timed subtitle: 0.05 s left and
                // a step of 0.1 s would otherwise leave -0.05.
                subtitleTime = 0f;
                UIChair.HideSubtitle();
                if (subtitleAction is not null)
                {
                    subtitleAction.complete = true;
                }
            }
        }
        // The flag makes the announcement happen once. StartNight clears it but
        // RestartInCurrentRoom does not, so a restart in the room does not announce the finished
        // book again.
        if (!bookComplete && IsAllPagesCollected())
        {
            bookComplete = true;
            HouseAudio.instance?.Play3dSound(n.bookCompleteVO, CameraController.instance?.activeCamera);
            if (n.bookCompleteLoc.IsValid)
            {
                // Has to come before the timer and action are overwritten below. The countdown
                // would otherwise never mark the replaced subtitle's action complete.
                CompleteShowingSubtitle();
                UIChair.ShowSubtitle(Util.As<LocalizedStringEntry>(n.bookCompleteLoc), 0.15f);
                subtitleTime = 5f;
                // This subtitle belongs to no action, so its end completes nothing.
                subtitleAction = null;
            }
        }
        // Only matters on nights that start without the book; elsewhere StartNight has already set
        // hasBook.
        if (!hasBook && CollectionManager.instance is { } counter && counter.GetNumCollected(BookType) >= 1)
        {
            hasBook = true;
            (book ?? MagicBook.instance)?.GameObject.SetActive(true);
        }
        n.UpdateNightEvents();
    }

    /// <summary>A timed subtitle that belongs to an action counts that action complete.</summary>
    private void CompleteShowingSubtitle()
    {
        // At 0 the countdown has already completed the action or no subtitle is timed, so there is
        // nothing to do.
        if (subtitleTime > 0f && subtitleAction is not null)
        {
            subtitleAction.complete = true;
        }
    }

    // ---- night start ----

    private void StartNight()
    {
        iJumpScare = false;
        HintManager.instance?.ResetChapter();
        PlayerNodeController.instance?.Restart();
        book ??= MagicBook.instance;
        if (book is not null)
        {
            book.GameObject.SetActive(true);
            book.StartOver();
        }
        bookComplete = false;
        scareCam = null;
        UIChair.HideSubtitle();
        ShowOptionsButton(night != 5);
        Night? found = null;
        foreach (var n in nights)
        {
            // The first night with the wanted index is kept and all others are switched off, later
            // duplicates of that index included.
            if (found is null && n.night == night)
            {
                found = n;
            }
            else
            {
                n.GameObject.SetActive(false);
            }
        }
        // With no match, a night left from before stays the active one and the reset goes on with
        // it. The start is abandoned only when there is none.
        if (found is null)
        {
            Debug.LogError("no night for " + night, this);
            if (activeNight is null)
            {
                // Nothing to play: go back to the menu rather than fail in every later frame.
                BackToMainMenu();
                return;
            }
        }
        else
        {
            found.GameObject.SetActive(true);
            activeNight = found;
            found.Restart();
        }
        // activeNight cannot be null here: it was either just assigned, kept from before, or the
        // method has returned.
        hasBook = !activeNight!.startWithoutBook;
        ActionNodeController.instance?.Restart();
        ResetAllMonsters();
        killedByMonsterType = Monster.Type.None;
        Monster.someMonsterPouncing = false;
        Player.instance?.Release();
        // Must run before CountFakeTutorialPage further down, or the page credited there would be
        // wiped again.
        CollectionManager.instance?.Reset();
        FindHouse()?.StartOver();
        GameTypewriter.instance?.Restart();
        foreach (var c in looseCollectibles)
        {
            // The list can still hold collectibles that were destroyed since they were added.
            if (!IsAlive(c))
            {
                continue;
            }
            if (c.GetComponent<PoolObject>() is { } pooled)
            {
                // Pooled items go back to their pool; the others are reset and hidden in place.
                pooled.Despawn();
            }
            else
            {
                c.Reset(false);
                c.GameObject.SetActive(false);
            }
        }
        looseCollectibles.Clear();
        // At 0 the countdown in PlayStep stays idle, so an action from before the reset is not
        // completed by it.
        subtitleTime = 0f;
        UIChair.HideSubtitle();
        CameraController.instance?.KillBloom();
        HouseAudio.instance?.KillVO();
        CountFakeTutorialPage();
        // A noise no monster heard before the night began (the last night's victory, the placement at the
        // starting node) must not summon anything in it.
        Monster.summonVolume = 0f;
    }

    /// <summary>On night 1 the page won in the tutorial counts as collected.</summary>
    private void CountFakeTutorialPage()
    {
        // StartNight and EnterIntroduction both get here; the test for zero pages keeps the second
        // call from adding another page.
        if (night == 1 && CollectionManager.instance is { } counter && counter.GetNumCollected(PageType) == 0)
        {
            counter.CollectOne(PageType, FakeTutorialPage);
        }
    }

    private static House? FindHouse() => Scenes.FindFirst<House>();

    private void ShowOptionsButton(bool show)
    {
        if (optionButton is not null)
        {
            optionButton.GameObject.SetActive(show);
        }
    }

    // ---- introduction and pause ----

    private void EnterIntroduction()
    {
        LockLookTargets(true);
        CountFakeTutorialPage();
        var n = activeNight;
        if (n is null)
        {
            return;
        }
        if (!string.IsNullOrEmpty(n.introVO))
        {
            AudioPackage.Play2D(n.introVO, 1f);
        }
        if (n.introTextRef.IsValid)
        {
            // The dialog's button calls Resume. A night without an introduction text opens no
            // dialog here.
            UIChair.DoDialog1B(Text(n.chapterTextRef), Text(n.introTextRef), Resume, Text(dialogButtonLabelRef));
            UIChair.instance?.SetRotation();
        }
        StartRoutine(FreeUnusedAssets());
    }

    /// <summary>
    /// Keeps freeing true from the start of the unload until the engine reports it done, which may
    /// take several frames.
    /// </summary>
    private IEnumerator FreeUnusedAssets()
    {
        freeing = true;
        yield return Resources.UnloadUnusedAssets();
        freeing = false;
    }

    private void EnterPause()
    {
        UIChair.OpenPauseMenu(Resume, RetryButton, activeNight is null ? "" : Text(activeNight.introTextRef));
        UIChair.instance?.SetRotation();
        // Read before the subtitle is hidden, since hiding it would make the answer false. Exit
        // uses the flag to decide whether to show it again.
        wasSubTitleActive = UIChair.IsSubtitleOn();
        if (wasSubTitleActive)
        {
            UIChair.HideSubtitle();
        }
        AudioPackage.PauseAll();
    }

    /// <summary>
    /// Takes the dialog buttons out of the tracker's active look targets once their dialog or menu
    /// closes.
    /// </summary>
    private void RemoveButtonLoos()
    {
        if (Player.instance is not { lookyLooTracker: { } tracker })
        {
            return;
        }
        foreach (var loo in buttonLoos)
        {
            if (loo is not null)
            {
                tracker.RemoveFromActiveNodes(loo);
            }
        }
    }

    private static void LockLookTargets(bool locked)
    {
        if (Player.instance is { lookyLooTracker: { } tracker })
        {
            tracker.lookyLoosLocked = locked;
        }
    }

    /// <summary>
    /// Gives an empty string when the reference does not resolve to a text, so callers need no null
    /// check.
    /// </summary>
    private static string Text(ManagedEntryRef entry) => Util.As<LocalizedStringEntry>(entry)?.GetLocalizedString() ?? "";

    // ---- scare and restart ----

    private void EnterJumpScare()
    {
        // Without a camera the scare has neither picture nor sound, but the death below is still
        // counted and the monsters are still reset.
        if (scareCam is null)
        {
            Debug.LogError("no scare cam", this);
        }
        else
        {
            if (AudioPackage.IsReady && AudioPackage.HasGroup(JUMP_SCARE_SFX_GROUP))
            {
                AudioPackage.Play2D(JUMP_SCARE_SFX_GROUP, 1f);
            }
            scareCam.GameObject.SetActive(true);
            scareCam.SetCamerasByMode();
        }
        Analytics.CustomEvent("PlayerDeaths_" + night);
        // A death while hiding sends both events, so on night 3 PlayerDeaths_3 includes those in
        // PlayerDeathsWhileHiding_3.
        if (PlayerNodeController.instance is { currentNode.player: { } player } && player.IsHiding())
        {
            Analytics.CustomEvent("PlayerDeathsWhileHiding_" + night);
        }
        nightDeaths++;
        // Goes before ResetAllMonsters, while the monsters are still as they were at the death.
        // RestartInCurrentRoom later calls BringBackThreats.
        activeNight?.HoldThreatsInPlay(killedByMonsterType);
        ResetAllMonsters();
    }

    // The collected items, the night clock and the night's event progress stay as they are.
    private void RestartInCurrentRoom()
    {
        iJumpScare = false;
        HintManager.instance?.ResetChapterSaveProgress();
        var controller = PlayerNodeController.instance;
        // Chosen before controller.Restart(), while currentNode is still where the player was
        // caught. The room's safe node is preferred, then the current node; without a node or room
        // it stays null and RestartPlayer receives null.
        PlayerNode? restartNode = null;
        if (controller is { currentNode: { } current } && current.room is { } room)
        {
            restartNode = room.safeNode ?? current;
        }
        DropLooseCollectibles();
        controller?.Restart();
        activeNight?.RestartPlayer(restartNode);
        activeNight?.BringBackThreats();
        try
        {
            // Reads currentNode afresh, after the player has been placed, so the targets activated
            // belong to the new node.
            if (Player.instance is { lookyLooTracker: { } tracker } && controller is { currentNode: { } node })
            {
                tracker.lookyLoosLocked = false;
                tracker.ActivateRelevantNodes(node);
                tracker.SetActivesEnabled(true);
            }
        }
        catch (Exception)
        {
            // Re-enabling the look targets is best effort; the restart must go on.
        }
        scareCam = null;
        subtitleTime = 0f;
        UIChair.HideSubtitle();
        killedByMonsterType = Monster.Type.None;
        Monster.someMonsterPouncing = false;
        Player.instance?.Release();
        FindHouse()?.StartOver();
        CameraController.instance?.KillBloom();
        HouseAudio.instance?.KillVO();
    }

    private void DropLooseCollectibles()
    {
        foreach (var c in looseCollectibles)
        {
            if (!IsAlive(c))
            {
                continue;
            }
            if (c.GetComponent<PoolObject>() is { } pooled)
            {
                pooled.Despawn();
            }
            else
            {
                // Hidden without the Reset(false) that StartNight gives such items.
                c.GameObject.SetActive(false);
            }
        }
        looseCollectibles.Clear();
    }

    // ---- victory ----

    private void EnterVictory()
    {
        UIChair.HideSubtitle();
        if (night < totalNights - 1)
        {
            var n = activeNight;
            UIChair.DoWinScreen(n?.victoryTitle ?? default, n?.victoryTexts ?? [], WinScreenComplete);
        }
        else
        {
            CameraController.instance?.BloomOut(0f, 2f, 5f);
            // Replaces the 0 set by Enter, so that HoldForTheEnding takes effect from the first
            // step.
            stateTimer = EndingHoldTime;
        }
    }
}
