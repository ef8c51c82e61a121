/*
 * Checks what becomes of PreferenceStore commits when the file cannot be written at once, because
 * another connection holds the write lock or the write-ahead log is read-only. A commit returns a
 * Task<bool> that ends true once the values are in the file and false when they were not written,
 * while reads from the store show the new value straight away. HoldWriteLock plays the other
 * program, and disposing its connection frees the file. The tests therefore compare three views:
 * the store's memory, the task results and the file as seen by another connection or a reopened
 * store.
 */
using Driftwell.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Driftwell.Engine.Tests.Storage;

/// <summary>Commits on a file that another program holds: never waited for on the caller's thread, never lost, never taken for written.</summary>
public sealed class PreferenceWriterTests : IDisposable
{
    /// <summary>
    /// Upper limit for waits on commits that should succeed. WaitAsync throws when it runs out, so
    /// a stuck commit fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Landing = TimeSpan.FromSeconds(20);
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Another program's write transaction: it holds the file's write lock until committed or disposed.</summary>
    private SqliteConnection HoldWriteLock()
    {
        var other = _folder.Connect();
        StoreFolder.Run(other, "BEGIN IMMEDIATE");
        // The prefs table must already exist, so the tests store a value before they call this.
        // Disposing the connection without COMMIT rolls the row back.
        StoreFolder.Run(other, "INSERT OR REPLACE INTO prefs VALUES ('other program', 0, 1)");
        return other;
    }

