/*
 * Smooths the frame rate and shows it as a whole number on the Text beside it. Update passes each
 * frame's unscaled time to Step, which moves the average, and only when the rounded number changes
 * picks the text and colour and writes both to the widget. A slow frame sets a warning colour,
 * which stays until popDisplayTimer exceeds popDisplayTime.
 */
using System.Globalization;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.App;

/// <summary>An on-screen frame-rate counter whose colour warns of slow frames until a quiet spell passes.</summary>
#pragma warning disable IDE1006 // the component keeps the name scenes know it by
public sealed class fpsDisplay : Behaviour
#pragma warning restore IDE1006
{
    public float popDisplayTime;
    public Color below10 = new(1f, 0f, 0f, 1f);
    public Color below20 = new(1f, 0.4f, 0f, 1f);
    public Color below30 = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color noSpikes = new(0.5f, 0.5f, 0.5f, 1f);
    public float runningAvg;
    public float popDisplayTimer;
    public Color currentColor;
    public Text? textWidget;
    public string fpsText = "";

    public static class Statics
    {
        /// <summary>Whole numbers and their text, shared by every counter and filled on demand.</summary>
        public static readonly Dictionary<int, string> MemoizedFps = [];
    }

    protected override void Start()
    {
        currentColor = noSpikes;
        textWidget = GetComponent<Text>();
    }

    protected override void Update() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of the counter with real frame time <paramref name="dt"/>.</summary>
    public void Step(float dt)
    {
        // A zero frame time would make 1 / dt infinite, and the average could not recover from
        // that.
        if (dt == 0f)
        {
            return;
        }
        var shown = (int)Math.Round(runningAvg, MidpointRounding.ToEven);
        // Moves a tenth of the way to this frame's rate: from 0, a frame of 0.02 s (50 a second)
        // gives 5.
        runningAvg += ((1f / dt) - runningAvg) * 0.1f;
        var next = (int)Math.Round(runningAvg, MidpointRounding.ToEven);
        if (next == shown)
        {
            return;
        }
        if (!Statics.MemoizedFps.TryGetValue(next, out var text))
        {
            text = next.ToString(CultureInfo.InvariantCulture);
            Statics.MemoizedFps[next] = text;
        }
        fpsText = text;
        if (dt > 0.1f)
        {
            currentColor = below10;
        }
        else if (dt > 0.05f)
        {
            currentColor = below20;
        }
        else if (dt > 0.0333f)
        {
            currentColor = below30;
        }
        // A frame over 0.0333 s restarts the quiet spell. Faster ones add their time and leave the
        // colour alone, so an earlier warning stays visible.
        popDisplayTimer = dt > 0.0333f ? 0f : popDisplayTimer + dt;
        if (popDisplayTimer > popDisplayTime)
        {
            currentColor = noSpikes;
        }
        if (textWidget is not null)
        {
            textWidget.Color = currentColor;
            textWidget.text = fpsText;
        }
    }
}
