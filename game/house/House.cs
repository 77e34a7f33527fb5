using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>The whole house: every design room, reset together when a night starts over.</summary>
public partial class House : Behaviour
{
    public Room[] rooms = [];

    // A house woken with its tree wakes before its children read as active, so inactive ones count too.
    protected override void Awake() => rooms = GameObject.GetComponentsInChildren<Room>(true);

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
