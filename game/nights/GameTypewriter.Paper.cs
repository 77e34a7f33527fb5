/*
 * Raises the paper and keeps a typing sound going for as long as the rise lasts. StartBackstoryFx
 * first tries the animator and, if there is none, moves the paper itself in RisePaper. In both
 * cases the typing loop runs as a second routine beside paperRoutine, which ends the loop when its
 * time is up. PutPaperDown restores the start pose, and the calling state then clears
 * backstoryFxStarted so that the effect can play again.
 */
using System.Collections;
using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Nights;

// The back-story effect: the paper rises out of the typewriter while a typing loop plays.
public partial class GameTypewriter
{
    public const string DefaultTypingGroup = "fx_typewriter_typing_02";
    public const string PaperClipName = "Typewriter_Paper";

    public GameObject? typewriterPage;
    public string paperRootObjectName = "P_TypewriterPaper_PellamA";
    public string paperNoAnimObjectName = "P_TypewriterPaper_PellamANoAnim";
    public bool paperUseAnimator = true;
    public string paperAnimatorStateName = "AnimateTypewriter";
    public string paperAnimatorStateQualifiedName = "Base Layer.AnimateTypewriter";
    public float paperTypingFallbackSeconds = 3.5f;
    public string paperTypingLoopSoundGroup = DefaultTypingGroup;
    public bool paperTypingSfxForce2D = true;
    public float paperRiseSeconds = 3.5f;
    /// <summary>
    /// Only the local Y changes in the coded rise; X and Z stay at the rest position.
    /// </summary>
    public float paperFinalLocalY = -0.032f;

    public Transform? paperRoot;
    public Vector3 paperRestPosition;
    public bool paperCached;
    /// <summary>
    /// This and typingLoopTransform identify the loop that is meant to be running; TypingLoop ends
    /// once either differs from what it was started with.
    /// </summary>
    public string? typingLoopGroup;
    public Transform? typingLoopTransform;
    public Routine? paperRoutine;
    public Routine? typingRoutine;

    private void StartBackstoryFx()
    {
        if (backstoryFxStarted)
        {
            return;
        }
        // Set before the paper is looked up, so a failed lookup is not tried again until the flag
        // is cleared.
        backstoryFxStarted = true;
        if (!string.IsNullOrEmpty(paperNoAnimObjectName) && GameObject.Find(paperNoAnimObjectName) is { } still)
        {
            still.SetActive(false);
        }
        if (FindPaper() is not { } paper)
        {
            return;
        }
        StopRoutine(paperRoutine);
        // A false result means no animator was found. The paper is already active by then, and the
        // coded rise takes over.
        if (paperUseAnimator && RaiseWithAnimator(paper))
        {
            return;
        }
        paperRoutine = StartRoutine(RisePaper(paper));
    }

    private Transform? FindPaper()
    {
        // The lookup is repeated only when the cached transform is no longer alive. The named
        // object wins over typewriterPage.
        if (!IsAlive(paperRoot))
        {
            var named = string.IsNullOrEmpty(paperRootObjectName) ? null : GameObject.Find(paperRootObjectName, true);
            paperRoot = named?.Transform ?? (IsAlive(typewriterPage) ? typewriterPage.Transform : null);
        }
        // Captured once, before anything here moves the paper; reading it again after a rise would
        // make the raised pose the rest pose.
        if (paperRoot is not null && !paperCached)
        {
            paperRestPosition = paperRoot.LocalPosition;
            paperCached = true;
        }
        return paperRoot;
    }

    private bool RaiseWithAnimator(Transform paper)
    {
        paper.GameObject.SetActive(true);
        var animator = paper.GameObject.GetComponentInChildren<Animator>(true);
        if (animator is null)
        {
            return false;
        }
        // The legacy animation is switched off so that it does not drive the paper alongside the
        // animator.
        if (paper.GameObject.GetComponentInChildren<Animation>(true) is { } legacy)
        {
            legacy.Enabled = false;
        }
        animator.Enabled = true;
        animator.Speed = 1f;
        animator.Rebind();
        animator.UpdateBy(0f);
        animator.Play(paperAnimatorStateName, 0, 0f);
        animator.Play(paperAnimatorStateQualifiedName, 0, 0f);
        StartTypingLoop(paper);
        // The timer, not the animator, ends the typing sound. It lasts at least 0.1 seconds, even
        // for an empty clip.
        paperRoutine = StartRoutine(StopTypingAfter(MathF.Max(ClipLength(animator), 0.1f)));
        return true;
    }

    /// <summary>
    /// The clip named PaperClipName wins at once; otherwise the longest clip counts, and the
    /// fallback applies when no clip has a length. Clips of 1.2 and 2 seconds, neither with that
    /// name, give 2.
    /// </summary>
    private float ClipLength(Animator animator)
    {
        var longest = 0f;
        foreach (var clip in animator.AnimationClips)
        {
            if (clip.Name == PaperClipName)
            {
                return clip.Length;
            }
            longest = MathF.Max(longest, clip.Length);
        }
        return longest > 0f ? longest : paperTypingFallbackSeconds;
    }

