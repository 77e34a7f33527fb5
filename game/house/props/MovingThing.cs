using System.Collections;
using System.Numerics;
using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Houses;

/// <summary>
/// A prop the player (or a monster) moves between its rest and moved positions. A prop with an expiration
/// time vanishes that long after it was moved and comes back at the next night start.
/// </summary>
public sealed partial class MovingThing : Behaviour
{
    public const string ResetTrigger = "Reset";
    private const float PropNoise = 3f;
    private const float ExpiringPropNoise = 7f;

    public Animator? animator;
    public string? animBoolInput;
    public string? animTriggerInput;
    public string? moveSound;
    public float expirationTime;
    public bool inOtherPos;
    public Vector3 originalScale = Vector3.One;
    public MultiCollider? multiCollider;
    public Renderer[] renderers = [];
    public bool expiring;
    public bool scaleModulated;

    private Routine? _expiry;

    protected override void Awake()
    {
        originalScale = Transform.LocalScale;
        multiCollider = GameObject.GetOrAddComponent<MultiCollider>();
        renderers = GameObject.GetComponentsInChildren<Renderer>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        SetColliderEnabled(true);
        if (EngineObject.IsAlive(animator))
        {
            animator.Enabled = true;
        }
        expiring = false;
    }

    protected override void OnDisable()
    {
        if (expirationTime != 0f)
        {
            SetColliderEnabled(false);
        }
    }

    /// <summary>Receiver of the look target's "Trigger": the player's move.</summary>
    public void Trigger() => Trigger(false);

    public void Trigger(bool monster)
    {
        inOtherPos = !inOtherPos;
        if (EngineObject.IsAlive(animator))
        {
            if (string.IsNullOrEmpty(animTriggerInput))
            {
                animator.SetBool(animBoolInput, inOtherPos);
            }
            else
            {
                animator.SetTrigger(animTriggerInput);
            }
        }
        if (!string.IsNullOrEmpty(moveSound))
        {
            HouseAudio.instance?.Play3dSound(moveSound, Transform);
        }
        if (!monster)
        {
            Monster.RespondToSound(Transform, expirationTime == 0f ? PropNoise : ExpiringPropNoise);
        }
        if (expirationTime > 0f)
        {
            _expiry = StartRoutine(Expire(expirationTime));
            SetColliderEnabled(false);
        }
    }

    // The timer holds while the level is paused, so a pause never makes the prop vanish early.
    private IEnumerator Expire(float seconds)
    {
        expiring = true;
        var timer = 0f;
        while (timer < seconds)
        {
            if (!Level.Paused)
            {
                timer += Time.DeltaTime;
            }
            yield return null;
        }
        if (EngineObject.IsAlive(animator))
        {
            if (!string.IsNullOrEmpty(animBoolInput))
            {
                animator.SetBool(animBoolInput, false);
            }
            if (!string.IsNullOrEmpty(animTriggerInput))
            {
                animator.SetTrigger(ResetTrigger);
            }
        }
        SetRenderersEnabled(false);
        yield return null;
        yield return null;
        yield return null;
        if (EngineObject.IsAlive(animator))
        {
            animator.Enabled = false;
        }
        expiring = false;
        _expiry = null;
    }

    /// <summary>Puts a moved prop back for the night start; a prop at rest is left alone.</summary>
    public void StartOver()
    {
        if (!inOtherPos)
        {
            return;
        }
        if (expirationTime != 0f)
        {
            // An expiry still counting from the last night would make the prop vanish after the reset.
            if (_expiry is not null)
            {
                StopRoutine(_expiry);
                _expiry = null;
                expiring = false;
            }
            SetRenderersEnabled(true);
        }
        else
        {
            StartRoutine(AnimationReset());
        }
        inOtherPos = false;
    }

    private IEnumerator AnimationReset()
    {
        if (!EngineObject.IsAlive(animator))
        {
            yield break;
        }
        animator.Enabled = true;
        yield return null;
        if (string.IsNullOrEmpty(animBoolInput))
        {
            animator.SetTrigger(animTriggerInput);
        }
        else
        {
            animator.SetBool(animBoolInput, true);
        }
        yield return null;
        if (string.IsNullOrEmpty(animBoolInput))
        {
            animator.SetTrigger(ResetTrigger);
        }
        else
        {
            animator.SetBool(animBoolInput, false);
        }
    }

    /// <summary>Called when the prop's look target is disabled.</summary>
    public void OnLookyLooDisabled()
    {
        if (!expiring && EngineObject.IsAlive(animator))
        {
            animator.Enabled = false;
        }
        Enabled = false;
    }

    public void ModulateScale(float mod)
    {
        Transform.LocalScale = originalScale * mod;
        scaleModulated = true;
    }

    /// <summary>A 2 s pulse of ±5 % about the rest scale.</summary>
    public void ModulateScaleOverTime()
    {
        var t = Time.TimeSinceSceneLoad;
        ModulateScale(1f + (0.05f * MathF.Sin(MathF.PI * ((t % 2f) - 1f))));
    }

    public void ResetScale()
    {
        if (scaleModulated)
        {
            Transform.LocalScale = originalScale;
            scaleModulated = false;
        }
    }

    private void SetColliderEnabled(bool on)
    {
        if (EngineObject.IsAlive(multiCollider))
        {
            multiCollider.Enabled = on;
        }
    }

    private void SetRenderersEnabled(bool on)
    {
        foreach (var r in renderers)
        {
            if (EngineObject.IsAlive(r))
            {
                r.Enabled = on;
            }
        }
    }
}
