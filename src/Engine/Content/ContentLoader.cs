using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;
using SerializerErrorArgs = Newtonsoft.Json.Serialization.ErrorEventArgs;

namespace Engine.Content;

/// <summary>Reads content files in three passes: every file is parsed and every asset created first, so
/// references by id resolve whatever the file order; then fields are filled; then assets validate themselves.
/// Problems are collected, never thrown one at a time, so authors see them all at once.</summary>
internal sealed class ContentLoader
{
    static readonly JsonLoadSettings s_parseSettings = new()
    {
        LineInfoHandling = LineInfoHandling.Load,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
        CommentHandling = CommentHandling.Ignore,
    };

    // Only messages need it, so it is made on the first one.
    static readonly Lazy<Regex> s_qualifiedName = new(() => new Regex(@"'(?:[\w`]+[.+])+([\w`]+)'", RegexOptions.CultureInvariant));

    readonly List<ContentError> _errors = new();
    readonly List<PendingAsset> _assets = new();
    readonly Dictionary<string, PendingAsset> _byId = new(StringComparer.Ordinal);
    // Ids whose asset could not be created; references to them add no second error.
    readonly HashSet<string> _brokenIds = new(StringComparer.Ordinal);
    readonly HashSet<Exception> _reported = new(ReferenceEqualityComparer.Instance);
    readonly JsonSerializer _serializer;
    PendingAsset? _reading;

    sealed class PendingAsset(string file, string id, JObject body, object instance)
    {
        public string File { get; } = file;
        public string Id { get; } = id;
        public JObject Body { get; } = body;
        public object Instance { get; } = instance;
        public bool HasErrors { get; set; }
    }

    ContentLoader(bool withAssetFields = true)
    {
        _serializer = JsonSerializer.Create(new JsonSerializerSettings
        {
            ContractResolver = ContentContractResolver.Instance,
            MissingMemberHandling = MissingMemberHandling.Error,
            // "$type" and friends are plain (unknown) fields here: types come from our allow-list only.
            MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
            TypeNameHandling = TypeNameHandling.None,
            DateParseHandling = DateParseHandling.None,
            Culture = CultureInfo.InvariantCulture,
            Converters =
            {
                new PlainValueConverter(this),
                new StringEnumConverter { AllowIntegerValues = false },
            },
        });
        if (withAssetFields) _serializer.Converters.Add(new AssetFieldConverter(this));
        _serializer.Error += OnSerializerError;
    }

    // ---- warming up ------------------------------------------------------------------------------

    /// <summary>A record of the plain kinds of field content files hold; only the reader writes them.</summary>
#pragma warning disable CS0649
    sealed class WarmUpRecord
    {
        public int Count;
        public float Ratio;
        public double Share;
        public bool Flag;
        public string Text = "";
        public Color Colour;
        public System.Numerics.Vector2 Point;
        public DayOfWeek Day;
        public List<int> Numbers = new();
        public List<WarmUpRecord> Children = new();
        public Dictionary<string, float> Map = new();
    }
#pragma warning restore CS0649

    const string WARM_UP_TEXT = """
        { "assets": [ { "id": "a", "type": "b", "Count": 3, "Ratio": 0.5, "Share": 2, "Flag": true, "Text": "x",
          "Colour": "#336699", "Point": [1, 2], "Day": "Monday", "Numbers": [1, 2],
          "Children": [ { "Count": 1 } ], "Map": { "k": 1.5 } } ] }
        """;

    /// <summary>Reads a small text the way content files are read, into a record of its own, so that the reading
    /// code is compiled before a load needs it. It touches neither the type allow-list nor the registered objects,
    /// so it may run on another thread while the game registers them. Returns what it read, for tests.</summary>
    public static object WarmUp(out IReadOnlyList<ContentError> errors)
    {
        var loader = new ContentLoader(withAssetFields: false);
        using var reader = new JsonTextReader(new StringReader(WARM_UP_TEXT)) { DateParseHandling = DateParseHandling.None, Culture = CultureInfo.InvariantCulture };
        var root = (JObject)JToken.ReadFrom(reader, s_parseSettings);
        var body = (JObject)((JArray)root["assets"]!)[0];
        body.Remove("id");
        body.Remove("type");
        var asset = new PendingAsset("warm-up", "a", body, new WarmUpRecord());
        loader._reading = asset;
        loader.CheckNullCollections(body, typeof(WarmUpRecord));
        loader._serializer.Populate(new JTokenReader(body), asset.Instance);
        errors = loader._errors;
        return asset.Instance;
    }

