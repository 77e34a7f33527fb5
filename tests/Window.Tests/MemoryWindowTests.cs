using System.Numerics;
using Velta.Desktop.Platform;
using Velta.Engine;
using EngineColor = Velta.Engine.Color;
using Material = Velta.Engine.Material;
using Shader = Velta.Engine.Shader;

namespace Velta.Window.Tests;

/// <summary>What the window keeps resident: one GPU mesh per shared mesh, no CPU copies beside it, and the game's night under its aim.</summary>
public class MemoryWindowTests
{
    [WindowFact]
    public void Shared_meshes_upload_once_and_keep_no_vertex_copy_beside_the_gpu() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var red = new Material(Shader.Unlit, "Red") { Color = EngineColor.Red };
        for (var i = 0; i < 40; i++)
        {
            var go = Primitives.Create(PrimitiveType.Cube);
            go.Transform.Position = new Vector3((i % 8) - 3.5f, (i / 8) - 2f, 6f);
            go.Transform.LocalScale = new Vector3(0.9f);
            go.GetComponent<MeshRenderer>()!.SharedMaterial = red;
        }
        var rt = new RenderTexture(64, 64, "Shared");
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.TargetTexture = rt;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = EngineColor.Blue;
        var renderer = WindowThread.Renderer;

        renderer.RenderCameras();
        renderer.RenderCameras();
        var (meshes, vertices, cpuBytes) = renderer.MeshStats();
        Assert.Equal(1, meshes);
        Assert.Equal(PrimitiveMeshes.Box.VertexCount, vertices);
        Assert.Equal(0, cpuBytes);
        // Still an indexed draw of every face after the copies went: the middle cube is solid red.
        Assert.Equal(new Color32(255, 0, 0, 255), renderer.ReadPixels(rt)[(32 * 64) + 32]);
    });

    /// <summary>
    /// Night 3 in play in the real program, in a window of its own: 1,500 frames in fixed steps (the night
    /// plays from frame 700 with its monsters). Under software GL in Xvfb it holds 228 to 249 MB, more when
    /// the machine is busy (llvmpipe keeps more frames in flight); the driver holds about 170 MB of it. The
    /// aim is 250 MB: the margin is small under software GL, and large on a hardware driver.
    /// </summary>
    [WindowFact]
    public void Night_three_in_play_stays_under_250_mb_resident()
    {
        const int AimMb = 250;
        var (resident, peak) = GameRun.ResidentAtEnd(1500, "Chapter 3 is in play at frame", "--developer", "--fixed-step", "--chapter", "3");
        Assert.True(resident <= AimMb, $"night 3 holds {resident} MB resident (peak {peak} MB), over the {AimMb} MB aim");
    }
}

/// <summary>When the C heap is trimmed: after each scene load, then on a slow sweep.</summary>
public class NativeHeapTrimTests
{
    [Fact]
    public void The_heap_is_trimmed_after_each_scene_load_and_then_on_a_slow_sweep()
    {
        using var host = new HeadlessHost();
        var module = new NativeHeapTrimModule();
        World.AddModule(module);
        SceneLoader.Register("TrimA", static _ => { });
        SceneLoader.Register("TrimB", static _ => { });
        var expected = NativeHeap.IsAvailable ? 1 : 0;

        host.RunFrames(10);
        Assert.Equal(0, module.Trims);
        Assert.True(SceneLoader.LoadScene("TrimA"));
        var after = NativeHeapTrimModule.AfterLoadFrames;
        host.RunFrames(after[0] + 1);
        Assert.Equal(expected, module.Trims);
        host.RunFrames(after[1] - after[0]);
        Assert.Equal(2 * expected, module.Trims);

        // A second load starts its own count; the sweep waits a full period after the last trim.
        Assert.True(SceneLoader.LoadScene("TrimB"));
        host.RunFrames(after[1] + 2);
        Assert.Equal(4 * expected, module.Trims);
        host.RunFrames(NativeHeapTrimModule.SweepFrames - 3);
        Assert.Equal(4 * expected, module.Trims);
        host.RunFrames(3);
        Assert.Equal(5 * expected, module.Trims);
    }
}
