/*
 * Times a bare engine tick over a fixed population of two kinds: components that do a tiny update
 * each frame, and routines that are merely waiting. Setup builds them and ticks a few frames so
 * the start-up work falls outside the measurement.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Brinehold.Engine;

namespace Brinehold.Benchmarks;

/// <summary>One steady-state frame: 2,000 updating components and 500 routines waiting on game time.</summary>
[MemoryDiagnoser]
public class EngineTickBenchmark
{
    private EngineRuntime _engine = null!;

    public sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += 90f * Time.DeltaTime;
    }

    public sealed class Waiter : Behaviour
    {
        public int Wakes;

        protected override void Start() => StartCoroutine(Loop());

        private IEnumerator Loop()
        {
            // One wait object serves every lap, so looping creates no new one. At 1/60 s a tick,
            // 3,600 s of game time is 216,000 ticks, so wakes are rare and the frame measures
            // waiting.
            var wait = new WaitForSeconds(3600f);
            while (true)
            {
                yield return wait;
                Wakes++;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new EngineRuntime().MakeCurrent();
        var root = new GameObject("root");
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("spinner");
            go.Transform.SetParent(root.Transform);
            go.AddComponent<Spinner>();
        }
        for (int i = 0; i < 500; i++) new GameObject("waiter").AddComponent<Waiter>();
        for (int i = 0; i < 3; i++) _engine.Tick(1.0 / 60.0);
    }

    [Benchmark]
    public void Tick() => _engine.Tick(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