    public static ContentLibrary LoadFolder(string folder, IReadOnlyCollection<RequiredAsset>? required = null)
    {
        if (!Directory.Exists(folder))
            throw new ContentLoadException([new ContentError(folder, null, null, null, "content folder not found")]);
        // Working out how to read each type (by reflection) is most of the reading's cost the first time; other
        // cores do it for every registered type meanwhile, and the reading finds it done.
        var types = ContentTypes.AllTypes();
        var resolving = Task.Run(() => Parallel.ForEach(types, static type => ResolveContracts(type, new HashSet<Type>())));
        // Plain arrays rather than queries over tuples: those would be compiled at run time, on the start's path.
        var paths = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        var names = new string[paths.Length];
        for (int i = 0; i < paths.Length; i++) names[i] = Path.GetRelativePath(folder, paths[i]).Replace('\\', '/');
        Array.Sort(names, paths, StringComparer.Ordinal);
        try
        {
            var files = new ContentText[paths.Length];
            for (int i = 0; i < paths.Length; i++) files[i] = new ContentText(names[i], File.ReadAllText(paths[i]));
            return Load(files, required, Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)));
        }
        finally
        {
            // Nothing of it is needed any more; only its end is awaited, so no thread outlives the load.
            try { resolving.Wait(); }
            catch (AggregateException) { }
        }
    }

    /// <summary>The contracts of a type and of the types its members hold.</summary>
    static void ResolveContracts(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type) || type.IsPrimitive || type == typeof(string)) return;
        switch (ContentContractResolver.Instance.ResolveContract(type))
        {
            case JsonObjectContract record:
                foreach (var property in record.Properties)
                    if (property.PropertyType is { } member) ResolveContracts(member, seen);
                break;
            case JsonArrayContract list when list.CollectionItemType is { } item:
                ResolveContracts(item, seen);
                break;
            case JsonDictionaryContract map when map.DictionaryValueType is { } value:
                ResolveContracts(value, seen);
                break;
        }
    }

    /// <param name="required">Assets that must be there; a missing one is reported under <paramref name="source"/>.</param>
    public static ContentLibrary Load(IEnumerable<ContentText> files, IReadOnlyCollection<RequiredAsset>? required = null, string source = "content")
    {
        var loader = new ContentLoader();
        foreach (var file in files) loader.ReadFile(file);
        foreach (var asset in loader._assets) loader.Fill(asset);
        foreach (var asset in loader._assets) loader.Validate(asset);
        if (required is not null) loader.CheckRequired(required, source);
        if (loader._errors.Count > 0)
        {
            var sorted = loader._errors.OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line ?? int.MaxValue).ToArray();
            throw new ContentLoadException(sorted);
        }
        return new ContentLibrary(loader._assets.Select(a => (a.Id, a.Instance)).ToArray());
    }

    // ---- pass 1: parse and create ----------------------------------------------------------------

    void ReadFile(ContentText file)
    {
        if (string.IsNullOrWhiteSpace(file.Json))
        {
            AddError(file.Name, null, null, null, "the file is empty; a content file holds { \"assets\": [ ... ] }");
            return;
        }
        JToken root;
        using (var reader = new JsonTextReader(new StringReader(file.Json)) { DateParseHandling = DateParseHandling.None, Culture = CultureInfo.InvariantCulture })
        {
            try
            {
                root = JToken.ReadFrom(reader, s_parseSettings);
                while (reader.Read())
                {
                    if (reader.TokenType == JsonToken.Comment) continue;
                    AddError(file.Name, null, null, reader.LineNumber, "unexpected text after the end of the file's object");
                    return;
                }
            }
            catch (JsonReaderException ex)
            {
                AddError(file.Name, null, NullIfEmpty(ex.Path), ex.LineNumber > 0 ? ex.LineNumber : null, WithoutPosition(ex.Message));
                return;
            }
        }

        if (root is not JObject fileObject)
        {
            AddError(file.Name, null, null, LineOf(root), "expected an object: { \"assets\": [ ... ] }");
            return;
        }
        foreach (var property in fileObject.Properties())
            if (property.Name != "assets")
                AddError(file.Name, null, property.Name, LineOf(property), "unknown key; a content file holds only \"assets\"");
        if (fileObject["assets"] is not JArray list)
        {
            AddError(file.Name, null, "assets", LineOf(fileObject["assets"] ?? fileObject), "expected a list of assets");
            return;
        }
        for (int i = 0; i < list.Count; i++) ReadAsset(file.Name, list[i], i);
    }

    void ReadAsset(string file, JToken token, int index)
    {
        var where = string.Create(CultureInfo.InvariantCulture, $"assets[{index}]");
        if (token is not JObject body)
        {
            AddError(file, null, where, LineOf(token), "expected an asset object with \"id\" and \"type\"");
            return;
        }
        var id = TextOf(body["id"]);
        if (string.IsNullOrWhiteSpace(id))
        {
            AddError(file, null, where + ".id", LineOf(body["id"] ?? body), "every asset needs an \"id\" text");
            return;
        }
        if (_byId.TryGetValue(id, out var first))
        {
            AddError(file, id, null, LineOf(body), $"duplicate id; the first asset with it is in {first.File}");
            return;
        }
        if (ContentObjects.TryGet(id, out var made))
        {
            AddError(file, id, null, LineOf(body), $"duplicate id; code registered a {made.GetType().Name} with it");
            return;
        }
        var typeName = TextOf(body["type"]);
        if (typeName is null || !ContentTypes.TryFind(typeName, out var type))
        {
            _brokenIds.Add(id);
            var problem = typeName is null ? "every asset needs a \"type\" text" : $"unknown type '{typeName}'";
            AddError(file, id, "type", LineOf(body["type"] ?? body), $"{problem}; known types: {ContentTypes.NamesAssignableTo(typeof(object))}");
            return;
        }
        var asset = new PendingAsset(file, id, body, ContentTypes.Create(type));
        _assets.Add(asset);
        _byId.Add(id, asset);
    }

    // ---- pass 2: fill fields ---------------------------------------------------------------------

    void Fill(PendingAsset asset)
    {
        asset.Body.Remove("id");
        asset.Body.Remove("type");
        _reading = asset;
        try
        {
            CheckNullCollections(asset.Body, asset.Instance.GetType());
            _serializer.Populate(new JTokenReader(asset.Body), asset.Instance);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            Fail(null, LineOf(asset.Body), WithoutPosition(ex.Message));
        }
        finally
        {
            _reading = null;
        }
    }

    /// <summary>A null where the type holds a list or a map would reach code as a crash; it is reported by name.
    /// Walks nested records, list elements and map values, as far as the declared types tell.</summary>
    void CheckNullCollections(JToken token, Type type)
    {
        var contract = ContentContractResolver.Instance.ResolveContract(type);
        switch (token)
        {
            case JObject obj when contract is JsonDictionaryContract { DictionaryValueType: { } valueType }:
                foreach (var property in obj.Properties()) CheckNullCollections(property.Value, valueType);
                break;
            case JObject obj when contract is JsonObjectContract objectContract:
                // A record of an abstract type names its concrete type.
                if (type.IsAbstract || type.IsInterface)
                {
                    if (TextOf(obj["type"]) is not { } name || !ContentTypes.TryFind(name, out var concrete)) return;
                    CheckNullCollections(obj, concrete);
                    return;
                }
                foreach (var property in obj.Properties())
                {
                    if (objectContract.Properties.GetClosestMatchProperty(property.Name) is not { Ignored: false, PropertyType: { } memberType }) continue;
                    if (property.Value.Type == JTokenType.Null && IsCollection(memberType))
                        Fail(property.Value.Path, LineOf(property.Value), IsMap(memberType) ? "must be a map, not null" : "must be a list, not null");
                    else CheckNullCollections(property.Value, memberType);
                }
                break;
            case JArray array when contract is JsonArrayContract { CollectionItemType: { } itemType }:
                foreach (var item in array) CheckNullCollections(item, itemType);
                break;
        }
    }

    static bool IsCollection(Type type) => type != typeof(string) && typeof(System.Collections.IEnumerable).IsAssignableFrom(type);

    static bool IsMap(Type type) => typeof(System.Collections.IDictionary).IsAssignableFrom(type) ||
        type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IReadOnlyDictionary<,>));

    void OnSerializerError(object? sender, SerializerErrorArgs e)
    {
        e.ErrorContext.Handled = true;
        var ex = e.ErrorContext.Error;
        // The same fault is offered again by every enclosing object.
        if (!_reported.Add(ex)) return;
        int? line = ex switch
        {
            JsonReaderException r when r.LineNumber > 0 => r.LineNumber,
            JsonSerializationException s when s.LineNumber > 0 => s.LineNumber,
            _ => null,
        };
        Fail(e.ErrorContext.Path, line, Plain(ex.Message));
    }

    /// <summary>Newtonsoft's wording, shortened for authors: no position (reported apart), no namespaces,
    /// no advice about C# types.</summary>
    static string Plain(string message)
    {
        if (message.StartsWith("Cannot deserialize the current JSON object", StringComparison.Ordinal)) return "expected a list, found an object";
        if (message.StartsWith("Cannot deserialize the current JSON array", StringComparison.Ordinal)) return "expected an object, found a list";
        var advice = message.IndexOf(". Create a TypeConverter", StringComparison.Ordinal);
        if (advice > 0) message = message[..advice];
        return s_qualifiedName.Value.Replace(WithoutPosition(message), "'$1'");
    }

    /// <summary>Reports a problem at the reader's position in the asset being read.</summary>
    internal void Fail(JsonReader reader, string message) =>
        Fail(reader.Path, reader is IJsonLineInfo info && info.HasLineInfo() ? info.LineNumber : null, message);

    void Fail(string? fullPath, int? line, string message)
    {
        var asset = _reading ?? throw new InvalidOperationException("No asset is being read.");
        asset.HasErrors = true;
        AddError(asset.File, asset.Id, RelativeToAsset(asset, fullPath), line, message);
    }

    /// <summary>The instance behind an id, or null with the problem reported.</summary>
    internal object? Resolve(JsonReader reader, string id, Type fieldType)
    {
        object target;
        if (_byId.TryGetValue(id, out var asset)) target = asset.Instance;
        else if (ContentObjects.TryGet(id, out var made)) target = made;
        else
        {
            if (!_brokenIds.Contains(id))
                Fail(reader, ContentObjects.IsObjectType(fieldType)
                    ? $"no {fieldType.Name} was registered by code with the id '{id}'"
                    : $"no asset has the id '{id}'");
            return null;
        }
        if (fieldType.IsInstanceOfType(target)) return target;
        Fail(reader, $"'{id}' is a {ContentTypes.NameOf(target.GetType())}, but this field needs a {ContentTypes.NameOf(fieldType)}");
        return null;
    }

    // ---- pass 3: validate ------------------------------------------------------------------------

    void Validate(PendingAsset asset)
    {
        // An asset that failed to read would mostly report the same faults again.
        if (asset.HasErrors || asset.Instance is not IValidated validated) return;
        var report = new ValidationReport((path, message) =>
            AddError(asset.File, asset.Id, path, LineOf(FindField(asset.Body, path) ?? asset.Body), message));
        try
        {
            validated.Validate(report);
        }
        catch (Exception ex)
        {
            AddError(asset.File, asset.Id, null, LineOf(asset.Body), $"validation failed: {ex.Message}");
        }
    }

    void CheckRequired(IReadOnlyCollection<RequiredAsset> required, string source)
    {
        foreach (var (id, type) in required)
        {
            if (_byId.TryGetValue(id, out var asset))
            {
                if (!type.IsInstanceOfType(asset.Instance))
                    AddError(asset.File, id, null, LineOf(asset.Body),
                        $"is a {ContentTypes.NameOf(asset.Instance.GetType())}, but the game needs a {ContentTypes.NameOf(type)} with this id");
            }
            // An asset whose type was unknown has its error already.
            else if (!_brokenIds.Contains(id))
                AddError(source, id, null, null, $"missing: the game needs a {ContentTypes.NameOf(type)} with this id, and no content file has one");
        }
    }

    static JToken? FindField(JObject body, string path)
    {
        if (path.Length == 0) return body;
        try { return body.SelectToken(path); }
        catch (JsonException) { return null; }
    }

    // ---- helpers ---------------------------------------------------------------------------------

    void AddError(string file, string? assetId, string? fieldPath, int? line, string message) =>
        _errors.Add(new ContentError(file, assetId, fieldPath, line, message));

    static string? RelativeToAsset(PendingAsset asset, string? fullPath)
    {
        if (string.IsNullOrEmpty(fullPath)) return null;
        var prefix = asset.Body.Path;
        if (fullPath == prefix) return null;
        if (fullPath.StartsWith(prefix, StringComparison.Ordinal))
        {
            var rest = fullPath[prefix.Length..];
            return rest.StartsWith('.') ? rest[1..] : rest;
        }
        return fullPath;
    }

    static string? TextOf(JToken? token) => token is JValue { Type: JTokenType.String } value ? (string?)value.Value : null;

    static int? LineOf(JToken token) => token is IJsonLineInfo info && info.HasLineInfo() ? info.LineNumber : null;

    static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;

    /// <summary>Newtonsoft appends "Path '…', line n, position m."; we report those in their own fields.</summary>
    static string WithoutPosition(string message)
    {
        var at = message.LastIndexOf(" Path '", StringComparison.Ordinal);
        if (at < 0) at = message.LastIndexOf(", line ", StringComparison.Ordinal);
        return (at > 0 ? message[..at] : message).TrimEnd('.', ' ');
    }
}
