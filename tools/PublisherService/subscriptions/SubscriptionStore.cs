using Microsoft.Data.Sqlite;

namespace Driftwell.PublisherService.Subscriptions;

/// <summary>
/// The subscription reports the service accepted, one per transaction id, in SQLite
/// ("subscriptions.db" in the data folder): a report sent again is recognised and kept once.
/// </summary>
public sealed class SubscriptionStore : IDisposable
{
    public const string FileName = "subscriptions.db";

    private readonly SqliteConnection _connection;
    private readonly Lock _gate = new();

    public SubscriptionStore(string folder)
    {
        Directory.CreateDirectory(folder);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, FileName), Pooling = false }.ToString());
        _connection.Open();
        using var create = _connection.CreateCommand();
        create.CommandText = """
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS subscriptions (transaction_id TEXT PRIMARY KEY, app_id TEXT NOT NULL, document TEXT NOT NULL, received_at TEXT NOT NULL);
            """;
        create.ExecuteNonQuery();
    }

    /// <summary>Stores the report; false when one with this transaction id is already there (nothing changes then).</summary>
    public bool Add(string transactionId, string appId, string document, DateTimeOffset receivedAt)
    {
        lock (_gate)
        {
            using var insert = _connection.CreateCommand();
            insert.CommandText = "INSERT OR IGNORE INTO subscriptions (transaction_id, app_id, document, received_at) VALUES ($id, $app, $doc, $at);";
            insert.Parameters.AddWithValue("$id", transactionId);
            insert.Parameters.AddWithValue("$app", appId);
            insert.Parameters.AddWithValue("$doc", document);
            insert.Parameters.AddWithValue("$at", receivedAt.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            return insert.ExecuteNonQuery() == 1;
        }
    }

    /// <summary>The stored reports (transaction id, app id, decrypted document), oldest first.</summary>
    public IReadOnlyList<(string TransactionId, string AppId, string Document)> All()
    {
        lock (_gate)
        {
            using var select = _connection.CreateCommand();
            select.CommandText = "SELECT transaction_id, app_id, document FROM subscriptions ORDER BY rowid;";
            using var reader = select.ExecuteReader();
            var rows = new List<(string, string, string)>();
            while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
            return rows;
        }
    }

    public void Dispose()
    {
        lock (_gate) _connection.Dispose();
    }
}
