using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>Toggles an object when its look target is activated.</summary>
public sealed partial class Enabler : Behaviour
{
    public GameObject? thing;

    public void Trigger()
    {
        if (EngineObject.IsAlive(thing))
        {
            thing.SetActive(!thing.ActiveSelf);
        }
    }
}
