/*
 * Switches look targets on and off along two paths. Start disables the targets it finds and sorts
 * monsters' ones into movingLoos and free-standing ones into disconnectedLoos. Update then toggles
 * the moving ones by distance to the eye, while ActivateRelevantNodes rebuilds activeLoos for a
 * node. OnNodeChanged disables the active targets but keeps them listed until that rebuild. The
 * room filter and the lock do not affect enabling; they act through CheckAllLists, which a
 * target's veto calls.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// Decides which look targets are enabled: those of the current node, free-standing ones within range
/// of it, and monsters' targets within range of the eye. The night narrows what may be used through a
/// white list, a black list, a one-room filter and a lock.
/// </summary>
public partial class LookyLooTracker : Behaviour
{
    public List<LookyLoo> activeLoos = [];
    public List<LookyLoo> disconnectedLoos = [];
    public List<LookyLoo> movingLoos = [];
    public List<LookyLoo> looWhiteList = [];
    public List<LookyLoo> looBlackList = [];
    public Room? lookyLooOnlyRoom;
    public bool lookyLoosLocked;

    /// <summary>
    /// Shared by Start and ResetLookyLooLists, and emptied after each use so it keeps no targets
    /// referenced.
    /// </summary>
    private readonly List<LookyLoo> _scratch = [];

    protected override void Start()
    {
        Scenes.FindAll(_scratch);
        foreach (var loo in _scratch)
        {
            loo.Enabled = false;
            // Tested first, so a monster's target that is also notNodeBased lands only in
            // movingLoos. The target's Awake finds monsterParent, so it must have run by now.
            if (IsAlive(loo.monsterParent))
            {
                movingLoos.Add(loo);
            }
            else if (loo.notNodeBased)
            {
                disconnectedLoos.Add(loo);
            }
        }
        _scratch.Clear();
    }

    protected override void Update()
    {
        if (!Level.IsPlaying)
        {
            return;
        }
        // The rig's active camera wins over the main one. With neither, eye is null and every live
        // moving target counts as out of range.
        var eye = CameraController.instance is { } rig && IsAlive(rig.activeCamera) ? rig.activeCamera
            : Camera.Main is { } cam ? cam.Transform : null;
        for (var i = 0; i < movingLoos.Count; i++)
        {
            var loo = movingLoos[i];
            if (!IsAlive(loo))
            {
                continue;
            }
            var monster = loo.monsterParent;
            var inRange = IsAlive(monster) && monster.GameObject.ActiveInHierarchy && eye is not null &&
                FlatDistance(loo.Transform, eye) < loo.range;
            if (inRange)
            {
                if (!loo.Enabled)
                {
                    loo.Enabled = true;
                }
                // Without a current node the monster's room is unknown; the last one known stands.
                if (IsAlive(monster!.currentNode))
                {
                    loo.room = monster.currentNode.room;
                }
            }
            else if (loo.Enabled)
            {
                loo.Enabled = false;
            }
        }
    }

    /// <summary>
    /// Height is ignored: points (0,0,0) and (3,10,4) are 5 apart, so a target on another floor can
    /// be in range.
    /// </summary>
    private static float FlatDistance(Transform a, Transform b)
    {
        var pa = a.Position;
        var pb = b.Position;
        var dx = pa.X - pb.X;
        var dz = pa.Z - pb.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>Rebuilds the active list for the node just reached.</summary>
    public void ActivateRelevantNodes(PlayerNode? node)
    {
        // Clearing the list disables nothing; the previous node's targets must already be off, as
        // OnNodeChanged leaves them.
        activeLoos.Clear();
        if (!IsAlive(node))
        {
            return;
        }
        if (LooOf(node) is { } own)
        {
            own.Enabled = false;
        }
        var adjacent = node.adjacentNodes;
        for (var i = 0; i < adjacent.Count; i++)
        {
            var loo = adjacent[i];
            if (!IsAlive(loo))
            {
                continue;
            }
            // An empty white list lets everything through that is not black-listed. With a white
            // list of only A, an unlisted moving thing stays off, while another unlisted target is
            // enabled here and then refused by CheckAllLists.
            if (!BlackListed(loo) && (WhiteListed(loo) || loo.movingThing is null))
            {
                loo.Enabled = true;
            }
            if (loo.playerNode is { } other)
            {
                // Reset before the run loop below, so a node that is both adjacent and a run node
                // ends up marked as run.
                other.currentlyRunNode = false;
            }
            // Added even if it was not enabled above, unlike in the two later loops, so
            // SetActivesEnabled(true) reaches it too.
            activeLoos.Add(loo);
        }
        var runs = node.runNodes;
        for (var i = 0; i < runs.Count; i++)
        {
            var runNode = runs[i];
            if (!IsAlive(runNode) || LooOf(runNode) is not { } loo)
            {
                continue;
            }
            if (!BlackListed(loo))
            {
                loo.Enabled = true;
                runNode.currentlyRunNode = true;
                activeLoos.Add(loo);
            }
        }
        for (var i = 0; i < disconnectedLoos.Count; i++)
        {
            var loo = disconnectedLoos[i];
            if (!IsAlive(loo))
            {
                continue;
            }
            if (!BlackListed(loo) && (WhiteListed(loo) || loo.movingThing is null) &&
                FlatDistance(node.Transform, loo.Transform) < loo.range)
            {
                loo.Enabled = true;
                activeLoos.Add(loo);
            }
        }
    }

    /// <summary>
    /// Falls back to a component lookup when the node holds no live target; null means the node has
    /// none.
    /// </summary>
    private static LookyLoo? LooOf(PlayerNode node) => IsAlive(node.loo) ? node.loo : node.GetComponent<LookyLoo>();

    /// <summary>Leaving a node disables every active target at once, so no second move can start meanwhile.</summary>
    public void OnNodeChanged(PlayerNode? node, PlayerNode? lastNode) => SetActivesEnabled(false);

    public void SetActivesEnabled(bool enabled)
    {
        for (var i = 0; i < activeLoos.Count; i++)
        {
            if (IsAlive(activeLoos[i]))
            {
                activeLoos[i].Enabled = enabled;
            }
        }
    }

    /// <summary>
    /// Enables the target without consulting the lists, which still apply through CheckAllLists.
    /// </summary>
    public void AddToActiveNodes(LookyLoo loo)
    {
        activeLoos.Add(loo);
        loo.Enabled = true;
    }

    /// <summary>
    /// Drops one entry and leaves the target's Enabled flag as it is.
    /// </summary>
    public void RemoveFromActiveNodes(LookyLoo loo) => activeLoos.Remove(loo);

    /// <summary>
    /// Hands out the live list, which the next ActivateRelevantNodes empties and refills.
    /// </summary>
    public List<LookyLoo> GetActiveNodes() => activeLoos;

    public void AddDisconnectedLoo(LookyLoo loo) => disconnectedLoos.Add(loo);

    public void RemoveDisconnectedLoo(LookyLoo loo) => disconnectedLoos.Remove(loo);

    public bool WhiteListed(LookyLoo loo) => looWhiteList.Count == 0 || looWhiteList.Contains(loo);

    /// <summary>
    /// The black list counts only while the white list is empty: a target on both lists stays
    /// usable.
    /// </summary>
    public bool BlackListed(LookyLoo loo) => looWhiteList.Count == 0 && looBlackList.Contains(loo);

    /// <summary>
    /// Without a live filter room every target passes; with one, a target whose room is null is
    /// refused.
    /// </summary>
    public bool RoomWhiteListed(LookyLoo loo) => !IsAlive(lookyLooOnlyRoom) || loo.room == lookyLooOnlyRoom;

    /// <summary>True when the target may not be used: locked, off the white list, on the black list or outside the room.</summary>
    public bool CheckAllLists(LookyLoo loo) =>
        lookyLoosLocked || !WhiteListed(loo) || BlackListed(loo) || !RoomWhiteListed(loo);

    /// <summary>
    /// Changes no Enabled flag; targets stay enabled and are refused through CheckAllLists.
    /// </summary>
    public void LockAllLookyLoos(bool b) => lookyLoosLocked = b;

    public bool IsLookyLoosLocked() => lookyLoosLocked;

    /// <summary>
    /// Drops the filters but not the lock, and disables the targets found. Those near a monster
    /// return with Update, the others when ActivateRelevantNodes next runs or something else
    /// enables them.
    /// </summary>
    public void ResetLookyLooLists()
    {
        looWhiteList.Clear();
        looBlackList.Clear();
        lookyLooOnlyRoom = null;
        Scenes.FindAll(_scratch);
        foreach (var loo in _scratch)
        {
            loo.Enabled = false;
        }
        _scratch.Clear();
    }
}
