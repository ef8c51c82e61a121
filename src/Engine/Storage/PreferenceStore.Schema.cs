/*
 * Puts the "prefs" table into the one shape the write statements rely on and turns its rows into
 * values. OpenWritable calls EnsureShape first, which creates or rebuilds the table, then Load,
 * and prepares the statements last. ReadWithoutWriting calls Load with no EnsureShape before it,
 * so reading has to cope with missing columns. Load and Rebuild both pass their rows through
 * TryParseRow, so they accept the same ones.
 */
namespace Driftwell.Engine;

public sealed partial class PreferenceStore
{
    /// <summary>
    /// The value column has no declared type, so SQLite stores an integer, real or text as it was
    /// bound. ShapeProblem has to agree with this statement, or a fresh table would be rebuilt at
    /// the next start.
    /// </summary>
    private const string TableSql =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    /// <summary>
    /// The order matters: Rows selects in it, and TryParseRow reads cells 0, 1 and 2 as key, kind
    /// and value. Names are lower case to match ColumnsOf.
    /// </summary>
    private static readonly string[] Columns = ["key", "kind", "value"];

    private static bool HasTable(SqliteDatabase database) =>
        database.Scalar("SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND lower(name) = 'prefs'") is > 0L;

    /// <summary>
    /// Makes the table when there is none. A table of another shape (an older or hand-made one) would make
    /// every write fail: it is rebuilt in one transaction, keeping the rows that fit and the old table
    /// under another name for inspection.
    /// </summary>
    private void EnsureShape(SqliteDatabase database)
    {
        if (!HasTable(database))
        {
            database.Run(TableSql);
            return;
        }
        var columns = ColumnsOf(database);
        var problem = ShapeProblem(columns);
        if (problem is not null) Rebuild(database, columns, problem);
    }

    /// <summary>The table's columns (lower case) with their place in its primary key (0: not in it).</summary>
    private static Dictionary<string, long> ColumnsOf(SqliteDatabase database) =>
        database.Query("SELECT lower(name), pk FROM pragma_table_info('prefs')")
            .ToDictionary(row => (string)row[0]!, row => row[1] is long pk ? pk : 0L);

    /// <summary>Every row of <paramref name="table"/> as key, kind and value; a column it lacks reads as NULL.</summary>
    private static List<object?[]> Rows(SqliteDatabase database, string table, Dictionary<string, long> columns) =>
        database.Query($"SELECT {string.Join(", ", Columns.Select(c => columns.ContainsKey(c) ? $"\"{c}\"" : "NULL"))} FROM \"{table}\"");

    private static string? ShapeProblem(Dictionary<string, long> columns)
    {
        // Equal counts plus every name present means the two sets match, so an extra column is a
        // problem too. Column order and declared types are not compared.
        if (columns.Count != Columns.Length || !Columns.All(columns.ContainsKey))
            return $"its columns are {string.Join(", ", columns.Keys)}";
        // The upsert's ON CONFLICT(key) needs key to be unique by itself. A primary key of (key,
        // kind) gives places 1 and 2, so two columns count and the table is refused.
        if (columns["key"] != 1 || columns.Values.Count(pk => pk > 0) != 1)
            return "its key is not its primary key";
        return null;
    }

    private void Rebuild(SqliteDatabase database, Dictionary<string, long> columns, string problem)
    {
        var old = "prefs_old";
        // Takes the first free name: with "prefs_old" and "prefs_old_2" present, the result is
        // "prefs_old_3".
        for (var n = 2; database.Scalar($"SELECT count(*) FROM sqlite_schema WHERE lower(name) = '{old}'") is > 0L; n++) old = $"prefs_old_{n}";

        // Stands before the try, so a transaction that never began is not rolled back.
        database.Run("BEGIN IMMEDIATE");
        long total;
        int kept;
        try
        {
            database.Run($"ALTER TABLE prefs RENAME TO \"{old}\"");
            database.Run(TableSql);
            var rows = Rows(database, old, columns);
            total = rows.Count;
            var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            // Rows with the same key collapse here and the last one read wins, so kept counts
            // distinct keys.
            foreach (var row in rows)
                if (TryParseRow(row, out var key, out var value, out _)) values[key] = value;
            // The upsert names "prefs", so it is prepared only once the new table has taken that
            // name.
            PrepareStatements(database);
            foreach (var (key, value) in values)
                database.Check(StepUpsert(key, value));
            kept = values.Count;
            database.Run("COMMIT");
        }
        catch
        {
            database.TryRun("ROLLBACK");
            throw;
        }
        finally
        {
            // Runs on success as well; OpenWritable prepares the statements again after Load.
            CloseStatements();
        }
        _log.Warning($"Stored preferences in '{Path}' had a table of another shape ({problem}); it was rebuilt with {kept} of its {total} rows, " +
            $"{total - kept} left out (no text key, an unknown kind, a value that does not fit it, or a repeated key), and the old table is kept as '{old}'.");
    }

    /// <summary>The rows of the table that make a value; each row that does not is skipped with one warning.</summary>
    private Dictionary<string, StoredValue> Load(SqliteDatabase database)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        foreach (var row in Rows(database, "prefs", ColumnsOf(database)))
        {
            if (TryParseRow(row, out var key, out var value, out var problem)) values[key] = value;
            else _log.Warning($"A stored preference row in '{Path}' is skipped: {problem}.");
        }
        return values;
    }

    private static bool TryParseRow(object?[] row, out string key, out StoredValue value, out string problem)
    {
        value = default;
        key = row[0] as string ?? "";
        if (row[0] is not string)
        {
            problem = row[0] is null ? "it has no key" : $"its key is not text ({Describe(row[0])})";
            return false;
        }
        // Nothing is converted from text or wrapped: an Int row holding 2147483648 or "12" gives
        // null. A Float row may hold an integer, so 3 reads as 3.0.
        StoredValue? parsed = row[1] switch
        {
            (long)StoredKind.Int when row[2] is long n && n is >= int.MinValue and <= int.MaxValue => StoredValue.FromInt((int)n),
            // The database cannot hold a NaN; a float row keeps it as NULL.
            (long)StoredKind.Float when row[2] is null => new StoredValue(StoredKind.Float, 0, double.NaN, null),
            (long)StoredKind.Float when row[2] is double or long => new StoredValue(StoredKind.Float, 0, Convert.ToDouble(row[2], System.Globalization.CultureInfo.InvariantCulture), null),
            (long)StoredKind.Text when row[2] is string s => StoredValue.FromText(s),
            _ => null,
        };
        if (parsed is null)
        {
            // Separates a known kind with an unfit value from a kind that is not defined.
            problem = row[1] is long kind && Enum.IsDefined((StoredKind)kind)
                ? $"'{key}' holds {Describe(row[2])}, which is not a {((StoredKind)kind).ToString().ToLowerInvariant()} value"
                : $"'{key}' has an unknown kind ({Describe(row[1])})";
            return false;
        }
        value = parsed.Value;
        problem = "";
        return true;
    }

    /// <summary>
    /// Keeps log lines short: a text of 41 characters shows its first 40 and an ellipsis, and a
    /// blob only its length.
    /// </summary>
    private static string Describe(object? cell) => cell switch
    {
        null => "nothing",
        string s => $"the text \"{(s.Length > 40 ? s[..40] + "…" : s)}\"",
        byte[] b => $"{b.Length} bytes",
        _ => Convert.ToString(cell, System.Globalization.CultureInfo.InvariantCulture)!,
    };
}
