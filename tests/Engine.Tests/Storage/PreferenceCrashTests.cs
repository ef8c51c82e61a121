using System.Diagnostics;

namespace Driftwell.Engine.Tests.Storage;

public sealed class PreferenceCrashTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(250)]
    public void ProcessKilledWhileWriting_LeavesEveryKeyWithAnOldOrNewValue(int msAfterWritingStarted)
    {
        using var t = new TestEngine();
        var path = Path.Combine(t.Root, "persistent", PreferenceStore.FileName);
        KillChildWhileItWrites(path, msAfterWritingStarted);

        var log = new EngineLog { ToConsole = false };
        var problems = new List<LogEntry>();
        log.AddListener(problems.Add);
        using var store = new PreferenceStore(path, log);

        // The child writes keys 0..N-1 in order, generation after generation: a prefix may hold the
        // generation it was in, the rest the one before. Every text must be whole, never torn.
        var generations = Enumerable.Range(0, PrefsCrashChild.Keys).Select(i => store.GetInt(PrefsCrashChild.IntKey(i), -1)).ToArray();
        Assert.Empty(problems);
        Assert.DoesNotContain(-1, generations);
        var newest = generations[0];
        Assert.True(newest >= 3, $"the child had written {newest} generations");
        Assert.All(generations, g => Assert.InRange(g, newest - 1, newest));
        for (var i = 1; i < generations.Length; i++) Assert.True(generations[i] <= generations[i - 1], $"key {i} is newer than key {i - 1}");
        for (var i = 0; i < PrefsCrashChild.Keys; i++)
        {
            var text = store.GetString(PrefsCrashChild.TextKey(i));
            var g = generations[i];
            Assert.True(text == PrefsCrashChild.Text(g) || text == PrefsCrashChild.Text(g - 1), $"text {i} is not a whole value of generation {g} or {g - 1}");
        }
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
        start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(PrefsCrashChild).Assembly.Location;
        start.Environment[PrefsCrashChild.Variable] = path;
        using var child = Process.Start(start)!;
        try
        {
            var line = child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            Assert.True(line == "writing", $"the child did not start writing: {line ?? child.StandardError.ReadToEnd()}");
            if (msAfterWritingStarted > 0) Thread.Sleep(msAfterWritingStarted);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }
}
