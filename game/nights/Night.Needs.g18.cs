/*
 * Holds the night's winning page count, zero until set.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Night : Behaviour
{
    public int pagesToWin;
}
