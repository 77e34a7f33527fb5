using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

/// <summary>
/// A pooled clickable view that records what its list element hands it: data, click actions per button,
/// tooltip handler and text, colours.
/// </summary>
public class RecordingListView : PoolObject, IClickableDisplayName, IClickableDisplayImage
{
    public readonly List<object?> received = [];
    public readonly Dictionary<PointerButton, Action?> clicks = [];
    public ITooltipHandler? handler;
    public string ownTooltip = string.Empty;
    public Color? buttonColor;
    public Color? textColor;
    public int colorCalls;

    public object? Last => received.Count > 0 ? received[^1] : null;

    public override void SetData(object? data_)
    {
        received.Add(data_);
        _data = data_;
    }

    public T? GetData<T>() => _data is T t ? t : default;

    public override void SetClickEvent(Action? event_, PointerButton button_) => clicks[button_] = event_;

    public void Click(PointerButton button) => clicks.GetValueOrDefault(button)?.Invoke();

    public void SetTooltipHandler(ITooltipHandler? handler_) => handler = handler_;

    public string Tooltip
    {
        get => ownTooltip;
        set => ownTooltip = value;
    }

    public void SetColor(Color? buttonColor_ = null, Color? textColor_ = null)
    {
        colorCalls++;
        buttonColor = buttonColor_;
        textColor = textColor_;
    }
}

/// <summary>A view with a tooltip of its own that cannot be set from outside.</summary>
public sealed class OwnTooltipView : PoolObject, IClickableDataElement
{
    public string Tooltip => "own text";

    string ISetTooltip.Tooltip
    {
        get => "own text";
        set { }
    }

    public T? GetData<T>() => default;

    public void SetTooltipHandler(ITooltipHandler? handler_)
    {
    }
}

public class PlainElement : Olvane.Core.UI.Internal.BaseScrollingPoolListElement
{
}

public class OtherPlainElement : Olvane.Core.UI.Internal.BaseScrollingPoolListElement
{
}

/// <summary>A generic element type for which no concrete class exists and that cannot be created itself.</summary>
public abstract class UnbackedElement<T> : Olvane.Core.UI.Internal.BaseScrollingPoolListElement
{
}

public sealed class TwoValueElement : ScrollingPoolListElement<IClickableDataElement, string, int>
{
}

public sealed class ThreeValueElement : ScrollingPoolListElement<IClickableDataElement, string, int, float>
{
}

public sealed class OneValueElement : ScrollingPoolListElement<IClickableDataElement, string>
{
}

/// <summary>Lists and view templates built in code for the list tests.</summary>
internal static class ListFixture
{
    /// <summary>Registers a view template of that size; its extents are half its rectangle, centred.</summary>
    public static AssetManagerRef View(string name, float w, float h) => View<RecordingListView>(name, w, h);

    public static AssetManagerRef View<T>(string name, float w, float h) where T : PoolObject, new()
    {
        Templates.Register("UI/Templates/" + name, root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(w, h);
            root.AddComponent<T>().extentsType = PoolObject.ExtentsType.RectTransform;
        });
        var asset = new AssetManagerRef(name);
        AssetManager.instance.Add(asset, Templates.Get("UI/Templates/" + name));
        return asset;
    }

    /// <summary>A list of that viewport size centred on a canvas, set up before it wakes.</summary>
    public static ScrollingPoolList List(float w, float h, Action<ScrollingPoolList>? configure = null, bool autoUpdate = false)
    {
        var canvas = WidgetFixture.Canvas();
        var go = new GameObject("List");
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(w, h);
        var list = go.AddComponent<ScrollingPoolList>();
        list.AutoUpdate = autoUpdate;
        configure?.Invoke(list);
        go.SetActive(true);
        return list;
    }

    public static RecordingListView? ViewOf(IListElement element) =>
        element.IsSpawned() && element.PoolRef is { } r ? r.poolObject as RecordingListView : null;

    public static int SpawnedCount(ScrollingPoolList list)
    {
        var n = 0;
        foreach (var e in list.GetElements<IListElement>(false))
        {
            if (e.IsSpawned())
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Every element sits in exactly one place: in the list (or one row) or in the cache, never both, never twice.</summary>
    public static void AssertSinglePlaces(ScrollingPoolList list)
    {
        var seen = new HashSet<IListElement>(ReferenceEqualityComparer.Instance);
        foreach (var e in list.GetElements<IListElement>(false))
        {
            Assert.True(seen.Add(e), "an element is listed twice");
        }
        foreach (var cached in list._elementCache.Values)
        {
            foreach (var e in cached)
            {
                Assert.True(seen.Add(e), "an element waits in the cache while it is still listed");
                Assert.False(e.IsSpawned());
            }
        }
        foreach (var row in list.GetElements<PoolListElement_ScrollingPoolList>(false))
        {
            foreach (var cached in row.ScrollingPoolList!._elementCache.Values)
            {
                Assert.Empty(cached);
            }
        }
    }
}
