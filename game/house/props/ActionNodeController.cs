using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>Puts every door, prop and burned book of the scene back to the night's state when a night starts.</summary>
public sealed partial class ActionNodeController : Behaviour
{
    private static ActionNodeController? s_instance;

    static ActionNodeController() => World.AddResetHook(static () => s_instance = null);

    public Door[] doors = [];
    public MovingThing[] movingThings = [];
    public BurnedBook[] burnedBooks = [];

    public static ActionNodeController? instance
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed)
            {
                s_instance = Scenes.FindFirst<ActionNodeController>(includeInactive: true);
            }
            return s_instance;
        }
    }

    // Hidden doors and books are reset too: a night may show what the last one hid.
    protected override void Awake()
    {
        doors = [.. Scenes.FindAll<Door>(includeInactive: true)];
        movingThings = [.. Scenes.FindAll<MovingThing>(includeInactive: true)];
        burnedBooks = [.. Scenes.FindAll<BurnedBook>(includeInactive: true)];
    }

    public void Restart()
    {
        foreach (var d in doors)
        {
            if (EngineObject.IsAlive(d))
            {
                d.StartOver();
            }
        }
        foreach (var m in movingThings)
        {
            if (EngineObject.IsAlive(m))
            {
                m.StartOver();
            }
        }
        foreach (var b in burnedBooks)
        {
            if (EngineObject.IsAlive(b))
            {
                b.StartOver();
            }
        }
    }
}
