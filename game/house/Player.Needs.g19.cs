/*
 * Caches the scene's Player and records who caught it, from StopAndBeCaught until Release.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Player
{
    private static Player? s_instance;

    public static Player? instance => EngineObject.IsAlive(s_instance) ? s_instance : s_instance = Scenes.FindFirst<Player>();

    public bool hiding;

    public bool caught;

    public Transform? catcher;

    public void StopAndBeCaught(Transform monster)
    {
        // The first catcher is kept; a second monster cannot replace it before Release.
        if (caught)
        {
            return;
        }
        caught = true;
        catcher = monster;
    }

    public void Release()
    {
        caught = false;
        catcher = null;
    }
}
