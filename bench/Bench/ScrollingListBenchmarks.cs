using System.Numerics;
using BenchmarkDotNet.Attributes;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Bench;

/// <summary>A clickable list view that keeps nothing of what it is handed.</summary>
public sealed class BenchListView : PoolObject, IClickableDataElement
{
    public string Tooltip { get; set; } = string.Empty;

    public T? GetData<T>() => default;

    public void SetTooltipHandler(ITooltipHandler? handler_)
    {
    }
}

/// <summary>
/// Headless frames of a virtualised list of clickable entries 40 high in a 300-high viewport, scrolled
/// continuously back and forth 17 units a frame: the list's pass, the views spawned and despawned at
/// both ends, and the rest of the frame. The cost should not follow the entry count.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ScrollingListBenchmarks
{
    private HeadlessHost? _host;
    private Transform? _content;
    private int _frame;

    [Params(1_000, 10_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        Templates.Register("UI/Templates/BenchListView", root =>
        {
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 40);
            root.AddComponent<BenchListView>().extentsType = PoolObject.ExtentsType.RectTransform;
        });
        var asset = new AssetManagerRef("BenchListView");
        AssetManager.instance.Add(asset, Templates.Get("UI/Templates/BenchListView"));
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var go = new GameObject("List");
        go.SetActive(false);
        go.Transform.SetParent(canvasGo.Transform, false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 300);
        var list = go.AddComponent<ScrollingPoolList>();
        go.SetActive(true);
        Action click = static () => { };
        foreach (var element in list.Add<PoolListElement_ClickableDataElement>(asset, Entries))
        {
            element.SetData(element.GetHashCode());
            element.SetClickEvent(click, PointerButton.Left);
        }
        _host.Step();
        _content = list._scrollRectTransform!.Transform;
        for (var i = 0; i < 800; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame()
    {
        var f = _frame++ % 400;
        var y = 150f + (f < 200 ? f * 17f : (400 - f) * 17f);
        _content!.LocalPosition = new Vector3(0, y, 0);
        _host!.Step();
    }
}
