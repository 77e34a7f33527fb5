using Raylib_cs;
using EngineTexture = Velta.Engine.Texture;
using RlTexture = Raylib_cs.Texture2D;

namespace Velta.Desktop.Rendering;

/// <summary>Anisotropic filtering of the material textures, where the driver has the extension.</summary>
internal sealed partial class GpuResources
{
    /// <summary>The level asked of textures when filtering is on, kept within what the driver allows.</summary>
    public const int AnisotropyWhenOn = 16;

    private int _anisotropy = 1;

    /// <summary>The driver's largest level; 0 when it has no anisotropic filtering.</summary>
    public static float MaxAnisotropy => s_maxAnisotropy ??= GlQuery.GetFloat(GlQuery.MaxTextureMaxAnisotropy);

    private static float? s_maxAnisotropy;

    /// <summary>The level the material textures are filtered at: 1 is off.</summary>
    public int Anisotropy => _anisotropy;

    /// <summary>Turns filtering on or off for every texture held and those loaded later; false where the driver cannot.</summary>
    public bool SetAnisotropicFiltering(bool on)
    {
        var max = MaxAnisotropy;
        if (max < 1f)
        {
            _anisotropy = 1;
            return false;
        }
        var level = on ? (int)MathF.Min(AnisotropyWhenOn, max) : 1;
        if (level == _anisotropy)
        {
            return true;
        }
        _anisotropy = level;
        foreach (var pair in _textures)
        {
            ApplyAnisotropy(pair.Value.Texture, pair.Key);
        }
        return true;
    }

    /// <summary>A new texture starts unfiltered: it only needs the level when filtering is on.</summary>
    private void ApplyAnisotropyOnLoad(RlTexture texture, EngineTexture source)
    {
        if (_anisotropy > 1)
        {
            ApplyAnisotropy(texture, source);
        }
    }

    /// <summary>Point-filtered textures keep their hard texels: only smooth ones are filtered.</summary>
    private void ApplyAnisotropy(RlTexture texture, EngineTexture source)
    {
        if (source.FilterMode != Velta.Engine.FilterMode.Point && MaxAnisotropy >= 1f)
        {
            // raylib resets the level on every parameter change, so it is set after filter and wrap.
            Rlgl.TextureParameters(texture.Id, (int)TextureFilters.Anisotropic, _anisotropy);
        }
    }
}
