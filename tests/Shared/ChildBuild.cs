using System.Diagnostics;

namespace Driftwell.Testing;

/// <summary>
/// Builds a project of the solution in another configuration than the tests' own (Release, to run an
/// optimised build under the real JIT) and runs programs as child processes, bounded in time.
/// </summary>
internal static class ChildBuild
{
    /// <summary>Builds <paramref name="project"/> in <paramref name="configuration"/>; the path of its built assembly.</summary>
    public static string Build(string project, string configuration)
    {
        var start = Dotnet("build");
        foreach (var arg in new[] { project, "-c", configuration, "-nologo", "-v", "q", "-nodeReuse:false", "-p:UseSharedCompilation=false", "-t:Build", "-getProperty:TargetPath" })
            start.ArgumentList.Add(arg);
        var (code, output, errors) = Wait(start, TimeSpan.FromMinutes(5));
        var dll = output.Trim();
        if (code != 0 || !File.Exists(dll)) throw new InvalidOperationException($"The {configuration} build of {Path.GetFileName(project)} failed ({code}):\n{output}\n{errors}");
        return dll;
    }

    /// <summary>The dotnet host with <paramref name="first"/> as its first argument, its output read by <see cref="Wait"/>.</summary>
    public static ProcessStartInfo Dotnet(string first)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(first);
        // The test host's own build settings would steer a nested build; a program chooses its own JIT settings.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("DOTNET_Tiered", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(name);
        start.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        return start;
    }

    /// <summary>Runs <paramref name="start"/> to its end (killed and reported past <paramref name="limit"/>): exit code, output, errors.</summary>
    public static (int Code, string Output, string Errors) Wait(ProcessStartInfo start, TimeSpan limit)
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
