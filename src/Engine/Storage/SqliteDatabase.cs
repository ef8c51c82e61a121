using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Driftwell.Engine;

/// <summary>
/// One connection to the store's file, its statements stepped directly on the native handle. The
/// driver's commands retry a busy database in a sleeping loop until their timeout (and forever with a
/// timeout of 0); here a busy database answers at once with its code, so whoever asked decides whether
/// and where to wait.
/// </summary>
internal sealed class SqliteDatabase : IDisposable
{
    private readonly SqliteConnection _connection;

    private SqliteDatabase(SqliteConnection connection) => _connection = connection;

    private sqlite3 Handle => _connection.Handle!;

    /// <summary>Opens <paramref name="dataSource"/> (a path, or a file URI) with the driver; nothing is read yet.</summary>
    public static SqliteDatabase Open(string dataSource, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            // No pool: the file must really be closed when the store is closed or set aside.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            var database = new SqliteDatabase(connection);
            database.Run("PRAGMA busy_timeout=0");
            return database;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>True when the file was opened but cannot be written (a read-only file, or opened read-only).</summary>
    public bool IsReadOnly => raw.sqlite3_db_readonly(Handle, "main") == 1;

    public string LastError => raw.sqlite3_errmsg(Handle).utf8_to_string() ?? "unknown error";

    /// <summary>Runs <paramref name="sql"/> and gives SQLite's result code; nothing is thrown.</summary>
    public int TryRun(string sql) => raw.sqlite3_exec(Handle, sql);

    public void Run(string sql) => Check(TryRun(sql));

    /// <summary>Every row of <paramref name="sql"/>, each column as long, double, string, byte[] or null.</summary>
    public List<object?[]> Query(string sql)
    {
        var rows = new List<object?[]>();
        Check(raw.sqlite3_prepare_v2(Handle, sql, out var statement));
        using (statement)
        {
            int rc;
            while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
            {
                var row = new object?[raw.sqlite3_column_count(statement)];
                for (var i = 0; i < row.Length; i++) row[i] = Column(statement, i);
                rows.Add(row);
            }
            if (rc != raw.SQLITE_DONE) Check(rc);
        }
        return rows;
    }

    public object? Scalar(string sql)
    {
        var rows = Query(sql);
        return rows.Count > 0 && rows[0].Length > 0 ? rows[0][0] : null;
    }

    public sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(Handle, sql, out var statement));
        return statement;
    }

    /// <summary>Steps a prepared statement that returns no rows and resets it for the next use; gives the result code.</summary>
    public static int TryStep(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return rc == raw.SQLITE_ROW ? raw.SQLITE_DONE : rc;
    }

    /// <summary>Throws the driver's exception for a failed result code (its message from the connection).</summary>
    public void Check(int rc)
    {
        if (rc is raw.SQLITE_OK or raw.SQLITE_DONE or raw.SQLITE_ROW) return;
        SqliteException.ThrowExceptionForRC(rc, Handle);
    }

    public void Dispose() => _connection.Dispose();

    private static object? Column(sqlite3_stmt statement, int i) => raw.sqlite3_column_type(statement, i) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(statement, i),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(statement, i),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(statement, i).utf8_to_string(),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(statement, i).ToArray(),
        _ => null,
    };
}
