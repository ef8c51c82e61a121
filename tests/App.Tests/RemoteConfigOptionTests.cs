/*
 * Checks the option at two levels: what CommandLine.Parse keeps or refuses, and what a headless
 * run does with the named document. The run tests go through ReplayLog, which replays a one-event
 * script in this process and returns the log lines stored in its dump, so they assert on exact log
 * text. Scripts, documents and dumps lie in a temporary folder that the constructor creates first,
 * because writing a file does not create its directory.
 */
using System.Text.Json;

namespace Driftwell.App.Tests;

/// <summary>--remote-config names the document the device fetches; the run asks for one fetch and logs what came.</summary>
[Collection(AppRunCollection.Name)]
public sealed class RemoteConfigOptionTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-app-rc", Guid.NewGuid().ToString("N"));

    public RemoteConfigOptionTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Parsing keeps the text as given and does not look for the document: no rc.json exists when
    /// this runs.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/remote-config", "http://127.0.0.1:5080/remote-config")]
    [InlineData("rc.json", "rc.json")]
    public void Parse_TakesAUrlOrAFile(string given, string kept) =>
        Assert.Equal(kept, CommandLine.Parse(["--remote-config", given]).RemoteConfig);

    /// <summary>
    /// The three refusals are a missing value, an empty one and a repeated option; in the last case
    /// neither file wins, although each would do alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--remote-config" }, "Option --remote-config needs a value.")]
    [InlineData(new[] { "--remote-config", "" }, "--remote-config needs a path, not an empty text.")]
    [InlineData(new[] { "--remote-config", "a.json", "--remote-config", "b.json" }, "--remote-config is given twice.")]
    public void Parse_RefusesWhatNamesNoDocument(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<CommandLineException>(() => CommandLine.Parse(args)).Message);

    /// <summary>The dump's log lines of a one-second replay with <paramref name="remoteConfig"/>.</summary>
    private List<string> ReplayLog(string? remoteConfig)
    {
        var input = Path.Combine(_root, "in.jsonl");
        // The dump is taken at 1.0 s of a 1.5 s run, which leaves the fetch time to finish and log
        // before the lines are captured.
        File.WriteAllText(input, "{\"t\":1.0,\"dump\":\"later\"}\n");
        var dump = Path.Combine(_root, Guid.NewGuid().ToString("N") + ".json");
        var options = new AppOptions { Headless = true, Seed = 1, Input = input, Dump = dump, Seconds = 1.5f, RemoteConfig = remoteConfig };
        Assert.Equal(0, AppRunner.Run(options, TextWriter.Null));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dump));
        // The dump is an array of snapshots, each with its own "log" array; they are flattened in
        // order into one list.
        return doc.RootElement.EnumerateArray().SelectMany(s => s.GetProperty("log").EnumerateArray()).Select(l => l.GetString()!).ToList();
    }

    /// <summary>
    /// The true case puts a refused run before the real one in the same process, so anything it
    /// left behind that doubled or suppressed the next fetch would show.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARun_FetchesTheNamedDocumentOnce_AndLogsItsValuesKeysSorted(bool afterARunEndedBeforeItsFetch)
    {
        var document = Path.Combine(_root, "rc.json");
        // The keys are out of order and one value is an array. The log must therefore name alpha
        // before zeta and count 2 values, not 3, with a warning that mentions "list".
        File.WriteAllText(document, """{"zeta":"1","alpha":true,"list":[1]}""");
        if (afterARunEndedBeforeItsFetch)
        {
            // Refused at its script's unknown control, once the framework had started and before any fetch.
            var refused = Path.Combine(_root, "refused.jsonl");
            File.WriteAllText(refused, "{\"t\":0.1,\"click\":\"noSuchButton\"}\n");
            Assert.Equal(2, AppRunner.Run(new AppOptions { Headless = true, Seed = 1, Input = refused, RemoteConfig = document }, TextWriter.Null));
        }

        var log = ReplayLog(document);

        // Counting inside Assert.True, rather than using Assert.Single, puts the whole log into
        // the failure message.
        Assert.True(log.Count(l => l == "[info] Remote configuration loaded: 2 values: alpha=true, zeta=1") == 1, string.Join("\n", log));
        Assert.Single(log, l => l == "[info] AndroidFirebaseRemoteConfigService FetchRemoteConfig.");
        Assert.Contains(log, l => l.StartsWith("[warning] ", StringComparison.Ordinal) && l.Contains("list", StringComparison.Ordinal));
    }

    [Fact]
    public void ADocumentThatIsNotThere_FailsTheFetch_AndTheRunGoesOn()
    {
        // ReplayLog itself asserts exit code 0, and that is the check that the run survives the
        // failed fetch.
        var log = ReplayLog(Path.Combine(_root, "missing.json"));

        Assert.True(log.Contains("[warning] Remote configuration could not be loaded; the game runs on its local configuration."), string.Join("\n", log));
    }
}
