/*
 * Plays replay inputs through ReplayRun.Run and checks the exit code, the JSON dump and the error
 * text it hands back. The good runs share one example input: one test compares the game's part of
 * its dump with a stored one, another picks single figures from it, a third plays it under two
 * seeds. The bad runs write their text to a temporary file and expect a refusal that names the
 * file and the line. The last test needs no engine and looks at the events the parser makes of
 * good lines.
 */
using System.Text.Json;
using Driftwell.Game.Replay;

namespace Driftwell.Game.Tests.Replay;

public class ReplayRunTests
{
    private static string Example => Path.Combine(ReplayRun.Examples, "replay-first-trip.jsonl");

    /// <summary>
    /// The game without the framework and the device plays the example as the app with them does: the
    /// SDK inside the replay (the popup's ask, its pause, its answer) changes the log and nothing else.
    /// </summary>
    [Fact]
    public void ExampleReplay_WithoutTheSdk_GivesTheGamePartOfTheExpectedDump()
    {
        // The stored dump holds for this seed and this play time only: the seed decides the pieces
        // in the sea, and the time decides where the last snapshot is taken.
        var (code, dump, errors) = ReplayRun.Run(Example, seed: 42, seconds: 41f);
        // Compared before the exit code, so a failed run shows its message and not just a number.
        Assert.Equal("", errors);
        Assert.Equal(ReplayRunner.Success, code);
        var expected = File.ReadAllText(Path.Combine(ReplayRun.Examples, "replay-first-trip.expected.json"));
        // Both sides go through GamePart, which drops the logs and writes the JSON anew with the
        // same options, so a difference in white space or line ends does not count.
        Assert.Equal(ReplayRun.GamePart(expected), ReplayRun.GamePart(dump));
    }

    [Fact]
    public void ExampleReplay_PlaysTwoTripsAndAnUpgrade()
    {
        var (_, dump, _) = ReplayRun.Run(Example, seed: 42, seconds: 41f);
        using var doc = JsonDocument.Parse(dump);
        // ToDictionary throws on a repeated key, so two snapshots with the same label fail the
        // test here.
        var snapshots = doc.RootElement.EnumerateArray().ToDictionary(s => s.GetProperty("label").GetString()!);
        Assert.Equal("Moving", snapshots["first trip: loop closed"].GetProperty("state").GetString());
        Assert.True(snapshots["first trip: loop closed"].GetProperty("port").GetProperty("enabled").GetBoolean());
        Assert.Equal("Finished", snapshots["first trip: sold"].GetProperty("state").GetString());
        var sold = snapshots["second trip: sold"].GetProperty("currency").GetInt32();
        var end = snapshots["end"];
        Assert.Equal("Idle", end.GetProperty("state").GetString());
        // The upgrade is bought after the second sale and takes 10: with 35 at the sale, 25 would
        // be left at the end. The next net length then costs 20.
        Assert.Equal(sold - 10, end.GetProperty("currency").GetInt32());
        Assert.Equal(20, end.GetProperty("costs").GetProperty(StatKeys.NetLengthCost).GetInt32());
        Assert.Equal(7, end.GetProperty("stats").EnumerateObject().Count());
        Assert.Equal("end", doc.RootElement.EnumerateArray().Last().GetProperty("label").GetString());
    }

    [Fact]
    public void OtherSeed_OtherSea()
    {
        // Plays a tenth of a second and returns the pieces of the first snapshot as raw JSON.
        // GetRawText makes a string, which outlives the document disposed on return.
        static string Pieces(int seed)
        {
            var (_, dump, _) = ReplayRun.Run(Example, seed, seconds: 0.1f);
            using var doc = JsonDocument.Parse(dump);
            return doc.RootElement[0].GetProperty("pieces").GetRawText();
        }
        Assert.NotEqual(Pieces(1), Pieces(2));
    }

