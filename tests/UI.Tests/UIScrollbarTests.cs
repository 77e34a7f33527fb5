/*
 * Pins down the geometry of UIScrollbar: thumb length and position from SetScrollPercent, and the
 * way back from a dragged thumb to a percentage. The drag methods are called by hand in place of a
 * pointer, and Along and Length read the thumb. The last two tests join a bar to a list, to check
 * that a drag moves the content and that a change of direction reaches the bar.
 */
using System.Numerics;
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class UIScrollbarTests
{
    /// <summary>A bar 200 long, built for a list of that direction and left unparented from the list.</summary>
    internal static UIScrollbar Bar(bool vertical)
    {
        var canvas = WidgetFixture.Canvas("BarCanvas");
        var holder = new GameObject("Holder");
        holder.Transform.SetParent(canvas.Transform, false);
        var rect = holder.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200, 200);
        var listObject = new GameObject("BarList");
        // Switched off before the list is added and not switched on here, so the list gives the
        // bar its direction without waking.
        listObject.SetActive(false);
        listObject.Transform.SetParent(holder.Transform, false);
        listObject.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        var list = listObject.AddComponent<ScrollingPoolList>();
        list.AutoUpdate = false;
        list.ScrollDirection = vertical ? ScrollingPoolList.ScrollingDirection.Vertical : ScrollingPoolList.ScrollingDirection.Horizontal;
        var bar = UIScrollbar.CreateUIScrollBar(list);
        // Under the 200 × 200 holder, whose bar is as long as the holder's side.
        bar.Transform.SetParent(holder.Transform, false);
        return bar;
    }

    /// <summary>
    /// Offset of the thumb from the bar's middle, 0 at half scroll. Y falls as a vertical
    /// percentage grows, while X rises with a horizontal one.
    /// </summary>
    private static float Along(UIScrollbar bar, bool vertical) =>
        vertical ? bar._button!.RectTransform.AnchoredPosition.Y : bar._button!.RectTransform.AnchoredPosition.X;

    private static float Length(UIScrollbar bar, bool vertical) =>
        vertical ? bar._button!.RectTransform.Size.Y : bar._button!.RectTransform.Size.X;

    /// <summary>
    /// The thumb is share × 200 long and travels the rest of the bar. A share of 0.25 gives 50 and
    /// a travel of 150, from 75 down to -75 when vertical; horizontal 0.2 gives -75 + 0.2 × 150 =
    /// -45. A share of 0.001 would give 0.2, but the length stops at 2. Shares of 3, NaN or
    /// infinity fill the bar, and a NaN percentage lands where 1 does.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.25f, 50f, 0f)]
    [InlineData(true, 1f, 0.25f, 50f, -75f)]
    [InlineData(true, 0f, 0.25f, 50f, 75f)]
    [InlineData(true, float.NaN, 0.25f, 50f, -75f)]
    [InlineData(true, 0.5f, 0.001f, 2f, 0f)]
    [InlineData(true, 0.5f, 3f, 200f, 0f)]
    [InlineData(true, 0.5f, float.NaN, 200f, 0f)]
    [InlineData(true, 0.5f, float.PositiveInfinity, 200f, 0f)]
    [InlineData(false, 0.2f, 0.25f, 50f, -45f)]
    [InlineData(false, 0f, 0.25f, 50f, -75f)]
    [InlineData(false, 1f, 0.25f, 50f, 75f)]
    public void The_thumb_shows_the_visible_share_and_the_position(bool vertical, float percent, float share, float length, float at)
    {
        using var host = new HeadlessHost();
        var bar = Bar(vertical);

        bar.SetScrollPercent(percent, share);

        Assert.Equal(length, Length(bar, vertical), 3);
        Assert.Equal(at, Along(bar, vertical), 3);
    }

    /// <summary>
    /// With a thumb 50 long, a vertical position reads as (75 - at) / 150 and a horizontal one as
    /// (at + 75) / 150. Positions past an end, such as 140 or -300, report 0 or 1, and the thumb is
    /// brought back within 75 of the middle.
    /// </summary>
    [Theory]
    [InlineData(true, 75f, 0f)]
    [InlineData(true, -75f, 1f)]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(true, 140f, 0f)]
    [InlineData(true, -300f, 1f)]
    [InlineData(false, -75f, 0f)]
    [InlineData(false, 75f, 1f)]
    [InlineData(false, 90f, 1f)]
    public void A_dragged_thumb_reads_back_the_inverse_of_its_placement(bool vertical, float at, float reported)
    {
        using var host = new HeadlessHost();
        var bar = Bar(vertical);
        var got = new List<float>();
        bar.Event_SetScrollPercentage = got.Add;
        bar.SetScrollPercent(0.5f, 0.25f);
        bar._DragBegin(Vector3.Zero);
        bar._button!.RectTransform.AnchoredPosition = vertical ? new Vector2(0, at) : new Vector2(at, 0);

        bar._DragFunction(Vector3.Zero, Vector3.Zero, Vector3.Zero);
        bar._DragEnd();

        Assert.Equal([reported, reported], got);
        Assert.InRange(MathF.Abs(Along(bar, vertical)), 0f, 75f);
        Assert.False(bar._isDragging);
    }

    [Fact]
    public void While_dragged_the_thumb_is_resized_but_not_moved()
    {
        using var host = new HeadlessHost();
        var bar = Bar(vertical: true);
        bar.SetScrollPercent(0f, 0.25f);
        bar._DragBegin(Vector3.Zero);

        // Asks for the far end, where a thumb 100 long would sit at -50. It stays at 75 because
        // the drag owns the position.
        bar.SetScrollPercent(1f, 0.5f);

        Assert.Equal(100f, Length(bar, true), 3);
        Assert.Equal(75f, Along(bar, true), 3);
        Assert.True(bar._isDragging);
    }

    [Fact]
    public void Equal_bar_and_thumb_lengths_read_without_dividing_by_zero()
    {
        using var host = new HeadlessHost();
        var bar = Bar(vertical: true);
        // A share of 1 makes the thumb as long as the bar, 200, so there is no travel to divide
        // by.
        bar.SetScrollPercent(0.5f, 1f);

        Assert.Equal(0.5f, bar._GetScrollPercent());
    }

    [Fact]
    public void Dragging_the_thumb_scrolls_the_list_it_serves()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("Row", 200, 100);
        var bar = Bar(vertical: true);
        var list = ListFixture.List(200, 300, l =>
        {
            // Bound before the mode change sets the list up, as only the set-up binds the bar.
            l.ScrollBar = bar;
            l.ElementMode = ScrollingPoolList.ListElementMode.Custom_Mode;
        });
        list.Add<PlainElement>(asset, 10);
        list.DoUpdate(true);
        bar._DragBegin(Vector3.Zero);
        // Far past the bar's lower end, so the drag reports 1 and the list goes to its last
        // position.
        bar._button!.RectTransform.AnchoredPosition = new Vector2(0, -500);

        bar._DragFunction(Vector3.Zero, Vector3.Zero, Vector3.Zero);

        Assert.Equal(850f, list._scrollRectTransform!.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_live_list_turned_horizontal_turns_its_bar_and_its_scroll_axis()
    {
        using var host = new HeadlessHost();
        var list = ListFixture.List(200, 300);
        var bar = UIScrollbar.CreateUIScrollBar(list);
        list.ScrollBar = bar;
        host.Step();
        Assert.Equal((new Vector2(1f, 0f), new Vector2(1f, 1f)), (bar.rectTransform.AnchorMin, bar.rectTransform.AnchorMax));

        // No step follows, so the setter itself must move the bar from the right edge to the
        // bottom edge and swap the scroll axis.
        list.ScrollDirection = ScrollingPoolList.ScrollingDirection.Horizontal;

        Assert.Equal((Vector2.Zero, new Vector2(1f, 0f)), (bar.rectTransform.AnchorMin, bar.rectTransform.AnchorMax));
        var scroll = list.GameObject.GetComponentInChildren<ScrollRect>()!;
        Assert.Equal((true, false), (scroll.Horizontal, scroll.Vertical));
        bar._DragBegin(Vector3.Zero);
        var follow = bar._button!.GameObject.GetComponent<FollowMouse>()!;
        Assert.Equal((false, true), (follow.LockX, follow.LockY));
    }
}
