using Microsoft.Data.Sqlite;

namespace Driftwell.Engine;

public sealed partial class PreferenceStore
{
    private enum StoreMode
    {
        NotOpened,
        Writable,

        /// <summary>The values were read (or there were none to read); changes stay in memory for this run.</summary>
        MemoryOnly,
        Closed,
    }

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private StoreMode _mode;
    private SqliteDatabase? _database;

    /// <summary>
    /// Opens and loads the file on first use. Whatever goes wrong is one line in the log; only a file that
    /// SQLite reports as corrupt is set aside, and the player's values are read whenever the file can be read.
    /// </summary>
    private void EnsureOpen()
    {
        if (_mode != StoreMode.NotOpened) return;
        _mode = StoreMode.MemoryOnly;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Stored preferences cannot be kept in '{Path}' ({e.Message}); changes are kept only until the program ends.");
            return;
        }

        try
        {
            OpenWritable();
        }
        catch (Exception e) when (IsCorruption(e))
        {
            ReplaceCorruptStore(e);
        }
        catch (SqliteException e) when (IsBusy(e.SqliteErrorCode))
        {
            ReportLockedAtOpen(e);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            ReadWithoutWriting(e.Message);
        }
    }

    private void OpenWritable()
    {
        var database = SqliteDatabase.Open(Path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            if (database.IsReadOnly)
            {
                database.Dispose();
                ReadWithoutWriting("the file is read-only");
                return;
            }
            // Journal choice: write-ahead log. A commit is an append to "prefs.sqlite-wal" whose frames
            // carry checksums, so a commit torn by a crash is simply not there after recovery: each batch
            // is all there or not at all. With synchronous=NORMAL a commit needs no fsync; a killed
            // process loses nothing committed, and only a power cut can lose the latest commits, never the
            // file's consistency (Save() checkpoints to close that gap, on the writer thread).
            database.Run("PRAGMA journal_mode=WAL");
            database.Run("PRAGMA synchronous=NORMAL");
            CheckIntegrity(database);
            EnsureShape(database);
            var values = Load(database);
            PrepareStatements(database);
            _database = database;
            _mode = StoreMode.Writable;
            foreach (var (key, value) in values) _values[key] = value;
        }
        catch
        {
            CloseStatements();
            database.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The file cannot be written (read-only file or folder, a journal file that cannot be made): it is
    /// read as it is, so the player sees their progress, and this run keeps its changes in memory.
    /// </summary>
    private void ReadWithoutWriting(string why)
    {
        Exception? last = null;
        // Read-only first; a write-ahead log that cannot be opened (no "-shm" and no right to make one)
        // still leaves the main file, read as immutable.
        foreach (var source in new[] { Path, new Uri(Path).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var database = SqliteDatabase.Open(source, SqliteOpenMode.ReadOnly);
                CheckIntegrity(database);
                var values = HasTable(database) ? Load(database) : [];
                foreach (var (key, value) in values) _values[key] = value;
                _log.Error($"Stored preferences in '{Path}' cannot be written ({why}); they were read, and changes are kept only until the program ends.");
                return;
            }
            catch (Exception e) when (IsCorruption(e))
            {
                ReplaceCorruptStore(e);
                return;
            }
            catch (SqliteException e) when (IsBusy(e.SqliteErrorCode))
            {
                ReportLockedAtOpen(e);
                return;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                last = e;
            }
        }
        _log.Error($"Stored preferences in '{Path}' can be neither written ({why}) nor read ({last!.Message}); the file is left as it is, this run starts from the defaults and keeps its changes only until the program ends.");
    }

    /// <summary>
    /// Another program holds the file. Its values cannot be read now, and writing this run's values
    /// (made from the defaults) over them later would lose them: the run leaves the file alone.
    /// </summary>
    private void ReportLockedAtOpen(SqliteException e)
    {
        _values.Clear();
        _log.Error($"Stored preferences in '{Path}' are locked by another program ({e.Message}); this run starts from the defaults and writes nothing there, so the progress stored in it is kept as it is.");
    }

    /// <summary>The file was read and SQLite found it broken: it is set aside whole and an empty store takes its place.</summary>
    private void ReplaceCorruptStore(Exception failure)
    {
        _values.Clear();
        var aside = SetAside(out var whyNot);
        if (aside is null)
        {
            _log.Error($"Stored preferences in '{Path}' are broken ({failure.Message}) and could not be set aside ({whyNot}); this run starts from the defaults and keeps its changes only until the program ends.");
            return;
        }
        try
        {
            OpenWritable();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Nothing made here may stay behind for a later start to take for the player's store.
            RemoveNewStore();
            _mode = StoreMode.MemoryOnly;
            _log.Error($"Stored preferences in '{Path}' were broken ({failure.Message}) and were set aside as '{aside}'; a new store cannot be made there ({e.Message}), so changes are kept only until the program ends.");
            return;
        }
        _log.Error($"Stored preferences could not be read from '{Path}' ({failure.Message}); the file was set aside as '{aside}' and an empty store was started.");
    }

    private static void CheckIntegrity(SqliteDatabase database)
    {
        var verdict = database.Scalar("PRAGMA quick_check") as string;
        if (verdict != "ok") throw new InvalidDataException($"integrity check failed: {verdict ?? "no answer"}");
    }

    private static bool IsCorruption(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private static bool IsBusy(int code) => (code & 0xFF) is SqliteBusy or SqliteLocked;

    /// <summary>
    /// Moves the file and its journal files to the first free "prefs.sqlite.corrupt-N"; null (with the
    /// reason) when it could not be moved whole, in which case everything is where it was.
    /// </summary>
    private string? SetAside(out string whyNot)
    {
        whyNot = "";
        string[] suffixes = ["-wal", "-shm", ""];
        var n = 1;
        while (suffixes.Any(s => System.IO.Path.Exists($"{Path}.corrupt-{n}{s}"))) n++;
        var aside = $"{Path}.corrupt-{n}";
        var moved = new List<string>();
        try
        {
            // Journals first: a log left beside a missing main file would be played into the new store.
            foreach (var suffix in suffixes)
            {
                if (!File.Exists(Path + suffix)) continue;
                File.Move(Path + suffix, aside + suffix);
                moved.Add(suffix);
            }
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            whyNot = e.Message;
            foreach (var suffix in moved)
            {
                try
                {
                    File.Move(aside + suffix, Path + suffix);
                }
                catch (Exception back) when (back is IOException or UnauthorizedAccessException)
                {
                    whyNot += $"; '{aside + suffix}' could not be put back ({back.Message})";
                }
            }
            return null;
        }
    }

    private void RemoveNewStore()
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            try
            {
                if (File.Exists(Path + suffix)) File.Delete(Path + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"The empty store '{Path + suffix}' could not be removed ({e.Message}).");
            }
        }
    }
}
