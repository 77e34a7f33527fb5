/*
 * Cycles a label through its base text with zero to maxDots dots. Enabling restarts at no dots,
 * and Update moves one step each time the interval has passed on the real-time clock. Show keeps
 * the finished strings and rebuilds them only when the base text or dot limit changes.
 */
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.App;

/// <summary>A label that counts up to a few dots in real time: "Loading", "Loading.", …</summary>
public sealed class LoadingDotsTmp : Behaviour
{
    public DistanceFieldText? target;
    public string baseText = "Loading";
    public float intervalSeconds = 0.35f;
    public int maxDots = 3;
    private float _next;
    private int _dots;
    private string[] _texts = [];

    protected override void Awake() => target ??= GetComponent<DistanceFieldText>();

    protected override void OnEnable()
    {
        _dots = 0;
        _next = Time.RealTimeSinceStartup + intervalSeconds;
        Show();
    }

    protected override void Update()
    {
        var now = Time.RealTimeSinceStartup;
        if (now < _next)
        {
            return;
        }
        _next = now + intervalSeconds;
        // With maxDots 3 this runs 0, 1, 2, 3, 0. Wrapping by the current limit keeps the index
        // inside the array Show uses, even after maxDots is lowered.
        _dots = (_dots + 1) % (Math.Max(0, maxDots) + 1);
        Show();
    }

    private void Show()
    {
        if (target is null)
        {
            return;
        }
        var count = Math.Max(0, maxDots) + 1;
        if (_texts.Length != count || (count > 0 && !string.Equals(_texts[0], baseText, StringComparison.Ordinal)))
        {
            _texts = new string[count];
            for (var i = 0; i < count; i++)
            {
                _texts[i] = baseText + new string('.', i);
            }
        }
        target.text = _texts[_dots];
    }
}
