/*
 * Setup creates the components, starts a routine on the first 1,000 and runs ten frames to get
 * start-up work out of the way; each benchmark call then steps the same host once.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Velta.Engine;

namespace Velta.Bench;

/// <summary>One headless frame with 5,000 stepping components and 1,000 routines waiting on time.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmarks
{
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        for (var i = 0; i < 5_000; i++)
        {
            var go = new GameObject("Stepper " + i);
            var s = go.AddComponent<Stepper>();
            if (i < 1_000)
            {
                s.StartRoutine(Waiter());
            }
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.Step();

    /// <summary>
    /// One shared instance serves all routines, so waiting again allocates nothing, and the
    /// hour-long wait keeps them parked.
    /// </summary>
    private static readonly WaitForSeconds Wait = new(3600f);

    private static IEnumerator Waiter()
    {
        while (true)
        {
            yield return Wait;
        }
    }

    public sealed class Stepper : Behaviour
    {
        public float Value;

        protected override void Update() => Value += Time.DeltaTime;

        /// <summary>
        /// Halving keeps Value bounded: with a constant step it settles at that step instead of
        /// growing.
        /// </summary>
        protected override void LateUpdate() => Value *= 0.5f;
    }
}
