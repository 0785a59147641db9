using System.Diagnostics.CodeAnalysis;

namespace Engine.Content;

/// <summary>A content file given as text, named as errors should name it.</summary>
public readonly record struct ContentText(string Name, string Json);

/// <summary>An asset the code fetches by id: a load that requires it fails, naming it, unless an asset of that
/// type (or a subtype) has the id.</summary>
public readonly record struct RequiredAsset(string Id, Type Type);

/// <summary>Every asset of the game's content, by id. <see cref="Current"/> is loaded once per process from
/// <see cref="DefaultFolder"/>; tests load their own from a folder or from texts and install it with <see cref="Use"/>.</summary>
public sealed class ContentLibrary
{
    static ContentLibrary? s_current;

    readonly Dictionary<string, object> _byId;
    readonly Dictionary<object, string> _idByAsset = new(ReferenceEqualityComparer.Instance);
    readonly List<object> _inOrder;
    readonly Dictionary<Type, object> _allOfType = new();

    internal ContentLibrary(IReadOnlyList<(string Id, object Asset)> assets)
    {
        _byId = new Dictionary<string, object>(assets.Count, StringComparer.Ordinal);
        _inOrder = new List<object>(assets.Count);
        foreach (var (id, asset) in assets)
        {
            _byId.Add(id, asset);
            _idByAsset.Add(asset, id);
            _inOrder.Add(asset);
        }
    }

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The process-wide library, loaded from <see cref="DefaultFolder"/> on first use; the game registers
    /// its content types before that.</summary>
    public static ContentLibrary Current => s_current ??= FromFolder(DefaultFolder);

    /// <summary>Makes <paramref name="library"/> the process-wide one (tests).</summary>
    public static void Use(ContentLibrary library) => s_current = library;

    /// <summary>Forgets the process-wide library; the next use of <see cref="Current"/> loads it again.</summary>
    public static void Reset() => s_current = null;

    /// <summary>Compiles the code that reads content files, on the calling thread, so that a load started at the
    /// same time on another thread (after the game's registrations) waits less for it. Safe to run alongside the
    /// registrations.</summary>
    public static void WarmUp() => ContentLoader.WarmUp(out _);

    /// <summary>Reads every *.json under the folder (sub-folders included, in path order).</summary>
    /// <param name="required">Assets that must be among them.</param>
    /// <exception cref="ContentLoadException">Lists every problem found.</exception>
    public static ContentLibrary FromFolder(string folder, IReadOnlyCollection<RequiredAsset>? required = null) =>
        ContentLoader.LoadFolder(folder, required);

    /// <exception cref="ContentLoadException">Lists every problem found.</exception>
    public static ContentLibrary FromTexts(params IEnumerable<ContentText> files) => ContentLoader.Load(files);

    /// <summary>Reads the texts; the required assets must be among them.</summary>
    /// <exception cref="ContentLoadException">Lists every problem found.</exception>
    public static ContentLibrary FromTexts(IReadOnlyCollection<RequiredAsset> required, params IEnumerable<ContentText> files) =>
        ContentLoader.Load(files, required);

    public int Count => _inOrder.Count;

    /// <exception cref="KeyNotFoundException">No asset has the id, or it is not a <typeparamref name="T"/>.</exception>
    public T Get<T>(string id) where T : class
    {
        if (!_byId.TryGetValue(id, out var asset)) throw new KeyNotFoundException($"No content asset '{id}'.");
        return asset as T ?? throw new KeyNotFoundException(
            $"Content asset '{id}' is a {ContentTypes.NameOf(asset.GetType())}, not a {ContentTypes.NameOf(typeof(T))}.");
    }

    public bool TryGet<T>(string id, [NotNullWhen(true)] out T? asset) where T : class
    {
        asset = _byId.TryGetValue(id, out var found) ? found as T : null;
        return asset is not null;
    }

    /// <summary>Every asset that is a <typeparamref name="T"/> (subtypes too), in load order.</summary>
    public IReadOnlyList<T> All<T>() where T : class
    {
        if (_allOfType.TryGetValue(typeof(T), out var cached)) return (IReadOnlyList<T>)cached;
        var list = _inOrder.OfType<T>().ToArray();
        _allOfType[typeof(T)] = list;
        return list;
    }

    /// <summary>The id of an asset of this library, else null.</summary>
    public string? IdOf(object asset) => _idByAsset.GetValueOrDefault(asset);
}
