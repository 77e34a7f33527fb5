/*
 * Checks that enable and disable callbacks stay paired when a component switches itself or its
 * object off in the middle of waking or enabling. The probes write their callbacks to one static
 * journal, and Run clears it, performs a single action and returns what that action caused, so
 * setup noise never reaches a comparison. Each test builds objects under its own headless host and
 * compares the journal of successive activations and deactivations.
 */
namespace Velta.Engine.Tests.Core;

/// <summary>A behaviour hears OnDisable only after an OnEnable it has not yet been told is over.</summary>
public sealed class EnablePairingTests
{
    private static readonly List<string> Journal = [];

    private class Probe : Behaviour
    {
        public string Id = "?";

        protected override void OnEnable() => Journal.Add(Id + ".OnEnable");

        protected override void OnDisable() => Journal.Add(Id + ".OnDisable");

        protected override void OnDestroy() => Journal.Add(Id + ".OnDestroy");
    }

    /// <summary>Turns itself off in Awake, as components that wait to be switched on do.</summary>
    private sealed class DisablesInAwake : Probe
    {
        protected override void Awake()
        {
            // Set here because on an active object Awake runs inside AddComponent, before the
            // caller has a reference through which to set it.
            Id = "S";
            Journal.Add("S.Awake");
            Enabled = false;
        }
    }

    /// <summary>Deactivates its own object in Awake.</summary>
    private sealed class HidesInAwake : Probe
    {
        protected override void Awake()
        {
            Id = "X";
            Journal.Add("X.Awake");
            GameObject.SetActive(false);
        }
    }

    /// <summary>Deactivates its own object when enabled while <see cref="Hide"/> is set.</summary>
    private sealed class HidesInOnEnable : Probe
    {
        public static bool Hide;

        protected override void OnEnable()
        {
            // Journals the enable first; SetActive(false) below calls OnDisable before it returns,
            // so the other order would reverse the two entries.
            base.OnEnable();
            if (Hide)
            {
                GameObject.SetActive(false);
            }
        }
    }

    private sealed class Companion : Probe
    {
        /// <summary>
        /// The constructor is the only place early enough: the component is added and enabled
        /// within another component's Awake.
        /// </summary>
        public Companion() => Id = "B";
    }

    /// <summary>Finds or adds its companion when it wakes.</summary>
    private sealed class AddsCompanionInAwake : Probe
    {
        protected override void Awake()
        {
            Id = "A";
            GameObject.GetOrAddComponent<Companion>();
        }
    }

    private static string Run(Action act)
    {
        Journal.Clear();
        act();
        return string.Join(" ", Journal);
    }

    [Fact]
    public void A_component_that_disables_itself_in_awake_hears_no_disable_until_it_was_enabled()
    {
        using var host = new HeadlessHost();
        DisablesInAwake? s = null;
        Assert.Equal("S.Awake", Run(() => s = new GameObject("s").AddComponent<DisablesInAwake>()));
        Assert.Equal("S.OnEnable", Run(() => s!.Enabled = true));
        Assert.Equal("S.OnDisable S.OnDestroy", Run(() => EngineObject.DestroyImmediate(s!.GameObject)));
    }

    [Fact]
    public void Deactivating_its_own_object_in_awake_skips_its_disable_and_leaves_the_companions_asleep()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        // Inactive before the components are added, so neither wakes until the first Run below
        // activates the object.
        go.SetActive(false);
        go.AddComponent<HidesInAwake>();
        go.AddComponent<Probe>().Id = "Y";

        Assert.Equal("X.Awake", Run(() => go.SetActive(true)));
        Assert.False(go.ActiveSelf);
        // Awake does not run a second time, so nothing hides the object now and both components
        // get their first OnEnable.
        Assert.Equal("X.OnEnable Y.OnEnable", Run(() => go.SetActive(true)));
        Assert.Equal("X.OnDisable Y.OnDisable", Run(() => go.SetActive(false)));
    }

    [Fact]
    public void Deactivation_from_an_enable_callback_disables_only_what_was_enabled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        go.AddComponent<HidesInOnEnable>().Id = "X";
        go.AddComponent<Probe>().Id = "Y";
        go.SetActive(false);

        HidesInOnEnable.Hide = true;
        try
        {
            // X switches the object off before Y's turn, so Y gets no OnEnable and therefore no
            // OnDisable either.
            Assert.Equal("X.OnEnable X.OnDisable", Run(() => go.SetActive(true)));
        }
        finally
        {
            // The flag is static and would otherwise still hide the object in the next activation,
            // or in a later test.
            HidesInOnEnable.Hide = false;
        }
        Assert.Equal("X.OnEnable Y.OnEnable", Run(() => go.SetActive(true)));
        Assert.Empty(host.Log!.Entries);
    }

    [Fact]
    public void A_companion_added_by_a_wake_during_activation_is_enabled_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<AddsCompanionInAwake>();

        // B is added inside A's Awake, before A itself is enabled, so B comes first; the
        // activation under way must not enable it again.
        Assert.Equal("B.OnEnable A.OnEnable", Run(() => go.SetActive(true)));
        Assert.Equal("A.OnDisable B.OnDisable", Run(() => go.SetActive(false)));
    }
}
