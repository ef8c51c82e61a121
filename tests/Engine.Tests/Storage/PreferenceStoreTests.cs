/*
 * Checks the everyday behaviour of PreferenceStore: typed values, defaults, deletion, use from
 * several threads and the moment the file is created. Most tests write through one store, dispose
 * it and read through a second one on the same path, so that the answer has to come from the file
 * and not from memory. Set and Get pick the typed method from the runtime type of a boxed value,
 * which lets one theory cover ints, floats and strings. Log entries from the stores made by Open
 * collect in _lines.
 */
namespace Driftwell.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "driftwell-tests", "prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _lines = new();

    private string FilePath => Path.Combine(_folder, PreferenceStore.FileName);

    private PreferenceStore Open()
    {
        var log = new EngineLog { ToConsole = false };
        // The store is also used from parallel workers, and List is not made for concurrent adds,
        // so each add takes the lock.
        log.AddListener(e => { lock (_lines) _lines.Add(e); });
        return new PreferenceStore(FilePath, log);
    }

    public void Dispose()
    {
        // A test that never opens a store on this path leaves no folder to delete, as with
        // EnginePrefs_LiveInThePersistentFolder.
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The values sit at the edges of their types. NaN can be compared because Assert.Equal goes by
    /// Equals, under which NaN equals NaN, unlike the == operator.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "MovementSpeed", 3.25f },
        { "NetLength", 12 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "nan", float.NaN },
        { "infinity", float.NegativeInfinity },
        { "tiny", float.Epsilon },
        { "HC_LIFETIME_REVENUE", "0.0123" },
        { "empty", "" },
        { "unicode", "Mö 船 \u0001 end" },
        { "'; DROP TABLE prefs; --", "a key that looks like SQL" },
        { "jsonData", "{\"quote\":\"it's\"}" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_SurvivesClosingAndReopening_WithItsType(string key, object value)
    {
        using (var store = Open())
        {
            Set(store, key, value);
            Assert.Equal(value, Get(store, key, value));
        }
        using (var reopened = Open())
        {
            Assert.True(reopened.HasKey(key));
            Assert.Equal(value, Get(reopened, key, value));
        }
        Assert.Empty(_lines);
    }

    [Fact]
    public void MissingKey_GivesTheDefault_AndAnotherTypeGivesTheDefaultWithOneWarning()
    {
        using var store = Open();
        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal(7, store.GetInt("absent", 7));
        Assert.Equal(1.5f, store.GetFloat("absent", 1.5f));
        Assert.Equal("", store.GetString("absent"));
        Assert.False(store.HasKey("absent"));

        store.SetString("ShipRange", "far");
        Assert.Equal(4f, store.GetFloat("ShipRange", 4f));
        // The same mismatched read is repeated on purpose: the check below allows one warning for
        // both.
        Assert.Equal(4f, store.GetFloat("ShipRange", 4f));
        Assert.Single(_lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'ShipRange'"));

        // Setting a key with another type replaces the stored type too, so the float read no
        // longer falls back to its default.
        store.SetFloat("ShipRange", 2f);
        Assert.Equal(2f, store.GetFloat("ShipRange"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_AreKeptAcrossReopening()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.DeleteKey("b");
            // Deleting a key that does not exist must pass without an exception.
            store.DeleteKey("never there");
        }
        using (var store = Open())
        {
            Assert.True(store.HasKey("a"));
            Assert.False(store.HasKey("b"));
            store.DeleteAll();
            // Written after DeleteAll in the same session, so the reopened store shows that the
            // deletion took the earlier keys and not this later one.
            store.SetInt("after", 4);
        }
        using (var store = Open())
        {
            Assert.False(store.HasKey("a"));
            Assert.False(store.HasKey("c"));
            Assert.Equal(4, store.GetInt("after"));
        }
    }

    [Fact]
    public void WritesFromSeveralThreads_AreAllKept()
    {
        using (var store = Open())
        {
            // Eight workers with 50 keys each make 400 distinct keys. No two workers share a key,
            // so each can expect to read back at once exactly what it wrote.
            Parallel.For(0, 8, worker =>
            {
                for (var i = 0; i < 50; i++)
                {
                    store.SetInt($"w{worker}_{i}", i);
                    Assert.Equal(i, store.GetInt($"w{worker}_{i}", -1));
                }
            });
            store.Save();
        }
        using var reopened = Open();
        for (var worker = 0; worker < 8; worker++)
            for (var i = 0; i < 50; i++)
                Assert.Equal(i, reopened.GetInt($"w{worker}_{i}", -1));
    }

    [Fact]
    public void Store_IsOpenedOnFirstUse_NotWhenMade()
    {
        using var store = Open();
        Assert.False(File.Exists(FilePath));
        // Reading is enough to create the file, even for a key that is absent.
        store.GetInt("x");
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void EnginePrefs_LiveInThePersistentFolder()
    {
        using var t = new TestEngine();
        t.Engine.Prefs.SetInt("CollectedCurrency", 120);
        // The file name is spelled out instead of taken from PreferenceStore.FileName, so changing
        // that constant fails here; existing players' files would no longer be found under a new
        // name.
        Assert.Equal(Path.Combine(t.Engine.Paths.PersistentDataPath, "prefs.sqlite"), t.Engine.Prefs.Path);
        Assert.True(File.Exists(t.Engine.Prefs.Path));
    }

    private static void Set(PreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// Only the type of like matters. The defaults differ from the values in the theory, so a key
    /// that was not found cannot pass for a stored one.
    /// </summary>
    private static object Get(PreferenceStore store, string key, object like) => like switch
    {
        int => store.GetInt(key, -1),
        float => store.GetFloat(key, -1f),
        _ => store.GetString(key, "<default>"),
    };
}
