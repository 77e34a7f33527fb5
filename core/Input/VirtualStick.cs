using System.Numerics;
using Velta.Engine.UI;

namespace Olvane.Core;

/// <summary>An on-screen stick that answers for up to two named axes while a touch drives it.</summary>
public class VirtualStick
{
    /// <summary>Screen rectangle: left, bottom, width, height in pixels.</summary>
    public Rect bounds;

    /// <summary>The deflection in pixels that counts as full.</summary>
    public Vector2 size;

    /// <summary>Axis names answered; empty gives 0 on that axis.</summary>
    public string xAxis = string.Empty;
    public string yAxis = string.Empty;
    public bool stationary;
    public bool roundCorners;

    /// <summary>A touch drives it this frame.</summary>
    public bool active;
    public Vector2 center;

    /// <summary>The stick's value, each component in −1 … 1.</summary>
    public Vector2 curPosition;
}
