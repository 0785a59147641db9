/*
 * Saves an object graph as a magic number followed by nested values, each a one-byte tag and its
 * payload. Write and Read are mirror images that recurse through the declared types, and both take
 * fields, element types and map types from the same helpers, so a change to one side needs its
 * match in the other. Both throw on data they can't handle; the public methods catch that, log it
 * and return false or the default.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using Engine.Diagnostics;

namespace Roadforge.Common;

/// <summary>A small self-describing binary form of records made of public fields, numbers, strings, enums,
/// lists and maps. The declared types drive reading, so the file names no types.</summary>
public sealed class SaveBinarySerializer : ISaveSerializer
{
    /// <summary>
    /// Written little-endian, so the saved bytes begin with R, S, B, 1 in that order.
    /// </summary>
    const uint MAGIC = 0x31425352; // "RSB1"

    /// <summary>
    /// The position of each name is its stored byte, from Null as 0 to Record as 9. Add new tags at
    /// the end; reordering them would make existing saves read wrongly.
    /// </summary>
    enum Tag : byte { Null, Bool, Int, Long, Float, Double, String, List, Map, Record }

    public bool Serialize<T>(T obj, Stream stream, Encoding? encoding = null)
    {
        try
        {
            // The record is built in memory first, so a type that Write refuses throws before the
            // target stream gets a byte. The encoding argument has no effect here or in
            // Deserialize: strings are UTF-8.
            using var buffer = new MemoryStream();
            using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(MAGIC);
                Write(w, obj, typeof(T));
            }
            buffer.Position = 0;
            buffer.CopyTo(stream);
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

    public T? Deserialize<T>(Stream stream, Encoding? encoding = null)
    {
        try
        {
            using var r = new BinaryReader(stream, Encoding.UTF8);
            // An empty seekable stream gives the default without a log entry. An empty one that
            // can't seek fails on the magic number instead, which is logged.
            if (stream.CanSeek && stream.Length == 0) return default;
            if (r.ReadUInt32() != MAGIC) throw new InvalidDataException("Not a binary save.");
            return (T?)Read(r, typeof(T));
        }
        catch (Exception ex)
        {
            Logger.Exception(ex);
            return default;
        }
    }

    static void Write(BinaryWriter w, object? value, Type declared)
    {
        if (value is null) { w.Write((byte)Tag.Null); return; }
        // A boxed int? is a plain int, so the nullable wrapper is removed to let the declared type
        // match the value.
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        switch (value)
        {
            case bool b: w.Write((byte)Tag.Bool); w.Write(b); return;
            // Enums are stored by number: renaming a member keeps old saves valid, renumbering it
            // changes what they mean.
            case Enum e: w.Write((byte)Tag.Long); w.Write(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
            case int i: w.Write((byte)Tag.Int); w.Write(i); return;
            case long l: w.Write((byte)Tag.Long); w.Write(l); return;
            case float f: w.Write((byte)Tag.Float); w.Write(f); return;
            case double d: w.Write((byte)Tag.Double); w.Write(d); return;
            case string s: w.Write((byte)Tag.String); w.Write(s); return;
            case IDictionary map:
            {
                var (keyType, valueType) = MapTypes(type);
                w.Write((byte)Tag.Map);
                w.Write(map.Count);
                foreach (DictionaryEntry entry in map)
                {
                    Write(w, entry.Key, keyType);
                    Write(w, entry.Value, valueType);
                }
                return;
            }
            case IList list:
            {
                var elementType = ElementType(type);
                w.Write((byte)Tag.List);
                w.Write(list.Count);
                foreach (var item in list) Write(w, item, elementType);
                return;
            }
        }
        // Read creates the declared type, so a derived object in a field of its base type is
        // refused rather than saved without its extra fields. One such value fails the whole save.
        if (value.GetType() != type) throw new NotSupportedException($"{value.GetType()} differs from its declared type {type}.");
        var fields = Fields(type);
        // Other numbers, dates and the like have no public fields: written as records they would read back empty.
        if (type.IsPrimitive || type == typeof(decimal) || (type.IsValueType && fields.Length == 0))
            throw new NotSupportedException($"{type} has no binary save form.");
        w.Write((byte)Tag.Record);
        w.Write(fields.Length);
        foreach (var field in fields)
        {
            w.Write(field.Name);
            Write(w, field.GetValue(value), field.FieldType);
        }
    }

    static object? Read(BinaryReader r, Type declared)
    {
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        var tag = (Tag)r.ReadByte();
        switch (tag)
        {
            case Tag.Null: return null;
            case Tag.Bool: return r.ReadBoolean();
            // The conversion lets a field widened from int to long still load its old value.
            case Tag.Int: return Convert.ChangeType(r.ReadInt32(), type, System.Globalization.CultureInfo.InvariantCulture);
            case Tag.Long:
                var l = r.ReadInt64();
                // The Long tag carries both longs and enums, and the declared type decides which.
                // A stored 3000000000 read into an int overflows, which fails the whole load.
                return type.IsEnum ? Enum.ToObject(type, l) : Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture);
            case Tag.Float: return r.ReadSingle();
            case Tag.Double: return r.ReadDouble();
            case Tag.String: return r.ReadString();
            case Tag.List:
            {
                var elementType = ElementType(type);
                int n = r.ReadInt32();
                // An array gets its full length now and is filled by index, while a list starts
                // empty and grows through Add.
                var list = type.IsArray ? (IList)Array.CreateInstance(elementType, n) : (IList)Activator.CreateInstance(type)!;
                for (int i = 0; i < n; i++)
                {
                    var item = Read(r, elementType);
                    if (type.IsArray) list[i] = item; else list.Add(item);
                }
                return list;
            }
            case Tag.Map:
            {
                var (keyType, valueType) = MapTypes(type);
                var map = (IDictionary)Activator.CreateInstance(type)!;
                int n = r.ReadInt32();
                for (int i = 0; i < n; i++)
                {
                    var key = Read(r, keyType) ?? throw new InvalidDataException("A map key is missing.");
                    // Assigning through the indexer means a repeated key keeps its last value
                    // instead of throwing.
                    map[key] = Read(r, valueType);
                }
                return map;
            }
            case Tag.Record:
            {
                // The record stays boxed as object, so SetValue also works on structs. Fields
                // absent from the save keep what the constructor gave them.
                var record = Activator.CreateInstance(type) ?? throw new InvalidDataException($"Cannot create {type}.");
                var byName = Fields(type).ToDictionary(f => f.Name);
                int n = r.ReadInt32();
                for (int i = 0; i < n; i++)
                {
                    var name = r.ReadString();
                    // Fields are matched by name, so their order is free and adding one keeps old
                    // saves readable. Removing or renaming one makes saves that contain it fail to
                    // load.
                    if (!byName.TryGetValue(name, out var field)) throw new InvalidDataException($"{type.Name} has no field '{name}'.");
                    field.SetValue(record, Read(r, field.FieldType));
                }
                return record;
            }
            default:
                throw new InvalidDataException($"Unknown tag {tag}.");
        }
    }

    /// <summary>
    /// Properties and non-public fields are not saved; inherited public fields are.
    /// </summary>
    static FieldInfo[] Fields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.GetCustomAttribute<Newtonsoft.Json.JsonIgnoreAttribute>() is null)
            .ToArray();

    /// <summary>
    /// Element types come from the array or the first generic argument, so List&lt;int&gt; gives
    /// int; a list type without arguments falls back to object.
    /// </summary>
    static Type ElementType(Type listType) =>
        listType.IsArray ? listType.GetElementType()! : listType.GetGenericArguments().FirstOrDefault() ?? typeof(object);

    static (Type, Type) MapTypes(Type mapType)
    {
        var args = mapType.GetGenericArguments();
        return args.Length == 2 ? (args[0], args[1]) : (typeof(object), typeof(object));
    }
}
