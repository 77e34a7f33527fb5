using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Velta.Desktop.Platform;
using Velta.Desktop.Rendering;
using Velta.Engine;
using EngineColor = Velta.Engine.Color;
using Material = Velta.Engine.Material;
using RlMaterial = Raylib_cs.Material;

namespace Velta.Bench;

/// <summary>
/// 2,000 lit boxes under 16 point lights with fog at 1280x720, one frame per call: our whole engine frame
/// (input, steps, every camera, present) against a raw raylib loop that draws the same GPU meshes with
/// the same program and uniforms set once. Needs a display (run under xvfb-run); vsync is off.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public unsafe class RenderBenchmarks
{
    private const int Boxes = 2_000;
    private const int Lights = 16;

    private HeadlessHost? _host;
    private DesktopWindow? _window;
    private DesktopRenderer? _renderer;
    private LitProgram? _rawProgram;
    private GpuResources? _rawGpu;
    private RlMaterial _rawMaterial;
    private Raylib_cs.Mesh _rawMesh;
    private readonly Matrix4x4[] _rawTransforms = new Matrix4x4[Boxes];
    private Matrix4x4 _rawView;
    private Matrix4x4 _rawProjection;

    [GlobalSetup]
    public void Setup()
    {
        _window = DesktopWindow.Open(new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "Velta bench" });
        _host = new HeadlessHost(captureLog: false);
        _host.Input.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _renderer = new DesktopRenderer();
        World.AddModule(_renderer);

        RenderSettings.AmbientLight = new EngineColor(0.05f, 0.05f, 0.06f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new EngineColor(0.02f, 0.02f, 0.03f);
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 80f;

        var random = new Random(11);
        var materials = new Material[8];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = new Material(Velta.Engine.Shader.Lit, "Box " + i) { Color = new EngineColor(0.4f + (random.NextSingle() * 0.6f), 0.4f + (random.NextSingle() * 0.6f), 0.4f + (random.NextSingle() * 0.6f)) };
        }
        // A 50 x 40 field of boxes seen from above one edge.
        for (var i = 0; i < Boxes; i++)
        {
            var go = Primitives.Create(PrimitiveType.Cube, "Box");
            var x = (i % 50) - 25f;
            var z = (i / 50) * 1.2f;
            var h = 0.5f + (random.NextSingle() * 1.5f);
            go.Transform.Position = new Vector3(x * 1.2f, h * 0.5f, z);
            go.Transform.LocalScale = new Vector3(0.8f, h, 0.8f);
            go.GetComponent<MeshRenderer>()!.SharedMaterial = materials[i % materials.Length];
        }
        for (var i = 0; i < Lights; i++)
        {
            var l = new GameObject("Light " + i).AddComponent<Light>();
            l.Transform.Position = new Vector3(((i % 4) - 1.5f) * 14f, 3f, 4f + ((i / 4) * 12f));
            l.Range = 12f;
            l.Intensity = 6f;
            l.Color = new EngineColor(1f, 0.85f, 0.7f);
        }
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 22f, -20f);
        cam.Transform.EulerAngles = new Vector3(40f, 0f, 0f);
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 200f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.IsMainCamera = true;
        _host.RunFrames(5);
        if (_renderer.DrawnLastFrame != Boxes)
        {
            // The comparison is only fair when frustum culling leaves every box in view.
            throw new InvalidOperationException($"Only {_renderer.DrawnLastFrame} of {Boxes} boxes are in view.");
        }

        // The raw loop: same mesh on the GPU, same program, lights set once.
        _rawGpu = new GpuResources();
        _rawProgram = new LitProgram();
        _rawMaterial = Raylib.LoadMaterialDefault();
        _rawMaterial.Shader = _rawProgram.Shader;
        _rawMesh = _rawGpu.GetMesh(PrimitiveMeshes.Box);
        var renderers = RenderWorld.Renderers;
        for (var i = 0; i < Boxes; i++)
        {
            _rawTransforms[i] = Matrix4x4.Transpose(renderers[i].LocalToWorldMatrix);
        }
        _rawView = Matrix4x4.Transpose(cam.WorldToCameraMatrix);
        _rawProjection = Matrix4x4.Transpose(cam.ProjectionMatrix);
        var p = _rawProgram;
        p.Set(p.Lit, 1);
        p.Set(p.Ambient, new Vector3(0.05f, 0.05f, 0.06f));
        p.Set(p.ViewPos, cam.Transform.Position);
        p.Set(p.FogColor, new Vector4(0.02f, 0.02f, 0.03f, 1f));
        p.Set(p.FogParams, new Vector4(1f, 0f, 10f, 80f));
        p.Set(p.BaseColor, new Vector4(0.8f, 0.7f, 0.6f, 1f));
        p.Set(p.TexSt, new Vector4(1, 1, 0, 0));
        p.Set(p.Emission, Vector4.Zero);
        p.Set(p.DirCount, 0);
        var pos = new Vector4[LitProgram.MaxLights];
        var col = new Vector4[LitProgram.MaxLights];
        var spot = new Vector4[LitProgram.MaxLights];
        var lights = RenderWorld.Lights;
        for (var i = 0; i < LitProgram.MaxLights; i++)
        {
            pos[i] = new Vector4(lights[i].Position, lights[i].Range);
            col[i] = new Vector4(6f, 5.1f, 4.2f, 1f);
            spot[i] = new Vector4(0, 0, 0, -2f);
        }
        p.Set(p.LightCount, LitProgram.MaxLights);
        p.SetArray(p.LightPosRange, pos, LitProgram.MaxLights);
        p.SetArray(p.LightColor, col, LitProgram.MaxLights);
        p.SetArray(p.LightSpot, spot, LitProgram.MaxLights);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rawGpu?.Dispose();
        _rawProgram?.Dispose();
        _host?.Dispose();
        _renderer?.Dispose();
        _window?.Dispose();
    }

    [Benchmark]
    public void EngineFrame() => _host!.Step();

    [Benchmark(Baseline = true)]
    public void RawRaylibFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(_rawProjection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(_rawView);
        Rlgl.EnableDepthTest();
        for (var i = 0; i < Boxes; i++)
        {
            Raylib.DrawMesh(_rawMesh, _rawMaterial, _rawTransforms[i]);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }
}
