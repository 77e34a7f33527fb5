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
/// surfaces the projector reaches a second time with that image projected onto them: darkened where
/// they lie beyond the caster within the far plane, on faces turned toward the light. So
/// the shadow bends over the floor, up the wall and across furniture like a lamp's shadow does. A
/// projector whose target draws no mesh keeps the soft disc on the floor (DrawBlobShadows).
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    /// <summary>Side of each projector's silhouette image, in pixels.</summary>
    public const int ShadowMapSize = 256;

    private sealed class ShadowMap
    {
        public ShadowProjector? Projector;
        public RenderTexture2D Target;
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
    private readonly List<MeshRenderer> _casters = [];
    private int _shadowMapCount;
    private RlMaterial _casterMaterial;
    private RlShader _caster;
    private int _cxOrigin;
    private int _cxAxis;
    private int _cxFar;
    private RlMaterial _receiverMaterial;
    private RlShader _receiver;
    private int _rxShadow;
    private int _rxOrigin;
    private int _rxAxis;
    private int _rxRange;
    private int _rxOpacity;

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
        _receiver = LoadShadowShader(ReceiverVertex, ReceiverFragment, "projected shadow");
        _rxShadow = Raylib.GetShaderLocation(_receiver, "matShadow");
        _rxOrigin = Raylib.GetShaderLocation(_receiver, "shadowOrigin");
        _rxAxis = Raylib.GetShaderLocation(_receiver, "shadowAxis");
        _rxRange = Raylib.GetShaderLocation(_receiver, "shadowRange");
        _rxOpacity = Raylib.GetShaderLocation(_receiver, "shadowOpacity");
        _receiverMaterial = Raylib.LoadMaterialDefault();
        _receiverMaterial.Shader = _receiver;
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
        foreach (var m in _shadowMaps)
        {
            if (m.Target.Id != 0)
            {
                Raylib.UnloadRenderTexture(m.Target);
            }
        }
        _shadowMaps.Clear();
        _casterMaterial.Shader = new RlShader { Id = Rlgl.GetShaderIdDefault() };
        _receiverMaterial.Shader = new RlShader { Id = Rlgl.GetShaderIdDefault() };
        Raylib.UnloadShader(_receiver);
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
        var t = Raylib.LoadRenderTexture(ShadowMapSize, ShadowMapSize);
        if (!Raylib.IsRenderTextureValid(t))
        {
            return null;
        }
        // Depths are packed into two channels: filtering would blend them into nonsense.
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        var map = new ShadowMap { Target = t };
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

    private void DrawSilhouette(ShadowMap map, Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(map.Target);
        // Cleared to the far plane: nothing there casts.
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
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

    /// <summary>Lays each prepared shadow over the opaque surfaces this camera drew that the projector reaches.</summary>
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
        var renderers = RenderWorld.Renderers;
        for (var s = 0; s < _shadowMapCount; s++)
        {
            var map = _shadowMaps[s];
            var p = map.Projector!;
            if (!EngineObject.IsAlive(p) || p.DrawTarget is not { } target || (mask & (1 << target.GameObject.Layer)) == 0)
            {
                continue;
            }
            // Only the screen rectangle the shadow volume covers can change: the rest of each redraw is discarded.
            if (!VolumeOnScreen(map, viewProjection, near, out var scissor))
            {
                continue;
            }
            var vp = Matrix4x4.Transpose(map.ViewProjection);
            Raylib.SetShaderValueMatrix(_receiver, _rxShadow, vp);
            var origin = map.Origin;
            var axis = map.Axis;
            var range = new Vector2(map.CasterDepth, map.Far);
            var opacity = p.Opacity;
            Raylib.SetShaderValue(_receiver, _rxOrigin, &origin, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_receiver, _rxAxis, &axis, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_receiver, _rxRange, &range, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_receiver, _rxOpacity, &opacity, ShaderUniformDataType.Float);
            _receiverMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = map.Target.Texture;
            var drew = false;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(scissor.X, scissor.Y, scissor.Width, scissor.Height);
            for (var i = 0; i < renderers.Count; i++)
            {
                if (renderers[i] is not MeshRenderer mr || !mr.IsActiveAndEnabled || mr.Mesh is null || (mask & (1 << mr.GameObject.Layer)) == 0)
                {
                    continue;
                }
                var material = mr.SharedMaterial ?? Velta.Engine.Material.Default;
                var b = mr.Bounds;
                if (material.IsTransparent || !frustum.Visible(b) || !Reaches(map, b) || mr.Transform.IsChildOf(target) || !TryGetMesh(mr, out var gpuMesh))
                {
                    continue;
                }
                Raylib.DrawMesh(gpuMesh, _receiverMaterial, Matrix4x4.Transpose(mr.LocalToWorldMatrix));
                drew = true;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            if (drew)
            {
                ShadowsDrawnLastFrame++;
            }
        }
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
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

    private const string ReceiverVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matShadow;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 shadowCoord;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            shadowCoord = matShadow * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // Drawn over the surface already there: a hair nearer, so it wins the depth test.
            gl_Position.z -= 0.0002 * gl_Position.w;
        }
        """;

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

    private const string ReceiverFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 shadowCoord;
        uniform sampler2D texture0;
        uniform vec3 shadowOrigin;
        uniform vec3 shadowAxis;
        uniform vec2 shadowRange;
        uniform float shadowOpacity;
        out vec4 finalColor;
        float casterDepth(vec2 uv)
        {
            vec4 t = texture(texture0, uv);
            return (t.r * 255.0 + t.g) / 255.0 * shadowRange.y;
        }
        void main()
        {
            if (shadowCoord.w <= 0.0) discard;
            vec2 uv = shadowCoord.xy / shadowCoord.w * 0.5 + 0.5;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) discard;
            float depth = dot(fragPosition - shadowOrigin, shadowAxis);
            if (depth < shadowRange.x || depth > shadowRange.y) discard;
            vec3 toLight = normalize(shadowOrigin - fragPosition);
            float facing = dot(normalize(fragNormal), toLight);
            if (facing <= 0.0) discard;
            // Only what lies beyond the caster is in its shadow; five taps soften the edge.
            float bias = 0.06 + 0.01 * depth;
            vec2 texel = vec2(1.0 / 256.0);
            float s = step(casterDepth(uv) + bias, depth) * 0.4;
            s += step(casterDepth(uv + vec2(texel.x, 0.0)) + bias, depth) * 0.15;
            s += step(casterDepth(uv - vec2(texel.x, 0.0)) + bias, depth) * 0.15;
            s += step(casterDepth(uv + vec2(0.0, texel.y)) + bias, depth) * 0.15;
            s += step(casterDepth(uv - vec2(0.0, texel.y)) + bias, depth) * 0.15;
            float fade = 1.0 - smoothstep(shadowRange.y * 0.7, shadowRange.y, depth);
            float a = s * shadowOpacity * fade * smoothstep(0.0, 0.2, facing);
            if (a <= 0.003) discard;
            finalColor = vec4(0.0, 0.0, 0.0, a);
        }
        """;
}
