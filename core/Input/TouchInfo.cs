using System.Numerics;

namespace Olvane.Core;

/// <summary>One touch slot of the input facade, in screen pixels.</summary>
public struct TouchInfo
{
    public Vector2 position;
    public Vector2 downPosition;
    public Vector2 deltaPosition;
    public bool down;
    public bool pressed;
    public bool up;
    public bool active;
    public bool handled;
    public int fingerId;
}
