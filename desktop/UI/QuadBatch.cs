using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velta.Desktop.UI;

/// <summary>One corner of a canvas quad, laid out as the vertex buffer holds it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct QuadVertex
{
    public float X;
    public float Y;
    public float Z;
    public float U;
    public float V;
    public uint Rgba;

    public static uint Pack(byte r, byte g, byte b, byte a) => r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
}

/// <summary>
/// Canvas quads collected into our own vertex array and drawn with raylib's default shader: one upload and
/// one draw per run of quads that share a texture. Feeding rlgl corner by corner cost three native calls a
/// corner. Quads split into the same two triangles as rlgl's quads and the shader gets the same uniforms as
/// rlgl's batch, so the pixels match what the batch drew.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Inside the clip volume of the canvases' 0..1 orthographic projection.
    private const float Depth = -0.5f;

    // rlgl's own batch size; 16-bit indices could address up to 16,384 quads.
    private const int MaxQuads = 8192;

    private readonly QuadVertex[] _vertices = new QuadVertex[MaxQuads * 4];
    private readonly Run[] _runs = new Run[256];
    private int _quads;
    private int _runCount;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private Matrix4x4 _mvp;

    private struct Run
    {
        public uint Texture;
        public int FirstQuad;
        public int Quads;
    }

    /// <summary>Draw calls sent since the last <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Takes the transform rlgl's batch would use now; call once the 2D matrices are set.</summary>
    public void Begin()
    {
        _mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        DrawCalls = 0;
    }

    /// <summary>Room for one quad sampling <paramref name="texture"/>; fill the four corners in rlgl's quad order.</summary>
    public Span<QuadVertex> Add(uint texture)
    {
        if (_quads == MaxQuads)
        {
            Flush();
        }
        if (_runCount == 0 || _runs[_runCount - 1].Texture != texture)
        {
            if (_runCount == _runs.Length)
            {
                Flush();
            }
            _runs[_runCount++] = new Run { Texture = texture, FirstQuad = _quads, Quads = 0 };
        }
        _runs[_runCount - 1].Quads++;
        var span = _vertices.AsSpan(_quads * 4, 4);
        _quads++;
        return span;
    }

    /// <summary>One corner at a window point counted from the top left.</summary>
    public static QuadVertex Corner(float x, float y, float u, float v, uint rgba) =>
        new() { X = x, Y = y, Z = Depth, U = u, V = v, Rgba = rgba };

    /// <summary>Draws and drops every quad collected so far.</summary>
    public void Flush()
    {
        if (_quads == 0)
        {
            _runCount = 0;
            return;
        }
        EnsureBuffers();
        fixed (QuadVertex* p = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, p, _quads * 4 * sizeof(QuadVertex), 0);
        }
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], _mvp);
        // The defaults rlgl's batch sets before it draws: no diffuse tint, texture unit 0.
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);
        for (var i = 0; i < _runCount; i++)
        {
            ref var run = ref _runs[i];
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArrayElements(run.FirstQuad * 6, run.Quads * 6, null);
            DrawCalls++;
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _quads = 0;
        _runCount = 0;
    }

    private void EnsureBuffers()
    {
        if (_vao != 0)
        {
            return;
        }
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0)
        {
            throw new InvalidOperationException("The GL context has no vertex array objects; canvases need OpenGL 3.3.");
        }
        Rlgl.EnableVertexArray(_vao);
        fixed (QuadVertex* p = _vertices)
        {
            _vbo = Rlgl.LoadVertexBuffer(p, _vertices.Length * sizeof(QuadVertex), true);
        }
        var locs = Rlgl.GetShaderLocsDefault();
        var stride = sizeof(QuadVertex);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, stride, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, stride, 12);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, stride, 20);
        // Corners 0-1-2 and 0-2-3 of every quad, as rlgl splits its quads.
        var indices = new ushort[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            indices[i] = v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices)
        {
            _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int location, int components, int type, bool normalized, int stride, int offset)
    {
        if (location < 0)
        {
            return;
        }
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public void Dispose()
    {
        _quads = 0;
        _runCount = 0;
        if (_vao == 0)
        {
            return;
        }
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
    }
}
