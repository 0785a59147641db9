using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Diagnostics;

namespace Engine;

/// <summary>A signal that can forget every listener of one owner.</summary>
internal interface IOwnedListeners
{
    void DropOwner(EngineObject owner);

    /// <summary>Lets go of the listeners of destroyed owners.</summary>
    void DropDeadNow();

    /// <summary>Forgets every listener, as at process start.</summary>
    void Forget();
}

/// <summary>Signals that lost owners in this frame's removals; they let go of them in one pass each at the end
/// of the removals, so destroying many owners of one signal costs one walk of its listeners, not one per owner.</summary>
internal static class SignalSweep
{
    static readonly List<IOwnedListeners> s_pending = new();

    public static void Add(IOwnedListeners signal) => s_pending.Add(signal);

    public static void Run()
    {
        // Listeners let go of here may not add more; a signal queued again during the loop runs in it too.
        for (int i = 0; i < s_pending.Count; i++) s_pending[i].DropDeadNow();
        s_pending.Clear();
    }

    // Every signal that was given a listener since the last reset, held weakly; a reset empties them all, so no
    // listener of one run (a static signal's above all) is called in the next.
    static readonly List<WeakReference<IOwnedListeners>> s_used = new();
    static int s_pruneAt = 256;

    public static void Used(IOwnedListeners signal)
    {
        if (s_used.Count >= s_pruneAt)
        {
            s_used.RemoveAll(static w => !w.TryGetTarget(out _));
            s_pruneAt = Math.Max(256, s_used.Count * 2);
        }
        s_used.Add(new WeakReference<IOwnedListeners>(signal));
    }

    public static void Reset()
    {
        s_pending.Clear();
        foreach (var w in s_used)
            if (w.TryGetTarget(out var signal)) signal.Forget();
        s_used.Clear();
        s_pruneAt = 256;
        ClosureOwner.Reset();
    }
}

/// <summary>Shared listener bookkeeping of the signal types. Listeners run in the order added; a raise
/// calls the listeners present when it began; listeners whose owner (or whose target object) was destroyed
/// are skipped and dropped; one listener's exception is logged and the rest still run.</summary>
public abstract class SignalBase<TDelegate> : IOwnedListeners where TDelegate : Delegate
{
    protected struct Listener
    {
        public TDelegate Handler;
        public EngineObject? Owner;
        // The engine object whose method the handler is, when that is not the owner.
        public EngineObject? Target;
    }

    // The first count entries listen. Changed in place while no raise walks it; during a raise a change works on
    // a copy, so the raise walks the array it started with, and adding and removing outside raises allocate
    // nothing once the array has grown.
    protected Listener[] listeners = Array.Empty<Listener>();
    protected int count;
    protected int raising;
    bool _hasDead;
    bool _queued;
    bool _used;

    public int Count => count;
    public bool HasListeners => count > 0;

    /// <summary>Makes room for this many listeners now, so that adding them later allocates nothing.</summary>
    public void Reserve(int listenerCount)
    {
        if (listeners.Length >= listenerCount) return;
        // A raise under way keeps walking the array it started with.
        var next = new Listener[listenerCount];
        Array.Copy(listeners, next, count);
        listeners = next;
    }

    // The array to change: this one when no raise walks it, else a copy of it with room for one more.
    Listener[] Writable(int room)
    {
        if (raising == 0 && listeners.Length >= room) return listeners;
        var next = new Listener[Math.Max(room, raising == 0 ? listeners.Length * 2 : count + 1)];
        Array.Copy(listeners, next, count);
        return listeners = next;
    }

    /// <summary>Adds a listener. The owner defaults to the handler's target when that is an engine object, or
    /// to the engine object a lambda captured as 'this'. A lambda that captures another engine object and not
    /// 'this' must name its owner: without one it has none, and a warning says so. A listener whose owner is
    /// destroyed is never called again and is dropped.</summary>
    public void Add(TDelegate handler, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        owner ??= ClosureOwner.Of(handler);
        var target = handler.Target as EngineObject;
        if (target == owner) target = null;
        var into = Writable(count + 1);
        into[count++] = new Listener { Handler = handler, Owner = owner, Target = target };
        owner?.TrackListeners(this);
        target?.TrackListeners(this);
        if (!_used)
        {
            _used = true;
            SignalSweep.Used(this);
        }
    }

    /// <summary>Removes the last registration of an equal handler.</summary>
    public bool Remove(TDelegate? handler)
    {
        if (handler is null) return false;
        // A method of a destroyed object: all its listeners go in this frame's sweep anyway, so a component
        // removing its listeners while it is destroyed costs nothing per listener.
        if (handler.Target is EngineObject { IsAlive: false } dead && dead.ListensTo(this))
        {
            Queue();
            return true;
        }
        for (int i = count - 1; i >= 0; i--)
        {
            if (!listeners[i].Handler.Equals(handler)) continue;
            var into = Writable(count);
            Array.Copy(into, i + 1, into, i, count - i - 1);
            into[--count] = default;
            return true;
        }
        return false;
    }

    public void Clear()
    {
        listeners = Array.Empty<Listener>();
        count = 0;
    }

    void IOwnedListeners.DropOwner(EngineObject owner) => Queue();

    void Queue()
    {
        _hasDead = true;
        if (_queued) return;
        _queued = true;
        SignalSweep.Add(this);
    }

