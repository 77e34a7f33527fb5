using Velta.Engine;

namespace Velta.App;

/// <summary>One viewpoint of the menu background and how long it is held.</summary>
public sealed class LightningSegment
{
    public Camera? cam;
    public float time;
}
