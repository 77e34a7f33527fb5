/*
 * Drives the InputEx facade on a HeadlessHost: a test sets device state through host.Input, runs a
 * frame with host.Step and then reads the facade. Injected keys and buttons, and consumed ones,
 * take effect at once without a step. The facade, the focus handler, the cursor lock and the
 * settings are reached through static members, so each test makes its own host and disposes it at
 * the end. A second class measures that steady frames allocate no memory.
 */
using System.Numerics;
using Olvane.Core;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Core.Tests;

public class InputExTests
{
    /// <summary>A host with the facade created and its first-frame step run.</summary>
    private static (HeadlessHost Host, InputEx Input) Start(float? persistedSensitivity = null)
    {
        var host = new HeadlessHost();
        // Stored before the facade is first touched, so the value is there when the facade takes
        // up its sensitivity. Null leaves the setting unwritten and the default applies.
        if (persistedSensitivity is { } s)
        {
            Settings.SetFloat(InputEx.MouseSensitivityKey, s);
        }
        var input = InputEx.instance;
        host.Step();
        return (host, input);
    }

    [Fact]
    public void The_facade_is_one_persistent_service()
    {
        var (host, input) = Start();
        // A deconstructed variable cannot be declared with using, so this second variable takes
        // over disposing the host.
        using var owner = host;
        Assert.Same(input, InputEx.instance);
        Assert.Equal("Singletons", input.GameObject.Name);
        // Both services are components on the one shared host object, not each on its own.
        Assert.Same(input.GameObject, FocusHandler.instance.GameObject);
    }

    [Fact]
    public void Slot_0_follows_the_mouse_and_reports_the_press_frame()
    {
        var (host, input) = Start();
        using var owner = host;
        host.Input.MousePosition = new Vector2(300f, 200f);
        host.Input.PressMouse();
        host.Step();

        Assert.Equal(new Vector3(300f, 200f, 0f), input.MousePosition);
        Assert.Equal(new Vector2(300f, 200f), input.GetTouchPos(0));
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        Assert.True(input.ClickedThisFrame);
        Assert.Equal(new Vector3(300f, 200f, 0f), input.MouseDownPosition);
        Assert.Equal(new Vector2(300f, 200f), input.GetTouchDownPos(0));

        host.Input.MousePosition = new Vector2(320f, 210f);
        host.Step();
        // The down flag lasts for the frame of the press only, while the held state goes on until
        // the release.
        Assert.False(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        Assert.False(input.ClickedThisFrame);
        // The down position stays where the press began, although the pointer has moved on to
        // (320, 210).
        Assert.Equal(new Vector2(300f, 200f), input.GetTouchDownPos(0));
        // The mouse slot reports no delta even though the pointer moved by (20, 10) in this frame.
        Assert.Equal(Vector2.Zero, input.GetTouchDeltaPos(0));

        host.Input.ReleaseMouse();
        host.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
    }

    [Fact]
    public void Reads_within_a_frame_share_one_update()
    {
        var (host, input) = Start();
        using var owner = host;
        host.Input.PressMouse();
        host.Step();
        Assert.True(input.GetMouseButtonDown(0));
        // Injected after this frame's update has run, so the key stays down only if no later read
        // starts a second update.
        input.SendKeyDown(KeyCode.E);
        input.ConsumeMouseWheel();

        // Later reads of the same frame neither clear the injection nor repeat the press.
        for (var i = 0; i < 3; i++)
        {
            _ = input.MousePosition;
            Assert.True(input.GetMouseButtonDown(0));
            Assert.True(input.GetKeyDown(KeyCode.E));
            Assert.Equal(0f, input.GetAxis(InputEx.AXIS_MOUSE_SCROLL_WHEEL));
        }
    }

    [Fact]
    public void An_injection_made_before_the_facade_updates_in_a_frame_still_counts_for_that_frame()
    {
        using var host = new HeadlessHost();
        // Registered before the facade, so it steps first in every frame.
        var injector = new GameObject("Injector").AddComponent<Injector>();
        var input = InputEx.instance;
        host.Step();
        // Armed after the first step, so the injection falls into the next frame, ahead of the
        // facade's own update.
        injector.Armed = true;
        host.Input.Type("xaby");
        host.Step();

        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetKeyDown(KeyCode.E));
        // Consuming A cuts "xaby" before its "a", and the cut has to reach the text that arrives
        // in this same frame.
        Assert.Equal("x", input.InputString);
        host.Step();
        Assert.False(input.GetButtonDown("Jump"));
        // No release was sent, so the button is still held although its down flag has ended.
        Assert.True(input.GetButton("Jump"));
    }

