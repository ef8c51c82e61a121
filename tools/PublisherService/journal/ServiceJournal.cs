/*
 * Records requests and received bodies without holding up the callers that report them. Add puts
 * an entry on a channel, and the single background task WriteAsync takes entries off in batches
 * and has StoreAsync insert them. Queries first call FlushAsync, which compares two running
 * counters, so they see what was added before them. Writer and queries share one SQLite
 * connection, and the semaphore lets one of them use it at a time. DisposeAsync lets the writer
 * finish before it closes the connection.
 */
using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Driftwell.PublisherService.Journal;

/// <summary>
/// What the service served and received, in SQLite ("publisher.db" in its data folder). Requests only
/// queue their entry; one writer stores the queue in transactions, so a request never waits for the disk.
/// </summary>
public sealed class ServiceJournal : IAsyncDisposable
{
    public const string FileName = "publisher.db";

    /// <summary>
    /// Unbounded, so TryWrite succeeds until the channel is completed. SingleReader is a promise
    /// that WriteAsync stays the only reader.
    /// </summary>
    private readonly Channel<JournalEntry> _queue = Channel.CreateUnbounded<JournalEntry>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection _connection;
    private readonly Task _writer;
    /// <summary>
    /// Guards _connection. A semaphore rather than a lock, because it is held across awaits.
    /// </summary>
    private readonly SemaphoreSlim _dbGate = new(1, 1);
    private long _queued;
    /// <summary>
    /// Counts entries the writer is done with, including those of a batch that failed to store.
    /// </summary>
    private long _stored;

    public ServiceJournal(string folder)
    {
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(folder, FileName);
        // Without pooling, disposing the connection really closes the database file.
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("""
            CREATE TABLE IF NOT EXISTS served (id INTEGER PRIMARY KEY, at TEXT NOT NULL, method TEXT NOT NULL, path TEXT NOT NULL,
                status INTEGER NOT NULL, bytes INTEGER NOT NULL, fault TEXT);
            CREATE TABLE IF NOT EXISTS received (id INTEGER PRIMARY KEY, at TEXT NOT NULL, path TEXT NOT NULL,
                content_type TEXT, body BLOB NOT NULL);
            """);
        // Started last, when the tables exist. Until here nothing else uses the connection, so
        // Execute needs no gate.
        _writer = Task.Run(WriteAsync);
    }

    public string Path { get; }

    public void Add(JournalEntry entry)
    {
        // Counted before it is queued: the other way round, a FlushAsync running in between could
        // miss an entry already in the channel.
        Interlocked.Increment(ref _queued);
        _queue.Writer.TryWrite(entry);
    }

