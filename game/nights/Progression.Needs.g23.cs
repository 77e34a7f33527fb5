/*
 * Lets callers announce leaving the level; the call changes no state here.
 */
namespace Velta.Game;

public partial class Progression
{
    public void LeaveLevel()
    {
    }
}
