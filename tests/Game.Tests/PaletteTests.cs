/*
 * Covers the colours of interactable things and the components that apply them. Palette answers
 * static queries from the scene's instance, or from fallbacks when there is none. GlobalBlingPulse
 * turns time into global shader values, and OutlineBlinger writes rim colours into a renderer's
 * property block and, for collectibles, drives an OutlineHighlighter. The tests build small scenes
 * under a HeadlessHost, which has to exist before any object is created, and read back the
 * colours, globals and modes.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class PaletteTests
{
    [Fact]
    public void Without_a_palette_every_colour_has_its_fallback()
    {
        using var host = new HeadlessHost();
        // No Palette component has been added under this host, so the getters below must work
        // without an instance.
        Assert.Null(Palette.instance);
        Assert.Equal(Color.White, Palette.FootprintWalk1);
        Assert.Equal(Color.White, Palette.Monster2);
        Assert.Equal(Color.White, Palette.UIHoverReticleFill);
        Assert.Equal(Color.Clear, Palette.HighlightPassive1);
        Assert.Equal(new Color(0, 1, 1, 1), Palette.HighlightPassive2);
        Assert.Equal(Color.Green, Palette.HighlightActive1);
        Assert.Equal(Color.Green, Palette.HighlightActive2);
        Assert.Equal(3f, Palette.MinRimPower);
        Assert.Equal(3f, Palette.MaxRimPower);
        Assert.Equal(0.5f, Palette.HighlightFlashRate);
    }

    /// <summary>
    /// Footprints are the kind whose first colour is checked with run both off and on: yellow when
    /// walking, red when running. UNKNOWN and NUM_TYPES have no colour of their own and come out
    /// green.
    /// </summary>
    [Theory]
    [InlineData(LookyLoo.LookyLooType.FOOT_PRINTS, false, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(LookyLoo.LookyLooType.FOOT_PRINTS, true, 1f, 0f, 0f)]
    [InlineData(LookyLoo.LookyLooType.HIDING_PLACE, true, 0.5f, 0f, 1f)]
    [InlineData(LookyLoo.LookyLooType.MONSTER, false, 1f, 0f, 0f)]
    [InlineData(LookyLoo.LookyLooType.DOOR, false, 1f, 1f, 1f)]
    [InlineData(LookyLoo.LookyLooType.UNKNOWN, false, 0f, 1f, 0f)]
    [InlineData(LookyLoo.LookyLooType.NUM_TYPES, false, 0f, 1f, 0f)]
    public void A_scene_palette_gives_each_kind_its_colours(LookyLoo.LookyLooType type, bool run, float r, float g, float b)
    {
        using var host = new HeadlessHost();
        var palette = new GameObject("Palette").AddComponent<Palette>();
        // Changes one second colour away from its default, which shows that the lookup reads the
        // instance and does not mix up the typewriter's first and second colours.
        palette.typewriter2 = Color.Blue;

        Assert.Equal(new Color(r, g, b, 1), Palette.GetLookyLooColor1(type, run));
        Assert.Equal(Color.Blue, Palette.GetLookyLooColor2(LookyLoo.LookyLooType.TYPEWRITER, run));
        Assert.Equal(Color.White, Palette.GetLookyLooColor1(LookyLoo.LookyLooType.TYPEWRITER, run));
    }

    [Fact]
    public void A_second_palette_destroys_its_own_object()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("Palette").AddComponent<Palette>();
        var second = new GameObject("Palette 2").AddComponent<Palette>();
        // The check for the destroyed component comes after a full frame, so the destruction has
        // taken effect by then.
        host.Step();

        Assert.Same(first, Palette.instance);
        Assert.False(EngineObject.IsAlive(second));
    }

    /// <summary>
    /// With speeds 3 and 9 the cycle lasts 9 s and the sweep fills seconds 3 to 9 of it. At t = 4.5
    /// the sweep is (4.5 - 3) / 6 = 0.25 done and alpha is 0.5; at t = 6 it is half done and alpha
    /// is 1. t = 15 wraps to 6 and gives the same result.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.9f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(4.5f, 0.5f)]
    [InlineData(6f, 1f)]
    [InlineData(9f, 0f)]
    [InlineData(15f, 1f)]
    public void The_glint_sweeps_once_in_the_last_part_of_each_pulse(float t, float alpha)
    {
        using var host = new HeadlessHost();
        var data = DataAsset.CreateInstance<BlingPaletteData>();
        data.minPulseSpeed = 3f;
        data.maxPulseSpeed = 9f;
        var pulse = GlobalBlingPulse.Instance;
        pulse.paletteData = data;

        pulse.Apply(t);

        Assert.Equal(alpha, Shader.GetGlobalFloat("_GlobalBlingAlpha"), 4);
        Assert.Equal(MathF.Sin(t * 9f), Shader.GetGlobalFloat("_GlobalHighlightPulse"), 4);
        // The offset is checked only inside the sweep, where it runs from -0.5 towards 0.5 along
        // y. At t = 4.5 it is 0.25 - 0.5 = -0.25.
        if (t % 9f >= 3f)
        {
            var k = ((t % 9f) - 3f) / 6f;
            Assert.Equal(new Vector4(0, k - 0.5f, 0, 0), Shader.GetGlobalVector("_GlobalBlingOffset"));
        }
    }

    [Fact]
    public void The_pulse_is_computed_once_a_frame_and_not_at_all_without_data()
    {
        using var host = new HeadlessHost();
        var pulse = GlobalBlingPulse.Instance;
        Assert.Equal("Global Bling Pulse", pulse.Name);
        host.Step();
        // A step without data must leave the global unset, not write a zero. This relies on
        // globals set by other tests not outlasting their host.
        Assert.False(Shader.HasGlobal(Shader.PropertyToId("_GlobalHighlightPulse")));

        pulse.paletteData = DataAsset.CreateInstance<BlingPaletteData>();
        pulse.paletteData.minPulseSpeed = 1f;
        pulse.paletteData.maxPulseSpeed = 2f;
        host.Step();
        // The timestamp holds the number of the frame in which the values were computed, so it
        // must match the frame just stepped.
        Assert.Equal(Time.FrameCount, pulse.globalShaderParamTimestamp);
        Assert.Same(pulse, GlobalBlingPulse.Instance);
    }

    /// <summary>
    /// Builds an object with one child mesh, in an order that matters: the Collectible and the
    /// renderer are in place before Ready runs, so the blinger can take both into account. Ready is
    /// called by hand because the tests using this helper step no frames.
    /// </summary>
    private static (OutlineBlinger Blinger, MeshRenderer Part) Interactable(bool collectible)
    {
        var go = new GameObject(collectible ? "Page" : "Drawer");
        if (collectible)
        {
            go.AddComponent<Collectible>();
        }
        var part = new GameObject("Mesh");
        part.Transform.SetParent(go.Transform, false);
        var r = part.AddComponent<MeshRenderer>();
        var blinger = go.AddComponent<OutlineBlinger>();
        blinger.Ready();
        return (blinger, r);
    }

    /// <summary>
    /// Reads the renderer's own property block, which is where the blinger's colours are expected.
    /// </summary>
    private static Color Prop(Renderer r, string name) => r.PropertyBlock.GetColor(name);

    [Fact]
    public void A_prop_gets_only_the_rim_glow_normal_selected_and_disabled()
    {
        using var host = new HeadlessHost();
        var (blinger, part) = Interactable(collectible: false);
        Assert.True(blinger.doRimShader);
        Assert.False(blinger.doHighlight);
        Assert.Null(part.GetComponent<OutlineHighlighter>());

        // Switching off first checks the cleared state, and switching on again gives a real change
        // to the normal state. No palette exists here, so the expected colours are the static
        // fallbacks.
        blinger.Enabled = false;
        Assert.Equal(Color.Clear, Prop(part, "_RimColor"));
        blinger.Enabled = true;
        Assert.Equal(Palette.MovingThingOutlineNormal, Prop(part, "_RimColor"));
        Assert.Equal(Color.Black, Prop(part, "_RimColor2"));
        blinger.ScaleBling(0.5f);
        Assert.Equal(Palette.MovingThingOutlineActive, Prop(part, "_RimColor"));
        // Without a highlight the look level changes the rim only, so the bling colour stays
        // clear.
        Assert.Equal(Color.Clear, Prop(part, "_BlingColor"));
        blinger.Enabled = false;
        Assert.Equal(0f, part.PropertyBlock.GetFloat("_RimPower"));
    }

    [Fact]
    public void A_collectible_flashes_while_passive_holds_its_look_level_and_can_be_killed()
    {
        using var host = new HeadlessHost();
        var palette = new GameObject("Palette").AddComponent<Palette>();
        // With black and white as the two ends, the steady colour shows the look level directly:
        // 0.5 gives mid grey.
        palette.highlightActive1 = Color.Black;
        palette.highlightActive2 = Color.White;
        var (blinger, part) = Interactable(collectible: true);
        var outline = part.GetComponent<OutlineHighlighter>()!;
        Assert.True(blinger.doHighlight);

        // Enabling anew puts the outline into its passive state, flashing between the two passive
        // colours.
        blinger.Enabled = false;
        blinger.Enabled = true;
        Assert.Equal(HighlightMode.Flashing, outline.Mode);
        Assert.Equal(Palette.HighlightPassive1, outline.FlashColorA);
        Assert.Equal(Palette.HighlightPassive2, outline.FlashColorB);
        Assert.Equal(0.5f, outline.FlashRate);
        Assert.False(outline.SeeThrough);

        blinger.ScaleBling(0.5f);
        Assert.Equal(HighlightMode.Steady, outline.Mode);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), outline.SteadyColor);
        // A level above 1 is clamped, so 2 gives plain white. Level 0 means not looked at and
        // returns the outline to flashing.
        blinger.ScaleBling(2f);
        Assert.Equal(Color.White, outline.SteadyColor);
        blinger.ScaleBling(0f);
        Assert.Equal(HighlightMode.Flashing, outline.Mode);

        blinger.KillHighlight();
        // A full look level after the kill must not bring the highlight back.
        blinger.ScaleBling(1f);
        Assert.Equal(HighlightMode.Off, outline.Mode);
        Assert.Equal(0f, part.PropertyBlock.GetFloat("_RimPower"));
        Assert.Equal(Color.Clear, Prop(part, "_BlingColor"));
    }
}
