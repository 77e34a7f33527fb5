/*
 * Gives NightAction a public completion flag, false until something sets it.
 */
namespace Velta.Game;

public partial class NightAction
{
    public bool complete;
}
