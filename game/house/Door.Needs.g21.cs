namespace Velta.Game;

public partial class Door
{
    public void Set(bool b, bool monster) => open = b;

    public void Unlock()
    {
    }
}
