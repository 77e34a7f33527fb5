using System.Collections;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>Plays a looping group at its object while enabled.</summary>
public partial class HouseAudioLooper : Behaviour
{
    public string loopingSoundGroup = "";

    private Routine? _start;

    protected override void OnEnable() => _start = StartRoutine(PlayNextFrame());

    protected override void OnDisable()
    {
        // A disabled component keeps its routines: a loop still waiting to start must not start now.
        StopRoutine(_start);
        _start = null;
        HouseAudio.instance?.StopSoundsOnTransform(Transform);
    }

    private IEnumerator PlayNextFrame()
    {
        yield return null;
        _start = null;
        HouseAudio.instance?.Play3dSound(loopingSoundGroup, Transform);
    }
}
