/*
 * Offers a DestroyList with an empty body, so calling it changes nothing.
 */
namespace Velta.Game;

public partial class Monster
{
    public static void DestroyList()
    {
    }
}
