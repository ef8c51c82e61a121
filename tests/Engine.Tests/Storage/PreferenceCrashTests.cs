/*
 * Kills a child process while it writes preferences, then checks that the file it leaves opens
 * without log entries and holds whole batches. KillChildWhileItWrites starts the child, waits for
 * its "writing" line, sleeps for the given time and kills it. Only then does the test open the
 * same path in its own process and compare the keys with each other.
 */
using System.Diagnostics;

namespace Driftwell.Engine.Tests.Storage;

public sealed class PreferenceCrashTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(250)]
    public void ProcessKilledWhileWriting_LeavesEveryBatchWholeOrNotThere(int msAfterWritingStarted)
    {
        using var t = new TestEngine();
        var path = Path.Combine(t.Root, "persistent", PreferenceStore.FileName);
        KillChildWhileItWrites(path, msAfterWritingStarted);

        var log = new EngineLog { ToConsole = false };
        var problems = new List<LogEntry>();
        log.AddListener(problems.Add);
        using var store = new PreferenceStore(path, log);

        // Each generation is one batch: every key holds the same one, and every text is whole.
        var generations = Enumerable.Range(0, PrefsCrashChild.Keys).Select(i => store.GetInt(PrefsCrashChild.IntKey(i), -1)).ToArray();
        Assert.Empty(problems);
        var newest = generations[0];
        // A missing key reads as -1, so a store with no keys fails here instead of passing as
        // equal everywhere.
        Assert.True(newest >= 3, $"the child had written {newest} generations");
        Assert.All(generations, g => Assert.Equal(newest, g));
        for (var i = 0; i < PrefsCrashChild.Keys; i++)
            Assert.True(store.GetString(PrefsCrashChild.TextKey(i)) == PrefsCrashChild.Text(newest), $"text {i} is not the whole value of generation {newest}");
        Assert.Equal(PrefsCrashChild.Keys - 1 + newest * 1000f, store.GetFloat("progress"));
        // This key may lag the batch by one generation: with newest at 7, both 6 and 7 pass.
        Assert.InRange(store.GetInt("single"), newest - 1, newest);
        Assert.False(File.Exists(path + ".corrupt-1"));
    }

    private static void KillChildWhileItWrites(string path, int msAfterWritingStarted)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(typeof(PrefsCrashChild).Assembly.Location);
        // The runtime runs a startup hook before the program's own entry point; the variable set
        // next hands the child its file path.
        start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(PrefsCrashChild).Assembly.Location;
        start.Environment[PrefsCrashChild.Variable] = path;
        using var child = Process.Start(start)!;
        try
        {
            var line = child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            // The message is built even when the check holds, but standard error is read only if
            // output ended without a line. Reading it from a running child would block.
            Assert.True(line == "writing", $"the child did not start writing: {line ?? child.StandardError.ReadToEnd()}");
            if (msAfterWritingStarted > 0) Thread.Sleep(msAfterWritingStarted);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end, and the caller opens the file right after
            // this.
            child.WaitForExit();
        }
    }
}
