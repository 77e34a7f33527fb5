/*
 * Setup starts 32 looping voices on one AudioMixer, and the benchmark then mixes into a single
 * reused buffer, so playback carries on from call to call and the timing covers mixing alone.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velta.Engine;

namespace Velta.Bench;

/// <summary>Our mixer with 32 voices (half positional, a third behind a low-pass): one second of 48 kHz stereo.</summary>
[MemoryDiagnoser]
public class AudioMixerBenchmarks
{
    private const int Rate = 48_000;
    private const int BufferFrames = 960; // 20 ms, the desktop stream's buffer
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioMixer _mixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        var data = new float[Rate * 2];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = (float)(rng.NextDouble() * 2.0 - 1.0) * 0.1f;
        }
        // At 44,100 Hz the 96,000 samples last about 2.2 s, so the voices must loop to keep
        // sounding in later calls.
        var clip = new AudioClip("noise", data, 1, 44_100);
        _mixer = new AudioMixer(Rate);
        _mixer.SetListener(Vector3.Zero, Vector3.UnitX);
        for (var i = 0; i < 32; i++)
        {
            var v = _mixer.Start(clip);
            v.Loop = true;
            v.Pitch = 0.8f + i * 0.01f;
            v.SpatialBlend = i % 2;
            v.MaxDistance = 40f;
            // x runs from -16 to 15, at most about 16.8 from the listener, well inside
            // MaxDistance.
            v.Point = new Vector3(i - 16, 0, 5);
            v.LowPassCutoff = i % 3 == 0 ? 5500f : 22_000f;
        }
    }

    [Benchmark]
    public void MixOneSecondOf32Voices()
    {
        // 48,000 / 960 gives 50 buffers.
        for (var i = 0; i < Rate / BufferFrames; i++)
        {
            _mixer.Mix(_buffer);
        }
    }
}
