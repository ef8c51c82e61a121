/*
 * Runs the app on a log file prepared in a temporary data folder and checks what becomes of that
 * file. The size tests run it in this process through RunThreeFrames, then read the log and its
 * previous generation back; the full-disk test starts Driftwell.dll as a child process, since it
 * judges the console streams and the exit code. The log must be in place before the run, because
 * its size at start decides whether it is rotated. xUnit builds a fresh instance for each test
 * case, so no case sees another's folder.
 */
using System.Diagnostics;
using System.Text;

namespace Driftwell.App.Tests;

/// <summary>The app's log file: capped across runs, and a file that cannot be written costs only itself.</summary>
[Collection(AppRunCollection.Name)]
public sealed class LogFileTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-app-tests", Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(_root);

    private string LogPath => Path.Combine(_root, AppRunner.LogFileName);

    private string PreviousPath => LogFileRotation.PreviousPath(LogPath);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // Offline: an embedded publisher service still building its content when the run ends would write
    // into the folder while the test removes it.
    private int RunThreeFrames() =>
        AppRunner.Run(new AppOptions { Headless = true, Frames = 3, DataDir = _root, Seed = 1, Publisher = EmbeddedPublisher.Off }, TextWriter.Null);

    /// <summary>
    /// One ASCII letter is one byte on disk, so the length is also the file size the limit is
    /// compared with. The checked cast throws on a length beyond int instead of wrapping it.
    /// </summary>
    private static string Filler(long length) => new('x', checked((int)length));

    /// <summary>
    /// The edge belongs to the kept side: a file of exactly Limit bytes is appended to, and one
    /// byte more rotates it.
    /// </summary>
    public static TheoryData<long, bool> Sizes => new()
    {
        { 100, false },
        { LogFileRotation.Limit, false },
        { LogFileRotation.Limit + 1, true },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Start_FileOverTheLimit_BecomesThePreviousGenerationAndANewFileStarts(long size, bool rotated)
    {
        var before = Filler(size);
        File.WriteAllText(LogPath, before);
        // Seeding the older generation makes both outcomes visible: a rotation must replace this
        // text, and a run without one must leave it alone.
        File.WriteAllText(PreviousPath, "an older generation");

        Assert.Equal(0, RunThreeFrames());

        var now = File.ReadAllText(LogPath);
        Assert.Contains("Driftwell starting", now);
        if (rotated)
        {
            Assert.Equal(before, File.ReadAllText(PreviousPath));
            Assert.StartsWith("[info] The log file had grown past 1024 KiB", now);
        }
        else
        {
            Assert.StartsWith(before, now);
            Assert.Equal("an older generation", File.ReadAllText(PreviousPath));
        }
    }

    [Fact]
    public void Start_ManyRunsOverTheLimit_KeepTheFolderBounded()
    {
        // Run 1 finds exactly Limit bytes and appends. Run 2 finds over twice the limit and moves
        // it away; run 3 finds its small log plus Limit and replaces that generation. About one
        // limit's worth remains, where unbounded growth would leave at least three.
        for (var run = 0; run < 3; run++)
        {
            File.AppendAllText(LogPath, Filler(LogFileRotation.Limit));
            Assert.Equal(0, RunThreeFrames());
        }

        var total = new FileInfo(LogPath).Length + new FileInfo(PreviousPath).Length;
        Assert.True(total < 3 * LogFileRotation.Limit, $"{total} bytes of log after three runs that each added a limit's worth");
    }

    [Fact]
    public async Task Run_LogFileOnAFullDisk_PlaysOnAndSaysSoOnce()
    {
        // On Linux this device opens normally and fails each write with "no space left", so the
        // error comes from writing, not from opening.
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardErrorEncoding = Encoding.UTF8,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Driftwell.dll"));
        foreach (var arg in new[] { "--headless", "--frames", "30", "--seed", "1", "--data-dir", _root }) start.ArgumentList.Add(arg);

        using var app = Process.Start(start)!;
        // Both pipes are read from the start: a child that fills an unread pipe blocks on its next
        // write and would not exit.
        var output = app.StandardOutput.ReadToEndAsync();
        var errors = app.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1)))
        {
            try
            {
                await app.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                app.Kill(entireProcessTree: true);
                Assert.Fail("the app did not end within a minute");
            }
        }

        var stderr = await errors;
        var stdout = await output;
        Assert.True(app.ExitCode == 0, stderr);
        var reports = stderr.Split('\n').Where(line => line.Contains("switched off", StringComparison.Ordinal)).ToList();
        // Assert.Single does two jobs: it fails unless exactly one line reports the failure, and
        // it returns that line for the comparison.
        Assert.Equal(
            $"Log output the log file {LogPath} failed (IOException: No space left on device : '{LogPath}') and is switched off; the other log outputs go on.",
            Assert.Single(reports));
        // the console went on after the file stopped: the framework's start-up lines come later
        Assert.Contains("Driftwell starting", stdout);
        Assert.Contains("Initialize service of type", stdout);
    }
}
