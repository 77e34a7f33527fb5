using Velta.Engine;

namespace Velta.Game;

/// <summary>The whole house: every design room, reset together when a night starts over.</summary>
public partial class House : Behaviour
{
    public Room[] rooms = [];

    protected override void Awake() => rooms = GameObject.GetComponentsInChildren<Room>(false);

    public void StartOver()
    {
        foreach (var r in rooms)
        {
            if (IsAlive(r))
            {
                r.Reset();
            }
        }
    }
}
