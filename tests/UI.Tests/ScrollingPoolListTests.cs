/*
 * Drives ScrollingPoolList through its life: building its child objects, inserting and removing
 * elements, replacing the data, and reusing cleared elements from a cache. ListFixture supplies
 * the row assets and a list of a given size, and a HeadlessHost must exist before either is made.
 * Elements only spawn during DoUpdate, so tests that look at spawned state call it after adding.
 * Several tests also read or set the internal _lastSpawnedIndex and _elementCache, and so depend
 * on how the list keeps its books.
 */
using System.Numerics;
using Olvane.Core.UI;
using Olvane.Core.UI.Internal;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class ScrollingPoolListTests
{
    [Fact]
    public void Init_builds_the_scroll_view_the_element_parent_and_the_mask()
    {
        using var host = new HeadlessHost();
        var list = ListFixture.List(200, 300);

        var scroll = list.Transform.Find("ScrollRect")!;
        var parent = scroll.Find("ElementParent")!;
        var scrollRect = scroll.GameObject.GetComponent<ScrollRect>()!;
        // The scroll object is its own content: ScrollRect.Content points at the RectTransform on
        // the same GameObject, while the elements hang below it under ElementParent.
        Assert.Same(scroll.GameObject.GetComponent<RectTransform>(), scrollRect.Content);
        Assert.Equal(0f, scroll.GameObject.GetComponent<Image>()!.Color.A);
        Assert.NotNull(parent.GameObject.GetComponent<RectTransform>());
        Assert.False(list.GameObject.GetComponent<Mask>()!.ShowMaskGraphic);
        Assert.Equal(Vector3.One, list.ElementScale());

        list.MaskEnabled = false;
        Assert.False(list.GameObject.GetComponent<Mask>()!.Enabled);
        Assert.False(list.GameObject.GetComponent<Image>()!.Enabled);
        Assert.True(list.MaskEnabled);
    }

    [Fact]
    public void Insert_positions_are_clamped_and_shift_the_last_spawned_index()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("Row", 200, 100);
        var list = ListFixture.List(200, 300);
        var made = list.Add<PlainElement>(asset, 6);
        var first = BaseScrollingPoolListElement.Create<PlainElement>(asset, null)!;
        var last = BaseScrollingPoolListElement.Create<PlainElement>(asset, null)!;

        // With six elements present, -5 clamps to 0. The count is then 7, so the next position is
        // 17 and clamps to the end. The null insert adds nothing, which leaves 8.
        list.Insert(-5, first);
        list.Insert(list.ElementCount + 10, last);
        list.Insert(0, (IListElement?)null);

        Assert.Equal(8, list.ElementCount);
        Assert.Same(first, list.Data[0]);
        Assert.Same(last, list.Data[^1]);
        Assert.Same(list.ElementParentTransform()!.Transform, first.Transform.Parent);
        // The clamped inserts sit at both ends, so the six original elements now fill indexes 1 to
        // 6. Passing true walks the same data backwards.
        Assert.Equal(made, list.GetListElements<PlainElement>(false).Skip(1).Take(6));
        Assert.Equal(list.Data.Reverse(), list.GetListElements(true));

        // The index is set by hand to test the shift alone. Inserting at 2 is below 4, so it moves
        // to 5; inserting at 5 is not below 5, so it stays. Removals outside the range are
        // ignored, hence 8 + 2 = 10.
        list._lastSpawnedIndex = 4;
        list.Insert(2, BaseScrollingPoolListElement.Create<PlainElement>(asset, null));
        Assert.Equal(5, list._lastSpawnedIndex);
        list.Insert(5, BaseScrollingPoolListElement.Create<PlainElement>(asset, null));
        Assert.Equal(5, list._lastSpawnedIndex);
        list.RemoveAt(99);
        list.RemoveAt(-1);
        Assert.Equal(10, list.ElementCount);
    }

    [Fact]
    public void SetData_keeps_the_old_order_and_caches_only_what_left()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("Row", 200, 100);
        var list = ListFixture.List(200, 300);
        var made = list.Add<PlainElement>(asset, 3);
        list.DoUpdate(true);

        // The same three elements in another order count as no change, so the list keeps the order
        // it already had.
        list.SetData(new List<IListElement> { made[2], made[0], made[1] });
        Assert.Equal<IListElement>(made, list.Data);

        var extra = BaseScrollingPoolListElement.Create<PlainElement>(asset, null)!;
        // Survivors keep their old relative order and newcomers follow, so the request 2, extra, 0
        // ends as 0, 2, extra. Only made[1] is missing from the request and goes to the cache.
        list.SetData(new List<IListElement> { made[2], extra, made[0] });

        Assert.Equal<IListElement>([made[0], made[2], extra], list.Data);
        var cached = Assert.Single(list._elementCache[typeof(PlainElement)]);
        Assert.Same(made[1], cached);
        Assert.False(made[1].IsSpawned());
        // A cached element is despawned, moved from the element parent to the list itself and
        // parked far out of view.
        Assert.Same(list.Transform, made[1].Transform.Parent);
        Assert.Equal(new Vector3(99999, 99999, 0), made[1].Transform.LocalPosition);
        list.SetData("not a list");
        Assert.Equal(3, list.ElementCount);
        ListFixture.AssertSinglePlaces(list);
    }

    [Fact]
    public void Cleared_elements_are_reused_last_in_first_out_and_only_for_their_exact_class()
    {
        using var host = new HeadlessHost();
        var row = ListFixture.View("Row", 200, 100);
        var other = ListFixture.View("Other", 200, 50);
        var list = ListFixture.List(200, 300);
        var made = list.Add<PlainElement>(row, 3);
        list.DoUpdate(true);
        Assert.True(made[0].IsSpawned());

        list.Clear();
        Assert.Equal(-1, list._lastSpawnedIndex);
        // The cache is keyed by exact class, so this Add cannot take one of the three cached
        // PlainElements. The next one can: it pops made[2], cached last, gives it the new asset
        // and its 200 × 50 size, and leaves two behind.
        var different = list.Add<OtherPlainElement>(row)!;
        var reused = list.Add<PlainElement>(other)!;

        Assert.NotSame(made[0], different);
        Assert.Same(made[2], reused);
        Assert.Equal(other, reused.AssetRef);
        Assert.Equal(new Vector2(200, 50), reused.rectTransform!.SizeDelta);
        Assert.Equal(2, list._elementCache[typeof(PlainElement)].Count);
        ListFixture.AssertSinglePlaces(list);
    }

    [Fact]
    public void Default_inserts_make_clickable_elements_and_queries_answer_for_an_empty_list()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("Row", 200, 100);
        var list = ListFixture.List(200, 300);

        Assert.Equal(-1, list.GetInsertIndexForPosition(Vector3.Zero));
        Assert.Equal(Vector3.Zero, list.GetCursorPosForInsertIndex(-1));
        var clickable = list.Add(asset);
        // Both new elements go in at index 0 in creation order and push the clickable one to index
        // 2.
        var two = list.Insert(0, asset, 2);

        Assert.IsType<PoolListElement_ClickableDataElement>(clickable);
        Assert.Equal(3, list.ElementCount);
        Assert.Equal<IListElement>([two[0], two[1], clickable!], list.Data);
        Assert.Equal(3, list.GetElements().Count);
        Assert.Equal(asset, list.GetElements()[0].Asset);
        var walk = list.GetElements<IListElement>(false).GetEnumerator();
        Assert.Throws<NotSupportedException>(walk.Reset);
    }

    [Fact]
    public void A_list_filled_before_it_wakes_parents_its_elements_under_the_element_parent()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("Row", 200, 100);
        var go = new GameObject("Sleeping");
        // Deactivated before the list component is added, so Add runs while the list has not yet
        // woken. Activating it later must still bring both elements under the element parent.
        go.SetActive(false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 300);
        var list = go.AddComponent<ScrollingPoolList>();
        var made = list.Add<PlainElement>(asset, 2);

        go.SetActive(true);
        list.DoUpdate(false);

        Assert.Equal(2, list.ElementCount);
        Assert.All(made, e => Assert.Same(list.ElementParentTransform()!.Transform, e.Transform.Parent));
        Assert.True(made[0].IsSpawned());
    }
}