    /// <summary>Waits until everything added so far is stored.</summary>
    public async Task FlushAsync()
    {
        // The target is fixed once, so entries added during the wait do not prolong it. With 12
        // queued and 10 stored it polls until the stored count reaches 12, or stops when the
        // writer has ended.
        var target = Interlocked.Read(ref _queued);
        while (Interlocked.Read(ref _stored) < target && !_writer.IsCompleted) await Task.Delay(5).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<ServedCount>> ServedCountsAsync()
    {
        await FlushAsync().ConfigureAwait(false);
        return await QueryAsync("SELECT path, status, COUNT(*), SUM(bytes) FROM served GROUP BY path, status ORDER BY path, status;",
            r => new ServedCount(r.GetString(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3))).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<ReceivedItem>> ReceivedAsync(int limit)
    {
        await FlushAsync().ConfigureAwait(false);
        // Newest first by row id. The time column holds the round-trip text written by StoreAsync,
        // so parsing restores the offset too.
        return await QueryAsync("SELECT id, at, path, content_type, body FROM received ORDER BY id DESC LIMIT $limit;",
            r => new ReceivedItem(r.GetInt64(0), DateTimeOffset.Parse(r.GetString(1), CultureInfo.InvariantCulture), r.GetString(2),
                r.IsDBNull(3) ? null : r.GetString(3), (byte[])r.GetValue(4)), ("$limit", limit)).ConfigureAwait(false);
    }

    public async Task<long> ReceivedCountAsync()
    {
        await FlushAsync().ConfigureAwait(false);
        var rows = await QueryAsync("SELECT COUNT(*) FROM received;", r => r.GetInt64(0)).ConfigureAwait(false);
        // COUNT without GROUP BY yields exactly one row, even for an empty table.
        return rows[0];
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: completing the channel lets the writer drain what is queued and end,
        // and only then may the connection it uses be closed.
        _queue.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
        await _connection.DisposeAsync().ConfigureAwait(false);
        _dbGate.Dispose();
    }

    private async Task WriteAsync()
    {
        var batch = new List<JournalEntry>();
        // Returns false only when the channel is completed and empty, which ends the task. A batch
        // holds at most 500 entries, so 1,200 waiting entries become 500, 500 and 200.
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < 500 && _queue.Reader.TryRead(out var entry)) batch.Add(entry);
            try
            {
                await StoreAsync(batch).ConfigureAwait(false);
            }
            catch (SqliteException e)
            {
                // The journal is a record, not the service: a full or locked disk costs these lines only.
                Console.Error.WriteLine($"Publisher service: {batch.Count} journal lines were not stored ({e.Message}).");
            }
            // Runs after a failed store as well; otherwise FlushAsync would wait for entries that
            // never arrive.
            Interlocked.Add(ref _stored, batch.Count);
            batch.Clear();
        }
    }

    private async Task StoreAsync(List<JournalEntry> batch)
    {
        await _dbGate.WaitAsync().ConfigureAwait(false);
        try
        {
            // If an insert throws, the transaction is disposed without a commit and the whole
            // batch is rolled back.
            using var transaction = _connection.BeginTransaction();
            foreach (var entry in batch)
            {
                using var command = _connection.CreateCommand();
                command.Transaction = transaction;
                var at = entry.At.ToString("O", CultureInfo.InvariantCulture);
                // The body decides the table: null goes to served, anything else, even an empty
                // array, to received, which keeps no method, status, byte count or fault.
                if (entry.Body is null)
                {
                    command.CommandText = "INSERT INTO served (at, method, path, status, bytes, fault) VALUES ($at, $method, $path, $status, $bytes, $fault);";
                    command.Parameters.AddWithValue("$method", entry.Method);
                    command.Parameters.AddWithValue("$status", entry.Status);
                    command.Parameters.AddWithValue("$bytes", entry.Bytes);
                    command.Parameters.AddWithValue("$fault", (object?)entry.Fault ?? DBNull.Value);
                }
                else
                {
                    command.CommandText = "INSERT INTO received (at, path, content_type, body) VALUES ($at, $path, $type, $body);";
                    command.Parameters.AddWithValue("$type", (object?)entry.ContentType ?? DBNull.Value);
                    command.Parameters.AddWithValue("$body", entry.Body);
                }
                command.Parameters.AddWithValue("$at", at);
                command.Parameters.AddWithValue("$path", entry.Path);
                await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            }
            await transaction.CommitAsync().ConfigureAwait(false);
        }
        finally
        {
            _dbGate.Release();
        }
    }

    /// <summary>
    /// Reads the rows into a list before releasing the gate, so no reader is open when the writer
    /// continues. The read callback runs inside the gate and must not call back into the journal's
    /// queries, which would wait for the same gate.
    /// </summary>
    private async Task<IReadOnlyList<T>> QueryAsync<T>(string sql, Func<SqliteDataReader, T> read, params (string Name, object Value)[] parameters)
    {
        await _dbGate.WaitAsync().ConfigureAwait(false);
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
            using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            var rows = new List<T>();
            while (await reader.ReadAsync().ConfigureAwait(false)) rows.Add(read(reader));
            return rows;
        }
        finally
        {
            _dbGate.Release();
        }
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
