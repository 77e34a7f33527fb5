/*
 * Runs one frame in two calls: Draw opens it, draws cameras, screen post, fade and overlays, and
 * Present takes any requested screenshot and swaps. BeginScreenPath decides first whether the
 * screen cameras go into an offscreen image or straight to the window, and RenderCamera reads that
 * choice. For each camera, DrawRenderers calls SetFrameUniforms to gather the lights and forget
 * what the lit program was sent; DrawOne then picks lights for each object and uploads only what
 * changed. Scratch lists and arrays are fields reused between cameras, so cameras must be drawn
 * one after another.
 */
using System.Numerics;
using Raylib_cs;
using Velta.Engine;
using Material = Velta.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Velta.Desktop.Rendering;

/// <summary>Something drawn in screen space after every camera (text, debug lines).</summary>
public interface IScreenOverlay
{
    /// <summary>
    /// Called between BeginDrawing and EndDrawing, after the screen fade, in the order the overlays
    /// were added.
    /// </summary>
    void DrawOverlay();
}

/// <summary>Exposure and vignette over the screen cameras' image, drawn through an offscreen texture.</summary>
public sealed class PostSettings
{
    /// <summary>
    /// When false, no screen image is made and the screen cameras draw into the window with neither
    /// exposure nor vignette.
    /// </summary>
    public bool Enabled { get; set; }

    /// <summary>
    /// A factor on the colour, where 1 changes nothing; the folded path sends it as exposure minus
    /// one, so 1.25 reaches the lit program as 0.25.
    /// </summary>
    public float Exposure { get; set; } = 1f;

    public float Vignette { get; set; }
}

/// <summary>
/// Draws the render model: every enabled camera in depth order into the screen or its target texture,
/// opaque renderers first, then transparent ones back to front, each lit by the point and spot lights
/// that reach its bounds (at most the pixel light limit, eight by default, the strongest kept), the
/// directional lights, ambient and fog.
/// A frame in steady state allocates nothing.
/// </summary>
public sealed unsafe partial class DesktopRenderer : EngineModule, IDisposable
{
    /// <summary>
    /// Holds the GPU copies, looked up by engine object; the callers here treat an
    /// InvalidOperationException from it as a resource to report and skip.
    /// </summary>
    private readonly GpuResources _gpu = new();
    private readonly LitProgram _lit = new();
    private readonly RlShader _post;
    private readonly int _postExposure;
    private readonly int _postVignette;
    /// <summary>
    /// One raylib material serves all the meshes drawn by DrawOne, which overwrites its albedo
    /// texture before each draw.
    /// </summary>
    private RlMaterial _material;
    private readonly List<Camera> _cameras = [];
    /// <summary>
    /// Runs parallel to _transparentDistance: the same index means the same object, so both must be
    /// cleared and shifted together.
    /// </summary>
    private readonly List<Renderer> _transparent = [];
    private readonly List<float> _transparentDistance = [];
    private readonly List<IScreenOverlay> _overlays = [];
    /// <summary>
    /// Compared by reference and emptied only by ReleaseResources, so a mesh or texture that failed
    /// once is not tried again until then.
    /// </summary>
    private readonly HashSet<object> _failed = new(ReferenceEqualityComparer.Instance);

    // Lights of the frame, gathered once per camera.
    private Light[] _frameLights = new Light[16];
    /// <summary>
    /// Position in xyz and range in w; these arrays share their index with _frameLights and are
    /// always resized with it.
    /// </summary>
    private Vector4[] _framePosRange = new Vector4[16];
    /// <summary>
    /// Colour already multiplied by intensity.
    /// </summary>
    private Vector4[] _frameColor = new Vector4[16];
    /// <summary>
    /// Direction in xyz and the cosine of half the cone angle in w, or -2 in w for a light without
    /// a cone.
    /// </summary>
    private Vector4[] _frameSpot = new Vector4[16];
    /// <summary>
    /// Entries at or beyond this count are left over from an earlier camera and must not be read.
    /// </summary>
    private int _frameLightCount;
    private Vector4[] _frameDirDirection = new Vector4[8];
    private Vector4[] _frameDirColor = new Vector4[8];
    private int[] _frameDirMask = new int[8];
    private int _frameDirCount;

    // Directional lights chosen for the current object's layer, and those last sent to the program.
    private readonly int[] _dirChosen = new int[LitProgram.MaxDirectional];
    /// <summary>
    /// Holds indices into the frame arrays, not lights, so it means something only until
    /// SetFrameUniforms fills those arrays again.
    /// </summary>
    private readonly int[] _dirSent = new int[LitProgram.MaxDirectional];
    /// <summary>
    /// -1 stands for nothing sent yet: no real count equals it, so the next lit object uploads even
    /// when it has no lights.
    /// </summary>
    private int _dirSentCount = -1;
    private readonly Vector4[] _dirDirection = new Vector4[LitProgram.MaxDirectional];
    private readonly Vector4[] _dirColor = new Vector4[LitProgram.MaxDirectional];

