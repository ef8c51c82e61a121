using System.Diagnostics;

namespace Driftwell.App.Tests;

/// <summary>
/// The real program started as a child process, its log lines (standard output and error) watched as
/// they come, so that a test can act at the moment a line appears: kill it, free a lock.
/// </summary>
internal sealed class ChildApp : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    public ChildApp(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Driftwell.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Every line so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    /// <summary>Waits for a line that ends with <paramref name="end"/>; fails the test when the program ends or the time runs out first.</summary>
    public void WaitForLine(string end, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        var max = limit ?? TimeSpan.FromMinutes(1);
        while (!Has(end))
        {
            if (_process.HasExited)
            {
                // Its last lines may still be in the pipes.
                _process.WaitForExit();
                Assert.True(Has(end), $"the program ended (code {_process.ExitCode}) without the line \"{end}\":\n{string.Join('\n', Lines)}");
                return;
            }
            Assert.True(clock.Elapsed < max, $"no line \"{end}\" within {max}:\n{string.Join('\n', Lines)}");
            lock (_lines)
                if (!_lines.Exists(l => l.EndsWith(end, StringComparison.Ordinal))) Monitor.Wait(_lines, TimeSpan.FromMilliseconds(50));
        }
    }

    public bool Has(string end)
    {
        lock (_lines) return _lines.Exists(l => l.EndsWith(end, StringComparison.Ordinal));
    }

    /// <summary>Waits for the program to end by itself (killed past <paramref name="limit"/>); its exit code.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit)) Kill();
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Kills the program at once (no clean-up of its own runs) and waits until it is gone.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }
}
