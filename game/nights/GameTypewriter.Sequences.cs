/*
 * Runs the timed parts of the tutorial as routines that report their end through iDone, which the
 * rules read. Voice lists and the entrance share the coro field, so starting one stops the other;
 * the monologue has its own field and survives StopCoro. Both villain sequences hand a NightAction
 * to PuppetWalk and poll its complete flag. Stopping a routine does not silence a voice already
 * playing, which is why StopVoices and StopCallingSound exist.
 */
using System.Collections;
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

// The narrator's voice lists, the calling loops, and the villain's entrance and monologue.
public partial class GameTypewriter
{
    /// <summary>
    /// Compared with the distance from the villain to the active camera; exactly 3 does not count
    /// as close enough.
    /// </summary>
    public const float PounceDistance = 3f;

    private void StopCoro()
    {
        StopRoutine(coro);
        coro = null;
    }

    /// <summary>Plays the groups one after another on the voice-over channel, each to its end; an empty list is done at once.</summary>
    private void PlayList(List<string> list, bool raiseDone)
    {
        if (list is null || list.Count == 0)
        {
            // Without this, a state that waits for iDone would hang on an empty list.
            if (raiseDone)
            {
                iDone = true;
            }
            return;
        }
        // The list that is cut off never reaches its own iDone, so it cannot end the new state
        // early.
        StopCoro();
        currentStrings = list;
        coro = StartRoutine(VoiceList(list, raiseDone));
    }

    private IEnumerator VoiceList(List<string> list, bool raiseDone)
    {
        for (var i = 0; i < list.Count; i++)
        {
            // Without house audio the entries are skipped without waiting, and the list still
            // finishes.
            if (HouseAudio.instance is { } audio)
            {
                yield return audio.PlayVOCo(list[i]);
            }
        }
        if (raiseDone)
        {
            iDone = true;
        }
        coro = null;
    }

    private static void StopVoices(List<string>? groups)
    {
        if (groups is null)
        {
            return;
        }
        for (var i = 0; i < groups.Count; i++)
        {
            AudioPackage.StopGroup(groups[i]);
        }
    }

    /// <summary>Repeats a group at the typewriter, pausing between repeats, until stopped.</summary>
    private IEnumerator SoundAndWait(string group)
    {
        while (true)
        {
            if (!string.IsNullOrEmpty(group) && AudioPackage.Play3DAtTransform(group, Transform) is { } voice)
            {
                yield return voice;
            }
            // Reached even when the group is empty or gives no voice, so every pass of this
            // endless loop yields. The states that start it stop it through the routine field.
            yield return new WaitForSeconds(timeBetweenBeckoningVO);
        }
    }

    private void StopCallingSound(string group)
    {
        if (!string.IsNullOrEmpty(group))
        {
            AudioPackage.StopGroupOnTransform(group, Transform);
        }
    }

    private static bool Hiding => CameraController.instance is { hiding: true };

    private IEnumerator WendleDangerSeq()
    {
        var wendle = Monster.GetMonster(Monster.Type.Wendle);
        if (wendle is null)
        {
            yield break;
        }
        wendle.Spawn(wendleSpawnNode, false);
        // As a puppet the villain follows this sequence; the flag is dropped below only to let it
        // pounce.
        wendle.iPuppet = true;
        yield return new WaitForSeconds(2f);
        if (IsAlive(doorThatIsBanged))
        {
            doorThatIsBanged.Set(true, true);
        }
        yield return new WaitForSeconds(1f);
        var walk = new NightAction { obj = IsAlive(wendleDangerNode) ? wendleDangerNode.GameObject : null, s = "Running" };
        wendle.PuppetWalk(walk);
        // The opposite of the hiding value now, so the first frame shows a subtitle.
        var wasHiding = !Hiding;
        // Hiding is tested anew each frame. A hidden player keeps the villain a puppet on its run,
        // while an exposed one within PounceDistance is attacked. Exposed but further away, the
        // flags stay as they were.
        while (!walk.complete)
        {
            var hiding = Hiding;
            if (hiding)
            {
                wendle.iPuppet = true;
                wendle.AnimRun(true);
            }
            else if (CameraController.instance is { activeCamera: { } cam }
                && Vector3.Distance(wendle.Transform.Position, cam.Position) < PounceDistance)
            {
                wendle.iPuppet = false;
                wendle.iTutorialForcePounce = true;
            }
            // Shown only when hiding changes, so the subtitle is not restarted every frame.
            if (hiding != wasHiding)
            {
                Subtitle(hiding
                    ? (HeadMounted ? vrHideHoldSubtitleLoc : peekyHoldSubtitleLoc)
                    : (HeadMounted ? vrHideSubtitleLoc : peekyStickSubtitleLoc));
            }
            wasHiding = hiding;
            yield return null;
        }
        iDone = true;
    }

    /// <summary>
    /// Walks the villain to the book, plays its speech, walks it back to the spawn node, then waits
    /// for the player to leave hiding before giving control back. Without a villain the walks and
    /// the speech are skipped, but the clean-up and iDone still follow.
    /// </summary>
    private IEnumerator WendleMonologSeq()
    {
        var wendle = Monster.GetMonster(Monster.Type.Wendle);
        if (wendle is not null)
        {
            var walk = new NightAction { obj = IsAlive(wendleBookNode) ? wendleBookNode.GameObject : null, s = "Running" };
            wendle.PuppetWalk(walk);
            while (!walk.complete)
            {
                yield return null;
            }
            wendle.puppetState = Monster.PuppetState.Idle;
            // Set by hand because PlayList is bypassed; PausedEntry needs it to silence the
            // speech.
            currentStrings = wendleIntroWithBooksVOList;
            // No iDone here, since the state must last through the walk back and the clean-up.
            yield return VoiceList(wendleIntroWithBooksVOList, false);
            // The action is used again, so the flag must be cleared or the second wait would end
            // at once.
            walk.complete = false;
            walk.obj = IsAlive(wendleSpawnNode) ? wendleSpawnNode.GameObject : null;
            wendle.PuppetWalk(walk);
            while (!walk.complete)
            {
                yield return null;
            }
        }
        if (IsAlive(doorThatIsBanged))
        {
            doorThatIsBanged.Set(false, true);
        }
        if (Hiding)
        {
            Subtitle(releaseSubtitleLoc);
        }
        while (Hiding)
        {
            yield return null;
        }
        UIChair.HideSubtitle();
        yield return new WaitForSeconds(3f);
        wendle?.Restart();
        // Releases the lock taken on entry to WENDLE_ENTRANCE, which that state's exit leaves in
        // place.
        Lock(false);
        if (Tracker is { } t)
        {
            // The typewriter target is banned again now that its part is over; the check avoids a
            // second entry.
            if (IsAlive(loo) && !t.looBlackList.Contains(loo))
            {
                t.looBlackList.Add(loo);
            }
            t.looWhiteList.Clear();
        }
        _monologue = null;
        iDone = true;
    }
}
