namespace Velta.Engine;

/// <summary>
/// The enabled effect components, kept as they enable and disable so the back end walks short lists
/// instead of searching the scene every frame.
/// </summary>
public static class EffectsWorld
{
    internal static readonly List<ParticleEmitter> s_emitters = [];
    internal static readonly List<OutlineHighlighter> s_highlighters = [];
    internal static readonly List<LensFlare> s_flares = [];
    internal static readonly List<ShadowProjector> s_projectors = [];

    public static IReadOnlyList<ParticleEmitter> Emitters => s_emitters;

    public static IReadOnlyList<OutlineHighlighter> Highlighters => s_highlighters;

    public static IReadOnlyList<LensFlare> Flares => s_flares;

    public static IReadOnlyList<ShadowProjector> Projectors => s_projectors;

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    internal static void Reset()
    {
        s_emitters.Clear();
        s_highlighters.Clear();
        s_flares.Clear();
        s_projectors.Clear();
    }
}
