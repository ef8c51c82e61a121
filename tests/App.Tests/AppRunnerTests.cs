/*
 * Runs the app in-process through AppRunner.Run, headless, and checks the exit code, the error
 * text and the files a run leaves or does not leave. The constructor makes a folder for each test
 * case and Dispose deletes it, since xUnit builds a new instance per case. The cases cover an
 * unusable data folder, unusable replay files, a replay that fails midway and a dump target that
 * refuses writes.
 */
namespace Driftwell.App.Tests;

[Collection(AppRunCollection.Name)]
public sealed class AppRunnerTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-app-tests", Guid.NewGuid().ToString("N"));

    public AppRunnerTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Only named here, never created: the bad-replay test takes its absence as proof that no
    /// engine started.
    /// </summary>
    private string DataDir => Path.Combine(_root, "data");

    [Fact]
    public void Run_DataFolderThatCannotBeMade_StillPlaysTheGame()
    {
        // A file stands where the folder should be: nothing can be created under it.
        var blocker = Path.Combine(_root, "blocker");
        File.WriteAllText(blocker, "");
        // The frame limit ends the run by itself, so exit code 0 means all went on without a data
        // folder.
        var code = AppRunner.Run(new AppOptions { Headless = true, Frames = 3, DataDir = Path.Combine(blocker, "data") }, TextWriter.Null);
        Assert.Equal(0, code);
    }

    public static TheoryData<string, string> BadReplayFiles => new()
    {
        // input, dump (both under the test's folder; "-" for none)
        { "/dev/zero", "-" },
        { "missing.jsonl", "-" },
        { "good.jsonl", "blocker/dump.json" },
    };

    [Theory]
    [MemberData(nameof(BadReplayFiles))]
    public void Run_ReplayFileThatCannotBeUsed_ExitsTwo_NamingTheOption_BeforeAnythingRuns(string input, string dump)
    {
        // Without the device the case returns early and counts as passed.
        if (input.StartsWith('/') && !File.Exists(input)) return;
        // Both files exist in every row, so a row fails only for the path it names; "blocker" is a
        // file and cannot be the folder of dump.json.
        File.WriteAllText(Path.Combine(_root, "good.jsonl"), "{\"t\":0.0,\"dump\":\"start\"}\n");
        File.WriteAllText(Path.Combine(_root, "blocker"), "");
        var errors = new StringWriter();
        // Path.Combine returns a rooted second part unchanged, so "/dev/zero" stays the device
        // while "missing.jsonl" lands under _root.
        var options = new AppOptions
        {
            Headless = true, Seed = 1, DataDir = DataDir,
            Input = Path.Combine(_root, input),
            Dump = dump == "-" ? null : Path.Combine(_root, dump),
        };

        var code = AppRunner.Run(options, errors);

        Assert.Equal(AppRunner.BadOption, code);
        Assert.StartsWith(dump == "-" ? $"--input {options.Input}, line " : $"--dump {options.Dump}: ", errors.ToString());
        // Nothing ran: the engine would have made the data folder for its log and store.
        Assert.False(Directory.Exists(DataDir), errors.ToString());
    }

    [Fact]
    public void Run_ReplayWithADump_WritesTheWholeDocument_AndAFailedOneLeavesNone()
    {
        var good = Path.Combine(_root, "good.jsonl");
        File.WriteAllText(good, "{\"t\":0.0,\"dump\":\"start\"}\n{\"t\":0.2,\"dump\":\"later\"}\n");
        var bad = Path.Combine(_root, "bad.jsonl");
        // The first snapshot comes before the failing click, so this run fails with a snapshot
        // already taken.
        File.WriteAllText(bad, "{\"t\":0.0,\"dump\":\"start\"}\n{\"t\":0.1,\"click\":\"noSuchButton\"}\n");
        // The "out" folder does not exist yet; the run has to make it.
        var dump = Path.Combine(_root, "out", "dump.json");
        var options = new AppOptions { Headless = true, Seed = 1, DataDir = DataDir, Input = good, Dump = dump };

        Assert.Equal(0, AppRunner.Run(options, TextWriter.Null));
        // No input line names "end": the replay adds that snapshot itself after the two asked for.
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(dump)))
            Assert.Equal(["start", "later", "end"], doc.RootElement.EnumerateArray().Select(s => s.GetProperty("label").GetString()));

        // Removed so that the last assertion speaks of the failed run alone.
        File.Delete(dump);
        var errors = new StringWriter();
        Assert.Equal(2, AppRunner.Run(options with { Input = bad, DataDir = Path.Combine(_root, "data2") }, errors));
        Assert.Contains("line 2: unknown control \"noSuchButton\"", errors.ToString());
        Assert.False(File.Exists(dump));
    }

    [Fact]
    public void Run_DumpToADeviceThatFails_ExitsOne_AndLeavesTheDeviceInPlace()
    {
        if (!File.Exists("/dev/full")) return;
        var good = Path.Combine(_root, "good.jsonl");
        File.WriteAllText(good, "{\"t\":0.0,\"dump\":\"start\"}\n");
        var errors = new StringWriter();

        var code = AppRunner.Run(new AppOptions { Headless = true, Seed = 1, DataDir = DataDir, Input = good, Dump = "/dev/full" }, errors);

        Assert.Equal(1, code);
        Assert.StartsWith("Cannot write the dump to /dev/full: ", errors.ToString());
        // Written to, never replaced or removed: the name is the device's.
        Assert.True(File.Exists("/dev/full"));
        // A regular file holding the dump would have a length above 0.
        Assert.Equal(0, new FileInfo("/dev/full").Length);
    }
}
