/*
 * Checks how UIListInitializer turns a registered list of entries into pooled items laid out
 * inside a scroll view, and how it maps each entry to a scrollbar value. Content must run before
 * List, because the list reads its data and spawns its items as soon as its object is activated.
 * Tests then compare item positions, content size and scrollBarValues with hand-worked numbers.
 * Others cover failed spawns, repeated entries, scrolling to an entry, disabling, and reading the
 * list data from JSON.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class ListInitializerTests
{
    /// <summary>
    /// Content registers the data under this id and List looks it up by the same id, which is all
    /// that links the two helpers.
    /// </summary>
    private const int ListId = 906001;
    private static readonly AssetManagerRef Item = new("UI/Templates/ListItem");

    /// <summary>Pooled items of 40 × 20, entries 906101 and up, and a list of <paramref name="count"/> of them.</summary>
    private static void Content(int count, bool sameEntry = false, int brokenAt = -1, AssetManagerRef broken = default)
    {
        Templates.Register(Item.Name!, root =>
        {
            var rect = root.AddComponent<RectTransform>();
            // With a centred pivot, the position of an item is its middle, so the expected
            // coordinates include half an item: 20 across or 10 down.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(40, 20);
            root.AddComponent<PoolObject>();
        });
        AssetManager.instance.Add(Item, Templates.Get(Item.Name!));
        var entries = new ListInitializerData.Entry[count];
        for (var i = 0; i < count; i++)
        {
            var id = 906101 + (sameEntry ? 0 : i);
            // An id is registered only once; with sameEntry every round of the loop asks for the
            // same id.
            if (EntryManager.instance.Get<LocalizedStringEntry>(new ManagedEntryRef(id, null), false) is null)
            {
                WidgetFixture.Entry(id, "txt_item" + id, "Item " + id);
            }
            // The default brokenAt of -1 matches no index, so all items use the working prefab
            // unless a test names one to break.
            entries[i] = new ListInitializerData.Entry { managedEntry = new ManagedEntryRef(id, null), prefab = i == brokenAt ? broken : Item };
        }
        EntryManager.instance.Add(new ListInitializerData { id = ListId, internalName = "list", entries = entries });
    }

    /// <summary>
    /// Gives the reference Content used for item i. The base number must match the one there, or
    /// lookups in scrollBarValues miss.
    /// </summary>
    private static ManagedEntryRef Ref(int i) => new(906101 + i, null);

    /// <summary>A 100 × 50 view whose content (with an image) is 300 × 100, both centred.</summary>
    private static UIListInitializer List(bool horizontal, int columns, int rows, Action<UIListInitializer>? setUp = null)
    {
        var view = WidgetFixture.Rect("View", null, 0, 0, 100, 50);
        view.AnchorMin = view.AnchorMax = view.Pivot = new Vector2(0.5f, 0.5f);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = WidgetFixture.Rect("Content", view, 0, 0, 300, 100);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 0.5f);
        content.GameObject.AddComponent<Image>();
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        var bar = new GameObject("Bar").AddComponent<Scrollbar>();
        // Only the bar for the scrolling axis is assigned, so the list has to work without the
        // other one.
        if (horizontal)
        {
            scroll.HorizontalScrollbar = bar;
        }
        else
        {
            scroll.VerticalScrollbar = bar;
        }
        var go = new GameObject("List");
        // The object stays inactive until the data reference, the grid and any setUp changes are
        // in place, because activation builds the items at once.
        go.SetActive(false);
        var list = go.AddComponent<UIListInitializer>();
        list.list = new ManagedEntryRef(ListId, null);
        list.scrollRect = scroll;
        list.columns = columns;
        list.rows = rows;
        // With items of 40 × 20 this makes one step 45 across and 23 down, the distances used in
        // the expected positions.
        list.spaceBetweenObjects = new Vector2(5, 3);
        setUp?.Invoke(list);
        go.SetActive(true);
        return list;
    }

    private static Vector3 Pos(UIListInitializer list, int i) => list.poolRefs[i].transform!.LocalPosition;

    [Fact]
    public void AHorizontalListFillsRowsOfAPageThenThePageToTheRight()
    {
        using var host = new HeadlessHost();
        Content(6);
        var list = List(true, 2, 2);

        // The content's left edge is at -150, so the first centre is at -150 + 20 = -130. A page
        // holds 2 × 2 items: item 2 drops 23 to the second row, and item 4 opens the next page two
        // steps on, at -130 + 90 = -40.
        Assert.Equal(new Vector3(-130, 0, 0), Pos(list, 0));
        Assert.Equal(new Vector3(-85, 0, 0), Pos(list, 1));
        Assert.Equal(new Vector3(-130, -23, 0), Pos(list, 2));
        Assert.Equal(new Vector3(-85, -23, 0), Pos(list, 3));
        Assert.Equal(new Vector3(-40, 0, 0), Pos(list, 4));
        Assert.Equal(new Vector3(5, 0, 0), Pos(list, 5));
        // Two pages of two columns take 4 × 40 plus three gaps of 5, which is 175; no gap follows
        // the last column.
        Assert.Equal(175f, list.scrollRect!.Content!.Rect.Width);
        Assert.Equal(0f, list.scrollBarValues[Ref(0)]);
        // Values grow with the distance from the first item: 45 gives 0.5 and 90 gives 1. Item 5
        // lies farther still and is held at 1.
        Assert.Equal(0.5f, list.scrollBarValues[Ref(1)], 4);
        Assert.Equal(1f, list.scrollBarValues[Ref(4)], 4);
        Assert.Equal(1f, list.scrollBarValues[Ref(5)]);
    }

    [Fact]
    public void AVerticalListRunsDownAndStartsItsNextPageUnderTheLast()
    {
        using var host = new HeadlessHost();
        Content(4);
        var list = List(false, 3, 1);

        // In a vertical list the columns count runs downwards. The top edge is at 50, so the first
        // centre is at 40 and each next one is 23 lower; item 3 starts the second page and keeps
        // the same spacing.
        Assert.Equal(new Vector3(0, 40, 0), Pos(list, 0));
        Assert.Equal(new Vector3(0, 17, 0), Pos(list, 1));
        Assert.Equal(new Vector3(0, -6, 0), Pos(list, 2));
        Assert.Equal(new Vector3(0, -29, 0), Pos(list, 3));
        // Three steps of 23 plus the height of the last item: 69 + 20 = 89.
        Assert.Equal(69f + 20f, list.scrollRect!.Content!.Rect.Height);
    }

    /// <summary>
    /// A single item leaves nothing to scroll, and zero columns could lead to a division by zero.
    /// Both must still give finite positions and values from 0 to 1, with no item lost.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(0, 0, 3)]
    [InlineData(3, 0, 3)]
    public void DegenerateListsGiveFiniteValues(int count, int columns, int rows)
    {
        using var host = new HeadlessHost();
        Content(count);
        var list = List(true, columns, rows);

        Assert.Equal(count, list.poolRefs.Count);
        Assert.All(list.scrollBarValues.Values, v => Assert.True(float.IsFinite(v) && v >= 0f && v <= 1f, v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(list.poolRefs, r => Assert.True(float.IsFinite(r.transform!.LocalPosition.X)));
    }

    [Fact]
    public void ASingleItemSizesTheContentToItsMarginsAndSize()
    {
        using var host = new HeadlessHost();
        Content(1);
        var list = List(true, 1, 1, l =>
        {
            l.spaceForFirstObject = new Vector2(7, 0);
            l.spaceForLastObject = new Vector2(3, 0);
        });

        // Leading margin, item and trailing margin: 7 + 40 + 3 = 50. That is narrower than the
        // view of 100, so there is no travel and the value is 0.
        Assert.Equal(50f, list.scrollRect!.Content!.Rect.Width);
        Assert.Equal(0f, list.scrollBarValues[Ref(0)]);
    }

    [Fact]
    public void AnEmptyListSpawnsNothing()
    {
        using var host = new HeadlessHost();
        Content(0);
        var empty = List(true, 2, 2);
        Assert.Empty(empty.poolRefs);
        Assert.Empty(empty.scrollBarValues);
    }

    /// <summary>
    /// Three ways to fail at index 1: no template under that name, a template without a PoolObject,
    /// and a pooled item without a rectangle. For the last one no log text is checked.
    /// </summary>
    [Theory]
    [InlineData("UI/Templates/NoSuchItem", "NoSuchItem")]
    [InlineData("UI/Templates/NotPooled", "the component was not on the scene object")]
    [InlineData("UI/Templates/Flat", null)]
    public void AnItemThatFailsToSpawnLeavesEveryLaterItemWithItsOwnEntry(string template, string? error)
    {
        using var host = new HeadlessHost();
        Templates.Register("UI/Templates/NotPooled", root => root.AddComponent<RectTransform>());
        AssetManager.instance.Add(new AssetManagerRef("UI/Templates/NotPooled"), Templates.Get("UI/Templates/NotPooled"));
        // Pooled, but with no rectangle to lay out.
        Templates.Register("UI/Templates/Flat", root => root.AddComponent<PoolObject>());
        AssetManager.instance.Add(new AssetManagerRef("UI/Templates/Flat"), Templates.Get("UI/Templates/Flat"));
        Content(6, brokenAt: 1, broken: new AssetManagerRef(template));
        var list = List(true, 1, 1);

        // Five items 45 apart in a 100-wide view: the last three share the last view, 108 of travel.
        Assert.False(list.scrollBarValues.ContainsKey(Ref(1)));
        // Item 2 takes the place right after item 0, so its value is 45 / 108 = 0.417. Values are
        // looked up by entry, which would expose a shift between items and entries after the
        // failure.
        var values = new[] { 0, 2, 3, 4, 5 }.Select(i => list.scrollBarValues[Ref(i)]).ToArray();
        Assert.Equal([0f, 0.417f, 0.833f, 1f, 1f], values.Select(v => MathF.Round(v, 3)));
        if (error is not null)
        {
            Assert.True(ErrorLinesOf(host).Any(e => e.Contains(error, StringComparison.Ordinal)), string.Join(" | ", ErrorLinesOf(host)));
        }
    }

    private static IEnumerable<string> ErrorLinesOf(HeadlessHost host) =>
        host.Log!.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    [Fact]
    public void TheSameEntryTwiceKeepsTheEarlierValue()
    {
        using var host = new HeadlessHost();
        Content(6, sameEntry: true);
        var list = List(true, 2, 2);

        // All six items share one key. The first item writes 0, and the later ones, which lie
        // farther along, must not overwrite it.
        Assert.Equal(0f, Assert.Single(list.scrollBarValues).Value);
    }

    [Fact]
    public void ScrollToGlidesTheBarAndSnapsOnArrival()
    {
        using var host = new HeadlessHost();
        Content(6);
        var list = List(true, 2, 2);
        var bar = list.scrollRect!.HorizontalScrollbar!;
        host.Step();
        host.Step();
        host.Step();
        Assert.Equal(0f, bar.Value);

        // The target for item 1 is 0.5, and one frame moves the bar by only 0.025, so it glides
        // instead of jumping.
        list.ScrollTo(Ref(1));
        host.Step();
        Assert.Equal(0.025f, bar.Value, 4);
        // A scrollBarValue of -1 means that no scroll is under way. The limit of 30 frames makes a
        // glide that never arrives fail in the assertion below instead of looping forever.
        for (var i = 0; i < 30 && list.scrollBarValue != -1f; i++)
        {
            host.Step();
        }
        Assert.Equal(-1f, list.scrollBarValue);
        Assert.Equal(0.5f, bar.Value, 4);

        // An entry that is not in the list starts no scroll, so the marker stays at -1.
        list.ScrollTo(new ManagedEntryRef(999999, null));
        Assert.Equal(-1f, list.scrollBarValue);
    }

    [Fact]
    public void DisablingDespawnsTheItemsAndForgetsTheValues()
    {
        using var host = new HeadlessHost();
        Content(3);
        var list = List(true, 3, 1);
        // Taken before disabling, because poolRefs is emptied then and the object could no longer
        // be reached to check its state.
        var first = list.poolRefs[0].poolObject!;

        list.GameObject.SetActive(false);

        Assert.Empty(list.poolRefs);
        Assert.Empty(list.scrollBarValues);
        Assert.Equal(PoolObject.PoolObjectState.Despawned, first.state);
        // Enabling again rebuilds the whole list, so the build belongs to each activation and not
        // just the first.
        list.GameObject.SetActive(true);
        Assert.True(list.poolRefs.Count == 3, string.Join(" | ", ErrorLinesOf(host)));
    }

    [Fact]
    public void AListIsAuthoredAsAWrapperAsset()
    {
        using var host = new HeadlessHost();
        const string json = """
            {"$type": "_ListInitializerData_SingleWrapper", "uuid": "u", "path": "Lists/Main",
             "data": {"internalName": "list_main", "id": 906900,
                      "entries": [{"managedEntry": {"id": 5, "internalName": "x"}, "prefab": {"name": "UI/Templates/ListItem"}}]}}
            """;
        // The reader is asked for the base wrapper type, and the $type field in the JSON selects
        // the concrete one. GetData then yields the list data held inside it.
        var wrapper = (EntryAssetWrapper)DataSerializer.Read(typeof(EntryAssetWrapper), System.Text.Encoding.UTF8.GetBytes(json), "Lists/Main.json");
        var data = Assert.IsType<ListInitializerData>(wrapper.GetData());

        Assert.Equal(906900, data.id);
        // The reference read from JSON equals Item because the two are compared by name and not as
        // instances.
        Assert.Equal(Item, Assert.Single(data.entries).prefab);
        Assert.Equal(5, data.entries[0].managedEntry.Id);
    }
}
