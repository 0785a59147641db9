/*
 * Tests the JSON and binary save serializers, which share the ISaveSerializer interface, and the
 * serializable vector types. Serialize reports success as a bool, closes the stream and leaves it
 * empty on failure; Deserialize returns null for empty or damaged input. Their failures are logged
 * as exceptions and not thrown, so the tests check the host's log along with the result. Small
 * nested records provide the special cases: derived values, a reference loop and a member type the
 * binary form refuses.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Diagnostics;
using Roadforge.Common;
using Roadforge.GameCore;
using Roadforge.Tests.GameCore;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class SaveSerializerTests : IDisposable
{
    public class Shape
    {
        public string Name = "";
    }

    public sealed class Circle : Shape
    {
        public float Radius;
    }

    /// <summary>
    /// The members are declared as Shape, so a Circle in one of them has a runtime type that
    /// differs from the declared one.
    /// </summary>
    public sealed class Drawing
    {
        public Shape Main = new();
        public List<Shape> Parts = new();
        public Dictionary<string, Shape> ByName = new();
    }

    public sealed class Node
    {
        public Node? Next;
    }

    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    int Exceptions => _host.Host.Log.Of(LogLevel.Exception).Count();

    /// <summary>
    /// Holds exactly two derived values, Main and the second part, while ByName keeps a plain
    /// Shape; the count of type names relies on it.
    /// </summary>
    static Drawing WithCircles() => new()
    {
        Main = new Circle { Name = "sun", Radius = 2.5f },
        Parts = [new Shape { Name = "plain" }, new Circle { Name = "wheel", Radius = 1f }],
        ByName = new() { ["a"] = new Shape { Name = "a" } },
    };

    [Fact]
    public void A_record_of_declared_types_is_indented_json_without_type_names()
    {
        var drawing = new Drawing { Main = new Shape { Name = "box" }, Parts = [new Shape()] };
        var bytes = new SaveJSONSerializer().ToBytes(drawing);
        // 0xEF is the first byte of a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        var text = Encoding.UTF8.GetString(bytes);
        Assert.DoesNotContain("$type", text);
        // Line ends are a bare line feed, so the bytes do not depend on the platform.
        Assert.DoesNotContain("\r", text);
        Assert.StartsWith("{\n  \"Main\": {\n    \"Name\": \"box\"\n  },", text);
    }

    [Fact]
    public void Only_values_of_a_derived_type_carry_a_type_name_and_it_is_read_back_only_when_allowed()
    {
        _host.Host.ExpectErrors();
        var text = Encoding.UTF8.GetString(new SaveJSONSerializer().ToBytes(WithCircles()));
        // Split returns one piece more than there are matches, hence the - 1.
        Assert.Equal(2, text.Split("\"$type\"").Length - 1);
        // No type name stands before the first member: the root object carries none.
        Assert.DoesNotContain("$type", text[..text.IndexOf("\"Main\"", StringComparison.Ordinal)]);

        var allowed = new SaveJSONSerializer(typeof(Circle)).FromText<Drawing>(text)!;
        Assert.Equal(2.5f, Assert.IsType<Circle>(allowed.Main).Radius);
        Assert.IsType<Shape>(allowed.Parts[0]);
        Assert.Equal("wheel", Assert.IsType<Circle>(allowed.Parts[1]).Name);

        // With no allowed types given, one forbidden name fails the whole read: the result is
        // null, not a drawing with the circles left out.
        var refused = new SaveJSONSerializer().Deserialize<Drawing>(new MemoryStream(Encoding.UTF8.GetBytes(text)));
        Assert.Null(refused);
        Assert.Equal(1, Exceptions);
        Assert.True(_host.Host.Log.Contains("is not allowed in a save file"));
    }

    public static TheoryData<string> Serializers => new() { "json", "binary" };

    static ISaveSerializer Create(string kind) => kind == "json" ? new SaveJSONSerializer() : new SaveBinarySerializer();

    [Theory]
    [MemberData(nameof(Serializers))]
    public void A_write_closes_the_stream_and_a_failed_one_reports_false_and_leaves_it_empty(string kind)
    {
        _host.Host.ExpectErrors();
        var serializer = Create(kind);
        var stream = new MemoryStream();
        Assert.True(serializer.Serialize(new Drawing(), stream));
        Assert.NotEmpty(stream.ToArray());
        // Writing to a closed MemoryStream throws, which shows the serializer closed it; ToArray
        // still works after closing.
        Assert.Throws<ObjectDisposedException>(() => stream.WriteByte(1));

        // A loop cannot be written by either form; a derived value cannot be written by the binary one.
        var loop = new Node();
        loop.Next = loop;
        var failed = new MemoryStream();
        Assert.False(kind == "json" ? serializer.Serialize(loop, failed) : serializer.Serialize(WithCircles(), failed));
        // Nothing may reach the stream before the failure, so a failed write leaves no half record
        // behind.
        Assert.Empty(failed.ToArray());
        Assert.Throws<ObjectDisposedException>(() => failed.WriteByte(1));
        Assert.Equal(1, Exceptions);
        // The failure is logged once, as an exception, and not a second time as an error.
        Assert.Empty(_host.Host.Log.Of(LogLevel.Error));
    }

    [Theory]
    [InlineData("json", "")]
    [InlineData("json", "   \n")]
    [InlineData("binary", "")]
    public void An_empty_stream_reads_as_absent_and_logs_nothing(string kind, string content)
    {
        // Whitespace counts as empty for JSON. Empty input is a normal case and must stay quiet,
        // so ExpectErrors is not called.
        Assert.Null(Create(kind).Deserialize<Drawing>(new MemoryStream(Encoding.UTF8.GetBytes(content))));
        Assert.Empty(_host.Host.Log.Entries);
    }

    /// <summary>
    /// The cases are cut-off JSON, an array where an object is wanted, JSON handed to the binary
    /// reader and four characters with nothing after them.
    /// </summary>
    [Theory]
    [InlineData("json", "{\"Main\": {\"Name\": ")]
    [InlineData("json", "[1, 2]")]
    [InlineData("binary", "{\"Main\": {}}")]
    [InlineData("binary", "RSB1")]
    public void A_damaged_stream_reads_as_absent_and_logs_one_exception(string kind, string content)
    {
        _host.Host.ExpectErrors();
        Assert.Null(Create(kind).Deserialize<Drawing>(new MemoryStream(Encoding.UTF8.GetBytes(content))));
        Assert.Equal(1, Exceptions);
    }

    [Fact]
    public void The_binary_form_reads_back_the_same_save_record()
    {
        var stream = new MemoryStream();
        var binary = new SaveBinarySerializer();
        var record = SaveFileFormTests.FilledRecord();
        Assert.True(binary.Serialize(record, stream));

        var back = binary.Deserialize<SaveData>(new MemoryStream(stream.ToArray()));
        Assert.NotNull(back);
        // Comparing the bytes of both records covers their saved content without needing equality
        // on SaveData.
        Assert.Equal(SaveSystem.Serializer.ToBytes(record), SaveSystem.Serializer.ToBytes(back));
        Assert.Empty(_host.Host.Log.Entries);
    }

    public sealed class Stamp
    {
        public byte Level;
        public DateTime When;
    }

    [Fact]
    public void The_binary_form_refuses_values_it_has_no_form_for_instead_of_dropping_them()
    {
        _host.Host.ExpectErrors();
        var stream = new MemoryStream();
        // A refused member fails the whole write, so a save cannot silently lack it.
        Assert.False(new SaveBinarySerializer().Serialize(new Stamp { Level = 3, When = DateTime.UnixEpoch }, stream));
        Assert.Empty(stream.ToArray());
        Assert.Equal(1, Exceptions);
    }

    [Fact]
    public void A_text_encoding_given_to_the_json_form_is_used_both_ways()
    {
        var serializer = new SaveJSONSerializer();
        var stream = new MemoryStream();
        Assert.True(serializer.Serialize(new Drawing { Main = new Shape { Name = "ü" } }, stream, Encoding.Unicode));
        var bytes = stream.ToArray();
        // The opening brace is 7B 00 in little-endian UTF-16, so the zero also shows that no byte
        // order mark, FF FE, comes first.
        Assert.Equal(0, bytes[1]); // two bytes a character
        Assert.Equal("ü", serializer.Deserialize<Drawing>(new MemoryStream(bytes), Encoding.Unicode)!.Main.Name);
    }

    // ---- serializable vectors ---------------------------------------------------------------

    public static TheoryData<object, string> VectorTexts => new()
    {
        { new SerializableVector2Int(3, -4), "[3, -4]" },
        { new SerializableVector2(1.5f, -0.25f), "[1.5, -0.25]" },
        { new SerializableVector3(1.5f, 2f, -3f), "[1.5, 2, -3]" },
        { new SerializableVector3Int(1, 0, -7), "[1, 0, -7]" },
        { new SerializableQuaternion(0f, 0.5f, 0f, 0.75f), "[0, 0.5, 0, 0.75]" },
    };

    [Theory]
    [MemberData(nameof(VectorTexts))]
    public void Vectors_print_their_components_in_brackets_whatever_the_locale(object vector, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var commaLocale = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            commaLocale.NumberFormat.NumberDecimalSeparator = ",";
            // Integers take their minus sign from the culture too, so -4 could print as ~4 and the
            // integer vectors are put to the test as well.
            commaLocale.NumberFormat.NegativeSign = "~";
            CultureInfo.CurrentCulture = commaLocale;
            Assert.Equal(expected, vector.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Vectors_convert_to_and_from_the_engine_types()
    {
        var v2i = new SerializableVector2Int(3, -4);
        Assert.Equal(new Vector2(3f, -4f), (Vector2)v2i);
        Assert.Equal(new Vector2Int(3, -4), (Vector2Int)v2i);
        Assert.Equal(v2i, (SerializableVector2Int)new Vector2Int(3, -4));

        // Engine values convert implicitly on assignment; the casts back pick one of several
        // targets, such as Vector3 or Vector3Int for v3i.
        SerializableVector2 v2 = new Vector2(1f, 2f);
        Assert.Equal(new Vector3(1f, 2f, 0f), (Vector3)v2);

        SerializableVector3 v3 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), (Vector3)v3);

        SerializableVector3Int v3i = new Vector3Int(1, 2, 3);
        Assert.Equal(new Vector3(1f, 2f, 3f), (Vector3)v3i);
        Assert.Equal(new Vector3Int(1, 2, 3), (Vector3Int)v3i);

        var rotation = MathUtil.FromEuler(10f, 20f, 30f);
        SerializableQuaternion q = rotation;
        Assert.Equal(rotation, (Quaternion)q);
    }
}
