using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

/// <summary>
/// One night of the level: its settings and its script, an ordered list of events evaluated once per frame
/// while the level plays, and a second list evaluated while the night is won.
/// </summary>
public partial class Night : Behaviour
{
    /// <summary>Number of the night; the level controller activates the night whose number equals its own.</summary>
    public int night;

    /// <summary>Node where the player starts the night.</summary>
    public PlayerNode? startingPlayerNode;

    /// <summary>Number of "page" items that completes the book.</summary>
    public int pagesToWin = 3;

    public ManagedEntryRef chapterTextRef;

    /// <summary>Unset: the night has no introduction. Also the pause menu's text.</summary>
    public ManagedEntryRef introTextRef;

    public ManagedEntryRef bookCompleteLoc;

    public string introVO = "";

    public string bookCompleteVO = "";

    public bool startWithoutBook;

    public List<NightEvent> nightEvents = [];

    public List<NightEvent> victoryEvents = [];

    public ManagedEntryRef victoryTitle;

    public List<ManagedEntryRef> victoryTexts = [];

    // ---- run time ----

    [NonSerialized]
    public float timeOfNight;

    /// <summary>Room of the node where the player last (re)started.</summary>
    [NonSerialized]
    public Room? startingRoom;

    [NonSerialized]
    public List<PoolRef> spawnedPrefabs = [];

    [NonSerialized]
    public List<Monster.Type> monstersCaptured = [];

    [NonSerialized]
    public MagicBook? book;

    /// <summary>The event being evaluated; condition errors name it.</summary>
    [NonSerialized]
    public NightEvent? currentlyCalculatingEvent;

    protected override void Awake() => book = MagicBook.instance;

    /// <summary>Restarts the night from its beginning: clock, events, captures and the player's place.</summary>
    public void Restart()
    {
        timeOfNight = 0f;
        foreach (var e in nightEvents)
        {
            e.Restart();
        }
        foreach (var e in victoryEvents)
        {
            e.Restart();
        }
        monstersCaptured.Clear();
        ForgetThreats();
        RestartPlayer(null);
        if (startWithoutBook)
        {
            book ??= MagicBook.instance;
            if (book is null)
            {
                Debug.LogError("There must be a magic book in the scene", this);
            }
            else
            {
                book.GameObject.SetActive(false);
            }
        }
        if (Monster.GetMonster(Monster.Type.Wendle) is { gate: { } gate })
        {
            gate.numThingsRequired = pagesToWin;
        }
    }

    /// <summary>Teleports the player to <paramref name="restart_node"/>, or to the night's starting node when it is null.</summary>
    public void RestartPlayer(PlayerNode? restart_node)
    {
        var node = restart_node ?? startingPlayerNode;
        if (node is null || PlayerNodeController.instance is not { } controller)
        {
            return;
        }
        controller.TeleportToNode(node);
        controller.LastNodeRefresh();
        startingRoom = node.room;
    }

    /// <summary>Fires one action at once (the level's debug panel).</summary>
    public void Fire(NightAction action) => action.Fire();

    public void CaptureMonster(Monster monster)
    {
        monstersCaptured.Add(monster.type);
        if (DetermineWin())
        {
            PlayerNodeController.instance?.StopMoving();
        }
    }

    /// <summary>The villain has been captured this night.</summary>
    public bool DetermineWin() => monstersCaptured.Contains(Monster.Type.Wendle);

    public bool MonsterCaptured(Monster monster) => monstersCaptured.Contains(monster.type);

    /// <summary>Despawns everything the night's spawn actions left behind (the level is being left).</summary>
    public void ExitNight()
    {
        for (var i = 0; i < spawnedPrefabs.Count; i++)
        {
            var r = spawnedPrefabs[i];
            r.Despawn(false, true, true);
        }
        spawnedPrefabs.Clear();
    }
}
