/*
 * Checks the meshes that images build and how masks limit drawing and clicks. Each test starts a
 * HeadlessHost before it makes any object. The mesh tests then take an image from Square, set its
 * properties and read the result of GetMesh, with Measure reducing a filled mesh to an area and a
 * centroid. The mask test builds a small canvas tree through UiFixture instead, and reads clicks
 * back from the shared Probe.Journal.
 */
using System.Numerics;
using Velta.Engine.UI;

namespace Velta.Engine.Tests.UI;

public class UiGraphicTests
{
    /// <summary>
    /// With the default anchors and pivot the corners lie at −50 and 50 on both axes, which the
    /// expected vertex positions below rely on.
    /// </summary>
    private static Image Square(Image.ImageType type)
    {
        var img = new GameObject("Img").AddComponent<Image>();
        img.RectTransform.SizeDelta = new Vector2(100, 100);
        img.Type = type;
        return img;
    }

    /// <summary>
    /// Walks the index list three at a time and weights the middle of each triangle by its area.
    /// Winding does not matter because the area is made absolute, but overlapping triangles would
    /// count twice.
    /// </summary>
    private static (float Area, Vector2 Centroid) Measure(VertexHelper vh)
    {
        var area = 0f;
        var centroid = Vector2.Zero;
        for (var i = 0; i < vh.Indices.Count; i += 3)
        {
            var a = vh.Vertices[vh.Indices[i]].Position;
            var b = vh.Vertices[vh.Indices[i + 1]].Position;
            var c = vh.Vertices[vh.Indices[i + 2]].Position;
            // Half the cross product of two edges is the signed area of the triangle.
            var t = MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
            area += t;
            centroid += new Vector2(a.X + b.X + c.X, a.Y + b.Y + c.Y) / 3f * t;
        }
        // An empty fill has area 0, so the division is skipped and the centroid stays at zero
        // instead of becoming NaN.
        return (area, area > 0 ? centroid / area : Vector2.Zero);
    }

