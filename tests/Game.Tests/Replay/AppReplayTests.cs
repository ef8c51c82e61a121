using System.Diagnostics;
using System.Reflection;

namespace Driftwell.Game.Tests.Replay;

/// <summary>The replay mode of the app itself, run as a process the way a person runs it.</summary>
public class AppReplayTests
{
    private static string AppDll
    {
        get
        {
            var dir = typeof(AppReplayTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(a => a.Key == "DriftwellAppDir").Value!;
            // The app's assembly is "Driftwell" (the program's own name).
            return Path.GetFullPath(Path.Combine(dir, "Driftwell.dll"));
        }
    }

    private static (int Code, string Errors) RunApp(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(AppDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The app's replay run did not end within two minutes.");
        }
        _ = output.Result;
        return (process.ExitCode, errors.Result);
    }

    [Fact]
    public void AppReplay_OfTheExample_WritesTheExpectedDump()
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var dump = Path.Combine(root, "dump.json");
            var (code, errors) = RunApp("--headless", "--seed", "42", "--input", Path.Combine(ReplayRun.Examples, "replay-first-trip.jsonl"),
                "--dump", dump, "--seconds", "41", "--data-dir", Path.Combine(root, "data"), "--cache-dir", Path.Combine(root, "cache"));
            Assert.True(code == 0, errors);
            Assert.Equal(File.ReadAllBytes(Path.Combine(ReplayRun.Examples, "replay-first-trip.expected.json")), File.ReadAllBytes(dump));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void AppReplay_OfABadFile_ExitsWithTwo_NamingTheLine()
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var input = Path.Combine(root, "bad.jsonl");
            File.WriteAllText(input, "{\"t\":0.5,\"click\":\"startButton\"}\n{\"t\":0.7,\"click\":\"noSuchButton\"}\n");
            var (code, errors) = RunApp("--headless", "--seed", "1", "--input", input, "--seconds", "1",
                "--data-dir", Path.Combine(root, "data"), "--cache-dir", Path.Combine(root, "cache"));
            Assert.Equal(2, code);
            Assert.Contains($"{input}, line 2: unknown control \"noSuchButton\"", errors);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
