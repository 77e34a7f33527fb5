/*
 * Drives a HeadlessHost with simulated mouse, key, wheel and text input and checks what the static
 * Input, Screen and Cursor members report. A test changes host.Input, runs one frame with
 * host.Step, and only then reads the static side, because input becomes visible per frame. That
 * state is shared by all code in the process, so a test that needs frames makes its own host and
 * disposes it at the end. The allocation test runs the same loop and measures the bytes allocated
 * on its thread.
 */
using System.Numerics;

namespace Velta.Engine.Tests;

public class InputTests
{
    // Steps: p press, r release, m move 5 px right, x move and release, _ nothing. Expected: touch-0 phase or "-" for none.
    [Theory]
    [InlineData("p _ _ r _", "Began Stationary Stationary Ended -")]
    [InlineData("p m m r", "Began Moved Moved Ended")]
    [InlineData("p x _", "Began Ended -")]
    [InlineData("m p r p r", "- Began Ended Began Ended")]
    [InlineData("p r", "Began Ended")]
    [InlineData("_ m _", "- - -")]
    public void Mouse_sequences_make_touch_zero_phases(string steps, string expected)
    {
        using var host = new HeadlessHost();
        host.Input.MousePosition = new Vector2(100, 100);
        var seen = new List<string>();
        // One step letter is one frame. In "p x _" the first frame presses and reads Began, the
        // second moves and releases together and reads Ended, not Moved, and the third has no
        // touch left and reads "-".
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "p":
                    host.Input.PressMouse();
                    break;
                case "r":
                    host.Input.ReleaseMouse();
                    break;
                case "m":
                    host.Input.MousePosition += new Vector2(5, 0);
                    break;
                case "x":
                    host.Input.MousePosition += new Vector2(5, 0);
                    host.Input.ReleaseMouse();
                    break;
            }
            // The underscore matches no case above, so its frame runs with unchanged input; that
            // is how Stationary comes about while the button is held.
            host.Step();
            // The count is tested first because GetTouch(0) throws when there is no touch.
            seen.Add(Input.TouchCount == 0 ? "-" : Input.GetTouch(0).Phase.ToString());
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Touch_zero_carries_position_delta_and_a_stable_finger()
    {
        using var host = new HeadlessHost();
        host.Input.MousePosition = new Vector2(10, 20);
        host.Input.PressMouse();
        host.Step();
        // The frame that begins a touch has no earlier touch position to compare with, so its
        // delta is zero although the mouse was placed in the same frame.
        Assert.Equal(Vector2.Zero, Input.GetTouch(0).DeltaPosition);
        host.Input.MousePosition = new Vector2(13, 16);
        host.Step();
        var t = Input.GetTouch(0);
        Assert.Equal(0, t.FingerId);
        Assert.Equal(new Vector2(13, 16), t.Position);
        // 13 - 10 = 3 and 16 - 20 = -4: the delta is measured from the position of the frame
        // before.
        Assert.Equal(new Vector2(3, -4), t.DeltaPosition);
        host.Input.ReleaseMouse();
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        // The ended touch stays readable for one frame and keeps its last position; the next step
        // removes it, and asking for it then throws.
        Assert.Equal(new Vector2(13, 16), Input.GetTouch(0).Position);
        host.Step();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
        Assert.Contains("Touch 0", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Keys_and_buttons_go_down_and_up_for_exactly_one_frame()
    {
        using var host = new HeadlessHost();
        host.Input.Press(KeyCode.Alpha1);
        host.Input.PressMouse(1);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Alpha1) && Input.GetKey(KeyCode.Alpha1));
        // Mouse button 1 can be read both by number and as KeyCode.Mouse1, and both must agree in
        // the same frame.
        Assert.True(Input.GetMouseButtonDown(1) && Input.GetKeyDown(KeyCode.Mouse1));
        // No new input for this frame: the down edge must be gone while the held state stays.
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Alpha1));
        Assert.True(Input.GetKey(KeyCode.Alpha1) && Input.GetMouseButton(1));
        host.Input.Release(KeyCode.Alpha1);
        host.Input.ReleaseMouse(1);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Alpha1) && Input.GetMouseButtonUp(1));
        Assert.False(Input.GetKey(KeyCode.Alpha1));
        host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Alpha1) || Input.GetMouseButtonUp(1));
    }

    [Fact]
    public void Virtual_buttons_follow_any_of_their_keys()
    {
        using var host = new HeadlessHost();
        host.Input.Press(KeyCode.Space);
        host.Step();
        Assert.True(Input.GetButtonDown("Submit"));
        // Return goes down before Space comes up, both within one frame, so "Submit" has no frame
        // in which none of its keys is held.
        host.Input.Press(KeyCode.Return);
        host.Input.Release(KeyCode.Space);
        host.Step();
        // Still held through the other key: no up, no second down.
        Assert.True(Input.GetButton("Submit"));
        Assert.False(Input.GetButtonDown("Submit") || Input.GetButtonUp("Submit"));
        // An unknown button name throws and is quoted in the message, so a misspelt name does not
        // read as a button that is not pressed.
        var e = Assert.Throws<ArgumentException>(() => Input.GetButton("Sprint"));
        Assert.Contains("'Sprint'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Pointer_has_its_origin_at_the_bottom_left_after_a_resize()
    {
        using var host = new HeadlessHost();
        host.Input.Resize(800, 600);
        // Here y counts down from the top edge, so y = 0 in a window 600 high comes out as 600 - 0
        // = 600.
        host.Input.SetMouseTopLeft(new Vector2(10, 0));
        host.Step();
        Assert.Equal(new Vector3(10, 600, 0), Input.MousePosition);
        host.Input.Resize(1024, 400);
        // The new height must be used: 400 - 390 = 10, where the old height would give 210.
        host.Input.SetMouseTopLeft(new Vector2(10, 390));
        host.Step();
        Assert.Equal((1024, 400), (Screen.Width, Screen.Height));
        Assert.Equal(new Vector3(10, 10, 0), Input.MousePosition);
        // The far corner itself counts as inside; half a pixel beyond the top edge does not.
        Assert.True(Screen.Contains(new Vector2(1024, 400)));
        Assert.False(Screen.Contains(new Vector2(10, 400.5f)));
    }

    [Theory]
    [InlineData(0f, 0f, 600, 0f, 600f)]
    [InlineData(5f, 599f, 600, 5f, 1f)]
    [InlineData(3f, 300f, 600, 3f, 300f)]
    public void Top_left_points_convert_to_bottom_left(float x, float y, int height, float ex, float ey)
    {
        // The conversion is y' = height - y, for example 600 - 599 = 1. It is its own inverse, so
        // the same numbers check both directions. A delta has no origin, so it only changes the
        // sign of y and needs no height.
        Assert.Equal(new Vector2(ex, ey), ScreenPoint.FromTopLeft(new Vector2(x, y), height));
        Assert.Equal(new Vector2(x, y), ScreenPoint.ToTopLeft(new Vector2(ex, ey), height));
        Assert.Equal(new Vector2(2, -7), ScreenPoint.DeltaFromTopLeft(new Vector2(2, 7)));
    }

    [Fact]
    public void Mouse_axes_drop_the_delta_after_start_lock_changes_and_warps()
    {
        using var host = new HeadlessHost();
        host.Input.MousePosition = new Vector2(500, 500);
        host.Step();
        Assert.Equal(0f, Input.GetAxisRaw(Input.MouseXAxis)); // the jump from the origin at start
        // 510 - 500 = 10 and 495 - 500 = -5. Mouse axes give the pixel delta itself, through
        // GetAxis as well as GetAxisRaw, with none of the smoothing that key axes get.
        host.Input.MousePosition = new Vector2(510, 495);
        host.Step();
        Assert.Equal(10f, Input.GetAxisRaw(Input.MouseXAxis));
        Assert.Equal(-5f, Input.GetAxis(Input.MouseYAxis));

        // The first movement after a lock change is dropped, so the same 30 px move reads 0 in
        // this frame and 30 in the next.
        Cursor.LockState = CursorLockMode.Locked;
        host.Input.Move(new Vector2(30, 0));
        host.Step();
        Assert.Equal(0f, Input.GetAxisRaw(Input.MouseXAxis));
        host.Input.Move(new Vector2(30, 0));
        host.Step();
        Assert.Equal(30f, Input.GetAxisRaw(Input.MouseXAxis));

        // A warp moves the pointer without the user moving the mouse, so the jump must not show up
        // as a delta.
        host.Input.Warp(new Vector2(0, 0));
        host.Step();
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
        // 5000 px exceeds the limit, so each component is cut to MaxMouseDelta and keeps its own
        // sign.
        host.Input.Move(new Vector2(5000, -5000));
        host.Step();
        Assert.Equal(new Vector2(Input.MaxMouseDelta, -Input.MaxMouseDelta), Input.MouseDelta);
    }

    [Fact]
    public void Wheel_reads_a_tenth_per_notch_for_one_frame()
    {
        using var host = new HeadlessHost();
        host.Input.Scroll(-2f);
        host.Step();
        // Two notches down at a tenth each give -0.2 on the axis, while MouseScrollDelta keeps the
        // plain -2.
        Assert.Equal(-0.2f, Input.GetAxis(Input.MouseScrollWheelAxis), 5);
        Assert.Equal(new Vector2(0, -2), Input.MouseScrollDelta);
        host.Step();
        Assert.Equal(0f, Input.GetAxisRaw(Input.MouseScrollWheelAxis));
    }

    [Fact]
    public void Key_axes_are_raw_at_once_and_smoothed_over_time()
    {
        using var host = new HeadlessHost();
        host.Step(); // the first frame has no delta
        host.Input.Press(KeyCode.D);
        host.Step(0.1f);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // 0.1 s moves the smoothed value by 0.3, which is 3 per second. Five more such frames
        // would pass 1, so the exact 1 checked below also shows the upper limit.
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 4);
        host.RunFrames(5, 0.1f);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        // Reversing snaps through zero.
        host.Input.Release(KeyCode.D);
        host.Input.Press(KeyCode.LeftArrow);
        // The value drops from 1 to 0 and then moves 0.3 towards -1 in the same frame; without the
        // snap it would read 0.7.
        host.Step(0.1f);
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 4);
        var e = Assert.Throws<ArgumentException>(() => Input.GetAxis("Strafe"));
        Assert.Contains("'Strafe'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Typed_text_lasts_one_frame_and_the_desktop_has_no_gyroscope()
    {
        using var host = new HeadlessHost();
        // Backspace and newline must come through as characters in the typed text, in the order
        // they were typed.
        host.Input.Type("ab\b\n");
        host.Step();
        Assert.Equal("ab\b\n", Input.InputString);
        host.Step();
        Assert.Equal("", Input.InputString);
        Assert.False(Input.IsGyroSupported);
        Assert.Equal(Quaternion.Identity, Input.Gyro.Attitude);
        Assert.Equal(96f, Screen.Dpi);
        Screen.DpiOverride = 120f;
        Assert.Equal(120f, Screen.Dpi);
    }

    [Fact]
    public void Full_screen_and_resolution_requests_reach_the_device()
    {
        using var host = new HeadlessHost();
        Screen.SetResolution(640, 480, true);
        // The new size is read after a frame has run; a zero width, in contrast, is refused by the
        // call itself.
        host.Step();
        Assert.Equal((640, 480, true), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(0, 480, false));
    }
}

public class InputAllocationTests
{
    [Fact]
    public void Frames_with_input_allocate_nothing_in_steady_state()
    {
        using var host = new HeadlessHost();
        host.Input.Press(KeyCode.W);
        host.Input.PressMouse();
        // These frames run before the counter is read, so one-time costs of the first frames, such
        // as compiling methods, stay out of the measurement. The key and button remain held, so
        // the axis, touch and button paths all have work to do.
        host.RunFrames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            host.Input.MousePosition += new Vector2(1, 0);
            host.Step();
            // Reads a key axis, a touch and a virtual button in every frame, so allocations made
            // by the reading side count too.
            _ = Input.GetAxis("Vertical") + Input.GetTouch(0).DeltaPosition.X + (Input.GetButton("Fire1") ? 1 : 0);
        }
        // The counter is read before Assert.Equal is entered, so what the assertion allocates is
        // not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
