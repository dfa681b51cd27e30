/*
 * Checks JsonFields, which writes and reads objects by their public fields, and FieldJsonWriter,
 * the direct writer behind its buffer form. The nested types are the test data, each shaped to
 * exercise a rule such as field order, special floats or a shape the direct writer refuses.
 * FieldJsonWriter<T>.For is null for a refused type, which JsonSerializer then writes; for an
 * accepted type the bytes must equal the serializer's. The buffer form needs a writer made by
 * CreateWriter for that same buffer, and the pair can be reused from call to call.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Hearth.Platform;

namespace Hearth.Tests.Platform;

public class JsonFieldsTests
{
    // Declared out of alphabetical order on purpose, with properties that must not appear.
    public class Stand
    {
        public string zName = "stand";
        public int count = 3;
        public float price = 1.5f;
        public bool unlocked;
        public List<int> slots = [];
        public Vector3 position;
        public Inner inner = new();

        public int Doubled => count * 2;
        public string Label { get; set; } = "not a field";
        /// <summary>
        /// Being a field is not enough: the static, the private and the [JsonIgnore] field must
        /// stay out of the JSON as well.
        /// </summary>
        public static int Shared = 7;
        private int _hidden = 9;
        [JsonIgnore] public int ignored = 5;

        public int Hidden() => _hidden;
    }

    public class Inner
    {
        public int b = 2;
        public int a = 1;
        public int Sum => a + b;
    }

    /// <summary>
    /// Each class declares its fields in reverse alphabetical order, so the expected z, y, b, a
    /// cannot come from sorting by name.
    /// </summary>
    public class Base { public int z = 1; public int y = 2; }
    public class Derived : Base { public int b = 3; public int a = 4; }

    public class Floats { public float f; public double d; }

    public struct Point { public int y; public int x; }

    // Shaped like a save: classes, lists and arrays, no struct fields (a struct field is boxed to be written).
    public class Shelf
    {
        /// <summary>
        /// The accent and the markup characters make any difference in escaping between the two
        /// writing paths visible.
        /// </summary>
        public string name = "Crème <b>&</b>";
        /// <summary>
        /// JSON has no number for NaN, so the default Shelf already covers the special form that
        /// the options allow.
        /// </summary>
        public float weight = float.NaN;
        public bool open = true;
        public int[] counts = [1, 2, 3];
        public List<Inner> inners = [new(), new()];
    }

    [Fact]
    public void Writes_public_fields_only_in_declaration_order_compactly()
    {
        var json = JsonFields.Serialize(new Stand());

        Assert.Equal(
            "{\"zName\":\"stand\",\"count\":3,\"price\":1.5,\"unlocked\":false,\"slots\":[]," +
            "\"position\":{\"X\":0,\"Y\":0,\"Z\":0},\"inner\":{\"b\":2,\"a\":1}}",
            json);
    }

    [Fact]
    public void Base_fields_come_before_derived_ones()
    {
        Assert.Equal("{\"z\":1,\"y\":2,\"b\":3,\"a\":4}", JsonFields.Serialize(new Derived()));
        Assert.Equal("{\"y\":0,\"x\":0}", JsonFields.Serialize(new Point()));
    }

    [Fact]
    public void Utf8_output_has_no_bom_and_matches_the_string_form()
    {
        var stand = new Stand { zName = "Crème" };

        var bytes = JsonFields.SerializeToUtf8(stand);

        Assert.Equal((byte)'{', bytes[0]);
        // The string form is the reference, so the two outputs cannot drift apart in escaping or
        // number format.
        Assert.Equal(JsonFields.Serialize(stand), Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void A_reused_buffer_gets_the_same_bytes_and_never_allocates_the_document()
    {
        var shelf = new Shelf { inners = Enumerable.Range(0, 300).Select(i => new Inner { a = i }).ToList() };
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using var writer = JsonFields.CreateWriter(buffer);

        // A different document goes through the buffer and writer first. If either were not reset
        // between calls, the second result would still contain it.
        JsonFields.SerializeToUtf8(new Shelf { name = new string('x', 500) }, buffer, writer);
        // This call also grows the buffer to the shelf's full size, so that growth is not counted
        // in the allocation check below.
        JsonFields.SerializeToUtf8(shelf, buffer, writer);
        Assert.Equal(JsonFields.SerializeToUtf8(shelf), buffer.WrittenSpan.ToArray());

        // A plain data tree is written without the serializer's bookkeeping: nothing at all.
        Assert.Equal(0, Allocations.Fewest(() => JsonFields.SerializeToUtf8(shelf, buffer, writer)));
    }

    /// <summary>
    /// The type refers to itself, and that alone rules it out for the direct writer, even when the
    /// actual chain of nodes ends.
    /// </summary>
    public class Node { public int id; public Node? next; }
    public class WithDictionary { public Dictionary<string, int> map = []; }
    public class WithStruct { public Point at; }
    /// <summary>
    /// Puts the harder cases in one tree: inherited fields, a quote, a non-ASCII character, a line
    /// break, a nested class, a null inside a list and the smallest long.
    /// </summary>
    public class Ordered : Base { public string? label = "a\"quote\" \u2603 \n"; public Shelf? shelf = new(); public List<string?> names = ["x", null]; public long big = long.MinValue; }

    public static TheoryData<string> WrittenTrees => new() { "shelf", "empty shelf", "nulls", "floats", "derived", "large" };

    /// <summary>
    /// Turns a case name into its object. "large" has no arm of its own and lands in the default,
    /// so a misspelled name would run the large tree again and not fail.
    /// </summary>
    private static object Tree(string name) => name switch
    {
        "shelf" => new Shelf(),
        "empty shelf" => new Shelf { name = "", counts = [], inners = [] },
        "nulls" => new Shelf { name = null!, counts = null!, inners = [null!, new Inner()] },
        "floats" => new Floats { f = float.NegativeInfinity, d = double.MaxValue },
        "derived" => new Ordered { shelf = new Shelf { weight = float.PositiveInfinity } },
        _ => new Shelf { inners = Enumerable.Range(0, 500).Select(i => new Inner { a = i, b = -i }).ToList(), counts = Enumerable.Range(0, 100).ToArray() },
    };

    [Theory]
    [MemberData(nameof(WrittenTrees))]
    public void The_reused_writer_writes_the_serializers_bytes(string name)
    {
        var tree = Tree(name);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using var writer = JsonFields.CreateWriter(buffer);
        // The generic call needs the concrete type, because passing the tree as object would make
        // T object. The NotNull checks matter as much as the bytes: without the direct writer the
        // serializer would only be compared with itself. A new tree type needs its own case here,
        // or the buffer stays empty and the comparison fails.
        switch (tree)
        {
            case Shelf t: JsonFields.SerializeToUtf8(t, buffer, writer); Assert.NotNull(FieldJsonWriter<Shelf>.For); break;
            case Floats t: JsonFields.SerializeToUtf8(t, buffer, writer); Assert.NotNull(FieldJsonWriter<Floats>.For); break;
            case Ordered t: JsonFields.SerializeToUtf8(t, buffer, writer); Assert.NotNull(FieldJsonWriter<Ordered>.For); break;
        }
        // Both sides are decoded to text so that a mismatch shows up as readable JSON.
        Assert.Equal(Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(tree, tree.GetType(), JsonFields.Options)), Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    [Fact]
    public void Trees_the_writer_does_not_take_are_left_to_the_serializer()
    {
        // Attributes, a struct, a map, a tree that contains itself.
        Assert.Null(FieldJsonWriter<Stand>.For);
        Assert.Null(FieldJsonWriter<WithStruct>.For);
        Assert.Null(FieldJsonWriter<WithDictionary>.For);
        Assert.Null(FieldJsonWriter<Node>.For);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using var writer = JsonFields.CreateWriter(buffer);
        // The direct writer refuses this type, yet the caller uses the same call and buffer and
        // still gets the full document.
        JsonFields.SerializeToUtf8(new Node { id = 1, next = new Node { id = 2 } }, buffer, writer);
        Assert.Equal("{\"id\":1,\"next\":{\"id\":2,\"next\":null}}", Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    [Fact]
    public void Round_trips_a_record()
    {
        // The values differ from the constructor's defaults, so a field that was not read back
        // would show.
        var stand = new Stand { zName = "bread", count = -4, price = 0.1f, unlocked = true, slots = [1, 2], position = new Vector3(1, 2.5f, -3) };
        stand.inner.a = 10;

        var back = JsonFields.Deserialize<Stand>(JsonFields.SerializeToUtf8(stand));

        // Stand has no equality of its own, so the two objects are compared through their JSON.
        Assert.Equal(JsonFields.Serialize(stand), JsonFields.Serialize(back));
        Assert.Equal(10, back.inner.a);
    }

    /// <summary>
    /// Includes the edges of the type: 16777217 has no exact float and is stored as 16777216,
    /// 3.4028233e38 lies just below the largest float, and the last three cases are not numbers
    /// JSON can express.
    /// </summary>
    public static TheoryData<float> FloatCases() =>
        [0.1f, 5.5f, 1170f, float.Epsilon, 1e-7f, -0f, float.MaxValue, float.MinValue, 1f / 3f, 16777217f, 3.4028233e38f,
         float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void Floats_read_back_bit_identical(float value)
    {
        var json = JsonFields.Serialize(new Floats { f = value, d = value });

        var fromText = JsonFields.Deserialize<Floats>(json);
        var fromBytes = JsonFields.Deserialize<Floats>(Encoding.UTF8.GetBytes(json));

        // Bits are compared because -0 and 0 count as equal when compared as values, so a lost
        // sign would go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(fromText.f));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(fromBytes.f));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(fromText.d));
    }

    [Fact]
    public void Missing_keys_keep_constructor_defaults_and_unknown_keys_are_ignored()
    {
        // "Label" and "Doubled" name properties, so they are skipped just like "nosuch", whose
        // nested value has to be passed over as a whole.
        var back = JsonFields.Deserialize<Stand>("{\"count\":8,\"nosuch\":{\"deep\":[1,2]},\"Label\":\"x\",\"Doubled\":99}");

        Assert.Equal(8, back.count);
        Assert.Equal("stand", back.zName);
        Assert.Equal(1.5f, back.price);
        Assert.Equal("not a field", back.Label);
        Assert.Equal(5, back.ignored);
    }

    /// <summary>
    /// Covers empty, cut-off, unquoted and mistyped input. "null" is valid JSON but gives no
    /// object, so it is refused too, and callers never have to check for a null result. ThrowsAny
    /// also accepts the subclass that the reader throws for bad syntax.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"count\":")]
    [InlineData("{\"count\":3")]
    [InlineData("{count:3}")]
    [InlineData("{\"count\":\"three\"}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void Invalid_truncated_or_mistyped_json_throws_JsonException(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonFields.Deserialize<Stand>(json));
        Assert.ThrowsAny<JsonException>(() => JsonFields.Deserialize<Stand>(Encoding.UTF8.GetBytes(json)));
    }

    /// <summary>
    /// All callers share one options object, so a change made by one would alter the output for the
    /// rest. The setter therefore has to throw.
    /// </summary>
    [Fact]
    public void The_shared_options_are_read_only() =>
        Assert.Throws<InvalidOperationException>(() => JsonFields.Options.WriteIndented = true);
}
