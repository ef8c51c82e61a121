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
        var clock = Stopwatch.StartNew();
        var failures = new List<string>();

        // One run to its end first: everything it bought must be there, and how long it saved sets the
        // window the kills fall in, whatever the speed of the machine.
        var (_, savingMs) = Run(script, "whole", int.MaxValue, failures, out var whole);
        Assert.True(whole.Upgrades == Purchases && whole.Ships == SavedProgress.ShipCount,
            $"a run to its end left {whole.Upgrades} of {Purchases} upgrades and {whole.Ships} of {SavedProgress.ShipCount} ships");
        var window = Math.Max(20, (int)(savingMs * 0.9));

        var random = new Random(Seed);
        int runs = 0, kills = 0;
        while (runs < Runs && clock.Elapsed < Budget)
        {
            var delay = random.Next(window);
            if (Run(script, $"run {++runs} (killed {delay} ms into its saves)", delay, failures, out _).Killed) kills++;
        }

        var broken = failures.Count(f => f.Contains("did not open cleanly"));
        output.WriteLine($"{runs} runs, {kills} killed during their saves ({window} ms window), {broken} broken stores, " +
            $"{failures.Count - broken} stores with torn or lost groups, in {clock.Elapsed.TotalSeconds:0.0} s (seed {Seed}).");
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
        Assert.True(kills >= runs / 2, $"only {kills} of {runs} runs were killed while saving: the kill window misses the saves");
    }

    /// <summary>One run from a fresh store holding the starting currency; what is wrong with the store it leaves goes into <paramref name="failures"/>.</summary>
    private (bool Killed, double SavingMs) Run(string script, string name, int delayMs, List<string> failures, out SavedProgress.Tally tally)
    {
        var data = Path.Combine(_root, Guid.NewGuid().ToString("N"));
        var path = Path.Combine(data, PreferenceStore.FileName);
        using (var store = new PreferenceStore(path, new EngineLog { ToConsole = false }))
            store.SetInt(StatKeys.CollectedCurrency, StartingCurrency);
        var outcome = RunAndKill(script, data, delayMs);

        var lines = new List<LogEntry>();
        var log = new EngineLog { ToConsole = false };
        log.AddListener(lines.Add);
        using var left = new PreferenceStore(path, log);
        tally = SavedProgress.Count(left, StartingCurrency);
        if (lines.Count > 0 || File.Exists(path + ".corrupt-1"))
            failures.Add($"{name}: the store did not open cleanly: {string.Join(" | ", lines.Select(l => l.Message))}");
        if (tally.Torn.Count > 0) failures.Add($"{name}: {string.Join("; ", tally.Torn)}");
        return outcome;
    }

    /// <summary>Opens the upgrade window and buys upgrades round the rows, the ships in between, two frames a click.</summary>
    private static IEnumerable<string> ShoppingScript()
    {
        // Each click halfway through its frame, two frames apart: a time on a frame's boundary could
        // fall either side of it and bring two clicks into neighbouring frames.
        var frame = 6;
        string Click(string control)
        {
            var t = (frame + 0.5) / 60.0;
            frame += 2;
            return string.Create(CultureInfo.InvariantCulture, $"{{\"t\":{t:R},\"click\":\"{control}\"}}");
        }
        // The ship sailed at start cannot be chosen again, so it is bought last, after another one.
        var ships = SavedProgress.ShipButtons.Skip(1).Append(SavedProgress.ShipButtons.First()).ToArray();
        var every = Purchases / (ships.Length + 1);
        // Every run starts on a fresh store, so the privacy popup is up first; accepting it takes no frame.
        yield return "{\"t\":0.0,\"click\":\"privacy.accept\"}";
        yield return Click("upgradeButton");
        for (var i = 0; i < Purchases; i++)
        {
            if (i % every == every / 2 && i / every < ships.Length)
            {
                yield return Click("openShipMenuButton");
                yield return Click(ships[i / every]);
                yield return Click("closeShipMenuButton");
            }
            yield return Click(SavedProgress.UpgradeButtons[i % SavedProgress.UpgradeButtons.Length]);
        }
        // The run ends at its last event: this one lets the last purchase's click finish.
        yield return Click("closeUpgradeButton");
    }

    /// <summary>
    /// Runs the program on the script and kills it <paramref name="delayMs"/> after its first commit:
    /// whether it was still running then, and how long it had been saving when it ended.
    /// </summary>
    private static (bool Killed, double SavingMs) RunAndKill(string script, string data, int delayMs)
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
        var saving = new Stopwatch();
        var killed = false;
        try
        {
            var log = Path.Combine(data, PreferenceStore.FileName + "-wal");
            var waited = Stopwatch.StartNew();
            while (!child.HasExited && !(File.Exists(log) && new FileInfo(log).Length > 0) && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
            saving.Start();
            killed = !child.WaitForExit(Math.Min(delayMs, 60_000));
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        return (killed, saving.Elapsed.TotalMilliseconds);
    }
}
