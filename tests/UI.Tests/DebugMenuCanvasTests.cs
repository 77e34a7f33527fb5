/*
 * Checks which canvas the debug menu hangs from, first through DebugMenu.GetFrontMostCanvas alone
 * and then through a live menu. Ortho and Game build cameras and canvases inside a HeadlessHost,
 * and host.Step advances the frames in which the menu looks for a canvas, follows a camera or is
 * torn down. The later tests cover what dies with which canvas, and how DebugMenuLauncher makes a
 * new menu after a scene load has taken the old one. DebugMenu.instance and the launcher are
 * static, so a host is created before anything else in each test.
 */
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

/// <summary>Which canvas the debug menu stands on, and the canvases it leaves alone.</summary>
public class DebugMenuCanvasTests
{
    private static Camera Ortho(string name, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        return camera;
    }

    /// <summary>A canvas named after its sorting order, drawn by a camera or not.</summary>
    private static Canvas Game(string name, int order, Camera? camera, Transform? parent = null)
    {
        var canvas = WidgetFixture.Canvas(name);
        canvas.SortingOrder = order;
        canvas.WorldCamera = camera;
        // Without a camera the canvas becomes an overlay, which the search passes over whatever
        // its order: "b" at 500 without a camera loses to "a" at 5 with one.
        canvas.RenderMode = camera is null ? RenderMode.ScreenSpaceOverlay : RenderMode.ScreenSpaceCamera;
        if (parent is not null)
        {
            canvas.Transform.SetParent(parent, false);
        }
        return canvas;
    }

    // Each case: canvases made in order as (name, sorting order, drawn by a camera); the expected winner.
    public static TheoryData<(string Name, int Order, bool Camera)[], string?> FrontMostCases => new()
    {
        { [("a", 5, true), ("b", 50, true), ("c", 20, true)], "b" },
        { [("a", 50, true), ("b", 50, true)], "b" },
        { [("a", 5, true), ("b", 500, false)], "a" },
        { [("a", 5, false)], null },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(FrontMostCases))]
    public void The_front_most_canvas_is_the_highest_sorted_one_a_camera_draws_and_the_later_one_on_a_tie((string Name, int Order, bool Camera)[] canvases, string? expected)
    {
        using var host = new HeadlessHost();
        var camera = Ortho("Cam");
        foreach (var (name, order, drawn) in canvases)
        {
            Game(name, order, drawn ? camera : null);
        }

        Assert.Equal(expected, DebugMenu.GetFrontMostCanvas(null)?.Name);
    }

    [Fact]
    public void From_a_transform_only_its_own_canvases_and_their_parents_count_inactive_ones_included()
    {
        using var host = new HeadlessHost();
        var camera = Ortho("Cam");
        // At 900 this canvas would win any search over the whole scene, so getting inner (7)
        // proves that only the leaf's ancestors were compared.
        Game("elsewhere", 900, camera);
        var outer = Game("outer", 3, camera);
        var inner = Game("inner", 7, camera, outer.Transform);
        inner.GameObject.SetActive(false);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(inner.Transform, false);

        Assert.Same(inner, DebugMenu.GetFrontMostCanvas(leaf.Transform));
        // Every active canvas without one: the inactive inner canvas no longer counts.
        Assert.Equal("elsewhere", DebugMenu.GetFrontMostCanvas(null)!.Name);
    }

    [Theory]
    [InlineData(true, 150, true)]
    [InlineData(true, 40, false)]
    [InlineData(false, 40, true)]
    public void At_its_first_frame_the_menu_moves_to_a_game_canvas_in_front_of_its_own(bool ownCamera, int gameOrder, bool adopts)
    {
        using var host = new HeadlessHost();
        var camera = Ortho("Cam");
        var menu = DebugMenu.Create(ownCamera ? camera : null)!;
        var own = menu.ParentCanvas!;
        // With a camera the menu's own canvas competes by sorting order: 150 beats it and 40 does
        // not. Without one it is an overlay and does not compete, so even 40 is adopted.
        var game = Game("GameCanvas", gameOrder, camera);

        host.Step();

        Assert.Same(adopts ? game : own, menu.ParentCanvas);
        Assert.Same(adopts ? game.Transform : own.Transform, menu.Transform.Parent);
        // Only the first frame looks: a canvas put in front later does not pull the menu over.
        var later = Game("Later", 5000, camera);
        host.Step();
        Assert.NotSame(later, menu.ParentCanvas);
    }

    [Fact]
    public void A_menu_on_a_game_canvas_destroys_only_its_own_canvas_and_goes_with_the_game_canvas()
    {
        using var host = new HeadlessHost();
        var camera = Ortho("Cam");
        var menu = DebugMenu.Create((Camera?)null)!;
        // Taken before the first step, because ParentCanvas points at the game canvas once the
        // menu has moved.
        var own = menu.ParentCanvas!;
        var game = Game("GameCanvas", 10, camera);
        host.Step();
        Assert.Same(game, menu.ParentCanvas);

        menu.Destroy();
        host.Step();

        // The menu owns just the canvas it made. That one goes although the menu no longer stands
        // on it, while the adopted game canvas must outlive the menu.
        Assert.True(EngineObject.IsAlive(game));
        Assert.False(EngineObject.IsAlive(own));
        Assert.Null(DebugMenu.instance);

        var second = DebugMenu.Create((Camera?)null)!;
        var secondOwn = second.ParentCanvas!;
        host.Step();
        Assert.Same(game, second.ParentCanvas);
        // The game canvas's end takes the menu with it, and the menu's own canvas follows.
        EngineObject.Destroy(game.GameObject);
        host.Step();
        Assert.False(EngineObject.IsAlive(second));
        Assert.False(EngineObject.IsAlive(secondOwn));
        Assert.Null(GameObject.Find(DebugMenu.CanvasObjectName));
    }

    [Fact]
    public void A_parent_canvas_without_a_camera_takes_the_first_orthographic_camera_and_its_layer()
    {
        using var host = new HeadlessHost();
        var menu = DebugMenu.Create((Camera?)null)!;
        var own = menu.ParentCanvas!;
        host.Step();
        // No camera exists yet, so the canvas stays without one after its first frame. The camera
        // made below is still picked up, so this lookup, unlike the move to a game canvas, is not
        // limited to the first frame.
        Assert.Null(own.WorldCamera);

        var camera = Ortho("UiCam", layer: 5);
        host.Step();

        Assert.Same(camera, own.WorldCamera);
        Assert.Equal(5, own.GameObject.Layer);
    }
}

