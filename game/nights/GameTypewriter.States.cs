/*
 * Carries out what a state change means for the player: Enter sets up the new state and Exit takes
 * down what the old one left running. Between them they steer which targets can be used, through
 * the tracker's white list, black list and lock, along with subtitles, highlights and voices. Some
 * effects outlast their state on purpose, such as a target banned at startup and freed several
 * states later. Endless calling loops live in routine, voice lists and the entrance in coro, and
 * the monologue in _monologue. InkCheck does the work within WAIT_FOR_INK.
 */
using Olvane.SharedCore;
using Velta.Game.Houses;
using Velta.Game.Hud;

namespace Velta.Game.Nights;

// Entries and exits of the director's states.
public partial class GameTypewriter
{
    private void Enter(State s)
    {
        var tracker = Tracker;
        switch (s)
        {
            case State.TUTORIAL_STARTUP:
                StartupEntry();
                break;
            case State.CALLING_FOR_ATTENTION:
                Subtitle(findTypewriterSubtitleLoc);
                PutPaperDown();
                // Lets StartBackstoryFx run again; without this its guard would leave the paper
                // down.
                backstoryFxStarted = false;
                routine = StartRoutine(SoundAndWait(callForAttentionSound));
                break;
            case State.BACK_STORY:
                BackStoryEntry();
                break;
            case State.WAIT_FOR_INK:
                WaitForInkEntry();
                break;
            case State.WARNING:
                WarningEntry(tracker);
                break;
            case State.WAIT_UNTIL_PLAYER_HIDES:
                Subtitle(goHideSubtitleLoc);
                routine = StartRoutine(SoundAndWait(hidingEncouragement));
                break;
            case State.WENDLE_ENTRANCE:
                // This lock is held into the monologue, which releases it at its end. After a
                // scare, the exit of WARNING does so instead.
                Lock(true);
                // A voice list may still be in coro, and overwriting the field would leave it
                // running with no way to stop it.
                StopCoro();
                coro = StartRoutine(WendleDangerSeq());
                Subtitle(HeadMounted ? vrHideSubtitleLoc : peekyStickSubtitleLoc);
                break;
            case State.WENDLE_MONOLOG:
                MonologEntry();
                break;
            case State.GET_BOOK:
                GetBookEntry(tracker);
                break;
            case State.GET_PAGE:
                // The state ends on the page count and not on iDone, so a quick player can move on
                // while the list still plays.
                PlayList(getPageVOList, true);
                UnBlackList(pageLookyLoo);
                UnBlackList(fireplaceLookyLoo);
                Subtitle(findPageSubtitleLoc);
                SetWhiteList(tooPageLoos);
                break;
            case State.TURN_ON_LIGHT:
                PlayList(getKeyVOList, true);
                Subtitle(turnOnLightSubtitleLoc);
                SetWhiteList(tooLightLoos);
                break;
            case State.FIND_KEY:
                // The key target has been banned since startup; from here on it can be used.
                UnBlackList(keyLookyLoo);
                Subtitle(findKeySubtitleLoc);
                SetWhiteList(tooKeyLoos);
                break;
            case State.GET_OUT:
                GetOutEntry();
                break;
            case State.COMPLETE:
                PlayList(roomExitVOList, true);
                UIChair.HideSubtitle();
                (prog ?? Progression.instance)?.AdvanceNight();
                break;
            case State.DORMANT:
                DormantEntry();
                break;
            case State.PAUSED:
                PausedEntry();
                break;
        }
    }

    /// <summary>
    /// Bans the targets of later steps, so the player cannot skip ahead. The ink drawer is freed on
    /// leaving BACK_STORY, the book drawer in GET_BOOK, the page and fireplace in GET_PAGE, the key
    /// in FIND_KEY and the door in GET_OUT.
    /// </summary>
    private void StartupEntry()
    {
            if (IsAlive(bookDrawerLoo))
            {
                bookDrawerLoo.Enabled = false;
            }
            BlackList(bookDrawerLoo);
            BlackList(DoorLoo);
            BlackList(keyLookyLoo);
            BlackList(pageLookyLoo);
            BlackList(fireplaceLookyLoo);
            SetHighlight(inkDrawerLookyLoo, false, false);
            BlackList(inkDrawerLookyLoo);
            SetWhiteList(onlyLoosActiveForTutorialStart);
            Subtitle(footStepsSubtitleLoc);
    }

    private void BackStoryEntry()
    {
            // Guarded by its own flag: entering the state again restarts the voice list but not
            // the paper.
            StartBackstoryFx();
            Subtitle(backStorySubtitleLoc);
            PlayList(introductionVOList, true);
            Lock(true);
            // The typewriter stays both banned and disabled until InkCheck finds the ink
            // collected.
            BlackList(loo);
            if (IsAlive(loo))
            {
                loo.Enabled = false;
            }
    }

