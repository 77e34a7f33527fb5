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
/// (input, steps, every camera, present) against a raw raylib loop that draws the same picture: the same
/// GPU meshes in the same order with the same program, each box with its own colour and the same lights
/// our renderer picks for it (worked out once at setup, sent only when they differ from the previous
/// box's). Needs a display (run under xvfb-run); vsync is off. <see cref="RenderComparison"/> runs the two
/// interleaved in rounds, which is the fair comparison on a loaded machine.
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
    private readonly Vector4[] _rawColors = new Vector4[Boxes];
    // Per box: its lights as the program takes them; a box whose set equals the previous box's is marked so
    // the loop sends nothing for it.
    private readonly Vector4[][] _rawLightPos = new Vector4[Boxes][];
    private readonly Vector4[][] _rawLightColor = new Vector4[Boxes][];
    private readonly Vector4[][] _rawLightSpot = new Vector4[Boxes][];
    private readonly bool[] _rawLightsChange = new bool[Boxes];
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
            var material = ((MeshRenderer)renderers[i]).SharedMaterial!;
            _rawColors[i] = material.TryGetVector(Velta.Engine.Shader.ColorId, out var c) ? c : Vector4.One;
        }
        _rawView = Matrix4x4.Transpose(cam.WorldToCameraMatrix);
        _rawProjection = Matrix4x4.Transpose(cam.ProjectionMatrix);
        ChooseRawLights(renderers);
        var p = _rawProgram;
        p.Set(p.Lit, 1);
        p.Set(p.Ambient, new Vector3(0.05f, 0.05f, 0.06f));
        p.Set(p.ViewPos, cam.Transform.Position);
        p.Set(p.FogColor, new Vector4(0.02f, 0.02f, 0.03f, 1f));
        p.Set(p.FogParams, new Vector4(1f, 0f, 10f, 80f));
        p.Set(p.TexSt, new Vector4(1, 1, 0, 0));
        p.Set(p.Emission, Vector4.Zero);
        p.Set(p.DirCount, 0);
    }

    // The lights our renderer gives each box: the point lights whose range reaches its bounds, the
    // strongest eight (intensity over 1 + squared distance) when more do, chosen by the same steps.
    private void ChooseRawLights(IReadOnlyList<Renderer> renderers)
    {
        var lights = RenderWorld.Lights;
        var chosen = new int[LitProgram.MaxLights];
        var score = new float[LitProgram.MaxLights];
        var previous = Array.Empty<int>();
        for (var b = 0; b < Boxes; b++)
        {
            var bounds = renderers[b].Bounds;
            var bit = 1 << renderers[b].GameObject.Layer;
            var count = 0;
            for (var i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (!l.IsActiveAndEnabled || l.Intensity <= 0f || l.Type == LightType.Directional || l.Range <= 0f ||
                    (l.CullingMask.Value & bit) == 0)
                {
                    continue;
                }
                var d2 = bounds.SqrDistance(l.Position);
                if (d2 > l.Range * l.Range)
                {
                    continue;
                }
                var s = l.Intensity / (1f + d2);
                if (count < LitProgram.MaxLights)
                {
                    chosen[count] = i;
                    score[count] = s;
                    count++;
                    continue;
                }
                var weakest = 0;
                for (var k = 1; k < count; k++)
                {
                    if (score[k] < score[weakest])
                    {
                        weakest = k;
                    }
                }
                if (s > score[weakest])
                {
                    chosen[weakest] = i;
                    score[weakest] = s;
                }
            }
            var set = chosen.AsSpan(0, count).ToArray();
            _rawLightsChange[b] = b == 0 || !set.AsSpan().SequenceEqual(previous);
            previous = set;
            _rawLightPos[b] = new Vector4[count];
            _rawLightColor[b] = new Vector4[count];
            _rawLightSpot[b] = new Vector4[count];
            for (var k = 0; k < count; k++)
            {
                var l = lights[set[k]];
                var c = l.Color * l.Intensity;
                _rawLightPos[b][k] = new Vector4(l.Position, l.Range);
                _rawLightColor[b][k] = new Vector4(c.R, c.G, c.B, 1f);
                _rawLightSpot[b][k] = new Vector4(0, 0, 0, -2f);
            }
        }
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
        var p = _rawProgram!;
        for (var i = 0; i < Boxes; i++)
        {
            if (_rawLightsChange[i])
            {
                var count = _rawLightPos[i].Length;
                p.Set(p.LightCount, count);
                p.SetArray(p.LightPosRange, _rawLightPos[i], count);
                p.SetArray(p.LightColor, _rawLightColor[i], count);
                p.SetArray(p.LightSpot, _rawLightSpot[i], count);
            }
            p.Set(p.BaseColor, _rawColors[i]);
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
