/*
 * Gives callers the scene's hint manager: the first read searches for it, and later reads reuse it
 * while it is alive.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class HintManager : Behaviour
{
    private static HintManager? s_instance;

    public static HintManager? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<HintManager>();
            }
            return s_instance;
        }
    }

    public void ResetChapter()
    {
    }

    public void ResetChapterSaveProgress()
    {
    }
}