public class DebugMenuLauncherSceneTests
{
    [Fact]
    public void A_menu_that_moved_to_a_scenes_canvas_is_made_again_in_the_next_scene()
    {
        using var host = new HeadlessHost();
        // Builds what a scene needs for the menu to move: an orthographic camera and a canvas
        // drawn by it.
        static void Room(string name)
        {
            var cam = new GameObject(name + "Cam").AddComponent<Camera>();
            cam.Orthographic = true;
            var canvas = WidgetFixture.Canvas(name + "Canvas");
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = cam;
        }
        SceneLoader.Register("RoomA", _ => Room("A"));
        SceneLoader.Register("RoomB", _ => Room("B"));
        DebugMenuLauncher.Install(static () => true);

        SceneLoader.LoadScene("RoomA");
        // Several frames are run because the load, the launcher's menu and that menu's first-frame
        // move must all have happened before the check.
        host.RunFrames(3);
        var first = DebugMenu.instance!;
        Assert.Equal("ACanvas", first.ParentCanvas!.Name);

        SceneLoader.LoadScene("RoomB");
        host.RunFrames(3);

        var menu = DebugMenu.instance;
        Assert.NotNull(menu);
        Assert.Equal("BCanvas", menu.ParentCanvas!.Name);
        var canvases = new List<Canvas>();
        Canvas.GetAll(canvases, includeInactive: true);
        // Inactive canvases are counted too, so a leftover own canvas from the RoomA menu would
        // show up here as a second match.
        Assert.Single(canvases, c => c.Name == DebugMenu.CanvasObjectName);
    }
}
