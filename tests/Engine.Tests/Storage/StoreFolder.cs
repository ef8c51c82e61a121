using Microsoft.Data.Sqlite;

namespace Driftwell.Engine.Tests.Storage;

/// <summary>A throw-away folder for one store, the log lines of the stores opened on it, and SQL run on its file from outside.</summary>
internal sealed class StoreFolder : IDisposable
{
    private readonly List<LogEntry> _lines = new();

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "driftwell-tests", "prefs-" + Guid.NewGuid().ToString("N"));

    public string FilePath => Path.Combine(Folder, PreferenceStore.FileName);

    public List<LogEntry> Lines
    {
        get { lock (_lines) return new List<LogEntry>(_lines); }
    }

    public List<LogEntry> Problems => Lines.Where(l => l.Level != LogLevel.Info).ToList();

    public PreferenceStore Open(TimeSpan? waitAtClose = null)
    {
        var log = new EngineLog { ToConsole = false };
        log.AddListener(e => { lock (_lines) _lines.Add(e); });
        return new PreferenceStore(FilePath, log, waitAtClose);
    }

    /// <summary>A store holding <paramref name="values"/> (integers), written and closed.</summary>
    public void Write(params (string Key, int Value)[] values)
    {
        using var store = Open();
        var batch = store.Batch();
        foreach (var (key, value) in values) batch.SetInt(key, value);
        // A free file takes the commit at once.
        var done = batch.Commit();
        Assert.True(done.IsCompletedSuccessfully && done.Result);
    }

    /// <summary>Another program's connection to the file (no pool, so closing it really lets go).</summary>
    public SqliteConnection Connect()
    {
        Directory.CreateDirectory(Folder);
        var connection = new SqliteConnection($"Data Source={FilePath};Pooling=false");
        connection.Open();
        return connection;
    }

    public static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
