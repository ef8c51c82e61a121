/*
 * Checks how JsonSerialization reads, updates and writes bool fields. The accepted spellings are
 * shared by the read and the update tests, so both paths must agree on them, while other values
 * must raise a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Serialization.Json;

namespace Velmora.Tests.Json;

/// <summary>
/// Booleans as configuration writes them: JSON literals, or text, because the configuration tree keeps
/// every scalar as text. The fields start out true, so a value read as true cannot pass for false.
/// </summary>
public sealed class JsonBooleanTests
{
    public sealed class Switches
    {
        public bool enabled = true;
        public bool? optional = true;
    }

    /// <summary>
    /// The first item is pasted into the document as it stands, so a row with inner quotes gives a
    /// JSON string and one without gives a literal or a number. Case does not matter in text:
    /// "False" reads as false.
    /// </summary>
    public static TheoryData<string, bool> Values => new()
    {
        { "false", false },
        { "true", true },
        { "\"false\"", false },
        { "\"False\"", false },
        { "\"true\"", true },
        { "\"TRUE\"", true },
        { "0", false },
        { "1", true },
        { "\"0\"", false },
        { "\"1\"", true },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Read_IntoABoolField_GivesTheValueWritten(string json, bool expected)
    {
        var read = JsonSerialization.Deserialize<Switches>($$"""{ "enabled": {{json}}, "optional": {{json}} }""")!;

        Assert.Equal(expected, read.enabled);
        Assert.Equal(expected, read.optional);
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Update_OfABoolField_GivesTheValueWritten(string json, bool expected)
    {
        // Update writes into an existing object whose field is true, so a skipped member would
        // show in the rows expecting false.
        var live = new Switches();
        JsonSerialization.Update(live, JsonNode.Parse($$"""{ "enabled": {{json}} }""")!.AsObject());

        Assert.Equal(expected, live.enabled);
    }

    /// <summary>
    /// Empty text and the number 2 are errors too; neither is taken as false or true.
    /// </summary>
    [Theory]
    [InlineData("\"yes\"")]
    [InlineData("2")]
    [InlineData("\"\"")]
    [InlineData("[]")]
    public void Read_OfAnythingElse_IsTheDocumentedErrorNamingTheField(string json)
    {
        var error = Assert.ThrowsAny<JsonException>(() => JsonSerialization.Deserialize<Switches>($$"""{ "enabled": {{json}} }"""));

        Assert.Contains("enabled", error.Message);
    }

    [Fact]
    public void Write_ThenRead_KeepsFalse()
    {
        var json = JsonSerialization.Serialize(new Switches { enabled = false, optional = false });

        // False must be written out: if it were omitted, reading back would leave the initial
        // true.
        Assert.Equal("""{"enabled":false,"optional":false}""", json);
        var back = JsonSerialization.Deserialize<Switches>(json)!;
        Assert.False(back.enabled);
        Assert.False(back.optional);
    }
}
