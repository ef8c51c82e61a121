/*
 * Checks that EngineLog survives outputs that fail and writes complete lines to one that works.
 * Each test gets its own temporary directory, made in the constructor and deleted in Dispose.
 */
namespace Driftwell.Engine.Tests.Diagnostics;

public sealed class EngineLogTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-engine-log-tests", Guid.NewGuid().ToString("N"));

    public EngineLogTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void FileOnAFullDiskAndAListenerThatThrows_AreSwitchedOff_TheOtherListenerAndTheCallerGoOn()
    {
        var path = Path.Combine(_root, "game.log");
        // Opening /dev/full on Linux succeeds but writing to it fails with "no space left", which
        // gives a full disk without filling one.
        File.CreateSymbolicLink(path, "/dev/full");
        using var log = new EngineLog { ToConsole = false };
        log.OpenFile(path);
        var failing = 0;
        var received = new List<string>();
        log.AddListener(_ =>
        {
            failing++;
            throw new InvalidOperationException("listener broke");
        });
        log.AddListener(entry => received.Add(entry.Message));

        log.Error("first");
        log.Exception(new InvalidOperationException("a behaviour failed"));
        log.Info("third");

        // An exception that was never thrown has no stack trace, so a new one with the same
        // message gives the same text.
        Assert.Equal(["first", new InvalidOperationException("a behaviour failed").ToString(), "third"], received);
        // Three entries were logged but the throwing listener ran once, so it was dropped after
        // its first failure.
        Assert.Equal(1, failing);
    }

    [Fact]
    public void FileThatWorks_GetsEveryLine()
    {
        var path = Path.Combine(_root, "game.log");
        using (var log = new EngineLog { ToConsole = false })
        {
            log.OpenFile(path);
            log.Warning("kept");
        }

        Assert.Equal(["[warning] kept"], File.ReadAllLines(path));
    }
}
