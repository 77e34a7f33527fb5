using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

public partial class DebugMenu
{
    public const string CanvasObjectName = "DebugMenuCanvas";
    public const string MenuObjectName = "DebugMenu";
    public const int CanvasSortingOrder = 99;

    private static DebugMenuData? _data;
    private static DebugMenu? _instance;

    // A fresh engine world is a fresh process for the overlay: no menu, empty registries.
    static DebugMenu() => World.AddResetHook(static () =>
    {
        _instance = null;
        _data = null;
        s_defaultButtonStyle = null;
        s_defaultFont = null;
    });

    /// <summary>The registries, made on first use; they live as long as the process.</summary>
    public static DebugMenuData Data => _data ??= new DebugMenuData();

    public static DebugMenu? instance
    {
        get => EngineObject.IsAlive(_instance) ? _instance : null;
        set => _instance = value;
    }

    /// <summary>On the first orthographic camera, else the main camera; without either, a screen overlay with a warning.</summary>
    public static DebugMenu? Create()
    {
        var camera = GetFirstOrthoCamera() ?? Camera.Main;
        if (camera is null)
        {
            EngineLog.Warning("Creating debug menu without a camera. Make sure there is a camera in your scene.");
        }
        return Create(camera);
    }

    /// <summary>Builds the menu's own canvas, kept across scene loads, and the menu on it.</summary>
    public static DebugMenu? Create(Camera? camera_)
    {
        var canvas = BuildCanvas(camera_);
        var menu = Create(canvas);
        if (menu is not null)
        {
            menu._ownCanvas = canvas;
        }
        return menu;
    }

    /// <summary>Replaces any current menu with a new one on <paramref name="canvas_"/>; none for no canvas.</summary>
    public static DebugMenu? Create(Canvas? canvas_)
    {
        if (!EngineObject.IsAlive(canvas_))
        {
            return null;
        }
        instance?.Destroy();
        var go = new GameObject(MenuObjectName) { Layer = canvas_.GameObject.Layer };
        var rect = go.AddComponent<RectTransform>();
        Util.ResetAnchors(rect, canvas_.Transform, Util.AnchorPreset.FullStretchXY);
        var menu = go.AddComponent<DebugMenu>();
        menu._parentCanvas = canvas_;
        menu._Initialize(canvas_, canvas_.WorldCamera);
        _instance = menu;
        return menu;
    }

    private static Canvas BuildCanvas(Camera? camera_)
    {
        var go = new GameObject(CanvasObjectName) { Layer = EngineObject.IsAlive(camera_) ? camera_.GameObject.Layer : 0 };
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.WorldCamera = camera_;
        canvas.RenderMode = EngineObject.IsAlive(camera_) ? RenderMode.ScreenSpaceCamera : RenderMode.ScreenSpaceOverlay;
        canvas.PlaneDistance = 1f;
        canvas.SortingOrder = CanvasSortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800f, 600f);
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 1f;
        scaler.ReferencePixelsPerUnit = 100f;
        var raycaster = go.AddComponent<GraphicRaycaster>();
        raycaster.IgnoreReversedGraphics = true;
        raycaster.BlockingObjectsMode = GraphicRaycaster.BlockingObjects.None;
        Scenes.KeepAcrossLoads(go);
        return canvas;
    }

    private static DebugMenu? Ensure() => instance ?? Create();

    public static void Toggle() => Ensure()?._Event_ToggleMenu();

    public static void Show() => Ensure()?._GotoPanel(typeof(DebugMenu_Panel_Main));

    public static void Hide() => Ensure()?._ClearPanels();

    public static void Despawn()
    {
        instance?.Destroy();
        _instance = null;
    }

    /// <summary>The first orthographic camera among the active cameras, or none.</summary>
    public static Camera? GetFirstOrthoCamera()
    {
        var cameras = RenderWorld.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (EngineObject.IsAlive(cameras[i]) && cameras[i].Orthographic && cameras[i].IsActiveAndEnabled)
            {
                return cameras[i];
            }
        }
        return null;
    }

    private static readonly List<Canvas> s_canvasCandidates = [];

    /// <summary>
    /// Among the canvases on <paramref name="base_"/> and its parents (or every active canvas without one)
    /// that have a world camera, the one with the highest sorting order; a later one wins a tie.
    /// </summary>
    public static Canvas? GetFrontMostCanvas(Transform? base_)
    {
        // Main thread only; reused so the menu's per-frame search allocates nothing.
        var candidates = s_canvasCandidates;
        candidates.Clear();
        if (base_ is not null)
        {
            base_.GameObject.GetComponentsInParent(candidates, includeInactive: true);
        }
        else
        {
            Canvas.GetAll(candidates, includeInactive: false);
        }
        Canvas? best = null;
        foreach (var c in candidates)
        {
            if (!EngineObject.IsAlive(c) || !EngineObject.IsAlive(c.WorldCamera) || (base_ is null && !c.IsActiveAndEnabled))
            {
                continue;
            }
            if (best is null || c.SortingOrder >= best.SortingOrder)
            {
                best = c;
            }
        }
        candidates.Clear();
        return best;
    }

    public static void _GotoPanel<T>() where T : DebugMenu_Panel_Base => instance?._GotoPanel(typeof(T));
}
