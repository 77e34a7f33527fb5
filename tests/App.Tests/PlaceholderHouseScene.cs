/*
 * Builds the least level the flow tests can enter and leave again: geometry, light, camera, level
 * controller and a clickable way back. Build has the shape of a scene builder, so a fixture can
 * take it as its house. It creates the room through Block, the controller through AddLevel and the
 * button last. AddLevel can also be called without the room, by a test that needs just the
 * controller and its nights.
 */
using System.Collections;
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;
using Velta.Game.Nights;

namespace Velta.App.Tests;

/// <summary>
/// A small stand-in for "House_Combined" for the flow tests: one lit room, a camera, the level controller
/// and a button back to the menu, built in one step.
/// </summary>
internal static class PlaceholderHouseScene
{
    /// <summary>
    /// As an iterator it creates nothing until it is enumerated; the first step then runs the whole
    /// body and ends at the yield break without yielding a value. The scene argument is unused.
    /// </summary>
    public static IEnumerable Build(Scene _)
    {
        var plaster = new Material(Shader.Lit, "Placeholder Plaster") { Color = new Color(0.55f, 0.52f, 0.48f) };
        var boards = new Material(Shader.Lit, "Placeholder Boards") { Color = new Color(0.32f, 0.22f, 0.16f) };
        var room = new GameObject("Room");
        // The boxes are 0.1 thick and centred so that their inner faces meet: the floor's top is
        // at -0.05 + 0.05 = 0, the ceiling's underside at 2.85 - 0.05 = 2.8, and the walls, 2.8
        // high around 1.4, span exactly that gap.
        Block(room, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(6f, 0.1f, 6f), boards);
        Block(room, "Ceiling", new Vector3(0f, 2.85f, 0f), new Vector3(6f, 0.1f, 6f), plaster);
        Block(room, "Wall North", new Vector3(0f, 1.4f, 3f), new Vector3(6f, 2.8f, 0.1f), plaster);
        Block(room, "Wall South", new Vector3(0f, 1.4f, -3f), new Vector3(6f, 2.8f, 0.1f), plaster);
        Block(room, "Wall East", new Vector3(3f, 1.4f, 0f), new Vector3(0.1f, 2.8f, 6f), plaster);
        Block(room, "Wall West", new Vector3(-3f, 1.4f, 0f), new Vector3(0.1f, 2.8f, 6f), plaster);
        var lamp = new GameObject("Lamp");
        lamp.Transform.SetParent(room.Transform, false);
        lamp.Transform.Position = new Vector3(0.5f, 2.3f, 0.8f);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.78f, 0.55f);
        light.Intensity = 2.5f;
        // The farthest floor corner, (-3, 0, -3), is about 5.7 from the lamp, so a range of 7
        // covers the whole room.
        light.Range = 7f;

        var eye = new GameObject("Player Camera");
        eye.Transform.Position = new Vector3(0f, 1.6f, -2.2f);
        var cam = eye.AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.NearClipPlane = 0.05f;
        eye.AddComponent<AudioListener>();

        AddLevel();

        var canvasGo = new GameObject("Level Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        canvasGo.AddComponent<GraphicRaycaster>();
        // Anchors and pivot all sit at the top left, so the button hangs 30 units in from both
        // screen edges at the 1280 by 720 reference size.
        var back = UiBuild.Rect("Back To Menu", canvasGo.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(240f, 48f));
        var image = UiBuild.Image(back, new Color(0.05f, 0.05f, 0.07f, 0.72f), true);
        var label = UiBuild.Rect("Label", back.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        UiBuild.Text<DistanceFieldText>(label, "Main menu", 26, LoadingEntryScene.Ink, TextAnchor.MiddleCenter, LoadingEntryScene.LabelFace);
        var button = back.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var toMenu = back.GameObject.AddComponent<BackToMain>();
        // The flow tests find the BackToMain component and click its centre, so it must share the
        // button's object and be wired to its click.
        button.OnClick.AddListener(toMenu.ButtonClicked);
        yield break;
    }

    /// <summary>The level controller with one empty night per chapter, so every chapter can start.</summary>
    public static Progression AddLevel()
    {
        var level = new GameObject("Progression");
        // The object stays inactive until the night count is set and the nights are its children,
        // so the controller does not wake on a half-built level.
        level.SetActive(false);
        var progression = level.AddComponent<Progression>();
        progression.totalNights = AppScenes.TotalNights;
        // The upper bound is inclusive, as nights count from 0: a total of 6 would give seven
        // nights, 0 to 6.
        for (var i = 0; i <= AppScenes.TotalNights; i++)
        {
            var nightGo = new GameObject("Night " + i);
            nightGo.Transform.SetParent(level.Transform, false);
            nightGo.AddComponent<Night>().night = i;
        }
        level.SetActive(true);
        return progression;
    }

    /// <summary>
    /// Size is the full edge length of the box, not half of it, and blocks given the same material
    /// share that one instance.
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
