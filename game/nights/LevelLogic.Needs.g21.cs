using Velta.Engine;

namespace Velta.Game;

public partial class LevelLogic
{
    private static LevelLogic? s_instance;

    public bool loading;

    public static LevelLogic? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<LevelLogic>();
            }
            return s_instance;
        }
    }
}