    [Fact]
    public void ValueWrittenWhileTheFileIsLocked_LandsLater_AndSettingItAgainIsNotSkipped()
    {
        using (var store = _folder.Open())
        {
            store.SetInt("CollectedCurrency", 10);
            using (HoldWriteLock())
            {
                store.SetInt("CollectedCurrency", 99);
                Assert.Equal(99, store.GetInt("CollectedCurrency"));
            }
            // Memory already holds 99 while the file may still hold 10, so comparing with memory
            // alone is not enough to treat this write as done.
            store.SetInt("CollectedCurrency", 99);
            store.Save();
        }
        using var reopened = _folder.Open();
        Assert.Equal(99, reopened.GetInt("CollectedCurrency"));
        Assert.DoesNotContain(_folder.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task CommitsWhileTheFileIsBusy_WaitOffTheCallersThread_AndLandInOrderWithEachBatchWhole()
    {
        using var store = _folder.Open();
        _ = store.SetInt("a", 0);
        Task<bool> first, second, third;
        using (var other = HoldWriteLock())
        {
            first = store.Batch().SetInt("a", 1).SetInt("b", 1).Commit();
            second = store.Batch().SetInt("a", 2).SetInt("c", 2).Commit();
            third = store.DeleteKey("b");
            // The lock is released further down on this same thread, so a commit that waited for
            // it here could not succeed. Three unfinished tasks show that the calls returned
            // first.
            Assert.False(first.IsCompleted || second.IsCompleted || third.IsCompleted);
            Assert.Equal(2, store.GetInt("a"));
            Assert.False(store.HasKey("b"));
            // Read on the connection that holds the lock: the file still has the 0 from before,
            // although the store already answers 2.
            Assert.Equal(0L, StoreFolder.Scalar(other, "SELECT value FROM prefs WHERE key = 'a'"));
            StoreFolder.Run(other, "COMMIT");
        }

        Assert.True(await first.WaitAsync(Landing));
        Assert.True(await second.WaitAsync(Landing));
        Assert.True(await third.WaitAsync(Landing));
        using (var check = _folder.Connect())
        {
            // The results depend on order: a is 2 only if the second batch follows the first, and
            // b is gone only if the deletion follows the batch that set it.
            Assert.Equal(2L, StoreFolder.Scalar(check, "SELECT value FROM prefs WHERE key = 'a'"));
            Assert.Equal(0L, StoreFolder.Scalar(check, "SELECT count(*) FROM prefs WHERE key = 'b'"));
            Assert.Equal(2L, StoreFolder.Scalar(check, "SELECT value FROM prefs WHERE key = 'c'"));
        }
        // One line when the file turned out busy, one when it was free again; none per key or per retry.
        Assert.Single(_folder.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("busy"));
        Assert.Single(_folder.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("free again"));
        Assert.Equal(2, _folder.Lines.Count);
    }

    [Fact]
    public async Task Closing_WaitsABoundedTime_AndSaysInOneLineWhatWasNotWritten()
    {
        _folder.Write(("CollectedCurrency", 10));
        Task<bool> single, purchase;
        using (HoldWriteLock())
        {
            // Not in a using, because the store has to be disposed while the lock is held and is
            // read again afterwards.
            var store = _folder.Open(waitAtClose: TimeSpan.FromMilliseconds(100));
            single = store.SetInt("CollectedCurrency", 99);
            purchase = store.Batch().SetInt("Skiff", 1).SetInt("CollectedCurrency", 40).Commit();
            store.Dispose();
            // Memory still answers after Dispose, with the value of the last commit, even though
            // that commit never reached the file.
            Assert.Equal(40, store.GetInt("CollectedCurrency"));
        }

        Assert.False(await single);
        Assert.False(await purchase);
        var line = Assert.Single(_folder.Lines, l => l.Level == LogLevel.Error);
        // Two commits set three values, but CollectedCurrency is in both, so the line counts two
        // distinct keys.
        Assert.Contains("2 commit(s) of stored preferences (2 key(s))", line.Message);
        Assert.Contains("'CollectedCurrency', 'Skiff'", line.Message);
        using var reopened = _folder.Open();
        // The 10 written before the lock remains, and Skiff is absent: no part of the unwritten
        // batch shows up.
        Assert.Equal(10, reopened.GetInt("CollectedCurrency"));
        Assert.False(reopened.HasKey("Skiff"));
    }

    [Fact]
    public async Task Save_PutsTheCommitsIntoTheMainFile()
    {
        using var store = _folder.Open();
        Assert.True(await store.SetInt("NetLength", 48));
        Assert.True(await store.Save().WaitAsync(Landing));

        // Read as immutable, the file is taken without its write-ahead log: only a checkpoint put the value there.
        using var mainFile = new SqliteConnection($"Data Source={new Uri(_folder.FilePath).AbsoluteUri}?immutable=1;Mode=ReadOnly;Pooling=false");
        // The store is still open at this point. SQLite also checkpoints when the last connection
        // closes, so disposing the store first would hide a Save that did nothing.
        mainFile.Open();
        Assert.Equal(48L, StoreFolder.Scalar(mainFile, "SELECT value FROM prefs WHERE key = 'NetLength'"));
    }

    [Fact]
    public async Task CommitsFromSeveralThreadsWhileBusy_AllLand()
    {
        using (var store = _folder.Open())
        {
            _ = store.SetInt("start", 1);
            var commits = new Task<bool>[8 * 20];
            using (HoldWriteLock())
            {
                Parallel.For(0, 8, worker =>
                {
                    // Each commit has its own slot, for example worker 3 with i = 4 fills 3 * 20 +
                    // 4 = 64, so the workers can share the array without a lock.
                    for (var i = 0; i < 20; i++) commits[worker * 20 + i] = store.Batch().SetInt($"w{worker}", i).SetInt($"w{worker}_{i}", i).Commit();
                });
            }
            Assert.All(await Task.WhenAll(commits).WaitAsync(Landing), Assert.True);
        }
        using var reopened = _folder.Open();
        for (var worker = 0; worker < 8; worker++)
        {
            // One worker sets this key 20 times, from 0 to 19, so 19 remains only if commits from
            // one thread land in the order they were made.
            Assert.Equal(19, reopened.GetInt($"w{worker}", -1));
            for (var i = 0; i < 20; i++) Assert.Equal(i, reopened.GetInt($"w{worker}_{i}", -1));
        }
    }

    [Fact]
    public async Task FailedWrite_IsNotTakenForStored_AndTheSameValueIsWrittenAgain()
    {
        using (var store = _folder.Open())
        {
            Assert.True(await store.SetInt("CollectedCurrency", 10));
            // Commits go to the write-ahead log first, so blocking that file makes them fail. The
            // successful commit above comes first so that the log already exists.
            using (new ReadOnlyPath(_folder.FilePath + "-wal"))
            {
                Assert.False(await store.SetInt("CollectedCurrency", 99));
                Assert.False(await store.SetInt("NetLength", 48));
                Assert.Equal(99, store.GetInt("CollectedCurrency"));
            }
            // Same value as the failed commit, and memory already holds it; it must still be
            // written now that the log accepts writes.
            Assert.True(await store.SetInt("CollectedCurrency", 99));
        }
        using var reopened = _folder.Open();
        Assert.Equal(99, reopened.GetInt("CollectedCurrency"));
        // Its commit ended false and was not repeated, so the value must not turn up later on its
        // own.
        Assert.False(reopened.HasKey("NetLength"));
        // One line for the cause, not one per key.
        Assert.Single(_folder.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void EngineAtQuit_WaitsAsLongAsItsSettingSays()
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_folder.Folder), PreferencesWaitAtQuit = TimeSpan.FromMilliseconds(50) };
        using var backend = new HeadlessBackend();
        backend.Open(settings);
        var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        var lines = new List<LogEntry>();
        engine.Log.AddListener(e => { lock (lines) lines.Add(e); });
        // Creates the table that the other connection inserts into below.
        engine.Prefs.SetInt("NetLength", 40);
        using (var other = new SqliteConnection($"Data Source={engine.Prefs.Path};Pooling=false"))
        {
            other.Open();
            StoreFolder.Run(other, "BEGIN IMMEDIATE");
            StoreFolder.Run(other, "INSERT OR REPLACE INTO prefs VALUES ('other program', 0, 1)");
            engine.Prefs.SetInt("NetLength", 48);
            // Disposed inside the using, while the lock is held, so the wait at quit has to run
            // out.
            engine.Dispose();
        }

        var line = Assert.Single(lines, l => l.Level == LogLevel.Error);
        // The 50 ms from the settings appear in the message as 0.05 s, which shows that the engine
        // handed its setting to the store.
        Assert.Contains("busy for the 0.05 s given at close", line.Message);
        Assert.Contains("'NetLength'", line.Message);
    }
}
