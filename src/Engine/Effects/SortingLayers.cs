using Engine.Diagnostics;

namespace Engine.Effects;

/// <summary>The named sorting layers of sprites, lines, trails and particles, in draw order: a renderer on a later
/// layer draws over one on an earlier layer wherever they are in the scene.</summary>
public static class SortingLayers
{
    public const string Default = "Default";

    static readonly List<string> s_names = new() { Default };
    static readonly Dictionary<string, int> s_indexes = new(StringComparer.Ordinal) { [Default] = 0 };

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Replaces the layers with these, first drawn first. <see cref="Default"/> goes first when not listed.</summary>
    public static void Set(params string[] namesInDrawOrder)
    {
        s_names.Clear();
        s_indexes.Clear();
        if (Array.IndexOf(namesInDrawOrder, Default) < 0) Add(Default);
        foreach (var name in namesInDrawOrder)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sorting layer needs a name.", nameof(namesInDrawOrder));
            if (s_indexes.ContainsKey(name)) throw new ArgumentException($"Sorting layer '{name}' is listed twice.", nameof(namesInDrawOrder));
            Add(name);
        }
    }

    public static bool Exists(string name) => s_indexes.ContainsKey(name);

    /// <summary>The draw position of a layer; an unknown name draws as <see cref="Default"/>.</summary>
    public static int IndexOf(string name) => s_indexes.TryGetValue(name, out int i) ? i : s_indexes[Default];

    internal static void WarnIfUnknown(string name, object owner)
    {
        if (!Exists(name)) Logger.Warning($"{owner}: sorting layer '{name}' is not defined; it draws on '{Default}'.");
    }

    internal static void Reset() => Set();

    static void Add(string name)
    {
        s_indexes.Add(name, s_names.Count);
        s_names.Add(name);
    }
}
