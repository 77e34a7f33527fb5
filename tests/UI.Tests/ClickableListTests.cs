/*
 * Checks that click handlers given to a pooled list entry before it has a view still work once
 * scrolling spawns that view. NameView registers the template the list spawns from; the test then
 * fills the list, scrolls and clicks through simulated pointer input. Data and handlers are set on
 * the list element, which passes them to whichever view it gets.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class ClickableListTests
{
    /// <summary>The framework's display-name view over a button with a label, 200 × 40.</summary>
    private static AssetManagerRef NameView()
    {
        const string path = "UI/Templates/ListNameView";
        Templates.Register(path, root =>
        {
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 40);
            root.AddComponent<UIImage>();
            var button = root.AddComponent<UIButton>();
            var labelObject = Templates.CreateChild(root, "Label");
            var labelRect = labelObject.AddComponent<RectTransform>();
            // Anchors from zero to one with no size delta stretch the label over the whole button.
            labelRect.AnchorMin = Vector2.Zero;
            labelRect.AnchorMax = Vector2.One;
            labelRect.SizeDelta = Vector2.Zero;
            var label = labelObject.AddComponent<Text>();
            // The label covers the button, so it must not take the pointer hits meant for it.
            label.RaycastTarget = false;
            var view = root.AddComponent<UI_ClickableDisplayName>();
            view._button = button;
            view._text_displayName = label;
            view.extentsType = PoolObject.ExtentsType.RectTransform;
        });
        var asset = new AssetManagerRef("ListNameView");
        AssetManager.instance.Add(asset, Templates.Get(path));
        return asset;
    }

    [Fact]
    public void A_right_click_set_off_screen_answers_once_the_entry_is_scrolled_into_view()
    {
        using var host = new HeadlessHost();
        WidgetFixture.Events();
        var asset = NameView();
        var list = ListFixture.List(200, 300, autoUpdate: true);
        var elements = list.Add<PoolListElement_ClickableDisplayName>(asset, 40);
        for (var i = 0; i < elements.Count; i++)
        {
            elements[i].SetData(i);
        }
        var clicked = new List<string>();
        // Entry 25 has no view yet: 25 entries of 40 units come to 1000, far beyond a list 300
        // tall.
        elements[25].SetClickEvent(() => clicked.Add("right 25"), PointerButton.Right);
        elements[25].SetClickEvent(() => clicked.Add("left 25"), PointerButton.Left);
        host.Step();
        Assert.False(elements[25].IsSpawned());

        // The list is centred on the 1280 × 720 screen: its centre line is screen y 360.
        list.ScrollToElement(25);
        host.RunFrames(2);
        Assert.True(elements[25].IsSpawned());
        var view = elements[25].PoolRef!.Value.GetPoolObject<UI_ClickableDisplayName>()!;
        Assert.Equal("25", view._text_displayName!.text);

        // Button 1 is right and 0 is left. Clicking right first gives an order that differs from a
        // handler bound to the wrong button.
        WidgetFixture.Click(host, new Vector2(640, 360), button: 1);
        WidgetFixture.Click(host, new Vector2(640, 360), button: 0);

        Assert.Equal(["right 25", "left 25"], clicked);
    }
}