    /// <summary>
    /// Injects input from inside a frame's Update, which a test body cannot do because it runs
    /// between steps.
    /// </summary>
    private sealed class Injector : Behaviour
    {
        public bool Armed;

        protected override void Update()
        {
            if (Armed)
            {
                // Disarms first so the injection happens in one frame only; the test's second step
                // must bring no new one.
                Armed = false;
                InputEx.instance.SendButtonDown("Jump");
                InputEx.instance.SendKeyDown(KeyCode.E);
                InputEx.instance.ConsumeKey(KeyCode.A);
            }
        }
    }

    [Fact]
    public void Injected_keys_are_down_and_up_for_one_frame_and_held_until_released()
    {
        var (host, input) = Start();
        using var owner = host;
        input.SendKeyDown(KeyCode.Space);
        // The injection can be read at once, with no step in between.
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));

        host.Step();
        // Reading the pointer makes sure the facade has updated for the new frame before the key
        // is queried.
        _ = input.MousePosition;
        Assert.False(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));

        input.SendKeyUp(KeyCode.Space);
        // The release shows as up and no longer held in the same frame; the up flag is gone after
        // the next step.
        Assert.True(input.GetKeyUp(KeyCode.Space));
        Assert.False(input.GetKey(KeyCode.Space));
        host.Step();
        _ = input.MousePosition;
        Assert.False(input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Injected_buttons_are_added_once_and_one_release_clears_them()
    {
        var (host, input) = Start();
        using var owner = host;
        input.SendButtonDown("Fire1");
        // The repeated press must not pile up: if it were stored twice, the single release below
        // would leave the button held.
        input.SendButtonDown("Fire1");
        Assert.True(input.GetButton("Fire1"));
        input.SendButtonUp("Fire1");
        Assert.False(input.GetButton("Fire1"));
        Assert.True(input.GetButtonUp("Fire1"));

        input.SendButtonDown("Submit");
        // ClearButton ends one button's hold and ClearInput ends the injected key's hold, both
        // without a release being sent.
        input.ClearButton("Submit");
        Assert.False(input.GetButton("Submit"));
        input.SendKeyDown(KeyCode.E);
        input.ClearInput();
        Assert.False(input.GetKey(KeyCode.E));
    }

    [Fact]
    public void A_consumed_key_cuts_the_typed_text_at_its_last_occurrence()
    {
        var (host, input) = Start();
        using var owner = host;
        host.Input.Type("xaby");
        host.Step();
        Assert.Equal("xaby", input.InputString);
        // The "a" is at index 1 of "xaby" and the text from there on is dropped, which leaves "x".
        input.ConsumeKey(KeyCode.A);
        Assert.Equal("x", input.InputString);

        host.Input.Type("xAbY");
        host.Step();
        // The key matches letters of either case, so the capital "A" is cut in the same way.
        input.ConsumeKey(KeyCode.A);
        Assert.Equal("x", input.InputString);
        host.Step();
        // Typed text belongs to its own frame; a step without typing empties it.
        Assert.Equal("", input.InputString);
    }

    [Fact]
    public void Consumed_mouse_buttons_and_wheel_read_as_nothing_for_the_rest_of_the_frame()
    {
        var (host, input) = Start();
        using var owner = host;
        host.Input.PressMouse();
        host.Input.Scroll(2f);
        host.Step();
        Assert.True(input.GetKey(KeyCode.Mouse0));
        // A scroll of 2 reads as 0.2 on the axis, a tenth of the device value.
        Assert.Equal(0.2f, input.GetAxisRaw(InputEx.AXIS_MOUSE_SCROLL_WHEEL), 4);

        input.ConsumeMouseButtons();
        input.ConsumeMouseWheel();
        // Consuming hides the button from the key queries too, since Mouse0 is read as a key here.
        Assert.False(input.GetKey(KeyCode.Mouse0));
        Assert.False(input.GetKeyDown(KeyCode.Mouse0));
        Assert.Equal(0f, input.GetAxisRaw(InputEx.AXIS_MOUSE_SCROLL_WHEEL));

        host.Step();
        Assert.Equal(0f, input.GetAxisRaw(InputEx.AXIS_MOUSE_SCROLL_WHEEL));
        // The button is still physically down, so it reads as held again once the consumed frame
        // is over.
        Assert.True(input.GetKey(KeyCode.Mouse0));
    }

    /// <summary>
    /// Covers indexes on both sides of the valid slots; int.MaxValue would show up index arithmetic
    /// that overflows.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Slots_out_of_range_answer_released_and_empty(int finger)
    {
        var (host, input) = Start();
        using var owner = host;
        // A slot that does not exist counts as released, so this is the one query here that
        // answers true.
        Assert.True(input.GetTouchUp(finger));
        Assert.False(input.GetTouchPressed(finger));
        Assert.False(input.GetTouchDown(finger));
        Assert.False(input.GetTouchHandled(finger));
        Assert.Equal(Vector2.Zero, input.GetTouchPos(finger));
        Assert.Equal(Vector2.Zero, input.GetTouchDownPos(finger));
        Assert.Equal(Vector2.Zero, input.GetTouchDeltaPos(finger));
    }

    /// <summary>
    /// Null leaves the setting unwritten and reads the default of 0.3. The pointer factor grows
    /// with the square of the sensitivity in these rows: 30 * 0.3 * 0.3 = 2.7 and 30 * 0.5 * 0.5 =
    /// 7.5.
    /// </summary>
    [Theory]
    [InlineData(null, 0.3f, 2.7f)]
    [InlineData(0.5f, 0.5f, 7.5f)]
    public void Locked_pointer_moves_by_sensitivity_scaled_deltas_inside_the_screen(float? persisted, float read, float perPixel)
    {
        var (host, input) = Start(persisted);
        using var owner = host;
        Assert.Equal(read, input.MouseSensitivity);
        host.Input.MousePosition = new Vector2(100f, 100f);
        host.Step();
        Assert.Equal(new Vector3(100f, 100f, 0f), input.MousePosition);

        // Locking keeps the pointer where it was; the device pointer no longer moves it.
        Cursor.LockState = CursorLockMode.Locked;
        host.Input.MousePosition = new Vector2(640f, 360f);
        host.Step();
        Assert.Equal(new Vector3(100f, 100f, 0f), input.MousePosition);

        host.Input.Move(new Vector2(10f, -5f));
        host.Step();
        var p = input.MousePosition;
        // At the default sensitivity the move of (10, -5) takes the pointer from (100, 100) to
        // (127, 86.5).
        Assert.Equal(100f + (10f * perPixel), p.X, 3);
        Assert.Equal(100f - (5f * perPixel), p.Y, 3);

        // Even at the lower factor this asks for 1080 pixels left and up, so the pointer stops at
        // the edges: 0 on X and the full height of 720 on Y.
        host.Input.Move(new Vector2(-400f, 400f));
        host.Step();
        Assert.Equal(new Vector3(0f, 720f, 0f), input.MousePosition);
    }

    [Fact]
    public void A_shooter_camera_holds_the_pointer_at_the_centre_while_locked()
    {
        var (host, input) = Start();
        using var owner = host;
        input.IsShooterCamera = true;
        Cursor.LockState = CursorLockMode.Locked;
        host.Input.Move(new Vector2(50f, 50f));
        host.Step();
        // The centre of the 1280 by 720 screen; the move of (50, 50) is ignored instead of being
        // added.
        Assert.Equal(new Vector3(640f, 360f, 0f), input.MousePosition);
    }

    [Fact]
    public void A_press_inside_a_stick_drives_it_and_is_not_the_active_touch()
    {
        var (host, input) = Start();
        using var owner = host;
        // The return value is the new stick's index, which GetVirtualStick takes. The stick's
        // centre is the middle of its rectangle.
        var index = input.AddVirtualStickStationary(new Rect(0f, 0f, 200f, 200f), "Horizontal", "Vertical", false);
        Assert.Equal(0, index);
        Assert.Equal(new Vector2(100f, 100f), input.GetVirtualStick(0).center);

        host.Input.MousePosition = new Vector2(150f, 100f);
        host.Input.PressMouse();
        host.Step();
        // A touch that drives a stick is marked as handled and kept from the mouse button queries,
        // so a press on a stick does not also count as a click.
        Assert.False(input.GetMouseButton(0));
        Assert.True(input.GetTouchHandled(0));
        // The press is 50 pixels right of the centre and the stick reaches 100, which gives 0.5;
        // it is level with the centre, so Vertical stays 0.
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, input.GetAxisRaw("Vertical"), 4);
        Assert.True(input.GetVirtualStickForAxis("Vertical")!.active);

        // Dragging out of the bounds keeps driving it: the press started inside.
        host.Input.MousePosition = new Vector2(400f, 0f);
        host.Step();
        Assert.False(input.GetMouseButton(0));
        // The pointer is now 300 right of and 100 below the centre. Horizontal is limited from 3
        // to 1 and Vertical is just -1; with round corners off, both can be full at once.
        Assert.Equal(1f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(-1f, input.GetAxis("Vertical"), 4);

        host.Input.ReleaseMouse();
        host.Step();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.False(input.GetVirtualStick(0).active);
    }

    [Fact]
    public void A_movable_stick_reads_from_where_the_press_went_down()
    {
        var (host, input) = Start();
        using var owner = host;
        // The rectangle is where a press may land and the vector is how far the stick reaches from
        // the press. The empty name leaves the vertical direction without an axis.
        input.AddVirtualStick(new Rect(0f, 0f, 400f, 400f), new Vector2(50f, 50f), "Horizontal", "", roundCorners: true);
        host.Input.MousePosition = new Vector2(100f, 100f);
        host.Input.PressMouse();
        host.Step();
        host.Input.MousePosition = new Vector2(125f, 300f);
        host.Step();

        // The pointer is 25 pixels right of the press with a reach of 50, so 0.5. The 200 pixels
        // upward do not reduce it, although round corners are on.
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 4);
        // The stick's centre has moved to the point of the press.
        Assert.Equal(new Vector2(100f, 100f), input.GetVirtualStick(0).center);
        // Axis keys outside a press give a full deflection in their direction.
        host.Input.ReleaseMouse();
        host.Input.Press(KeyCode.A);
        host.Step();
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Without_focus_input_keeps_its_last_state()
    {
        var (host, input) = Start();
        using var owner = host;
        host.Input.MousePosition = new Vector2(10f, 20f);
        host.Step();
        Assert.Equal(new Vector3(10f, 20f, 0f), input.MousePosition);

        World.NotifyFocus(false);
        host.Input.MousePosition = new Vector2(500f, 500f);
        host.Input.PressMouse();
        host.Step();
        Assert.False(FocusHandler.instance.Focused);
        // The step still runs, but the facade takes in neither the new pointer position nor the
        // press.
        Assert.Equal(new Vector3(10f, 20f, 0f), input.MousePosition);
        Assert.False(input.GetMouseButtonDown(0));

        World.NotifyFocus(true);
        host.Step();
        // With focus back, the next step picks up where the device pointer is now.
        Assert.Equal(new Vector3(500f, 500f, 0f), input.MousePosition);
    }

    [Fact]
    public void Centre_and_on_screen_tests_use_the_facade_pointer()
    {
        var (host, input) = Start();
        using var owner = host;
        input.CenterMouse();
        Assert.True(input.MouseOnScreen);
        // One pixel beyond the screen width of 1280, while Y stays inside.
        host.Input.MousePosition = new Vector2(1281f, 5f);
        host.Step();
        _ = input.MousePosition;
        Assert.False(input.MouseOnScreen);
        Assert.False(input.IsPointerOverUi());
    }
}

