using Velta.Game.Monsters;

namespace Velta.Game.Houses;

/// <summary>A way from one floor to another: the entrance node here and the arrival node there.</summary>
[Serializable]
public sealed class FloorPortal
{
    public Floor? to;

    public MonsterNode? from;

    public MonsterNode? teleportTo;
}
