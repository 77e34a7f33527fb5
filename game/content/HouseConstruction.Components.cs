using Velta.Engine;

namespace Velta.Game;

/// <summary>
/// The settings of the interactable components and the connections to the look-target tracker and the
/// room culling: kept together so each lands in one place as its component does.
/// </summary>
internal sealed partial class HouseConstruction
{
    private static void ConfigureDoor(Door door, Animator animator, DoorPlan d)
    {
        _ = animator;
        _ = d;
        door.open = false;
    }

    private static void ConfigureSwitch(LightSwitch sw, SwitchPlan s)
    {
        _ = sw;
        _ = s;
    }

    private static void ConfigureProp(GameObject go, Animator animator, PropPlan p)
    {
        _ = go;
        _ = animator;
        _ = p;
    }

    private static void ConfigureBurnedBook(GameObject go, BurnedBookPlan b)
    {
        _ = go;
        _ = b;
    }

    private static void ConfigureCollectible(Collectible c, CollectiblePlan k)
    {
        _ = c;
        _ = k;
    }

    private static void MarkFreeStanding(LookyLoo loo) => _ = loo;

    private static void AddActions(GameObject actionsRoot) => _ = actionsRoot;

    private static void AddNodeManager(GameObject houseRoot) => _ = houseRoot;

    private static void ConnectTracker(PlayerNodeController players, LookyLooTracker tracker)
    {
        _ = players;
        _ = tracker;
    }

    private static void ConnectCulling(PlayerNodeController players) => _ = players;
}
