namespace Engine.Content;

/// <summary>The allow-list of types that content files may name. Asset types and the variants of
/// polymorphic records are both registered here; nothing else can be created from a file.</summary>
public static class ContentTypes
{
    static readonly Dictionary<string, Entry> s_byName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, Entry> s_byType = new();

    sealed record Entry(string Name, Type Type, Func<object> Create);

    /// <summary>Allows files to name <typeparamref name="T"/> as <paramref name="name"/>. Registering the same
    /// pair again does nothing; a name or type already taken by another is an error.</summary>
    public static void Register<T>(string name) where T : class, new()
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (s_byName.TryGetValue(name, out var known))
        {
            if (known.Type == typeof(T)) return;
            throw new InvalidOperationException($"Content type name '{name}' is already taken by {known.Type.FullName}.");
        }
        if (s_byType.TryGetValue(typeof(T), out var other))
            throw new InvalidOperationException($"{typeof(T).FullName} is already registered as '{other.Name}'.");
        var entry = new Entry(name, typeof(T), static () => new T());
        s_byName.Add(name, entry);
        s_byType.Add(typeof(T), entry);
    }

    public static bool IsRegistered(Type type) => s_byType.ContainsKey(type);

    /// <summary>The registered types, as a copy.</summary>
    internal static Type[] AllTypes() => s_byType.Keys.ToArray();

    internal static bool TryFind(string name, out Type type)
    {
        var found = s_byName.TryGetValue(name, out var entry);
        type = found ? entry!.Type : typeof(object);
        return found;
    }

    internal static object Create(Type type) => s_byType[type].Create();

    /// <summary>The registered name, else the C# name; used in messages.</summary>
    internal static string NameOf(Type type) => s_byType.TryGetValue(type, out var entry) ? entry.Name : type.Name;

    /// <summary>Registered names that a field declared as <paramref name="baseType"/> accepts, sorted.</summary>
    internal static string NamesAssignableTo(Type baseType) =>
        string.Join(", ", s_byName.Values.Where(e => baseType.IsAssignableFrom(e.Type)).Select(e => e.Name).Order(StringComparer.Ordinal));
}
