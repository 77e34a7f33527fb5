using System.Collections;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>Bloom fades on a camera: in from a glare, out to a glow, or off.</summary>
public partial class BloomController : Behaviour
{
    /// <summary>Bloom level a fade-in starts from.</summary>
    public const float FadeInStart = 50f;

    /// <summary>A fade-in ends once the level is at or below this.</summary>
    public const float FadeInEnd = 0.5f;

    private readonly List<Bloom> _blooms = [];

    /// <summary>Starts the fade-in on <paramref name="target"/>'s bloom effects.</summary>
    public Routine BloomIn(GameObject target, float fadeTime) => StartRoutine(FadeIn(target, fadeTime));

    /// <summary>Starts the fade-out after <paramref name="delay"/> seconds.</summary>
    public Routine BloomOut(GameObject target, float delay, float fadeTime, float fadeIntensity) =>
        StartRoutine(FadeOut(target, delay, fadeTime, fadeIntensity));

    /// <summary>Disables every bloom effect on the target and its children, inactive ones included.</summary>
    public void KillBloom(GameObject target)
    {
        Gather(target);
        foreach (var b in _blooms)
        {
            b.Enabled = false;
        }
    }

    private List<Bloom> Gather(GameObject target)
    {
        target.GetComponentsInChildren(_blooms, includeInactive: true);
        return _blooms;
    }

    private IEnumerator FadeIn(GameObject target, float fadeTime)
    {
        var blooms = new List<Bloom>();
        target.GetComponentsInChildren(blooms, includeInactive: true);
        foreach (var b in blooms)
        {
            b.Enabled = true;
        }
        // A fade time of 0 or less has nothing to fade over: the end level at once.
        if (fadeTime <= 0f)
        {
            SetIntensity(blooms, FadeInEnd);
            yield break;
        }
        var level = FadeInStart;
        while (true)
        {
            yield return null;
            if (level <= FadeInEnd)
            {
                yield break;
            }
            level -= FadeInStart / fadeTime * Time.DeltaTime;
            SetIntensity(blooms, level);
        }
    }

    private IEnumerator FadeOut(GameObject target, float delay, float fadeTime, float fadeIntensity)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }
        var blooms = new List<Bloom>();
        target.GetComponentsInChildren(blooms, includeInactive: true);
        foreach (var b in blooms)
        {
            b.Enabled = true;
        }
        var elapsed = 0f;
        while (elapsed < fadeTime)
        {
            elapsed += Time.DeltaTime;
            SetIntensity(blooms, fadeIntensity * elapsed / fadeTime);
            yield return null;
        }
    }

    private static void SetIntensity(List<Bloom> blooms, float level)
    {
        foreach (var b in blooms)
        {
            if (IsAlive(b))
            {
                b.Intensity = level;
            }
        }
    }
}
