using Velta.Engine;

namespace Velta.Game;

public partial class GameTypewriter
{
    private static GameTypewriter? s_instance;

    public static GameTypewriter? instance
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed)
            {
                s_instance = Scenes.FindFirst<GameTypewriter>();
            }
            return s_instance;
        }
    }

    public GameObject? typewriterPage;
}
