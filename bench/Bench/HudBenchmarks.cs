/*
 * Builds a small HUD scene in a headless host and measures stepping it, once at rest and once
 * while text is being typed. Setup wires the chair, its subtitle panel and the text label, shows
 * one line and lets it finish. Both benchmarks then step that same host, and RevealStep also
 * restarts the typewriter kept in _reveal whenever it has run out.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Nights;

namespace Velta.Bench;

/// <summary>
/// Headless frames of the in-game HUD: the chair with its subtitle panel, the hush warning and the sound
/// wave, the hint giver. <see cref="SteadyFrame"/> runs with the subtitle typed out; <see cref="RevealStep"/>
/// types one character of a 60-character line per call.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HudBenchmarks
{
    private const string Line = "The ink dried long ago. <color=red>Find it</color> before he does.";

    private HeadlessHost? _host;
    private TypewriterShader? _reveal;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        new GameObject("Level").AddComponent<Progression>().SetState(Progression.State.PLAY);
        new GameObject("Collections").AddComponent<CollectionManager>();
        new GameObject("Hints").AddComponent<HintManager>();
        var root = new GameObject("UIChair");
        // The chair stays inactive while its children and subtitlePanel are put in place, so it is
        // first switched on with the whole hierarchy ready.
        root.SetActive(false);
        var chair = root.AddComponent<UIChair>();
        var canvas = new GameObject("Canvas");
        canvas.Transform.SetParent(root.Transform, false);
        canvas.AddComponent<Canvas>();
        var sub = new GameObject("Subtitle");
        sub.Transform.SetParent(canvas.Transform, false);
        chair.subtitlePanel = sub.AddComponent<TextPanel>();
        var label = new GameObject("Text");
        label.Transform.SetParent(sub.Transform, false);
        label.AddComponent<RectTransform>().SizeDelta = new Vector2(900f, 60f);
        label.AddComponent<UIText>().useStyle = false;
        _reveal = label.AddComponent<TypewriterShader>();
        root.AddComponent<NoiseHushWarning>();
        root.AddComponent<SoundWaveIndicator>();
        root.SetActive(true);
        var entry = new LocalizedStringEntry { id = 990001, internalName = "bench_line", English = Line };
        // The entry is registered before ShowSubtitle is handed a reference to it.
        EntryManager.instance.Add(entry);
        _host.Step();
        UIChair.ShowSubtitle(new ManagedEntryRef(entry), 0.15f);
        // Ten simulated seconds let the line type out, so SteadyFrame does not measure the reveal.
        _host.RunSeconds(10f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void SteadyFrame() => _host!.Step();

    [Benchmark]
    public void RevealStep()
    {
        // A finished line is started again, so each call has text left to reveal; the cost of
        // restarting falls into the calls where that happens.
        if (!_reveal!.IsInProgress)
        {
            _reveal.BeginDisplayMode(Line, []);
        }
        _host!.Step(0.05f);
    }
}
