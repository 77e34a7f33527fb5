/*
 * Finds the scene's MagicBook on demand and caches it statically, searching again only when the
 * cached one is not alive.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class MagicBook : Behaviour
{
    private static MagicBook? s_instance;

    public static MagicBook? instance => EngineObject.IsAlive(s_instance) ? s_instance : s_instance = Scenes.FindFirst<MagicBook>();

    public void Lift()
    {
    }

    public void JustDrop()
    {
    }

    public void Drop()
    {
    }
}
