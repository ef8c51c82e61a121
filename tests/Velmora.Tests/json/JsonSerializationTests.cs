/*
 * Runs objects through JsonSerialization and checks what is written, what is read back, and what
 * an in-place update leaves alone. Document supplies the member kinds, Shape and Circle supply a
 * declared class with a derived one behind it, and Reply supplies constructor binding. Serialize
 * and Deserialize are exercised on whole texts, while ToNode and Update work on JsonNode trees, so
 * those tests can look at keys or object identity. The tests build their own objects and can run
 * in any order.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Serialization.Json;

namespace Velmora.Tests.Json;

public class JsonSerializationTests
{
    public enum Kind
    {
        Small,
        Large,
    }

    public class Shape
    {
        public string name = "shape";
    }

    /// <summary>
    /// A Circle held in a member declared as Shape is what makes the writer add the instance type
    /// and value keys; a plain Shape in the same place gets neither.
    /// </summary>
    public sealed class Circle : Shape
    {
        public float radius;
    }

    /// <summary>
    /// Several initial values differ from the type's default (7, "untitled"), so a test can tell a
    /// member that was left alone from one that was reset to zero or null.
    /// </summary>
    public sealed class Document
    {
        public int count = 7;
        public string? title = "untitled";
        public bool enabled;
        public Kind kind;
        public double ratio;
        public uint priority;

        [SerializeToJsonAs("campaign_id")]
        public string campaignId = "";

        /// <summary>
        /// A private field takes part only because of its attribute. Note gives the tests access to
        /// the same storage.
        /// </summary>
        [SerializeToJsonAs("secret_note")]
        private string _note = "";

        public List<int> numbers = new();
        public int[] fixedNumbers = [];
        public Dictionary<string, int> scores = new();
        public Dictionary<Kind, string> byKind = new();
        public Shape shape = new();
        public List<Shape> shapes = new();
        public object? anything;

        public string Note
        {
            get => _note;
            set => _note = value;
        }

        /// <summary>
        /// It has no setter, so a value could never be read back into it; the write test checks
        /// that its key is absent.
        /// </summary>
        public string Computed => "never written";
    }

    /// <summary>
    /// The default of Extra matters: a document without that key must yield "none", not null.
    /// </summary>
    public sealed record Reply(string Id, int Attempts, string? Extra = "none");

    [Fact]
    public void RoundTrip_KeepsEveryKindOfMember()
    {
        // The values differ from the initial ones, so a member that was skipped shows up. A null
        // title has to be written explicitly, because an absent key would bring back "untitled".
        var original = new Document
        {
            count = 3,
            title = null,
            enabled = true,
            kind = Kind.Large,
            ratio = 0.25,
            priority = uint.MaxValue,
            campaignId = "c-1",
            Note = "hidden",
            numbers = [1, 2],
            fixedNumbers = [9],
            scores = new() { ["a"] = 1 },
            byKind = new() { [Kind.Small] = "s" },
            shape = new Circle { name = "c", radius = 2.5f },
            shapes = [new Shape(), new Circle { radius = 1 }],
            anything = "text",
        };

        var json = JsonSerialization.Serialize(original);
        var copy = JsonSerialization.Deserialize<Document>(json)!;

        // Document has no value equality, so the two texts are compared instead. A member dropped
        // by both writes would go unnoticed that way, which is why the checks below look at single
        // members of the copy.
        Assert.Equal(JsonSerialization.Serialize(original), JsonSerialization.Serialize(copy));
        Assert.Null(copy.title);
        Assert.Equal("hidden", copy.Note);
        Assert.Equal(uint.MaxValue, copy.priority);
        // IsType demands the exact class, so a Circle rebuilt as its declared class Shape fails
        // here.
        Assert.Equal(2.5f, Assert.IsType<Circle>(copy.shape).radius);
        Assert.IsType<Circle>(copy.shapes[1]);
        Assert.IsType<Shape>(copy.shapes[0]);
    }

    [Fact]
    public void Write_UsesAliasesNullsAndNamesDerivedClasses()
    {
        var node = JsonSerialization.ToNode(new Document { title = null, shape = new Circle { radius = 1 } })!.AsObject();

        Assert.True(node.ContainsKey("campaign_id"));
        Assert.True(node.ContainsKey("secret_note"));
        Assert.False(node.ContainsKey("campaignId"));
        Assert.False(node.ContainsKey("Computed"));
        Assert.True(node.ContainsKey("title"));
        Assert.Null(node["title"]);
        // The name is the reflection full name, which puts a plus sign between the outer and the
        // nested class. The members of the Circle then sit one level lower, under the instance
        // value key.
        Assert.Equal(typeof(Circle).FullName, (string?)node["shape"]![JsonSerialization.InstanceTypeKey]);
        Assert.Equal(1f, (float)node["shape"]![JsonSerialization.InstanceValueKey]!["radius"]!);
        // the declared class itself is written plainly
        Assert.Null(JsonSerialization.ToNode(new Shape())!.AsObject()[JsonSerialization.InstanceTypeKey]);
    }

    [Fact]
    public void Read_AbsentMembersKeepInitialValuesAndScalarsMayBeText()
    {
        // Text is converted to the type of the member, so "12" becomes 12 and "1.5" becomes 1.5.
        // The key "unknown" has no member and is passed over without an error.
        var doc = JsonSerialization.Deserialize<Document>("""{ "enabled": "true", "count": "12", "kind": "Large", "ratio": "1.5", "unknown": [1] }""")!;

        Assert.True(doc.enabled);
        Assert.Equal(12, doc.count);
        Assert.Equal(Kind.Large, doc.kind);
        Assert.Equal(1.5, doc.ratio);
        Assert.Equal("untitled", doc.title);
    }

    [Fact]
    public void Read_RecordBindsConstructorParametersByName()
    {
        var reply = JsonSerialization.Deserialize<Reply>("""{ "id": "x", "attempts": 2 }""")!;

        // Record equality compares all three values: "id" and "attempts" bind despite their lower
        // case, and the missing Extra must equal the default used by the two-argument call.
        Assert.Equal(new Reply("x", 2), reply);
    }

    [Fact]
    public void Read_UntypedValuesBecomeTextNumbersMapsAndLists()
    {
        var doc = JsonSerialization.Deserialize<Document>("""{ "anything": { "a": [1, 2.5, "s", true, null] } }""")!;

        var map = Assert.IsType<Dictionary<string, object?>>(doc.anything);
        // Without a declared type the number decides: 1 becomes a long and 2.5 a double. Printing
        // the type name next to the value keeps a long 1 from passing as an int 1.
        Assert.Equal(["Int64:1", "Double:2.5", "String:s", "Boolean:True", "null"], Assert.IsType<List<object?>>(map["a"]).Select(v => v is null ? "null" : $"{v.GetType().Name}:{v}"));
    }

    /// <summary>
    /// Each row holds a document and a text that the error message must contain, either the member
    /// at fault or the class name that was refused.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { """{ "count": "twelve" }""", "count" },
        { """{ "count": 1.5 }""", "count" },
        { """{ "numbers": { "a": 1 } }""", "numbers" },
        { """{ "shape": { "core_InstanceType": "No.Such.Class", "core_InstanceValue": {} } }""", "No.Such.Class" },
        { """{ "shape": { "core_InstanceType": "System.String", "core_InstanceValue": {} } }""", "System.String" },
        { """{ "count": 1 """, "" },
        // a key twice could mean either value: refused, never settled by first or last wins
        { """{ "count": 1, "count": 2 }""", "count" },
        { """{ "title": "\ud800" }""", "title" },
        { """{ "shapes": [{ "name": "\udfff" }] }""", "shapes" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void Read_BadInputThrowsJsonExceptionNamingTheProblem(string json, string mentioned)
    {
        // ThrowsAny also accepts subclasses, which is needed because the System.Text.Json parser
        // throws its own class derived from JsonException for malformed text.
        var error = Assert.ThrowsAny<JsonException>(() => JsonSerialization.Deserialize<Document>(json));

        Assert.Contains(mentioned, error.Message);
    }

    [Fact]
    public void Update_ChangesLiveObjectsInPlace()
    {
        // The patch below covers the dictionary rules at once: "a" is null and goes, "b" is not
        // mentioned and stays, "c" is new and is added.
        var doc = new Document { numbers = [1, 2, 3], scores = new() { ["a"] = 1, ["b"] = 2 }, shapes = [new Shape { name = "one" }] };
        var shape = doc.shape;
        var numbers = doc.numbers;

        JsonSerialization.Update(doc, JsonNode.Parse("""
            { "count": 9, "shape": { "name": "renamed" }, "scores": { "a": null, "c": 3 }, "numbers": [5, 6], "shapes": [ { } ], "title": null }
            """)!.AsObject());

        Assert.Equal(9, doc.count);
        Assert.Same(shape, doc.shape);
        Assert.Equal("renamed", doc.shape.name);
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2, ["c"] = 3 }, doc.scores);
        // Code that holds the list must see the new content, so the same List object is refilled,
        // here from three elements down to two.
        Assert.Same(numbers, doc.numbers);
        Assert.Equal([5, 6], doc.numbers);
        // an element is replaced by its patch: what it leaves out returns to the initial value
        Assert.Equal("shape", doc.shapes[0].name);
        // null removes the value: the member returns to its initial value
        Assert.Equal("untitled", doc.title);
    }

    [Theory]
    // what a configuration patch holds for a changed member of a derived class: only the changed value
    [InlineData("""{ "shape": { "core_InstanceValue": { "radius": 2 } } }""")]
    [InlineData("""{ "shape": { "core_InstanceType": "Velmora.Tests.Json.JsonSerializationTests+Circle", "core_InstanceValue": { "radius": 2 } } }""")]
    public void Update_DerivedClassMember_IsUpdatedInPlaceThroughItsInstanceValue(string patch)
    {
        // The name "ring" differs from the initial "shape", so it survives only if the patch is
        // merged into this object; a rebuilt Circle would carry "shape" again.
        var circle = new Circle { name = "ring", radius = 1 };
        var doc = new Document { shape = circle };

        JsonSerialization.Update(doc, JsonNode.Parse(patch)!.AsObject());

        Assert.Same(circle, doc.shape);
        Assert.Equal(2, circle.radius);
        Assert.Equal("ring", circle.name);
    }

    [Fact]
    public void Update_ALongerArrayIsRefusedAndTheListKept()
    {
        // The two members show both directions: three elements for a list of one leave it at [1],
        // while one element for an array of two is taken and gives [4]. The refusal raises no
        // exception and does not stop the other member from being updated.
        var doc = new Document { numbers = [1], fixedNumbers = [1, 2] };

        JsonSerialization.Update(doc, JsonNode.Parse("""{ "numbers": [1, 2, 3], "fixedNumbers": [4] }""")!.AsObject());

        Assert.Equal([1], doc.numbers);
        Assert.Equal([4], doc.fixedNumbers);
    }
}
