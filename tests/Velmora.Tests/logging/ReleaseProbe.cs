using System.Reflection;

namespace Velmora.Tests.Logging;

/// <summary>
/// The category probe program built in Release (once per test run) and run as a child process: an
/// optimised build under the real JIT, which the tests' own Debug build never sees.
/// </summary>
public sealed class ReleaseProbe
{
    private readonly Lazy<string> _dll = new(() => ChildBuild.Build(Project, "Release"));

    public string Dll => _dll.Value;

    private static string Project => typeof(ReleaseProbe).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "LogCategoryProbeProject").Value!;

    /// <summary>Runs the probe with <paramref name="environment"/> set; gives its exit code, last line of output and standard error.</summary>
    public (int Code, string Output, string Errors) Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = ChildBuild.Dotnet(Dll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var (code, output, errors) = ChildBuild.Wait(start, TimeSpan.FromMinutes(2));
        return (code, output.TrimEnd().Split('\n')[^1], errors);
    }
}
