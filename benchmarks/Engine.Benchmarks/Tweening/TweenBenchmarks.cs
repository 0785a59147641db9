using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Benchmarks.Tweening;

/// <summary>1,000 endless tweens running: plain tweens of a transform, or the same number inside 250 sequences;
/// None is the empty case for comparison. Frame is a whole headless frame; TweenStep is the tween step alone.
/// Steady tweening should allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    public enum Load { None, Tweens, Sequences }

    [Params(Load.None, Load.Tweens, Load.Sequences)]
    public Load Running { get; set; }

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Scenes.Register("Bench", _ => { });
        _host.Boot("Bench");
        for (int i = 0; i < 1000 && Running == Load.Tweens; i++)
            new SceneObject("t").Transform.TweenLocalPosition(new Vector3(i, 1, 2), 1f + i % 7 * 0.1f).Loop(-1, LoopKind.Yoyo);
        for (int i = 0; i < 250 && Running == Load.Sequences; i++)
        {
            var t = new SceneObject("s").Transform;
            Tweens.Sequence()
                .Append(t.TweenLocalPosition(new Vector3(i, 0, 0), 0.5f))
                .Join(t.TweenLocalScale(2f, 0.5f))
                .Append(t.TweenLocalEulerAngles(new Vector3(0, 90, 0), 0.5f))
                .Insert(0.25f, t.TweenLocalPositionPunch(Vector3.UnitY, 0.5f))
                .Loop(-1, LoopKind.Yoyo);
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    [Benchmark]
    public void TweenStep()
    {
        Time.Advance(1f / 60f);
        Tweens.Advance();
    }
}
