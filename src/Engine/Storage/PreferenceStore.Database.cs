using Microsoft.Data.Sqlite;

namespace Driftwell.Engine;

public sealed partial class PreferenceStore
{
    // Journal choice: write-ahead log. A commit is an append to "prefs.sqlite-wal" whose frames carry
    // checksums, so a commit torn by a crash is simply not there after recovery: each key keeps its old
    // or its new value. With synchronous=NORMAL a commit needs no fsync; a killed process loses nothing
    // committed (the system still holds the pages), and only a power cut can lose the latest commits,
    // never the file's consistency. Save() checkpoints to close that gap. Readers on a worker thread
    // never block the writer either, which a rollback journal cannot promise.
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private bool _loaded;
    private bool _memoryOnly;

    /// <summary>
    /// Opens and loads the file on first use; a broken file is set aside and replaced. Whatever goes wrong is
    /// one line in the log: a folder or file out of reach leaves a store in memory for this run.
    /// </summary>
    private void EnsureOpen()
    {
        if (_connection is not null || _memoryOnly) return;
        var reload = !_loaded;
        Exception failure;
        try
        {
            Open(reload);
            return;
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            CloseConnection();
            failure = e;
        }
        // Only a file that was read and found broken is set aside; one that could not be reached at all
        // (its folder cannot be made, no permission) stays where it is.
        var aside = failure is SqliteException or InvalidDataException ? SetAside() : null;
        _values.Clear();
        _loaded = false;
        try
        {
            Open(load: true);
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            CloseConnection();
            _memoryOnly = true;
            _loaded = true;
            _log.Error($"Stored preferences cannot be written to '{Path}' ({e.Message}); changes are kept only until the program ends.");
            return;
        }
        _log.Error(aside is null
            ? $"Stored preferences could not be read from '{Path}' ({failure.Message}); an empty store was started."
            : $"Stored preferences could not be read from '{Path}' ({failure.Message}); the file was set aside as '{aside}' and an empty store was started.");
    }

    private static bool IsStoreFailure(Exception e) =>
        e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException;

    private void Open(bool load)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pool: the file must really be closed when the store is disposed or set aside.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        _connection = connection;
        connection.Open();
        Execute("PRAGMA journal_mode=WAL");
        Execute("PRAGMA synchronous=NORMAL");
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var verdict = check.ExecuteScalar() as string;
            if (verdict != "ok") throw new InvalidDataException($"integrity check failed: {verdict ?? "no answer"}");
        }
        Execute(Schema);
        if (load) Load(connection);
        _loaded = true;
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        // The value's own type picks how it is bound (integer, real or text), so no column type is forced.
        _upsert.Parameters.AddWithValue("$key", "");
        _upsert.Parameters.AddWithValue("$kind", 0L);
        _upsert.Parameters.AddWithValue("$value", DBNull.Value);
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _delete.Parameters.AddWithValue("$key", "");
    }

    private void Load(SqliteConnection connection)
    {
        _values.Clear();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            var isNull = reader.IsDBNull(2);
            StoredValue? value = kind switch
            {
                (long)StoredKind.Int when !isNull => StoredValue.FromInt(unchecked((int)reader.GetInt64(2))),
                (long)StoredKind.Float => new StoredValue(StoredKind.Float, 0, isNull ? double.NaN : reader.GetDouble(2), null),
                (long)StoredKind.Text when !isNull => StoredValue.FromText(reader.GetString(2)),
                _ => null,
            };
            if (value is null)
            {
                _log.Warning($"Stored preference '{key}' has an unknown type ({kind}); it is ignored.");
                continue;
            }
            _values[key] = value.Value;
        }
    }

    private void WriteUpsert(string key, StoredValue value)
    {
        if (_upsert is null) return;
        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = (long)value.Kind;
        _upsert.Parameters[2].Value = value.Kind switch
        {
            StoredKind.Int => value.Integer,
            // The database cannot hold a NaN; it is kept as NULL, which only a NaN float row can be.
            StoredKind.Float => double.IsNaN(value.Real) ? DBNull.Value : value.Real,
            _ => value.Text!,
        };
        Run(_upsert, key);
    }

    private void WriteDelete(string key)
    {
        if (_delete is null) return;
        _delete.Parameters[0].Value = key;
        Run(_delete, key);
    }

    private void WriteDeleteAll()
    {
        if (_connection is null) return;
        try
        {
            Execute("DELETE FROM prefs");
        }
        catch (SqliteException e)
        {
            _log.Error($"Stored preferences could not be cleared in '{Path}' ({e.Message}).");
        }
    }

    private void Checkpoint()
    {
        if (_connection is null) return;
        try
        {
            Execute("PRAGMA wal_checkpoint(FULL)");
        }
        catch (SqliteException e)
        {
            _log.Error($"Stored preferences could not be saved to '{Path}' ({e.Message}).");
        }
    }

    private void Run(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The value stays in memory for this run; the file keeps the old one.
            _log.Error($"Stored preference '{key}' could not be written to '{Path}' ({e.Message}).");
        }
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _upsert = null;
        _delete = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Moves the file and its journal files to the first free "prefs.sqlite.corrupt-N"; null when there was nothing to move or it could not be moved.</summary>
    private string? SetAside()
    {
        if (!File.Exists(Path)) return null;
        try
        {
            var n = 1;
            while (File.Exists($"{Path}.corrupt-{n}")) n++;
            var aside = $"{Path}.corrupt-{n}";
            File.Move(Path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Stored preferences file '{Path}' could not be set aside ({e.Message}).");
            return null;
        }
    }
}
