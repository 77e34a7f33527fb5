using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>How much a closed door damps a sound whose graph path crosses it.</summary>
public partial class VolumeOccluder : Behaviour
{
    public float occlusionPercentage = 0.5f;
}
