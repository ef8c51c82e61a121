/*
 * Times one save of the same keys through the preference store and through prepared SQLite
 * commands, each on its own database file. Setup opens both and gives the driver's file its table
 * and journal settings. Both benchmarks draw their values from one rising counter. Keys and Run
 * also serve PreferenceBusyCommitBenchmarks, so a change to either affects those results as well.
 */
using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using Microsoft.Data.Sqlite;

namespace Driftwell.Bench.Systems;

/// <summary>
/// The game's stats save (15 keys in one batch) on the caller's thread: the store on a free file, next to
/// the same 15 upserts in one transaction through the driver's own commands on a file of the same shape.
/// </summary>
[MemoryDiagnoser]
public class PreferenceCommitBenchmarks
{
    internal static readonly string[] Keys =
    [
        "MovementSpeed", "NetLength", "NetStrength", "ShipRange", "ShipStrength", "ShipWeightCapacity", "CurrencyLevel",
        "CollectedCurrency", "SpeedCost", "NetLengthCost", "NetStrengthCost", "ShipRangeCost", "ShipStrengthCost",
        "ShipWeightCapacityCost", "CurrencyLevelCost",
    ];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-bench", Guid.NewGuid().ToString("N"));
    private PreferenceStore _store = null!;
    private SqliteConnection _driver = null!;
    private SqliteCommand _upsert = null!;
    /// <summary>
    /// Raised before each save, so a save writes a value its keys did not hold before.
    /// </summary>
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _store = new PreferenceStore(Path.Combine(_root, "store", PreferenceStore.FileName), new EngineLog { ToConsole = false });
        // A read before measuring keeps any first-use work of the store out of the timed saves.
        _store.GetInt("open");
        Directory.CreateDirectory(Path.Combine(_root, "driver"));
        // Without pooling, disposing the connection really closes the file, which lets Cleanup
        // delete the folder.
        _driver = new SqliteConnection($"Data Source={Path.Combine(_root, "driver", "prefs.sqlite")};Pooling=false");
        _driver.Open();
        Run(_driver, "PRAGMA journal_mode=WAL");
        // With a write-ahead log, NORMAL syncs at checkpoints and not at each commit, so a commit
        // does not wait for the disk.
        Run(_driver, "PRAGMA synchronous=NORMAL");
        Run(_driver, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        _upsert = _driver.CreateCommand();
        // The first round inserts the 15 rows; later rounds meet the existing keys and update them
        // in place.
        _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, 0, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsert.Parameters.AddWithValue("$key", "");
        _upsert.Parameters.AddWithValue("$value", 0L);
        _upsert.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _upsert.Dispose();
        _driver.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Benchmark(Baseline = true, Description = "driver commands: 15 upserts, one transaction")]
    public void DriverCommands()
    {
        var round = ++_round;
        using var transaction = _driver.BeginTransaction();
        // The driver refuses to run a command whose Transaction is not the connection's open one,
        // so the reused command is given the new one each round.
        _upsert.Transaction = transaction;
        foreach (var key in Keys)
        {
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = (long)round;
            _upsert.ExecuteNonQuery();
        }
        // One commit covers all 15 upserts; if one throws before this, disposing the transaction
        // rolls the round back.
        transaction.Commit();
    }

    [Benchmark(Description = "store: stats batch of 15 keys, free file")]
    public bool StoreBatch()
    {
        var round = ++_round;
        var batch = _store.Batch();
        foreach (var key in Keys) batch.SetInt(key, round);
        // Reading Result blocks until the commit's task ends, so the whole save is timed and a
        // failed task throws.
        return batch.Commit().Result;
    }

    internal static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
