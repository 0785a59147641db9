using Engine.Hosting;

namespace Engine.Tests;

/// <summary>The shared engine test fixture: a headless host booted into an empty scene, with a clean trace. Every
/// test class that needs a booted host derives from it (or from a fixture that does).</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest(HeadlessOptions? options = null)
    {
        TestTrace.Clear();
        Host = new HeadlessHost(options);
        Scenes.Register("Empty", _ => { });
        Host.Boot("Empty");
    }

    public HeadlessHost Host { get; }

    public virtual void Dispose() => Host.Dispose();

    /// <summary>An object with a <see cref="Probe"/>; inactive objects are deactivated before the probe is added.</summary>
    protected static SceneObject Spawn(string name, Transform? parent = null, bool active = true)
    {
        var obj = new SceneObject(name, parent);
        if (!active) obj.SetActive(false);
        obj.AddComponent<Probe>();
        return obj;
    }
}

/// <summary>What components did, in order, as "object:moment" words.</summary>
public static class TestTrace
{
    static readonly List<string> s_lines = new();

    public static void Add(string line) => s_lines.Add(line);

    public static void Clear() => s_lines.Clear();

    /// <summary>The trace so far as one line; the trace starts over.</summary>
    public static string Take()
    {
        var line = string.Join(" ", s_lines);
        s_lines.Clear();
        return line;
    }
}

/// <summary>Traces each moment of its life.</summary>
public class Probe : Component
{
    protected void Note(string moment) => TestTrace.Add($"{Name}:{moment}");

    protected internal override void WhenCreated() => Note("created");
    protected internal override void WhenEnabled() => Note("enabled");
    protected internal override void WhenStarted() => Note("start");
    protected internal override void EveryFrame() => Note("frame");
    protected internal override void AfterFrame() => Note("after");
    protected internal override void WhenDisabled() => Note("disabled");
    protected internal override void WhenDestroyed() => Note("destroyed");
}
