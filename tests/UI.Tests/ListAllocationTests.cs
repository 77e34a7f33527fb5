/*
 * Guards the per-frame path of the scrolling list against garbage: a list of 10,000 elements is
 * scrolled down and back while the bytes allocated on the current thread are counted. Its view
 * type does no recording, so the view adds nothing of its own to the count.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Velta.Engine;

namespace Velta.UI.Tests;

/// <summary>A clickable view that keeps nothing of what it is handed.</summary>
public sealed class QuietListView : PoolObject, IClickableDataElement
{
    public string Tooltip { get; set; } = string.Empty;

    public T? GetData<T>() => default;

    public void SetTooltipHandler(ITooltipHandler? handler_)
    {
    }
}

public class ListAllocationTests
{
    [Fact]
    public void Scrolling_ten_thousand_entries_back_and_forth_allocates_nothing_once_warmed()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View<QuietListView>("Quiet", 200, 40);
        var list = ListFixture.List(200, 300, autoUpdate: true);
        var elements = list.Add<PoolListElement_ClickableDataElement>(asset, 10_000);
        var clicked = 0;
        // One delegate serves every element, and the integers are boxed in this loop, so both
        // costs fall before counting starts.
        Action click = () => clicked++;
        for (var i = 0; i < elements.Count; i++)
        {
            elements[i].SetData(i);
            elements[i].SetClickEvent(click, PointerButton.Left);
        }
        host.Step();
        var content = list._scrollRectTransform!.Transform;

        // One sweep over a stretch warms the pool; the measured sweep repeats it.
        for (var pass = 0; pass < 2; pass++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 400; frame++)
            {
                // Moves 17 units a frame from 150, half the viewport height, to 3550 at frame 200
                // and back, passing about 85 rows of 40.
                var y = 150f + (frame < 200 ? frame * 17f : (400 - frame) * 17f);
                content.LocalPosition = new Vector3(0, y, 0);
                host.Step();
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (pass == 1)
            {
                Assert.Equal(0, allocated);
            }
        }
        // A viewport 300 high shows 7.5 rows of 40, so the number of live views follows the
        // viewport and not the 10,000 elements.
        Assert.InRange(ListFixture.SpawnedCount(list), 7, 9);
    }
}
