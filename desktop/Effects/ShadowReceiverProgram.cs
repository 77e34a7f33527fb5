using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Velta.Desktop.Rendering;

/// <summary>
/// The program that lays projected shadows over a surface drawn again: one program for each number of shadows a
/// single redraw takes, so its loops unroll and it runs no branch on how many there are (the software rasteriser
/// runs both sides of a branch for a block of pixels). It holds the shadows of the last set of atlas tiles sent.
/// </summary>
internal sealed unsafe class ShadowReceiverProgram : IDisposable
{
    /// <summary>Tiles of an atlas, two by two, each a projector's depth image.</summary>
    public const int MaxShadows = 4;

    private readonly int _shadows;
    private readonly int _matrices;
    private readonly int _origins;
    private readonly int _axes;
    private readonly int _ranges;
    private readonly int _opacities;
    private readonly int _tiles;
    private readonly Matrix4x4[] _sendMatrices;
    private readonly Vector3[] _sendOrigins;
    private readonly Vector3[] _sendAxes;
    private readonly Vector2[] _sendRanges;
    private readonly float[] _sendOpacities;
    private readonly int[] _sendTiles;
    // The tiles (bits) whose shadows the program holds; -1 when none are known to be current.
    private int _held = -1;

    public ShadowReceiverProgram(int shadows)
    {
        _shadows = shadows;
        var define = "#version 330\n#define SHADOWS " + shadows.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n";
        Shader = Raylib.LoadShaderFromMemory(Vertex.Replace("#version 330\n", define, StringComparison.Ordinal), Fragment.Replace("#version 330\n", define, StringComparison.Ordinal));
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The projected shadow shader for " + shadows + " shadows did not compile or link; see the raylib warnings above.");
        }
        _matrices = Raylib.GetShaderLocation(Shader, "matShadow");
        _origins = Raylib.GetShaderLocation(Shader, "shadowOrigin");
        _axes = Raylib.GetShaderLocation(Shader, "shadowAxis");
        _ranges = Raylib.GetShaderLocation(Shader, "shadowRange");
        _opacities = Raylib.GetShaderLocation(Shader, "shadowOpacity");
        _tiles = Raylib.GetShaderLocation(Shader, "shadowTile");
        _sendMatrices = new Matrix4x4[shadows];
        _sendOrigins = new Vector3[shadows];
        _sendAxes = new Vector3[shadows];
        _sendRanges = new Vector2[shadows];
        _sendOpacities = new float[shadows];
        _sendTiles = new int[shadows * 2];
    }

    public RlShader Shader { get; }

    /// <summary>The atlas's shadows changed (a new atlas or camera): what the program holds is stale.</summary>
    public void Forget() => _held = -1;

    /// <summary>
    /// Makes the program hold the shadows of the tiles set in <paramref name="tiles"/> (as many bits as it takes), in
    /// tile order, from the atlas's per-tile values; nothing is sent when it holds them already.
    /// </summary>
    public void Hold(int tiles, Matrix4x4[] matrices, Vector3[] origins, Vector3[] axes, Vector2[] ranges, float[] opacities)
    {
        if (tiles == _held)
        {
            return;
        }
        var n = 0;
        for (var k = 0; k < MaxShadows && n < _shadows; k++)
        {
            if ((tiles & (1 << k)) == 0)
            {
                continue;
            }
            _sendMatrices[n] = matrices[k];
            _sendOrigins[n] = origins[k];
            _sendAxes[n] = axes[k];
            _sendRanges[n] = ranges[k];
            _sendOpacities[n] = opacities[k];
            _sendTiles[2 * n] = k % 2 * Size;
            _sendTiles[(2 * n) + 1] = k / 2 * Size;
            n++;
        }
        _held = tiles;
        Rlgl.EnableShader(Shader.Id);
        fixed (Matrix4x4* m = _sendMatrices)
        {
            Rlgl.SetUniformMatrices(_matrices, m, n);
        }
        fixed (Vector3* o = _sendOrigins)
        {
            Raylib.SetShaderValueV(Shader, _origins, o, ShaderUniformDataType.Vec3, n);
        }
        fixed (Vector3* a = _sendAxes)
        {
            Raylib.SetShaderValueV(Shader, _axes, a, ShaderUniformDataType.Vec3, n);
        }
        fixed (Vector2* r = _sendRanges)
        {
            Raylib.SetShaderValueV(Shader, _ranges, r, ShaderUniformDataType.Vec2, n);
        }
        fixed (float* o = _sendOpacities)
        {
            Raylib.SetShaderValueV(Shader, _opacities, o, ShaderUniformDataType.Float, n);
        }
        fixed (int* t = _sendTiles)
        {
            Raylib.SetShaderValueV(Shader, _tiles, t, ShaderUniformDataType.IVec2, n);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private const int Size = Velta.Desktop.Rendering.DesktopRenderer.ShadowMapSize;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matShadow[SHADOWS];
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 shadowCoord[SHADOWS];
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            for (int i = 0; i < SHADOWS; i++)
            {
                shadowCoord[i] = (matShadow[i] * world).xyw;
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // Drawn over the surface already there: a hair nearer, so it wins the depth test.
            gl_Position.z -= 0.0002 * gl_Position.w;
        }
        """;

    /// <summary>
    /// Each shadow darkens by what its own pass over the surface would have; the surface lets through the product of
    /// what each lets through, which is what blending their passes one after another leaves. A pixel no shadow
    /// volume holds is discarded before any depth image is read.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 shadowCoord[SHADOWS];
        uniform sampler2D texture0;
        uniform vec3 shadowOrigin[SHADOWS];
        uniform vec3 shadowAxis[SHADOWS];
        uniform vec2 shadowRange[SHADOWS];
        uniform float shadowOpacity[SHADOWS];
        uniform ivec2 shadowTile[SHADOWS];
        out vec4 finalColor;
        // The caster's depth in a tile of 256 texels a side; a tap off the tile takes its edge texel.
        float casterDepth(ivec2 tile, ivec2 texel, float far)
        {
            vec4 t = texture(texture0, (vec2(tile + clamp(texel, ivec2(0), ivec2(255))) + 0.5) / 512.0);
            return (t.r * 255.0 + t.g) / 255.0 * far;
        }
        void main()
        {
            // The tests from cheapest on, each discarding a pixel no volume holds any more.
            bool inside[SHADOWS];
            vec2 uv[SHADOWS];
            bool any = false;
            for (int i = 0; i < SHADOWS; i++)
            {
                vec3 c = shadowCoord[i];
                uv[i] = c.xy / c.z * 0.5 + 0.5;
                inside[i] = c.z > 0.0 && uv[i].x >= 0.0 && uv[i].x <= 1.0 && uv[i].y >= 0.0 && uv[i].y <= 1.0;
                any = any || inside[i];
            }
            if (!any) discard;
            float depth[SHADOWS];
            any = false;
            for (int i = 0; i < SHADOWS; i++)
            {
                depth[i] = shadowCoord[i].z;
                inside[i] = inside[i] && depth[i] >= shadowRange[i].x && depth[i] <= shadowRange[i].y;
                any = any || inside[i];
            }
            if (!any) discard;
            vec3 n = normalize(fragNormal);
            float facing[SHADOWS];
            any = false;
            for (int i = 0; i < SHADOWS; i++)
            {
                facing[i] = dot(n, normalize(shadowOrigin[i] - fragPosition));
                inside[i] = inside[i] && facing[i] > 0.0;
                any = any || inside[i];
            }
            if (!any) discard;
            // The weight of each shadow held, and which ones: the taps then run as often as a pixel of the block
            // has shadows over it, not once for every shadow the program takes.
            float weight[SHADOWS];
            int need = 0;
            for (int i = 0; i < SHADOWS; i++)
            {
                float far = shadowRange[i].y;
                float fade = 1.0 - smoothstep(far * 0.7, far, depth[i]);
                weight[i] = shadowOpacity[i] * fade * smoothstep(0.0, 0.2, facing[i]);
                need |= inside[i] ? 1 << i : 0;
            }
            float through = 1.0;
            do
            {
                int low = need & -need;
                need ^= low;
                vec2 u = uv[0];
                float d = depth[0];
                float w = weight[0];
                float far = shadowRange[0].y;
                ivec2 tile = shadowTile[0];
                for (int i = 1; i < SHADOWS; i++)
                {
                    if (low == 1 << i)
                    {
                        u = uv[i];
                        d = depth[i];
                        w = weight[i];
                        far = shadowRange[i].y;
                        tile = shadowTile[i];
                    }
                }
                // Only what lies beyond the caster is in its shadow; five taps soften the edge.
                float bias = 0.06 + 0.01 * d;
                ivec2 at = ivec2(floor(u * 256.0));
                float s = step(casterDepth(tile, at, far) + bias, d) * 0.4;
                s += step(casterDepth(tile, at + ivec2(1, 0), far) + bias, d) * 0.15;
                s += step(casterDepth(tile, at - ivec2(1, 0), far) + bias, d) * 0.15;
                s += step(casterDepth(tile, at + ivec2(0, 1), far) + bias, d) * 0.15;
                s += step(casterDepth(tile, at - ivec2(0, 1), far) + bias, d) * 0.15;
                float a = s * w;
                if (a > 0.003) through *= 1.0 - a;
            }
            while (need != 0);
            if (through >= 1.0) discard;
            finalColor = vec4(0.0, 0.0, 0.0, 1.0 - through);
        }
        """;
}
