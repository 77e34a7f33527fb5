/*
 * Checks small layout components by building widgets in a headless host, letting each component
 * act and reading the transforms back. Each test creates its HeadlessHost before any object and
 * disposes of it at the end. Some components run through a whole frame with host.Step(), others
 * through a direct call such as Rescale, Keep or DoUpdate, and one through activation of its
 * object.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class LayoutBehaviourTests
{
    /// <summary>
    /// Each axis is the source size over a reference of 100, blended from 1 by the factor: width
    /// 200 gives 2 at factor 1 and 1 + (2 - 1) × 0.5 = 1.5 at factor 0.5. For 2 and 0.5, MinXY
    /// gives Z 0.5, SnapX copies 2, AverageXY gives 1.25 and Static keeps the 3 set beforehand.
    /// </summary>
    [Theory]
    [InlineData(200, 50, 1, 1, RectTransformScaler.ZScaleMode.MinXY, 2, 0.5, 0.5)]
    [InlineData(200, 50, 1, 1, RectTransformScaler.ZScaleMode.SnapX, 2, 0.5, 2)]
    [InlineData(200, 50, 1, 1, RectTransformScaler.ZScaleMode.Static, 2, 0.5, 3)]
    [InlineData(200, 50, 1, 1, RectTransformScaler.ZScaleMode.AverageXY, 2, 0.5, 1.25)]
    [InlineData(200, 100, 0.5, 0.5, RectTransformScaler.ZScaleMode.MinXY, 1.5, 1, 1)]
    public void TheScalerFollowsTheSourceSize(float w, float h, float fx, float fy, RectTransformScaler.ZScaleMode z, double x, double y, double sz)
    {
        using var host = new HeadlessHost();
        var source = WidgetFixture.Rect("Source", null, 0, 0, w, h);
        var go = new GameObject("Scaled");
        go.Transform.LocalScale = new Vector3(1, 1, 3);
        var scaler = go.AddComponent<RectTransformScaler>();
        scaler.source = source;
        scaler.scaleFactor = new Vector2(fx, fy);
        scaler.zScaleMode = z;

        host.Step();

        Assert.Equal(new Vector3((float)x, (float)y, (float)sz), go.Transform.LocalScale);
    }

    [Fact]
    public void AZeroReferenceSizeLeavesThatAxisUnscaled()
    {
        using var host = new HeadlessHost();
        var scaler = new GameObject("S").AddComponent<RectTransformScaler>();
        scaler.source = WidgetFixture.Rect("Source", null, 0, 0, 200, 50);
        // No ratio can be formed from a zero reference width, so X stays at 1 instead of becoming
        // infinite; Y is still 50 / 100 = 0.5.
        scaler.referenceSize = new Vector2(0, 100);

        scaler.Rescale();

        Assert.Equal(new Vector3(1, 0.5f, 0.5f), scaler.Transform.LocalScale);
    }

    /// <summary>
    /// Anchors and pivot in the middle make AnchoredPosition the distance between the two centres,
    /// so the limits are the same on both sides.
    /// </summary>
    private static RectTransform Centred(string name, Component? parent, float w, float h)
    {
        var r = WidgetFixture.Rect(name, parent, 0, 0, w, h);
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        return r;
    }

    /// <summary>
    /// The room left for the offset depends on the final size: 300 wide shrinks to 200 and leaves
    /// none, so 40 becomes 0, while 50 wide may move 100 - 25 = 75 either way. Scale counts too: 60
    /// high at scale 2 covers 120 of 100, so the unscaled height is cut to 50.
    /// </summary>
    [Theory]
    [InlineData(300, 20, 1, 1, 40, 0, 200, 20, 0, 0)]
    [InlineData(50, 20, 1, 1, 90, 0, 50, 20, 75, 0)]
    [InlineData(50, 20, 1, 1, -90, 0, 50, 20, -75, 0)]
    [InlineData(50, 60, 3, 2, 0, 10, 50, 50, 0, 0)]
    public void KeepWithinParentShrinksThenClampsIntoTheParent(float w, float h, float sx, float sy, float ax, float ay, float ew, float eh, float ex, float ey)
    {
        using var host = new HeadlessHost();
        var parent = Centred("Parent", null, 200, 100);
        var child = Centred("Child", parent, w, h);
        child.Transform.LocalScale = new Vector3(sx, sy, 1);
        child.AnchoredPosition = new Vector2(ax, ay);
        var keep = child.GameObject.AddComponent<RectTransform_KeepWithinParent>();

        keep.Keep();

        Assert.Equal(new Vector2(ew, eh), child.Rect.Size);
        Assert.Equal(new Vector2(ex, ey), child.AnchoredPosition);
    }

    [Fact]
    public void FollowMouseWithLockXFollowsOnlyY()
    {
        using var host = new HeadlessHost();
        var canvas = WidgetFixture.Canvas();
        var go = new GameObject("Cursor");
        go.Transform.SetParent(canvas.Transform, false);
        go.Transform.Position = new Vector3(5, 5, 0);
        var follow = go.AddComponent<FollowMouse>();
        follow.LockX = true;
        follow.mode = FollowMouse.Mode.Manual;
        host.Input.MousePosition = new Vector2(300, 200);
        host.Step();

        follow.DoUpdate();

        Assert.Equal(5f, go.Transform.Position.X);
        Assert.NotEqual(5f, go.Transform.Position.Y);
        // The lock is read on each update: the same mouse position moves X once the lock is off,
        // without another frame.
        follow.LockX = false;
        follow.DoUpdate();
        Assert.NotEqual(5f, go.Transform.Position.X);
    }

    [Fact]
    public void FixTemplatePositionBugRestoresOnlyExistingPairsAndDeactivatesFirst()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        // The root stays inactive while the arrays are filled, because the restore runs when the
        // object is activated.
        root.SetActive(false);
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        a.SetParent(root.Transform, false);
        b.SetParent(root.Transform, false);
        b.LocalPosition = new Vector3(9, 9, 9);
        var fix = root.AddComponent<FixTemplatePositionBug>();
        fix.children = [a, b];
        // One default for two children: only index 0 forms a pair, so A takes (1, 2, 3) and goes
        // inactive while B keeps (9, 9, 9). The rect child has no default and stays at (4, 4).
        fix.defaults = [new PoolObject.Default { activeSelf = false, localPosition = new Vector3(1, 2, 3), localRotation = Quaternion.Identity, localScale = Vector3.One }];
        fix.rectChildren = [WidgetFixture.Rect("R", root.Transform, 4, 4, 10, 10)];

        root.SetActive(true);

        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), a.LocalPosition);
        Assert.Equal(new Vector3(9, 9, 9), b.LocalPosition);
        Assert.Equal(new Vector2(4, 4), fix.rectChildren[0]!.AnchoredPosition);
    }

    [Fact]
    public void TheImageUpdaterMirrorsTheSourceSprite()
    {
        using var host = new HeadlessHost();
        var updater = new GameObject("U").AddComponent<ImageUpdater>();
        updater.source = new GameObject("S").AddComponent<Image>();
        updater.target = new GameObject("T").AddComponent<Image>();
        updater.source.Sprite = new Sprite("icon", null, default);

        // The sprite is copied during the frame, and as a reference, so both images end up with
        // the same object.
        host.Step();

        Assert.Same(updater.source.Sprite, updater.target.Sprite);
    }
}
