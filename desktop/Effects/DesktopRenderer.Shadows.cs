using System.Numerics;
using Raylib_cs;
using Velta.Engine;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using Transform = Velta.Engine.Transform;

namespace Velta.Desktop.Rendering;

/// <summary>
/// Projected shadows. Before the cameras draw, each enabled shadow projector renders its caster, seen
/// from the projector's pose, into a small image of depths along its axis. Each camera then draws the
/// surfaces the projectors reach a second time with those images projected onto them: darkened where
/// they lie beyond a caster within its far plane, on faces turned toward its light. So
/// the shadow bends over the floor, up the wall and across furniture like a lamp's shadow does. A
/// projector whose target draws no mesh keeps the soft disc on the floor (DrawBlobShadows).
/// The images share atlases of four tiles, so each surface is redrawn once for all of an atlas's
/// projectors that reach it instead of once per projector.
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    /// <summary>Side of each projector's silhouette image, in pixels.</summary>
    public const int ShadowMapSize = 256;

    // Tiles per atlas, two by two; the receiver program takes one atlas's projectors at a time.
    private const int ShadowsPerAtlas = 4;
    private const int ShadowAtlasSize = ShadowMapSize * 2;

    private sealed class ShadowMap
    {
        public ShadowProjector? Projector;
        // Drawn into at least one camera this frame.
        public bool Drawn;
        // This camera's: the caster, and the screen rectangle the shadow volume covers.
        public Transform? Target;
        public (int X, int Y, int Width, int Height) Scissor;
        public Matrix4x4 ViewProjection;
        public Vector3 Origin;
        public Vector3 Axis;
        public float CasterDepth;
        public float Far;
        public Vector3 CasterCenter;
        public float CasterRadius;
        public Vector3 Right;
        public Vector3 Up;
        // Tangent of the image's half angle: the shadow lies inside |x|, |y| <= depth * TanHalf.
        public float TanHalf;
    }

    // The shadow volume's corners, and those kept in front of the camera, reused every frame.
    private readonly Vector3[] _volumeCorners = new Vector3[8];
    private static readonly (int A, int B)[] s_volumeEdges = [(0, 1), (1, 3), (3, 2), (2, 0), (4, 5), (5, 7), (7, 6), (6, 4), (0, 4), (1, 5), (2, 6), (3, 7)];

    private readonly List<ShadowMap> _shadowMaps = [];
    private readonly List<RenderTexture2D> _shadowAtlases = [];
    // One atlas's projectors as the receiver program takes them, filled per camera.
    private readonly Matrix4x4[] _rxMatrices = new Matrix4x4[ShadowsPerAtlas];
    private readonly Vector3[] _rxOrigins = new Vector3[ShadowsPerAtlas];
    private readonly Vector3[] _rxAxes = new Vector3[ShadowsPerAtlas];
    private readonly Vector2[] _rxRanges = new Vector2[ShadowsPerAtlas];
    private readonly float[] _rxOpacities = new float[ShadowsPerAtlas];
    private readonly List<MeshRenderer> _casters = [];
    private int _shadowMapCount;
    private RlMaterial _casterMaterial;
    private RlShader _caster;
    private int _cxOrigin;
    private int _cxAxis;
    private int _cxFar;
    private RlMaterial _receiverMaterial;
    // The programs that take one, two, three and four shadows in one redraw.
    private readonly ShadowReceiverProgram[] _receivers = new ShadowReceiverProgram[ShadowsPerAtlas];

    /// <summary>Projectors whose shadow was drawn into at least one camera last frame.</summary>
    public int ShadowsDrawnLastFrame { get; private set; }

    private void InitShadows()
    {
        _caster = LoadShadowShader(CasterVertex, CasterFragment, "shadow caster");
        _cxOrigin = Raylib.GetShaderLocation(_caster, "shadowOrigin");
        _cxAxis = Raylib.GetShaderLocation(_caster, "shadowAxis");
        _cxFar = Raylib.GetShaderLocation(_caster, "shadowFar");
        _casterMaterial = Raylib.LoadMaterialDefault();
        _casterMaterial.Shader = _caster;
        for (var i = 0; i < _receivers.Length; i++)
        {
            _receivers[i] = new ShadowReceiverProgram(i + 1);
        }
        _receiverMaterial = Raylib.LoadMaterialDefault();
        _receiverMaterial.Shader = _receivers[0].Shader;
    }

    private static RlShader LoadShadowShader(string vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The " + what + " shader did not compile or link; see the raylib warnings above.");
        }
        return shader;
    }

    private void DisposeShadows()
    {
        foreach (var atlas in _shadowAtlases)
        {
            Raylib.UnloadRenderTexture(atlas);
        }
        _shadowAtlases.Clear();
        _shadowMaps.Clear();
        _casterMaterial.Shader = new RlShader { Id = Rlgl.GetShaderIdDefault() };
        _receiverMaterial.Shader = new RlShader { Id = Rlgl.GetShaderIdDefault() };
        foreach (var r in _receivers)
        {
            r?.Dispose();
        }
        Raylib.UnloadShader(_caster);
    }

    /// <summary>Renders every enabled projector's silhouette; runs before any camera, outside every render target.</summary>
    private void PrepareShadowMaps()
    {
        _shadowMapCount = 0;
        ShadowsDrawnLastFrame = 0;
        var projectors = EffectsWorld.Projectors;
        for (var i = 0; i < projectors.Count && Drawing(RenderPasses.ShadowMaps); i++)
        {
            var p = projectors[i];
            if (!p.IsActiveAndEnabled || p.DrawTarget is not { } target || !CasterBounds(target, out var center, out var radius))
            {
                continue;
            }
            var origin = p.Transform.Position;
            var axis = p.Transform.Forward;
            var toCenter = center - origin;
            var distance = toCenter.Length();
            var along = Vector3.Dot(toCenter, axis);
            if (distance <= radius || along <= 0f)
            {
                // Inside or behind the light: no silhouette to cast.
                continue;
            }
            var map = NextShadowMap();
            if (map is null)
            {
                break;
            }
            // A cone that holds the caster's sphere, however far off the axis the caster stands.
            var offAxis = MathF.Acos(Math.Clamp(along / distance, -1f, 1f));
            var half = MathF.Min(offAxis + MathF.Asin(MathF.Min(radius / distance, 0.999f)), 80f * MathX.Deg2Rad) * 1.05f;
            var near = p.NearClipPlane;
            var far = MathF.Max(p.FarClipPlane, near + 0.01f);
            var view = ProjectorView(p.Transform);
            var proj = ProjectorProjection(half, near, far);
            map.Projector = p;
            map.Drawn = false;
            map.ViewProjection = view * proj;
            map.Origin = origin;
            map.Axis = axis;
            map.Far = far;
            map.CasterDepth = MathF.Max(near, along - radius);
            map.CasterCenter = center;
            map.CasterRadius = radius;
            map.Right = p.Transform.Right;
            map.Up = p.Transform.Up;
            map.TanHalf = MathF.Tan(half);
            DrawSilhouette(map, view, proj);
            _shadowMapCount++;
        }
    }

    private bool IsProjected(ShadowProjector p)
    {
        for (var i = 0; i < _shadowMapCount; i++)
        {
            if (ReferenceEquals(_shadowMaps[i].Projector, p))
            {
                return true;
            }
        }
        return false;
    }

    private ShadowMap? NextShadowMap()
    {
        if (_shadowMapCount < _shadowMaps.Count)
        {
            return _shadowMaps[_shadowMapCount];
        }
        if (_shadowMapCount / ShadowsPerAtlas == _shadowAtlases.Count)
        {
            var t = Raylib.LoadRenderTexture(ShadowAtlasSize, ShadowAtlasSize);
            if (!Raylib.IsRenderTextureValid(t))
            {
                return null;
            }
            // Depths are packed into two channels: filtering would blend them into nonsense.
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
            _shadowAtlases.Add(t);
        }
        var map = new ShadowMap();
        _shadowMaps.Add(map);
        return map;
    }

    /// <summary>The caster's renderers and the sphere round them; false when it has nothing drawn.</summary>
    private bool CasterBounds(Transform target, out Vector3 center, out float radius)
    {
        target.GameObject.GetComponentsInChildren(_casters);
        var any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < _casters.Count; i++)
        {
            var mr = _casters[i];
            if (!mr.IsActiveAndEnabled || mr.Mesh is null || (mr.SharedMaterial ?? Velta.Engine.Material.Default).IsTransparent)
            {
                continue;
            }
            var b = mr.Bounds;
            min = Vector3.Min(min, b.Center - b.Extents);
            max = Vector3.Max(max, b.Center + b.Extents);
            any = true;
        }
        center = (min + max) * 0.5f;
        radius = any ? MathF.Max(0.05f, (max - min).Length() * 0.5f) : 0f;
        return any;
    }

    /// <summary>World to projector space: the projector looks along its forward axis, as a camera does.</summary>
    private static Matrix4x4 ProjectorView(Transform t)
    {
        var toWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4.Invert(toWorld, out var inv);
        return inv;
    }

    /// <summary>A square perspective of the given half angle, in the cameras' own depth convention.</summary>
    private static Matrix4x4 ProjectorProjection(float halfAngle, float n, float f)
    {
        var k = 1f / MathF.Tan(halfAngle);
        var m = default(Matrix4x4);
        m.M11 = k;
        m.M22 = k;
        m.M33 = (f + n) / (f - n);
        m.M34 = 1f;
        m.M43 = -2f * f * n / (f - n);
        return m;
    }

    /// <summary>Renders the caster into the tile of slot <see cref="_shadowMapCount"/>: tile k of an atlas is column k % 2, row k / 2.</summary>
    private void DrawSilhouette(ShadowMap map, Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_shadowAtlases[_shadowMapCount / ShadowsPerAtlas]);
        var tile = _shadowMapCount % ShadowsPerAtlas;
        if (tile == 0)
        {
            // The whole atlas at its first tile of the frame, to the far plane: nothing there casts.
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.Viewport(tile % 2 * ShadowMapSize, tile / 2 * ShadowMapSize, ShadowMapSize, ShadowMapSize);
        var origin = map.Origin;
        var axis = map.Axis;
        var far = map.Far;
        Raylib.SetShaderValue(_caster, _cxOrigin, &origin, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_caster, _cxAxis, &axis, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_caster, _cxFar, &far, ShaderUniformDataType.Float);
        // The nearest surface of the caster wins each texel.
        BeginDepthView(proj, view);
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _casters.Count; i++)
        {
            var mr = _casters[i];
            if (!mr.IsActiveAndEnabled || mr.Mesh is null || (mr.SharedMaterial ?? Velta.Engine.Material.Default).IsTransparent || !TryGetMesh(mr, out var gpuMesh))
            {
                continue;
            }
            Raylib.DrawMesh(gpuMesh, _casterMaterial, Matrix4x4.Transpose(mr.LocalToWorldMatrix));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        _casters.Clear();
    }

    /// <summary>
    /// Lays the prepared shadows over the opaque surfaces this camera drew: each surface once per atlas, for the
    /// atlas's projectors that reach it. The program multiplies what each lets through, as one alpha-blended pass
    /// per projector would.
    /// </summary>
    private void DrawProjectedShadows(int mask, in Frustum frustum, Matrix4x4 viewProjection, float near)
    {
        if (_shadowMapCount == 0 || !Drawing(RenderPasses.ShadowReceivers))
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableScissorTest();
        var renderers = RenderWorld.Renderers;
        for (var first = 0; first < _shadowMapCount; first += ShadowsPerAtlas)
        {
            var live = LiveShadows(first, mask, viewProjection, near);
            if (live == 0)
            {
                continue;
            }
            _receiverMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _shadowAtlases[first / ShadowsPerAtlas].Texture;
            for (var i = 0; i < renderers.Count; i++)
            {
                if (renderers[i] is not MeshRenderer mr || !mr.IsActiveAndEnabled || mr.Mesh is null || (mask & (1 << mr.GameObject.Layer)) == 0)
                {
                    continue;
                }
                var material = mr.SharedMaterial ?? Velta.Engine.Material.Default;
                var b = mr.Bounds;
                if (material.IsTransparent || !frustum.Visible(b))
                {
                    continue;
                }
                var reached = 0;
                for (var k = 0; k < ShadowsPerAtlas; k++)
                {
                    var map = (live & (1 << k)) != 0 ? _shadowMaps[first + k] : null;
                    if (map is not null && Reaches(map, b) && !mr.Transform.IsChildOf(map.Target!))
                    {
                        reached |= 1 << k;
                    }
                }
                if (reached == 0 || !TryGetMesh(mr, out var gpuMesh))
                {
                    continue;
                }
                var program = _receivers[BitOperations.PopCount((uint)reached) - 1];
                program.Hold(reached, _rxMatrices, _rxOrigins, _rxAxes, _rxRanges, _rxOpacities);
                _receiverMaterial.Shader = program.Shader;
                // Only the screen rectangles the reaching volumes cover can change: the rest of the redraw is discarded.
                var x0 = int.MaxValue;
                var y0 = int.MaxValue;
                var x1 = int.MinValue;
                var y1 = int.MinValue;
                for (var k = 0; k < ShadowsPerAtlas; k++)
                {
                    if ((reached & (1 << k)) != 0)
                    {
                        var map = _shadowMaps[first + k];
                        var r = map.Scissor;
                        x0 = Math.Min(x0, r.X);
                        y0 = Math.Min(y0, r.Y);
                        x1 = Math.Max(x1, r.X + r.Width);
                        y1 = Math.Max(y1, r.Y + r.Height);
                        map.Drawn = true;
                    }
                }
                Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
                Raylib.DrawMesh(gpuMesh, _receiverMaterial, Matrix4x4.Transpose(mr.LocalToWorldMatrix));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        ShadowsDrawnLastFrame = 0;
        for (var s = 0; s < _shadowMapCount; s++)
        {
            ShadowsDrawnLastFrame += _shadowMaps[s].Drawn ? 1 : 0;
        }
    }

    /// <summary>
    /// Which of the atlas's projectors from slot <paramref name="first"/> this camera sees, as bits by tile, with
    /// their caster and screen rectangle kept on each map and their uniforms sent to the receiver program.
    /// </summary>
    private int LiveShadows(int first, int mask, Matrix4x4 viewProjection, float near)
    {
        var live = 0;
        for (var k = 0; k < ShadowsPerAtlas && first + k < _shadowMapCount; k++)
        {
            var map = _shadowMaps[first + k];
            var p = map.Projector!;
            if (!EngineObject.IsAlive(p) || p.DrawTarget is not { } target || (mask & (1 << target.GameObject.Layer)) == 0)
            {
                continue;
            }
            if (!VolumeOnScreen(map, viewProjection, near, out map.Scissor))
            {
                continue;
            }
            map.Target = target;
            live |= 1 << k;
            _rxMatrices[k] = Matrix4x4.Transpose(map.ViewProjection);
            _rxOrigins[k] = map.Origin;
            _rxAxes[k] = map.Axis;
            _rxRanges[k] = new Vector2(map.CasterDepth, map.Far);
            _rxOpacities[k] = p.Opacity;
        }
        if (live == 0)
        {
            return 0;
        }
        foreach (var r in _receivers)
        {
            r.Forget();
        }
        return live;
    }

    /// <summary>
    /// Whether a surface's bounding sphere meets the shadow volume: the projector's image pyramid between the
    /// caster's near side and the far plane, where the receiver shader keeps fragments.
    /// </summary>
    private static bool Reaches(ShadowMap map, Bounds b)
    {
        var reach = b.Extents.Length();
        var d = b.Center - map.Origin;
        var along = Vector3.Dot(d, map.Axis);
        if (along + reach < map.CasterDepth || along - reach > map.Far)
        {
            return false;
        }
        var t = map.TanHalf;
        var k = MathF.Sqrt(1f + (t * t));
        return MathF.Abs(Vector3.Dot(d, map.Right)) - (t * along) <= reach * k && MathF.Abs(Vector3.Dot(d, map.Up)) - (t * along) <= reach * k;
    }

    /// <summary>
    /// The viewport pixels the shadow volume covers (its corners and, where it crosses the camera's near plane,
    /// its edges' crossings, projected), with a pixel to spare; false when none of it is in front of the camera.
    /// </summary>
    private bool VolumeOnScreen(ShadowMap map, Matrix4x4 viewProjection, float near, out (int X, int Y, int Width, int Height) rect)
    {
        var corners = _volumeCorners;
        for (var i = 0; i < 8; i++)
        {
            var z = i < 4 ? map.CasterDepth : map.Far;
            var s = z * map.TanHalf;
            var c = map.Origin + (map.Axis * z) + (map.Right * ((i & 1) == 0 ? -s : s)) + (map.Up * ((i & 2) == 0 ? -s : s));
            corners[i] = c;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var any = false;
        void Add(Vector4 clip)
        {
            var x = clip.X / clip.W;
            var y = clip.Y / clip.W;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
            any = true;
        }
        // Clip w is the camera-space depth: points nearer than the near plane are replaced by edge crossings.
        for (var i = 0; i < 8; i++)
        {
            var clip = Vector4.Transform(new Vector4(corners[i], 1f), viewProjection);
            if (clip.W >= near)
            {
                Add(clip);
            }
        }
        foreach (var (a, b) in s_volumeEdges)
        {
            var ca = Vector4.Transform(new Vector4(corners[a], 1f), viewProjection);
            var cb = Vector4.Transform(new Vector4(corners[b], 1f), viewProjection);
            if ((ca.W >= near) != (cb.W >= near))
            {
                var f = (near - ca.W) / (cb.W - ca.W);
                Add(Vector4.Lerp(ca, cb, f));
            }
        }
        var vp = _viewport;
        rect = default;
        if (!any)
        {
            return false;
        }
        var x0 = Math.Max(vp.X, (int)MathF.Floor(vp.X + ((MathF.Max(minX, -1f) * 0.5f) + 0.5f) * vp.Width) - 1);
        var x1 = Math.Min(vp.X + vp.Width, (int)MathF.Ceiling(vp.X + ((MathF.Min(maxX, 1f) * 0.5f) + 0.5f) * vp.Width) + 1);
        var y0 = Math.Max(vp.Y, (int)MathF.Floor(vp.Y + ((MathF.Max(minY, -1f) * 0.5f) + 0.5f) * vp.Height) - 1);
        var y1 = Math.Min(vp.Y + vp.Height, (int)MathF.Ceiling(vp.Y + ((MathF.Min(maxY, 1f) * 0.5f) + 0.5f) * vp.Height) + 1);
        rect = (x0, y0, x1 - x0, y1 - y0);
        return x1 > x0 && y1 > y0;
    }

    private const string CasterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The caster's distance along the projector's axis, as a fraction of the far plane in two 8-bit channels.</summary>
    private const string CasterFragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec3 shadowOrigin;
        uniform vec3 shadowAxis;
        uniform float shadowFar;
        out vec4 finalColor;
        void main()
        {
            float d = clamp(dot(fragPosition - shadowOrigin, shadowAxis) / shadowFar, 0.0, 1.0) * 255.0;
            finalColor = vec4(floor(d) / 255.0, fract(d), 0.0, 1.0);
        }
        """;
}
