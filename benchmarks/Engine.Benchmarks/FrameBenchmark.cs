/*
 * Measures one engine tick over a scene of many small components. A single Pulse raises a static
 * signal every frame, each Ticker listens to it and runs an endless routine, and each Follower
 * moves its own transform after the frame. Setup must boot the scene and step it 120 frames first,
 * so that start-up work stays out of the timing.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;

namespace Engine.Benchmarks;

/// <summary>One headless frame with many active components that have per-frame moments, waiting
/// routines with reused wait objects, and a signal they all listen to.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    const float FRAME = 1f / 60f;

    HeadlessHost _host = null!;

    /// <summary>
    /// Counts ticker objects, not components: each object carries a Ticker and a Follower, so 1,000
    /// gives 2,000 components besides the one Pulse.
    /// </summary>
    [Params(1_000, 10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Scenes.Register("Bench", _ =>
        {
            new SceneObject("pulse").AddComponent<Pulse>();
            for (int i = 0; i < Components; i++)
            {
                var obj = new SceneObject("ticker");
                obj.AddComponent<Ticker>();
                obj.AddComponent<Follower>();
            }
        });
        _host.Boot("Bench");
        // Past the first frame's starts and the first growth of every list.
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => EngineRuntime.Tick(FRAME);

    sealed class Pulse : Component
    {
        public static readonly Signal<float> Beat = new();
        /// <summary>
        /// One raise reaches every listening Ticker, so 10,000 of them mean 10,000 OnBeat calls per
        /// frame.
        /// </summary>
        protected internal override void EveryFrame() => Beat.Raise(Time.DeltaTime);
    }

    [ExecutionOrder(10)]
    sealed class Ticker : Component
    {
        /// <summary>
        /// The wait objects are fields because the routine yields them again on every round;
        /// creating them in the loop would add allocations to the measurement.
        /// </summary>
        readonly WaitSeconds _scaled = new(0.1f);
        readonly WaitRealSeconds _real = new(0.05f);
        readonly WaitUntil _even;
        float _elapsed;
        float _beats;

        public Ticker() => _even = new WaitUntil(() => Time.FrameCount % 2 == 0);

        protected internal override void WhenStarted()
        {
            Pulse.Beat.Add(OnBeat);
            StartRoutine(Waits());
        }

        void OnBeat(float delta) => _beats += delta;

        protected internal override void EveryFrame() => _elapsed += Time.DeltaTime;

        IEnumerator Waits()
        {
            // Never ends, so every Ticker keeps one routine waiting in each measured frame; a
            // round passes through all three wait kinds and a plain one-frame wait.
            while (true)
            {
                yield return _scaled;
                yield return _real;
                yield return _even;
                yield return null;
            }
        }
    }

    sealed class Follower : Component
    {
        protected internal override void AfterFrame() => Transform.LocalPosition += System.Numerics.Vector3.UnitX * Time.DeltaTime;
    }
}