    void IOwnedListeners.Forget()
    {
        listeners = Array.Empty<Listener>();
        count = 0;
        _hasDead = _queued = _used = false;
    }

    void IOwnedListeners.DropDeadNow()
    {
        _queued = false;
        DropDead();
    }

    protected bool IsLive(in Listener l)
    {
        if ((l.Owner is null || l.Owner.IsAlive) && (l.Target is null || l.Target.IsAlive)) return true;
        _hasDead = true;
        return false;
    }

    protected static void Report(Exception ex) => Logger.Exception(ex);

    protected void DropDead()
    {
        if (!_hasDead) return;
        _hasDead = false;
        var into = Writable(count);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var l = into[i];
            if ((l.Owner is null || l.Owner.IsAlive) && (l.Target is null || l.Target.IsAlive)) into[kept++] = l;
        }
        Array.Clear(into, kept, count - kept);
        count = kept;
    }
}

/// <summary>Finds the engine object a handler belongs to: its target, or the 'this' a lambda captured, also
/// through the closures of enclosing scopes. A lambda whose closure holds other engine objects but not 'this'
/// has no owner that can be known (the closure is shared by every lambda of its scope, so what it holds is not
/// what the lambda uses): it gets none, with a warning (once per lambda) to name the owner.</summary>
internal static class ClosureOwner
{
    sealed record Shape(FieldInfo? This, FieldInfo? Outer, FieldInfo[] Captured);

    static readonly ConcurrentDictionary<Type, Shape> s_shapes = new();
    static readonly HashSet<MethodInfo> s_warned = new();

    public static void Reset()
    {
        lock (s_warned) s_warned.Clear();
    }

    public static EngineObject? Of(Delegate handler)
    {
        object? target = handler.Target;
        EngineObject? captured = null;
        // Closures nest one per scope; a few levels cover real code.
        for (int depth = 0; depth < 8 && target is not null; depth++)
        {
            if (target is EngineObject obj) return obj;
            var type = target.GetType();
            if (!type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) return null;
            var shape = s_shapes.GetOrAdd(type, ShapeOf);
            if (shape.This is not null) return AsObject(shape.This.GetValue(target));
            if (captured is null)
                foreach (var f in shape.Captured)
                    if (AsObject(f.GetValue(target)) is { } found) { captured = found; break; }
            target = shape.Outer?.GetValue(target);
        }
        if (captured is not null) Warn(handler, captured);
        return null;
    }

    static EngineObject? AsObject(object? value) => value switch
    {
        EngineObject obj => obj,
        Transform t => t.SceneObject,
        _ => null,
    };

    static void Warn(Delegate handler, EngineObject captured)
    {
        lock (s_warned)
            if (!s_warned.Add(handler.Method)) return;
        Logger.Warning($"Signal: a listener ({handler.Method.DeclaringType?.DeclaringType?.Name}.{handler.Method.Name}) captures '{captured}' " +
            "but was added without an owner, so it stays after that object is destroyed. Pass the owner to Add.");
    }

    static bool IsEngineField(FieldInfo f) =>
        typeof(EngineObject).IsAssignableFrom(f.FieldType) || typeof(Transform).IsAssignableFrom(f.FieldType);

    static Shape ShapeOf(Type closure)
    {
        FieldInfo? self = null, outer = null;
        var captured = new List<FieldInfo>();
        foreach (var f in closure.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (self is null && IsEngineField(f) && f.Name.Contains("this", StringComparison.Ordinal))
                self = f;
            else if (outer is null && f.FieldType.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
                outer = f;
            else if (IsEngineField(f))
                captured.Add(f);
        }
        return new Shape(self, outer, captured.ToArray());
    }
}

public sealed class Signal : SignalBase<Action>
{
    public void Raise()
    {
        var snapshot = listeners;
        int n = count;
        raising++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (!IsLive(snapshot[i])) continue;
                try { snapshot[i].Handler(); } catch (Exception ex) { Report(ex); }
            }
        }
        finally { raising--; }
        DropDead();
    }
}

public sealed class Signal<T> : SignalBase<Action<T>>
{
    public void Raise(T arg)
    {
        var snapshot = listeners;
        int n = count;
        raising++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (!IsLive(snapshot[i])) continue;
                try { snapshot[i].Handler(arg); } catch (Exception ex) { Report(ex); }
            }
        }
        finally { raising--; }
        DropDead();
    }
}

public sealed class Signal<T1, T2> : SignalBase<Action<T1, T2>>
{
    public void Raise(T1 a, T2 b)
    {
        var snapshot = listeners;
        int n = count;
        raising++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (!IsLive(snapshot[i])) continue;
                try { snapshot[i].Handler(a, b); } catch (Exception ex) { Report(ex); }
            }
        }
        finally { raising--; }
        DropDead();
    }
}

public sealed class Signal<T1, T2, T3> : SignalBase<Action<T1, T2, T3>>
{
    public void Raise(T1 a, T2 b, T3 c)
    {
        var snapshot = listeners;
        int n = count;
        raising++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (!IsLive(snapshot[i])) continue;
                try { snapshot[i].Handler(a, b, c); } catch (Exception ex) { Report(ex); }
            }
        }
        finally { raising--; }
        DropDead();
    }
}
