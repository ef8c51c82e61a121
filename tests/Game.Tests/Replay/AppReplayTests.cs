using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Driftwell.Game.Tests.Replay;

/// <summary>The replay mode of the app itself, run as a process the way a person runs it.</summary>
public class AppReplayTests
{
    private static string Metadata(string key) =>
        typeof(AppReplayTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;

    // The app's assembly is "Driftwell" (the program's own name).
    private static string AppDll => Path.GetFullPath(Path.Combine(Metadata("DriftwellAppDir"), "Driftwell.dll"));

    // The app in a build configuration other than the tests' own, built once per test run when a row asks for it.
    private static readonly ConcurrentDictionary<string, Lazy<string>> OtherBuilds = new();

    /// <summary>The app's assembly built in <paramref name="configuration"/>: the tests' own build, or one built here.</summary>
    private static string AppDllOf(string configuration) =>
        configuration == Metadata("DriftwellConfiguration")
            ? AppDll
            : OtherBuilds.GetOrAdd(configuration, c => new Lazy<string>(() => ChildBuild.Build(Metadata("DriftwellAppProject"), c))).Value;

    private static (int Code, string Errors) RunApp(params string[] args) => RunApp(AppDll, new Dictionary<string, string?>(), args);

    private static (int Code, string Errors) RunApp(string dll, Dictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.ArgumentList.Add(dll);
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

    [Theory]
    [InlineData("Debug")]
    [InlineData("Release")]
    public void AppReplay_OfTheAdsExample_ShowsEachAdInTheDump_AndWritesItsExpectedDump(string configuration)
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var dump = Path.Combine(root, "dump.json");
            var (code, errors) = RunApp(AppDllOf(configuration), new Dictionary<string, string?>(), "--headless", "--seed", "42", "--input", Path.Combine(ReplayRun.Examples, "replay-ads.jsonl"),
                "--dump", dump, "--seconds", "20", "--data-dir", Path.Combine(root, "data"), "--cache-dir", Path.Combine(root, "cache"));
            Assert.True(code == 0, errors);
            using var parsed = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
            var text = string.Join("\n", parsed.RootElement.EnumerateArray().SelectMany(s => s.GetProperty("log").EnumerateArray()).Select(l => l.GetString()));
            Assert.Contains("interstitial ad up: unit 'drf-interstitial-main'", text, StringComparison.Ordinal);
            Assert.Contains("rewarded ad up: unit 'drf-rewarded-main'", text, StringComparison.Ordinal);
            Assert.Contains("Ads provider: VideoSuccessEvent", text, StringComparison.Ordinal);
            Assert.Equal(File.ReadAllBytes(Path.Combine(ReplayRun.Examples, "replay-ads.expected.json")), File.ReadAllBytes(dump));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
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

    public static TheoryData<string, string, string> Machines => new()
    {
        // build configuration, LANG, HOME (a folder of the test's own, "a" or "b")
        { "Debug", "en_US.UTF-8", "a" },
        { "Debug", "de_DE.UTF-8", "a" },
        { "Debug", "de_DE.UTF-8", "b" },
        { "Debug", "C", "b" },
        // Release with each locale and each HOME once, so that every pair of the three is in the table.
        { "Release", "en_US.UTF-8", "b" },
        { "Release", "de_DE.UTF-8", "a" },
    };

    /// <summary>
    /// The replay's device has the locale en_US and its own scratch folders, so neither the desktop's
    /// locale (which would pick the German privacy links) nor HOME's folders reach the dump; and its log
    /// has one filter whatever the build, so an optimised Release build writes the same dump as Debug.
    /// </summary>
    [Theory]
    [MemberData(nameof(Machines))]
    public void AppReplay_OfTheExample_IsTheSameDump_WhateverTheBuildLocaleAndHome(string configuration, string lang, string home)
    {
        var dll = AppDllOf(configuration);
        var root = Path.Combine(Path.GetTempPath(), "driftwell-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var homeDir = Path.Combine(root, "home-" + home);
            Directory.CreateDirectory(homeDir);
            var dump = Path.Combine(root, "dump.json");
            var environment = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["HOME"] = homeDir, ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = null };
            var (code, errors) = RunApp(dll, environment, "--headless", "--seed", "42", "--input", Path.Combine(ReplayRun.Examples, "replay-first-trip.jsonl"),
                "--dump", dump, "--seconds", "41");
            Assert.True(code == 0, errors);
            Assert.Equal(File.ReadAllText(Path.Combine(ReplayRun.Examples, "replay-first-trip.expected.json")), File.ReadAllText(dump));
            // Nothing of the run was kept under HOME.
            Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(homeDir, "*", SearchOption.AllDirectories), p => p.Contains("Driftwell", StringComparison.Ordinal));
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
