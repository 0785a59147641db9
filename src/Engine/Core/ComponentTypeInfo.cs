/*
 * Finds by reflection which of the moments in the flags enum a component type overrides, and reads
 * its execution order from an attribute, 0 without one. Of is the way in: it builds the info when
 * a type is first asked for and returns the cached one afterwards.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

[Flags]
internal enum Moments
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    AfterFrame = 4,
    Focus = 8,
}

/// <summary>Which moments a component type overrides, and its execution order; computed once per type.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    public Moments Moments { get; }
    public int Order { get; }

    ComponentTypeInfo(Type type)
    {
        if (Overrides(type, nameof(Component.EveryPhysicsStep))) Moments |= Moments.PhysicsStep;
        if (Overrides(type, nameof(Component.EveryFrame))) Moments |= Moments.Frame;
        if (Overrides(type, nameof(Component.AfterFrame))) Moments |= Moments.AfterFrame;
        if (Overrides(type, nameof(Component.WhenFocusChanged))) Moments |= Moments.Focus;
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public static ComponentTypeInfo Of(Type type) => s_cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    static bool Overrides(Type type, string method)
    {
        const BindingFlags FLAGS = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var parameters = typeof(Component).GetMethod(method, FLAGS)!.GetParameters().Select(p => p.ParameterType).ToArray();
        // Looking up by signature keeps an unrelated overload of the same name from hiding the override.
        var m = type.GetMethod(method, FLAGS, binder: null, parameters, modifiers: null);
        // A method that hides the moment with "new" is its own base definition, so the middle test
        // rejects it; the last test rejects a type that merely inherits the empty one. An override
        // in a class between Component and the type counts.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
