using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>
/// A headless engine with a level progression, a collection manager and nothing heard by any monster, so
/// every noise made lands in <see cref="Monster.summonVolume"/>. Objects are built inactive, configured,
/// then switched on, the way a loaded scene wakes with its authored values.
/// </summary>
internal sealed class InteractionFixture : IDisposable
{
    public InteractionFixture(int night = 1)
    {
        Host = new HeadlessHost();
        Monster.monsters.Clear();
        Monster.summonVolume = 0f;
        Layers.SetName(20, GameLayers.HUD);
        Layers.SetName(21, GameLayers.LookyLoo);
        Progression = Make<Progression>("Progression", p =>
        {
            p.night = night;
            p.state = Progression.State.PLAY;
        });
        Collections = Make<CollectionManager>("Collections");
    }

    public HeadlessHost Host { get; }

    public Progression Progression { get; }

    public CollectionManager Collections { get; }

    /// <summary>The loudness of the last noise; 0 when none was made since the last call.</summary>
    public float TakeNoise()
    {
        var v = Monster.summonVolume;
        Monster.summonVolume = 0f;
        return v;
    }

    /// <summary>A magic book with an animated model, a page counter and a hidden glow, opening in 0.2 s.</summary>
    public static MagicBook Book(string name = "MagicBook") =>
        Make<MagicBook>(name, b =>
        {
            var model = Child("Model", b.Transform);
            AnimatorOn(model, triggers: [MagicBook.OpenUpTrigger, MagicBook.OpenForwardTrigger, MagicBook.ResetTrigger]);
            var counter = Child("Counter", b.Transform);
            counter.AddComponent<RectTransform>();
            counter.AddComponent<Text>();
            b.completedBookGlow = Child("Glow", b.Transform);
            b.completedBookGlow.SetActive(false);
            b.openingTime = 0.2f;
        });

    public static T Make<T>(string name, Action<T>? setup = null, Transform? parent = null)
        where T : Behaviour, new()
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    public static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>An animator with the named bool and trigger parameters.</summary>
    public static Animator AnimatorOn(GameObject go, string[]? bools = null, string[]? triggers = null)
    {
        var controller = new AnimatorController("Test");
        foreach (var b in bools ?? [])
        {
            controller.Parameter(b, AnimatorParameterType.Bool);
        }
        foreach (var t in triggers ?? [])
        {
            controller.Parameter(t, AnimatorParameterType.Trigger);
        }
        var a = go.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    public void Dispose() => Host.Dispose();
}
