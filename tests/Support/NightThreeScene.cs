using System.Numerics;
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Bench;

/// <summary>
/// Night 3 in play in the gameplay scene "House_Combined" as the game builds it (the house from its plan, the level
/// with its nights from their files, the HUD, the book, the monsters with their scare cameras, the templates). The
/// introduction is closed by a click and the night's monsters (the Clown, the Robot, the Zombie and the villain) are
/// brought in by the night's own spawn actions.
/// </summary>
public sealed class NightThreeScene : IDisposable
{
    public const int NightNumber = 3;

    /// <summary>The kinds night 3 brings into play.</summary>
    public static readonly Monster.Type[] NightMonsters = [Monster.Type.Clown, Monster.Type.Robot1, Monster.Type.Zombie, Monster.Type.Wendle];

    private const int Seed = 3;

    private readonly List<NightAction> _spawns = [];

    public NightThreeScene(bool captureLog = true, int night = NightNumber)
    {
        Host = new HeadlessHost(captureLog);
        Settings.Store = new MemorySettingsStore();
        // Every run of the scene draws the same: the night's choices, the rooms' placements, the sounds' picks.
        RandomSource.Seed(Seed);
        NightCondition.RandomSource = new Random(Seed + 1);
        Room.PlacementRandom = new Random(Seed + 2);
        AudioPackage.SeedRandom(Seed + 3);
        // The desktop writes analytics to a file; kept in memory they would grow the heap over a long run.
        Analytics.Sink = new DiscardingSink();

        Scene = LevelSceneFactory.Build(Host.Scene);
        House = Scene.House;
        Level = Scene.Level;
        // Read on the level's first frame, when it gathers its nights.
        Level.night = night;

        foreach (var night3 in Scene.Nights)
        {
            if (night3.night != night)
            {
                continue;
            }
            foreach (var e in night3.nightEvents)
            {
                foreach (var a in e.actions)
                {
                    if (a.monster != Monster.Type.None && a.type.ToString().StartsWith("MONSTER_SPAWN", StringComparison.Ordinal))
                    {
                        _spawns.Add(a);
                    }
                }
            }
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>The gameplay scene as the game builds it.</summary>
    public LevelScene Scene { get; }

    public HouseScene House { get; }

    public Progression Level { get; }

    /// <summary>Runs the level up to play: the introduction shown, closed with a click, the first frames of the night.</summary>
    public void CloseIntroduction()
    {
        Host.RunUntil(() => Level.state == Progression.State.INTRODUCTION, 120);
        Host.RunFrames(30);
        Host.Input.MousePosition = new Vector2(Host.Input.ScreenWidth * 0.5f, Host.Input.ScreenHeight * 0.5f);
        Host.Input.PressMouse();
        Host.RunFrames(3);
        Host.Input.ReleaseMouse();
        Host.RunUntil(() => Progression.IsPlaying(), 120);
    }

    /// <summary>
    /// Brings in, by the night's own spawn actions, every monster of the night that is not in play (at the start, and
    /// again after a scare put them all away). Returns how many were brought in.
    /// </summary>
    public int SpawnNightMonsters()
    {
        if (!Progression.IsPlaying())
        {
            return 0;
        }
        var spawned = 0;
        for (var i = 0; i < _spawns.Count; i++)
        {
            var a = _spawns[i];
            if (Monster.GetMonster(a.monster) is { } m && !m.GameObject.ActiveSelf && Level.activeNight is { } night)
            {
                night.Fire(a);
                spawned += m.GameObject.ActiveSelf ? 1 : 0;
            }
        }
        return spawned;
    }

    /// <summary>True while every monster of the night is in play.</summary>
    public static bool AllNightMonstersActive()
    {
        foreach (var kind in NightMonsters)
        {
            if (Monster.GetMonster(kind) is not { } m || !m.GameObject.ActiveInHierarchy)
            {
                return false;
            }
        }
        return true;
    }

    public void Dispose()
    {
        // The monsters' registry and the level's statics go with the world.
        Host.Dispose();
    }

    private sealed class DiscardingSink : IAnalyticsSink
    {
        public void Write(DateTime utc, string eventName, IReadOnlyList<KeyValuePair<string, object>> data)
        {
        }
    }
}
