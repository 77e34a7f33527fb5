/*
 * Checks the lighting helpers in a headless engine: that they are created once and persist, switch
 * off bake helper lights, override ambient light and tonemapping in a dark kitchen, and tint the
 * typewriter paper. Each engine test builds its own host or InteractionFixture, prepares scene
 * objects, bootstraps the helpers and then steps frames, because most effects show only after a
 * frame has run. StandIn moves the player between rooms by changing the controller's current node
 * and stepping once. Base values such as the ambient intensity are set before the bootstrap, so
 * that the tests can expect exactly those values back.
 */
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class LightingHelperTests
{
    [Fact]
    public void The_helpers_are_created_once_under_their_names_and_kept_across_two_loads()
    {
        using var host = new HeadlessHost();
        SceneLoader.Register("Level", _ => new GameObject("Floor"));
        PersistentLightingHelpers.BootstrapAll();
        // The second call straight after the first must find the helpers already there and add
        // none; the third, after the loads, must do the same.
        PersistentLightingHelpers.BootstrapAll();
        // The instances are captured before any scene load, so the reference checks at the end
        // would notice a helper that was destroyed and made anew.
        var helpers = new EngineObject?[]
        {
            RuntimeDisableBakeHelperLights.instance,
            KitchenAmbientBoost.instance,
            KitchenTonemappingLock.instance,
            RuntimeTypewriterPaperTuner.instance,
        };

        SceneLoader.LoadScene("Level");
        host.Step();
        SceneLoader.LoadScene("Level");
        host.Step();
        PersistentLightingHelpers.BootstrapAll();

        string[] names = ["~RuntimeDisableBakeHelperLights", "~KitchenAmbientBoost", "~KitchenTonemappingLock", "~RuntimeTypewriterPaperTuner"];
        foreach (var name in names)
        {
            var go = GameObject.Find(name);
            Assert.NotNull(go);
            Assert.True(go.Scene!.IsPersistent);
        }
        Assert.Single(Scenes.FindAll<RuntimeDisableBakeHelperLights>(true));
        Assert.Single(Scenes.FindAll<RuntimeTypewriterPaperTuner>(true));
        Assert.Same(helpers[0], RuntimeDisableBakeHelperLights.instance);
        Assert.Same(helpers[1], KitchenAmbientBoost.instance);
        Assert.Same(helpers[2], KitchenTonemappingLock.instance);
        Assert.Same(helpers[3], RuntimeTypewriterPaperTuner.instance);
        // Same reference is not enough on its own: a static field can still hold an object the
        // engine has destroyed.
        Assert.True(EngineObject.IsAlive(helpers[3]));
    }

    [Fact]
    public void A_helper_already_in_the_scene_stops_the_bootstrap_even_when_inactive()
    {
        using var host = new HeadlessHost();
        var existing = new GameObject("Authored");
        existing.AddComponent<KitchenAmbientBoost>();
        // The only existing helper sits on an inactive object under another name, so a bootstrap
        // that looked only at active objects, or only for its own object name, would create a
        // second one.
        existing.SetActive(false);

        KitchenAmbientBoost.Bootstrap();

        Assert.Null(GameObject.Find(KitchenAmbientBoost.ObjectName, includeInactive: true));
    }

    /// <summary>
    /// The rows pin down that case matters: "Baked_Light_Lamp" matches while "baked_light_lamp"
    /// does not, although "bakingLight_3" with its small b does. An empty name is no match.
    /// </summary>
    [Theory]
    [InlineData("Hall_Baked", true)]
    [InlineData("Baked_Light_Lamp", true)]
    [InlineData("bakingLight_3", true)]
    [InlineData("KitchenLightBakedFill", true)]
    [InlineData("Hall_Baked_Fill", true)]
    [InlineData("baked_light_lamp", false)]
    [InlineData("Lamp", false)]
    [InlineData("", false)]
    public void Bake_helper_names(string name, bool matches) =>
        Assert.Equal(matches, RuntimeDisableBakeHelperLights.LooksLikeBakeHelper(name));

    [Fact]
    public void A_bake_helper_light_goes_off_with_its_shadows_within_half_a_second_and_stays_off()
    {
        using var host = new HeadlessHost();
        PersistentLightingHelpers.BootstrapAll();
        host.Step();
        var helper = new GameObject("Hall_Baked").AddComponent<Light>();
        helper.Shadows = LightShadows.Soft;
        // The control: an ordinary name, whose light and hard shadows must come through untouched.
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.Shadows = LightShadows.Hard;

        // Steps of 0.05 s to just past half a second, the longest the light may stay on after it
        // appears.
        host.RunSeconds(0.55f, 0.05f);
        Assert.False(helper.Enabled);
        Assert.Equal(LightShadows.None, helper.Shadows);
        Assert.True(lamp.Enabled);
        Assert.Equal(LightShadows.Hard, lamp.Shadows);

        // The new name no longer looks like a bake helper, yet the light must go off again when
        // switched on. That works only if the light is remembered from its first match, not judged
        // by name each time.
        helper.Name = "Renamed";
        helper.Enabled = true;
        host.RunSeconds(0.55f, 0.05f);
        Assert.False(helper.Enabled);
    }

    [Fact]
    public void A_bake_helper_in_a_loaded_scene_is_off_at_once()
    {
        using var host = new HeadlessHost();
        Light? helper = null;
        // The loader hands the light out through the captured variable, as it exists only once the
        // scene is loaded.
        SceneLoader.Register("Level", _ => helper = new GameObject("Baked_Light_Hall").AddComponent<Light>());
        PersistentLightingHelpers.BootstrapAll();
        host.RunSeconds(0.2f);

        SceneLoader.LoadScene("Level");
        // A single frame after the load leaves no room for the half-second delay, so the load
        // itself has to prompt the check.
        host.Step();

        Assert.False(helper!.Enabled);
    }

    /// <summary>The player stands at a node in a room of that name.</summary>
    private static Room StandIn(InteractionFixture f, string roomName)
    {
        // Each call makes a fresh room, even for a name used before, so a later "Kitchen" does not
        // inherit the light state of an earlier one.
        var room = InteractionFixture.Make<Room>(roomName);
        // Being a child of the room is the only link between node and room that is set up here.
        var node = InteractionFixture.Make<PlayerNode>("Node", null, room.Transform);
        // An existing controller is reused, so moving to another room changes the current node of
        // the same instance the helpers read.
        var controller = PlayerNodeController.instance ?? InteractionFixture.Make<PlayerNodeController>("Nodes");
        controller.currentNode = node;
        f.Host.Step();
        return room;
    }

    [Fact]
    public void The_dark_kitchen_raises_the_ambient_light_and_its_light_or_leaving_it_restores_the_base()
    {
        using var f = new InteractionFixture();
        RenderSettings.AmbientIntensity = 0.5f;
        PersistentLightingHelpers.BootstrapAll();
        var kitchen = StandIn(f, "Kitchen");

        f.Host.Step();
        Assert.Equal(1.1f, RenderSettings.AmbientIntensity, 5);

        kitchen.SetLight(true, false);
        f.Host.Step();
        Assert.Equal(0.5f, RenderSettings.AmbientIntensity, 5);

        kitchen.SetLight(false, false);
        f.Host.Step();
        Assert.Equal(1.1f, RenderSettings.AmbientIntensity, 5);
        StandIn(f, "Hall");
        // No further step is needed, as StandIn has already run the frame in which leaving the
        // kitchen takes effect.
        Assert.Equal(0.5f, RenderSettings.AmbientIntensity, 5);

        StandIn(f, "Kitchen");
        // No frame runs between disabling the helper and the check, so the base must be restored
        // by the disabling itself.
        KitchenAmbientBoost.instance!.Enabled = false;
        Assert.Equal(0.5f, RenderSettings.AmbientIntensity, 5);
    }

    [Fact]
    public void The_dark_kitchen_locks_every_tonemapper_and_each_gets_its_own_settings_back()
    {
        using var f = new InteractionFixture();
        var a = new GameObject("CamA").AddComponent<Tonemapping>();
        a.Kind = TonemapperKind.AdaptiveReinhard;
        a.ExposureAdjustment = 2f;
        a.AdaptationSpeed = 4f;
        var b = new GameObject("CamB").AddComponent<Tonemapping>();
        // The two tonemappers differ in kind and in being enabled, so restoring both from one
        // shared set of saved values would fail.
        b.Enabled = false;
        b.Kind = TonemapperKind.Filmic;
        PersistentLightingHelpers.BootstrapAll();

        StandIn(f, "Kitchen");
        f.Host.Step();
        foreach (var t in new[] { a, b })
        {
            Assert.True(t.Enabled);
            Assert.Equal(TonemapperKind.Photographic, t.Kind);
            Assert.Equal(1.15f, t.ExposureAdjustment);
        }

        StandIn(f, "Hall");
        Assert.Equal(TonemapperKind.AdaptiveReinhard, a.Kind);
        Assert.Equal(2f, a.ExposureAdjustment);
        Assert.Equal(4f, a.AdaptationSpeed);
        Assert.True(a.Enabled);
        // The lock had switched this one on, so its enabled flag must be saved and put back along
        // with its settings.
        Assert.False(b.Enabled);
        Assert.Equal(TonemapperKind.Filmic, b.Kind);
    }

    [Fact]
    public void The_paper_follows_the_study_or_the_lamp_and_a_second_copy_is_hidden()
    {
        using var f = new InteractionFixture();
        var study = InteractionFixture.Make<Room>("StudyC");
        var lamp = new GameObject("Light_MardlesLamp_Realtime").AddComponent<Light>();
        // With the lamp off and the study unlit, the paper starts from its dark tint, red 0.55.
        lamp.Enabled = false;
        var paperRoot = new GameObject("P_TypewriterPaper_PellamA");
        var paper = InteractionFixture.Child("Paper", paperRoot.Transform);
        var sheet = paper.AddComponent<MeshRenderer>();
        sheet.SharedMaterial = new Material(Shader.Lit, "TypewriterPaper_Sheet");
        var back = InteractionFixture.Child("PaperBack", paperRoot.Transform);
        back.AddComponent<MeshRenderer>();
        var noAnim = new GameObject("P_TypewriterPaper_PellamANoAnim");
        var master = new GameObject("TypewriterMaster");
        var copy = InteractionFixture.Child("OldSheet", master.Transform).AddComponent<MeshRenderer>();
        copy.SharedMaterial = new Material(Shader.Lit, "TypewriterPaper_Old");
        // Kept to show that the sheet gets a material of its own; tinting the shared one would
        // change everything else that uses it.
        var shared = sheet.SharedMaterial;
        PersistentLightingHelpers.BootstrapAll();

        f.Host.RunSeconds(0.1f);
        Assert.NotSame(shared, sheet.SharedMaterial);
        Assert.Equal(0.55f, sheet.SharedMaterial!.GetColor("_Color").R, 4);
        // The back began as a sibling of the paper and must now hang beneath it.
        Assert.Same(paper.Transform, back.Transform.Parent);
        Assert.False(noAnim.ActiveSelf);
        f.Host.RunSeconds(0.3f);
        // The copy is hidden by disabling its renderer, and is checked only after 0.4 s in all,
        // later than the sheet and the variant without animation.
        Assert.False(copy.Enabled);

        study.SetLight(true, false);
        f.Host.Step();
        Assert.Equal(1.65f, sheet.SharedMaterial.GetColor("_Color").R, 4);
        study.SetLight(false, false);
        f.Host.Step();
        Assert.Equal(0.55f, sheet.SharedMaterial.GetColor("_Color").R, 4);
        // The study is dark again here, so the lamp alone must be enough for the bright tint, red
        // 1.65.
        lamp.Enabled = true;
        f.Host.Step();
        Assert.Equal(1.65f, sheet.SharedMaterial.GetColor("_Color").R, 4);
        // The light component stays enabled while its object is inactive, so both must be
        // considered before the lamp counts as lit.
        lamp.GameObject.SetActive(false);
        f.Host.Step();
        Assert.Equal(0.55f, sheet.SharedMaterial.GetColor("_Color").R, 4);
    }
}
