using System.Diagnostics;
using System.Reflection;

namespace Velmora.Tests.Logging;

/// <summary>
/// The category probe program built in Release (once per test run) and run as a child process: an
/// optimised build under the real JIT, which the tests' own Debug build never sees.
/// </summary>
public sealed class ReleaseProbe
{
    private readonly Lazy<string> _dll = new(Build);

    public string Dll => _dll.Value;

    private static string Project => typeof(ReleaseProbe).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "LogCategoryProbeProject").Value!;

    /// <summary>Runs the probe with <paramref name="environment"/> set; gives its exit code, last line of output and standard error.</summary>
    public (int Code, string Output, string Errors) Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = Start(Dll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var (code, output, errors) = Wait(start, TimeSpan.FromMinutes(2));
        return (code, output.TrimEnd().Split('\n')[^1], errors);
    }

    private static string Build()
    {
        var start = Start("build");
        foreach (var arg in new[] { Project, "-c", "Release", "-nologo", "-v", "q", "-nodeReuse:false", "-p:UseSharedCompilation=false", "-t:Build", "-getProperty:TargetPath" })
            start.ArgumentList.Add(arg);
        var (code, output, errors) = Wait(start, TimeSpan.FromMinutes(5));
        var dll = output.Trim();
        if (code != 0 || !File.Exists(dll)) throw new InvalidOperationException($"The Release build of the probe failed ({code}):\n{output}\n{errors}");
        return dll;
    }

    private static ProcessStartInfo Start(string first)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(first);
        // The test host's own build settings would steer the nested build; the probe chooses its own JIT settings.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("DOTNET_Tiered", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(name);
        start.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        return start;
    }

    private static (int Code, string Output, string Errors) Wait(ProcessStartInfo start, TimeSpan limit)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{start.FileName} {string.Join(' ', start.ArgumentList)}' did not end within {limit}.");
        }
        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }
}
