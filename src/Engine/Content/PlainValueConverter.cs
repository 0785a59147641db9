/*
 * Turns one JSON value at a time into a number, flag, text, vector or colour, and reports a
 * mismatch to the loader instead of converting it. ReadJson notes what the reader stands on, lets
 * TryRead attempt the conversion, and on failure gives the loader a message and falls back to the
 * existing or default value. Vectors go through ReadNumbers, which moves the reader to the end of
 * the list, while scalars leave it in place.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>Reads numbers, flags, texts, vectors and colours strictly: 1.5 is not a whole number and "3" is
/// not a number, which Newtonsoft alone would quietly convert. Vectors are written [x, y] or [x, y, z]
/// (whole numbers for whole-number vectors), colours "#RRGGBB" or "#RRGGBBAA".</summary>
internal sealed class PlainValueConverter(ContentLoader loader) : JsonConverter
{
    /// <summary>
    /// The keys are what CanConvert accepts, the values what a failed read falls back to. A new key
    /// needs its own case in TryRead and Expected, or it is read as a two-number vector and
    /// described as a three-number one.
    /// </summary>
    static readonly Dictionary<Type, object?> s_defaults = new()
    {
        [typeof(int)] = 0,
        [typeof(long)] = 0L,
        [typeof(float)] = 0f,
        [typeof(double)] = 0d,
        [typeof(bool)] = false,
        [typeof(string)] = null,
        [typeof(Vector2)] = Vector2.Zero,
        [typeof(Vector3)] = Vector3.Zero,
        [typeof(Vector2Int)] = default(Vector2Int),
        [typeof(Color)] = default(Color),
    };

    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => s_defaults.ContainsKey(Nullable.GetUnderlyingType(objectType) ?? objectType);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var type = Nullable.GetUnderlyingType(objectType) ?? objectType;
        // Null passes only for text and for nullable types, where unwrapping changed the type; a
        // null for a plain int goes on and is reported as "found null".
        if (reader.TokenType == JsonToken.Null && (type == typeof(string) || type != objectType)) return null;
        // Taken before TryRead, because reading a list moves the reader to its closing bracket,
        // which would no longer be described as a list.
        var found = Describe(reader);
        if (TryRead(reader, type, out var value)) return value;
        loader.Fail(reader, $"expected {Expected(type)}, found {found}");
        // Passes over the rest of an object or list that TryRead left unread, so that reading
        // resumes after it; on a scalar or a list's end it does nothing.
        reader.Skip();
        return existingValue ?? s_defaults[type];
    }

    static bool TryRead(JsonReader reader, Type type, out object? value)
    {
        var token = reader.TokenType;
        value = reader.Value;
        // The token test alone would let 3000000000 through; the range test rejects it before the
        // cast could wrap, while the long case below accepts it.
        if (type == typeof(int)) return token == JsonToken.Integer && value is long and >= int.MinValue and <= int.MaxValue && Set((int)(long)value!, out value);
        if (type == typeof(long)) return token == JsonToken.Integer && value is long;
        if (type == typeof(float)) return IsNumber(token) && Set(Convert.ToSingle(value, CultureInfo.InvariantCulture), out value);
        if (type == typeof(double)) return IsNumber(token) && Set(Convert.ToDouble(value, CultureInfo.InvariantCulture), out value);
        if (type == typeof(bool)) return token == JsonToken.Boolean;
        if (type == typeof(string)) return token == JsonToken.String;
        if (type == typeof(Color)) return token == JsonToken.String && Color.TryParseHex((string)value!, out var color) && Set(color, out value);
        bool whole = type == typeof(Vector2Int);
        var numbers = ReadNumbers(reader, type == typeof(Vector3) ? 3 : 2, whole);
        if (numbers is null) return false;
        value = whole ? new Vector2Int((int)numbers[0], (int)numbers[1])
            : numbers.Length == 2 ? new Vector2((float)numbers[0], (float)numbers[1]) : new Vector3((float)numbers[0], (float)numbers[1], (float)numbers[2]);
        return true;
    }

    /// <summary>
    /// Returns true so that storing the boxed result can be the last link in a chain of conditions.
    /// </summary>
    static bool Set(object result, out object? value)
    {
        value = result;
        return true;
    }

    static string Expected(Type type) =>
        type == typeof(int) || type == typeof(long) ? "a whole number"
        : type == typeof(float) || type == typeof(double) ? "a number"
        : type == typeof(bool) ? "true or false"
        : type == typeof(string) ? "a text"
        : type == typeof(Color) ? "a colour \"#RRGGBB\" or \"#RRGGBBAA\""
        : type == typeof(Vector2) ? "a list of two numbers [x, y]"
        : type == typeof(Vector2Int) ? "a list of two whole numbers [x, y]"
        : "a list of three numbers [x, y, z]";

    /// <summary>Consumes a whole list; its numbers when it holds exactly <paramref name="count"/> of them
    /// (whole numbers within the 32-bit range when <paramref name="whole"/>).</summary>
    static double[]? ReadNumbers(JsonReader reader, int count, bool whole)
    {
        if (reader.TokenType != JsonToken.StartArray) return null;
        var list = JArray.Load(reader);
        if (list.Count != count) return null;
        foreach (var item in list)
        {
            if (whole ? !IsInt32(item) : item.Type is not (JTokenType.Integer or JTokenType.Float)) return null;
        }
        // A double holds each 32-bit whole number exactly, so the cast back to int in TryRead
        // loses nothing.
        return list.Select(item => (double)item).ToArray();
    }

    static bool IsInt32(JToken item) => item.Type == JTokenType.Integer && (long)item is >= int.MinValue and <= int.MaxValue;

    static bool IsNumber(JsonToken token) => token is JsonToken.Integer or JsonToken.Float;

    static string Describe(JsonReader reader) => reader.TokenType switch
    {
        JsonToken.Integer or JsonToken.Float => "the number " + Convert.ToString(reader.Value, CultureInfo.InvariantCulture),
        JsonToken.String => $"the text \"{reader.Value}\"",
        JsonToken.Boolean => (bool)reader.Value! ? "true" : "false",
        JsonToken.StartObject => "an object",
        JsonToken.StartArray => "a list",
        JsonToken.Null => "null",
        _ => reader.TokenType.ToString(),
    };

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Content is read-only.");
}