    // Sign of the filled part's centroid (relative to the square's centre) tells where the fill went.
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, true, .3f, .3f, -1, 0)]
    [InlineData(Image.FillMethod.Horizontal, 1, true, .3f, .3f, 1, 0)]
    [InlineData(Image.FillMethod.Vertical, 1, true, .5f, .5f, 0, 1)]
    [InlineData(Image.FillMethod.Radial360, 0, true, .25f, .25f, -1, -1)]
    [InlineData(Image.FillMethod.Radial360, 0, false, .25f, .25f, 1, -1)]
    [InlineData(Image.FillMethod.Radial360, 2, true, .125f, .125f, 1, 1)]
    [InlineData(Image.FillMethod.Radial360, 3, true, 1f, 1f, 0, 0)]
    [InlineData(Image.FillMethod.Radial180, 0, true, .5f, .5f, -1, 0)]
    [InlineData(Image.FillMethod.Radial90, 0, true, .5f, .5f, -1, 1)]
    [InlineData(Image.FillMethod.Radial90, 0, false, .5f, .5f, 1, -1)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0f, 0f, 0, 0)]
    public void Filled_images_cover_the_fill_amount_from_their_origin(Image.FillMethod method, int origin, bool clockwise, float amount, float areaFraction, int sx, int sy)
    {
        using var host = new HeadlessHost();
        var img = Square(Image.ImageType.Filled);
        img.Method = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;

        var (area, centroid) = Measure(img.GetMesh());

        // The full square is 100 × 100, so a fill of 0.3 must cover 3,000 square units, compared
        // to one decimal.
        Assert.Equal(areaFraction * 10_000f, area, 1);
        // A horizontal fill of 0.3 from origin 0 spans x from −50 to −20, so its centroid is (−35,
        // 0) and the signs are −1 and 0. Rounding first keeps float noise around zero from turning
        // into a sign.
        Assert.Equal(sx, Math.Sign(MathF.Round(centroid.X, 2)));
        Assert.Equal(sy, Math.Sign(MathF.Round(centroid.Y, 2)));
    }

    [Fact]
    public void Fill_amount_is_clamped()
    {
        using var host = new HeadlessHost();
        var img = Square(Image.ImageType.Filled);
        img.FillAmount = 3f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -1f;
        Assert.Equal(0f, img.FillAmount);
    }

    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 8)]
    public void Sliced_images_keep_their_borders_and_may_skip_the_centre(bool fillCenter, int quads)
    {
        using var host = new HeadlessHost();
        var img = Square(Image.ImageType.Sliced);
        img.Sprite = Sprite.Create("Panel", new Texture2D(30, 30), new Vector4(10, 10, 10, 10));
        img.FillCenter = fillCenter;
        var mesh = img.GetMesh();

        // Three columns by three rows give nine quads of four vertices. Without the centre there
        // are eight, so 32 vertices instead of 36.
        Assert.Equal(quads * 4, mesh.CurrentVertCount);
        // The corner quad stays 10 units wide while the rectangle is 100.
        Assert.Equal(new Vector3(-40, -40, 0), mesh.Vertices[2].Position);
        // The 10 pixel border of a 30 pixel texture ends at one third of the UV range, however
        // large the rectangle is.
        Assert.Equal(new Vector2(10f / 30f, 10f / 30f), mesh.Vertices[2].Uv0);
    }

    [Fact]
    public void The_mesh_is_rebuilt_when_the_rectangle_resizes()
    {
        using var host = new HeadlessHost();
        var img = Square(Image.ImageType.Simple);
        Assert.Equal(50f, img.GetMesh().Vertices[2].Position.X);
        // Only the size changes here, so the second GetMesh must notice by itself that the earlier
        // mesh is stale. Vertex 2 is the upper right corner, at half the width.
        img.RectTransform.SizeDelta = new Vector2(300, 100);
        Assert.Equal(150f, img.GetMesh().Vertices[2].Position.X);
    }

    [Fact]
    public void Shadow_and_outline_add_offset_copies_beneath_the_graphic()
    {
        using var host = new HeadlessHost();
        var img = Square(Image.ImageType.Simple);
        img.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(2, -2);
        var mesh = img.GetMesh();
        Assert.Equal(8, mesh.CurrentVertCount);
        // Triangles of the copy are drawn first.
        var first = mesh.Vertices[mesh.Indices[0]].Position;
        // The lower left corner (−50, −50) moved by the effect distance (2, −2).
        Assert.Equal(new Vector3(-48, -52, 0), first);

        img.GameObject.AddComponent<Outline>();
        // The outline works on what the shadow left: those eight vertices plus four offset copies
        // of them make 40.
        Assert.Equal(8 * 5, img.GetMesh().CurrentVertCount);
    }

    [Fact]
    public void Masks_clip_hits_to_their_rectangle_and_nest()
    {
        using var host = new HeadlessHost();
        // The journal is static, so clicks recorded by other tests must go before the assertions
        // below.
        Probe.Journal.Clear();
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        var outer = UiFixture.Rect("Outer", canvas, 0, 0, 100, 100);
        outer.GameObject.AddComponent<RectMask2D>();
        // Child positions count from the parent's lower left corner. Inner covers x 50 to 150, of
        // which outer leaves 50 to 100. Content starts at 50 − 100 = −50 and is larger than both.
        var inner = UiFixture.Add<Image>("Inner", outer, 50, 0, 100, 100);
        inner.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = UiFixture.Add<Image>("Content", inner, -100, 0, 300, 300);
        content.GameObject.AddComponent<Probe>();
        // The clip rectangle is read only after this update pass.
        CanvasUpdate.Run();

        Assert.True(content.TryGetClipRect(out var clip));
        Assert.Equal(Velta.Engine.UI.Rect.MinMax(50, 0, 100, 100), Offset(clip));
        Assert.True(inner.IsHiddenByMask);

        // This point lies within content but left of the clip edge at x = 50, so only clipping can
        // keep the click away. The second point, (75, 50), is inside both masks.
        UiFixture.Click(host, new Vector2(20, 20));
        Assert.DoesNotContain("Content.ClickLeft", Probe.Journal);
        UiFixture.Click(host, new Vector2(75, 50));
        Assert.Contains("Content.ClickLeft", Probe.Journal);
    }

    // Canvas space has its origin at the screen centre (1280 × 720 screen).
    private static Velta.Engine.UI.Rect Offset(Velta.Engine.UI.Rect r) => new(r.X + 640, r.Y + 360, r.Width, r.Height);
}
