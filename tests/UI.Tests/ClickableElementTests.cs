/*
 * Pins down how clickable UI elements resolve tooltips, pass on clicks and drags, and hold the
 * data they display. Small private stubs stand in for a tooltip handler and for values that offer
 * a name, count or tooltip. Elements that need a button and spawn behaviour go through
 * SpawnElement, which registers a template and spawns it from the pool; the rest are added
 * straight to a new GameObject. Tests that create game objects open a HeadlessHost first and
 * dispose of it on leaving. The last tests cover the parameter wrappers, which need no host, and
 * the colour handling of the display-name view.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class ClickableElementTests
{
    private sealed class Handler : ITooltipHandler
    {
        public ITooltip? Target { get; set; }
    }

    private sealed class Tipped(string tip) : ITooltip
    {
        public string Tooltip => tip;
    }

    /// <summary>
    /// One value that offers a name, a count and a tooltip but no image, so a single SetData call
    /// can show which view parts get filled and which get cleared.
    /// </summary>
    private sealed class Counted(int count, string name) : IDisplayName, ICountable
    {
        public int Count => count;

        public string DisplayName => name;

        public string Tooltip => "tip " + name;
    }

    private const string Template = "ClickableElement";

    /// <summary>A pooled clickable element over a button with an image, spawned through the pool.</summary>
    private static UI_ClickableElement SpawnElement(Action<UI_ClickableElement>? setUp = null)
    {
        // The Guid gives each call its own path, so one test's setUp can't meet a template
        // registered by another.
        var path = "UI/Templates/" + Template + Guid.NewGuid().ToString("N");
        Templates.Register(path, root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<UIImage>();
            var button = root.AddComponent<UIButton>();
            var e = root.AddComponent<UI_ClickableElement>();
            e._button = button;
            // Runs while the template is being built, before the spawn below, so values set here
            // are already present when the element's spawn logic looks at them.
            setUp?.Invoke(e);
        });
        var asset = new AssetManagerRef(path);
        AssetManager.instance.Add(asset, Templates.Get(path));
        return PoolObject.Spawn(asset, Vector3.Zero, Quaternion.Identity, null, null, null).GetPoolObject<UI_ClickableElement>()!;
    }

    /// <summary>
    /// Skips the pool and leaves _button unset, which is enough for tests that touch only tooltip
    /// text or drag callbacks.
    /// </summary>
    private static UI_ClickableElement Loose() => new GameObject("Element").AddComponent<UI_ClickableElement>();

    /// <summary>
    /// An override counts only when it has text: an empty one falls through to the entry and gives
    /// "Hallo". An id that isn't registered, or one registered for an entry of another type, is
    /// passed over in favour of the fallback. With no source at all the result is an empty string,
    /// not null.
    /// </summary>
    [Theory]
    [InlineData("", "entry", "fallback", "Hallo")]
    [InlineData("Hi", "entry", "fallback", "Hi")]
    [InlineData(null, "none", null, "")]
    [InlineData(null, "none", "fallback", "fallback")]
    [InlineData(null, "missing", "fallback", "fallback")]
    [InlineData(null, "other type", "fallback", "fallback")]
    public void TheTooltipComesFromOverrideThenEntryThenFallback(string? over, string entry, string? fallback, string expected)
    {
        using var host = new HeadlessHost();
        WidgetFixture.Entry(903001, "txt_hallo", "Hallo");
        // Registered under a valid id but not as a text entry; this feeds the "other type" case.
        EntryManager.instance.Add(new ListInitializerData { id = 903002, internalName = "list" });
        var e = Loose();
        e._tooltipOverride = over;
        e._tooltipFallback = fallback;
        e.TooltipEntry = entry switch
        {
            "entry" => new ManagedEntryRef(903001, null),
            "missing" => new ManagedEntryRef(903999, null),
            "other type" => new ManagedEntryRef(903002, null),
            _ => default,
        };

        Assert.Equal(expected, e.Tooltip);
    }

    [Fact]
    public void ASpawnTurnsTheButtonTooltipOffWhenTheElementHasTextAndTheSetterTurnsItOn()
    {
        using var host = new HeadlessHost();
        // The text has to be set in the template, because the check below reads what the spawn
        // itself did to the button.
        var e = SpawnElement(t => t._tooltipFallback = "own text");
        Assert.False(e._button!.TooltipEnabled);
        Assert.False(e._button.EnableDragging);

        // From here the setter drives the flag: text switches the button's tooltip on and an empty
        // string switches it off again.
        e.Tooltip = "x";
        Assert.True(e._button.TooltipEnabled);
        e.Tooltip = "";
        Assert.False(e._button.TooltipEnabled);

        e.EnableDragging(true, 12f);
        Assert.True(e._button.EnableDragging);
        Assert.Equal(12f, e._button.DraggingThresholdDistance);
    }

    [Fact]
    public void AClickClosesTheElementsOwnTooltipBeforeItsActionAndHoverExitLeavesOthers()
    {
        using var host = new HeadlessHost();
        var handler = new Handler();
        var e = SpawnElement();
        e.SetTooltipHandler(handler);
        // Starts as a non-null marker, so the later null can only come from the action having run
        // and read an already emptied handler.
        ITooltip? seen = new Tipped("unset");
        e.SetClickEvent(() => seen = handler.Target, PointerButton.Left);

        e._OnHoverEnter();
        Assert.Same(e, handler.Target);
        e._Event_Clicked(() => seen = handler.Target);
        Assert.Null(seen);

        var other = new Tipped("other");
        // The handler now shows something that isn't this element. Both hover exit and click
        // compare against the element itself before clearing, so this target must survive them.
        handler.Target = other;
        e._OnHoverExit();
        Assert.Same(other, handler.Target);
        e._Event_Clicked(null);
        Assert.Same(other, handler.Target);
    }

    [Fact]
    public void DragCallbacksAreRaisedWithoutPositions()
    {
        using var host = new HeadlessHost();
        var e = Loose();
        var calls = new List<string>();
        e.DragBegin = () => calls.Add("begin");
        e.DragUpdate = () => calls.Add("drag");
        e.DragRelease = () => calls.Add("release");

        // The positions passed in are arbitrary; the callbacks take no parameters, so only their
        // order is recorded.
        e.OnDragBegin(Vector3.One);
        e.OnDrag(Vector3.One, Vector3.UnitX, Vector3.UnitY);
        e.OnDragRelease();

        Assert.Equal(["begin", "drag", "release"], calls);
    }

    [Fact]
    public void TypedDataIsReadBackByDeclaredTypeAndATooltipValueBecomesTheFallback()
    {
        using var host = new HeadlessHost();
        var untyped = new GameObject("U").AddComponent<UI_ClickableDataElement<object>>();
        untyped.SetData((object)"text");
        Assert.Equal("text", untyped.GetData<object>());
        // The stored value is a string, yet asking for string gives null: the lookup goes by the
        // declared type argument, object, and not by the runtime type.
        Assert.Null(untyped.GetData<string>());

        var e = new GameObject("T").AddComponent<UI_ClickableDataElement<object>>();
        e.SetData(new Tipped("first"));
        // 42 offers no tooltip, so it replaces the data but leaves the fallback taken from the
        // first value in place.
        e.SetData(42);
        Assert.Equal("first", e.Tooltip);
        Assert.Equal(42, e.GetData<object>());
    }

    [Fact]
    public void TheUntypedViewFillsNameImageAndCountAndANullValueClearsThem()
    {
        using var host = new HeadlessHost();
        var e = new GameObject("V").AddComponent<UI_ClickableDataElement>();
        e._text_dataDisplayName = new GameObject("Name").AddComponent<UIText>();
        e._text_count = new GameObject("Count").AddComponent<UIText>();
        e._img_dataDisplayImage = new GameObject("Image").AddComponent<Image>();
        // A sprite is put in beforehand so that the null after SetData proves clearing, as Counted
        // supplies no image.
        e._img_dataDisplayImage.Sprite = new Sprite("s", null, default);

        e.SetData(new Counted(7, "Key"));
        Assert.Equal("7", e._text_count.text);
        Assert.Equal("Key", e._text_dataDisplayName.text);
        Assert.Null(e._img_dataDisplayImage.Sprite);
        Assert.Equal("tip Key", e.Tooltip);

        // Set again, because the first SetData already cleared it. The cast below selects the
        // overload declared on PoolObject, so a null arriving through the base type is covered
        // too.
        e._img_dataDisplayImage.Sprite = new Sprite("s", null, default);
        ((PoolObject)e).SetData(null);
        Assert.Equal("", e._text_count.text);
        Assert.Equal("", e._text_dataDisplayName.text);
        Assert.Null(e._img_dataDisplayImage.Sprite);
    }

    /// <summary>
    /// Records each typed call as "first/second" and can trigger a nested SetData on another
    /// element, which would expose any argument storage shared between instances.
    /// </summary>
    public sealed class Pair : UI_ClickableDataElement<string, int>
    {
        public readonly List<string> calls = [];
        public Pair? inner;

        public override void SetData(string data1_, int data2_)
        {
            calls.Add(data1_ + "/" + data2_);
            // A nested call on another element of the same type must not disturb this one's values.
            inner?.SetData(["inner", 9]);
        }

        /// <summary>
        /// Exposes the stored array, so tests can compare what is kept with what was passed to the
        /// typed overload.
        /// </summary>
        public object?[]? Slot => _data as object?[];
    }

    [Fact]
    public void TheTwoValueViewKeepsItsOwnCopyAndPassesOnlyItsTwoValues()
    {
        using var host = new HeadlessHost();
        var e = new GameObject("P").AddComponent<Pair>();

        // A short array is padded: the missing int arrives as 0, giving "one/0", while the stored
        // copy holds null in the two open places.
        e.SetData(["one"]);
        Assert.Equal(["one/0"], e.calls);
        Assert.Equal(["one", null, null], e.Slot!);

        // The third value stays in the stored copy but isn't handed to the two-value overload.
        e.SetData(["a", 2, "third"]);
        Assert.Equal("a/2", e.calls[^1]);
        Assert.Equal(["a", 2, "third"], e.Slot!);

        // The cast picks the array overload. A null array acts like an empty one: the string is
        // null, which concatenates to nothing, and the int is 0, hence "/0".
        e.SetData((object?[]?)null);
        Assert.Equal("/0", e.calls[^1]);
        Assert.Equal([null, null, null], e.Slot!);
    }

    [Fact]
    public void ANestedSetDataOfTheSameTypeKeepsItsOwnArguments()
    {
        using var host = new HeadlessHost();
        var outer = new GameObject("Outer").AddComponent<Pair>();
        var inner = new GameObject("Inner").AddComponent<Pair>();
        // Only outer has an inner, so the nesting stops after one level and each outer call adds
        // one "inner/9".
        outer.inner = inner;

        outer.SetData(["outer", 1]);
        outer.SetData(["again", 3]);

        Assert.Equal(["outer/1", "again/3"], outer.calls);
        Assert.Equal(["inner/9", "inner/9"], inner.calls);
        Assert.Equal(["again", 3, null], outer.Slot!);
    }

    [Fact]
    public void GenericDataFromParameterFallsBackToWhatTheValueOffers()
    {
        // Without a value the supplied override is ignored as well, and the count is 0, whereas a
        // plain value such as 12.5 below counts as 1.
        var none = new GenericData_FromParameter(null, () => "override", null, null, null);
        Assert.Equal("", none.DisplayName);
        Assert.Equal("", none.Tooltip);
        Assert.Equal(0, none.Count);
        Assert.Null(none.DisplayImage);

        var plain = new GenericData_FromParameter(12.5, null, null, null, null);
        Assert.Equal(12.5.ToString(System.Globalization.CultureInfo.CurrentCulture), plain.DisplayName);
        Assert.Equal(plain.DisplayName, plain.Tooltip);
        Assert.Equal(1, plain.Count);
        Assert.Null(plain.DisplayImage);

        // The supplied tooltip wins over the value's own "tip K", while name and count still come
        // from the value.
        var counted = new GenericData_FromParameter(new Counted(3, "K"), null, () => "mine", null, null);
        Assert.Equal("K", counted.DisplayName);
        Assert.Equal("mine", counted.Tooltip);
        Assert.Equal(3, counted.Count);

        Assert.Equal("", new DisplayName_FromParameter(null).DisplayName);
        Assert.Equal("7", new DisplayName_FromParameter(7).Tooltip);
    }

    [Fact]
    public void TheDisplayNameViewRestoresItsPreseedColours()
    {
        using var host = new HeadlessHost();
        var path = "UI/Templates/DisplayName";
        Templates.Register(path, root =>
        {
            root.AddComponent<RectTransform>();
            // Image and label get different colours, so a restore that mixed up the two would
            // fail.
            root.AddComponent<UIImage>().Color = new Color(0.2f, 0.3f, 0.4f, 1f);
            var button = root.AddComponent<UIButton>();
            var label = Templates.CreateChild(root, "Label").AddComponent<Text>();
            label.Color = new Color(0.9f, 0.8f, 0.7f, 1f);
            var e = root.AddComponent<UI_ClickableDisplayName>();
            e._button = button;
            e._text_displayName = label;
        });
        AssetManager.instance.Add(new AssetManagerRef(path), Templates.Get(path));
        var view = PoolObject.Spawn(new AssetManagerRef(path), Vector3.Zero, Quaternion.Identity, null, null, null).GetPoolObject<UI_ClickableDisplayName>()!;
        var image = view.GetComponent<UIImage>()!;

        view.SetData(new Counted(1, "Lamp"));
        Assert.Equal("Lamp", view._text_displayName!.text);
        view.SetColor(Color.Red, Color.Green);
        // A null argument means back to the template colour, not "leave as is": the image goes
        // from red to its original while the label turns blue. Calling with no arguments then
        // restores the label.
        view.SetColor(null, Color.Blue);

        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), image.Color);
        Assert.Equal(Color.Blue, view._text_displayName.Color);
        view.SetColor();
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f, 1f), view._text_displayName.Color);
    }
}
