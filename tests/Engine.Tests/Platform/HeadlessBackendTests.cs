/*
 * Tests the headless back-end in two ways. One test starts a child process that runs
 * HeadlessChild, then checks its exit code, its printed verdict and the frame count it stored on
 * disk. The other queues pointer events on an in-process engine and compares the input state frame
 * by frame.
 */
using System.Diagnostics;

namespace Driftwell.Engine.Tests.Platform;

public sealed class HeadlessBackendTests
{
    [Fact]
    public async Task HeadlessRunOfAFullScene_MapsNoRendererLibrary()
    {
        // A fresh process: this one may have opened a window in another test.
        using var t = new TestEngine();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(typeof(HeadlessChild).Assembly.Location);
        // The runtime runs a startup hook before the entry point of the launched assembly, which
        // lets the child's work start from this test assembly.
        start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(HeadlessChild).Assembly.Location;
        start.Environment[HeadlessChild.Variable] = t.Root;
        using var child = Process.Start(start)!;
        // Both streams are read before waiting for the exit. Otherwise a child that filled one of
        // the pipes would block on writing and never finish.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
        {
            try
            {
                await child.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                child.Kill(entireProcessTree: true);
                Assert.Fail("the headless child did not finish");
            }
        }

        Assert.True(child.ExitCode == 0, $"exit code {child.ExitCode}: {await errors}");
        // The whole output is compared, so any other line printed by the child fails the test as
        // well.
        Assert.Equal(HeadlessChild.Clean, (await output).Trim());
        // The scene really ran: its frame count reached the store.
        using var store = new PreferenceStore(Path.Combine(t.Root, "persistent", PreferenceStore.FileName), new EngineLog { ToConsole = false });
        // 30 is the number of frames HeadlessChild.Run executes; change both together.
        Assert.Equal(30, store.GetInt("frames"));
    }

    /// <summary>Injected pointer events and what each frame sees: pressed, released, held ("P R H", "-" for none).</summary>
    public static TheoryData<string, string[]> Injections => new()
    {
        { "down up", ["P - H", "- R -", "- - -"] },
        { "click", ["P R -", "- - -"] },
        { "click click", ["P R -", "P R -", "- - -"] },
        { "click down up", ["P R -", "P - H", "- R -"] },
    };

    [Theory]
    [MemberData(nameof(Injections))]
    public void InjectedPointer_ReachesTheFramesItWasQueuedFor(string injected, string[] frames)
    {
        using var t = new TestEngine();
        var at = new System.Numerics.Vector2(10, 20);
        foreach (var e in injected.Split(' '))
        {
            // The whole sequence is queued before the first frame runs. A separate down and up are
            // spread over two frames, while a click gives its press and release in one, so two
            // clicks need two frames.
            if (e == "down") t.Backend.PointerDown(at);
            else if (e == "up") t.Backend.PointerUp(at);
            else t.Backend.PointerClick(at);
        }

        var seen = new List<string>();
        // One frame runs per expected entry, so the closing "- - -" entries also prove that
        // nothing lingers.
        foreach (var _ in frames)
        {
            t.Frames(1);
            var input = t.Engine.Input;
            seen.Add($"{(input.PointerPressed ? "P" : "-")} {(input.PointerReleased ? "R" : "-")} {(input.PointerHeld ? "H" : "-")}");
        }
        Assert.Equal(frames, seen);
    }
}