    // Lights chosen for the current object, and those last sent to the program.
    private readonly int[] _chosen = new int[LitProgram.MaxLights];
    /// <summary>
    /// Score of the light at the same index in _chosen, needed to find the one to replace once the
    /// limit is reached.
    /// </summary>
    private readonly float[] _chosenScore = new float[LitProgram.MaxLights];
    private readonly int[] _sent = new int[LitProgram.MaxLights];
    private int _sentCount = -1;
    private readonly Vector4[] _objPosRange = new Vector4[LitProgram.MaxLights];
    private readonly Vector4[] _objColor = new Vector4[LitProgram.MaxLights];
    private readonly Vector4[] _objSpot = new Vector4[LitProgram.MaxLights];
    /// <summary>
    /// 1 for lit, 0 for unlit, -1 for unknown, which forces the next object to send its kind.
    /// </summary>
    private int _sentLit = -1;

    /// <summary>
    /// Kept from frame to frame; replaced when the window's size changes and dropped after a long
    /// run of folded frames.
    /// </summary>
    private RenderTexture? _postTarget;
    // The camera's viewport in the bound framebuffer, for scissor rectangles inside it.
    private (int X, int Y, int Width, int Height) _viewport;
    /// <summary>
    /// Holds one path, so a second request before Present replaces the first.
    /// </summary>
    private string? _pendingScreenshot;
    /// <summary>
    /// True from BeginDrawing to EndDrawing, so that Present can tell whether there is a frame to
    /// end.
    /// </summary>
    private bool _inFrame;

    private static readonly int s_emissionId = Velta.Engine.Shader.EmissionColorId;

