/*
 * Exercises the components that change a text from event-style calls: TextEventController parses
 * colours and looks up localized entries, and LocalizedTextMesh shows an entry with arguments. The
 * tests build a small object inside a HeadlessHost, call one method and read the result back from
 * the text or effect component. Most results are read without stepping a frame, so those changes
 * must be immediate. The last test is about pointer input instead and clicks through a covering
 * image.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class TextBehaviourTests
{
    /// <summary>
    /// Three numbers become red, green and blue, with alpha fixed at 1. A value that does not
    /// parse, such as "red", gives 0, 0, 0 and so opaque black, not an exception.
    /// </summary>
    [Theory]
    [InlineData("1 0 0", 1f, 0f, 0f)]
    [InlineData("0.5 0.25 1", 0.5f, 0.25f, 1f)]
    [InlineData("red", 0f, 0f, 0f)]
    public void SetColorParsesRgbWithFullAlpha(string value, float r, float g, float b)
    {
        using var host = new HeadlessHost();
        // Stays in force for the whole test, so "0.5 0.25 1" must be read with a decimal point
        // whatever the current culture uses.
        using var comma = new CommaCulture();
        var text = new GameObject("T").AddComponent<Text>();
        var c = text.GameObject.AddComponent<TextEventController>();

        c.Set_Color(value);

        Assert.Equal(new Color(r, g, b, 1f), text.Color);
    }

    [Fact]
    public void ShadowAndOutlineColoursAndColourTargetsWithoutAText()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("T");
        go.AddComponent<Text>();
        var outline = go.AddComponent<Outline>();
        var c = go.AddComponent<TextEventController>();
        c.Set_Outline_Color("0 1 0");
        Assert.Equal(new Color(0, 1, 0, 1), outline.EffectColor);
        // The object has no plain Shadow, and an Outline is a kind of Shadow, so the shadow colour
        // lands on the outline and replaces the green set before.
        c.Set_Shadow_Color("0 0 1");
        Assert.Equal(new Color(0, 0, 1, 1), outline.EffectColor);

        // With neither a text nor an effect to colour, both calls must simply return; an exception
        // is what would fail the test.
        var bare = new GameObject("Bare").AddComponent<TextEventController>();
        bare.Set_Shadow_Color("1 1 1");
        bare.Set_Color("1 1 1");
    }

    [Fact]
    public void AFoundEntryShowsAtOnceOnAUITextAndAnUnknownTextShowsItself()
    {
        using var host = new HeadlessHost();
        var entry = WidgetFixture.Entry(905001, "txt_lamp", "Lamp");
        var text = WidgetFixture.Wake(WidgetFixture.Sleeping<UIText>("T"));
        var c = text.GameObject.AddComponent<TextEventController>();

        c.Set_LocalizedString("lamp");
        Assert.Equal("Lamp", text.text);
        Assert.Equal(entry.id, text.localizedString.Id);

        // No entry matches, so the argument itself becomes the shown text.
        c.Set_LocalizedString("Nothing like it");
        Assert.Equal("Nothing like it", text.text);

        text.text = "x";
        c.Set_LocalizedString_ById(905001);
        Assert.Equal("Lamp", text.text);
    }

    [Fact]
    public void ALocalizedTextMeshShowsItsEntryWithArguments()
    {
        using var host = new HeadlessHost();
        var entry = WidgetFixture.Entry(905002, "txt_pages3d", "{0} of {1}");
        var other = WidgetFixture.Entry(905003, "txt_sign", "Exit");
        var go = new GameObject("Sign");
        // Kept inactive while it is put together, so the entry reference is already set when the
        // component wakes and resolves it.
        go.SetActive(false);
        go.AddComponent<TextMesh>();
        var mesh = go.AddComponent<LocalizedTextMesh>();
        mesh.localizedStringEntryRef = new ManagedEntryRef(entry);
        go.SetActive(true);
        Assert.Same(entry, mesh.localizedStringEntry);

        // Arguments fill the placeholders in order: "{0} of {1}" with "2" and "7" reads "2 of 7".
        mesh.UpdateText(["2", "7"]);
        Assert.Equal("2 of 7", mesh.textMesh!.Text);
        mesh.SetText(other, null);
        Assert.Equal("Exit", mesh.textMesh.Text);
        // A null entry and a default reference both leave "Exit" standing. The typed arguments are
        // needed to choose between the overloads.
        mesh.SetText((LocalizedStringEntry?)null, null);
        mesh.SetText(default(ManagedEntryRef), null);
        Assert.Equal("Exit", mesh.textMesh.Text);
    }

    [Fact]
    public void IgnoredGraphicsLetThePointerThroughToWhatLiesBehind()
    {
        using var host = new HeadlessHost();
        WidgetFixture.Events();
        var canvas = WidgetFixture.Canvas();
        var behind = WidgetFixture.Button("Behind", canvas, 0, 0, 200, 200);
        var clicks = 0;
        behind.OnClick.AddListener(() => clicks++);
        // Created after the button with the same rectangle, so it lies in front. Its Image would
        // catch the click at (50, 50) if UiIgnoreRaycast did not let it through.
        var cover = WidgetFixture.Rect("Cover", canvas, 0, 0, 200, 200);
        cover.GameObject.AddComponent<Image>();
        cover.GameObject.AddComponent<UiIgnoreRaycast>();

        WidgetFixture.Click(host, new Vector2(50, 50));

        Assert.Equal(1, clicks);
    }
}
