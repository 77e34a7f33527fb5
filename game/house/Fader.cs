/*
 * Prepare collects the object's visuals, its child faders and the resting colour once, and the
 * fade calls run it first. A timed fade goes through CrossFade, which stores the two colours and
 * the timer here and in the child faders. LateUpdate then blends by frame time and, when the timer
 * runs out, applies enabledAfterFade and activateAfterFade. CrossFade sets both flags to true, so
 * a caller that wants other values must set them after it.
 */
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Houses;

/// <summary>
/// Fades one visual in and out, whatever it is (renderer, UI image or text, canvas group, particles), and
/// the faders below it along with it. Renderer colours go through a property block so the material stays shared.
/// </summary>
public class Fader : Behaviour
{
    public string colorProperty = "_Color";
    public float onEnableFadeInTime = -1f;
    public float onEnableFadeOutTime = -1f;
    public bool startEnabled = true;

    public Renderer? rend;
    public Image? image;
    public Text? text;
    public CanvasGroup? canvasGroup;
    public ParticleEmitter? pSystem;

    public Color saved = Color.White;
    public Color start = Color.White;
    public Color end = Color.Clear;
    /// <summary>
    /// Seconds left in the running fade; zero or less means none is running.
    /// </summary>
    public float fadeTimer = -1f;
    public float duration = 1f;
    public MaterialPropertyBlock? block;
    public List<Fader> childrenFaders = [];
    public bool initialized;
    public bool enabledAfterFade = true;
    public bool activateAfterFade = true;
    public bool isEnabled;

    private int _colorId;

    /// <summary>
    /// An inactive or disabled fader reports false even with time left on its timer.
    /// </summary>
    public bool Fading => IsActiveAndEnabled && fadeTimer > 0f;

    protected override void Awake() => Prepare();

    protected override void OnEnable()
    {
        // The fade-in wins when both times are positive; the default of -1 turns each off and
        // leaves the choice to startEnabled.
        if (onEnableFadeInTime > 0f)
        {
            FadeIn(onEnableFadeInTime);
        }
        else if (onEnableFadeOutTime > 0f)
        {
            FadeOut(onEnableFadeOutTime, true);
        }
        else
        {
            SetEnabled(startEnabled);
        }
    }

    /// <summary>Finds the targets once; a fader on an object that never woke prepares on first use.</summary>
    public void Prepare()
    {
        if (initialized)
        {
            return;
        }
        initialized = true;
        pSystem = GetComponent<ParticleEmitter>();
        // An emitter is driven through its start colour and Play or Stop, so the renderer beside
        // it is left alone.
        rend = pSystem is null ? GetComponent<Renderer>() : null;
        image = GetComponent<Image>();
        text = GetComponent<Text>();
        canvasGroup = GetComponent<CanvasGroup>();
        GameObject.GetComponentsInChildren(childrenFaders, includeInactive: true);
        // The search covers this object as well; taking it out keeps CrossFade from running a
        // second time on it.
        childrenFaders.Remove(this);
        block = new MaterialPropertyBlock();
        _colorId = Shader.PropertyToId(colorProperty);
        // Needs the targets and _colorId found above; this is the colour later fades start from or
        // return to.
        saved = GetColor();
    }

    public void FadeIn(float dur)
    {
        Prepare();
        // Both ends share the saved red, green and blue, so only the alpha changes.
        CrossFade(true, saved.WithAlpha(0f), saved, dur);
    }

    public void FadeIn(Color color, float dur)
    {
        // The colour stays saved, so later fades without a colour use it too.
        SaveColor(color);
        FadeIn(dur);
    }

    public void FadeOut(float dur, bool activateAfter)
    {
        Prepare();
        var clear = saved.WithAlpha(0f);
        // Nothing is showing, so the colour goes clear at once and the object's active state is
        // left alone.
        if (!isEnabled)
        {
            SetColor(clear);
            return;
        }
        if (dur > 0f)
        {
            CrossFade(true, saved, clear, dur);
            // These two must follow CrossFade, which has just set both flags to true.
            enabledAfterFade = false;
            activateAfterFade = activateAfter;
            return;
        }
        // An immediate fade-out ends now: a fade still running must not bring the targets back.
        fadeTimer = -1f;
        enabledAfterFade = false;
        activateAfterFade = activateAfter;
        SetColor(clear);
        SetEnabled(false);
        if (!activateAfter)
        {
            GameObject.SetActive(false);
        }
    }

