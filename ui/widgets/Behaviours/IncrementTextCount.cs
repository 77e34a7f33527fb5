using System.Globalization;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// Animates a number shown in a text towards the number its owner writes into that text. The text is both
/// input and display: the owner writes the target before every late step.
/// </summary>
public class IncrementTextCount : Behaviour
{
    public float timeBetweenIncrements;
    public float incrementPercentage = 1f;
    public int minimumTotalIncrements = 10;
    public Text? uiText;
    public int count;
    public int countShown;
    public float timeCalled;
    public int minimum = -1;

    private int increment => Math.Max(Math.Min(minimum, (int)(incrementPercentage / 100f * count)), 1);

    private void SetCount(int newCount)
    {
        count = newCount;
        Show();
        timeCalled = Time.ScaledTime;
        minimum = minimumTotalIncrements == 0 ? 0 : Math.Abs(count - countShown) / minimumTotalIncrements;
    }

    protected override void LateUpdate()
    {
        if (!EngineObject.IsAlive(uiText))
        {
            return;
        }
        var written = int.TryParse(uiText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (written != count)
        {
            SetCount(written);
        }
        if (count == countShown)
        {
            return;
        }
        var now = Time.ScaledTime;
        if (now > timeCalled + timeBetweenIncrements)
        {
            var step = increment;
            countShown = count > countShown ? Math.Min(countShown + step, count) : Math.Max(countShown - step, count);
            timeCalled = now;
        }
        Show();
    }

    private void Show()
    {
        if (EngineObject.IsAlive(uiText))
        {
            uiText.text = countShown.ToString(CultureInfo.InvariantCulture);
        }
    }
}
