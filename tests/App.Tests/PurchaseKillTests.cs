/*
 * Starts Driftwell.dll as a child process on replay scripts and judges it by the files it leaves:
 * the attribution journal, the purchase ledger and the preference store. Script writes the input
 * and Start launches the child; ValidatedOrders, Stored and Acknowledged then read one file each.
 * The journal is also polled while the child runs, whereas the tests open the other two after it
 * has ended. Besides the kill, a deferred purchase is checked to stay pending and out of the
 * journal.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Driftwell.Engine;

namespace Driftwell.App.Tests;

/// <summary>
/// The real program buys a coin pack and is killed after the attribution SDK has validated and
/// journalled the order but before the answer let the game record it. The next start offers the
/// purchase again; it must be recorded and acknowledged, and the journal hold its order once.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    private const string Product = "com.driftwell.game.coins_small";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-tests", "purchase-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Dispose also runs when a test failed before creating the folder, so a missing folder is
        // no error here.
        try { Directory.Delete(_root, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Both starts of a test get this same folder, which is what makes the second one a restart
    /// with the first one's purchase.
    /// </summary>
    private string Data => Path.Combine(_root, "data");

    private string Journal => Path.Combine(Data, "device", "attribution.jsonl");

    [Fact]
    public void AKillBetweenValidationAndRecording_LeavesOneJournalLine_AndTheOrderRecordedAfterTheRestart()
    {
        Directory.CreateDirectory(_root);
        var buy = Script("buy.jsonl", "{\"t\":0.0,\"click\":\"privacy.accept\"}", $"{{\"t\":0.5,\"device\":\"purchase={Product}\"}}");
        // The SDK's answer would come after a day: the kill comes first, as soon as the order is journalled.
        using (var child = Start(buy, "--seconds", "86400", "--device", "attributionDelaySeconds=100000"))
        {
            var waited = Stopwatch.StartNew();
            while (!child.HasExited && ValidatedOrders().Count == 0 && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);
            Assert.False(child.HasExited, "the program ended before it validated the purchase");
            child.Kill(entireProcessTree: true);
            // Kill only requests the end, so the files are read after the process is really gone.
            child.WaitForExit();
        }
        // These three checks prove the kill hit the gap: journalled, yet neither recorded nor
        // acknowledged. Without them a late kill would let the restart half pass with nothing left
        // to recover.
        var order = Assert.Single(ValidatedOrders());
        Assert.Equal("", Stored("AB_PUR_TAMSU"));
        Assert.False(Acknowledged(order));

        // This script buys nothing, so an order recorded after the restart must be the one from
        // the killed run. The long answer delay is not passed this time either.
        var idle = Script("idle.jsonl", "{\"t\":0.0,\"dump\":\"start\"}");
        using (var child = Start(idle, "--seconds", "6"))
        {
            Assert.True(child.WaitForExit(TimeSpan.FromMinutes(2)), "the restarted program did not end");
            Assert.Equal(0, child.ExitCode);
        }

        // Comparing the whole list catches a second journal line for the order as well as a lost
        // one.
        Assert.Equal([order], ValidatedOrders());
        Assert.Contains(order, Stored("AB_PUR_TAMSU"), StringComparison.Ordinal);
        Assert.True(Acknowledged(order));
    }

    [Fact]
    public void ADeferredPurchase_IsNotHandedOver_AndWaitsInTheStore()
    {
        Directory.CreateDirectory(_root);
        var buy = Script("buy.jsonl", "{\"t\":0.0,\"click\":\"privacy.accept\"}", $"{{\"t\":0.5,\"device\":\"purchase={Product}\"}}");
        using (var child = Start(buy, "--seconds", "4", "--device", "deferPurchases=true"))
        {
            Assert.True(child.WaitForExit(TimeSpan.FromMinutes(2)), "the program did not end");
            Assert.Equal(0, child.ExitCode);
        }

        Assert.Empty(ValidatedOrders());
        Assert.Equal("", Stored("AB_PUR_TAMSU"));
        var ledger = JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "device", "purchases.json")))!.AsArray();
        // Assert.Single also requires the ledger to hold exactly one purchase.
        Assert.True((bool)Assert.Single(ledger)!["Pending"]!);
    }

    private string Script(string name, params string[] lines)
    {
        var path = Path.Combine(_root, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// The caller owns the returned process and must wait for it or kill it, since disposing a
    /// Process does not end it.
    /// </summary>
    private Process Start(string script, params string[] more)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Driftwell.dll"), "--headless", "--seed", "3", "--input", script,
                     "--data-dir", Data, "--cache-dir", Path.Combine(_root, "cache") }.Concat(more))
            start.ArgumentList.Add(arg);
        var child = Process.Start(start)!;
        // The empty handlers drain and discard the output, so that a full pipe cannot stall the
        // child.
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return child;
    }

    private List<string> ValidatedOrders()
    {
        // The journal may not exist yet when polling begins; that counts as no orders.
        if (!File.Exists(Journal)) return [];
        // Sharing for read and write lets the child keep appending while the test has the journal
        // open.
        using var stream = new FileStream(Journal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var text = new StreamReader(stream).ReadToEnd();
        // A last line caught half written, such as one cut after its "kind", has no closing brace
        // and is skipped until a later poll; so is the empty piece after the final newline.
        return text.Split('\n').Where(l => l.EndsWith('}'))
            .Select(l => JsonNode.Parse(l)!)
            .Where(l => (string?)l["kind"] == "validatedPurchase")
            .Select(l => (string)l["orderId"]!)
            .ToList();
    }

    private string Stored(string key)
    {
        using var store = new PreferenceStore(Path.Combine(Data, PreferenceStore.FileName), new EngineLog { ToConsole = false });
        return store.GetString(key, "");
    }

    /// <summary>
    /// False covers both an order the ledger lacks and one it holds unacknowledged; a missing
    /// ledger file throws.
    /// </summary>
    private bool Acknowledged(string order)
    {
        var ledger = JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "device", "purchases.json")))!.AsArray();
        return ledger.Any(p => (string?)p!["TransactionId"] == order && (bool)p["Acknowledged"]!);
    }
}
