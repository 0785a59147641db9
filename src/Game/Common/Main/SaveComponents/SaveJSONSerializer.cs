using System.Text;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Roadforge.Common;

/// <summary>Indented JSON with a type name only where a value's type differs from its declared type.
/// Type names are read back only for types on the allow-list.</summary>
public sealed class SaveJSONSerializer : ISaveSerializer
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public SaveJSONSerializer(params Type[] allowedPolymorphicTypes)
    {
        SerializerSettings = new JsonSerializerSettings
        {
            TypeNameHandling = TypeNameHandling.Auto,
            SerializationBinder = new AllowListBinder(allowedPolymorphicTypes),
            Formatting = Formatting.Indented,
            Culture = System.Globalization.CultureInfo.InvariantCulture,
        };
    }

    public JsonSerializerSettings SerializerSettings { get; }

    public bool Serialize<T>(T obj, Stream stream, Encoding? encoding = null)
    {
        try
        {
            // The text is made in memory first, so a failure leaves the stream untouched.
            var bytes = ToBytes(obj, encoding);
            stream.Write(bytes);
            stream.Flush();
            return true;
        }
        catch (Exception ex)
        {
            Logger.Exception(ex);
            return false;
        }
        finally
        {
            stream.Dispose();
        }
    }

    /// <summary>The encoded text of a record (UTF-8 without a byte-order mark by default, line feeds only).</summary>
    public byte[] ToBytes<T>(T obj, Encoding? encoding = null)
    {
        var sb = new StringBuilder();
        using (var sw = new StringWriter(sb, System.Globalization.CultureInfo.InvariantCulture) { NewLine = "\n" })
        using (var writer = new JsonTextWriter(sw) { Formatting = Formatting.Indented, Indentation = 2, IndentChar = ' ' })
        {
            JsonSerializer.Create(SerializerSettings).Serialize(writer, obj, typeof(T));
        }
        return (encoding ?? Utf8NoBom).GetBytes(sb.ToString());
    }

    public T? Deserialize<T>(Stream stream, Encoding? encoding = null)
    {
        try
        {
            using var reader = new StreamReader(stream, encoding ?? Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var text = reader.ReadToEnd();
            if (string.IsNullOrWhiteSpace(text)) return default;
            return FromText<T>(text);
        }
        catch (Exception ex)
        {
            Logger.Exception(ex);
            return default;
        }
    }

    public T? FromText<T>(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text));
        var serializer = JsonSerializer.Create(SerializerSettings);
        var value = serializer.Deserialize<T>(reader);
        // Trailing garbage after the record means the file is damaged.
        if (reader.Read() && reader.TokenType != JsonToken.Comment)
            throw new JsonReaderException($"Unexpected content after the record at line {reader.LineNumber}.");
        return value;
    }

    /// <summary>Resolves a type name only when it names an allowed type.</summary>
    sealed class AllowListBinder : ISerializationBinder
    {
        readonly Dictionary<string, Type> _byName = new();

        public AllowListBinder(IEnumerable<Type> allowed)
        {
            foreach (var t in allowed) _byName[NameOf(t)] = t;
        }

        static string NameOf(Type t) => t.FullName ?? t.Name;

        public Type BindToType(string? assemblyName, string typeName) =>
            _byName.TryGetValue(typeName, out var t)
                ? t
                : throw new JsonSerializationException($"Type '{typeName}' is not allowed in a save file.");

        public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            typeName = NameOf(serializedType);
        }
    }
}
