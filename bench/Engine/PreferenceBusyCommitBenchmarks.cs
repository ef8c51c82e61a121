using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using Microsoft.Data.Sqlite;

namespace Driftwell.Bench.Systems;

/// <summary>
/// The stats save on the caller's thread while another connection holds the file's write lock (the
/// commit is handed to the store's writer), next to the same save on a free file. Each iteration's
/// commits land when the lock is let go at its end.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(256)]
public class PreferenceBusyCommitBenchmarks
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-bench", Guid.NewGuid().ToString("N"));
    private PreferenceStore _store = null!;
    private SqliteConnection _other = null!;
    private Task<bool> _last = Task.FromResult(true);
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        var path = Path.Combine(_root, PreferenceStore.FileName);
        _store = new PreferenceStore(path, new EngineLog { ToConsole = false });
        _store.GetInt("open");
        _other = new SqliteConnection($"Data Source={path};Pooling=false");
        _other.Open();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _other.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [IterationSetup(Target = nameof(BusyFile))]
    public void Lock()
    {
        PreferenceCommitBenchmarks.Run(_other, "BEGIN IMMEDIATE");
        PreferenceCommitBenchmarks.Run(_other, "INSERT OR REPLACE INTO prefs VALUES ('other program', 0, 1)");
    }

    [IterationCleanup(Target = nameof(BusyFile))]
    public void Release()
    {
        PreferenceCommitBenchmarks.Run(_other, "COMMIT");
        if (!_last.Wait(TimeSpan.FromSeconds(30)) || !_last.Result) throw new InvalidOperationException("the waiting commits did not land");
    }

    // The tasks are kept, not returned: a benchmark that returns a task is awaited, and these land only
    // when the iteration lets go of the lock.
    [Benchmark(Baseline = true, Description = "stats batch, free file (written at once)")]
    public bool FreeFile() => Commit().IsCompleted;

    [Benchmark(Description = "stats batch, write lock held elsewhere (handed to the writer)")]
    public bool BusyFile()
    {
        _last = Commit();
        return _last.IsCompleted;
    }

    private Task<bool> Commit()
    {
        var round = ++_round;
        var batch = _store.Batch();
        foreach (var key in PreferenceCommitBenchmarks.Keys) batch.SetInt(key, round);
        return batch.Commit();
    }
}
