/*
 * Hangs a scaled overlay canvas under a holder that is moved, turned and scaled, and checks that a
 * label still lands on the same screen pixels. The corners are read after a host step and a canvas
 * update, then again after the holder turns and only the canvas update runs.
 */
using System.Numerics;
using Velta.Engine.UI;

namespace Velta.Engine.Tests.UI;

/// <summary>A screen overlay canvas lies in screen pixels whatever 3D object it hangs under.</summary>
public class UiOverlayPlacementTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(-35f, 20f, 0.75f)]
    public void An_overlay_under_a_turned_moved_and_scaled_object_still_covers_the_screen(float yaw, float pitch, float parentScale)
    {
        using var host = new HeadlessHost();
        host.Input.Resize(1280, 720);
        var holder = new GameObject("Book");
        holder.Transform.Position = new Vector3(3f, 1.2f, -4f);
        holder.Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
        holder.Transform.LocalScale = new Vector3(parentScale);
        var canvasObject = new GameObject("Counter");
        canvasObject.Transform.SetParent(holder.Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // 1280 / 640 and 720 / 360 are both 2, so the scale is 2 whichever side the scaler
        // matches.
        scaler.ReferenceResolution = new Vector2(640f, 360f);
        // 100 × 40 reference units at the bottom centre, 10 up: 200 × 80 pixels, 20 up, at twice the reference size.
        var label = UiFixture.Rect("Count", canvas, 0f, 10f, 100f, 40f);
        // Anchor and pivot both move to the bottom centre, so the offset (0, 10) now counts from
        // pixel (640, 0). At scale 2 the label spans x 640 ± 100 and y 20 to 100.
        label.AnchorMin = label.AnchorMax = new Vector2(0.5f, 0f);
        label.Pivot = new Vector2(0.5f, 0f);
        host.Step();
        CanvasUpdate.Run();

        Span<Vector3> corners = stackalloc Vector3[4];
        label.GetWorldCorners(corners);
        AssertNear(new Vector3(540f, 20f, 0f), corners[0]);
        AssertNear(new Vector3(740f, 100f, 0f), corners[2]);

        // Turning the holder again moves nothing on the screen.
        holder.Transform.Rotation = MathX.Euler(pitch + 10f, yaw + 45f, 5f);
        CanvasUpdate.Run();
        label.GetWorldCorners(corners);
        AssertNear(new Vector3(540f, 20f, 0f), corners[0]);
        AssertNear(new Vector3(740f, 100f, 0f), corners[2]);
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.05 pixels, since the holder's rotation and scale
    /// leave small float errors in the corners.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, "expected " + expected + ", got " + actual);
}
