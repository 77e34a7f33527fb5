/*
 * Runs a looping slideshow of viewpoints: each segment's camera lends its pose to a rig, and the
 * rig's own cameras draw from there. Start picks the rig for the current control mode, poses it at
 * segment 0 and launches the Readiness routine. Update then swaps rigs when the mode changes and
 * steps to the next segment when its time is up. Readiness runs beside this and reports to
 * SceneFlow. The public fields must be filled in before Start, which sets up cameras, buttons and
 * timing from them.
 */
using System.Collections;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;
using Velta.Game.Houses;

namespace Velta.App;

/// <summary>
/// The menu's 3D background: cuts between viewpoint cameras, carries the menu's world-space buttons on
/// the rig of the current camera mode, and marks the menu ready once its probe is on screen and the menu
/// controller is set up (or after a time-out).
/// </summary>
#pragma warning disable IDE1006 // the component keeps the name scenes know it by
public sealed class lightningSceneManager : Behaviour
#pragma warning restore IDE1006
{
    public const string DefaultCameraName = "Camera_Default";

    public LightningSegment[] segments = [];
    public Camera? normalCamera;
    public Camera? normalHUDCamera;
    public Camera? leftVRHUDCamera;
    public Transform? buttonParent;
    public Canvas? buttonCanvas;
    public Transform? camParentVR;
    public Transform? camParentNormal;
    public MenuButton[] buttons = [];
    public string menuReadyProbeName = "Typewriter_LOD1";
    public float menuReadyTimeoutSeconds = 15f;
    public float timer;
    public int index;
    public float stateTime;
    public CameraController.Mode lastFrameMode = CameraController.Mode.TouchOnly;

    private static lightningSceneManager? s_instance;
    private bool _buttonsTravel;
    private static readonly List<Camera> s_cameras = [];
    private static readonly List<Renderer> s_renderers = [];

    public static lightningSceneManager? instance
    {
        get
        {
            // The cached manager may have been destroyed since the last call, so a dead reference
            // is looked up again.
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<lightningSceneManager>();
            }
            return s_instance;
        }
    }

    /// <summary>The probe renderer found at the start of the readiness wait.</summary>
    public Renderer? Probe { get; private set; }

    /// <summary>Passes a tap's screen point to every menu button.</summary>
    public void MergeTrigger(System.Numerics.Vector3 v)
    {
        foreach (var b in buttons)
        {
            if (b is not null && IsAlive(b))
            {
                b.Touched(v);
            }
        }
    }

    protected override void Start()
    {
        buttonCanvas = buttonParent?.GameObject.GetComponent<Canvas>();
        // An overlay canvas is drawn straight to the screen and needs no camera, so its buttons
        // stay where they are; in the other render modes they move with the rig.
        _buttonsTravel = buttonCanvas is not null && buttonCanvas.RenderMode != RenderMode.ScreenSpaceOverlay;
        if (normalCamera is not null)
        {
            normalCamera.ClearFlags = CameraClearFlags.Depth;
        }
        Camera? defaultCam = null;
        foreach (var s in segments)
        {
            if (s?.cam is { } c && c.GameObject.Name == DefaultCameraName)
            {
                defaultCam = c;
                break;
            }
        }
        if (defaultCam is not null)
        {
            defaultCam.GameObject.SetActive(true);
            defaultCam.Enabled = true;
        }
        // The default camera is skipped by reference, so it is the one left active; without a
        // default, each camera found here is switched off.
        GameObject.GetComponentsInChildren(s_cameras);
        foreach (var c in s_cameras)
        {
            if (!ReferenceEquals(c, defaultCam))
            {
                c.GameObject.SetActive(false);
            }
        }
        s_cameras.Clear();
        stateTime = segments.Length > 0 ? segments[0].time : 0f;
        var mode = CurrentMode();
        var rig = mode == CameraController.Mode.VR ? camParentVR : camParentNormal;
        if (mode == CameraController.Mode.VR)
        {
            camParentVR?.GameObject.SetActive(true);
        }
        else
        {
            camParentVR?.GameObject.SetActive(false);
            camParentNormal?.GameObject.SetActive(true);
        }
        if (segments.Length > 0 && segments[0].cam is { } first)
        {
            PlaceRig(rig, first.Transform);
        }
        if (_buttonsTravel && rig is not null)
        {
            CarryButtons(rig, mode);
        }
        // Recorded here so that the first Update doesn't take the starting mode for a change and
        // set the rig up again.
        lastFrameMode = mode;
        timer = 0f;
        index = 0;
        buttons = buttonParent is null ? [] : buttonParent.GameObject.GetComponentsInChildren<MenuButton>();
        StartRoutine(Readiness());
    }

    protected override void Update()
    {
        if (segments.Length == 0)
        {
            return;
        }
        var mode = CurrentMode();
        if (mode != lastFrameMode)
        {
            var vr = mode == CameraController.Mode.VR;
            var rig = vr ? camParentVR : camParentNormal;
            (vr ? camParentNormal : camParentVR)?.GameObject.SetActive(false);
            rig?.GameObject.SetActive(true);
            if (segments[index].cam is { } current)
            {
                PlaceRig(rig, current.Transform);
            }
            if (_buttonsTravel && rig is not null)
            {
                CarryButtons(rig, mode);
            }
        }
        lastFrameMode = mode;
        timer += Time.DeltaTime;
        // With times 6, 4, 5 and 3, index runs 0, 1, 2, 3 and wraps by (3 + 1) % 4 to 0. The timer
        // restarts at zero and drops the overshoot, so a segment lasts slightly longer than its
        // time.
        if (timer > stateTime)
        {
            segments[index].cam?.GameObject.SetActive(false);
            index = (index + 1) % segments.Length;
            var next = segments[index].cam;
            if (next is not null)
            {
                PlaceRig(mode == CameraController.Mode.VR ? camParentVR : camParentNormal, next.Transform);
                next.GameObject.SetActive(true);
                // The object is active so that its children, such as a lightning light, can run,
                // while its camera component stays off: the rig's camera already draws from this
                // pose.
                next.Enabled = false;
            }
            timer = 0f;
            stateTime = segments[index].time;
        }
    }

    private static CameraController.Mode CurrentMode() => LevelLogic.instance?.mode ?? CameraController.Mode.TouchOnly;

    private static void PlaceRig(Transform? rig, Transform pose)
    {
        if (rig is null)
        {
            return;
        }
        rig.Position = pose.Position;
        rig.Rotation = pose.Rotation;
    }

    private void CarryButtons(Transform rig, CameraController.Mode mode)
    {
        // The non-null marks rest on _buttonsTravel, which is true only when buttonParent supplied
        // a canvas. Passing false keeps the local pose, so the canvas holds the same place
        // relative to whichever rig carries it.
        buttonParent!.SetParent(rig, false);
        buttonCanvas!.WorldCamera = mode == CameraController.Mode.VR ? leftVRHUDCamera : normalHUDCamera;
    }

    private IEnumerator Readiness()
    {
        // Zero, or a negative value raised to zero, turns the time-out off, and the wait then
        // lasts until both conditions are met.
        var limit = MathF.Max(0f, menuReadyTimeoutSeconds);
        var waited = 0f;
        Probe = FindProbe(menuReadyProbeName);
        yield return null;
        var rendererReady = false;
        var menuReady = false;
        while (true)
        {
            if (limit > 0f && waited >= limit)
            {
                SceneFlow.MarkMainMenuReady();
                yield break;
            }
            // Both flags latch: a probe seen during one viewpoint still counts when the menu
            // becomes ready later, even if the view has since cut away.
            rendererReady |= Probe is not null && !Probe.IsDestroyed && IsVisible(Probe);
            menuReady |= LevelLogic.IsMenuUiReady;
            if (rendererReady && menuReady)
            {
                yield return null;
                yield return null;
                yield return null;
                SceneFlow.MarkMainMenuReady();
                yield break;
            }
            // Unscaled time keeps the time-out running even while the game's time scale is zero.
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    /// <summary>
    /// Takes the first usable renderer whose name contains the trimmed text, in any letter case,
    /// and otherwise the first usable one, so a name that matches nothing still leaves something to
    /// wait for. Inactive objects are candidates too, and IsVisible rejects them until they are
    /// activated. Null when no enabled renderer is in a loaded scene.
    /// </summary>
    public static Renderer? FindProbe(string? probeName)
    {
        Scenes.FindAll(s_renderers, includeInactive: true);
        Renderer? first = null;
        Renderer? named = null;
        var wanted = probeName?.Trim() ?? "";
        foreach (var r in s_renderers)
        {
            if (!r.Enabled || r.GameObject.Scene is not { IsValid: true, IsLoaded: true })
            {
                continue;
            }
            first ??= r;
            if (wanted.Length > 0 && r.GameObject.Name.Contains(wanted, StringComparison.OrdinalIgnoreCase))
            {
                named = r;
                break;
            }
        }
        s_renderers.Clear();
        return wanted.Length > 0 ? named ?? first : first;
    }

    /// <summary>Visible when the centre of its bounds projects well inside the viewport of an enabled camera.</summary>
    public static bool IsVisible(Renderer probe)
    {
        if (!probe.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        var centre = probe.Bounds.Center;
        foreach (var cam in RenderWorld.Cameras)
        {
            if (!cam.Enabled || !cam.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var v = cam.WorldToViewportPoint(centre);
            // Viewport coordinates run from 0 to 1, so the centre must lie over 5 percent in from
            // each edge: between pixels 64 and 1216 on a view 1280 wide. The Z test drops points
            // behind the camera or almost touching it. Objects standing in between are not
            // considered.
            if (v.X > 0.05f && v.X < 0.95f && v.Y > 0.05f && v.Y < 0.95f && v.Z > 0.1f)
            {
                return true;
            }
        }
        return false;
    }
}
