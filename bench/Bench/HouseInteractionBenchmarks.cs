/*
 * Setup builds one night in play by hand: progression and book, a kitchen holding the player's
 * node, a house of plain objects, and props in motion. The lighting helpers start once all of that
 * exists, and 60 frames pass before timing. The benchmark only steps the host, so its cost comes
 * from the components' own per-frame work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Bench;

/// <summary>
/// A night's frame of the house's interactive side: the book with its counter, pages in flight, expiring
/// props, and the lighting helpers with the player in the dark kitchen, where the tonemapping lock walks
/// the whole house every late frame (a house of 600 objects, 200 of them lights).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HouseInteractionBenchmarks
{
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        var level = new GameObject("Progression").AddComponent<Progression>();
        level.state = Progression.State.PLAY;
        level.activeNight = new GameObject("Night").AddComponent<Night>();
        level.activeNight.pagesToWin = 5;
        var collections = new GameObject("Collections").AddComponent<CollectionManager>();
        // One page of the five needed, so the night is under way but not won.
        collections.CollectOne("page", "a");

        var bookObject = new GameObject("Book");
        var counter = new GameObject("Counter");
        counter.Transform.SetParent(bookObject.Transform, false);
        counter.AddComponent<RectTransform>();
        counter.AddComponent<Text>();
        var model = new GameObject("Model");
        model.Transform.SetParent(bookObject.Transform, false);
        model.AddComponent<Animator>();
        // Added after Counter and Model are parented, so both are in place for any lookup it makes
        // among its children.
        bookObject.AddComponent<MagicBook>();

        var kitchen = new GameObject("Kitchen").AddComponent<Room>();
        var node = new GameObject("Node");
        node.Transform.SetParent(kitchen.Transform, false);
        var controller = new GameObject("Nodes").AddComponent<PlayerNodeController>();
        // The node already sits under Kitchen, which is what ties the player's position to that
        // room.
        controller.currentNode = node.AddComponent<PlayerNode>();
        new GameObject("Camera").AddComponent<Tonemapping>();

        var house = new GameObject("House").Transform;
        for (var i = 0; i < 200; i++)
        {
            // Every tenth light, 20 in all, gets the _Baked suffix: Light_10_Baked, but Light_11.
            var light = new GameObject(i % 10 == 0 ? "Light_" + i + "_Baked" : "Light_" + i);
            light.Transform.SetParent(house, false);
            light.AddComponent<Light>();
            var prop = new GameObject("Prop_" + i);
            prop.Transform.SetParent(house, false);
            prop.AddComponent<MeshRenderer>();
            var thing = new GameObject("Thing_" + i);
            thing.Transform.SetParent(house, false);
        }
        for (var i = 0; i < 20; i++)
        {
            var item = new GameObject("Key_" + i);
            // Kept inactive until its type and times are set, so activation already sees the final
            // values; Trigger follows only once it is active.
            item.SetActive(false);
            var c = item.AddComponent<Collectible>();
            c.collectibleType = "key";
            // Large enough that collectibles and moving props stay in progress through the run,
            // keeping the load the same from frame to frame.
            c.timeToCollect = 1e9f;
            c.Transform.Position = new Vector3(i, 0, 3);
            item.SetActive(true);
            c.Trigger();
            var prop = new GameObject("Moving_" + i).AddComponent<MovingThing>();
            prop.expirationTime = 1e9f;
            prop.Trigger();
        }
        PersistentLightingHelpers.BootstrapAll();
        _host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void FrameInDarkKitchen() => _host!.Step();
}
