/*
 * Pins down the edges of JsonSerialization with small model classes, one group of tests for each
 * concern. Members decides which keys exist, Outer gives errors a path to report and scalars a
 * typed target, and Chain nests as deep as a test asks. The Nested and Chained helpers build
 * inputs of an exact depth, which DeepWork wraps in delegates so that one theory can probe the
 * limit from both sides. No state is shared between tests.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Velmora.Serialization.Json;

namespace Velmora.Tests.Json;

/// <summary>
/// Which members a class is written with, where in a document an error is, how deep a document may
/// nest, and the scalar and collection forms that configuration uses.
/// </summary>
public sealed class JsonShapeTests
{
    /// <summary>
    /// The members hold different numbers, so a written value tells which member it came from and a
    /// changed value tells which one was filled.
    /// </summary>
    public sealed class Members
    {
        public int plain = 1;

        [NonSerialized]
        public int notSerialized = 2;

        [JsonIgnore]
        public int ignoredField = 3;

        /// <summary>
        /// Delegates have no JSON form; the list of written keys shows that a public field of this
        /// type is left out, as is the Factory property.
        /// </summary>
        public Action? callback;

        [SerializeToJsonAs("secret")]
        private int _aliased = 4;

        private int _hidden = 5;

        public int Auto { get; set; } = 6;

        public int ReadOnly => 7;

        [JsonIgnore]
        public int IgnoredProperty { get; set; } = 8;

        /// <summary>
        /// The attribute brings in a property that would otherwise be skipped for being private.
        /// </summary>
        [JsonInclude]
        private int Included { get; set; } = 9;

        [SerializeToJsonAs("renamed")]
        public int Original { get; set; } = 10;

        public Func<int>? Factory { get; set; }

        /// <summary>
        /// An indexer has a getter and a setter like an ordinary property, but it needs an
        /// argument, so it must not be taken for a member.
        /// </summary>
        public int this[int i]
        {
            get => i;
            set { }
        }

        /// <summary>
        /// Lets the tests see the private values. It has no setter, so it does not itself become a
        /// written key.
        /// </summary>
        public (int Aliased, int Hidden, int Included) Private => (_aliased, _hidden, Included);
    }

    public sealed class Inner
    {
        public int count;
    }

    public sealed class Outer
    {
        public Inner inner = new();
        public List<Inner> items = new();
        public List<int> numbers = new();
        public Dictionary<string, int> scores = new();
        public Dictionary<int, string> byNumber = new();
        public float single;
        public ulong large;
        public double ratio;
        public JsonSerializationTests.Kind kind;
        public ArrayList loose = new();
        public Hashtable table = new();
    }

    public sealed class Chain
    {
        public Chain? next;
    }

    [Fact]
    public void Write_TakesPublicFieldsAndReadWriteProperties_AndMarkedPrivateOnes_UnderTheirAliases()
    {
        var written = JsonSerialization.ToNode(new Members())!.AsObject();

        // The comparison includes order: fields come first, then properties, each group as
        // declared. That is why "secret" precedes "Auto" although one is private and the other
        // public.
        Assert.Equal(["plain", "secret", "Auto", "Included", "renamed"], written.Select(p => p.Key));
        Assert.Equal(["1", "4", "6", "9", "10"], written.Select(p => p.Value!.ToJsonString()));
    }

    [Fact]
    public void Read_FillsTheSameMembers_ByExactNameOrIgnoringCase_AndLeavesTheOthers()
    {
        // "PLAIN" and "auto" match only when case is ignored. The keys of excluded members carry
        // values too, so that a member filled by mistake would change.
        var read = JsonSerialization.Deserialize<Members>("""
            { "PLAIN": 11, "notSerialized": 12, "ignoredField": 13, "secret": 14, "_hidden": 15, "auto": 16,
              "ReadOnly": 17, "IgnoredProperty": 18, "Included": 19, "renamed": 20, "Original": 21 }
            """)!;

        // The last number is 20, not 21: an alias replaces the name of the member, so the key
        // "Original" no longer reaches it.
        Assert.Equal((11, 2, 3, 16, 8, 20), (read.plain, read.notSerialized, read.ignoredField, read.Auto, read.IgnoredProperty, read.Original));
        Assert.Equal((14, 5, 19), read.Private);
    }

    /// <summary>
    /// Rows pair a bad value with the path expected for it: members and dictionary keys are joined
    /// by dots, list positions are in brackets and count from 0. In the "byNumber" row the key is
    /// at fault, since "one" cannot become an int, and the path still names it.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { """{ "inner": { "count": "x" } }""", "(at $.inner.count)" },
        { """{ "items": [ { "count": 1 }, { "count": "x" } ] }""", "(at $.items[1].count)" },
        { """{ "numbers": [1, "x"] }""", "(at $.numbers[1])" },
        { """{ "scores": { "a": 1, "b": "x" } }""", "(at $.scores.b)" },
        { """{ "byNumber": { "one": "x" } }""", "(at $.byNumber.one)" },
        { """{ "numbers": 5 }""", "(at $.numbers)" },
        { """{ "inner": [1] }""", "(at $.inner)" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Read_OfABadValue_NamesWhereItIs(string json, string at)
    {
        var error = Assert.ThrowsAny<JsonException>(() => JsonSerialization.Deserialize<Outer>(json));

        Assert.EndsWith(at, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "inner": { "count": "x" } }""", "(at $.inner.count)")]
    [InlineData("""{ "items": [ { "count": "x" } ] }""", "(at $.items[0].count)")]
    [InlineData("""{ "scores": { "a": "x" } }""", "(at $.scores.a)")]
    public void Update_WithABadValue_NamesWhereItIs(string patch, string at)
    {
        // The live object already has an element and an entry where the patches point, so the
        // paths are checked for an update of existing content.
        var live = new Outer { items = [new Inner()], scores = new() { ["a"] = 1 } };

        // The patches are well-formed JSON, so the exception comes from Update and not from the
        // Parse call inside the same lambda.
        var error = Assert.ThrowsAny<JsonException>(() => JsonSerialization.Update(live, JsonNode.Parse(patch)!.AsObject()));

        Assert.EndsWith(at, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds the given number of objects below the root: 0 gives {}, 2 gives {"next":{"next":{}}}.
    /// A child is attached first and extended afterwards, which works because the tree holds the
    /// same node object.
    /// </summary>
    private static JsonObject NestedObjects(int levels)
    {
        var root = new JsonObject();
        var at = root;
        for (var i = 0; i < levels; i++)
        {
            var next = new JsonObject();
            at["next"] = next;
            at = next;
        }
        return root;
    }

    /// <summary>
    /// Builds the given number of arrays below the root, so 2 gives [[[]]].
    /// </summary>
    private static JsonArray NestedArrays(int levels)
    {
        var root = new JsonArray();
        var at = root;
        for (var i = 0; i < levels; i++)
        {
            var next = new JsonArray();
            at.Add(next);
            at = next;
        }
        return root;
    }

    private static Chain Chained(int levels)
    {
        var root = new Chain();
        var at = root;
        // The target at.next is fixed before at is reassigned, so the new link is hung on the old
        // end and then becomes the end. The last link keeps a null next.
        for (var i = 0; i < levels; i++) at = at.next = new Chain();
        return root;
    }

    // Each action works on a document nested that many levels below its root; the deepest that it
    // accepts. A write counts the null that ends the chain as one more level.
    public static TheoryData<string, Func<int, object?>, int> DeepWork => new()
    {
        { "read into a class", levels => JsonSerialization.FromNode<Chain>(NestedObjects(levels)), 64 },
        { "read as untyped objects", levels => JsonSerialization.FromNode<object>(NestedObjects(levels)), 64 },
        { "read as untyped lists", levels => JsonSerialization.FromNode<object>(NestedArrays(levels)), 64 },
        { "write", levels => JsonSerialization.ToNode(Chained(levels)), 63 },
        { "update", levels => { var live = Chained(levels); JsonSerialization.Update(live, NestedObjects(levels)); return live; }, 64 },
    };

    [Theory]
    [MemberData(nameof(DeepWork))]
    public void Nesting_PastTheLimit_IsTheDocumentedError(string work, Func<int, object?> act, int deepest)
    {
        // Both sides of the limit are tested, so moving it by one either way fails. For "write",
        // 63 links put the closing null at level 64, which passes; 64 links put it at level 65,
        // which does not.
        Assert.NotNull(act(deepest));

        var error = Assert.ThrowsAny<JsonException>(() => act(deepest + 1));
        // Assert.True is used for its message, which names the kind of work that failed.
        Assert.True(error.Message.Contains("Nesting deeper than 64 levels", StringComparison.Ordinal), $"{work}: {error.Message}");
    }

    [Fact]
    public void Write_OfAReferenceCycle_IsTheDocumentedError_NotAStackOverflow()
    {
        var loop = new Chain();
        // With an object that refers to itself the depth grows without end, so the nesting limit
        // is what stops the write. A stack overflow could not be caught and would end the whole
        // test process.
        loop.next = loop;

        var error = Assert.ThrowsAny<JsonException>(() => JsonSerialization.Serialize(loop));

        Assert.Contains("Nesting deeper than 64 levels (a reference cycle?)", error.Message);
    }

    [Fact]
    public void Scalars_KeepTheirClassAndRange()
    {
        // The value of "large" is the highest ulong and lies beyond the range of long, so reading
        // it by way of a signed number would fail. The key "7" has to become the int 7, and
        // "large" as a kind matches Large without regard to case.
        var read = JsonSerialization.Deserialize<Outer>("""
            { "single": 1.25, "large": 18446744073709551615, "ratio": "NaN", "kind": "large",
              "byNumber": { "7": "seven" }, "loose": [1, "a", null], "table": { "k": true } }
            """)!;

        Assert.Equal(1.25f, read.single);
        Assert.Equal(ulong.MaxValue, read.large);
        Assert.True(double.IsNaN(read.ratio));
        Assert.Equal(JsonSerializationTests.Kind.Large, read.kind);
        Assert.Equal("seven", read.byNumber[7]);
        // Elements of an untyped collection follow the rule for untyped values, hence 1L and not
        // 1.
        Assert.Equal(new object?[] { 1L, "a", null }, read.loose.Cast<object?>());
        Assert.Equal(true, read.table["k"]);
    }

    [Fact]
    public void NonFiniteNumbers_AreWrittenAsText_AndReadBack()
    {
        // JSON has no number for infinity, so these values need a text form that the reader
        // accepts for a float or double member.
        var json = JsonSerialization.Serialize(new Outer { ratio = double.PositiveInfinity, single = float.NegativeInfinity });
        var node = JsonNode.Parse(json)!;

        Assert.Equal("Infinity", (string)node["ratio"]!);
        Assert.Equal("-Infinity", (string)node["single"]!);
        var back = JsonSerialization.Deserialize<Outer>(json)!;
        Assert.Equal((double.PositiveInfinity, float.NegativeInfinity), (back.ratio, back.single));
    }

    [Fact]
    public void Indented_WritesOneMemberPerLine_CompactWritesNoSpace()
    {
        var inner = new Inner { count = 3 };

        Assert.Equal("{\"count\":3}", JsonSerialization.Serialize(inner));
        // Line endings are normalised first, so the check does not depend on the platform's
        // newline.
        Assert.Equal("{\n  \"count\": 3\n}", JsonSerialization.Serialize(inner, indented: true).ReplaceLineEndings("\n"));
        Assert.Equal("null", JsonSerialization.ToJson(null));
    }
}
