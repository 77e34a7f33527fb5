/*
 * Carries one occlusion setting that starts at one half.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class VolumeOccluder : Behaviour
{
    public float occlusionPercentage = 0.5f;
}
