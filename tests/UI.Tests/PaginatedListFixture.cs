/*
 * Builds paged lists the way they are used at run time, by registering a template, adding it to
 * the asset manager and spawning it from the pool under a canvas. Spawn registers the two cell
 * templates first, since the list's settings refer to a cell by name. Tests then read the result
 * through Bound and View, which look into the list's spawners for the CellView copies.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

/// <summary>Paged lists and their element views, built as pooled templates for the list tests.</summary>
internal static class PaginatedListFixture
{
    public const string Cell = "PageCell";
    public const string OtherCell = "PageCellOther";
    public const string ListName = "PageList";

    /// <summary>
    /// Makes each spawned list's template name unique, so one test's setUp is not reused by
    /// another. It grows for the life of the process.
    /// </summary>
    private static int s_lists;

    /// <summary>A pooled view that records what the list gives it.</summary>
    public class CellView : PoolObject, ISetTooltip, ITooltipTarget
    {
        public object? Bound;
        public ITooltipHandler? Handler;
        /// <summary>
        /// Holds the last callback given for each button; a button the list has not set has no
        /// entry, and clicking it throws.
        /// </summary>
        public readonly Dictionary<PointerButton, Action?> Clicks = [];

        public string Tooltip { get; set; } = "";

        public override void SetData(object? data_) => Bound = data_;

        public override void SetClickEvent(Action? event_, PointerButton button_) => Clicks[button_] = event_;

        public void SetTooltipHandler(ITooltipHandler? handler_) => Handler = handler_;

        public void Click(PointerButton button = PointerButton.Left) => Clicks[button]?.Invoke();
    }

    public static void RegisterCells()
    {
        foreach (var name in new[] { Cell, OtherCell })
        {
            // Templates outlast a single call, so a name already present is skipped and not
            // registered or added twice.
            if (Templates.Get("UI/Templates/" + name) is not null)
            {
                continue;
            }
            Templates.Register("UI/Templates/" + name, root =>
            {
                root.AddComponent<RectTransform>();
                root.AddComponent<CellView>();
            });
            AssetManager.instance.Add(new AssetManagerRef(name), Templates.Get("UI/Templates/" + name));
        }
    }

    public static PaginatedListSettings Grid(int columns, int rows, bool smooth = false, int padding = 0) => new()
    {
        defaultElementPrefab = new AssetManagerRef(Cell),
        defaultElementScale = Vector3.One,
        rowColumnMode = PaginatedList.RowColumnMode.Static,
        static_columnCount = columns,
        static_rowCount = rows,
        smoothScrollingEnabled = smooth,
        smoothScrollPaddingSize = padding,
    };

    /// <summary>
    /// A list spawned from the pool on a screen-space camera canvas (canvas units are screen pixels), at
    /// (x, y) with size (w, h), after one frame so its slots exist.
    /// </summary>
    public static PaginatedList Spawn(HeadlessHost host, Action<PaginatedList> setUp, float w = 200, float h = 200, float x = 0, float y = 0, bool camera = true)
    {
        RegisterCells();
        var name = ListName + s_lists++;
        Templates.Register("UI/Templates/" + name, root =>
        {
            var rect = root.AddComponent<RectTransform>();
            // With anchors and pivot at zero, (x, y) is the list's lower left corner, so tests can
            // aim the pointer in screen pixels.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(w, h);
            rect.AnchoredPosition = new Vector2(x, y);
            setUp(root.AddComponent<PaginatedList>());
        });
        AssetManager.instance.Add(new AssetManagerRef(name), Templates.Get("UI/Templates/" + name));
        var canvas = WidgetFixture.Canvas();
        if (camera)
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = cam;
            canvas.PlaneDistance = 5f;
        }
        var list = PoolObject.Spawn(new AssetManagerRef(name), canvas.Transform, null, null).GetPoolObject<PaginatedList>()!;
        var placed = list.GameObject.GetComponent<RectTransform>()!;
        // Sets scale, rotation and depth again after the parent is assigned, then runs the layout
        // before the frame step so the list measures its final size.
        placed.Transform.LocalScale = Vector3.One;
        placed.Transform.LocalRotation = Quaternion.Identity;
        placed.AnchoredPosition3D = new Vector3(x, y, 0f);
        CanvasUpdate.Run();
        host.Step();
        return list;
    }

    /// <summary>
    /// Gives one entry per slot in slot order, with "-" for an empty slot; a view bound to null
    /// gives null instead.
    /// </summary>
    public static object?[] Bound(PaginatedList list) =>
        [.. list.ElementSpawners.Select(s => s.IsSpawned ? s.GetChild<CellView>()!.Bound : "-")];

    /// <summary>
    /// The slot must be filled: use Bound to test for an empty one.
    /// </summary>
    public static CellView View(PaginatedList list, int slot) => list.ElementSpawners[slot].GetChild<CellView>()!;

    public static object[] Items(int count) => [.. Enumerable.Range(0, count).Select(i => (object)("item" + i))];
}
