namespace Velta.Engine;

/// <summary>8-bit RGBA colour.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(MathX.Clamp01(float.IsNaN(v) ? 0f : v) * 255f);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);

    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);

    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>Anything a material can sample.</summary>
public abstract class Texture
{
    private static int s_nextId;

    protected Texture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' has an invalid size {width}x{height}.");
        }
        Width = width;
        Height = height;
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped on every applied change, so the back end knows to upload again.</summary>
    public int Version { get; protected set; }
}

/// <summary>A CPU-side image; pixels are stored bottom row first, and reach the GPU on <see cref="Apply"/>.</summary>
public sealed class Texture2D : Texture
{
    private readonly Color32[] _pixels;

    public Texture2D(int width, int height, string name = "Texture") : base(width, height, name) => _pixels = new Color32[width * height];

    private static Texture2D? s_white;

    /// <summary>A shared 4x4 white texture.</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (s_white is null)
            {
                var t = new Texture2D(4, 4, "White");
                Array.Fill(t._pixels, new Color32(255, 255, 255, 255));
                t.Apply();
                s_white = t;
            }
            return s_white;
        }
    }

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel32(int x, int y, Color32 c) => _pixels[Index(x, y)] = c;

    /// <summary>Every pixel, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public ReadOnlySpan<Color32> Pixels => _pixels;

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"Texture '{Name}' needs {_pixels.Length} pixels ({Width}x{Height}), got {pixels.Length}.", nameof(pixels));
        }
        pixels.CopyTo(_pixels);
    }

    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' ({Width}x{Height}).");
        }
        return (y * Width) + x;
    }
}

/// <summary>A GPU target a camera can draw into; the back end creates it on first use.</summary>
public sealed class RenderTexture(int width, int height, string name = "RenderTexture") : Texture(width, height, name)
{
    /// <summary>Set by the back end when its GPU resources are freed; the next use creates them again.</summary>
    public void Release() => Version++;
}
