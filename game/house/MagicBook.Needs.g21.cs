using Velta.Engine;

namespace Velta.Game;

public partial class MagicBook : Behaviour
{
    private static MagicBook? s_instance;

    public static MagicBook? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<MagicBook>(true);
            }
            return s_instance;
        }
    }

    public void StartOver()
    {
    }
}
