using System.Numerics;

namespace Velta.Engine.UI;

/// <summary>
/// What canvases need of a camera: screen rays for hit tests and projection for drawing. Screen points are
/// pixels with the origin at the bottom left; <see cref="WorldToScreenPoint"/> returns the distance in front
/// of the camera as z (negative behind it).
/// </summary>
public interface IUiCamera
{
    void ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction);

    Vector3 WorldToScreenPoint(Vector3 world);

    /// <summary>Camera position in world space, for distance ordering of world canvases.</summary>
    Vector3 Position { get; }

    /// <summary>Camera forward in world space.</summary>
    Vector3 Forward { get; }
}
