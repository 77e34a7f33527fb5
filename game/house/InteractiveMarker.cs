using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>Authored data of a walk point's marker; nothing in the game reads it.</summary>
public partial class InteractiveMarker : Behaviour
{
    public MeshRenderer? meshRenderer;

    public Collider? markerCollider;

    public Fader? fader;
}
