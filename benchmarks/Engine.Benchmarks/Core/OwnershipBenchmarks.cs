using BenchmarkDotNet.Attributes;
using Engine.Hosting;

namespace Engine.Benchmarks.Core;

/// <summary>Costs that grow with the number of objects at once: destroying the owners of many listeners of one
/// signal, and adding many root objects to a scene. Both should grow linearly.</summary>
// Each run needs fresh objects, so one invocation per iteration.
[MemoryDiagnoser]
[InvocationCount(1)]
public class OwnershipBenchmarks
{
    static readonly Signal<int> s_shared = new();

    HeadlessHost _host = null!;
    readonly List<SceneObject> _owners = new();

    [Params(1_000, 4_000, 8_000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Scenes.Register("Bench", _ => { });
        _host.Boot("Bench");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(DestroyListenerOwners))]
    public void MakeListeners()
    {
        _owners.Clear();
        for (int i = 0; i < Count; i++)
        {
            var obj = new SceneObject("listener");
            var listener = obj.AddComponent<Listener>();
            s_shared.Add(listener.OnValue);
            _owners.Add(obj);
        }
    }

    /// <summary>Every owner destroyed in one frame; the frame's end lets go of their listeners.</summary>
    [Benchmark]
    public int DestroyListenerOwners()
    {
        foreach (var obj in _owners) obj.Destroy();
        _host.Step();
        return s_shared.Count;
    }

    [IterationCleanup(Target = nameof(AddSceneRoots))]
    public void RemoveRoots()
    {
        foreach (var obj in _owners) obj.Destroy();
        _host.Step();
        _owners.Clear();
    }

    [Benchmark]
    public int AddSceneRoots()
    {
        for (int i = 0; i < Count; i++) _owners.Add(new SceneObject("root"));
        return _owners.Count;
    }

    sealed class Listener : Component
    {
        public int Sum;
        public void OnValue(int n) => Sum += n;
    }
}
