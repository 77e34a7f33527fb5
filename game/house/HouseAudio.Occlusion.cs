using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Houses;

public partial class HouseAudio
{
    public const float FullCutoff = 22000f;

    public const float OtherFloorVolume = 0.25f;

    public const float OtherFloorCutoff = 5500f;

    /// <summary>
    /// Volume and low-pass cutoff of a sound at <paramref name="t"/> heard from the camera: another floor
    /// muffles it, each closed door with an occluder on the graph path between them damps it.
    /// </summary>
    public void CheckOcclusionUsingMonsterNodes(Transform? t, out float volume, out float lpf)
    {
        volume = 1f;
        var factor = 1f;
        lpf = FullCutoff;
        var graph = MonsterNodeController.instance;
        var cam = ListenerTransform();
        if (graph is null || !IsAlive(t) || !IsAlive(cam))
        {
            return;
        }
        var emitter = graph.GetClosestNodeToPosition(t.Position);
        var receiver = graph.GetClosestNodeToPosition(cam.Position);
        if (emitter is null || receiver is null)
        {
            return;
        }
        if (!ReferenceEquals(emitter.floor, receiver.floor))
        {
            volume = OtherFloorVolume;
            lpf = OtherFloorCutoff;
            return;
        }
        var current = emitter;
        // Every hop gets strictly closer along the graph, so no walk needs more steps than there are nodes.
        var steps = graph.nodes.Length;
        while (!ReferenceEquals(current, receiver))
        {
            var next = current.ClosestConnectionToNode(receiver, Monster.Type.None);
            if (next is null || ReferenceEquals(next, current) || steps-- <= 0)
            {
                Debug.LogError("Disconnected monster graph? Failing on occlusion check, emitter, receiver " + emitter + ":" + receiver + " currentNode " + current, this);
                break;
            }
            if (current.GetBlockingDoor(next) is { } door && door.ParentVolumeOccluder is { } occluder)
            {
                volume *= occluder.occlusionPercentage;
            }
            current = next;
        }
        lpf = Math.Clamp(factor * FullCutoff, Voice.MinCutoff, FullCutoff);
    }
}
