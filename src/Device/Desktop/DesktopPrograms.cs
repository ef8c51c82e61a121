using System.ComponentModel;
using System.Diagnostics;
using Driftwell.Engine;

namespace Driftwell.Device.Desktop;

/// <summary>
/// Starts the desktop's own programs (its link opener, its network settings) for the device's window
/// runs. A program is looked for by name on a search path (the PATH variable by default) and started
/// directly with its arguments, never through a shell, so nothing in an argument can change what runs.
/// The game does not wait for it; a program that is missing or cannot start is logged, never thrown.
/// </summary>
public sealed class DesktopPrograms
{
    private readonly EngineLog _log;
    private readonly string[] _folders;
    private readonly HashSet<string> _missingSaid = new(StringComparer.Ordinal);

    /// <param name="log">Where starts and failures are said.</param>
    /// <param name="searchPath">Folders to look for programs in, separated as PATH separates them; PATH by default.</param>
    public DesktopPrograms(EngineLog log, string? searchPath = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _folders = (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>The full path of <paramref name="program"/> in the first search folder that has it as a file, or null.</summary>
    public string? Find(string program)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        foreach (var folder in _folders)
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
            if (OperatingSystem.IsWindows() && File.Exists(candidate + ".exe")) return candidate + ".exe";
        }
        return null;
    }

    /// <summary>
    /// Starts the first of <paramref name="choices"/> that is on the search path to open
    /// <paramref name="what"/>; says once when none of them is there.
    /// </summary>
    public void StartFirst(string what, IReadOnlyList<DesktopCommand> choices)
    {
        foreach (var choice in choices)
        {
            if (Find(choice.Program) is not { } path) continue;
            Start(what, path, choice.Arguments);
            return;
        }
        // Said once per set of programs: a desktop without them stays without them.
        lock (_missingSaid)
        {
            if (!_missingSaid.Add(string.Join('\n', choices.Select(c => c.Program)))) return;
        }
        _log.Warning($"This desktop has no program to open {what} ({string.Join(", ", choices.Select(c => c.Program))} not found).");
    }

    private void Start(string what, string path, IReadOnlyList<string> arguments)
    {
        // Started itself, not through a shell: each argument reaches it whole, as one word.
        var start = new ProcessStartInfo(path) { UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            // The program goes on by itself; the runtime reaps it when it ends.
            using var process = Process.Start(start);
            _log.Info($"Opened {what} with {Path.GetFileName(path)}.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not open {what} with {path}: {e.Message}");
        }
    }
}
