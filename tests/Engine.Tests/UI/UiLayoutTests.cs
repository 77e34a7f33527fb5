/*
 * Checks how rectangles get their size and position from anchors, pivot and parent, and how
 * canvases scale and map screen points. Each test starts a HeadlessHost first. The rectangle tests
 * build bare trees with Root and Child and read results directly or after Sync, while the canvas
 * tests build theirs through UiFixture or components and mostly call CanvasUpdate.Run before
 * reading. Expected numbers are worked out by hand from the parent's size.
 */
using System.Numerics;
using Velta.Engine.UI;

namespace Velta.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// The default 400 × 200 is the parent size that the expected values in the layout table
    /// assume.
    /// </summary>
    private static RectTransform Root(float w = 400, float h = 200)
    {
        var root = new GameObject("Root").AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(w, h);
        return root;
    }

    /// <summary>
    /// Parents the object before it gets its RectTransform, then sets anchors and pivot ahead of
    /// size and position, since those two values are measured relative to them.
    /// </summary>
    private static RectTransform Child(RectTransform parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta)
    {
        var go = new GameObject("Child");
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = anchored;
        return rt;
    }

    // Parent 400 × 200 with a centred pivot: its rectangle runs from (−200, −100) to (200, 100).
    // Columns: anchorMin, anchorMax, pivot, anchored position, size delta -> size, local position.
    public static TheoryData<float[], float[]> Layouts => new()
    {
        // Point anchor at the centre.
        { [.5f, .5f, .5f, .5f, .5f, .5f, 10, 20, 50, 30], [50, 30, 10, 20] },
        // Point anchor bottom left, pivot bottom left.
        { [0, 0, 0, 0, 0, 0, 5, 5, 50, 30], [50, 30, -195, -95] },
        // Full stretch with a negative size delta: 10 in from each side horizontally, 5 vertically.
        { [0, 0, 1, 1, .5f, .5f, 0, 0, -20, -10], [380, 190, 0, 0] },
        // Stretched along the top edge, pivot at its top, 10 below the edge.
        { [0, 1, 1, 1, .5f, 1, 0, -10, 0, 40], [400, 40, 0, 90] },
        // Top-right corner anchor, pivot top right, inset 8.
        { [1, 1, 1, 1, 1, 1, -8, -8, 30, 30], [30, 30, 192, 92] },
        // Anchors spanning the left half, pivot off centre.
        { [0, 0, .5f, 1, .25f, .5f, 0, 0, 0, 0], [200, 200, -150, 0] },
    };

    /// <summary>
    /// The size is the anchor span times the parent size, plus the size delta. The pivot then lands
    /// at its own fraction of the anchor span, plus the anchored position. In the last row the
    /// anchors span x from −200 to 0, so the width is 200 and a pivot of 0.25 puts local x at −200
    /// + 50 = −150.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rectangle_in_its_parent(float[] input, float[] expected)
    {
        using var host = new HeadlessHost();
        var rt = Child(Root(), new(input[0], input[1]), new(input[2], input[3]), new(input[4], input[5]), new(input[6], input[7]), new(input[8], input[9]));
        // Brings size and local position up to date with the anchors before they are read.
        rt.Sync();

        Assert.Equal(new Vector2(expected[0], expected[1]), rt.Size);
        var lp = rt.Transform.LocalPosition;
        Assert.Equal(new Vector2(expected[2], expected[3]), new Vector2(lp.X, lp.Y));
        // The local rectangle has the pivot at its origin.
        Assert.Equal(-rt.Pivot * rt.Size, rt.Rect.Min);
    }

    [Fact]
    public void Parent_resize_keeps_stretch_offsets_and_point_anchor_distances()
    {
        using var host = new HeadlessHost();
        var root = Root();
        var stretch = Child(root, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        // Offsets are the distances of the lower left and upper right corners from their anchors,
        // so these two lines inset the rectangle by 10 on all four sides.
        stretch.OffsetMin = new Vector2(10, 10);
        stretch.OffsetMax = new Vector2(-10, -10);
        var corner = Child(root, Vector2.One, Vector2.One, Vector2.One, new(-8, -8), new(30, 30));

        // The resize touches only the parent. The children keep their stored offsets and take new
        // sizes and positions from them.
        root.SizeDelta = new Vector2(800, 600);
        stretch.Sync();
        corner.Sync();

        // 800 − 20 by 600 − 20.
        Assert.Equal(new Vector2(780, 580), stretch.Size);
        Assert.Equal(new Vector2(10, 10), stretch.OffsetMin);
        Assert.Equal(new Vector2(-10, -10), stretch.OffsetMax);
        // The parent's upper right corner is now at (400, 300), and the anchored position takes 8
        // off both axes.
        Assert.Equal(new Vector3(392, 292, 0), corner.Transform.LocalPosition);
        Assert.Equal(new Vector2(-8, -8), corner.AnchoredPosition);
    }

    [Fact]
    public void Nested_rectangles_give_world_corners_through_every_level()
    {
        using var host = new HeadlessHost();
        var root = Root();
        root.Transform.LocalPosition = new Vector3(1000, 500, 0);
        // The scale doubles the distances inside the root, but not the root's own position, so a
        // point p in root space ends at (1000, 500) + 2p.
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var panel = Child(root, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, new(-20, -20));
        var badge = Child(panel, new(1, 0), new(1, 0), new(1, 0), Vector2.Zero, new(50, 50));

        Span<Vector3> c = stackalloc Vector3[4];
        // Neither Sync nor CanvasUpdate.Run is called first, so the corners have to be right
        // straight after the setters. Corner 0 is the lower left and corner 2 the upper right.
        badge.GetWorldCorners(c);

        // Panel spans (−190, −90)..(190, 90) in root space; the badge sits in its bottom-right corner.
        Assert.Equal(new Vector3(1000 + (140 * 2), 500 - (90 * 2), 0), c[0]);
        Assert.Equal(new Vector3(1000 + (190 * 2), 500 - (40 * 2), 0), c[2]);
    }

    /// <summary>
    /// The rows cover a point anchor, a full stretch, a corner and a top edge with an uneven pivot,
    /// because the step from anchored to local position depends on all of these values.
    /// </summary>
    [Theory]
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f)]
    [InlineData(0, 0, 1, 1, .5f, .5f)]
    [InlineData(1, 0, 1, 0, 1, 0)]
    [InlineData(0, 1, 1, 1, .2f, .9f)]
    public void Anchored_and_local_positions_round_trip(float ax0, float ay0, float ax1, float ay1, float px, float py)
    {
        using var host = new HeadlessHost();
        var rt = Child(Root(), new(ax0, ay0), new(ax1, ay1), new(px, py), new(7, -3), new(40, 20));
        var anchoredBefore = rt.AnchoredPosition;
        var localBefore = rt.Transform.LocalPosition;

        // Writing the local position directly must show up in the anchored position as the same
        // shift, with z carried over unchanged.
        rt.Transform.LocalPosition = localBefore + new Vector3(33, 44, 5);
        Assert.Equal(anchoredBefore + new Vector2(33, 44), rt.AnchoredPosition);
        Assert.Equal(5f, rt.AnchoredPosition3D.Z);

        rt.AnchoredPosition = anchoredBefore;
        // The anchored position has only x and y, so setting it restores those two and leaves the
        // z of 5 from the earlier write.
        Assert.Equal(localBefore + new Vector3(0, 0, 5), rt.Transform.LocalPosition);

        var size = rt.Size;
        // Writing an offset back to itself must change nothing, although size and position both
        // follow from the pair. In the first row the offsets are (−13, −13) and (27, 7), whose
        // difference is the size 40 × 20.
        rt.OffsetMin = rt.OffsetMin;
        rt.OffsetMax = rt.OffsetMax;
        Assert.Equal(size, rt.Size);
        Assert.Equal(anchoredBefore, rt.AnchoredPosition);
    }

    [Fact]
    public void Set_size_with_current_anchors_keeps_the_anchors()
    {
        using var host = new HeadlessHost();
        var rt = Child(Root(), new(0, 0), new(.5f, 1), new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        // The anchors already span half of the parent's 400, so reaching 150 takes a size delta of
        // −50. Vertically the span is 200 and the delta −120.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 80);
        Assert.Equal(new Vector2(150, 80), rt.Size);
        Assert.Equal(new Vector2(.5f, 1), rt.AnchorMax);
    }

    /// <summary>
    /// The rectangle runs from (100, 100) to (300, 200) in screen pixels with its local origin at
    /// the lower left corner. The second row shows that the lower edges count as inside; the last
    /// two miss by one pixel, to the left and above.
    /// </summary>
    [Theory]
    [InlineData(150, 120, true, 50, 20)]
    [InlineData(100, 100, true, 0, 0)]
    [InlineData(99, 100, false, -1, 0)]
    [InlineData(300, 201, false, 200, 101)]
    public void Overlay_screen_points_map_to_local_points(float sx, float sy, bool inside, float lx, float ly)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Rect("R", canvas, 100, 100, 200, 100);
        CanvasUpdate.Run();

        // The mapping succeeds for points outside the rectangle too, as it only needs the
        // rectangle's plane. Containment is a separate question, asked below. An overlay canvas
        // needs no camera, hence the null.
        Assert.True(RectTransform.ScreenPointToLocalPointInRectangle(rt, new Vector2(sx, sy), null, out var local));
        Assert.Equal(new Vector2(lx, ly), local);
        Assert.Equal(inside, RectTransform.RectangleContainsScreenPoint(rt, new Vector2(sx, sy)));
    }

    [Fact]
    public void World_canvas_points_go_through_the_camera_and_miss_from_behind()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = canvas.RectTransform;
        rt.SizeDelta = new Vector2(10, 10);
        // The canvas stands 10 units in front of a camera at the origin that looks along +Z, so
        // the middle of the 1280 × 720 screen meets the middle of the canvas.
        canvas.Transform.LocalPosition = new Vector3(0, 0, 10);
        var cam = UiFixture.Camera(Vector3.Zero);
        canvas.WorldCamera = cam;

        Assert.True(RectTransform.ScreenPointToLocalPointInRectangle(rt, new Vector2(640, 360), cam, out var centre));
        Assert.Equal(0f, centre.X, 3);
        Assert.Equal(0f, centre.Y, 3);
        Assert.True(RectTransform.RectangleContainsScreenPoint(rt, new Vector2(640, 360), cam));
        // A ray through the right edge of the screen passes beside the canvas, which reaches only
        // 5 units from its centre.
        Assert.False(RectTransform.RectangleContainsScreenPoint(rt, new Vector2(1280, 360), cam));

        // This camera stands at z = 20 and looks the same way, so the canvas at z = 10 is behind
        // it and there is no point to return.
        var behind = UiFixture.Camera(new Vector3(0, 0, 20));
        Assert.False(RectTransform.ScreenPointToLocalPointInRectangle(rt, new Vector2(640, 360), behind, out _));
    }

    /// <summary>
    /// The reference is the scaler's default of 800 × 600. At 1600 × 600 the width ratio is 2 and
    /// the height ratio 1; match 0 takes the first and match 1 the second. Halfway the result is
    /// √2, not 1.5, because the ratios blend by their logarithms.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 0f, 1f)]
    [InlineData(1600, 1200, 0f, 2f)]
    [InlineData(1600, 600, 0f, 2f)]
    [InlineData(1600, 600, 1f, 1f)]
    [InlineData(1600, 600, .5f, 1.4142135f)]
    public void Scaler_matches_width_or_height_of_the_reference_resolution(int w, int h, float match, float expected)
    {
        using var host = new HeadlessHost();
        var scaler = new GameObject("C").AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 4);
    }

    [Fact]
    public void Scaled_overlay_canvas_covers_the_screen_in_reference_units()
    {
        using var host = new HeadlessHost();
        host.Input.Resize(1600, 1200);
        // The step lets the host take up the new screen size before the canvas is made.
        host.Step();
        var canvas = UiFixture.Canvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        var rt = UiFixture.Rect("TopRight", canvas, 700, 500, 100, 100);
        CanvasUpdate.Run();

        Assert.Equal(2f, canvas.ScaleFactor);
        // 1600 × 1200 pixels divided by the scale of 2.
        Assert.Equal(new Vector2(800, 600), canvas.RectTransform.Size);
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // The rectangle ends at (700 + 100, 500 + 100) = (800, 600) reference units, which is the
        // top right pixel corner once doubled.
        Assert.Equal(new Vector3(1600, 1200, 0), c[2]);
    }

    [Fact]
    public void Group_alphas_multiply_down_the_tree_unless_a_group_ignores_its_parents()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var outer = UiFixture.Rect("Outer", canvas, 0, 0, 100, 100);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = .5f;
        var inner = UiFixture.Rect("Inner", outer, 0, 0, 100, 100);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = .5f;
        var image = UiFixture.Add<Image>("Image", inner, 0, 0, 10, 10);

        CanvasUpdate.Run();
        // The image has no group of its own and gets 0.5 × 0.5 from the two above it.
        Assert.Equal(.25f, image.InheritedAlpha);
        Assert.Equal(.25f, CanvasGroup.GetAlpha(image.GameObject));

        // Now the product stops at the inner group, which leaves its own 0.5. The update runs
        // again before the inherited value is read.
        innerGroup.IgnoreParentGroups = true;
        CanvasUpdate.Run();
        Assert.Equal(.5f, image.InheritedAlpha);
    }
}