    private void WaitForInkEntry()
    {
            if (!string.IsNullOrEmpty(getInkVO))
            {
                HouseAudio.instance?.Play3dSound(getInkVO, Transform);
            }
            Subtitle(getInkSubtitleLoc);
            // Enabled only for the search; InkCheck disables it again once the ink is found.
            if (IsAlive(inkDrawerLookyLoo))
            {
                inkDrawerLookyLoo.Enabled = true;
            }
    }

    private void WarningEntry(LookyLooTracker? tracker)
    {
            // Takes back what InkCheck granted, since the typewriter has now been used.
            if (IsAlive(loo))
            {
                loo.Enabled = false;
            }
            SetHighlight(loo, false, true);
            BlackList(loo);
            Lock(true);
            SetWhiteList(onlyLoosActiveForAfterInk);
            PlayList(inkRestoredVOList, true);
            // The rules lead from WENDLE_ENTRANCE to WARNING only after a jump scare, so this
            // marks a retry and not the first warning.
            if (lastState == State.WENDLE_ENTRANCE)
            {
                RecoverFromScare(tracker);
            }
    }

    private void MonologEntry()
    {
            // A pause re-enters this state: the monologue starts over instead of running twice.
            StopRoutine(_monologue);
            _monologue = StartRoutine(WendleMonologSeq());
            UIChair.HideSubtitle();
    }

    private void GetBookEntry(LookyLooTracker? tracker)
    {
            PlayList(findTheBookVOList, true);
            if (IsAlive(bookDrawerLoo))
            {
                bookDrawerLoo.Enabled = true;
            }
            UnBlackList(bookDrawerLoo);
            // Cleared before the additions below, because WhiteList only adds and the targets of
            // the step before would stay usable.
            tracker?.looWhiteList.Clear();
            WhiteList(bookDrawerLoo);
            foreach (var l in tooBookLoos)
            {
                WhiteList(l);
            }
            // The first book target is also made active directly, beyond being allowed by the
            // white list.
            if (tooBookLoos.Length > 0 && IsAlive(tooBookLoos[0]))
            {
                tracker?.AddToActiveNodes(tooBookLoos[0]);
            }
            Subtitle(findBookSubtitleLoc);
    }

    private void GetOutEntry()
    {
            PlayList(openDoorVOList, true);
            UnBlackList(DoorLoo);
            Subtitle(unlockDoorSubtitleLoc);
            // Added to the white list left by FIND_KEY, which is not cleared here; the exit of
            // GET_OUT empties it.
            foreach (var l in tooDoorLoos)
            {
                WhiteList(l);
            }
    }

    private void DormantEntry()
    {
            BlackList(loo);
            BlackList(inkDrawerLookyLoo);
            BlackList(keyLookyLoo);
            if (IsAlive(keyLookyLoo))
            {
                keyLookyLoo.GameObject.SetActive(false);
            }
            SetHighlight(inkDrawerLookyLoo, false, true);
            SetHighlight(loo, false, true);
            // Comes last, after the targets are put away. Whoever wants the director to run again
            // has to enable it.
            Enabled = false;
    }

    private void PausedEntry()
    {
            // The routines are stopped before the voices; otherwise a list could see its voice end
            // and start the next group during the pause.
            StopCoro();
            StopRoutine(_monologue);
            _monologue = null;
            StopVoices(currentStrings);
    }

    /// <summary>
    /// States without a case need no clean-up of their own here, or leave it to a later entry or
    /// sequence.
    /// </summary>
    private void Exit(State s)
    {
        var tracker = Tracker;
        switch (s)
        {
            case State.CALLING_FOR_ATTENTION:
                UIChair.HideSubtitle();
                // Stopping the loop alone would let the call already playing run on, so the sound
                // is stopped as well.
                StopCallingSound(callForAttentionSound);
                StopRoutine(routine);
                routine = null;
                break;
            case State.BACK_STORY:
                Lock(false);
                // From here only the ink drawer and the ink itself are allowed, which leads the
                // player to the next step.
                tracker?.looWhiteList.Clear();
                WhiteList(inkDrawerLookyLoo);
                WhiteList(inkLoo);
                UnBlackList(inkDrawerLookyLoo);
                // The drawer's outline is the visual hint for the search; InkCheck ends it.
                SetHighlight(inkDrawerLookyLoo, true, false);
                if (IsAlive(inkDrawerLookyLoo))
                {
                    tracker?.AddToActiveNodes(inkDrawerLookyLoo);
                }
                if (IsAlive(inkLoo))
                {
                    tracker?.AddToActiveNodes(inkLoo);
                }
                UIChair.HideSubtitle();
                break;
            case State.WAIT_FOR_INK:
                UIChair.HideSubtitle();
                break;
            case State.WARNING:
                Lock(false);
                if (tracker is not null)
                {
                    tracker.lookyLooOnlyRoom = null;
                }
                break;
            case State.WAIT_UNTIL_PLAYER_HIDES:
                StopRoutine(routine);
                routine = null;
                StopCallingSound(hidingEncouragement);
                UIChair.HideSubtitle();
                break;
            case State.WENDLE_ENTRANCE:
                // After a scare the sequence may still be waiting on the walk; left running, it
                // would go on setting the villain's flags and raise iDone in the next state.
                StopCoro();
                break;
            case State.GET_OUT:
                tracker?.looWhiteList.Clear();
                break;
        }
    }