/// <summary>
/// Keeps a stick, an injected button and a mouse press active while measuring, so the busy paths of
/// the facade are covered and not just the idle ones.
/// </summary>
public class InputExAllocationTests
{
    [Fact]
    public void Steady_frames_of_updates_and_queries_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var input = InputEx.instance;
        input.AddVirtualStickStationary(new Rect(0f, 0f, 200f, 200f), "Horizontal", "Vertical", roundCorners: true);
        input.SendButtonDown("Jump");
        // Inside the stick's rectangle, so the held press drives the stick in every measured
        // frame.
        host.Input.MousePosition = new Vector2(100f, 150f);
        host.Input.PressMouse();
        // Collects the results so the reads are really used; the check at the end also shows that
        // they returned something.
        var sink = 0f;
        // Called directly and never turned into a delegate, so calling it adds no allocation of
        // its own to the count.
        void Frame()
        {
            host.Step();
            sink += input.MousePosition.X + input.GetAxis("Horizontal") + input.GetAxisRaw("Mouse Y");
            sink += input.GetMouseButton(0) || input.GetButton("Jump") || input.GetKeyUp(KeyCode.E) ? 1f : 0f;
            sink += input.GetTouchPos(0).Y + (input.GetTouchUp(9) ? 1f : 0f);
        }
        // Warm-up: one-time costs such as first calls and growing buffers are paid here, outside
        // the measured frames.
        for (var i = 0; i < 20; i++)
        {
            Frame();
        }

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Frame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(sink != 0f);
        Assert.Equal(0, allocated);
    }
}
