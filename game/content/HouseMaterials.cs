using Velta.Engine;
using EngineColor = Velta.Engine.Color;

namespace Velta.Game.Content;

/// <summary>
/// The house's materials by name: desaturated browns, greens and greys, with saturation kept for what
/// matters. Emissive ones glow through the lit shader's emission. One set per build, shared by every room.
/// </summary>
public sealed class HouseMaterials
{
    private readonly Dictionary<string, Material> _byName = new(StringComparer.Ordinal);

    public HouseMaterials()
    {
        Add("plaster", 0.62f, 0.58f, 0.50f);
        Add("plaster_green", 0.42f, 0.48f, 0.40f);
        Add("plaster_blue", 0.42f, 0.46f, 0.52f);
        Add("wallpaper_red", 0.50f, 0.32f, 0.28f);
        Add("wallpaper_yellow", 0.62f, 0.55f, 0.38f);
        Add("panel_wood", 0.36f, 0.25f, 0.17f);
        Add("ceiling", 0.55f, 0.53f, 0.50f);
        Add("boards", 0.38f, 0.26f, 0.17f);
        Add("boards_dark", 0.24f, 0.16f, 0.11f);
        Add("tile", 0.58f, 0.58f, 0.54f);
        Add("tile_check", 0.30f, 0.30f, 0.30f);
        Add("stone", 0.36f, 0.35f, 0.34f);
        Add("brick", 0.42f, 0.24f, 0.19f);
        Add("concrete", 0.30f, 0.30f, 0.29f);
        Add("rafters", 0.30f, 0.21f, 0.14f);
        Add("wood", 0.42f, 0.28f, 0.17f);
        Add("darkwood", 0.22f, 0.14f, 0.09f);
        Add("paintwood", 0.55f, 0.52f, 0.45f);
        Add("frame", 0.16f, 0.11f, 0.08f);
        Add("linen", 0.78f, 0.76f, 0.70f);
        Add("cloth_red", 0.45f, 0.12f, 0.10f);
        Add("cloth_green", 0.20f, 0.30f, 0.22f);
        Add("cloth_blue", 0.20f, 0.24f, 0.36f);
        Add("rug", 0.42f, 0.16f, 0.14f);
        Add("rug_blue", 0.16f, 0.20f, 0.32f);
        Add("metal", 0.45f, 0.46f, 0.48f);
        Add("iron", 0.12f, 0.12f, 0.13f);
        Add("brass", 0.60f, 0.46f, 0.20f);
        Add("porcelain", 0.85f, 0.85f, 0.82f);
        Add("counter", 0.50f, 0.47f, 0.42f);
        Add("book_red", 0.45f, 0.10f, 0.10f);
        Add("book_green", 0.12f, 0.30f, 0.16f);
        Add("book_blue", 0.14f, 0.18f, 0.40f);
        Add("book_brown", 0.40f, 0.26f, 0.12f);
        Add("paper", 0.90f, 0.88f, 0.80f);
        Add("soot", 0.05f, 0.045f, 0.04f);
        Add("log", 0.26f, 0.17f, 0.10f);
        Add("charred", 0.06f, 0.05f, 0.05f);
        Add("canvas_dark", 0.22f, 0.26f, 0.22f);
        Add("cardboard", 0.48f, 0.38f, 0.24f);
        Add("footprint", 0.70f, 0.72f, 0.78f);
        Glow("glass_moon", new EngineColor(0.10f, 0.13f, 0.20f), new EngineColor(0.34f, 0.44f, 0.68f));
        Glow("shade_lit", new EngineColor(0.85f, 0.72f, 0.52f), new EngineColor(1.0f, 0.78f, 0.50f));
        Add("shade_dark", 0.50f, 0.44f, 0.34f);
        Glow("fire", new EngineColor(1f, 0.45f, 0.10f), new EngineColor(1.4f, 0.55f, 0.12f));
        // Flames glow by themselves and take little of the room's light, so they stay orange instead of washing out.
        Glow("flame", new EngineColor(0.25f, 0.08f, 0.02f), new EngineColor(0.85f, 0.3f, 0.05f));
        Glow("flame_core", new EngineColor(0.3f, 0.15f, 0.04f), new EngineColor(1.0f, 0.62f, 0.16f));
        // Night outside: a dark sky, and a pale moon in it.
        Glow("night_sky", new EngineColor(0.01f, 0.012f, 0.02f), new EngineColor(0.035f, 0.05f, 0.09f));
        Glow("moon", new EngineColor(0.2f, 0.21f, 0.23f), new EngineColor(0.72f, 0.76f, 0.86f));
        // A ceiling lamp's cloth lit from inside, and its open underside and bulb: below full white, so no colour clips.
        Glow("shade_cloth_lit", new EngineColor(0.5f, 0.42f, 0.3f), new EngineColor(0.5f, 0.36f, 0.19f));
        Glow("shade_glow", new EngineColor(0.3f, 0.25f, 0.18f), new EngineColor(0.9f, 0.7f, 0.44f));
        Glow("ember", new EngineColor(0.3f, 0.08f, 0.02f), new EngineColor(0.55f, 0.16f, 0.03f));
        Glow("page", new EngineColor(0.95f, 0.90f, 0.62f), new EngineColor(0.35f, 0.30f, 0.12f));
        Glow("key", new EngineColor(0.8f, 0.62f, 0.25f), new EngineColor(0.25f, 0.18f, 0.05f));
        Glow("boiler_glow", new EngineColor(0.6f, 0.2f, 0.05f), new EngineColor(0.9f, 0.3f, 0.05f));
    }

    /// <summary>The material of that name; an unknown name is a plan fault.</summary>
    public Material this[string name] =>
        _byName.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException("unknown material '" + name + "'");

    public bool Has(string name) => _byName.ContainsKey(name);

    public IEnumerable<string> Names => _byName.Keys;

    private void Add(string name, float r, float g, float b) =>
        _byName[name] = new Material(Shader.Lit, name) { Color = new EngineColor(r, g, b) };

    private void Glow(string name, EngineColor color, EngineColor emission)
    {
        var m = new Material(Shader.Lit, name) { Color = color };
        m.SetColor(Shader.EmissionColorId, emission);
        m.EnableKeyword("_EMISSION");
        _byName[name] = m;
    }
}
