using System.Collections;
using BenchmarkDotNet.Attributes;
using Torvik.Platform;
using Torvik.Platform.Hosting;

namespace Torvik.Bench;

/// <summary>
/// One frame of the loop with 1,000 objects that each have per-frame and per-step hooks, plus a
/// few delayed calls and per-frame routines. Steady-state frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected internal override void Update() => angle += Time.deltaTime;
        protected internal override void FixedUpdate() => transform.localPosition += new System.Numerics.Vector3(0, 0, 0.001f);
    }

    private sealed class Ticker : Behaviour
    {
        public int ticks;
        protected internal override void Start()
        {
            Invoke(nameof(Tick), 0.1f);
            StartRoutine(EveryFrame());
        }
        private void Tick() { ticks++; Invoke(nameof(Tick), 0.1f); }
        private IEnumerator EveryFrame() { while (true) { ticks++; yield return null; } }
    }

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions
        {
            Setup = w => w.Scenes.Add("bench", world =>
            {
                for (int i = 0; i < 1000; i++)
                {
                    var go = new GameObject(world, "o" + i);
                    go.AddComponent<Spinner>();
                    if (i % 100 == 0) go.AddComponent<Ticker>();
                }
            }),
        });
        _host.World.Log.KeepDebug = false;
        _host.RunFrames(120); // warm up: starts, caches, list growth
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
