/*
 * Hands out raylib handles for engine meshes, textures and render textures, loading them on
 * demand. GetMesh, GetTexture and GetTarget share one scheme: look the object up, return its
 * handle if the stored version still matches, otherwise replace the copy (or refill it, for a
 * texture of unchanged size) and store the new version. A replaced handle is dead, so fetch
 * handles again for each use instead of keeping them. The anisotropy code walks the same texture
 * dictionary. Loading and freeing need raylib's window open.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velta.Engine;
using EngineMesh = Velta.Engine.Mesh;
using EngineTexture = Velta.Engine.Texture;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Velta.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, textures and render textures, created on first use and again when the
/// engine object's version changes. Every load is checked before use.
/// </summary>
internal sealed unsafe partial class GpuResources : IDisposable
{
    /// <summary>
    /// Keys compare by reference, so two engine objects with equal content get separate copies, and
    /// an entry keeps its engine object reachable until it is removed.
    /// </summary>
    private readonly Dictionary<EngineMesh, (RlMesh Mesh, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, (RlTexture Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, (RenderTexture2D Target, int Version)> _targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// raylib's built-in white texel, which leaves a color multiplied by it unchanged. It is kept
    /// out of _textures, so Clear does not unload it. Its id is read at construction, so the window
    /// must be open by then.
    /// </summary>
    public RlTexture White { get; } = new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public RlMesh GetMesh(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            return e.Mesh;
        }
        // On a first request TryGetValue leaves e at its default, with VaoId 0; any other id here
        // belongs to a copy whose version no longer matches.
        if (e.Mesh.VaoId != 0)
        {
            Raylib.UnloadMesh(e.Mesh);
        }
        var gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    private static RlMesh Upload(EngineMesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        if (v.Length == 0 || t.Length == 0)
        {
            throw new InvalidOperationException($"Mesh '{mesh.Name}' has no triangles to draw.");
        }
        // Indices are 16-bit. With 65535 vertices the highest index is 65534, which fits; in a
        // larger mesh the ushort cast below could wrap and join the wrong vertices.
        if (v.Length > ushort.MaxValue)
        {
            throw new InvalidOperationException($"Mesh '{mesh.Name}' has {v.Length} vertices; the back end draws at most {ushort.MaxValue} per mesh.");
        }
        var n = mesh.Normals;
        var uv = mesh.Uv;
        // Raylib frees these with its own allocator when the mesh is unloaded.
        var rl = new RlMesh
        {
            VertexCount = v.Length,
            TriangleCount = t.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(v.Length * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(t.Length * sizeof(ushort))),
        };
        // Flattens the vectors into packed floats: vertex 2 fills elements 6 to 8 of Vertices and
        // Normals, and 4 and 5 of TexCoords.
        for (var i = 0; i < v.Length; i++)
        {
            rl.Vertices[(i * 3) + 0] = v[i].X;
            rl.Vertices[(i * 3) + 1] = v[i].Y;
            rl.Vertices[(i * 3) + 2] = v[i].Z;
            // Normals and texture coordinates may be fewer than the vertices, or none; the
            // vertices left over get MathX.Up and a zero coordinate.
            var normal = i < n.Length ? n[i] : MathX.Up;
            rl.Normals[(i * 3) + 0] = normal.X;
            rl.Normals[(i * 3) + 1] = normal.Y;
            rl.Normals[(i * 3) + 2] = normal.Z;
            var tc = i < uv.Length ? uv[i] : Vector2.Zero;
            rl.TexCoords[(i * 2) + 0] = tc.X;
            rl.TexCoords[(i * 2) + 1] = tc.Y;
        }
        for (var i = 0; i < t.Length; i++)
        {
            rl.Indices[i] = (ushort)t[i];
        }
        Raylib.UploadMesh(ref rl, false);
        if (rl.VaoId == 0)
        {
            // UnloadMesh also frees the four arrays allocated above, so they do not outlive the
            // failed upload.
            Raylib.UnloadMesh(rl);
            throw new InvalidOperationException($"Mesh '{mesh.Name}' could not be uploaded to the GPU.");
        }
        // The engine mesh keeps the data; the GPU has its own copy. Only the indices stay, as raylib's
        // draw reads their presence to choose an indexed draw.
        Raylib.MemFree(rl.Vertices);
        Raylib.MemFree(rl.Normals);
        Raylib.MemFree(rl.TexCoords);
        // UnloadMesh later frees whatever these fields hold, so pointers left here would be freed
        // twice. MeshStats also reads null as no CPU copy.
        rl.Vertices = null;
        rl.Normals = null;
        rl.TexCoords = null;
        return rl;
    }

    public RlTexture GetTexture(EngineTexture? texture)
    {
        switch (texture)
        {
            case null:
                return White;
            case RenderTexture rt:
                return GetTarget(rt).Texture;
            case Velta.Engine.Texture2D t2:
                if (_textures.TryGetValue(t2, out var e) && e.Version == t2.Version)
                {
                    return e.Texture;
                }
                // UpdateTexture writes into the existing storage, so it serves only while the size
                // is unchanged, and it keeps the id and the parameters set at load. A 256x256
                // texture with new pixels is refilled; one that became 512x256 is unloaded and
                // loaded again.
                if (e.Texture.Id != 0 && e.Texture.Width == t2.Width && e.Texture.Height == t2.Height)
                {
                    fixed (Color32* p = t2.Pixels)
                    {
                        Raylib.UpdateTexture(e.Texture, p);
                    }
                    _textures[t2] = (e.Texture, t2.Version);
                    return e.Texture;
                }
                if (e.Texture.Id != 0)
                {
                    Raylib.UnloadTexture(e.Texture);
                }
                var loaded = LoadTexture(t2);
                ApplyAnisotropyOnLoad(loaded, t2);
                _textures[t2] = (loaded, t2.Version);
                return loaded;
            default:
                return White;
        }
    }

    private static RlTexture LoadTexture(Velta.Engine.Texture2D t)
    {
        RlTexture tex;
        // Our pixels are bottom row first, which is the row order GL samples at v = 0: upload as is.
        fixed (Color32* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (!Raylib.IsTextureValid(tex))
        {
            throw new InvalidOperationException($"Texture '{t.Name}' ({t.Width}x{t.Height}) could not be loaded on the GPU.");
        }
        Raylib.SetTextureFilter(tex, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return tex;
    }

    public RenderTexture2D GetTarget(RenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var e) && e.Version == rt.Version)
        {
            return e.Target;
        }
        // A changed version brings a new target, so whatever was drawn into the old one is gone.
        if (e.Target.Id != 0)
        {
            Raylib.UnloadRenderTexture(e.Target);
        }
        var target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        if (!Raylib.IsRenderTextureValid(target))
        {
            throw new InvalidOperationException($"Render texture '{rt.Name}' ({rt.Width}x{rt.Height}) could not be created.");
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets[rt] = (target, rt.Version);
        return target;
    }

    /// <summary>Frees the GPU side of one render texture (the engine object stays usable).</summary>
    public void Release(RenderTexture rt)
    {
        if (_targets.Remove(rt, out var e))
        {
            Raylib.UnloadRenderTexture(e.Target);
        }
    }

    /// <summary>Frees everything; used between window tests and at shutdown.</summary>
    public void Clear()
    {
        foreach (var (m, _) in _meshes.Values)
        {
            Raylib.UnloadMesh(m);
        }
        foreach (var (t, _) in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
        foreach (var (r, _) in _targets.Values)
        {
            Raylib.UnloadRenderTexture(r);
        }
        // With the dictionaries emptied, a second Clear or a Dispose after it unloads nothing
        // twice, and later requests load afresh.
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
    }

    public void Dispose() => Clear();

    public int MeshCount => _meshes.Count;

    /// <summary>Meshes uploaded, their vertices, and the bytes of CPU-side vertex data raylib still holds for them.</summary>
    public (int Meshes, int Vertices, long CpuVertexBytes) MeshStats()
    {
        int meshes = 0, vertices = 0;
        long cpu = 0;
        foreach (var (m, _) in _meshes.Values)
        {
            meshes++;
            vertices += m.VertexCount;
            // Three floats take 12 bytes and two take 8, so 1000 vertices with all three arrays
            // held would count 32000. Upload nulls these pointers, so its meshes add 0; the
            // indices raylib keeps are not counted.
            cpu += (m.Vertices != null ? m.VertexCount * 12L : 0) + (m.Normals != null ? m.VertexCount * 12L : 0) + (m.TexCoords != null ? m.VertexCount * 8L : 0);
        }
        return (meshes, vertices, cpu);
    }

    internal static ReadOnlySpan<byte> AsBytes(Color32[] pixels) => MemoryMarshal.AsBytes(pixels.AsSpan());
}
