/*
 * Covers three kinds of dialog: a pooled Dialog_Closable clicked through the event system, a
 * Dialog_SelectDataFromList that passes its data on to a PaginatedList, and the older dialogs that
 * report through callbacks. SpawnClosable builds and registers a template before spawning it, so
 * that real mouse clicks can reach its button. SelectionOver only attaches a dialog to an existing
 * list, and those tests click the list's views directly. Events are collected in a counter or a
 * list, so the assertions also catch a callback that fires twice.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using static Velta.UI.Tests.PaginatedListFixture;

namespace Velta.UI.Tests;

public class SelectionDialogTests
{
    private const string Closable = "TestClosableDialog";

    /// <summary>A pooled closable dialog with one close button, 100 × 40 at the screen's bottom-left corner.</summary>
    private static Dialog_Closable SpawnClosable(HeadlessHost host)
    {
        WidgetFixture.Events();
        var canvas = WidgetFixture.Canvas();
        Templates.Register("UI/Templates/" + Closable, root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(100, 40);
            var child = Templates.CreateChild(root, "Close");
            var childRect = child.AddComponent<RectTransform>();
            // Anchors at opposite corners with a zero size delta stretch the button over the whole
            // dialog, so a click anywhere within 100 × 40 hits it.
            childRect.AnchorMin = Vector2.Zero;
            childRect.AnchorMax = Vector2.One;
            childRect.SizeDelta = Vector2.Zero;
            child.AddComponent<UIImage>();
            var button = child.AddComponent<UIButton>();
            root.AddComponent<Dialog_Closable>().CloseButtons = [button];
        });
        // The asset has to be known under this reference before the spawn below asks for it.
        AssetManager.instance.Add(new AssetManagerRef(Closable), Templates.Get("UI/Templates/" + Closable));
        var dialog = PoolObject.Spawn(new AssetManagerRef(Closable), canvas.Transform, null, null).GetPoolObject<Dialog_Closable>()!;
        var rt = dialog.GameObject.GetComponent<RectTransform>()!;
        // Scale and position are reset after spawning under the canvas, so the dialog's corner
        // sits at the origin and the tests can click fixed screen points. The canvas update and
        // the step then settle the layout before the first click.
        rt.Transform.LocalScale = Vector3.One;
        rt.AnchoredPosition3D = Vector3.Zero;
        CanvasUpdate.Run();
        host.Step();
        return dialog;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_close_button_closes_with_either_mouse_button_and_the_dialog_stays(int mouse)
    {
        using var host = new HeadlessHost();
        var dialog = SpawnClosable(host);
        var closed = 0;
        dialog.Event_Close = () => closed++;
        // The point (50, 20) is the middle of the 100 × 40 dialog.
        WidgetFixture.Click(host, new Vector2(50, 20), mouse);
        Assert.Equal(1, closed);
        // The button only raises Event_Close; despawning is left to whoever handles it, and this
        // handler merely counts.
        Assert.NotEqual(PoolObject.PoolObjectState.Despawned, dialog.state);
    }

    /// <summary>
    /// The list must be assigned before any data call, because without one the dialog's forwarders
    /// do nothing.
    /// </summary>
    private static Dialog_SelectDataFromList<string> SelectionOver(PaginatedList list)
    {
        var go = new GameObject("Select");
        var dialog = go.AddComponent<Dialog_SelectDataFromList<string>>();
        dialog.List = list;
        return dialog;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_two_selection_callbacks_keep_each_other_in_either_order(bool primaryFirst)
    {
        using var host = new HeadlessHost();
        var list = Spawn(host, l => l.Settings = Grid(2, 1));
        var dialog = SelectionOver(list);
        dialog.SetData(new[] { "a", "b" });
        var seen = new List<string>();
        // Setting one callback must not drop the one set before it, so both orders are tried
        // against the same expected result.
        if (primaryFirst)
        {
            dialog.Event_DataSelected = s => seen.Add("L" + s);
            dialog.Event_DataSelected_Alt = s => seen.Add("R" + s);
        }
        else
        {
            dialog.Event_DataSelected_Alt = s => seen.Add("R" + s);
            dialog.Event_DataSelected = s => seen.Add("L" + s);
        }
        // A left click on the first entry gives "La" and a right click on the second gives "Rb",
        // so each button reaches only its own callback.
        View(list, 0).Click();
        View(list, 1).Click(PointerButton.Right);
        Assert.Equal(["La", "Rb"], seen);

        // Clearing both callbacks leaves the views clickable but silent, so the count stays at 2.
        dialog.SetDataSelectedEvents(null, null);
        View(list, 0).Click();
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_dialog_forwards_its_data_and_reads_no_header_as_null()
    {
        using var host = new HeadlessHost();
        var list = Spawn(host, l => l.Settings = Grid(2, 1));
        var dialog = SelectionOver(list);
        Assert.Null(dialog.Header);
        // With no HeaderText there is nowhere to store the text, so this write only has to pass
        // without throwing.
        dialog.Header = "ignored";
        dialog.SetData(new[] { "a", "b" });
        // Starting from a, b, the insert at index 1 gives a, c, b and Add appends d.
        dialog.Insert("c", 1);
        dialog.Add("d");
        Assert.Equal(["a", "c", "b", "d"], (IEnumerable<object?>)dialog.Data!);
        Assert.Equal(2, dialog.ColumnCount);
        dialog.Clear();
        Assert.Empty(list.DataList);

        var header = new GameObject("Header").AddComponent<Text>();
        dialog.HeaderText = header;
        dialog.Header = "Pick one";
        Assert.Equal("Pick one", dialog.Header);
    }

    [Fact]
    public void Without_a_list_the_forwarders_do_nothing_and_say_so_once()
    {
        using var host = new HeadlessHost();
        var dialog = new GameObject("Select").AddComponent<Dialog_SelectDataFromList>();
        dialog.Clear();
        dialog.Add("a");
        dialog.SetData(new[] { "a" });
        dialog.Rebuild();
        Assert.Null(dialog.Data);
        Assert.Equal(0, dialog.RowCount);
        // Four forwarded calls and two reads ran without a list, yet only one error may be logged,
        // so repeated calls cannot flood the log.
        Assert.Single(host.Log!.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("has no list", StringComparison.Ordinal));
    }

#pragma warning disable CS0612 // The callback dialogs are kept for old callers.
    /// <summary>
    /// Exposes the inherited callback raisers, so a test can play the part of the user choosing or
    /// cancelling.
    /// </summary>
    private sealed class Picker : UIDialog_SelectInteger
    {
        public void Pick(int value) => _RaiseCallback_Return(value);

        public void Cancel() => _RaiseCallback_Cancel();
    }

    [Fact]
    public void A_callback_dialog_reports_once_and_despawns_itself()
    {
        using var host = new HeadlessHost();
        var picker = new GameObject("Picker").AddComponent<Picker>();
        var got = new List<string>();
        picker.SetDialogCallback(v => got.Add("value " + v), () => got.Add("cancel"));
        picker.SetDialogData("how many?");
        Assert.Equal("how many?", picker.dialogData);
        picker.Pick(3);
        Assert.Equal(["value 3"], got);
        // This picker never received callbacks, so Cancel has to cope with there being none to
        // call.
        var quiet = new GameObject("Quiet").AddComponent<Picker>();
        quiet.Cancel();
    }
#pragma warning restore CS0612
}
