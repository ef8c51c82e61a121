using System.Xml.Linq;

namespace Driftwell.App.Tests;

/// <summary>
/// The layers reference each other bottom up only: engine, device, toolkit, framework, SDK, game, app.
/// The game and the toolkit never see the desktop device, and the SDK sees only its Java bridge;
/// nothing references a test or a benchmark.
/// Read from the project files themselves, so a new reference is checked the day it is added.
/// </summary>
public sealed class LayeringTests
{
    // Layer (the folder under src/) -> the layers its project may reference.
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Engine"] = [],
        ["Device"] = ["Engine"],
        ["Toolkit"] = ["Engine"],
        ["Velmora"] = ["Engine", "Device", "Toolkit"],
        // The SDK reaches the device only through the Java bridge, as it would a phone's Java side.
        ["Sdk"] = ["Engine", "Toolkit", "Velmora"],
        ["Game"] = ["Engine", "Toolkit", "Velmora", "Sdk"],
        ["App"] = ["Engine", "Device", "Toolkit", "Velmora", "Sdk", "Game"],
    };

    [Fact]
    public void ProjectReferences_FollowTheLayers_AndFormNoCycle()
    {
        var root = Checkout.Root();
        var graph = ReadGraph(root);
        Assert.Contains(graph.Keys, p => p.StartsWith("src/", StringComparison.Ordinal));

        var wrong = new List<string>();
        foreach (var (project, references) in graph)
        {
            foreach (var reference in references)
            {
                if (!graph.ContainsKey(reference)) wrong.Add($"{project} -> {reference}: no such project");
                else if (!IsAllowed(project, reference)) wrong.Add($"{project} -> {reference}: not allowed by the layering");
            }
        }
        var cycle = FindCycle(graph);
        if (cycle is not null) wrong.Add("cycle: " + string.Join(" -> ", cycle));

        Assert.True(wrong.Count == 0, "Project references outside the layering:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void TheSdk_UsesOfTheDeviceOnlyItsJavaBridge()
    {
        // The framework below makes the device's types visible to the SDK; what it may use is the Java
        // bridge (what a phone's engine offers), never a desktop library behind it.
        var root = Checkout.Root();
        var wrong = Directory.EnumerateFiles(Path.Combine(root, "src", "Sdk"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !Relative(root, f).Split('/').Any(p => p is "bin" or "obj"))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (File: Relative(root, f), Line: i + 1, Text: line.Trim())))
            .Where(l => l.Text.Contains("Driftwell.Device", StringComparison.Ordinal) && !l.Text.StartsWith("using Driftwell.Device.Java;", StringComparison.Ordinal))
            .Select(l => $"{l.File}:{l.Line}: {l.Text}")
            .ToList();
        Assert.True(wrong.Count == 0, "The SDK uses the desktop device beyond its Java bridge:\n" + string.Join("\n", wrong));
    }

    private static bool IsAllowed(string project, string reference)
    {
        // A tool (the publisher service) runs beside the app: the app embeds it, tests and benchmarks use it.
        if (reference.StartsWith("tools/", StringComparison.Ordinal)) return Layer(project) is null or "App";
        // A probe is a program a test runs as a child process, not a test.
        if (reference.StartsWith("tests/", StringComparison.Ordinal) && reference.EndsWith("Probe.csproj", StringComparison.Ordinal))
            return project.StartsWith("tests/", StringComparison.Ordinal);
        // Otherwise only source projects are referenced; tests and benchmarks may use any of them.
        if (Layer(reference) is not { } target) return false;
        if (Layer(project) is not { } source) return true;
        return Allowed.TryGetValue(source, out var below) && below.Contains(target);
    }

    // The layer of a project under src/<Layer>/, or null for tests, benchmarks and tools.
    private static string? Layer(string project)
    {
        var parts = project.Split('/');
        return parts.Length == 3 && parts[0] == "src" ? parts[1] : null;
    }

    private static Dictionary<string, List<string>> ReadGraph(string root)
    {
        var graph = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var folder in new[] { "src", "tests", "bench", "tools" })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.csproj", SearchOption.AllDirectories))
            {
                var relative = Relative(root, file);
                if (relative.Split('/').Any(p => p is "bin" or "obj")) continue;
                graph[relative] = XDocument.Load(file).Descendants("ProjectReference")
                    .Select(r => (string?)r.Attribute("Include"))
                    .Where(r => !string.IsNullOrEmpty(r))
                    .Select(r => Relative(root, Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, r!.Replace('\\', '/')))))
                    .ToList();
            }
        }
        return graph;
    }

    // Depth-first search; returns the projects of the first cycle found, its start repeated at the end.
    private static List<string>? FindCycle(Dictionary<string, List<string>> graph)
    {
        var done = new HashSet<string>();
        var path = new List<string>();
        foreach (var start in graph.Keys)
        {
            var found = Visit(start);
            if (found is not null) return found;
        }
        return null;

        List<string>? Visit(string project)
        {
            var at = path.IndexOf(project);
            if (at >= 0) return [.. path.Skip(at), project];
            if (!done.Add(project)) return null;
            path.Add(project);
            foreach (var reference in graph.GetValueOrDefault(project) ?? [])
            {
                var found = Visit(reference);
                if (found is not null) return found;
            }
            path.RemoveAt(path.Count - 1);
            return null;
        }
    }

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
