using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Diagnostics;

namespace Engine;

/// <summary>A signal that can forget every listener of one owner.</summary>
internal interface IOwnedListeners
{
    void DropOwner(EngineObject owner);
}

/// <summary>Shared listener bookkeeping of the signal types. Listeners run in the order added; a raise
/// calls the listeners present when it began; listeners whose owner was destroyed are skipped and dropped;
/// one listener's exception is logged and the rest still run.</summary>
public abstract class SignalBase<TDelegate> : IOwnedListeners where TDelegate : Delegate
{
    protected struct Listener
    {
        public TDelegate Handler;
        public EngineObject? Owner;
    }

    // The list is replaced, never changed in place, so a raise walks the array it started with.
    protected Listener[] listeners = Array.Empty<Listener>();
    bool _hasDead;

    public int Count => listeners.Length;
    public bool HasListeners => listeners.Length > 0;

    /// <summary>Adds a listener. The owner defaults to the handler's target when that is an engine object,
    /// or to the engine object a lambda captured as 'this'. A listener whose owner is destroyed is dropped.</summary>
    public void Add(TDelegate handler, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        owner ??= ClosureOwner.Of(handler);
        var next = new Listener[listeners.Length + 1];
        Array.Copy(listeners, next, listeners.Length);
        next[^1] = new Listener { Handler = handler, Owner = owner };
        listeners = next;
        owner?.TrackListeners(this);
    }

    /// <summary>Removes the last registration of an equal handler.</summary>
    public bool Remove(TDelegate? handler)
    {
        if (handler is null) return false;
        for (int i = listeners.Length - 1; i >= 0; i--)
        {
            if (!listeners[i].Handler.Equals(handler)) continue;
            var next = new Listener[listeners.Length - 1];
            Array.Copy(listeners, 0, next, 0, i);
            Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
            listeners = next;
            return true;
        }
        return false;
    }

    public void Clear() => listeners = Array.Empty<Listener>();

    void IOwnedListeners.DropOwner(EngineObject owner)
    {
        if (Array.FindIndex(listeners, l => l.Owner == owner) < 0) return;
        listeners = Array.FindAll(listeners, l => l.Owner != owner);
    }

    protected bool IsLive(in Listener l)
    {
        if (l.Owner is null || l.Owner.IsAlive) return true;
        _hasDead = true;
        return false;
    }

    protected static void Report(Exception ex) => Logger.Exception(ex);

    protected void DropDead()
    {
        if (!_hasDead) return;
        _hasDead = false;
        listeners = Array.FindAll(listeners, static l => l.Owner is null || l.Owner.IsAlive);
    }
}

/// <summary>Finds the engine object a handler belongs to: its target, or the 'this' a lambda captured,
/// also through the closures of enclosing scopes.</summary>
internal static class ClosureOwner
{
    sealed record Shape(FieldInfo? This, FieldInfo? Outer);

    static readonly ConcurrentDictionary<Type, Shape> s_shapes = new();

    public static EngineObject? Of(Delegate handler)
    {
        object? target = handler.Target;
        // Closures nest one per scope; a few levels cover real code.
        for (int depth = 0; depth < 8 && target is not null; depth++)
        {
            if (target is EngineObject obj) return obj;
            var type = target.GetType();
            if (!type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) return null;
            var shape = s_shapes.GetOrAdd(type, ShapeOf);
            if (shape.This is not null) return shape.This.GetValue(target) as EngineObject;
            target = shape.Outer?.GetValue(target);
        }
        return null;
    }

    static Shape ShapeOf(Type closure)
    {
        FieldInfo? self = null, outer = null;
        foreach (var f in closure.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (self is null && typeof(EngineObject).IsAssignableFrom(f.FieldType) && f.Name.Contains("this", StringComparison.Ordinal))
                self = f;
            else if (outer is null && f.FieldType.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
                outer = f;
        }
        return new Shape(self, outer);
    }
}

public sealed class Signal : SignalBase<Action>
{
    public void Raise()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            if (!IsLive(snapshot[i])) continue;
            try { snapshot[i].Handler(); } catch (Exception ex) { Report(ex); }
        }
        DropDead();
    }
}

public sealed class Signal<T> : SignalBase<Action<T>>
{
    public void Raise(T arg)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            if (!IsLive(snapshot[i])) continue;
            try { snapshot[i].Handler(arg); } catch (Exception ex) { Report(ex); }
        }
        DropDead();
    }
}

public sealed class Signal<T1, T2> : SignalBase<Action<T1, T2>>
{
    public void Raise(T1 a, T2 b)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            if (!IsLive(snapshot[i])) continue;
            try { snapshot[i].Handler(a, b); } catch (Exception ex) { Report(ex); }
        }
        DropDead();
    }
}

public sealed class Signal<T1, T2, T3> : SignalBase<Action<T1, T2, T3>>
{
    public void Raise(T1 a, T2 b, T3 c)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            if (!IsLive(snapshot[i])) continue;
            try { snapshot[i].Handler(a, b, c); } catch (Exception ex) { Report(ex); }
        }
        DropDead();
    }
}
