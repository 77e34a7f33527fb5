/*
 * Gives a look target a room field that starts out null.
 */
namespace Velta.Game;

public partial class LookyLoo
{
    public Room? room;
}
