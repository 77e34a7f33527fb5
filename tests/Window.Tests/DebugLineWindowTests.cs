/*
 * Checks how long debug lines stay visible and what hides them, by rendering a small scene to a
 * texture and testing single pixels for red. A world point on a line is projected through the
 * camera to find its pixel. Drawing and time are separate here: RenderCameras draws the lines that
 * are live at that moment, while host.Step moves time on and lets them expire, so the order of
 * those calls decides what a picture shows.
 */
using System.Numerics;
using Velta.Engine;
using EngineColor = Velta.Engine.Color;
using Material = Velta.Engine.Material;
using Shader = Velta.Engine.Shader;

namespace Velta.Window.Tests;

public class DebugLineWindowTests
{
    private static readonly Material White = new(Shader.Lit, "DebugLineWhite");

    private static Camera Camera(RenderTexture target)
    {
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = EngineColor.Black;
        cam.NearClipPlane = 0.05f;
        return cam;
    }

    /// <summary>
    /// Pixels are stored row by row, so the index is y * width + x. Nothing is clamped: the point
    /// must lie inside the camera's view.
    /// </summary>
    private static Color32 At(Color32[] pixels, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return pixels[((int)s.Y * cam.TargetWidth) + (int)s.X];
    }

    private static bool Red(Color32 p) => p.R > 150 && p.G < 80 && p.B < 80;

    [WindowFact]
    public void Debug_lines_show_for_their_time_and_only_those_drawn_over_everything_show_through_a_wall() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var rt = new RenderTexture(160, 120, "DebugLines");
        var cam = Camera(rt);
        // A wall in front of the right half of the view, between the camera and the lines.
        var wall = Primitives.Create(PrimitiveType.Cube);
        // The wall spans x 0 to 2 at z 3. Seen from the origin, the line of sight to (1, 0.5, 5)
        // crosses z 3 at x 0.6, y 0.3 and is blocked, while points at x -1 stay in the open.
        wall.Transform.Position = new Vector3(1f, 0f, 3f);
        wall.Transform.LocalScale = new Vector3(2f, 4f, 0.1f);
        wall.GetComponent<MeshRenderer>()!.SharedMaterial = White;
        var renderer = WindowThread.Renderer;
        renderer.RenderCameras();

        Debug.DrawLine(new Vector3(-2f, 0.5f, 5f), new Vector3(2f, 0.5f, 5f), EngineColor.Red, 1f);
        Debug.DrawRay(new Vector3(-2f, -0.5f, 5f), new Vector3(4f, 0f, 0f), EngineColor.Red, 1f, depthTest: false);
        Debug.DrawLine(new Vector3(-2f, -1.5f, 5f), new Vector3(2f, -1.5f, 5f), EngineColor.Red);
        renderer.RenderCameras();
        var first = renderer.ReadPixels(rt);

        Assert.True(Red(At(first, cam, new Vector3(-1f, 0.5f, 5f))), "a depth-tested line in the open is drawn");
        Assert.False(Red(At(first, cam, new Vector3(1f, 0.5f, 5f))), "a depth-tested line behind the wall is hidden");
        Assert.True(Red(At(first, cam, new Vector3(1f, -0.5f, 5f))), "a line drawn over everything shows through the wall");
        Assert.True(Red(At(first, cam, new Vector3(-1f, -1.5f, 5f))), "a one-frame line is drawn in its frame");

        host.Step(0.25f);
        host.Step(0.25f);
        renderer.RenderCameras();
        var half = renderer.ReadPixels(rt);
        Assert.True(Red(At(half, cam, new Vector3(-1f, 0.5f, 5f))), "half-way through its second the line is still drawn");
        Assert.False(Red(At(half, cam, new Vector3(-1f, -1.5f, 5f))), "a one-frame line is gone the next frame");

        // Three more quarter seconds make 1.25 s in total, past the 1 s lifetime.
        for (var i = 0; i < 3; i++)
        {
            host.Step(0.25f);
        }
        renderer.RenderCameras();
        var after = renderer.ReadPixels(rt);
        Assert.False(Red(At(after, cam, new Vector3(-1f, 0.5f, 5f))), "after its second the line is gone");
        // Expired lines must leave the list too, not just go undrawn.
        Assert.Equal(0, DebugLines.Count);
    });
}
