/*
 * Checks what PreferenceStore does when its file cannot be used: damaged content, a second broken
 * file after a first, and a folder that cannot be created. The tests put bad content in place,
 * open a store on it, and then judge the files left on disk and the log entries gathered in
 * _lines. That list is shared by the stores a test opens, so its counts span reopenings. xUnit
 * builds a new instance for each test case, so each gets its own folder name and an empty list.
 */
using System.Text;

namespace Driftwell.Engine.Tests.Storage;

public sealed class CorruptPreferenceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "driftwell-tests", "prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _lines = new();

    private string FilePath => Path.Combine(_folder, PreferenceStore.FileName);

    private PreferenceStore Open()
    {
        var log = new EngineLog { ToConsole = false };
        log.AddListener(_lines.Add);
        return new PreferenceStore(FilePath, log);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    public static TheoryData<string> Damages => new() { "not a database", "damaged page", "header only" };

    private void Damage(string kind)
    {
        Directory.CreateDirectory(_folder);
        switch (kind)
        {
            case "not a database":
                File.WriteAllText(FilePath, "these are not the preferences you are looking for");
                break;
            case "header only":
                // The 16-byte SQLite signature and 100 zero bytes make a file of 116 bytes: it
                // starts like a database but ends before even the smallest page SQLite allows.
                File.WriteAllBytes(FilePath, Encoding.ASCII.GetBytes("SQLite format 3\0").Concat(new byte[100]).ToArray());
                break;
            default:
                // A real store with enough keys for several pages, then one page overwritten.
                using (var store = Open())
                {
                    for (var i = 0; i < 400; i++) store.SetString($"key{i}", new string('x', 200));
                    store.Save();
                }
                // FileMode.Open keeps the existing content, so only the bytes written here change;
                // FileMode.Create would empty the file first.
                using (var file = new FileStream(FilePath, FileMode.Open))
                {
                    // The write covers bytes 4112 to 8207. With SQLite's default 4096-byte pages
                    // that is the second page from its 17th byte on, plus the first 16 bytes of
                    // the third, while the file header stays intact.
                    file.Position = 4096 + 16;
                    file.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void StoreThatCannotBeRead_IsReportedOnce_SetAside_AndReplacedByAnEmptyOne(string damage)
    {
        Damage(damage);
        // Must be read before the store opens, because opening puts a new file at this path.
        var damagedBytes = File.ReadAllBytes(FilePath);

        using (var store = Open())
        {
            // In the damaged page case key1 was really stored, so this also shows that nothing is
            // carried over from the damaged file.
            Assert.False(store.HasKey("key1"));
            Assert.Equal(5, store.GetInt("NetLength", 5));
            store.SetInt("NetLength", 9);
            store.SetString("jsonData", "{}");
        }

        var error = Assert.Single(_lines, l => l.Level == LogLevel.Error);
        Assert.Contains(FilePath + ".corrupt-1", error.Message);
        Assert.Equal(damagedBytes, File.ReadAllBytes(FilePath + ".corrupt-1"));
        using var reopened = Open();
        Assert.Equal(9, reopened.GetInt("NetLength"));
        // Still one error after a second opening, so the replacement file was read without
        // complaint.
        Assert.Single(_lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void SecondBrokenStore_IsSetAsideUnderTheNextNumber()
    {
        Damage("not a database");
        using (var store = Open()) store.SetInt("a", 1);
        // The first store is closed by now, so this overwrites the replacement it left behind, not
        // the file already set aside.
        File.WriteAllText(FilePath, "broken again");
        using (var store = Open()) Assert.False(store.HasKey("a"));

        Assert.Equal("these are not the preferences you are looking for", File.ReadAllText(FilePath + ".corrupt-1"));
        Assert.Equal("broken again", File.ReadAllText(FilePath + ".corrupt-2"));
        Assert.Equal(2, _lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void StoreWhoseFolderCannotBeMade_IsReportedOnce_AndKeepsValuesInMemory()
    {
        // The persistent folder's place is taken by a file, so neither the folder nor the store can exist.
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "persistent");
        File.WriteAllText(blocker, "not a folder");
        var log = new EngineLog { ToConsole = false };
        log.AddListener(_lines.Add);
        using var store = new PreferenceStore(Path.Combine(blocker, PreferenceStore.FileName), log);

        Assert.Equal(4, store.GetInt("NetLength", 4));
        store.SetInt("NetLength", 9);
        store.Save();
        Assert.Equal(9, store.GetInt("NetLength"));

        // No level is filtered here: opening, reading, setting and saving together may log just
        // this one entry.
        var error = Assert.Single(_lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("kept only until the program ends", error.Message);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }
}
