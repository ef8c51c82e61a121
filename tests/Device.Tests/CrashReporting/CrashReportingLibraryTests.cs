/*
 * Checks the crash reporting library: what a report contains, and how consent decides whether it
 * is written, held or dropped. The tests set keys, messages and exceptions through the Java class,
 * then read the journal file with Reports or the library's own state through Library. Thrown
 * supplies exceptions with a real stack and a cause. Caught exceptions go through logException and
 * the journal's background thread, while RecordUnhandled writes before it returns.
 */
using System.Text.Json;
using Driftwell.Device.CrashReporting;
using Driftwell.Device.Java;
using Driftwell.Device.Journal;
using Driftwell.Device.Tests.Java;

namespace Driftwell.Device.Tests.CrashReporting;

public sealed class CrashReportingLibraryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "driftwell-device-crash", Guid.NewGuid().ToString("N"));
    private readonly DeviceFixture _fixture = new();
    private readonly JavaClass _crashlytics;

    public CrashReportingLibraryTests()
    {
        // The settings are shared before the library is first used. Recording of the process's
        // unhandled exceptions is turned off, so that the test run's own failures stay out of the
        // journal; the tests call RecordUnhandled themselves.
        _fixture.Device.Shared(() => new CrashReportingSettings { Folder = _folder, RecordUnhandledExceptions = false });
        _crashlytics = new JavaClass(_fixture.Device, FCrashlytics.JavaName);
    }

    public void Dispose()
    {
        // The class handle belongs to the fixture's device and goes before it; the folder goes
        // last, once the device no longer writes there.
        _crashlytics.Dispose();
        _fixture.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The C# side of the same library that the bridge calls reach, used for state such as
    /// PendingReports and CustomKeys.
    /// </summary>
    private FCrashlytics Library => FCrashlytics.For(_fixture.Device);

    private List<JsonElement> Reports()
    {
        // Reports are written on the journal's own thread, so they are flushed before the file is
        // read. If nothing was ever written there may be no file, and that counts as no reports.
        Assert.True(Library.Journal.Flush(TimeSpan.FromSeconds(5)));
        var path = Path.Combine(_folder, FCrashlytics.JournalFileName);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];
    }

    private static InvalidOperationException Thrown(string message)
    {
        try
        {
            // The exception is really thrown because one that is only constructed has no stack
            // trace, and a test looks for this method's name in it. The inner exception gives the
            // "Caused by" part.
            throw new InvalidOperationException(message, new FormatException("inner"));
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void AnExceptionPassedAcrossTheBridge_ArrivesAsAThrowable_AndItsReportCarriesTheKeysMessagesAndUserIdSetBefore()
    {
        _crashlytics.CallStatic("setCrashlyticsCollectionEnabled", true);
        _crashlytics.CallStatic("setCustomKey", "level", 3);
        _crashlytics.CallStatic("setCustomKey", "ship", "barge");
        _crashlytics.CallStatic("setCustomKey", "speed", 1.5f);
        _crashlytics.CallStatic("setCustomKey", "paid", true);
        // Setting level again replaces its value but not its place: the report has 4, and level
        // still comes before ship.
        _crashlytics.CallStatic("setCustomKey", "level", 4);
        _crashlytics.CallStatic("logMessage", "sailed out");
        _crashlytics.CallStatic("setUserId", "player-1");
        _crashlytics.CallStatic("logException", Thrown("net tore"));

        var report = Assert.Single(Reports());
        // An exception handed to logException was caught by the program, so its report is not
        // fatal.
        Assert.False(report.GetProperty("fatal").GetBoolean());
        var exception = report.GetProperty("exception");
        Assert.Equal("System.InvalidOperationException", exception.GetProperty("type").GetString());
        Assert.Equal("net tore", exception.GetProperty("message").GetString());
        Assert.Contains(nameof(Thrown), exception.GetProperty("stack").GetString());
        Assert.Contains("Caused by: System.FormatException: inner", exception.GetProperty("stack").GetString());
        var keys = report.GetProperty("keys");
        Assert.Equal(["level", "ship", "speed", "paid"], keys.EnumerateObject().Select(k => k.Name));
        // The type is stored beside each value, since JSON alone would not tell an int from a
        // float.
        Assert.Equal("int", keys.GetProperty("level").GetProperty("type").GetString());
        Assert.Equal(4, keys.GetProperty("level").GetProperty("value").GetInt32());
        Assert.Equal("float", keys.GetProperty("speed").GetProperty("type").GetString());
        Assert.Equal("boolean", keys.GetProperty("paid").GetProperty("type").GetString());
        Assert.Equal(["sailed out"], report.GetProperty("messages").EnumerateArray().Select(m => m.GetString()));
        Assert.Equal("player-1", report.GetProperty("userId").GetString());
    }

    [Fact]
    public void BeforeADecision_ReportsWait_AGrantWritesThemInOrder_ADenialAfterwardsKeepsNothingMore()
    {
        _crashlytics.CallStatic("logException", Thrown("one"));
        _crashlytics.CallStatic("logException", Thrown("two"));
        // Nothing may reach the file before a decision, so both reports must be found waiting in
        // memory.
        Assert.Empty(Reports());
        Assert.Equal(2, Library.PendingReports);

        _crashlytics.CallStatic("setCrashlyticsCollectionEnabled", true);
        // The denial follows the grant at once, yet one and two must still be written: the grant
        // has already released them.
        _crashlytics.CallStatic("setCrashlyticsCollectionEnabled", false);
        _crashlytics.CallStatic("setCustomKey", "after", "denial");
        _crashlytics.CallStatic("logException", Thrown("three"));
        // An unhandled exception obeys the denial too, so neither it nor three is in the journal.
        Library.RecordUnhandled(Thrown("fatal"));

        Assert.Equal(["one", "two"], Reports().Select(r => r.GetProperty("exception").GetProperty("message").GetString()));
        // The key set after the denial is not kept either.
        Assert.Empty(Library.CustomKeys);
    }

    [Fact]
    public void ADenialBeforeAnyGrant_DropsWhatWaited()
    {
        _crashlytics.CallStatic("setCustomKey", "k", "v");
        _crashlytics.CallStatic("logException", Thrown("held"));
        _crashlytics.CallStatic("setCrashlyticsCollectionEnabled", false);
        // The later grant would write anything still held, so the empty journal shows that the
        // denial discarded the report and did not just hold it back.
        _crashlytics.CallStatic("setCrashlyticsCollectionEnabled", true);

        Assert.Empty(Reports());
        Assert.Equal(CollectionState.Allowed, Library.Collection);
        Assert.Empty(Library.CustomKeys);
    }

    [Fact]
    public void TheProcesssUnhandledException_IsWrittenAtOnceAsFatal_AfterTheReportsBeforeIt()
    {
        _crashlytics.CallStatic("setCrashlyticsCollectionEnabled", true);
        _crashlytics.CallStatic("setCustomKey", "scene", "game");
        _crashlytics.CallStatic("logException", Thrown("caught"));
        // The caught report may still be queued at this point, so this call has to get it into the
        // file ahead of its own.
        Library.RecordUnhandled(Thrown("uncaught"));

        // Written by the call itself: the file holds it without waiting for the journal's thread.
        var lines = File.ReadAllLines(Path.Combine(_folder, FCrashlytics.JournalFileName));
        Assert.Equal(2, lines.Length);
        // The second line is the fatal one, which checks the order as well as the content: caught
        // first, uncaught after it.
        var fatal = JsonDocument.Parse(lines[1]).RootElement;
        Assert.True(fatal.GetProperty("fatal").GetBoolean());
        Assert.Equal("uncaught", fatal.GetProperty("exception").GetProperty("message").GetString());
        // A fatal report carries the custom keys just as a logged one does.
        Assert.Equal("game", fatal.GetProperty("keys").GetProperty("scene").GetProperty("value").GetString());
    }
}
