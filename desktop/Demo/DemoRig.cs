using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Desktop.Demo;

/// <summary>
/// The player's side of the demo room: the camera rig (turned by dragging touch 0, the left mouse
/// button), the movement controller and four player nodes in one room, wired as the gameplay scene wires them.
/// The demo has no eyelid meshes: a blink still shuts and teleports, unseen.
/// </summary>
public static class DemoRig
{
    /// <summary>Eye height of every node.</summary>
    public const float EyeHeight = 1.6f;

    public static readonly string[] NodeNames = ["P_Door", "P_Table", "P_Window", "P_Corner"];

    /// <summary>Builds the level controller, the rig with its camera and the house with its nodes; the rig starts at "P_Door".</summary>
    public static CameraController Build()
    {
        new GameObject("Level").AddComponent<Progression>();

        var rigObject = new GameObject("CameraRig");
        rigObject.SetActive(false);
        var rig = rigObject.AddComponent<CameraController>();
        rig.mode = CameraController.Mode.TouchOnly;
        rig.useClick = true;
        var player = rigObject.AddComponent<Player>();
        var blink = rigObject.AddComponent<BlinkController>();
        rig.blinkController = blink;
        var single = new GameObject("SingleCam");
        single.Transform.SetParent(rigObject.Transform, false);
        rig.singleCamParent = single.Transform;
        var dual = new GameObject("DualCam");
        dual.Transform.SetParent(rigObject.Transform, false);
        rig.dualCamParent = dual.Transform;

        var house = new GameObject("House");
        house.SetActive(false);
        house.Transform.Position = new Vector3(0f, 0f, 5f);
        var controller = house.AddComponent<PlayerNodeController>();
        controller.turnSpeedLinear = 0f;
        var floor = Child(house, "Floor_1");
        floor.AddComponent<Floor>();
        var room = Child(floor, "Bedroom");
        room.AddComponent<Room>();
        Node(room, NodeNames[0], new Vector3(0.5f, EyeHeight, -1.2f), -8f);
        Node(room, NodeNames[1], new Vector3(-0.2f, EyeHeight, 5.8f), 160f);
        Node(room, NodeNames[2], new Vector3(2.6f, EyeHeight, 2.2f), -60f).blink = true;
        Node(room, NodeNames[3], new Vector3(-2.6f, EyeHeight, 10.6f), 150f);

        controller.onArrived.AddPersistentListener(player, nameof(Player.OnNodeArrival));
        controller.onDecelerate.AddPersistentListener(blink, nameof(BlinkController.OnDecelerate));
        controller.onTeleport.AddPersistentListener(rig, nameof(CameraController.OnTeleport));
        blink.onShut.AddPersistentListener(rig, nameof(CameraController.BlinkPort), PersistentArgument.Void);

        DemoLook.AddLookTargets(rigObject, room, controller, player);
        DemoWalk.AddIfRequested(rig);
        rigObject.AddComponent<DemoStart>();
        rigObject.SetActive(true);
        house.SetActive(true);
        return rig;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static PlayerNode Node(GameObject room, string name, Vector3 position, float yaw)
    {
        var go = Child(room, name);
        go.Transform.Position = position;
        go.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        return go.AddComponent<PlayerNode>();
    }
}

/// <summary>Starts the demo's night: the level plays and the rig stands on the first node.</summary>
public sealed class DemoStart : Behaviour
{
    protected override void Start()
    {
        Progression.instance?.SetState(Progression.State.PLAY);
        if (PlayerNodeController.instance is { } controller && GameObject.Find(DemoRig.NodeNames[0]) is { } start)
        {
            controller.TeleportToNode(start.GetComponent<PlayerNode>()!);
        }
    }
}
