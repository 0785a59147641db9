using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>Reads fields declared as a registered type, as an abstract base (or interface) or as a kind of
/// code-made object. A text value is the id of another asset or of a code-made object; an object is an inline
/// record whose "type" names a registered type (optional when the declared type is itself concrete).</summary>
internal sealed class AssetFieldConverter(ContentLoader loader) : JsonConverter
{
    const string TYPE_KEY = "type";

    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) =>
        ContentTypes.IsRegistered(objectType) || ContentObjects.IsObjectType(objectType) ||
        ((objectType.IsAbstract || objectType.IsInterface) && !typeof(IEnumerable).IsAssignableFrom(objectType));

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null:
                return null;
            case JsonToken.String:
                return loader.Resolve(reader, (string)reader.Value!, objectType);
            case JsonToken.StartObject when ContentObjects.IsObjectType(objectType):
                loader.Fail(reader, $"expected the id of a {objectType.Name}; such objects are made by code, not written inline");
                reader.Skip();
                return existingValue;
            case JsonToken.StartObject:
                return ReadInline(reader, objectType, existingValue, serializer);
            default:
                loader.Fail(reader, $"expected the id of a {ContentTypes.NameOf(objectType)} or an object with \"{TYPE_KEY}\"");
                reader.Skip();
                return existingValue;
        }
    }

    object? ReadInline(JsonReader reader, Type declared, object? existingValue, JsonSerializer serializer)
    {
        // Assets are read from parsed trees, so the record is at hand without re-reading it.
        var body = (JObject)((JTokenReader)reader).CurrentToken!;
        var type = RecordType(reader, body, declared);
        if (type is null)
        {
            reader.Skip();
            return existingValue;
        }
        body.Remove(TYPE_KEY);
        var record = ContentTypes.Create(type);
        serializer.Populate(new JTokenReader(body), record);
        reader.Skip();
        return record;
    }

    Type? RecordType(JsonReader reader, JObject body, Type declared)
    {
        var accepted = ContentTypes.NamesAssignableTo(declared);
        if (body[TYPE_KEY] is not { } typeToken)
        {
            if (!declared.IsAbstract && !declared.IsInterface) return declared;
            loader.Fail(reader, $"needs \"{TYPE_KEY}\", one of: {accepted}");
            return null;
        }
        var name = typeToken.Type == JTokenType.String ? (string?)typeToken : null;
        if (name is null || !ContentTypes.TryFind(name, out var type) || !declared.IsAssignableFrom(type))
        {
            loader.Fail(reader, $"unknown type '{typeToken}' for a {ContentTypes.NameOf(declared)}; one of: {accepted}");
            return null;
        }
        return type;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Content is read-only.");
}
