using Driftwell.Engine;
using Microsoft.Data.Sqlite;

namespace Driftwell.App.Tests;

/// <summary>
/// The consent decisions against a program that dies: killed right after it announced a decision, the
/// next start has it; with the store held by another program, the announcement does not wait for the
/// store, and the write lands once the store is free. The program is killed, never closed, so nothing
/// of its own shutdown helps.
/// </summary>
public sealed class ConsentKillTests : IDisposable
{
    private static readonly string[] Asked = ["PrivacyPolicy", "Analytics", "Profiling", "Over16YearsOld"];
    private const string NotConfirmedInTime = "ConsentService the consent store has not confirmed the new statuses within 0.25 s (another program may hold it); they are announced now and written as soon as the store is free.";
    private const string WrittenLate = "ConsentService the consent statuses that waited for the store are written now.";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-app-tests", "consent-kill-" + Guid.NewGuid().ToString("N"));

    public ConsentKillTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static string Announced(string type, string status) => $"ConsentService ConsentStatusChanged consent type '{type}' is now '{status}'.";

    private static string Key(string type) => "consent_status_" + type;

    /// <summary>
    /// A replay of <paramref name="events"/> on the data folder <paramref name="data"/> for
    /// <paramref name="seconds"/>; by default it goes on long after them, until it is killed.
    /// </summary>
    private ChildApp Start(string name, string data, string[] events, string seconds = "86400")
    {
        var input = Path.Combine(_root, name + ".jsonl");
        File.WriteAllLines(input, events);
        return new ChildApp("--headless", "--seed", "7", "--input", input, "--data-dir", data, "--cache-dir", Path.Combine(_root, "cache"), "--seconds", seconds);
    }

    /// <summary>The statuses the store in <paramref name="data"/> holds, read as the next start reads them (-1: none).</summary>
    private static Dictionary<string, int> Stored(string data)
    {
        var lines = new List<string>();
        var log = new EngineLog { ToConsole = false };
        log.AddListener(l => lines.Add(l.Message));
        using var store = new PreferenceStore(Path.Combine(data, PreferenceStore.FileName), log);
        var stored = Asked.ToDictionary(t => t, t => store.GetInt(Key(t), -1));
        Assert.True(lines.Count == 0, string.Join('\n', lines));
        return stored;
    }

    [Fact]
    public void KilledRightAfterTheAnnouncement_TheNextStartHasTheDecision()
    {
        // A few kills: each falls at another point of the frames after the announcement.
        for (var run = 0; run < 3; run++)
        {
            var data = Path.Combine(_root, "data-" + run);
            using (var child = Start("accept", data, ["{\"t\":0.0,\"click\":\"privacy.accept\"}"]))
            {
                child.WaitForLine(Announced(Asked[0], "Granted"));
                child.Kill();
            }

            Assert.All(Stored(data), s => Assert.True(s.Value == 1, $"run {run}: {s.Key} is stored as {s.Value} after the announcement, not Granted (1)"));
            using var next = Start("next", data, [], seconds: "1");
            Assert.Equal(0, next.WaitForExit(TimeSpan.FromMinutes(1)));
            Assert.Contains(next.Lines, l => l.EndsWith("ConsentService AskForConsentAutomatically", StringComparison.Ordinal));
            Assert.DoesNotContain(next.Lines, l => l.Contains("AskForConsentAsync", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void WithTheStoreHeldByAnotherProgram_AWithdrawalIsAnnouncedAtOnce_AndWrittenWhenTheStoreIsFree()
    {
        var data = Path.Combine(_root, "data");
        var path = Path.Combine(data, PreferenceStore.FileName);
        using (var seeded = new PreferenceStore(path, new EngineLog { ToConsole = false }))
            foreach (var type in Asked) seeded.SetInt(Key(type), 1);

        // This process holds the store's write lock; the program can read the store, not write it.
        using var holder = new SqliteConnection($"Data Source={path};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        using var child = Start("withdraw", data,
            ["{\"t\":0.1,\"click\":\"privacyButton\"}", "{\"t\":0.2,\"click\":\"privacy.settings.analytics\"}", "{\"t\":0.3,\"click\":\"privacy.settings.done\"}"]);

        child.WaitForLine(Announced("Analytics", "Denied"), TimeSpan.FromSeconds(30));
        Assert.Contains(NotConfirmedInTime, child.Lines.Select(l => l.Replace("[warning] ", "", StringComparison.Ordinal)));
        Assert.False(child.Has(WrittenLate), "the store was written while another program held it");

        holder.Close();
        child.WaitForLine(WrittenLate, TimeSpan.FromSeconds(30));
        child.Kill();

        var stored = Stored(data);
        Assert.Equal(2, stored["Analytics"]);
        Assert.Equal(1, stored["Profiling"]);
    }
}
