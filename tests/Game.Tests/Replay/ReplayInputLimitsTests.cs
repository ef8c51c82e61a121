using System.Text;
using System.Text.Json;
using Driftwell.Game.Replay;

namespace Driftwell.Game.Tests.Replay;

/// <summary>Replay input that is not text, too long or endless, and a dump that reaches its file as it is taken.</summary>
public sealed class ReplayInputLimitsTests
{
    private static readonly byte[] GoodLine = "{\"t\":0.0,\"dump\":\"start\"}\n"u8.ToArray();

    public static TheoryData<byte[], int, string> BadBytes => new()
    {
        // A byte that starts no UTF-8 character, on the second line.
        { [.. GoodLine, .. "{\"t\":0.5,\"dump\":\"a"u8, 0xFF, .. "\"}"u8], 2, "not UTF-8 text (byte 0xFF at byte 19" },
        // A surrogate written out in UTF-8 is no character either.
        { [.. "{\"t\":0.5,\"dump\":\""u8, 0xED, 0xA0, 0x80, .. "\"}"u8], 1, "not UTF-8 text (byte 0xED" },
        // A character cut short by the end of the line.
        { [.. "{\"t\":0.5,\"dump\":\"a"u8, 0xC3, (byte)'\n'], 1, "not UTF-8 text (byte 0xC3" },
        // A NUL in the middle of a line is not JSON.
        { [.. "{\"t\":0.5,"u8, 0x00, .. "\"dump\":\"a\"}"u8], 1, "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void BadBytes_AreRefused_NamingTheLine(byte[] bytes, int line, string problem)
    {
        var e = Assert.Throws<ReplayScriptException>(() => ReplayScript.Parse(bytes, "bytes.jsonl"));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Load_InputLongerThanTheLimit_IsRefused_NamingTheLineThatPassesIt()
    {
        var path = Path.Combine(Path.GetTempPath(), $"driftwell-long-{Guid.NewGuid():N}.jsonl");
        File.WriteAllBytes(path, [.. GoodLine, .. GoodLine, .. GoodLine]);
        try
        {
            // Each line is 25 bytes: a limit of 60 is passed on line 3, and 75 bytes fit exactly.
            var e = Assert.Throws<ReplayScriptException>(() => ReplayScript.Load(path, maxBytes: 60));
            Assert.Equal(3, e.Line);
            Assert.Contains("size limit of 60 bytes", e.Problem);
            Assert.Equal(3, ReplayScript.Load(path, maxBytes: GoodLine.Length * 3).Events.Count);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Load_EndlessDevice_StopsAtTheLimit()
    {
        if (!File.Exists("/dev/zero")) return;
        var e = Assert.Throws<ReplayScriptException>(() => ReplayScript.Load("/dev/zero"));
        Assert.Equal(1, e.Line);
        Assert.Contains($"size limit of {ReplayScript.MaxInputBytes:N0} bytes", e.Problem);
    }

    [Fact]
    public void Load_Folder_IsLineZero_CannotBeRead()
    {
        var e = Assert.Throws<ReplayScriptException>(() => ReplayScript.Load(Path.GetTempPath()));
        Assert.Equal(0, e.Line);
        Assert.Contains("cannot read the input file", e.Problem);
    }

    [Fact]
    public void Dump_EachSnapshot_IsInTheStreamWhenTaken()
    {
        using var test = new TestEngine(seed: 3);
        var game = DriftwellScene.Load(test.Engine);
        test.Frames(2);
        using var output = new MemoryStream();
        using var dump = new ReplayDump(output);

        dump.Snapshot("first", game, ["a line"]);
        var afterFirst = Encoding.UTF8.GetString(output.ToArray());
        dump.Snapshot("second", game, []);
        var afterSecond = Encoding.UTF8.GetString(output.ToArray());
        dump.Finish();

        Assert.Contains("\"first\"", afterFirst);
        Assert.Contains("\"a line\"", afterFirst);
        Assert.DoesNotContain("\"second\"", afterFirst);
        Assert.StartsWith(afterFirst, afterSecond);
        Assert.Contains("\"second\"", afterSecond);
        using var whole = JsonDocument.Parse(output.ToArray());
        Assert.Equal(["first", "second"], whole.RootElement.EnumerateArray().Select(s => s.GetProperty("label").GetString()));
    }
}
