/*
 * Checks which effects InteractiveFX picks for an object and how they are spawned, tinted, reused
 * and returned. The choice depends on the component beside it: a PlayerNode gets footprints, a
 * LightSwitch gets a flash and no hover effect. The tests trigger effects by activating a target,
 * by calling the spawner directly, or by letting a gaze dwell.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class InteractiveFXTests
{
    [Fact]
    public void A_footprint_plays_its_burst_where_it_fires_in_the_targets_colour()
    {
        using var f = new LookFixture();
        using var fx = new EffectFixture();
        var loo = LookFixture.Target("Node", new Vector3(1, 2, 3), go => go.AddComponent<PlayerNode>());
        loo.Transform.LocalScale = new Vector3(2, 2, 2);
        // Added after the PlayerNode, and the asset names are read straight away without a frame
        // step, so the choice is made as the component is added.
        var effects = loo.GameObject.AddComponent<InteractiveFX>();
        Assert.Equal(InteractiveFX.FootPrintActivateAsset, effects.activateFX.assetRef.Name);
        Assert.Equal(InteractiveFX.FootPrintHoverAsset, effects.hoverFX.assetRef.Name);

        loo.Activate(false);

        var copy = effects.activateFX.fxPool.transform!;
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        Assert.Equal(new Vector3(2, 2, 2), copy.LocalScale);
        var glow = Assert.Single(effects.activateFX.faders);
        Assert.True(glow.isEnabled);
        // The tint is read from the renderer's property block, where it is set per renderer rather
        // than on a shared material.
        Assert.Equal(Palette.FootprintWalk2, glow.GetComponent<MeshRenderer>()!.PropertyBlock.GetColor("_Color"));
    }

    [Fact]
    public void A_light_switch_takes_the_flash_and_a_spawner_without_an_asset_reuses_its_faders()
    {
        using var f = new LookFixture();
        using var fx = new EffectFixture();
        var go = new GameObject("Switch");
        go.AddComponent<LightSwitch>();
        var effects = go.AddComponent<InteractiveFX>();
        Assert.Equal(InteractiveFX.LightSwitchActivateAsset, effects.activateFX.assetRef.Name);
        Assert.False(effects.hoverFX.assetRef.IsValid);

        var first = effects.activateFX.SpawnFX(Color.Green);
        Assert.True(first.isValid);
        // With the asset cleared, a spawn has only the pooled copy to fall back on: the handle
        // must stay the same while the colour turns from green to blue.
        effects.activateFX.assetRef = default;
        var again = effects.activateFX.SpawnFX(Color.Blue);
        Assert.Equal(first.handle, again.handle);
        Assert.Equal(Color.Blue, effects.activateFX.faders[0].GetComponent<MeshRenderer>()!.PropertyBlock.GetColor("_Color"));

        effects.activateFX.ClearFXPool();
        Assert.False(effects.activateFX.fxPool.isValid);
    }

    [Fact]
    public void A_dwell_shows_the_hover_effect_and_looking_away_returns_it()
    {
        using var f = new LookFixture();
        using var fx = new EffectFixture();
        var loo = LookFixture.Target("Node", new Vector3(0, 0, 5), go => go.AddComponent<PlayerNode>());
        f.LookToward(loo.Transform.Position);

        // 0.3 s of steady gaze is enough for the hover effect to appear, and a single step after
        // looking away is enough to give it back.
        f.Host.RunSeconds(0.3f);
        Assert.True(loo.hoverFXRef.isValid);
        Assert.True(loo.hoverFaders[0].isEnabled);

        f.LookToward(new Vector3(0, 0, -5));
        f.Host.Step();
        Assert.False(loo.hoverFXRef.isValid);
    }
}
