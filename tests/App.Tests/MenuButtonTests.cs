/*
 * Tests MenuButton, which turns a dwell, a click, a gaze or a passed-in tap into a message sent by
 * name. The constructor puts a LevelLogic and a MessageRecorder on one object and sets up a main
 * camera; BoxButton then places a button in front of it whose message is "Pick". Each firing lands
 * in the recorder's Picks, so the tests compare the values sent and their order. Steps of 0.1 s
 * make dwell and cool-down countable in frames.
 */
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Flow;
using Velta.Game.Houses;

namespace Velta.App.Tests;

/// <summary>Receives menu messages beside the menu controller.</summary>
public sealed class MessageRecorder : Behaviour
{
    public List<int> Picks { get; } = [];

    /// <summary>
    /// Found through the button's msg text, so renaming it breaks the tests without a compile
    /// error.
    /// </summary>
    public void Pick(int value) => Picks.Add(value);
}

public sealed class MenuButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MessageRecorder _recorder;
    private readonly LevelLogic _menu;

    public MenuButtonTests()
    {
        Settings.Store = new MemorySettingsStore();
        var controller = new GameObject("LevelLogic");
        _menu = controller.AddComponent<LevelLogic>();
        // Must sit on the controller's own object, since that is where the button's message
        // arrives.
        _recorder = controller.AddComponent<MessageRecorder>();
        var cam = new GameObject("Menu Camera").AddComponent<Camera>();
        cam.IsMainCamera = true;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A button box 4 units ahead of the camera, in the middle of the screen.</summary>
    private static MenuButton BoxButton(int options = 0, int skipMe = -1)
    {
        var go = Primitives.Create(PrimitiveType.Cube, "Button");
        go.Transform.Position = new Vector3(0f, 0f, 4f);
        var button = go.AddComponent<MenuButton>();
        button.msg = "Pick";
        // The default of -1 matches no option index, so nothing is skipped.
        button.skipMe = skipMe;
        for (var i = 0; i < options; i++)
        {
            button.selections.Add(new ManagedEntryRef(9000 + i, "option " + i));
        }
        return button;
    }

    private void PointAtCentre() => _host.Input.MousePosition = new Vector2(640f, 360f);

    [Fact]
    public void Cycling_passes_over_the_skipped_option_and_sends_each_choice()
    {
        var button = BoxButton(options: 3, skipMe: 1);
        _host.Step();
        button.Fire();
        // From 0 the next is 1, which is skipped, so 2; after that the end wraps round to 0.
        Assert.Equal(2, button.selection);
        button.Fire();
        Assert.Equal(0, button.selection);
        Assert.Equal([2, 0], _recorder.Picks);
    }

    [Fact]
    public void Without_options_firing_sends_the_shown_value_and_the_ui_click_sends_the_integer()
    {
        var button = BoxButton();
        button.defaultSelection = 4;
        button.integer = 6;
        button.SetSelection(4);
        button.Fire();
        // Sends the integer field and ignores the selection, so 6 follows 4.
        button.FireWithInt();
        Assert.Equal([4, 6], _recorder.Picks);
    }

    [Fact]
    public void A_held_mouse_on_the_box_fires_after_half_a_second_then_cools_down_for_a_second()
    {
        BoxButton();
        PointAtCentre();
        _host.Input.PressMouse();
        _host.RunFrames(4, 0.1f);
        Assert.Empty(_recorder.Picks);
        // The fifth frame completes 0.5 s.
        _host.Step(0.1f);
        Assert.Single(_recorder.Picks);
        // Held on: the next firing comes after the cool-down and another dwell, 1.5 s after the first.
        _host.RunFrames(14, 0.1f);
        Assert.Single(_recorder.Picks);
        _host.RunFrames(1, 0.1f);
        Assert.Equal(2, _recorder.Picks.Count);
    }

    [Fact]
    public void A_click_released_on_the_box_fires_at_once()
    {
        BoxButton();
        PointAtCentre();
        _host.Input.PressMouse();
        _host.Step(0.1f);
        _host.Input.ReleaseMouse();
        // Only a frame or two on the box, far short of the dwell, so the release itself has to
        // fire.
        _host.Step(0.1f);
        Assert.Single(_recorder.Picks);
    }

    [Fact]
    public void Leaving_the_box_resets_the_dwell()
    {
        var button = BoxButton();
        PointAtCentre();
        _host.Input.PressMouse();
        _host.RunFrames(3, 0.1f);
        _host.Input.MousePosition = new Vector2(10f, 10f);
        _host.Step(0.1f);
        Assert.Equal(0f, button.timer);
        PointAtCentre();
        // Together with the 3 frames before leaving this would make 0.7 s; only a dwell restarted
        // from zero stays below 0.5 s.
        _host.RunFrames(4, 0.1f);
        Assert.Empty(_recorder.Picks);
    }

    [Fact]
    public void A_gaze_in_the_head_mounted_mode_needs_the_full_dwell()
    {
        BoxButton();
        _menu.mode = CameraController.Mode.VR;
        // The pointer is off the box and no button is held, so only the camera's direction can hit
        // it.
        _host.Input.MousePosition = new Vector2(10f, 10f);
        _host.RunFrames(4, 0.1f);
        Assert.Empty(_recorder.Picks);
        _host.Step(0.1f);
        Assert.Single(_recorder.Picks);
    }

    [Fact]
    public void A_tap_passed_in_by_the_background_fires_a_button_it_hits()
    {
        var button = BoxButton();
        button.Touched(new Vector3(640f, 360f, 0f));
        button.Touched(new Vector3(20f, 20f, 0f));
        Assert.Single(_recorder.Picks);
    }
}
