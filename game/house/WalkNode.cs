using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>Authored data of an older kind of walk point; nothing in the game reads it.</summary>
public partial class WalkNode : Behaviour
{
    public Collider? cameraCollider;

    public InteractiveMarker? marker;

    public List<WalkNode> availableNodes = [];

    public List<WalkNode> runNodes = [];

    public WalkNode? teleportNode;

    public List<Room> visibleRooms = [];
}
