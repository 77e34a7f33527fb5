using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game;

namespace Velta.Game.Tests;

/// <summary>
/// The gameplay scene "House_Combined" as the game builds it (the house, the level with its nights from their
/// files, the HUD, the book, one real monster per kind with its scare camera), headless, started on one night.
/// </summary>
internal sealed class LevelSceneRunFixture : IDisposable
{
    public LevelSceneRunFixture(int night)
    {
        Host = new HeadlessHost();
        Settings.Store = new MemorySettingsStore();
        Analytics.Sink = new CapturingAnalyticsSink();
        Monster.monsters.Clear();
        Monster.summonVolume = 0f;
        Monster.someMonsterPouncing = false;
        PlayerNodeController.timeSinceMoved = 0f;

        Scene = LevelSceneFactory.Build(Host.Scene);
        // Read on the level's first frame, when it gathers its nights.
        Scene.Level.night = night;
        Wendle = Scene.Monsters.First(m => m.type == Monster.Type.Wendle);
    }

    public HeadlessHost Host { get; }

    public LevelScene Scene { get; }

    public HouseScene House => Scene.House;

    public Progression Level => Scene.Level;

    public Monster Wendle { get; }

    public void Dispose()
    {
        Monster.DestroyList();
        Monster.someMonsterPouncing = false;
        Monster.summonVolume = 0f;
        PlayerNodeController.timeSinceMoved = 0f;
        Host.Dispose();
    }
}
