/*
 * Door state flags, plus an occluder lookup that searches the parents afresh on each read.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Door : Behaviour
{
    public bool open;

    public bool monsterLocked;

    public VolumeOccluder? ParentVolumeOccluder => GetComponentInParent<VolumeOccluder>(true);
}
