/*
 * Checks that a real mouse drag in the window turns the demo camera rig by the expected angle and
 * changes the picture. Mouse positions come from Raylib and pass through RaylibInput, while
 * HeldLeftButton supplies only the button state. Each host.Step polls the input and advances the
 * rig, so a position or button set by the test takes effect at the next step.
 */
using Olvane.Core;
using Raylib_cs;
using Velta.Desktop.Demo;
using Velta.Desktop.Platform;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Window.Tests;

public class RigWindowTests
{
    /// <summary>The window's own input, with the left button held by the test (a display server offers no button to press).</summary>
    private sealed class HeldLeftButton(IInputSource window) : IInputSource
    {
        public bool Held;

        public void Poll(InputFrame frame)
        {
            // The window is polled first because it fills in the button states too; the other way
            // round it would overwrite the held button.
            window.Poll(frame);
            frame.SetMouseButton(0, Held);
        }
    }

    [WindowFact]
    public void Dragging_with_the_left_button_in_the_window_turns_the_demo_rig_by_its_degrees_per_pixel() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        // The host's own input module is removed first, so that the wrapped window input is the
        // only source feeding the game.
        World.RemoveModule(World.GetModule<InputModule>()!);
        var input = new HeldLeftButton(new RaylibInput());
        World.AddModule(new InputModule(input));
        var cam = DemoScene.Build();
        var rt = new RenderTexture(160, 120, "Rig view");
        cam.TargetTexture = rt;
        var renderer = WindowThread.Renderer;
        Raylib.SetMousePosition(100, 120);
        // These steps run with the button up, so the jump to the start position is over before the
        // drag begins and does not count as part of it.
        host.Step();
        host.Step();
        var rig = CameraController.instance!;
        Assert.Same(cam.Transform, rig.activeCamera);
        renderer.RenderCameras();
        var before = renderer.ReadPixels(rt);
        var yaw = cam.Transform.EulerAngles.Y;

        var seen = new List<string>();
        // Records touch, pause and rig state after each step for the failure message only. The
        // count is tested first because there may be no touch 0 to read.
        void Note() => seen.Add(FormattableString.Invariant($"{Input.TouchCount}:{(Input.TouchCount > 0 ? Input.GetTouch(0).Phase.ToString() + "@" + Input.GetTouch(0).Position : "")} paused {Velta.Game.Nights.Progression.paused} level {Velta.Game.Nights.Progression.instance?.Name} finger {rig.turnFinger}"));
        input.Held = true;
        host.Step();
        Note();
        Raylib.SetMousePosition(130, 120);
        host.Step();
        Note();
        input.Held = false;
        host.Step();
        Note();

        // touchToTurnSpeed degrees per inch over the screen's dots per inch.
        var k = rig.touchToTurnSpeed / Util.dpi;
        var turned = cam.Transform.EulerAngles.Y;
        // The drag is 130 − 100 = 30 pixels, so the yaw should grow by 30 × k, wrapped to a full
        // turn. With k at 0.2 and a start of 357 degrees, 363 becomes 3.
        Assert.True(MathF.Abs(MathX.Wrap360(yaw + (30f * k)) - turned) < 0.01f, FormattableString.Invariant($"yaw {yaw} -> {turned}, k {k}, dpi {Util.dpi}, mouse {Raylib.GetMousePosition()}, screen {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, reverse {rig.reverseControls}, mode {rig.mode}; {string.Join(" | ", seen)}"));
        renderer.RenderCameras();
        var after = renderer.ReadPixels(rt);
        var changed = 0;
        for (var i = 0; i < before.Length; i++)
        {
            if (before[i].R != after[i].R || before[i].G != after[i].G || before[i].B != after[i].B)
            {
                changed++;
            }
        }
        // The texture has 160 × 120 = 19,200 pixels, so more than 1,920 must differ. This catches
        // a rig whose angle changes without reaching the drawn view.
        Assert.True(changed > before.Length / 10, $"the view should turn on screen; {changed} of {before.Length} pixels changed");

        Raylib.SetMousePosition(200, 50);
        host.Step();
        // With the button released, the rotation is stored after one move and must be exactly
        // equal after another, so hovering does not turn the rig.
        var still = cam.Transform.Rotation;
        Raylib.SetMousePosition(20, 200);
        host.Step();
        Assert.Equal(still, cam.Transform.Rotation);
    });
}
