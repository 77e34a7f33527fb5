/*
 * Passes the use of a switch on to its room, which holds the lit state that Lit reads back, so
 * nothing about the light is stored here.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>Switches the light set of its room; monsters turn it off.</summary>
public sealed partial class LightSwitch : Behaviour
{
    public Room? room;
    public string flipSound = "fx_light_switch";

    public bool Lit => EngineObject.IsAlive(room) && room.Lit;

    public void Trigger()
    {
        if (EngineObject.IsAlive(room))
        {
            room.Trigger();
        }
        PlayFlip();
    }

    public void TurnOff()
    {
        if (EngineObject.IsAlive(room))
        {
            room.SetLight(false, false);
        }
        // The click sounds even when no living room is attached.
        PlayFlip();
    }

    private void PlayFlip() => HouseAudio.instance?.Play3dSound(flipSound, Transform);
}