    private IEnumerator StopTypingAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        StopTypingLoop();
    }

    private IEnumerator RisePaper(Transform paper)
    {
        paper.GameObject.SetActive(true);
        // Animation must be off here, since it could overwrite the local position set in each step
        // below.
        DisableAnimation(paper);
        StartTypingLoop(paper);
        foreach (var r in paper.GameObject.GetComponentsInChildren<Renderer>(true))
        {
            r.Enabled = true;
        }
        var from = paperRestPosition;
        var to = new Vector3(from.X, paperFinalLocalY, from.Z);
        var duration = MathF.Max(paperRiseSeconds, 0.1f);
        for (var t = 0f; t < duration; t += Time.DeltaTime)
        {
            var f = MathX.Clamp01(t / duration);
            // Eases in and out: a quarter of the way through the time the paper has covered 0.0625
            // * 2.5, about 16% of the distance, and at half time exactly 50%.
            paper.LocalPosition = Vector3.Lerp(from, to, f * f * (3f - (2f * f)));
            yield return null;
        }
        // The loop ends once t reaches the duration, so the last step usually falls a little short
        // of the target.
        paper.LocalPosition = to;
        StopTypingLoop();
        paperRoutine = null;
    }

    private static void DisableAnimation(Transform paper)
    {
        if (paper.GameObject.GetComponentInChildren<Animator>(true) is { } a)
        {
            a.Enabled = false;
        }
        if (paper.GameObject.GetComponentInChildren<Animation>(true) is { } legacy)
        {
            legacy.Enabled = false;
        }
    }

    /// <summary>The calling state's start pose of the paper.</summary>
    private void PutPaperDown()
    {
        // A rise still under way would go on moving the paper after it was put back.
        StopRoutine(paperRoutine);
        paperRoutine = null;
        if (FindPaper() is not { } paper)
        {
            return;
        }
        if (paperUseAnimator && paper.GameObject.GetComponentInChildren<Animator>(true) is { } animator)
        {
            animator.Enabled = true;
            // Speed 0 holds the paper on the state's first frame; RaiseWithAnimator sets the speed
            // back to 1.
            animator.Speed = 0f;
            animator.Rebind();
            animator.UpdateBy(0f);
            animator.Play(paperAnimatorStateName, 0, 0f);
            animator.Play(paperAnimatorStateQualifiedName, 0, 0f);
            return;
        }
        DisableAnimation(paper);
        paper.LocalPosition = paperRestPosition;
    }

    /// <summary>
    /// The paper's own group comes first, then the key tapping sound, then the default, so the
    /// result is never empty.
    /// </summary>
    private string TypingGroup =>
        !string.IsNullOrEmpty(paperTypingLoopSoundGroup) ? paperTypingLoopSoundGroup
        : !string.IsNullOrEmpty(keyTappingSound) ? keyTappingSound
        : DefaultTypingGroup;

    private void StartTypingLoop(Transform? at)
    {
        // The old routine is stopped before the fields change, leaving one typing loop at a time.
        StopRoutine(typingRoutine);
        typingLoopGroup = TypingGroup;
        typingLoopTransform = at ?? Transform;
        typingRoutine = StartRoutine(TypingLoop(typingLoopGroup, typingLoopTransform));
    }

    private IEnumerator TypingLoop(string group, Transform at)
    {
        while (typingLoopGroup == group && ReferenceEquals(typingLoopTransform, at))
        {
            var voice = paperTypingSfxForce2D ? AudioPackage.Play2D(group) : AudioPackage.Play3DFollow(group, at);
            if (voice is null)
            {
                // Without this wait, a group that yields no voice would spin the loop forever
                // within one frame.
                yield return null;
                continue;
            }
            if (paperTypingSfxForce2D)
            {
                // Forced audible: nothing of the scene's mix may swallow it.
                voice.Mute = false;
                voice.SpatialBlend = 0f;
                voice.BypassEffects = true;
                voice.BypassListenerEffects = true;
                voice.BypassReverbZones = true;
                // Only a very quiet voice is raised: 0.1 becomes 1, while 0.3 stays as it is.
                if (voice.Volume < 0.2f)
                {
                    voice.Volume = 1f;
                }
            }
            yield return voice;
        }
    }

    private void StopTypingLoop()
    {
        StopRoutine(typingRoutine);
        typingRoutine = null;
        if (typingLoopGroup is { } group)
        {
            // A 2D voice was not started on a transform, so the whole group is stopped; a 3D voice
            // is stopped only on the transform it follows.
            if (paperTypingSfxForce2D)
            {
                AudioPackage.StopGroup(group);
            }
            else if (IsAlive(typingLoopTransform))
            {
                AudioPackage.StopGroupOnTransform(group, typingLoopTransform);
            }
        }
        typingLoopGroup = null;
        typingLoopTransform = null;
    }
}
