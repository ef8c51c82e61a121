using System.Diagnostics;
using System.Globalization;
using Driftwell.Engine;
using Driftwell.Game;
using Xunit.Abstractions;

namespace Driftwell.App.Tests;

/// <summary>
/// The real program, headless, buys upgrades and ships as fast as a replay clicks, and is killed at a
/// random moment of it, again and again. Every store it leaves must open without a word and add up.
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output) : IDisposable
{
    // Bounded both ways: a slow machine does fewer kills, never a longer run. DRIFTWELL_KILLS asks for
    // more (the figures of bench/README.md come from such a run).
    private static readonly int Runs = int.TryParse(Environment.GetEnvironmentVariable("DRIFTWELL_KILLS"), out var n) && n > 0 ? n : 24;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(Math.Max(40, Runs * 2));
    private const int Seed = 20261224;
    private const int StartingCurrency = 1_000_000_000;
    private const int Purchases = 5000;
    private const int KillWindowMs = 450;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-tests", "kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void AppKilledDuringSaves_LeavesAReadableStore_AndNoTornGroup()
    {
        Directory.CreateDirectory(_root);
        var script = Path.Combine(_root, "shopping.jsonl");
        File.WriteAllLines(script, ShoppingScript());
        var random = new Random(Seed);
        var clock = Stopwatch.StartNew();
        var failures = new List<string>();
        int runs = 0, kills = 0, broken = 0, torn = 0;
        while (runs < Runs && clock.Elapsed < Budget)
        {
            var data = Path.Combine(_root, $"run{++runs}");
            var delay = random.Next(KillWindowMs);
            using (var store = new PreferenceStore(Path.Combine(data, PreferenceStore.FileName), new EngineLog { ToConsole = false }))
                store.SetInt(StatKeys.CollectedCurrency, StartingCurrency);
            if (RunAndKill(script, data, delay)) kills++;

            var lines = new List<LogEntry>();
            var log = new EngineLog { ToConsole = false };
            log.AddListener(lines.Add);
            using var left = new PreferenceStore(Path.Combine(data, PreferenceStore.FileName), log);
            var groups = SavedProgress.TornGroups(left, StartingCurrency);
            if (lines.Count > 0 || File.Exists(left.Path + ".corrupt-1"))
            {
                broken++;
                failures.Add($"run {runs} (killed {delay} ms into its saves): the store did not open cleanly: {string.Join(" | ", lines.Select(l => l.Message))}");
            }
            if (groups.Count > 0)
            {
                torn++;
                failures.Add($"run {runs} (killed {delay} ms into its saves): {string.Join("; ", groups)}");
            }
        }

        output.WriteLine($"{runs} runs, {kills} killed during their saves, {broken} broken stores, {torn} stores with torn or lost groups, in {clock.Elapsed.TotalSeconds:0.0} s (seed {Seed}).");
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
        Assert.True(kills >= runs / 2, $"only {kills} of {runs} runs were killed while saving: the kill window misses the saves");
    }

    /// <summary>Opens the upgrade window and buys upgrades round the rows, the ships in between, two frames a click.</summary>
    private static IEnumerable<string> ShoppingScript()
    {
        var t = 0.1;
        string Click(string control)
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"{{\"t\":{t:0.0000},\"click\":\"{control}\"}}");
            t += 2.0 / 60.0;
            return line;
        }
        yield return Click("upgradeButton");
        var ships = SavedProgress.ShipButtons.ToArray();
        for (var i = 0; i < Purchases; i++)
        {
            if (i % (Purchases / (ships.Length + 1)) == Purchases / (ships.Length + 1) / 2 && i / (Purchases / (ships.Length + 1)) < ships.Length)
            {
                yield return Click("openShipMenuButton");
                yield return Click(ships[i / (Purchases / (ships.Length + 1))]);
                yield return Click("closeShipMenuButton");
            }
            yield return Click(SavedProgress.UpgradeButtons[i % SavedProgress.UpgradeButtons.Length]);
        }
    }

    /// <summary>Runs the program on the script and kills it <paramref name="delayMs"/> after its first commit; true when it was still running then.</summary>
    private static bool RunAndKill(string script, string data, int delayMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Driftwell.dll"), "--headless", "--seed", "1", "--input", script, "--data-dir", data })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(data, PreferenceStore.FileName + "-wal");
            var waited = Stopwatch.StartNew();
            while (!child.HasExited && !(File.Exists(log) && new FileInfo(log).Length > 0) && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
            Thread.Sleep(delayMs);
            return !child.HasExited;
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }
}
