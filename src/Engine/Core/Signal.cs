using System.Collections.Concurrent;
using System.Reflection;
using Engine.Diagnostics;

namespace Engine;

/// <summary>Shared listener bookkeeping of the signal types. Listeners run in the order added; a raise
/// calls the listeners present when it began; listeners whose owner was destroyed are skipped and dropped;
/// one listener's exception is logged and the rest still run.</summary>
public abstract class SignalBase<TDelegate> where TDelegate : Delegate
{
    protected struct Listener
    {
        public TDelegate Handler;
        public EngineObject? Owner;
    }

    static readonly ConcurrentDictionary<Type, FieldInfo?> s_closureOwnerField = new();

    protected Listener[] listeners = Array.Empty<Listener>();
    bool _hasDead;

    public int Count => listeners.Length;
    public bool HasListeners => listeners.Length > 0;

    /// <summary>Adds a listener. The owner defaults to the handler's target when that is an engine object,
    /// or to the engine object a lambda captured as 'this'.</summary>
    public void Add(TDelegate handler, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        owner ??= OwnerOf(handler);
        var next = new Listener[listeners.Length + 1];
        Array.Copy(listeners, next, listeners.Length);
        next[^1] = new Listener { Handler = handler, Owner = owner };
        listeners = next;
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
        listeners = Array.FindAll(listeners, l => l.Owner is null || l.Owner.IsAlive);
    }

    static EngineObject? OwnerOf(Delegate handler)
    {
        var target = handler.Target;
        if (target is null) return null;
        if (target is EngineObject eo) return eo;
        var field = s_closureOwnerField.GetOrAdd(target.GetType(), FindOwnerField);
        return field?.GetValue(target) as EngineObject;
    }

    // A lambda that uses 'this' inside a component compiles to a closure holding it in a field.
    static FieldInfo? FindOwnerField(Type closure) =>
        closure.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .FirstOrDefault(f => typeof(EngineObject).IsAssignableFrom(f.FieldType) && f.Name.Contains("this", StringComparison.Ordinal));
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
