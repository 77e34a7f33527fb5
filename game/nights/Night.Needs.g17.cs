/*
 * Holds the night's time, zero on a new object.
 */
namespace Velta.Game;

public partial class Night : Velta.Engine.Behaviour
{
    public float timeOfNight;
}
