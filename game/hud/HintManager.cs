using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Hud;

/// <summary>
/// After too long without a page, a narrator hint names the room (or, on another floor, the floor) of the
/// nearest page still missing. Also sends the page-collection analytics.
/// </summary>
public partial class HintManager : Behaviour
{
    public const string PageType = Collectible.PageType;

    [Serializable]
    public sealed class RoomAudio
    {
        public Room? room;
        public string audio = "";
        public ManagedEntryRef subTitleText;
    }

    [Serializable]
    public sealed class FloorAudio
    {
        public Floor? floor;
        public string audio = "";
        public ManagedEntryRef subTitleText;
    }

    private static HintManager? s_instance;

    /// <summary>The dialog whose map the hints search: the first one that wakes.</summary>
    public static ChairDialog? chairDialog;

    public static bool initialized;

    public float voWaitTime = 90f;
    public RoomAudio[] roomAudio = [];
    public FloorAudio[] floorAudio = [];
    public UIText? subTitle;

    public float pageNotFoundHintTimer;
    public float pageNotFoundTotalTime;
    public int chapterPagesFound;
    public Dictionary<Room, string> roomAudioMappings = [];
    public Dictionary<Floor, string> floorAudioMappings = [];

    private bool _subscribed;

    static HintManager() => World.AddResetHook(static () =>
    {
        chairDialog = null;
        initialized = false;
    });

    public static HintManager? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<HintManager>();
            }
            return s_instance;
        }
    }

    protected override void Awake()
    {
        CollectionManager.OneCollected += OneCollected;
        _subscribed = true;
        for (var i = 0; i < roomAudio.Length; i++)
        {
            if (roomAudio[i] is { room: { } r } ra && IsAlive(r))
            {
                roomAudioMappings.TryAdd(r, ra.audio);
            }
        }
        for (var i = 0; i < floorAudio.Length; i++)
        {
            if (floorAudio[i] is { floor: { } f } fa && IsAlive(f))
            {
                floorAudioMappings.TryAdd(f, fa.audio);
            }
        }
        initialized = true;
    }

    // The collection event is static: a reloaded level must never call a destroyed hint giver.
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            CollectionManager.OneCollected -= OneCollected;
            _subscribed = false;
        }
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <summary>A night starts or is won: the last night's hint is gone with it.</summary>
    public void ResetChapter()
    {
        pageNotFoundHintTimer = 0f;
        pageNotFoundTotalTime = 0f;
        chapterPagesFound = 0;
        ClearHint();
    }

    /// <summary>A restart in the current room.</summary>
    public void ResetChapterSaveProgress()
    {
        pageNotFoundHintTimer = 0f;
        pageNotFoundTotalTime = 0f;
    }

    protected override void Update()
    {
        if (!Level.IsPlaying)
        {
            return;
        }
        var dt = Time.DeltaTime;
        pageNotFoundHintTimer += dt;
        pageNotFoundTotalTime += dt;
        if (pageNotFoundHintTimer <= voWaitTime)
        {
            return;
        }
        if (PlayerNodeController.instance is { currentNode: { room: { } } current } && IsAlive(chairDialog)
            && chairDialog.GetClosestPage(current) is { } page)
        {
            var playerFloor = current.room!.GetComponentInParent<Floor>(true);
            if (page.floor is not null && ReferenceEquals(page.floor, playerFloor) || page.floor is null && playerFloor is null)
            {
                GiveRoomHint(page.room);
            }
            else
            {
                GiveFloorHint(page.floor);
            }
        }
        pageNotFoundHintTimer = 0f;
    }

    private void GiveRoomHint(Room? room)
    {
        if (room is null)
        {
            return;
        }
        if (roomAudioMappings.TryGetValue(room, out var group))
        {
            HouseAudio.instance?.PlayVO(group);
        }
        for (var i = 0; i < roomAudio.Length; i++)
        {
            if (roomAudio[i] is { } ra && ReferenceEquals(ra.room, room))
            {
                ShowHint(ra.subTitleText);
            }
        }
    }

    private void GiveFloorHint(Floor? floor)
    {
        if (floor is null)
        {
            return;
        }
        if (floorAudioMappings.TryGetValue(floor, out var group))
        {
            HouseAudio.instance?.PlayVO(group);
        }
        for (var i = 0; i < floorAudio.Length; i++)
        {
            if (floorAudio[i] is { } fa && ReferenceEquals(fa.floor, floor))
            {
                ShowHint(fa.subTitleText);
            }
        }
    }

    private void ShowHint(ManagedEntryRef text)
    {
        if (IsAlive(subTitle) && text.IsValid)
        {
            subTitle.SetLocalizedText(text, null);
        }
    }

    private void ClearHint()
    {
        if (IsAlive(subTitle))
        {
            // Unbound as well, so that nothing shows the old line again.
            subTitle.localizedString = default;
            subTitle.text = "";
        }
    }

    /// <summary>The collection counter's event: pages restart the hint timer and report how long they took.</summary>
    public void OneCollected(string col, string name)
    {
        if (col != PageType)
        {
            return;
        }
        chapterPagesFound++;
        Analytics.CustomEvent(name + "_CollectTime", new Dictionary<string, object>
        {
            ["TimeElapsed"] = pageNotFoundTotalTime,
            ["NumberFoundInChapter"] = chapterPagesFound,
        });
        pageNotFoundHintTimer = 0f;
        pageNotFoundTotalTime = 0f;
        // The hint named where the nearest missing page was; with a page taken it may point at one no longer there.
        ClearHint();
    }
}
