/*
 * Holds a node's links, hiding settings and peek box, and derives the marker's transform and
 * collider on request.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class PlayerNode
{
    public enum BestHideDirection
    {
        DOWN = 0,
        LEFT = 1,
        UP = 2,
        RIGHT = 3,
    }

    public bool hidingPlace;
    public BestHideDirection oneTouchHideDirection;
    public List<LookyLoo?> adjacentNodes = [];
    public List<PlayerNode?> runNodes = [];
    public MeshRenderer? ghostBoy;
    public bool currentlyRunNode;
    public BoxCollider? peekBox;
    public LookyLoo? loo;

    /// <summary>
    /// Resolved on each read, so a replaced ghostBoy is followed and a dead one gives null.
    /// </summary>
    public Transform? GhostBoyTransform => IsAlive(ghostBoy) ? ghostBoy.Transform : null;

    public Collider? GhostBoyCollider => IsAlive(ghostBoy) ? ghostBoy.GetComponent<Collider>() : null;

    public BoxCollider? GetPeekBox() => peekBox;
}
