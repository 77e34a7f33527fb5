using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>Receives animation events that play a sound at the animated object, once a night has run a second.</summary>
public partial class SoundEvent : Behaviour
{
    public void PlaySound(AnimationEvent e)
    {
        if (e is null || Level.TimeOfNight < 1f)
        {
            return;
        }
        HouseAudio.instance?.Play3dSound(e.StringParameter, Transform);
    }
}
