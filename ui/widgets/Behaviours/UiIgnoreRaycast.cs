using Velta.Engine;
using Velta.Engine.UI;

/// <summary>Makes the object's UI graphics transparent to pointer hits, so events reach what lies behind.</summary>
public class UiIgnoreRaycast : Behaviour, IRaycastFilter
{
    public bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Camera? eventCamera) => false;
}
