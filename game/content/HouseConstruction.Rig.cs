/*
 * Builds the camera rig on a root object supplied by the caller and links it to the movement
 * controller through persistent events. BuildRig adds the components and cameras, then calls
 * Connect last, because the listeners need those components to exist. The returned RigParts gives
 * Run the root, controller and main camera to put in the scene. PlayerNodeStart works out where
 * the root stands, so Run calls it before BuildRig.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Content;

/// <summary>The camera rig and the event connections between it and the house.</summary>
internal sealed partial class HouseConstruction
{
    internal sealed record RigParts(GameObject Root, CameraController Controller, Camera Camera);

    /// <summary>
    /// Run passes a root that is still inactive and wakes it only after this returns, so the fields
    /// set here are in place before the components wake.
    /// </summary>
    private RigParts BuildRig(GameObject root, PlayerNodeController players)
    {
        CurrentObject = "CameraRig";
        var controller = root.AddComponent<CameraController>();
        controller.useClick = true;
        controller.touchToTurnSpeed = 60f;
        controller.clickMargin = 0.2f;
        controller.mode = CameraController.Mode.TouchOnly;
        var player = root.AddComponent<Player>();
        player.runSound = "ch_run_footsteps";
        player.exitSoundDefault = "ch_step_off";
        var tracker = root.AddComponent<LookyLooTracker>();
        player.lookyLooTracker = tracker;
        var blink = root.AddComponent<BlinkController>();
        blink.blinkTime = 1f;
        blink.shutTime = 0.25f;
        controller.player = player;
        controller.blinkController = blink;

        var single = HouseBuilder.Child(root, "SingleCam", root.Transform.Position);
        var cam = single.AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.FieldOfView = 65f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 40f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Velta.Engine.Color(0.02f, 0.024f, 0.034f);
        // The mask is inverted: with HUD at layer 14 and UI at layer 5 the two bits make 16416,
        // and this camera draws every layer except those. The HUD layer is left to HudCam below,
        // which clears only depth so that this camera's picture stays behind it.
        cam.CullingMask = new LayerMask(~((1 << HouseLayers.Of(HouseLayers.Hud)) | (1 << HouseLayers.Of(HouseLayers.UI))));
        single.AddComponent<Bloom>().Intensity = 0.5f;
        controller.singleCamParent = single.Transform;
        controller.dualCamParent = HouseBuilder.Child(root, "DualCam", root.Transform.Position).Transform;
        // The eyelids are the rig's only renderers: the blink moves them. Drawn off, so the view stays clear.
        foreach (var (name, z) in new[] { ("Eyelid Top", 10f), ("Eyelid Bottom", -10f) })
        {
            var lid = HouseBuilder.Child(root, name, root.Transform.Position);
            lid.Transform.LocalPosition = new Vector3(0f, 0f, z);
            lid.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Plane;
            lid.AddComponent<MeshRenderer>().Enabled = false;
        }
        var hud = HouseBuilder.Child(root, "HudCam", root.Transform.Position);
        var hudCam = hud.AddComponent<Camera>();
        hudCam.CullingMask = new LayerMask(1 << HouseLayers.Of(HouseLayers.Hud));
        hudCam.ClearFlags = CameraClearFlags.Depth;
        hudCam.Depth = 1f;
        hudCam.FieldOfView = 65f;
        hudCam.NearClipPlane = 0.05f;

        Connect(players, controller, player, tracker, blink);
        return new RigParts(root, controller, cam);
    }

    private Vector3 PlayerNodeStart()
    {
        // Needs at least one player node; Run checks the count and uses the plan's centre
        // otherwise. Plan Y becomes world Z, and the height is floor level plus eye height: level
        // 3 with eye 1.6 gives 4.6.
        var n = plan.playerNodes[0];
        return new Vector3(n.at.X, LevelOf(n) + n.eye, n.at.Y);
    }

    /// <summary>The scene's event connections between the movement controller, the rig and the house.</summary>
    private void Connect(PlayerNodeController players, CameraController controller, Player player, LookyLooTracker tracker, BlinkController blink)
    {
        ConnectTracker(players, tracker);
        players.onArrived.AddPersistentListener(player, nameof(Player.OnNodeArrival));
        ConnectCulling(players);
        players.onDecelerate.AddPersistentListener(blink, nameof(BlinkController.OnDecelerate));
        players.onTeleport.AddPersistentListener(controller, nameof(CameraController.OnTeleport));
        // Second half of the blink chain: a decelerating player starts
        // BlinkController.OnDecelerate, and the shut eyelids then trigger BlinkPort. Listeners are
        // bound by method name, so nameof keeps them in step with a rename.
        blink.onShut.AddPersistentListener(controller, nameof(CameraController.BlinkPort), PersistentArgument.Void);
    }
}
