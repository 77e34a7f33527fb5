/*
 * Follows a tooltip from hover to hiding. A test sets the overlay's Target, or moves the pointer
 * over a button that does so, then steps frames until the delay has passed and the overlay spawns
 * its box from the pool as Element. Clearing the target takes the box away at once and returns it
 * to the pool. Overlay builds the shared scene and must run after the host is created, since it
 * registers the template, the event system and the canvas. Expected positions are relative to the
 * overlay's centre, and box sizes come from the fixed text measurer.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class TooltipTests
{
    /// <summary>
    /// Used both in the template path and as the asset reference, which have to agree for the
    /// overlay to find its box.
    /// </summary>
    private const string Template = "TooltipElement";

    /// <summary>
    /// The text can be changed after the target is set, which a test uses to fill in a tooltip
    /// during the hover.
    /// </summary>
    private sealed class Target(string text) : ITooltip
    {
        public string Tooltip { get; set; } = text;
    }

    /// <summary>
    /// Its text is fixed and only the icons change, including back to null, so a refresh can be
    /// tested for both.
    /// </summary>
    private sealed class IconTarget(string text) : ITooltip, ITooltipIcons
    {
        public string Tooltip => text;

        public IEnumerable<IDisplayImage>? TooltipIcons { get; set; }
    }

    /// <summary>
    /// The authored box: 200 wide at most, its text 10 units high (the fixed measurer gives 5 units per
    /// character), spawned through the object pool like every tooltip.
    /// </summary>
    private static void RegisterTemplate()
    {
        Templates.Register("UI/Templates/" + Template, root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            // With a zero pivot and centred anchors, the box's local position is its corner
            // nearest the origin, measured from the overlay's centre. The expected coordinates
            // rely on this.
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(200, 30);
            var child = Templates.CreateChild(root, "Text");
            var textRect = child.AddComponent<RectTransform>();
            textRect.AnchorMin = Vector2.Zero;
            // The text stretches over the whole box, so it follows when the box is resized to its
            // content.
            textRect.AnchorMax = Vector2.One;
            textRect.SizeDelta = Vector2.Zero;
            var text = child.AddComponent<Text>();
            text.FontSize = 10;
            root.AddComponent<TooltipElement>().TextWidget = text;
        });
        AssetManager.instance.Add(new AssetManagerRef(Template), Templates.Get("UI/Templates/" + Template));
    }

    /// <summary>An 800 × 600 overlay centred on a 1280 × 720 screen: screen (640, 360) is its origin.</summary>
    private static TooltipOverlay Overlay(float delay = 0.5f)
    {
        RegisterTemplate();
        WidgetFixture.Events();
        var canvas = WidgetFixture.Canvas();
        var go = new GameObject("Tooltips");
        // Inactive until its fields are set, so that the overlay wakes with its template, delay
        // and default flag in place.
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(800, 600);
        var overlay = go.AddComponent<TooltipOverlay>();
        overlay.IsDefaultTooltipOverlay = true;
        overlay.TooltipElementTemplate = new AssetManagerRef(Template);
        overlay.Delay = delay;
        go.SetActive(true);
        return overlay;
    }

    /// <summary>
    /// Valid only while a box is shown, as Element is null otherwise.
    /// </summary>
    private static Vector3 BoxAt(TooltipOverlay overlay) => overlay.Element!.Transform.LocalPosition;

    private static Vector2 BoxSize(TooltipOverlay overlay) => overlay.Element!.GameObject.GetComponent<RectTransform>()!.Rect.Size;

    [Fact]
    public void The_box_appears_on_the_first_frame_past_the_delay_beside_the_pointer()
    {
        using var host = new HeadlessHost();
        var overlay = Overlay();
        host.Input.MousePosition = new Vector2(700, 400);
        overlay.Target = new Target("Hello");

        // Four frames of 0.125 make exactly 0.5, which equals the delay but is not past it. The
        // fifth reaches 0.625 and shows the box. These fractions are exact in binary, so no
        // rounding blurs the limit.
        host.RunFrames(4, 0.125f);
        Assert.Null(overlay.Element);
        host.Step(0.125f);

        Assert.NotNull(overlay.Element);
        // The pointer at (700, 400) less the origin at (640, 360) gives (60, 40).
        Assert.Equal(new Vector3(60, 40, 0), BoxAt(overlay));
        // Five characters of 5 units are 25 wide and one line is 10 high; the box adds 4 in both
        // directions, giving 29 by 14.
        Assert.Equal(new Vector2(29, 14), BoxSize(overlay));
        Assert.Equal("Hello", overlay.Element!.Tooltip);
    }

    [Fact]
    public void The_box_stays_where_it_was_shown_and_hides_when_the_target_is_cleared()
    {
        using var host = new HeadlessHost();
        var overlay = Overlay(delay: 0f);
        host.Input.MousePosition = new Vector2(700, 400);
        overlay.Target = new Target("Hi");
        host.Step();
        var element = overlay.Element!;
        Assert.Equal(new Vector3(60, 40, 0), BoxAt(overlay));

        // Only the pointer moves here, and the box is expected to stay at its first position.
        host.Input.MousePosition = new Vector2(720, 430);
        host.RunFrames(3);
        Assert.Equal(new Vector3(60, 40, 0), BoxAt(overlay));

        overlay.Target = null;
        // Read without a frame in between: clearing the target hides the box and restores the
        // pointer shape immediately.
        Assert.Null(overlay.Element);
        Assert.False(element.GameObject.ActiveSelf);
        Assert.Equal(CursorShape.Default, Cursor.Shape);
    }

    /// <summary>
    /// The overlay reaches from -400 to 400 and from -300 to 300, the box is 200 by 24, and only
    /// its far corner is tested. From x 350 that corner would be at 550, so x becomes 200; from y
    /// 290 it would be at 314, so y becomes 276. At x -500 it is at -300, inside, so the box stays
    /// although its near corner is outside. At x -700 it is at -500, outside, and the box goes to
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(350f, 0f, 200f, 0f)]
    [InlineData(-500f, 0f, -500f, 0f)]
    [InlineData(-700f, 0f, 200f, 0f)]
    [InlineData(0f, 290f, 0f, 276f)]
    [InlineData(0f, -295f, 0f, -295f)]
    public void The_box_is_kept_inside_the_overlay_by_its_far_corner(float x, float y, float clampedX, float clampedY)
    {
        using var host = new HeadlessHost();
        var overlay = Overlay(delay: 0f);
        host.Input.MousePosition = new Vector2(640 + x, 360 + y);
        overlay.Target = new Target(new string('w', 60));
        host.Step();

        // Sixty characters are 300 units: the box stops at its designed width and the text wraps to two lines.
        Assert.Equal(new Vector2(200, 24), BoxSize(overlay));
        Assert.Equal(new Vector3(clampedX, clampedY, 0), BoxAt(overlay));
    }

    [Fact]
    public void Setting_the_same_target_keeps_the_wait_and_the_shown_box()
    {
        using var host = new HeadlessHost();
        var overlay = Overlay();
        var target = new Target("Same");
        overlay.Target = target;
        host.RunFrames(3, 0.125f);
        // By now 0.375 has passed. Two more frames make 0.625, past the delay of 0.5; had this
        // assignment restarted the wait, only 0.25 would have passed and no box would show.
        overlay.Target = target;
        host.RunFrames(2, 0.125f);
        var shown = overlay.Element;
        Assert.NotNull(shown);

        // The same holds once the box is up: it must stay the same object, not be hidden and
        // spawned again.
        overlay.Target = target;
        Assert.Same(shown, overlay.Element);
    }

    [Fact]
    public void Empty_text_shows_no_box_but_the_hover_pointer_and_text_filled_in_later_shows_at_once()
    {
        using var host = new HeadlessHost();
        var overlay = Overlay();
        var target = new Target("");
        overlay.Target = target;
        // Ten frames make 1.25, far past the delay, so it is the empty text that holds the box
        // back. The pointer shape changes regardless.
        host.RunFrames(10, 0.125f);
        Assert.Null(overlay.Element);
        Assert.Equal(CursorShape.PointingHand, Cursor.Shape);
        Assert.Equal(new Vector2(5, 1), Cursor.Hotspot);

        target.Tooltip = "Now";
        // The delay ran out while the text was empty, so one very short frame is enough.
        host.Step(0.01f);
        Assert.NotNull(overlay.Element);
    }

    [Fact]
    public void Refresh_reads_the_text_and_icons_again_without_moving_the_box()
    {
        using var host = new HeadlessHost();
        var overlay = Overlay(delay: 0f);
        var list = new RecordingList();
        var target = new IconTarget("Items");
        host.Input.MousePosition = new Vector2(700, 400);
        overlay.Target = target;
        host.Step();
        // The template has no icon list, so a recording one is attached to the shown box to see
        // what Refresh passes on.
        overlay.Element!.IconList = list;
        var shownAt = BoxAt(overlay);

        // Moves the pointer away first, so a refresh that placed the box again would be noticed.
        host.Input.MousePosition = new Vector2(500, 300);
        var icons = new List<IDisplayImage>();
        target.TooltipIcons = icons;
        overlay.Refresh();
        Assert.Same(icons, list.Last);
        host.Step();
        target.TooltipIcons = null;
        overlay.Refresh();
        // Null icons lead to Clear, not to SetData with null. A count of one also shows that the
        // earlier steps did not clear the list.
        Assert.Equal(1, list.Clears);
        host.Step();
        Assert.Equal(new Vector3(60, 40, 0), shownAt);
        Assert.Equal(shownAt, BoxAt(overlay));
    }

    [Fact]
    public void Anchors_are_placed_from_the_map()
    {
        using var host = new HeadlessHost();
        var overlay = Overlay(delay: 0f);
        overlay.Target = new Target("a");
        host.Step();
        var element = overlay.Element!;
        var rect = element.GameObject.GetComponent<RectTransform>()!;

        // An anchor sets the minimum and maximum to the same point, for example (0.5, 1) for
        // BottomCenter.
        element.SetAnchor(TooltipElement.TooltipAnchor.TopLeft);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax));
        element.SetAnchor(TooltipElement.TooltipAnchor.BottomCenter);
        Assert.Equal((new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)), (rect.AnchorMin, rect.AnchorMax));
        // A value outside the map is stored in Anchor, but the rectangle keeps the anchors of the
        // last known value.
        element.SetAnchor((TooltipElement.TooltipAnchor)9);
        Assert.Equal((TooltipElement.TooltipAnchor)9, element.Anchor);
        Assert.Equal(new Vector2(0.5f, 1f), rect.AnchorMin);
    }

    [Fact]
    public void The_box_is_a_pooled_copy_of_its_authored_template_and_goes_back_to_the_pool()
    {
        using var host = new HeadlessHost();
        var overlay = Overlay(delay: 0f);
        host.Input.MousePosition = new Vector2(700, 400);

        // Sixty characters need 300 units, so this box fills its width of 200. That makes the
        // later, shorter text a real test of resizing.
        overlay.Target = new Target(new string('x', 60));
        host.Step();
        var first = overlay.Element!;
        Assert.NotEqual(0, first.handle);
        // The limit comes from the width authored on the template, not from the text shown.
        Assert.Equal(200f, first.maxWidth);
        Assert.Equal(200f, BoxSize(overlay).X);
        var text = first.TextWidget!;
        Assert.Equal(10, text.FontSize);
        // The copy's TextWidget must be its own child, not the text that belongs to the template.
        Assert.Same(first.Transform, text.Transform.Parent);

        overlay.Target = null;
        Assert.False(first.GameObject.ActiveSelf);
        overlay.Target = new Target("Again");
        host.Step();
        // The same object comes back from the pool. Its size of 29 by 14 for "Again" shows that
        // the earlier width of 200 has not stuck to it.
        Assert.Same(first, overlay.Element);
        Assert.Equal("Again", first.Tooltip);
        Assert.Equal(new Vector2(29, 14), BoxSize(overlay));
    }

    [Fact]
    public void Default_never_points_at_a_destroyed_overlay()
    {
        using var host = new HeadlessHost();
        var overlay = Overlay();
        Assert.Same(overlay, TooltipOverlay.Default);
        EngineObject.Destroy(overlay.GameObject);
        // The frame lets the destruction go through before Default is read.
        host.Step();
        Assert.Null(TooltipOverlay.Default);
    }

    [Fact]
    public void Hovering_a_button_shows_its_tooltip_through_the_default_overlay_and_leaving_hides_it()
    {
        using var host = new HeadlessHost();
        var overlay = Overlay(delay: 0.25f);
        var canvas = overlay.GetComponentInParent<Canvas>()!;
        // The button is given no overlay, so it has to reach this one through
        // TooltipOverlay.Default.
        var button = WidgetFixture.Button("Door", canvas, 100, 100, setUp: b => b.tooltipOverride = "Open the door");
        host.Step();

        WidgetFixture.MoveTo(host, new Vector2(120, 110));
        // The target is set as soon as the pointer enters; the box follows only after the delay of
        // 0.25.
        Assert.Same(button, overlay.Target);
        host.RunFrames(20);
        Assert.Equal("Open the door", overlay.Element?.Tooltip);

        // A point far from the button, so leaving it must clear both the target and the box
        // without a further wait.
        WidgetFixture.MoveTo(host, new Vector2(1000, 700));
        Assert.Null(overlay.Target);
        Assert.Null(overlay.Element);
    }

    /// <summary>
    /// Stands in for an icon list and notes only what the refresh test asks about: the last data
    /// set and the number of clears. The remaining members do nothing or return fixed values.
    /// </summary>
    private sealed class RecordingList : IDataDialog
    {
        public object? Last;
        public int Clears;

        public void Clear() => Clears++;

        public void Add(object? data_)
        {
        }

        /// <summary>
        /// Both overloads write to Last, so the test does not depend on which one the tooltip
        /// calls.
        /// </summary>
        public void SetData(System.Collections.IEnumerable? data_) => Last = data_;

        public void SetData(System.Collections.IEnumerable? data_, AssetManagerRef elementPrefab_) => Last = data_;

        public void SetDataSelectedEvents(Action<object?>? dataSelectedEvent_, Action<object?>? dataSelectedEventAlternate_)
        {
        }

        public void SetDataSelectedEvents<T>(Action<T>? dataSelectedEvent_, Action<T>? dataSelectedEventAlternate_)
        {
        }

        public void SetElementTooltip(ITooltipHandler? handler_, Func<object?, string>? tooltipFunc_)
        {
        }

        public void SetElementTooltip(ITooltipHandler? handler_, Func<object?, string>? tooltipFunc_, Func<object?, IEnumerable<IDisplayImage>>? iconsFunc_)
        {
        }

        public void SetElementTooltip<T>(ITooltipHandler? handler_, Func<T, string>? tooltipFunc_)
        {
        }

        public void SetElementTooltip<T>(ITooltipHandler? handler_, Func<T, string>? tooltipFunc_, Func<T, IEnumerable<IDisplayImage>>? iconsFunc_)
        {
        }

        public string? Header { get; set; }

        public void Rebuild()
        {
        }

        public System.Collections.IEnumerable? Data => null;

        public AssetManagerRef CurrentElementPrefab { get; set; }

        public Action? Event_OnDespawn { get; set; }

        public bool IsAsyncDespawning => false;

        public void Despawn()
        {
        }

        /// <summary>
        /// Reports success immediately, in keeping with IsAsyncDespawning being false.
        /// </summary>
        public IAsynchronousResult AsyncDespawn() => AsynchronousResult.Success;
    }
}