    /// <summary>
    /// Each row is an input, the line to be blamed (counted from 1, blank lines included) and a
    /// part of the message. The surrogates are written as JSON escapes, so the file itself is plain
    /// ASCII and the broken character appears only when the reader decodes the text.
    /// </summary>
    public static TheoryData<string, int, string> BadInputs => new()
    {
        { "{\"t\":0.5,\"click\":\"startButton\"}\nnot json", 2, "not a JSON object" },
        { "{\"t\":0.5,\"jump\":true}", 1, "unknown event field \"jump\"" },
        { "{\"t\":0.5}", 1, "unknown event" },
        { "{\"t\":1.0,\"dump\":\"a\"}\n\n{\"t\":0.5,\"dump\":\"b\"}", 3, "time order" },
        { "{\"t\":0.5,\"click\":\"startButton\"}\n{\"t\":0.6,\"click\":\"launchButton\"}", 2, "unknown control \"launchButton\"" },
        { "{\"t\":0.5,\"pointer\":\"sideways\",\"x\":1,\"y\":2}", 1, "\"down\" or \"up\"" },
        { "{\"t\":0.5,\"pointer\":\"down\",\"x\":1}", 1, "needs \"x\" and \"y\"" },
        { "{\"t\":0.5,\"joystick\":[0.0,2.0]}", 1, "from -1 to 1" },
        { "{\"t\":-1,\"dump\":\"a\"}", 1, "from 0 to 86400" },
        { "{\"t\":0,\"dump\":\"a\"}\n{\"t\":1e30,\"dump\":\"b\"}", 2, "from 0 to 86400 (a day), not 1e30" },
        { "{\"t\":0.5,\"dump\":\"a\",\"click\":\"startButton\"}", 1, "one event per line" },
        { "[1,2]", 1, "JSON object" },
        { "{\"t\":0.0,\"dump\":\"start\"}\n{\"t\":0.0,\"dump\":\"\\ud800\"}", 2, "lone surrogate" },
        { "{\"t\":0.5,\"click\":\"\\udc00start\"}", 1, "lone surrogate" },
        { "{\"t\":0.5,\"\\ud800\":1}", 1, "lone surrogate" },
        { "{\"t\":0.5,\"pointer\":\"u\\udc00\",\"x\":1,\"y\":1}", 1, "lone surrogate" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadInput_EndsWithExitCodeTwo_AndAMessageNamingTheLine(string text, int line, string problem)
    {
        var path = Path.Combine(Path.GetTempPath(), $"driftwell-bad-{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(path, text);
        try
        {
            // A refusal reaches errors by two ways: a line the parser refuses comes back from Run
            // before an engine exists, while an unknown control is found by the runner, which
            // knows the names. Code, empty dump and message must be alike for both.
            var (code, dump, errors) = ReplayRun.Run(path, seed: 1, seconds: 1f);
            Assert.Equal(ReplayRunner.BadInput, code);
            Assert.Equal("", dump);
            Assert.StartsWith($"{path}, line {line}: ", errors);
            Assert.Contains(problem, errors);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void MissingInputFile_IsBadInput()
    {
        // The loader turns the failed read into a ReplayScriptException, the one exception Run
        // answers with the bad input code.
        var (code, _, errors) = ReplayRun.Run("/nonexistent/replay.jsonl", seed: 1, seconds: 1f);
        Assert.Equal(ReplayRunner.BadInput, code);
        Assert.Contains("cannot read the input file", errors);
    }

    [Fact]
    public void GoodLines_ParseIntoTimedEvents()
    {
        var script = ReplayScript.Parse(
            "{\"t\":0.5,\"click\":\"startButton\"}\n{\"t\":1.0,\"pointer\":\"down\",\"x\":270,\"y\":900}\n" +
            "{\"t\":1.05,\"pointer\":\"up\",\"x\":270,\"y\":900}\n{\"t\":1.2,\"joystick\":[0.0,1.0]}\n{\"t\":9.0,\"dump\":\"label\"}\n",
            "inline");
        Assert.Equal(
            [ReplayEventKind.Click, ReplayEventKind.PointerDown, ReplayEventKind.PointerUp, ReplayEventKind.Joystick, ReplayEventKind.Dump],
            script.Events.Select(e => e.Kind));
        Assert.Equal("startButton", script.Events[0].Name);
        Assert.Equal(new System.Numerics.Vector2(270, 900), script.Events[1].Value);
        Assert.Equal(new System.Numerics.Vector2(0, 1), script.Events[3].Value);
        // The line feed after the fifth line adds no event, and the event keeps its line number
        // for later messages.
        Assert.Equal(("label", 9.0f, 5), (script.Events[4].Name, script.Events[4].Time, script.Events[4].Line));
    }
}
