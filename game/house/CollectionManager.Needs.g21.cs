using Velta.Engine;

namespace Velta.Game;

public partial class CollectionManager : Behaviour
{

    public void Reset() => collections.Clear();
}
