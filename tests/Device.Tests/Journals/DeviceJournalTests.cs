/*
 * Tests the DeviceJournal that takes finished text lines and a warning callback, and whose Append
 * returns a task telling whether the line was written. The tests wait on that task through
 * Written, then compare the raw file text or the result of the static ReadLines. The folder is
 * unique to the test instance and is deleted after the journal has been closed.
 */
using Driftwell.Device.Journals;

namespace Driftwell.Device.Tests.Journals;

public sealed class DeviceJournalTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "driftwell-journal-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();

    private string FilePath => Path.Combine(_folder, "test.jsonl");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A line without an answer after ten seconds counts as not written, so a stuck journal fails
    /// the test instead of blocking it.
    /// </summary>
    private static bool Written(Task<bool> line) => line.Wait(TimeSpan.FromSeconds(10)) && line.Result;

    [Fact]
    public void Lines_AreOnTheDiskWhenTheirTaskCompletes_InOrder()
    {
        using var journal = new DeviceJournal(FilePath, _warnings.Add);
        var first = journal.Append("{\"n\":1}");
        var second = journal.Append("{\"n\":2}");

        Assert.True(Written(second));
        // Not waited for on purpose of order: once the second line's task is done, the first one's
        // must be done too.
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal("{\"n\":1}\n{\"n\":2}\n", File.ReadAllText(FilePath));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void ALineTornByACrash_IsCutOff_WhenTheJournalIsNextOpened()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{\"n\":1}\n{\"n\":");

        // Read before a journal is opened, so ReadLines has to ignore the tail by itself. The
        // journal opened next must then cut it off, or the new line would be glued to the
        // fragment.
        Assert.Equal(["{\"n\":1}"], DeviceJournal.ReadLines(FilePath));
        using (var journal = new DeviceJournal(FilePath, _warnings.Add)) Assert.True(Written(journal.Append("{\"n\":2}")));

        Assert.Equal("{\"n\":1}\n{\"n\":2}\n", File.ReadAllText(FilePath));
    }

    [Fact]
    public void PastItsSize_TheJournalRotates_AndReadingGivesBothFilesOldestFirst()
    {
        // A line such as {"n":0} takes 8 bytes with its newline, so two fit in 20 bytes and a
        // third would make 24. Five lines thus force a rotation; only the last three are compared,
        // which leaves open how many older ones remain.
        using var journal = new DeviceJournal(FilePath, _warnings.Add, rotateAt: 20);
        for (var i = 0; i < 5; i++) Assert.True(Written(journal.Append($"{{\"n\":{i}}}")));

        Assert.True(File.Exists(FilePath + ".1"));
        Assert.True(new FileInfo(FilePath).Length <= 20);
        Assert.Equal(["{\"n\":2}", "{\"n\":3}", "{\"n\":4}"], DeviceJournal.ReadLines(FilePath).TakeLast(3));
    }

    [Fact]
    public void AJournalThatCannotBeWritten_SaysSo_AndTheCallerGoesOn()
    {
        Directory.CreateDirectory(_folder);
        // A folder where the file should be.
        Directory.CreateDirectory(FilePath);
        using var journal = new DeviceJournal(FilePath, _warnings.Add);

        Assert.False(Written(journal.Append("{}")));
        Assert.Contains(_warnings, w => w.Contains("could not be written", StringComparison.Ordinal));
        // Text with a newline inside would become two lines, so it is refused. The lambda discards
        // the task, which means the exception must come from the call itself; a failed write, by
        // contrast, is reported as false.
        Assert.Throws<ArgumentException>(() => { _ = journal.Append("{}\n{}"); });
    }
}
