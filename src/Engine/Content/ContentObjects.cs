using System.Diagnostics.CodeAnalysis;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>Objects made by code (sprites, textures, templates) that content files name by id, the way they
/// name other assets. Register them before loading; a field whose type is one of these kinds reads only an id.</summary>
public static class ContentObjects
{
    static readonly Dictionary<string, object> s_byId = new(StringComparer.Ordinal);
    static readonly HashSet<Type> s_kinds = new() { typeof(Sprite), typeof(Texture), typeof(Template) };

    /// <summary>Makes <paramref name="value"/> nameable as <paramref name="id"/>. Registering the same pair again
    /// does nothing; an id already taken by another object is an error.</summary>
    public static void Register(string id, object value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(id);
        ArgumentNullException.ThrowIfNull(value);
        if (s_byId.TryGetValue(id, out var known))
        {
            if (ReferenceEquals(known, value)) return;
            throw new InvalidOperationException($"Content object id '{id}' is already taken by {known}.");
        }
        s_byId.Add(id, value);
        s_kinds.Add(value.GetType());
    }

    public static bool IsRegistered(string id) => s_byId.ContainsKey(id);

    /// <summary>Every registered object with its id, in no set order.</summary>
    public static IEnumerable<(string Id, object Value)> All => s_byId.Select(pair => (pair.Key, pair.Value));

    internal static bool TryGet(string id, [NotNullWhen(true)] out object? value) => s_byId.TryGetValue(id, out value);

    /// <summary>Fields of these types hold code-made objects, never records written inline (asset types excepted).</summary>
    internal static bool IsObjectType(Type type) => s_kinds.Contains(type) && !ContentTypes.IsRegistered(type);
}
