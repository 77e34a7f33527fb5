/*
 * Builds the room behind the menu and the cameras that look at it. BuildBackground places walls,
 * window, furniture and lights at world positions, then creates the slideshow manager, its four
 * viewpoints and the normal and VR rigs, and wires them together. It returns the manager with
 * buttonParent still unset; Build fills that in once the canvas exists. Segment, Child and Block
 * are the helpers that create and parent the objects.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Content;

namespace Velta.App;

// The menu's background set: a study at night with a typewriter on the desk and lightning at the window.
public static partial class MenuScene
{
    /// <summary>
    /// Matches the default of lightningSceneManager.menuReadyProbeName, which is how the readiness
    /// wait finds this object. If the two drift apart, the wait falls back to the first enabled
    /// renderer it meets.
    /// </summary>
    public const string ProbeName = "Typewriter_LOD1";

    /// <summary>
    /// Shared by the furniture piece, the body, the paper and two camera targets, so moving it
    /// keeps them together. The height 0.76 is also written out for the books and lamp on the desk.
    /// </summary>
    private static readonly Vector3 s_typewriter = new(0f, 0.76f, 2.3f);

    private static lightningSceneManager BuildBackground()
    {
        var house = new HouseMaterials();
        var wall = house["wallpaper_red"];
        var boards = house["boards"];
        var wood = house["wood"];

        var set = new GameObject("Study");
        Block(set, "Floor", new Vector3(0f, -0.05f, 2f), new Vector3(6f, 0.1f, 6f), boards);
        Block(set, "Ceiling", new Vector3(0f, 3.05f, 2f), new Vector3(6f, 0.1f, 6f), house["ceiling"]);
        // Four blocks form the back wall around a window opening: the side pieces end at x -1 and
        // 1, the low one at y 0.9, and the high one starts at y 2.4. The sky panel, 2 by 1.5 and
        // centred at y 1.65, fills exactly that gap from behind.
        Block(set, "Wall Back Left", new Vector3(-2f, 1.5f, 5f), new Vector3(2f, 3f, 0.1f), wall);
        Block(set, "Wall Back Right", new Vector3(2f, 1.5f, 5f), new Vector3(2f, 3f, 0.1f), wall);
        Block(set, "Wall Back Low", new Vector3(0f, 0.45f, 5f), new Vector3(2f, 0.9f, 0.1f), wall);
        Block(set, "Wall Back High", new Vector3(0f, 2.7f, 5f), new Vector3(2f, 0.6f, 0.1f), wall);
        // The night beyond the window: a dark sky with a moon over a line of trees, as in the house's windows.
        Block(set, "Window Sky", new Vector3(0f, 1.65f, 5.2f), new Vector3(2f, 1.5f, 0.05f), house["night_sky"]);
        var disc = Primitives.Create(PrimitiveType.Cylinder, "Window Moon");
        disc.Transform.SetParent(set.Transform, false);
        // At z 5.17 the disc sits just in front of the sky panel, whose near face is at 5.2 -
        // 0.025 = 5.175. The quarter turn about x points its flat face into the room.
        disc.Transform.Position = new Vector3(0.55f, 2.05f, 5.17f);
        disc.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        disc.Transform.LocalScale = new Vector3(0.16f, 0.005f, 0.16f);
        disc.GetComponent<MeshRenderer>()!.SharedMaterial = house["moon"];
        for (var i = 0; i < 6; i++)
        {
            // The remainder shuffles the heights without random numbers: i * 5 % 7 gives 0, 5, 3,
            // 1, 6, 4, so the trees are 0.18, 0.43, 0.33, 0.23, 0.48 and 0.38 high. Adding half of
            // h to 0.9 stands each one on the lower edge of the window.
            var h = 0.18f + ((i * 5 % 7) * 0.05f);
            Block(set, "Window Tree " + i, new Vector3(-0.85f + (i * 0.34f), 0.9f + (h * 0.5f), 5.14f), new Vector3(0.2f + (i % 2 * 0.08f), h, 0.02f), house["soot"]);
        }
        Block(set, "Window Bar", new Vector3(0f, 1.65f, 5.02f), new Vector3(0.05f, 1.5f, 0.05f), house["paintwood"]);
        Block(set, "Window Rail", new Vector3(0f, 1.7f, 5.03f), new Vector3(2f, 0.05f, 0.04f), house["paintwood"]);
        Block(set, "Window Sill", new Vector3(0f, 0.88f, 4.9f), new Vector3(2.2f, 0.05f, 0.2f), house["paintwood"]);
        Block(set, "Curtain Left", new Vector3(-1.15f, 1.7f, 4.88f), new Vector3(0.3f, 1.9f, 0.05f), house["cloth_red"]);
        Block(set, "Curtain Right", new Vector3(1.15f, 1.7f, 4.88f), new Vector3(0.3f, 1.9f, 0.05f), house["cloth_red"]);
        Block(set, "Wall Left", new Vector3(-3f, 1.5f, 2f), new Vector3(0.1f, 3f, 6f), wall);
        Block(set, "Wall Right", new Vector3(3f, 1.5f, 2f), new Vector3(0.1f, 3f, 6f), wall);
        Block(set, "Door", new Vector3(2.94f, 1f, 0.5f), new Vector3(0.05f, 2f, 0.9f), house["paintwood"]);
        Block(set, "Door Frame", new Vector3(2.93f, 2.04f, 0.5f), new Vector3(0.06f, 0.08f, 1.06f), house["frame"]);

        // The house's own furniture: a desk under the window with the typewriter, its lamp and books, a chair
        // pushed back, a shelf and a picture, on a rug.
        var furniture = new PartBatch();
        // The turn is in degrees. Rotation comes before translation in the product, so a piece
        // turns about its own origin and is then moved; the other order would swing it around the
        // room's origin.
        void Piece(string kind, Vector3 at, float turn, Vector3 size = default, string material = "") =>
            FurnitureKinds.Build(furniture, new FurniturePlan { kind = kind, size = size, material = material },
                Matrix4x4.CreateRotationY(turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at), house);
        Piece("rug", new Vector3(0f, 0f, 2.2f), 0f, new Vector3(2.6f, 0f, 1.8f));
        Piece("desk", new Vector3(0f, 0f, 2.4f), 0f);
        Piece("chair", new Vector3(0.25f, 0f, 1.55f), 200f);
        Piece("books", new Vector3(0.45f, 0.76f, 2.5f), 180f, new Vector3(0.3f, 0f, 0f));
        Piece("shelf", new Vector3(-2.75f, 0f, 3.4f), -90f);
        Piece("picture", new Vector3(2.93f, 1.6f, 2.6f), 90f);
        Piece("typewriter", s_typewriter, 0f);
        FurnitureKinds.TableLamp(furniture, Matrix4x4.CreateTranslation(-0.5f, 0.76f, 2.5f), house["shade_lit"], house);
        // Emitted after the last piece has been added to the batch. The typewriter's body is left
        // out of the batch because merging would take away the separate object the readiness probe
        // looks for.
        furniture.Emit(set, merge: true);
        // The typewriter's body is a renderer of its own: the menu is ready once it is seen.
        Block(set, ProbeName, s_typewriter + new Vector3(0f, 0.06f, 0f), new Vector3(0.41f, 0.11f, 0.35f), house["iron"]);
        Block(set, "Typewriter Paper", s_typewriter + new Vector3(0f, 0.33f, 0.12f), new Vector3(0.21f, 0.26f, 0.004f), house["paper"]);

        var lamp = new GameObject("Desk Lamp Light");
        lamp.Transform.SetParent(set.Transform, false);
        // Stands above the table lamp, which is at the same x and nearly the same z, so the warm
        // light seems to come from it.
        lamp.Transform.Position = new Vector3(-0.5f, 1.2f, 2.45f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Type = LightType.Point;
        lampLight.Color = new Color(1f, 0.78f, 0.55f);
        lampLight.Intensity = 2.6f;
        lampLight.Range = 4.5f;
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
        // Lower than the viewpoint cameras at -1 and the HUD camera at 1, so its colour clear
        // comes first; clearing after them would wipe their picture. With an empty culling mask it
        // draws no objects itself.
        backdrop.Depth = -10f;

        var manager = new GameObject("Menu Background").AddComponent<lightningSceneManager>();
        // Camera_Default comes first because the manager's Start poses the rig from segment 0 and
        // separately looks for a camera of that name to leave on. One full round takes 6 + 4 + 5 +
        // 3 = 18 seconds.
        manager.segments =
        [
            Segment(manager, "Camera_Default", new Vector3(0.05f, 1.45f, 0.9f), s_typewriter, 6f),
            Segment(manager, "Camera_Window", new Vector3(-1.6f, 1.5f, 1.2f), new Vector3(0f, 1.6f, 5f), 4f),
            Segment(manager, "Camera_Desk", new Vector3(0.8f, 1.1f, 1.7f), s_typewriter + new Vector3(0f, 0.1f, 0f), 5f),
            Segment(manager, "Camera_Door", new Vector3(-1.8f, 1.6f, 3.6f), new Vector3(2.9f, 1.1f, 0.6f), 3f),
        ];

        var rig = new GameObject("CamRig_Normal");
        // A child with no offset, so posing the rig poses this camera. Its field of view and clip
        // planes repeat those in Segment, and the two sets should be changed together to keep the
        // framing the same.
        var menuCamera = Child<Camera>(rig, "Camera_Menu");
        menuCamera.IsMainCamera = true;
        menuCamera.FieldOfView = 58f;
        menuCamera.NearClipPlane = 0.05f;
        menuCamera.FarClipPlane = 30f;
        var hud = Child<Camera>(rig, "Camera_HUD");
        hud.ClearFlags = CameraClearFlags.Depth;
        hud.CullingMask = LayerMask.Nothing;
        hud.Depth = 1f;
        // On the rig rather than on a viewpoint, so hearing follows each cut and doesn't stop when
        // a viewpoint is switched off.
        rig.AddComponent<AudioListener>();
        var vrRig = new GameObject("CamRig_VR");
        var vrHud = Child<Camera>(vrRig, "Camera_VR_HUD");
        vrHud.Enabled = false;
        // Starts inactive; the manager activates this rig when the control mode is VR.
        vrRig.SetActive(false);

        manager.normalCamera = menuCamera;
        manager.normalHUDCamera = hud;
        manager.leftVRHUDCamera = vrHud;
        manager.camParentNormal = rig.Transform;
        manager.camParentVR = vrRig.Transform;
        return manager;
    }

    /// <summary>
    /// Creates one viewpoint under the manager, where its Start finds the camera among its
    /// children. The points at and lookAt must differ, since normalising a zero vector gives no
    /// direction.
    /// </summary>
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
        // A world position, set after the parent has been placed, so each viewpoint's flash lights
        // the room from the same spot outside the window, beyond the back wall at z 5. Moving the
        // parent afterwards would drag it along.
        flash.Transform.Position = new Vector3(0.3f, 2.4f, 6.5f);
        var light = flash.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(0.75f, 0.82f, 1f);
        light.Range = 12f;
        // Dark to begin with; the light is handed to the LightningFlash component on the camera
        // object below.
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

    /// <summary>
    /// The cube is one unit wide, so its scale is its size. This holds because the parents passed
    /// in are unscaled; a scaled parent would stretch the block.
    /// </summary>
    private static void Block(GameObject parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
    }
}