    /// <summary>
    /// Needs an open raylib window, since it and the field initialisers load shaders and a material
    /// through the GL context.
    /// </summary>
    public DesktopRenderer()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        _post = Raylib.LoadShaderFromMemory(PostVertex, ShaderSources.PostFragment);
        // Raylib hands back its default shader when compiling fails, which passes the validity
        // check, so the id has to be compared as well.
        if (!Raylib.IsShaderValid(_post) || _post.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The post-effect shader did not compile or link; see the raylib warnings above.");
        }
        _postExposure = Raylib.GetShaderLocation(_post, "exposure");
        _postVignette = Raylib.GetShaderLocation(_post, "vignette");
        InitEffects();
    }

    /// <summary>
    /// Passes texture coordinates and colour through unchanged; the position uses raylib's own mvp,
    /// so the quad lands where DrawTexturePro puts it.
    /// </summary>
    private const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public PostSettings Post { get; } = new();

    /// <summary>The parts of the frame drawn; the frame benchmark leaves them out one at a time.</summary>
    internal RenderPasses Passes { get; set; } = RenderPasses.All;

    /// <summary>
    /// True when at least one of the asked bits is on, so a combined value does not require all of
    /// them.
    /// </summary>
    private bool Drawing(RenderPasses pass) => (Passes & pass) != 0;

    /// <summary>Objects drawn in the last frame, over every camera.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>
    /// Nothing checks for duplicates: an overlay added twice draws twice and needs two removals.
    /// Adding or removing one from inside DrawOverlay would break the loop in Draw, as a list may
    /// not change while it is enumerated.
    /// </summary>
    public void AddOverlay(IScreenOverlay overlay) => _overlays.Add(overlay);

    public void RemoveOverlay(IScreenOverlay overlay) => _overlays.Remove(overlay);

    // ---- the frame, as an engine module ------------------------------------------------------

    public override void Draw()
    {
        Raylib.BeginDrawing();
        _inFrame = true;
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        // Must come before RenderCameras, because it sets _postFolded, which RenderCamera reads to
        // decide whether the lit program applies the post.
        var toScreen = BeginScreenPath();
        RenderCameras(toScreen);
        // Cleared as soon as the cameras are done, so a later RenderCamera call to the window
        // outside this path does not pick up the post.
        _postFolded = false;
        if (toScreen is { } rt)
        {
            // The post is laid down before the overlay cameras, which keeps exposure and vignette
            // off what they draw. Without a screen image RenderCameras has already drawn them.
            DrawPostToScreen(rt);
            RenderOverlayCameras();
        }
        if (Drawing(RenderPasses.Fade))
        {
            DrawScreenFade();
        }
        if (Drawing(RenderPasses.Overlays))
        {
            foreach (var o in _overlays)
            {
                o.DrawOverlay();
            }
        }
    }

    public override void Present()
    {
        // Without a Draw before it, EndDrawing would have no BeginDrawing to match.
        if (!_inFrame)
        {
            return;
        }
        if (_pendingScreenshot is { } path)
        {
            // Forgotten before the attempt, so a capture that fails is logged once and not
            // repeated each frame.
            _pendingScreenshot = null;
            CaptureScreen(path);
        }
        // Swaps the buffers, so the capture has to come first: after the swap the back buffer no
        // longer reliably holds this frame.
        Raylib.EndDrawing();
        _inFrame = false;
    }

    /// <summary>Writes a PNG of the window at the end of this frame, after every camera and overlay.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>
    /// Returns null when no post is wanted, which sends the cameras straight to the window;
    /// otherwise returns the cached image, remade if the window's pixel size changed.
    /// </summary>
    private RenderTexture? PrepareScreenTarget()
    {
        if (!Post.Enabled || !Drawing(RenderPasses.ScreenPost))
        {
            return null;
        }
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (_postTarget is null || _postTarget.Width != w || _postTarget.Height != h)
        {
            if (_postTarget is not null)
            {
                // The old image's GPU copy goes before the reference is replaced, as nothing would
                // release it afterwards.
                _gpu.Release(_postTarget);
            }
            // A minimised window can report a size of zero, and a texture needs at least one pixel
            // each way.
            _postTarget = new RenderTexture(Math.Max(1, w), Math.Max(1, h), "Screen");
        }
        return _postTarget;
    }

    private void DrawPostToScreen(RenderTexture rt)
    {
        // The source rectangle is in texture pixels and the destination in screen units; on a
        // scaled display the two differ, so they are not interchangeable.
        var tex = _gpu.GetTarget(rt).Texture;
        var exposure = Post.Exposure;
        var vignette = Post.Vignette;
        Raylib.SetShaderValue(_post, _postExposure, &exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _postVignette, &vignette, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_post);
        // Render textures come back upside down: a negative source height flips them.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Raylib.EndShaderMode();
    }

    // ---- cameras ----------------------------------------------------------------------------

    /// <summary>
    /// Draws every enabled camera in depth order; screen cameras go to <paramref name="screenTarget"/> when
    /// given, and overlay cameras are then left for <see cref="RenderOverlayCameras"/> after the post pass;
    /// without a screen target they are drawn last, straight into the window.
    /// </summary>
    public void RenderCameras(RenderTexture? screenTarget = null)
    {
        // From here on debug lines are kept, as this back end draws them.
        DebugLines.Drawn = true;
        ApplyQuality();
        RenderWorld.GetCamerasInDrawOrder(_cameras);
        // Reset here and not in RenderCamera, so the count adds up over all the cameras of the
        // call.
        DrawnLastFrame = 0;
        PrepareShadowMaps();
        Velta.Desktop.Platform.NativeHeapTrimModule.AfterPass();
        for (var i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.IsActiveAndEnabled && !IsOverlay(cam))
            {
                // A camera's own target wins over the screen image, so the post does not touch
                // what is drawn into textures.
                RenderCamera(cam, cam.TargetTexture ?? screenTarget);
                Velta.Desktop.Platform.NativeHeapTrimModule.AfterPass();
            }
        }
        if (screenTarget is null)
        {
            RenderOverlayCameras();
        }
    }

    /// <summary>Draws one camera into <paramref name="target"/>, or into the bound framebuffer when null.</summary>
    public void RenderCamera(Camera cam, RenderTexture? target)
    {
        int fbWidth, fbHeight;
        if (target is not null)
        {
            // A target that cannot be made skips this camera only; the others still draw.
            if (!TryGetTarget(target, cam, out var gpuTarget))
            {
                return;
            }
            Raylib.BeginTextureMode(gpuTarget);
            fbWidth = target.Width;
            fbHeight = target.Height;
        }
        else
        {
            // Shapes still batched belong to the full-window viewport and must be drawn before it
            // changes; BeginTextureMode does the same flush in the other branch.
            Rlgl.DrawRenderBatchActive();
            fbWidth = Raylib.GetRenderWidth();
            fbHeight = Raylib.GetRenderHeight();
        }
        var r = cam.Rect;
        // Both edges are rounded instead of the size, so neighbouring cameras share an edge. With
        // a width of 101 and two halves, 50.5 rounds to 50 for both the left one's end and the
        // right one's start: widths 50 and 51, no gap or overlap.
        var x0 = (int)MathF.Round(Math.Clamp(r.X, 0f, 1f) * fbWidth);
        var y0 = (int)MathF.Round(Math.Clamp(r.Y, 0f, 1f) * fbHeight);
        var x1 = (int)MathF.Round(Math.Clamp(r.X + r.Z, 0f, 1f) * fbWidth);
        var y1 = (int)MathF.Round(Math.Clamp(r.Y + r.W, 0f, 1f) * fbHeight);
        // Can be zero or less for an empty or off-screen rectangle; then neither branch below runs
        // and nothing is drawn or cleared.
        var vw = x1 - x0;
        var vh = y1 - y0;
        try
        {
            // With the camera image pass switched off, a camera that has effects falls through to
            // the plain path and is drawn without them.
            if (vw > 0 && vh > 0 && GatherPostEffects(cam, out var bloom, out var bloomIntensity, out var tonemap) && Drawing(RenderPasses.CameraImage))
            {
                // The lit program must leave the post out here: a folded post is applied by the
                // composite, and doing both would apply it twice.
                _screenPost = Vector2.Zero;
                _viewHeight = vh;
                DrawCameraWithEffects(cam, target is null ? null : _gpu.GetTarget(target), fbHeight, x0, y0, vw, vh, bloom, bloomIntensity, tonemap);
            }
            else if (vw > 0 && vh > 0)
            {
                // Straight to the window after a composite that carried the screen post: the lit program applies it.
                _screenPost = _postFolded && target is null ? new Vector2(Post.Exposure - 1f, Post.Vignette) : Vector2.Zero;
                _viewHeight = vh;
                Rlgl.Viewport(x0, y0, vw, vh);
                // Kept in step with the GL viewport set just above, since scissor rectangles are
                // worked out from it.
                _viewport = (x0, y0, vw, vh);
                Clear(cam, x0, y0, vw, vh);
                DrawScene(cam, vw / (float)vh);
            }
        }
        finally
        {
            // Runs even when drawing throws, so the texture mode is closed or the full viewport
            // restored before anything else draws.
            if (target is not null)
            {
                Raylib.EndTextureMode();
            }
            else
            {
                Rlgl.Viewport(0, 0, fbWidth, fbHeight);
            }
        }
    }

    /// <summary>
    /// Turns the failure into false. Unlike meshes, a failed target is tried again each frame; only
    /// the log entry is limited to one.
    /// </summary>
    private bool TryGetTarget(RenderTexture target, Camera cam, out RenderTexture2D gpuTarget)
    {
        try
        {
            gpuTarget = _gpu.GetTarget(target);
            return true;
        }
        catch (InvalidOperationException e)
        {
            ReportOnce(target, e.Message, cam);
            gpuTarget = default;
            return false;
        }
    }

    /// <summary>A resource that cannot reach the GPU is reported once and then skipped, frame after frame.</summary>
    private void ReportOnce(object resource, string message, EngineObject? context)
    {
        // Add returns false for an object already in the set, which is what keeps the message from
        // repeating.
        if (_failed.Add(resource))
        {
            EngineLog.Error(message, context);
        }
    }

    private static void Clear(Camera cam, int x, int y, int w, int h)
    {
        if (cam.ClearFlags == CameraClearFlags.Nothing)
        {
            return;
        }
        // Clears ignore the viewport; the scissor keeps them inside the camera's rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (cam.ClearFlags == CameraClearFlags.Depth)
        {
            // ClearScreenBuffers clears colour and depth together; with colour writes masked only
            // the depth goes, and the image of earlier cameras stays. The mask must be turned on
            // again or nothing later would show.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            var c = cam.BackgroundColor;
            // The background's own alpha is ignored: the cleared area is opaque.
            Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>Pushes the projection, loads the view and turns on depth testing and writing.</summary>
    private static void BeginDepthView(Matrix4x4 proj, Matrix4x4 view)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Leaves a matrix on the projection stack; the caller must pop it, as DrawScene does in
        // its finally block.
        Rlgl.PushMatrix();
        // Raylib's matrices are the transpose of System.Numerics' row-vector form.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    private void DrawScene(Camera cam, float aspect)
    {
        var view = cam.WorldToCameraMatrix;
        var proj = Projection(cam, aspect);
        // Vertices still in the batch would otherwise be drawn with this camera's matrices and
        // depth test.
        Rlgl.DrawRenderBatchActive();
        BeginDepthView(proj, view);
        Rlgl.EnableBackfaceCulling();
        try
        {
            DrawRenderers(cam, aspect, view, proj);
        }
        finally
        {
            // Flushed first, while this camera's matrices and depth test are still in force; only
            // then is the state put back.
            Rlgl.DrawRenderBatchActive();
            // The transparent pass turns depth writes off, and a depth clear obeys that mask, so
            // the next camera's clear would do nothing without this.
            Rlgl.EnableDepthMask();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
        }
    }

    /// <summary>
    /// Opaque objects go first and fill the depth buffer; shadows and outlines follow, then
    /// transparent objects, particles, flares and debug lines. The blended passes rely on the
    /// opaque image and depth already being there.
    /// </summary>
    private void DrawRenderers(Camera cam, float aspect, Matrix4x4 view, Matrix4x4 proj)
    {
        var camPos = cam.Transform.Position;
        // Has to run before the first DrawOne: it fills the light arrays that DrawOne picks from
        // and resets the record of what was sent.
        SetFrameUniforms(camPos);
        var frustum = new Frustum(cam, aspect, view);
        var mask = cam.CullingMask.Value;
        _transparent.Clear();
        _transparentDistance.Clear();
        var renderers = RenderWorld.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            // The mask has one bit per layer: layer 5 is tested with 1 << 5, which is 32.
            if (renderers[i] is not MeshRenderer mr || !mr.IsActiveAndEnabled || (mask & (1 << mr.GameObject.Layer)) == 0)
            {
                continue;
            }
            var mesh = mr.Mesh;
            if (mesh is null)
            {
                continue;
            }
            var bounds = mr.Bounds;
            if (!frustum.Visible(bounds))
            {
                continue;
            }
            var material = mr.SharedMaterial ?? Material.Default;
            if (material.IsTransparent)
            {
                // Squared distances sort in the same order as distances and save a square root.
                AddTransparent(mr, Vector3.DistanceSquared(bounds.Center, camPos));
                continue;
            }
            if (Drawing(RenderPasses.Objects))
            {
                DrawOne(mr, mesh, material, bounds);
            }
        }
        Velta.Desktop.Platform.NativeHeapTrimModule.AfterPass();
        DrawProjectedShadows(mask, frustum, view * proj, cam.Orthographic ? float.NegativeInfinity : cam.NearClipPlane);
        Velta.Desktop.Platform.NativeHeapTrimModule.AfterPass();
        DrawBlobShadows(mask);
        DrawOutlines(cam, mask, frustum);
        if (_transparent.Count > 0 && Drawing(RenderPasses.Objects))
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            // Depth is still tested, so opaque objects hide these, but not written, so one
            // transparent object does not cut out another behind it.
            Rlgl.DisableDepthMask();
            for (var i = 0; i < _transparent.Count; i++)
            {
                // The mesh cannot be null here, as renderers without one were skipped before they
                // reached the list.
                var mr = (MeshRenderer)_transparent[i];
                DrawOne(mr, mr.Mesh!, mr.SharedMaterial ?? Material.Default, mr.Bounds);
            }
        }
        DrawParticles(cam, mask);
        DrawLensFlares(cam, view, mask);
        DrawDebugLines(mask);
    }

    /// <summary>Back to front: the farthest transparent object first.</summary>
    private void AddTransparent(Renderer r, float distance)
    {
        // One step of an insertion sort, moving nearer entries up a place. With 9 and 4 in the
        // list, adding 6 moves 4 to the end and gives 9, 6, 4. Equal distances keep the order of
        // the renderer list.
        var j = _transparent.Count;
        _transparent.Add(r);
        _transparentDistance.Add(distance);
        while (j > 0 && _transparentDistance[j - 1] < distance)
        {
            _transparent[j] = _transparent[j - 1];
            _transparentDistance[j] = _transparentDistance[j - 1];
            j--;
        }
        _transparent[j] = r;
        _transparentDistance[j] = distance;
    }

    private static Matrix4x4 Projection(Camera cam, float aspect)
    {
        // The camera's own matrix uses its target's aspect; the viewport drawn may differ by rounding.
        var p = cam.ProjectionMatrix;
        var a = cam.Aspect;
        // Skips cameras without a usable aspect, and differences too small to show.
        if (a > 0f && MathF.Abs(a - aspect) > 1e-4f)
        {
            // M11 is inversely proportional to the aspect in perspective and orthographic
            // projections alike. A matrix made for 2.0 and drawn at 1.6 is multiplied by 1.25.
            p.M11 *= a / aspect;
        }
        return p;
    }

    /// <summary>
    /// Runs once per camera, not once per frame: the view position and screen post differ between
    /// cameras, and the lights are gathered anew.
    /// </summary>
    private void SetFrameUniforms(Vector3 camPos)
    {
        var amb = RenderSettings.AmbientLight * RenderSettings.AmbientIntensity;
        _lit.Set(_lit.Ambient, new Vector3(amb.R, amb.G, amb.B));
        _lit.Set(_lit.ViewPos, camPos);
        var fc = RenderSettings.FogColor;
        _lit.Set(_lit.FogColor, new Vector4(fc.R, fc.G, fc.B, 1f));
        // The mode goes to the program as a number: 0 for no fog, 1 linear, 2 exponential, 3 for
        // any other mode.
        var mode = !RenderSettings.Fog ? 0f : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        _lit.Set(_lit.FogParams, new Vector4(mode, RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        _lit.Set(_lit.ScreenPost, _screenPost);
        // The window's size even when drawing into a texture; there _screenPost is zero.
        _lit.Set(_lit.ScreenSize, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

        var lights = RenderWorld.Lights;
        if (_frameLights.Length < lights.Count)
        {
            // At least doubles, so a slowly growing scene does not reallocate each time: 20 lights
            // with room for 16 gives 32. Nothing is copied, as the arrays are refilled below.
            var n = Math.Max(lights.Count, _frameLights.Length * 2);
            _frameLights = new Light[n];
            _framePosRange = new Vector4[n];
            _frameColor = new Vector4[n];
            _frameSpot = new Vector4[n];
        }
        _frameLightCount = 0;
        _frameDirCount = 0;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f)
            {
                continue;
            }
            var c = l.Color * l.Intensity;
            if (l.Type == LightType.Directional)
            {
                if (_frameDirCount == _frameDirMask.Length)
                {
                    // Resized with a copy, unlike the arrays above, because this loop has already
                    // stored lights in them.
                    Array.Resize(ref _frameDirDirection, _frameDirCount * 2);
                    Array.Resize(ref _frameDirColor, _frameDirCount * 2);
                    Array.Resize(ref _frameDirMask, _frameDirCount * 2);
                }
                var k0 = _frameDirCount++;
                _frameDirDirection[k0] = new Vector4(l.Direction, 0f);
                _frameDirColor[k0] = new Vector4(c.R, c.G, c.B, 1f);
                _frameDirMask[k0] = l.CullingMask.Value;
                continue;
            }
            // Tested after the directional branch, since range has no meaning for a directional
            // light.
            if (l.Range <= 0f)
            {
                continue;
            }
            var k = _frameLightCount++;
            _frameLights[k] = l;
            _framePosRange[k] = new Vector4(l.Position, l.Range);
            _frameColor[k] = new Vector4(c.R, c.G, c.B, 1f);
            // A 60 degree cone stores cos 30, about 0.87. The clamp to 179 keeps the half angle
            // under 90 and the cosine positive; -2 lies below any cosine, so it cannot be mistaken
            // for a cone.
            _frameSpot[k] = l.Type == LightType.Spot
                ? new Vector4(l.Direction, MathF.Cos(Math.Clamp(l.SpotAngle, 0f, 179f) * 0.5f * MathX.Deg2Rad))
                : new Vector4(0, 0, 0, -2f);
        }
        // The light arrays were just rebuilt, so an index equal to one sent before may now mean
        // another light; forgetting all three makes the next object send again.
        _dirSentCount = -1;
        _sentCount = -1;
        _sentLit = -1;
    }

    private void DrawOne(MeshRenderer mr, Velta.Engine.Mesh mesh, Material material, Bounds bounds)
    {
        var block = mr.PropertyBlock;
        var hasBlock = !block.IsEmpty;
        var color = Vector4.One;
        // The renderer's property block wins over the material. A failed lookup still assigns its
        // out variable, so the default has to be set again inside the branch.
        if (!(hasBlock && block.TryGetVector(Velta.Engine.Shader.ColorId, out color)) && !material.TryGetVector(Velta.Engine.Shader.ColorId, out color))
        {
            color = Vector4.One;
        }
        var st = new Vector4(1, 1, 0, 0);
        if (!(hasBlock && block.TryGetVector(Velta.Engine.Shader.MainTexStId, out st)) && !material.TryGetVector(Velta.Engine.Shader.MainTexStId, out st))
        {
            st = new Vector4(1, 1, 0, 0);
        }
        Velta.Engine.Texture? tex = null;
        if (!(hasBlock && block.TryGetTexture(Velta.Engine.Shader.MainTexId, out tex)))
        {
            material.TryGetTexture(Velta.Engine.Shader.MainTexId, out tex);
        }
        var emission = Vector4.Zero;
        // The material's keyword decides: without it, emission stays zero even when the property
        // block holds one.
        if (material.IsKeywordEnabled("_EMISSION") && !(hasBlock && block.TryGetVector(s_emissionId, out emission)))
        {
            material.TryGetVector(s_emissionId, out emission);
        }
        var lit = material.Shader.Kind == ShaderKind.Lit ? 1 : 0;
        if (lit != _sentLit)
        {
            _lit.Set(_lit.Lit, lit);
            _sentLit = lit;
        }
        _lit.Set(_lit.BaseColor, color);
        _lit.Set(_lit.TexSt, st);
        _lit.Set(_lit.Emission, emission);
        // The count is checked first, which spares a hash lookup per object while nothing has
        // failed.
        if (_failed.Count > 0 && _failed.Contains(mesh))
        {
            return;
        }
        Raylib_cs.Mesh gpuMesh;
        try
        {
            // An exception caught below concerns the mesh: TextureOrWhite handles a failed texture
            // itself and falls back to white.
            gpuMesh = _gpu.GetMesh(mesh);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureOrWhite(tex, mr);
        }
        catch (InvalidOperationException e)
        {
            ReportOnce(mesh, e.Message, mr);
            return;
        }
        // Unlit objects leave the light uniforms alone, so the record of sent lights still holds
        // for the next lit object.
        if (lit == 1)
        {
            ChooseDirectionalLights(mr.GameObject.Layer);
            ChooseLights(bounds, mr.GameObject.Layer);
        }
        // Raylib's matrices are the transpose of System.Numerics' row-vector form.
        Raylib.DrawMesh(gpuMesh, _material, Matrix4x4.Transpose(mr.LocalToWorldMatrix));
        // Counts draws, not distinct objects: one seen by two cameras adds two.
        DrawnLastFrame++;
    }

    private Raylib_cs.Texture2D TextureOrWhite(Velta.Engine.Texture? tex, Renderer context)
    {
        if (tex is null || (_failed.Count > 0 && _failed.Contains(tex)))
        {
            return _gpu.White;
        }
        try
        {
            return _gpu.GetTexture(tex);
        }
        catch (InvalidOperationException e)
        {
            // Only the texture is given up; the object is still drawn, in white.
            ReportOnce(tex, e.Message, context);
            return _gpu.White;
        }
    }

    /// <summary>The first directional lights whose culling mask holds the layer.</summary>
    private void ChooseDirectionalLights(int layer)
    {
        // Takes matches in list order up to the program's limit; no strength is compared, so
        // lights past the limit are dropped however bright they are.
        var count = 0;
        var bit = 1 << layer;
        for (var i = 0; i < _frameDirCount && count < LitProgram.MaxDirectional; i++)
        {
            if ((_frameDirMask[i] & bit) != 0)
            {
                _dirChosen[count++] = i;
            }
        }
        // Objects on the same layer get the same list, so within one camera a run of them uploads
        // it once.
        if (count == _dirSentCount && _dirChosen.AsSpan(0, count).SequenceEqual(_dirSent.AsSpan(0, count)))
        {
            return;
        }
        for (var k = 0; k < count; k++)
        {
            var i = _dirChosen[k];
            _dirDirection[k] = _frameDirDirection[i];
            _dirColor[k] = _frameDirColor[i];
            _dirSent[k] = i;
        }
        _dirSentCount = count;
        _lit.Set(_lit.DirCount, count);
        _lit.SetArray(_lit.DirDirection, _dirDirection, count);
        _lit.SetArray(_lit.DirColor, _dirColor, count);
    }

    /// <summary>The point and spot lights that reach the bounds and light the layer; the strongest ones when more do than the pixel light limit.</summary>
    private void ChooseLights(Bounds bounds, int layer)
    {
        var count = 0;
        var bit = 1 << layer;
        for (var i = 0; i < _frameLightCount; i++)
        {
            var l = _frameLights[i];
            if ((l.CullingMask.Value & bit) == 0)
            {
                continue;
            }
            var pr = _framePosRange[i];
            var p = new Vector3(pr.X, pr.Y, pr.Z);
            // Measured from the light to the nearest point of the bounds, so a large object is lit
            // when only its edge is in range. A range of 5 is compared as 25.
            var d2 = bounds.SqrDistance(p);
            if (d2 > pr.W * pr.W)
            {
                continue;
            }
            // Weighs intensity against distance, leaving colour out: intensity 2 at squared
            // distance 3 scores 0.5 and loses to intensity 1 touching the bounds, which scores 1.
            var score = l.Intensity / (1f + d2);
            // The limit must not exceed LitProgram.MaxLights, the length of _chosen and its sister
            // arrays.
            if (count < _pixelLightLimit)
            {
                _chosen[count] = i;
                _chosenScore[count] = score;
                count++;
                continue;
            }
            if (count == 0)
            {
                break; // no pixel lights asked
            }
            var weakest = 0;
            for (var k = 1; k < count; k++)
            {
                if (_chosenScore[k] < _chosenScore[weakest])
                {
                    weakest = k;
                }
            }
            // A tie keeps the light found earlier. The newcomer takes the loser's slot, so the
            // list is not sorted by score.
            if (score > _chosenScore[weakest])
            {
                _chosen[weakest] = i;
                _chosenScore[weakest] = score;
            }
        }
        // The order counts too: the same lights in other slots are uploaded again.
        if (count == _sentCount && _chosen.AsSpan(0, count).SequenceEqual(_sent.AsSpan(0, count)))
        {
            return; // neighbours share lights: the program already has them
        }
        for (var k = 0; k < count; k++)
        {
            var i = _chosen[k];
            _objPosRange[k] = _framePosRange[i];
            _objColor[k] = _frameColor[i];
            _objSpot[k] = _frameSpot[i];
            _sent[k] = i;
        }
        _sentCount = count;
        _lit.Set(_lit.LightCount, count);
        _lit.SetArray(_lit.LightPosRange, _objPosRange, count);
        _lit.SetArray(_lit.LightColor, _objColor, count);
        _lit.SetArray(_lit.LightSpot, _objSpot, count);
    }

    // ---- read-back --------------------------------------------------------------------------

    /// <summary>The texture's pixels, bottom row first.</summary>
    public Color32[] ReadPixels(RenderTexture rt)
    {
        var result = new Color32[rt.Width * rt.Height];
        ReadPixels(rt, result);
        return result;
    }

    /// <summary>
    /// A longer buffer is accepted and its tail left untouched, so one buffer can serve several
    /// textures; a shorter one throws.
    /// </summary>
    public void ReadPixels(RenderTexture rt, Color32[] into)
    {
        if (into.Length < rt.Width * rt.Height)
        {
            throw new ArgumentException($"Pixel buffer holds {into.Length}; render texture '{rt.Name}' has {rt.Width * rt.Height}.", nameof(into));
        }
        // Shapes still waiting in the batch would be missing from the pixels read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(_gpu.GetTarget(rt).Texture);
        if (!Raylib.IsImageValid(image))
        {
            throw new InvalidOperationException($"Render texture '{rt.Name}' could not be read back.");
        }
        try
        {
            // GL hands texture rows back bottom first, which is our order already.
            var src = new ReadOnlySpan<Color32>(image.Data, rt.Width * rt.Height);
            // Copied out because the image's memory belongs to raylib and is freed just below.
            // Each Color32 must match one pixel of the image in size and channel order.
            src.CopyTo(into);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Writes a PNG of the framebuffer to <paramref name="path"/> (folders are created) and checks that the
    /// file exists; false, with the reason logged, otherwise.
    /// </summary>
    public static bool CaptureScreen(string path)
    {
        // Path problems are logged and returned as false, so a bad name does not break the frame
        // that Present is ending.
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                EngineLog.Error("Screenshot path '" + path + "' must end in .png.");
                return false;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full))
            {
                // An old file left in place would make the existence check after the export pass
                // even if nothing was written.
                File.Delete(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error("Screenshot path '" + path + "' is not usable: " + e.Message);
            return false;
        }
        // Draws what is still batched, such as overlay text, into the framebuffer before it is
        // read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (!Raylib.IsImageValid(image))
        {
            EngineLog.Error("Screenshot to '" + full + "' failed: the screen could not be read.");
            return false;
        }
        // Not TakeScreenshot: it rewrites absolute paths and may report success after a failed write.
        bool ok;
        try
        {
            ok = Raylib.ExportImage(image, full) && File.Exists(full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (!ok)
        {
            EngineLog.Error("Screenshot to '" + full + "' failed: the file was not written.");
        }
        return ok;
    }

    /// <summary>Frees GPU copies (they are made again on next use).</summary>
    public void ReleaseResources()
    {
        // The set of failures is emptied along with the copies, so resources that were skipped get
        // another try.
        _gpu.Clear();
        _failed.Clear();
        UnloadTargets();
    }

    public void Release(RenderTexture rt) => _gpu.Release(rt);

    /// <summary>Meshes on the GPU, their vertices, and the bytes of vertex data still held beside them on the CPU side of raylib.</summary>
    internal (int Meshes, int Vertices, long CpuVertexBytes) MeshStats() => _gpu.MeshStats();

    /// <summary>
    /// Drops references to cameras, renderers and lights so that these lists do not keep a left
    /// scene's objects alive. GPU copies, overlays and the record of failures stay.
    /// </summary>
    public override void Reset()
    {
        _cameras.Clear();
        _transparent.Clear();
        _transparentDistance.Clear();
        Array.Clear(_frameLights);
    }

    public void Dispose()
    {
        _gpu.Dispose();
        DisposeEffects();
        // Points the material at raylib's default shader before the lit program is disposed, so it
        // does not keep the id of an unloaded shader.
        _material.Shader = new RlShader { Id = Rlgl.GetShaderIdDefault() };
        _lit.Dispose();
        Raylib.UnloadShader(_post);
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped first, as the cast would otherwise wrap; 0.5 gives 127.5,
    /// rounded to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(MathX.Clamp01(v) * 255f);

    /// <summary>Sphere-against-frustum test of bounds in camera space.</summary>
    private readonly struct Frustum
    {
        /// <summary>
        /// Camera space here has z growing forward, which is why depth is compared with the near
        /// and far distances directly.
        /// </summary>
        private readonly Matrix4x4 _view;
        private readonly float _near;
        private readonly float _far;
        /// <summary>
        /// Half the view's width for an orthographic camera; for perspective, half the width at
        /// distance 1, to be scaled by depth.
        /// </summary>
        private readonly float _tx;
        private readonly float _ty;
        /// <summary>
        /// Length of the side plane's unscaled normal, by which the sphere's radius is multiplied
        /// in Visible.
        /// </summary>
        private readonly float _kx;
        private readonly float _ky;
        private readonly bool _ortho;

        public Frustum(Camera cam, float aspect, Matrix4x4 view)
        {
            _view = view;
            _near = cam.NearClipPlane;
            _far = cam.FarClipPlane;
            _ortho = cam.Orthographic;
            if (_ortho)
            {
                _ty = cam.OrthographicSize;
                _tx = _ty * aspect;
                _kx = _ky = 1f;
            }
            else
            {
                _ty = MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
                _tx = _ty * aspect;
                _kx = MathF.Sqrt(1f + (_tx * _tx));
                _ky = MathF.Sqrt(1f + (_ty * _ty));
            }
        }

        /// <summary>
        /// May return true for something just outside, as the sphere is larger than the box, but a
        /// false means the bounds are out of view.
        /// </summary>
        public bool Visible(Bounds b)
        {
            var p = Vector3.Transform(b.Center, _view);
            // Half the box's diagonal, so the sphere encloses it however the view is turned:
            // extents 1, 2, 2 give 3.
            var r = b.Extents.Length();
            if (p.Z + r < _near || p.Z - r > _far)
            {
                return false;
            }
            if (_ortho)
            {
                return MathF.Abs(p.X) - r <= _tx && MathF.Abs(p.Y) - r <= _ty;
            }
            // Compares the distance past each side plane with the radius, scaling the radius
            // instead of dividing. With a 90 degree field of view, a centre at y 12 and z 10 is 2
            // past the edge: radius 1 allows 1.41 and is culled, radius 2 allows 2.83 and is kept.
            return (MathF.Abs(p.X) - (_tx * p.Z)) <= r * _kx && (MathF.Abs(p.Y) - (_ty * p.Z)) <= r * _ky;
        }
    }
}
