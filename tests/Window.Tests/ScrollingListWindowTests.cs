/*
 * Scrolls a pooled list of a thousand entries with the mouse wheel and checks the drawn window
 * pixels, the scrollbar and the number of live rows. RegisterRow builds the row template and
 * registers it as an asset; the list spawns NamedRowView rows from it and hands them NamedEntry
 * data through SetData. Row colours repeat red, green, blue by index, so a pixel's colour tells
 * which entry is drawn there. Frame draws the canvases and reads the window back, At picks a pixel
 * counted from the bottom left, and Dominant turns it into a colour number.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Raylib_cs;
using Velta.Desktop.Text;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using EngineColor = Velta.Engine.Color;
using Image = Velta.Engine.UI.Image;

namespace Velta.Window.Tests;

/// <summary>A named list entry; its index picks its row colour.</summary>
public sealed class NamedEntry(int index) : IDisplayName
{
    public int Index { get; } = index;

    public string DisplayName => "Entry " + Index;

    public string Tooltip => DisplayName;
}

/// <summary>A list row: a coloured background (red, green, blue by index) and the entry's name.</summary>
public sealed class NamedRowView : PoolObject, IClickableDisplayName
{
    private static readonly EngineColor[] s_colours = [new(0.9f, 0.1f, 0.1f, 1f), new(0.1f, 0.9f, 0.1f, 1f), new(0.1f, 0.1f, 0.9f, 1f)];

    public Image? background;
    public UIText? label;

    public string Tooltip { get; set; } = string.Empty;

    /// <summary>
    /// A pooled row can be handed another entry later, so both colour and text are set again on
    /// each call. Data that is not a NamedEntry, null included, is stored but leaves the old look
    /// in place.
    /// </summary>
    public override void SetData(object? data_)
    {
        _data = data_;
        if (data_ is NamedEntry entry && background is not null && label is not null)
        {
            // The remainder picks the colour: entry 5 gives 2, blue. The index must not be
            // negative, as a negative remainder would fall outside the array.
            background.Color = s_colours[entry.Index % 3];
            label.text = entry.DisplayName;
        }
    }

    /// <summary>
    /// Returns the stored data when it is a T, and T's default when nothing is set or the type
    /// differs.
    /// </summary>
    public T? GetData<T>() => _data is T t ? t : default;

    public void SetTooltipHandler(ITooltipHandler? handler_)
    {
    }

    public void SetColor(EngineColor? buttonColor_ = null, EngineColor? textColor_ = null)
    {
    }
}

public class ScrollingListWindowTests
{
    private const int W = 320;
    private const int H = 240;

    /// <summary>
    /// Kept across runs of the test, so the font file is loaded only once.
    /// </summary>
    private static CanvasFonts? s_fonts;

    private static Color32[] Frame(CanvasRenderer canvases)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        canvases.DrawAll();
        // The buffer has room for four times the window's pixels. The size check below matters to
        // At, whose row stride is fixed at W.
        var pixels = new Color32[W * H * 4];
        CanvasRenderer.ReadFramebuffer(pixels, out var w, out var h);
        Assert.Equal((W, H), (w, h));
        Raylib.EndDrawing();
        return pixels;
    }

    private static Color32 At(Color32[] p, int x, int y) => p[(y * W) + x];

    /// <summary>
    /// Gives 0, 1 or 2 in the order of s_colours, or −1 for anything else, such as white text or
    /// the black clear. Row channels are about 230 or 25, well clear of the limits of 150 and 100.
    /// </summary>
    private static int Dominant(Color32 c) => c.R > 150 && c.G < 100 && c.B < 100 ? 0 : c.G > 150 && c.R < 100 && c.B < 100 ? 1 : c.B > 150 && c.R < 100 && c.G < 100 ? 2 : -1;

    private static void RegisterRow(UIFontStyle style)
    {
        Templates.Register("UI/Templates/NamedRow", root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(200, 40);
            var background = root.AddComponent<Image>();
            var textGo = Templates.CreateChild(root, "Name");
            var textRect = textGo.AddComponent<RectTransform>();
            textRect.AnchorMin = Vector2.Zero;
            textRect.AnchorMax = Vector2.One;
            // The label is stretched over the row but 60 narrower, which leaves bare background at
            // column 40, where the checks sample.
            textRect.SizeDelta = new Vector2(-60, 0);
            var label = textGo.AddComponent<UIText>();
            label.customFontStyle = style;
            // The label ignores the pointer, so it does not stand between the pointer and the row
            // behind it.
            label.RaycastTarget = false;
            var view = root.AddComponent<NamedRowView>();
            view.extentsType = PoolObject.ExtentsType.RectTransform;
            view.background = background;
            view.label = label;
        });
        // Has to follow the registration above, because it fetches that template. The name matches
        // the reference the test later passes to list.Add.
        AssetManager.instance.Add(new AssetManagerRef("NamedRow"), Templates.Get("UI/Templates/NamedRow"));
    }

    [WindowFact]
    public void A_thousand_named_entries_scroll_by_the_wheel_with_the_scrollbar_following_and_the_mask_clipping() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        var title = Resources.LoadRequired<UIFontStyle>("UI/Styles/HudDialogTitle");
        var face = title.font!.font!.Name;
        if (s_fonts is null)
        {
            s_fonts = new CanvasFonts();
            // Only the characters of "Entry", the space and the digits are loaded, which covers
            // each label the rows draw.
            s_fonts.Register(face, FontFace.Load(Path.Combine(Resources.ContentRoot, "UI", "Fonts", face + ".ttf"), 28, ["Entry 0123456789"]));
        }
        var canvases = new CanvasRenderer(s_fonts);
        var style = DataAsset.CreateInstance<UIFontStyle>();
        style.font = title.font;
        style.size = 16;
        style.color = DataAsset.CreateInstance<UIColor>();
        style.color.color = EngineColor.White;
        RegisterRow(style);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        // A 200 × 200 frame at (20, 20); the list fills it and its bar stands beside its right edge.
        var frame = new GameObject("Frame");
        frame.Transform.SetParent(canvas.Transform, false);
        var frameRect = frame.AddComponent<RectTransform>();
        frameRect.AnchorMin = frameRect.AnchorMax = frameRect.Pivot = Vector2.Zero;
        frameRect.SizeDelta = new Vector2(200, 200);
        frameRect.AnchoredPosition = new Vector2(20, 20);
        var listGo = new GameObject("List");
        // The list is put together while inactive and switched on only when its rectangle and
        // scrollbar are set, so it does not start half built.
        listGo.SetActive(false);
        listGo.Transform.SetParent(frame.Transform, false);
        var listRect = listGo.AddComponent<RectTransform>();
        listRect.AnchorMin = Vector2.Zero;
        listRect.AnchorMax = Vector2.One;
        listRect.SizeDelta = Vector2.Zero;
        listRect.AnchoredPosition = Vector2.Zero;
        var list = listGo.AddComponent<ScrollingPoolList>();
        list.ScrollBar = UIScrollbar.CreateUIScrollBar(list);
        listGo.SetActive(true);
        // One wheel notch moves the content by 40, exactly one row height.
        list.ScrollSensitivity = 40f;
        var asset = new AssetManagerRef("NamedRow");
        var rows = list.Add<PoolListElement_ClickableDisplayName>(asset, 1000);
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i].SetData(new NamedEntry(i));
        }
        // The pointer has to be over the list for the wheel to reach it; (100, 120) lies inside
        // the frame, which spans 20 to 220 both ways.
        host.Input.MousePosition = new Vector2(100, 120);
        host.RunFrames(3);

        var top = Frame(canvases);
        // The frame's top is at y 220 and rows are 40 high, so entry 0 covers 180 to 220 and its
        // middle is 200. Entries 1 and 2 have theirs at 160 and 120.
        Assert.Equal(0, Dominant(At(top, 40, 200)));
        Assert.Equal(1, Dominant(At(top, 40, 160)));
        Assert.Equal(2, Dominant(At(top, 40, 120)));
        var bar = At(top, 228, 100);
        Assert.True(bar.R is > 100 and < 160 && bar.G is > 100 and < 160, $"the grey bar stands right of the list, got {bar}");
        var thumbTop = list.ScrollBar!._button!.RectTransform.AnchoredPosition.Y;

        host.Input.Scroll(-1f);
        host.RunFrames(3);
        var one = Frame(canvases);
        Assert.Equal(1, Dominant(At(one, 40, 200)));
        // The content rests at 100, half the frame's height, and one notch adds 40.
        Assert.Equal(140f, list._scrollRectTransform!.Transform.LocalPosition.Y, 2);

        // Adds 4.5 × 40 = 180 to the 40 already scrolled. The total of 220 is 5.5 rows, so the
        // view starts halfway through entry 5.
        host.Input.Scroll(-4.5f);
        host.RunFrames(3);
        var further = Frame(canvases);
        // Content at 320: the lower half of entry 5 shows at the top, entry 6 under it, the upper half of entry 10 at the bottom.
        Assert.Equal(2, Dominant(At(further, 40, 210)));
        Assert.Equal(0, Dominant(At(further, 40, 170)));
        Assert.Equal(1, Dominant(At(further, 40, 30)));
        // Entry 10 would reach down to y 0, but the frame ends at y 20, so black here shows that
        // the mask cuts off its lower half.
        Assert.Equal((0, 0, 0), (At(further, 40, 10).R, At(further, 40, 10).G, At(further, 40, 10).B));
        Assert.True(list.ScrollBar._button.RectTransform.AnchoredPosition.Y < thumbTop, "the thumb moves down as the list scrolls");
        // Six rows, entries 5 to 10, are in view. The range allows one more or less, and a list
        // that kept all thousand alive would fail.
        Assert.InRange(rows.Count(r => r.IsSpawned()), 5, 7);
        canvases.ReleaseResources();
    });
}
