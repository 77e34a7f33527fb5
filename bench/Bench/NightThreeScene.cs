using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;

namespace Velta.Bench;

/// <summary>
/// Night 3 of the shipped house in play, as the gameplay scene puts it together: the house from its plan, the level
/// controller with the seven nights from their files, the book, the reticle, the peek stick and one monster of every
/// kind with its scare camera. The introduction is closed by a click and the night's monsters (the Clown, the Robot,
/// the Zombie and the villain) are brought in by the night's own spawn actions.
/// </summary>
public sealed class NightThreeScene : IDisposable
{
    public const int NightNumber = 3;

    /// <summary>The kinds night 3 brings into play.</summary>
    public static readonly Monster.Type[] NightMonsters = [Monster.Type.Clown, Monster.Type.Robot1, Monster.Type.Zombie, Monster.Type.Wendle];

    private readonly List<NightAction> _spawns = [];

    public NightThreeScene(bool captureLog = true, int night = NightNumber)
    {
        Host = new HeadlessHost(captureLog);
        Settings.Store = new MemorySettingsStore();
        Analytics.Sink = new CapturingAnalyticsSink();
        Monster.monsters.Clear();
        Monster.summonVolume = 0f;
        Monster.someMonsterPouncing = false;
        PlayerNodeController.timeSinceMoved = 0f;

        House = HouseSceneFactory.BuildShipped(new HouseBuildOptions { SoundGroups = HousePlanReader.ShippedSoundGroups() });

        var levelObject = new GameObject("Level");
        levelObject.SetActive(false);
        Level = levelObject.AddComponent<Progression>();
        Level.night = night;
        Level.totalNights = GameConstants.TotalNights;

        var book = new GameObject("MagicBook");
        book.SetActive(false);
        var magic = book.AddComponent<MagicBook>();
        var model = Child("Model", book.Transform);
        var controller = new AnimatorController("Book");
        controller.Parameter(MagicBook.OpenUpTrigger, AnimatorParameterType.Trigger);
        controller.Parameter(MagicBook.OpenForwardTrigger, AnimatorParameterType.Trigger);
        controller.Parameter(MagicBook.ResetTrigger, AnimatorParameterType.Trigger);
        model.AddComponent<Animator>().Controller = controller;
        var counter = Child("Counter", book.Transform);
        counter.AddComponent<RectTransform>();
        counter.AddComponent<Text>();
        magic.completedBookGlow = Child("Glow", book.Transform);
        magic.completedBookGlow.SetActive(false);
        magic.openingTime = 0.2f;
        book.SetActive(true);

        new GameObject("Reticle").AddComponent<ReticleFiller>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var stick = new GameObject("Peek Stick");
        stick.Transform.SetParent(canvas.Transform, false);
        var rt = stick.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(40, 40);
        rt.SizeDelta = new Vector2(160, 160);
        stick.AddComponent<Image>();
        House.Rig!.peekStickButton = stick.AddComponent<Button>();

        var monsters = new List<Monster>();
        foreach (var kind in Enum.GetValues<Monster.Type>())
        {
            if (kind != Monster.Type.None)
            {
                monsters.Add(MakeMonster(kind));
            }
        }

        // Checked against the content by the content tests; here the files only fill the scene.
        var checks = new NightLoader.Checks { HasSoundGroup = _ => true, HasText = _ => true };
        ShippedNights.Load(Level, Host.Scene, checks);
        levelObject.SetActive(true);
        foreach (var m in monsters)
        {
            m.GameObject.SetActive(true);
        }

        foreach (var night3 in levelObject.GetComponentsInChildren<Night>(includeInactive: true))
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
        Monster.DestroyList();
        Monster.someMonsterPouncing = false;
        Monster.summonVolume = 0f;
        PlayerNodeController.timeSinceMoved = 0f;
        Host.Dispose();
    }

    private static Monster MakeMonster(Monster.Type kind)
    {
        var monsterLayer = Layers.NameToLayer("Monster");
        var go = new GameObject(kind.ToString()) { Layer = monsterLayer };
        go.SetActive(false);
        var head = Child("Head", go.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var body = Child("Body", go.Transform);
        body.Layer = monsterLayer;
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        go.AddComponent<PlayerDetector>().head = head.Transform;
        if (kind == Monster.Type.Wendle)
        {
            var target = Child("Target", go.Transform);
            target.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            target.AddComponent<InventoryGate>().objectToTrigger = go;
            target.AddComponent<LookyLoo>();
        }
        var m = go.AddComponent<Monster>();
        m.type = kind;
        m.walkSpeed = 1.2f;
        m.runSpeed = 3f;
        var scare = new GameObject(kind + "Scare");
        scare.SetActive(false);
        m.inYourFaceCamera = scare.AddComponent<JumpScareCam>();
        m.inYourFaceCamera.length = 2.5f;
        return m;
    }

    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }
}