    public void FadeOut(Color color, float dur, bool activateAfter)
    {
        SaveColor(color);
        if (isEnabled)
        {
            FadeOut(dur, activateAfter);
        }
        else
        {
            SetColor(color);
        }
    }

    public void Show() => FadeIn(0f);

    public void Hide() => FadeOut(0f, true);

    public void SaveColor(Color color)
    {
        Prepare();
        saved = color;
    }

    public void SetColor(Color color)
    {
        Prepare();
        if (rend is not null && block is not null)
        {
            block.SetColor(_colorId, color);
            rend.SetPropertyBlock(block);
        }
        if (image is not null)
        {
            image.Color = color;
        }
        if (text is not null)
        {
            text.Color = color;
        }
        if (canvasGroup is not null)
        {
            // A canvas group takes no tint here, only the colour's alpha.
            canvasGroup.Alpha = color.A;
        }
        if (pSystem is not null)
        {
            pSystem.StartColor = color;
        }
    }

    /// <summary>
    /// The first target found decides, in the order renderer, image, text, canvas group, particles;
    /// with none the result is white.
    /// </summary>
    public Color GetColor()
    {
        if (rend is not null)
        {
            // The shared material holds the same values as the renderer's own copy; reading it keeps it shared.
            var id = _colorId != 0 ? _colorId : Shader.PropertyToId(colorProperty);
            return (rend.SharedMaterial ?? Material.Default).GetColor(id);
        }
        if (image is not null)
        {
            return image.Color;
        }
        if (text is not null)
        {
            return text.Color;
        }
        if (canvasGroup is not null)
        {
            return Color.White.WithAlpha(canvasGroup.Alpha);
        }
        return pSystem is not null ? pSystem.StartColor : Color.White;
    }

    public void SetEnabled(bool on)
    {
        Prepare();
        if (rend is not null)
        {
            rend.Enabled = on;
        }
        if (image is not null)
        {
            image.Enabled = on;
        }
        if (text is not null)
        {
            text.Enabled = on;
        }
        if (pSystem is not null)
        {
            // Acts only on a change, so enabling an emitter that already plays does not call Play
            // again.
            if (on && !pSystem.IsPlaying)
            {
                pSystem.Play();
            }
            else if (!on && pSystem.IsPlaying)
            {
                pSystem.Stop();
            }
        }
        isEnabled = on;
    }

    /// <summary>
    /// Starts a fade at once and replaces one in progress. Child faders receive the same two
    /// colours, not their own saved ones.
    /// </summary>
    public void CrossFade(bool fadeChildren, Color from, Color to, float dur)
    {
        Prepare();
        start = from;
        end = to;
        enabledAfterFade = true;
        activateAfterFade = true;
        fadeTimer = dur;
        duration = dur;
        // LateUpdate skips a duration of zero or less, so the end colour has to be set here.
        if (dur <= 0f)
        {
            SetColor(to);
        }
        if (fadeChildren)
        {
            for (var i = 0; i < childrenFaders.Count; i++)
            {
                if (IsAlive(childrenFaders[i]))
                {
                    // The list already holds nested descendants, so passing true would start the
                    // deeper ones more than once.
                    childrenFaders[i].CrossFade(false, from, to, dur);
                }
            }
        }
        // Targets must be on while the colour moves, even in a fade towards clear; FadeOut
        // switches them off afterwards through enabledAfterFade.
        SetEnabled(true);
    }

    protected override void LateUpdate()
    {
        if (fadeTimer <= 0f || duration <= 0f)
        {
            return;
        }
        fadeTimer = MathF.Max(fadeTimer - Time.DeltaTime, 0f);
        // Runs from 0 to 1 as the timer falls: with duration 2 and 0.5 left, k is 1 - 0.25 = 0.75.
        var k = 1f - Math.Clamp(fadeTimer / duration, 0f, 1f);
        SetColor(new Color(
            start.R + ((end.R - start.R) * k),
            start.G + ((end.G - start.G) * k),
            start.B + ((end.B - start.B) * k),
            start.A + ((end.A - start.A) * k)));
        // The timer was held at 0 above, so k is 1 here; the next frame returns early and this end
        // step runs once per fade.
        if (fadeTimer <= 0f)
        {
            SetEnabled(enabledAfterFade);
            GameObject.SetActive(activateAfterFade);
        }
    }
}
