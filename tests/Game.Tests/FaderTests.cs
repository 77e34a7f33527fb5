/*
 * Runs faders and a scrolling texture on a headless host for a set number of simulated seconds and
 * then reads what reached the renderer. A fader's state shows in three places: the alpha in the
 * renderer's property block, whether the renderer is enabled, and whether the object is active.
 * The host is created before the objects it steps.
 */
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class FaderTests
{
    /// <summary>
    /// Parent and renderer are in place before the fader is added and wakes. Saving white makes 1
    /// the full alpha that later fades start from or return to.
    /// </summary>
    private static (Fader Fader, MeshRenderer Renderer) Faded(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        var r = go.AddComponent<MeshRenderer>();
        var fader = go.AddComponent<Fader>();
        fader.SaveColor(Color.White);
        return (fader, r);
    }

    private static float Alpha(Renderer r) => r.PropertyBlock.GetColor("_Color").A;

    [Fact]
    public void A_fade_out_runs_from_the_saved_alpha_to_zero_then_hides_and_deactivates()
    {
        using var host = new HeadlessHost();
        var (fader, r) = Faded("Ghost");
        fader.Show();
        Assert.True(r.Enabled);

        // Halfway through, the alpha is 1 × (1 − 0.25 / 0.5) = 0.5. The false argument lets the
        // object be deactivated at the end; the child test passes true and it stays active.
        fader.FadeOut(0.5f, false);
        host.RunSeconds(0.25f);
        Assert.Equal(0.5f, Alpha(r), 2);
        Assert.True(fader.Fading);
        Assert.True(r.Enabled);

        host.RunSeconds(0.25f);
        Assert.Equal(0f, Alpha(r));
        Assert.False(r.Enabled);
        Assert.False(fader.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_out_of_a_hidden_fader_only_sets_alpha_zero()
    {
        using var host = new HeadlessHost();
        var (fader, r) = Faded("Ghost");
        fader.Hide();
        Assert.False(r.Enabled);
        Assert.True(fader.GameObject.ActiveSelf);

        // The same call deactivated a shown fader in the test above; here nothing is shown, so the
        // object stays active.
        fader.FadeOut(0.5f, false);
        host.RunSeconds(1f);

        Assert.Equal(0f, Alpha(r));
        Assert.False(r.Enabled);
        Assert.True(fader.GameObject.ActiveSelf);
    }

    [Fact]
    public void Show_and_fade_in_reach_the_saved_colour()
    {
        using var host = new HeadlessHost();
        var (fader, r) = Faded("Ghost");
        fader.Hide();

        // The given colour also becomes the saved one: alpha is 0.4 halfway to 0.8, and Show after
        // Hide returns to 0.8, not to white's 1.
        fader.FadeIn(new Color(1, 0, 0, 0.8f), 1f);
        host.RunSeconds(0.5f);
        Assert.Equal(0.4f, Alpha(r), 2);
        host.RunSeconds(0.5f);
        Assert.Equal(0.8f, Alpha(r), 4);
        Assert.Equal(0f, r.PropertyBlock.GetColor("_Color").G);
        Assert.True(r.Enabled);

        fader.Hide();
        fader.Show();
        Assert.Equal(0.8f, Alpha(r));
        Assert.True(fader.isEnabled);
    }

    [Fact]
    public void An_immediate_hide_stops_a_fade_that_is_still_running()
    {
        using var host = new HeadlessHost();
        var (fader, r) = Faded("Ghost");
        fader.Hide();
        fader.FadeIn(1f);
        host.RunSeconds(0.3f);

        fader.Hide();
        // Runs past the 0.7 seconds the fade had left, so a fade that survived Hide would show up
        // here.
        host.RunSeconds(1f);

        Assert.False(r.Enabled);
        Assert.Equal(0f, Alpha(r));
    }

    [Fact]
    public void A_child_fader_follows_the_fade_but_stays_shown_at_alpha_zero()
    {
        using var host = new HeadlessHost();
        var (parent, pr) = Faded("Parent");
        var (child, cr) = Faded("Child", parent.Transform);
        // The parent found its children when it woke, before the child existed.
        parent.initialized = false;
        // With the flag and the list both reset, the calls below make the parent search again and
        // find the child.
        parent.childrenFaders.Clear();
        parent.SaveColor(Color.White);
        parent.Show();

        parent.FadeOut(0.5f, true);
        host.RunSeconds(0.25f);
        Assert.Equal(Alpha(pr), Alpha(cr), 3);
        // Brings the total to 0.55 seconds, just past the end of the 0.5 second fade.
        host.RunSeconds(0.3f);

        Assert.False(pr.Enabled);
        Assert.True(parent.GameObject.ActiveSelf);
        // The end of the fade switches off the parent's own renderer only; the child is left
        // enabled but fully transparent.
        Assert.True(cr.Enabled);
        Assert.True(child.isEnabled);
        Assert.Equal(0f, Alpha(cr));
    }

    [Fact]
    public void A_particle_fader_plays_when_shown_and_stops_when_hidden_and_never_uses_the_renderer()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Sparks");
        var r = go.AddComponent<MeshRenderer>();
        var ps = go.AddComponent<ParticleEmitter>();
        // With play on awake off, the emitter can only be started by the fader.
        ps.PlayOnAwake = false;
        var fader = go.AddComponent<Fader>();
        Assert.Null(fader.rend);

        fader.Hide();
        Assert.False(ps.IsPlaying);
        // A duration of zero takes effect within the call, so no host step is needed before the
        // checks.
        fader.FadeIn(Color.Red, 0f);
        Assert.True(ps.IsPlaying);
        Assert.Equal(Color.Red, ps.StartColor);
        // The renderer was neither disabled by Hide nor given a colour, which shows the fader left
        // it alone.
        Assert.True(r.Enabled);
        Assert.False(r.HasPropertyBlock);
    }

    [Fact]
    public void Texture_scrolling_waits_for_its_delay_then_wraps_each_two_seconds()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Water");
        var r = go.AddComponent<MeshRenderer>();
        var scroll = go.AddComponent<Texture_scrolling_Script>();
        scroll.delay = 2f;
        scroll.u = true;

        host.RunSeconds(2f);
        Assert.Equal(0f, r.Material.MainTextureOffset.X);
        // One second after the delay the offset is 0.5, a rate of 0.5 per second. At 1.95 seconds
        // it is 0.975, and at 2.05 seconds 1.025 wraps to 0.025.
        host.RunSeconds(1f);
        Assert.Equal(0.5f, r.Material.MainTextureOffset.X, 2);
        host.RunSeconds(0.95f);
        Assert.InRange(r.Material.MainTextureOffset.X, 0.95f, 1f);
        host.RunSeconds(0.1f);
        Assert.InRange(r.Material.MainTextureOffset.X, 0f, 0.05f);
        Assert.Equal(0f, r.Material.MainTextureOffset.Y);
    }
}
