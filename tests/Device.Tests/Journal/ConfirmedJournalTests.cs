/*
 * Exercises DeviceJournal with JsonLineRecord, whose Written task tells a sender whether its line
 * reached the file. The tests append records, wait for the answer through Outcome, and read the
 * lines back with JournalLines.Read. xUnit builds a new instance for each test case, so the
 * folder, log and warning list are not shared. A journal is closed when its test method ends,
 * before Dispose deletes the folder.
 */
using System.Text.Json.Nodes;
using Driftwell.Device.Journal;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.Journal;

/// <summary>What a sender that must know its line is in the file relies on.</summary>
public sealed class ConfirmedJournalTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "driftwell-journal-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new() { ToConsole = false };
    private readonly List<string> _warnings = new();

    public ConfirmedJournalTests() => _log.AddListener(e => _warnings.Add(e.Message));

    private string FilePath => Path.Combine(_folder, "test.jsonl");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Gives false both for a record reported as not written and for one with no answer after ten
    /// seconds, so a lost confirmation fails the test instead of hanging it.
    /// </summary>
    private static bool Outcome(JsonLineRecord record) => record.Written.Wait(TimeSpan.FromSeconds(10)) && record.Written.Result;

    [Fact]
    public void ARecord_IsConfirmedOnceItsLineIsInTheFile_AndTheLinesReadBackInOrder()
    {
        using var journal = new DeviceJournal(FilePath, "test", _log);
        var first = new JsonLineRecord(new JsonObject { ["n"] = 1 });
        var second = new JsonLineRecord(new JsonObject { ["n"] = 2 });
        journal.Append(first);
        journal.Append(second);

        Assert.True(Outcome(second));
        Assert.True(Outcome(first));
        Assert.Equal(["{\"n\":1}", "{\"n\":2}"], JournalLines.Read(FilePath));
    }

    [Fact]
    public void ARecordThatCouldNotBeWritten_IsConfirmedAsNotWritten()
    {
        Directory.CreateDirectory(FilePath); // a folder where the file should be
        using var journal = new DeviceJournal(FilePath, "test", _log);
        var record = new JsonLineRecord(new JsonObject { ["n"] = 1 });
        journal.Append(record);

        Assert.False(Outcome(record));
        // Assert.Single rejects a repeated warning as well as a missing one.
        Assert.Single(_warnings, w => w.Contains("cannot be written", StringComparison.Ordinal));

        // The using declaration disposes the journal again at the end, so a second Dispose must be
        // harmless. A record appended after closing still has to complete Written, with false, or
        // its sender would wait in vain.
        journal.Dispose();
        var late = new JsonLineRecord(new JsonObject());
        journal.Append(late);
        Assert.False(Outcome(late));
    }

    [Theory]
    [InlineData("{\"a\":1}", "{\"kind\":\"x\",\"values\":{\"a\":1}}")]
    [InlineData("not json", "{\"kind\":\"x\",\"values\":\"not json\"}")]
    [InlineData(null, "{\"kind\":\"x\",\"values\":{}}")]
    public void ACallersJsonText_IsWrittenAsItIs_OrAsAStringWhenItIsNotJson(string? raw, string line)
    {
        using var journal = new DeviceJournal(FilePath, "test", _log);
        var record = new JsonLineRecord(new JsonObject { ["kind"] = "x" }, "values", raw);
        journal.Append(record);

        Assert.True(Outcome(record));
        Assert.Equal([line], JournalLines.Read(FilePath));
    }

    [Fact]
    public void ReadingBack_SkipsALineTornByACrash_AndTakesThePreviousGenerationFirst()
    {
        // No journal is opened here, so the reader itself has to leave out the unfinished tail.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath + ".1", "{\"n\":0}\n");
        File.WriteAllText(FilePath, "{\"n\":1}\n{\"n\":");

        Assert.Equal(["{\"n\":0}", "{\"n\":1}"], JournalLines.Read(FilePath));
    }
}
