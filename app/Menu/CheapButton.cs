using Velta.Engine;

namespace Velta.App;

/// <summary>Data only: a label and the screen corner it belongs to.</summary>
public sealed class CheapButton : Behaviour
{
    public enum Corner
    {
        UpLeft = 0,
        UpRight = 1,
        DownLeft = 2,
        DownRight = 3,
    }

    public string text = "button";
    public Corner corner;
}
