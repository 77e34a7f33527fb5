using System.Numerics;
using Velta.Engine;

namespace Velta.App;

// The menu's background set: a study at night with a typewriter on the desk and lightning at the window.
public static partial class MenuScene
{
    public const string ProbeName = "Typewriter_LOD1";

    private static readonly Vector3 s_typewriter = new(0f, 0.86f, 2.2f);

    private static lightningSceneManager BuildBackground()
    {
        var wall = Lit("Menu Plaster", new Color(0.36f, 0.34f, 0.36f));
        var boards = Lit("Menu Boards", new Color(0.25f, 0.17f, 0.12f));
        var wood = Lit("Menu Desk", new Color(0.30f, 0.18f, 0.11f));
        var metal = Lit("Menu Typewriter", new Color(0.12f, 0.12f, 0.13f));
        var paper = Lit("Menu Paper", new Color(0.85f, 0.82f, 0.74f));
        var sky = new Material(Shader.Unlit, "Menu Night Sky") { Color = new Color(0.10f, 0.13f, 0.22f) };

        var set = new GameObject("Study");
        Block(set, "Floor", new Vector3(0f, -0.05f, 2f), new Vector3(6f, 0.1f, 6f), boards);
        Block(set, "Ceiling", new Vector3(0f, 3.05f, 2f), new Vector3(6f, 0.1f, 6f), wall);
        Block(set, "Wall Back Left", new Vector3(-2f, 1.5f, 5f), new Vector3(2f, 3f, 0.1f), wall);
        Block(set, "Wall Back Right", new Vector3(2f, 1.5f, 5f), new Vector3(2f, 3f, 0.1f), wall);
        Block(set, "Wall Back Low", new Vector3(0f, 0.45f, 5f), new Vector3(2f, 0.9f, 0.1f), wall);
        Block(set, "Wall Back High", new Vector3(0f, 2.7f, 5f), new Vector3(2f, 0.6f, 0.1f), wall);
        Block(set, "Window Sky", new Vector3(0f, 1.65f, 5.2f), new Vector3(2f, 1.5f, 0.05f), sky);
        Block(set, "Window Bar", new Vector3(0f, 1.65f, 5.02f), new Vector3(0.05f, 1.5f, 0.05f), wood);
        Block(set, "Wall Left", new Vector3(-3f, 1.5f, 2f), new Vector3(0.1f, 3f, 6f), wall);
        Block(set, "Wall Right", new Vector3(3f, 1.5f, 2f), new Vector3(0.1f, 3f, 6f), wall);
        Block(set, "Door", new Vector3(2.94f, 1f, 0.5f), new Vector3(0.05f, 2f, 0.9f), wood);
        Block(set, "Desk", new Vector3(0f, 0.72f, 2.3f), new Vector3(1.6f, 0.08f, 0.8f), wood);
        Block(set, "Desk Leg L", new Vector3(-0.7f, 0.34f, 2.3f), new Vector3(0.08f, 0.68f, 0.7f), wood);
        Block(set, "Desk Leg R", new Vector3(0.7f, 0.34f, 2.3f), new Vector3(0.08f, 0.68f, 0.7f), wood);
        Block(set, ProbeName, s_typewriter, new Vector3(0.5f, 0.16f, 0.36f), metal);
        Block(set, "Typewriter Carriage", s_typewriter + new Vector3(0f, 0.11f, 0.1f), new Vector3(0.6f, 0.06f, 0.1f), metal);
        Block(set, "Typewriter Paper", s_typewriter + new Vector3(0f, 0.24f, 0.13f), new Vector3(0.3f, 0.24f, 0.01f), paper);

        var lamp = new GameObject("Desk Lamp Light");
        lamp.Transform.SetParent(set.Transform, false);
        lamp.Transform.Position = new Vector3(-0.55f, 1.35f, 2.1f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Type = LightType.Point;
        lampLight.Color = new Color(1f, 0.7f, 0.42f);
        lampLight.Intensity = 1.6f;
        lampLight.Range = 3.5f;
        var moon = new GameObject("Moon Light");
        moon.Transform.SetParent(set.Transform, false);
        moon.Transform.Position = new Vector3(0f, 2.2f, 4.6f);
        var moonLight = moon.AddComponent<Light>();
        moonLight.Type = LightType.Point;
        moonLight.Color = new Color(0.45f, 0.55f, 1f);
        moonLight.Intensity = 0.9f;
        moonLight.Range = 6f;

        // Clears behind the rig, which draws with depth only.
        var backdrop = new GameObject("Camera_Backdrop").AddComponent<Camera>();
        backdrop.ClearFlags = CameraClearFlags.SolidColor;
        backdrop.BackgroundColor = LoadingEntryScene.Night;
        backdrop.CullingMask = LayerMask.Nothing;
        backdrop.Depth = -10f;

        var manager = new GameObject("Menu Background").AddComponent<lightningSceneManager>();
        manager.segments =
        [
            Segment(manager, "Camera_Default", new Vector3(0.05f, 1.45f, 0.9f), s_typewriter, 6f),
            Segment(manager, "Camera_Window", new Vector3(-1.6f, 1.5f, 1.2f), new Vector3(0f, 1.6f, 5f), 4f),
            Segment(manager, "Camera_Desk", new Vector3(0.8f, 1.1f, 1.7f), s_typewriter + new Vector3(0f, 0.1f, 0f), 5f),
            Segment(manager, "Camera_Door", new Vector3(-1.8f, 1.6f, 3.6f), new Vector3(2.9f, 1.1f, 0.6f), 3f),
        ];

        var rig = new GameObject("CamRig_Normal");
        var menuCamera = Child<Camera>(rig, "Camera_Menu");
        menuCamera.IsMainCamera = true;
        menuCamera.FieldOfView = 58f;
        menuCamera.NearClipPlane = 0.05f;
        menuCamera.FarClipPlane = 30f;
        var hud = Child<Camera>(rig, "Camera_HUD");
        hud.ClearFlags = CameraClearFlags.Depth;
        hud.CullingMask = LayerMask.Nothing;
        hud.Depth = 1f;
        rig.AddComponent<AudioListener>();
        var vrRig = new GameObject("CamRig_VR");
        var vrHud = Child<Camera>(vrRig, "Camera_VR_HUD");
        vrHud.Enabled = false;
        vrRig.SetActive(false);

        manager.normalCamera = menuCamera;
        manager.normalHUDCamera = hud;
        manager.leftVRHUDCamera = vrHud;
        manager.camParentNormal = rig.Transform;
        manager.camParentVR = vrRig.Transform;
        return manager;
    }

    private static LightningSegment Segment(lightningSceneManager manager, string name, Vector3 at, Vector3 lookAt, float seconds)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(manager.Transform, false);
        go.Transform.Position = at;
        go.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(lookAt - at), Vector3.UnitY);
        var cam = go.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.Depth = -1f;
        cam.FieldOfView = 58f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 30f;
        var flash = new GameObject(name + " Lightning");
        flash.Transform.SetParent(go.Transform, false);
        flash.Transform.Position = new Vector3(0.3f, 2.4f, 6.5f);
        var light = flash.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(0.75f, 0.82f, 1f);
        light.Range = 12f;
        light.Intensity = 0f;
        var bolt = go.AddComponent<LightningFlash>();
        bolt.flashLight = light;
        return new LightningSegment { cam = cam, time = seconds };
    }

    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }

    private static Material Lit(string name, Color color) => new(Shader.Lit, name) { Color = color };

    private static void Block(GameObject parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
    }
}
