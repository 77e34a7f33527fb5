/*
 * Picks nodes where a monster may be placed: a random hiding node, a node away from the player's
 * view, or the light-switch node closest along the graph. Each search walks the list from
 * MonsterNodes, which asks MonsterNodeController while the room's own list is empty. The view
 * tests ignore height and use the active camera's direction, measured from the player's node or
 * the camera's position. A search with no fitting node returns null.
 */
using System.Numerics;
using Velta.Game.Monsters;

namespace Velta.Game.Houses;

public partial class Room
{
    // Outside a cone of 60 degrees either side of the view.
    private const float NotFacingDot = 0.5f;

    private const float MinPlacementDistance = 1f;

    /// <summary>
    /// Scratch list shared by all rooms to spare an allocation per draw. RandomHidingPlace clears
    /// it before and after use, so two draws must not overlap.
    /// </summary>
    private static readonly List<MonsterNode> s_candidates = [];

    /// <summary>Draws the random hiding places; tests replace it for a repeatable draw.</summary>
    internal static Random PlacementRandom { get; set; } = new();

    public bool IsThereAMonsterLightSwitch()
    {
        foreach (var n in MonsterNodes())
        {
            // The list may hold nodes whose room is another one; those do not count here.
            if (ReferenceEquals(n.room, this) && n.GetAdjacentLightSwitch() is not null)
            {
                return true;
            }
        }
        return false;
    }

    public MonsterNode? GetMonsterHidingPlace(Monster.Type t, MonsterNode? notThisOne) => RandomHidingPlace(t, notThisOne, notFacing: false);

    public MonsterNode? GetMonsterHidingPlacePlayerNotFacing(Monster.Type t, MonsterNode? notThisOne) => RandomHidingPlace(t, notThisOne, notFacing: true);

    public MonsterNode? GetMonsterNonHidingPlacePlayerNotFacing(Monster.Type t)
    {
        var cam = CameraController.instance?.activeCamera;
        // Without a live camera the direction is zero, its dot product with anything is 0, and so
        // each node passes as out of view.
        var forward = IsAlive(cam) ? cam.Forward : Vector3.Zero;
        var playerNode = PlayerNodeController.instance?.currentNode;
        var inThisRoom = playerNode is not null && ReferenceEquals(playerNode.room, this);
        if (!inThisRoom)
        {
            // The player is elsewhere (or nowhere yet): measure from the camera, take the first that fits.
            var from = IsAlive(cam) ? cam.Position : Vector3.Zero;
            foreach (var n in MonsterNodes())
            {
                if (n.Allows(t) && !n.IsHidingNode() && IsOutOfView(from, n.Transform.Position, forward) && FlatDistanceSquared(from, n.Transform.Position) >= MinPlacementDistance * MinPlacementDistance)
                {
                    return n;
                }
            }
            return null;
        }
        // inThisRoom is true only with a player node, so it cannot be null here.
        var origin = playerNode!.Transform.Position;
        MonsterNode? best = null;
        var bestD = 0f;
        foreach (var n in MonsterNodes())
        {
            if (!n.Allows(t) || n.IsHidingNode() || !IsOutOfView(origin, n.Transform.Position, forward))
            {
                continue;
            }
            var d2 = FlatDistanceSquared(origin, n.Transform.Position);
            // bestD starts at 0, so the null test is what lets the first fitting node in. The
            // strict comparison keeps the earlier node on a tie.
            if (d2 >= MinPlacementDistance * MinPlacementDistance && (best is null || d2 < bestD))
            {
                best = n;
                bestD = d2;
            }
        }
        return best;
    }

    /// <summary>The room's light-switch node nearest to <paramref name="node"/> along the graph; the first wins a tie.</summary>
    public MonsterNode? GetNearestLightswitchToNode(Monster.Type t, MonsterNode? node)
    {
        if (node is null)
        {
            return null;
        }
        MonsterNode? best = null;
        var bestD = 0f;
        foreach (var n in MonsterNodes())
        {
            if (!n.Allows(t) || n.GetAdjacentLightSwitch() is null)
            {
                continue;
            }
            var d = node.DistanceTo(n);
            if (best is null || d < bestD)
            {
                best = n;
                bestD = d;
            }
        }
        return best;
    }

    /// <summary>Where the monster shadow light of the current state is; <paramref name="pos"/> is not used.</summary>
    public Vector3 GetNearestMonsterLight(Vector3 pos)
    {
        _ = pos;
        return IsAlive(artRoom) ? artRoom.GetMonsterShadowLight(Lit) : Vector3.Zero;
    }

    private MonsterNode? RandomHidingPlace(Monster.Type t, MonsterNode? notThisOne, bool notFacing)
    {
        var cam = CameraController.instance?.activeCamera;
        var forward = IsAlive(cam) ? cam.Forward : Vector3.Zero;
        var playerNode = PlayerNodeController.instance?.currentNode;
        // Without a current player node the view is measured from the camera itself.
        var from = playerNode is not null ? playerNode.Transform.Position : IsAlive(cam) ? cam.Position : Vector3.Zero;
        s_candidates.Clear();
        foreach (var n in MonsterNodes())
        {
            if (n.Allows(t) && n.IsHidingNode() && !ReferenceEquals(n, notThisOne) && (!notFacing || IsOutOfView(from, n.Transform.Position, forward)))
            {
                s_candidates.Add(n);
            }
        }
        // Next excludes its upper bound, so the index stays in range; an empty list must be caught
        // first because there is no element to take.
        var result = s_candidates.Count == 0 ? null : s_candidates[PlacementRandom.Next(s_candidates.Count)];
        s_candidates.Clear();
        return result;
    }

    /// <summary>The nodes of this room, asked of the graph while the list is still empty.</summary>
    private List<MonsterNode> MonsterNodes()
    {
        // An empty answer is not remembered as final: the next call asks again, which lets nodes
        // that register later still be found.
        if (monsterNodes is null || monsterNodes.Count == 0)
        {
            monsterNodes = MonsterNodeController.instance is { } c ? c.GetMonsterNodesForRoom(this) : [];
        }
        return monsterNodes;
    }

    /// <summary>
    /// The dot product of two flat unit vectors is the cosine of the angle between them. A node
    /// straight ahead gives 1 and is in view; one at 90 degrees gives 0 and is out of view. A node
    /// directly above or below flattens to zero and also counts as out of view.
    /// </summary>
    private static bool IsOutOfView(Vector3 from, Vector3 to, Vector3 forward) =>
        Vector3.Dot(FlatNormal(to - from), FlatNormal(forward)) <= NotFacingDot;

    private static Vector3 FlatNormal(Vector3 v)
    {
        v.Y = 0f;
        var l = v.Length();
        // A near-zero length would make the division yield NaN or huge values, so such a vector
        // becomes zero.
        return l > 0.00001f ? v / l : Vector3.Zero;
    }

    /// <summary>
    /// Stays squared to avoid a root, so callers must compare it with a squared limit.
    /// </summary>
    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }
}
