/*
 * Adds the level's loading flag, which starts out false.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class LevelLogic
{
    public bool loading;
}
