/*
 * Tests DeviceJournal with records that write themselves through IJournalRecord: concurrent
 * appends, rotation, repair of a torn tail, an unwritable path and disposal. The tests call Flush
 * or Dispose before they look at the file, because a line need not be there yet when Append
 * returns. They then check the numbers parsed from the file, the LinesWritten count or the log
 * entries collected by the listener.
 */
using System.Text.Json;
using Driftwell.Device.Journal;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.Journal;

/// <summary>A record of one number, so a line says which record it is.</summary>
internal sealed record NumberRecord(int Number, string Padding = "") : IJournalRecord
{
    /// <summary>
    /// Writes the object without a line end, which is left to the journal. NumberRecord(3) becomes
    /// {"n":3,"pad":""}, and Numbers later finds the record again by its "n".
    /// </summary>
    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("n", Number);
        writer.WriteString("pad", Padding);
        writer.WriteEndObject();
    }
}

public sealed class DeviceJournalTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-device-journal", Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new() { ToConsole = false };
    private readonly List<LogEntry> _lines = new();

    public DeviceJournalTests() => _log.AddListener(e =>
    {
        // The lock keeps entries logged from different threads from corrupting the list.
        lock (_lines) _lines.Add(e);
    });

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_root, name);

    /// <summary>
    /// Doubles as a check for whole lines: a torn or merged line makes Parse throw, and a line
    /// without "n" makes GetProperty throw.
    /// </summary>
    private static int[] Numbers(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()).ToArray();

    [Fact]
    public void RecordsAppendedFromSeveralThreads_AreAllWrittenAsWholeLines_EachThreadsInItsOrder()
    {
        var path = PathOf("a.jsonl");
        using var journal = new DeviceJournal(path, "test", _log);
        // The numbers carry their origin: iteration 2 appends 2000 to 2249, so dividing by 1000
        // gives the iteration back when the lines are checked.
        Parallel.For(0, 4, t =>
        {
            for (var i = 0; i < 250; i++) journal.Append(new NumberRecord(t * 1000 + i));
        });
        Assert.True(journal.Flush(TimeSpan.FromSeconds(10)));

        var numbers = Numbers(path);
        Assert.Equal(1000, numbers.Length);
        Assert.Equal(1000, journal.LinesWritten);
        // GroupBy keeps the file's order inside a group, so comparing a group with its sorted copy
        // checks the order within one iteration while leaving the interleaving between iterations
        // free.
        foreach (var thread in numbers.GroupBy(n => n / 1000)) Assert.Equal(thread.OrderBy(n => n), thread);
    }

    [Fact]
    public void PastTheLimit_TheFileBecomesThePreviousGeneration_AndNoLineIsSplitOrLost()
    {
        var path = PathOf("r.jsonl");
        // A two-digit record with 40 characters of padding is 57 bytes before its line end, so at
        // most six fit in 400 bytes: seven would need at least 406. Thirty records therefore
        // rotate the file more than once, and the oldest generations are gone at the end. That is
        // why the expected range starts at 30 minus the lines found; with 5 current and 6 previous
        // lines it would run from 19 to 29.
        using (var journal = new DeviceJournal(path, "test", _log, rotateBytes: 400))
        {
            for (var i = 0; i < 30; i++) journal.Append(new NumberRecord(i, new string('x', 40)));
            Assert.True(journal.Flush(TimeSpan.FromSeconds(10)));
        }

        var previous = Numbers(path + ".1");
        var current = Numbers(path);
        Assert.True(new FileInfo(path).Length <= 400);
        Assert.True(new FileInfo(path + ".1").Length <= 400);
        // The newest lines are the current file's, the ones before them the previous generation's, in order.
        Assert.Equal(Enumerable.Range(30 - current.Length - previous.Length, previous.Length + current.Length), previous.Concat(current));
        Assert.Equal(29, current[^1]);
    }

    [Fact]
    public void AJournalLeftWithATornLastLine_IsCutBackToItsLastWholeLine_BeforeNewLinesGoOn()
    {
        var path = PathOf("t.jsonl");
        Directory.CreateDirectory(_root);
        // The second record lacks both its closing and its newline. Were record 3 written straight
        // behind it, the two would share one line and Numbers would throw.
        File.WriteAllText(path, "{\"n\":1,\"pad\":\"\"}\n{\"n\":2,\"pa");
        using (var journal = new DeviceJournal(path, "test", _log))
        {
            journal.Append(new NumberRecord(3));
            Assert.True(journal.Flush(TimeSpan.FromSeconds(5)));
        }

        Assert.Equal([1, 3], Numbers(path));
        Assert.Contains(_lines, l => l.Level == LogLevel.Warning && l.Message.Contains("torn line", StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderThatCannotBeWritten_IsSaidOnce_AndAppendingGoesOnWithoutThrowing()
    {
        // A file where the folder should be: nothing can be created under it.
        Directory.CreateDirectory(_root);
        File.WriteAllText(PathOf("blocked"), "");
        using var journal = new DeviceJournal(Path.Combine(PathOf("blocked"), "j.jsonl"), "test", _log);

        for (var i = 0; i < 5; i++)
        {
            journal.Append(new NumberRecord(i));
            // Flushing inside the loop keeps the five records from being handled as one batch, so
            // the single warning has to hold across separate attempts. True means only that the
            // flush finished in time, not that a line was stored, as LinesWritten stays at zero.
            Assert.True(journal.Flush(TimeSpan.FromSeconds(5)));
        }

        Assert.Equal(0, journal.LinesWritten);
        Assert.Single(_lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void Disposing_WritesWhatWasQueued_AndLaterRecordsAreDropped()
    {
        var path = PathOf("d.jsonl");
        var journal = new DeviceJournal(path, "test", _log);
        for (var i = 0; i < 100; i++) journal.Append(new NumberRecord(i));
        // There is no Flush before this, so Dispose itself must write out the queue. Record 100
        // comes too late: appending it must not throw, and the file must end at 99.
        journal.Dispose();
        journal.Append(new NumberRecord(100));

        Assert.Equal(Enumerable.Range(0, 100), Numbers(path));
    }
}
