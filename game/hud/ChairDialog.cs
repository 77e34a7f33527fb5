/*
 * Fills the texts and buttons of one dialog panel and holds the scene references for its house
 * map. Localized texts go through SetText and ready strings through SetPlain, and both skip a
 * label that is gone. The first living panel puts itself into HintManager.chairDialog, where the
 * hint timer finds it to ask for the closest missing page. Clear resets texts and click listeners
 * but leaves the map data alone.
 */
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Hud;

/// <summary>
/// One HUD dialog panel: title, body, buttons with labels, and a small map of the house with markers on
/// the pages still missing and the floor maps that matter for the night.
/// </summary>
public partial class ChairDialog : Behaviour
{
    [Serializable]
    public sealed class MarkerMapping
    {
        public GameObject? markerObject;
        public Collectible? colectiblePage;
        public Monster? dropMonster;
        public int[] monsterNights = [];
    }

    [Serializable]
    public sealed class FloorMapping
    {
        public GameObject[] activeFloors = [];
        public GameObject[] inactiveFloors = [];
    }

    /// <summary>
    /// HintManager reads these as the answer to where the closest page is. A null floor is legal
    /// and matches a player whose room has no floor either; a null room on the player's own floor
    /// gives no hint.
    /// </summary>
    public sealed class PageNode
    {
        public Room? room;
        public Floor? floor;
    }

    /// <summary>A room drawn on the map: its area and the fill that shows whether the player is in it.</summary>
    [Serializable]
    public sealed class RoomMap
    {
        public Room? room;
        public RectTransform? area;
        public Image? fill;
    }

    public UIText? title;
    public UIText? body;
    public Button[] buttons = [];
    public UIText[] labels = [];
    public MarkerMapping[] markerMappings = [];
    public GameObject[] allFloorMaps = [];
    public FloorMapping[] floorMappings = [];
    public PageNode closestPage = new();
    public RoomMap[] roomMaps = [];
    public Color roomColor = new(0.2f, 0.17f, 0.14f, 0.95f);
    public Color playerRoomColor = new(0.5f, 0.4f, 0.24f, 0.98f);

    protected override void Awake()
    {
        // The first living panel keeps the slot, so one that wakes later does not replace it; a
        // destroyed panel counts as an empty slot.
        if (!IsAlive(HintManager.chairDialog))
        {
            HintManager.chairDialog = this;
        }
    }

    protected override void OnDestroy()
    {
        // A second panel can be destroyed while the first is still registered, so the slot is
        // emptied just by its holder.
        if (ReferenceEquals(HintManager.chairDialog, this))
        {
            HintManager.chairDialog = null;
        }
    }

    public void Clear()
    {
        SetText(title, default);
        SetText(body, default);
        for (var i = 0; i < buttons.Length; i++)
        {
            if (IsAlive(buttons[i]))
            {
                buttons[i].OnClick.RemoveAllListeners();
            }
        }
        for (var i = 0; i < labels.Length; i++)
        {
            SetText(labels[i], default);
        }
    }

    public void SetTitle(ManagedEntryRef entry) => SetText(title, entry);

    public void SetBody(ManagedEntryRef entry) => SetText(body, entry);

    /// <summary>Binds <paramref name="action"/> to one button, removing every earlier listener of it.</summary>
    public void SetButtonAction(Action? action, int index)
    {
        // A bad index or a destroyed button is ignored without an error: with two buttons, -1 and
        // 2 both return here.
        if (index < 0 || index >= buttons.Length || !IsAlive(buttons[index]))
        {
            return;
        }
        var click = buttons[index].OnClick;
        click.RemoveAllListeners();
        // A null action is the way to unbind: the old listeners are already gone and nothing
        // replaces them.
        if (action is not null)
        {
            click.AddListener(action);
        }
    }

    public void SetButtonLabel(ManagedEntryRef entry, int index)
    {
        // Checked against labels and not buttons, because the two arrays are separate and may
        // differ in length.
        if (index >= 0 && index < labels.Length)
        {
            SetText(labels[index], entry);
        }
    }

    public void SetTitle(string text) => SetPlain(title, text);

    public void SetBody(string text) => SetPlain(body, text);

    public void SetButtonLabel(string text, int index)
    {
        if (index >= 0 && index < labels.Length)
        {
            SetPlain(labels[index], text);
        }
    }

    private static void SetPlain(UIText? label, string? text)
    {
        if (IsAlive(label))
        {
            label.SetPreLocalizedText(text ?? "");
        }
    }

    private static void SetText(UIText? label, ManagedEntryRef entry)
    {
        if (!IsAlive(label))
        {
            return;
        }
        // A valid entry of another type fails the cast and blanks the label, so the previous text
        // does not stay on screen.
        if (entry.IsValid && Olvane.Core.Util.As<Olvane.Core.LocalizedStringEntry>(entry) is not null)
        {
            label.SetLocalizedText(entry, null);
        }
        else
        {
            label.text = "";
        }
    }
}
