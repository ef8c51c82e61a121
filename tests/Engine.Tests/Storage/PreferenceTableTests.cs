/*
 * Checks how PreferenceStore opens a prefs table holding rows it cannot use, or one with other
 * columns or keys than it needs. Seed builds such a table over a plain connection before any store
 * exists, then a store opens the file, reads, commits and is disposed. The tests judge the
 * problems logged through _folder, what a reopened store reads, and what a direct query finds in
 * the file. Good rows must survive beside bad ones, and a rebuilt table must leave its predecessor
 * under another name.
 */
namespace Driftwell.Engine.Tests.Storage;

/// <summary>Rows and tables that no version of the store wrote: each bad row costs itself, a table of another shape is rebuilt in place.</summary>
public sealed class PreferenceTableTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // A table whose key may be NULL (a rowid table) takes every kind of bad row.
    private const string LooseTable = "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, value)";

    /// <summary>
    /// Each entry is an SQL value list and a piece of the warning it must cause. SQLite keeps text
    /// that is no number as text even in an INTEGER column, so 'int' arrives as a kind unchanged.
    /// 4294967296 is 2 to the power 32: a valid SQLite integer, but too large for an int, and
    /// cutting it to 32 bits would silently give 0.
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        { "(NULL, 0, 3)", "no key" },
        { "('NetStrength', NULL, 3)", "unknown kind (nothing)" },
        { "('NetStrength', 7, 3)", "unknown kind (7)" },
        { "('NetStrength', 'int', 3)", "unknown kind (the text \"int\")" },
        { "('NetStrength', 0, 'three')", "not a int value" },
        { "('NetStrength', 0, 4294967296)", "not a int value" },
        { "('NetStrength', 2, 3)", "not a text value" },
        { "(x'00ff', 0, 3)", "key is not text (2 bytes)" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public async Task BadRow_IsSkippedWithOneWarning_AndSavingKeepsWorking(string row, string problem)
    {
        Seed(LooseTable, "('NetLength', 0, 48)", row);

        using (var store = _folder.Open())
        {
            Assert.Equal(48, store.GetInt("NetLength"));
            Assert.False(store.HasKey("NetStrength"));
            // NetStrength goes to the key that most of the bad rows occupy, in one batch with a
            // new key: a leftover bad row must not make the commit fail.
            Assert.True(await store.Batch().SetInt("NetStrength", 2).SetInt("CollectedCurrency", 10).Commit());
        }

        var warning = Assert.Single(_folder.Problems);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(problem, warning.Message);
        using var reopened = _folder.Open();
        Assert.Equal(2, reopened.GetInt("NetStrength"));
        Assert.Equal(10, reopened.GetInt("CollectedCurrency"));
    }

    [Fact]
    public void SeveralBadRows_AreOneWarningEach()
    {
        // Each under its own key, so that they can all be in the table at once.
        Seed(LooseTable, ["('NetLength', 0, 48)", .. BadRows.Select((r, i) => ((string)r[0]).Replace("'NetStrength'", $"'bad{i}'"))]);
        using (var store = _folder.Open()) Assert.Equal(48, store.GetInt("NetLength"));
        // One warning per bad row, and the next check, with the same number and no filter, rules
        // out entries of other levels.
        Assert.Equal(BadRows.Count(), _folder.Problems.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal(BadRows.Count(), _folder.Problems.Count);
    }

    /// <summary>
    /// In the first case four rows become two: the later NetLength, 48, wins over 40, and the row
    /// without a key is dropped, so 2 are left out. In the fourth, Skiff appears under two kinds
    /// and only one can stay, so 1 is left out. Where the kind, value or key column needed is
    /// missing, no row can be carried over and NetLength is null.
    /// </summary>
    public static TheoryData<string, string[], int?, int> OtherShapes => new()
    {
        // Table, rows, NetLength read back, rows left out.
        { "CREATE TABLE prefs (key TEXT, kind INTEGER, value)", ["('NetLength', 0, 40)", "('NetLength', 0, 48)", "(NULL, 0, 1)", "('Skiff', 0, 1)"], 48, 2 },
        { "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER)", ["('NetLength', 0)"], null, 1 },
        { "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, value, note TEXT NOT NULL)", ["('NetLength', 0, 48, 'n')", "('Skiff', 0, 1, 'n')"], 48, 0 },
        { "CREATE TABLE prefs (key TEXT, kind INTEGER, value, PRIMARY KEY (key, kind))", ["('NetLength', 0, 48)", "('Skiff', 0, 1)", "('Skiff', 1, 1.0)"], 48, 1 },
        { "CREATE TABLE prefs (name TEXT PRIMARY KEY, value)", ["('NetLength', 48)"], null, 1 },
    };

    [Theory]
    [MemberData(nameof(OtherShapes))]
    public async Task TableOfAnotherShape_IsRebuiltInPlace_KeepingTheOldOneAside(string table, string[] rows, int? netLength, int leftOut)
    {
        Seed(table, rows);

        using (var store = _folder.Open())
        {
            Assert.Equal(netLength ?? -1, store.GetInt("NetLength", -1));
            // Some of the seeded tables would get in the way of this: one has a NOT NULL note
            // column that an insert of key, kind and value alone would violate, others have no
            // unique key.
            Assert.True(await store.Batch().SetInt("NetStrength", 3).SetInt("CollectedCurrency", 10).Commit());
            // Must succeed even in the cases where no Skiff row was carried over.
            Assert.True(await store.DeleteKey("Skiff"));
        }

        var warning = Assert.Single(_folder.Problems);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"{leftOut} left out", warning.Message);
        Assert.Contains("'prefs_old'", warning.Message);
        Assert.False(File.Exists(_folder.FilePath + ".corrupt-1"));
        using (var reopened = _folder.Open())
        {
            Assert.Equal(3, reopened.GetInt("NetStrength"));
            Assert.Equal(netLength ?? -1, reopened.GetInt("NetLength", -1));
            Assert.False(reopened.HasKey("Skiff"));
        }
        // The second opening adds no problem, so the rebuilt table is accepted as it stands and is
        // not rebuilt again.
        Assert.Single(_folder.Problems);
        using var other = _folder.Connect();
        // The old table keeps all its rows, including those left out of the new one. The cast is
        // needed because SQLite counts come back as long, and a boxed int would not equal a boxed
        // long.
        Assert.Equal((long)rows.Length, StoreFolder.Scalar(other, "SELECT count(*) FROM prefs_old"));
    }

    [Fact]
    public void SecondRebuild_KeepsTheFirstOldTable()
    {
        Seed("CREATE TABLE prefs (key TEXT, kind INTEGER, value)", "('NetLength', 0, 48)");
        using (var store = _folder.Open()) Assert.Equal(48, store.GetInt("NetLength"));
        using (var other = _folder.Connect())
        {
            // Only prefs is dropped. The prefs_old table from the first rebuild stays, so its name
            // is taken when the second rebuild needs one.
            StoreFolder.Run(other, "DROP TABLE prefs");
            StoreFolder.Run(other, "CREATE TABLE prefs (key TEXT, kind INTEGER, value)");
            StoreFolder.Run(other, "INSERT INTO prefs VALUES ('NetLength', 0, 56)");
        }
        using (var store = _folder.Open()) Assert.Equal(56, store.GetInt("NetLength"));
        Assert.Contains("'prefs_old_2'", _folder.Problems[^1].Message);
        using var check = _folder.Connect();
        // 48 is the first table's value; 56 here would mean that the second rebuild had
        // overwritten it.
        Assert.Equal(48L, StoreFolder.Scalar(check, "SELECT value FROM prefs_old"));
    }

    [Fact]
    public void ReadOnlyTableOfAnotherShape_IsReadAsItIs()
    {
        Seed("CREATE TABLE prefs (key TEXT, kind INTEGER, value, note TEXT)", "('NetLength', 0, 48, 'n')", "('CollectedCurrency', 0, 30, 'n')");
        // Usings end in reverse order, so the store is also closed while the path is still
        // read-only.
        using (new ReadOnlyPath(_folder.FilePath))
        using (var store = _folder.Open())
        {
            Assert.Equal(48, store.GetInt("NetLength"));
            Assert.Equal(30, store.GetInt("CollectedCurrency"));
        }

        Assert.Contains("cannot be written", Assert.Single(_folder.Problems).Message);
        using var other = _folder.Connect();
        // With no write possible, the table must not have been renamed or copied either.
        Assert.Equal(0L, StoreFolder.Scalar(other, "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs_old'"));
    }

    /// <summary>
    /// Each row is a full value list in the table's column order. Rows are inserted one at a time
    /// in the given order, which the case with a duplicate NetLength relies on.
    /// </summary>
    private void Seed(string table, params string[] rows)
    {
        using var other = _folder.Connect();
        StoreFolder.Run(other, table);
        foreach (var row in rows) StoreFolder.Run(other, $"INSERT INTO prefs VALUES {row}");
    }
}