    /// <summary>Each frame waiting for the ink: once it is collected, the typewriter becomes usable.</summary>
    private void InkCheck()
    {
        var counter = CollectionManager.instance;
        var tracker = Tracker;
        // Finding the typewriter on the white list means the steps below have already run, as they
        // put it there. That keeps the subtitle from being shown again every frame.
        if (counter is null || counter.GetNumCollected(InkType) < 1 || !IsAlive(loo) || (tracker is not null && tracker.looWhiteList.Contains(loo)))
        {
            return;
        }
        loo.Enabled = true;
        UnBlackList(loo);
        WhiteList(loo);
        Subtitle(fixTypewriterSubtitleLoc);
        if (IsAlive(inkDrawerLookyLoo))
        {
            inkDrawerLookyLoo.Enabled = false;
        }
        SetHighlight(inkDrawerLookyLoo, false, true);
    }

    /// <summary>
    /// Puts the player back for another try after a scare: moves the camera, then the player's
    /// node, then refreshes the targets around it. The node is taken from the parent of the reset
    /// transform. The door is started over and the player released even when there is no reset
    /// place.
    /// </summary>
    private void RecoverFromScare(LookyLooTracker? tracker)
    {
        if (IsAlive(resetFromDeathTransform))
        {
            CameraController.instance?.BlinkPort(resetFromDeathTransform);
            var node = resetFromDeathTransform.Parent?.GameObject.GetComponent<PlayerNode>();
            if (node is not null)
            {
                PlayerNodeController.instance?.TeleportToNode(node);
                if (Player.instance is not null && tracker is not null)
                {
                    // The targets are chosen for the new node before they are enabled, so those of
                    // the place just left are not the ones switched on.
                    tracker.ActivateRelevantNodes(node);
                    tracker.SetActivesEnabled(true);
                }
            }
        }
        if (IsAlive(doorThatIsBanged))
        {
            doorThatIsBanged.StartOver();
        }
        Player.instance?.Release();
    }

    // ---- helpers ----

    private LookyLoo? DoorLoo => IsAlive(doorThatIsBanged) ? doorThatIsBanged.GetComponent<LookyLoo>() : null;

    private static bool HeadMounted => CameraController.instance is { mode: CameraController.Mode.VR };

    private static void Subtitle(ManagedEntryRef text) => UIChair.ShowSubtitle(text, SubtitleCharacterTime);

    private void Lock(bool locked)
    {
        if (Tracker is { } t)
        {
            t.lookyLoosLocked = locked;
        }
    }

    private void BlackList(LookyLoo? l)
    {
        if (IsAlive(l) && Tracker is { } t)
        {
            t.looBlackList.Add(l);
        }
    }

    private void UnBlackList(LookyLoo? l)
    {
        // Only null is turned away, unlike in BlackList, so a target that is no longer alive can
        // still be taken off the list.
        if (l is not null && Tracker is { } t)
        {
            t.looBlackList.Remove(l);
        }
    }

    private void WhiteList(LookyLoo? l)
    {
        if (IsAlive(l) && Tracker is { } t)
        {
            t.looWhiteList.Add(l);
        }
    }

    /// <summary>Empties the white list and appends the elements of <paramref name="loos"/>.</summary>
    private void SetWhiteList(IReadOnlyList<LookyLoo> loos)
    {
        // Without a tracker there is no list to fill, and the call does nothing.
        if (Tracker is not { } t)
        {
            return;
        }
        t.looWhiteList.Clear();
        for (var i = 0; i < loos.Count; i++)
        {
            // Dead or unassigned entries are skipped and the order is kept: A, a destroyed one and
            // B give A, B.
            if (IsAlive(loos[i]))
            {
                t.looWhiteList.Add(loos[i]);
            }
        }
    }

    /// <summary>Enables or disables a target's outline highlight, ending a highlight under way when asked.</summary>
    private static void SetHighlight(LookyLoo? l, bool enabled, bool endHighlight)
    {
        if (!IsAlive(l))
        {
            return;
        }
        // The blinger assigned on the target is preferred; the component on the same object is the
        // fallback.
        var blinger = IsAlive(l.outlineBlinger) ? l.outlineBlinger : l.GetComponent<OutlineBlinger>();
        if (blinger is null)
        {
            return;
        }
        // Disabling alone does not ask a running highlight to end, so callers that are done with a
        // target pass true.
        if (endHighlight)
        {
            blinger.KillHighlight();
        }
        blinger.Enabled = enabled;
    }
}
