/*
 * Sets the open flag directly; a value already held changes nothing.
 */
namespace Velta.Game;

public partial class Door
{
    public void Set(bool b, bool monster)
    {
        if (open != b)
        {
            open = b;
        }
    }

    public void StartOver()
    {
    }
}
