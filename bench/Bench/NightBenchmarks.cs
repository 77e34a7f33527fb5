/*
 * Measures the per-frame cost of checking night events whose actions are not meant to run. Setup
 * builds a level with one night and a house with one room and one player node, fills the night
 * with identical events, then switches both on and lets them settle. Frame only steps the host, so
 * the work measured is that of the scene Setup left behind.
 */
using BenchmarkDotNet.Attributes;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;
using K = Velta.Game.Nights.NightCondition.NightConditionType;

namespace Velta.Bench;

/// <summary>One headless play frame of a night whose 40 idle events test four conditions each.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NightBenchmarks
{
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        var level = new GameObject("Level");
        // Level and house are both held inactive while they are filled, so the night first becomes
        // active with its starting node and full event list in place.
        level.SetActive(false);
        level.AddComponent<Progression>().night = 2;
        var nightObject = new GameObject("Night_2");
        nightObject.Transform.SetParent(level.Transform, false);
        var night = nightObject.AddComponent<Night>();
        night.night = 2;
        new GameObject("Collections").AddComponent<CollectionManager>();

        var house = new GameObject("House");
        house.SetActive(false);
        house.AddComponent<PlayerNodeController>();
        var hallObject = new GameObject("Hall");
        hallObject.Transform.SetParent(house.Transform, false);
        var hall = hallObject.AddComponent<Room>();
        var nodeObject = new GameObject("P_Hall");
        nodeObject.Transform.SetParent(hallObject.Transform, false);
        night.startingPlayerNode = nodeObject.AddComponent<PlayerNode>();
        // One inactive object serves as the target of all 40 actions; it would be enabled if an
        // event fired.
        var mark = new GameObject("Mark");
        mark.SetActive(false);
        for (var i = 0; i < 40; i++)
        {
            // The first three conditions are set up to hold: the start node lies in the hall, zero
            // pages are enough, and the night's own object is active. The last waits for a time of
            // 1e9, far beyond any run, so the event stays idle and is tested again.
            night.nightEvents.Add(new NightEvent
            {
                name = "Idle" + i,
                conditions =
                [
                    new NightCondition { type = K.PLAYER_IN_ROOM, room = hall },
                    new NightCondition { type = K.COLLECTED_ATLEAST_THIS_MANY_OF_TYPE, s = "page", num = 0 },
                    new NightCondition { type = K.OBJECT_ACTIVE, triggerObject = night.GameObject },
                    new NightCondition { type = K.TIME_IN_NIGHT, time = 1e9f },
                ],
                actions = [new NightAction { type = NightAction.Type.OBJECT_ENABLE, obj = mark }],
            });
        }
        // The house goes first, so the room and the starting node are active before the night that
        // refers to them.
        house.SetActive(true);
        level.SetActive(true);
        _host.RunFrames(300);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.Step();
}
