/*
 * Starts a publisher service inside the test process, writes a remote configuration and a click
 * script into a folder of its own, and plays them through AppRunner without a window. The service
 * has to be listening before the run, because its address goes into the run's options. Nothing is
 * watched while the app plays: the evidence is the log file, read once the run has returned.
 */
using Driftwell.PublisherService;

namespace Driftwell.App.Tests;

/// <summary>
/// The tester screen's embedded square in a run of the app against a publisher service on loopback:
/// the remote configuration turns the screen on, and its button plays the service's next square.
/// </summary>
[Collection(AppRunCollection.Name)]
public sealed class TesterSquareReplayTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-tester-square", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder does not exist if the test failed before creating it; any other failure to
        // delete still surfaces.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Fact]
    public async Task TheSquareButton_PlaysAnEmbeddedSquareOfTheService_AndAPressMoreStopsIt()
    {
        // Port 0 lets the system pick a free port, so the address is known only from BaseAddress
        // after the start.
        await using var server = await PublisherServer.StartAsync(new PublisherOptions { Urls = ["http://127.0.0.1:0"], DataFolder = Path.Combine(_root, "service") });
        Directory.CreateDirectory(_root);
        var remoteConfig = Path.Combine(_root, "remote-config.json");
        File.WriteAllText(remoteConfig, """{"TESTER_GUI_ON":"TRUE"}""");
        var script = Path.Combine(_root, "square.jsonl");
        // The second press comes 2 s after the first, and the 33 s run leaves one more second for
        // the stop to be logged.
        File.WriteAllText(script, """
            {"t":0.0,"click":"privacy.accept"}
            {"t":30.0,"click":"tester.square"}
            {"t":32.0,"click":"tester.square"}

            """);
        var data = Path.Combine(_root, "data");
        var errors = new StringWriter();

        var code = AppRunner.Run(new AppOptions
        {
            Headless = true, Seed = 42, DataDir = data, Input = script, Seconds = 33, Publisher = server.BaseAddress, RemoteConfig = remoteConfig, OpenTester = true,
        }, errors);

        Assert.True(code == 0, errors.ToString());
        var log = File.ReadAllText(Path.Combine(data, AppRunner.LogFileName));
        Assert.Contains("Tester: opened.", log);
        Assert.DoesNotContain("Tester: no embedded square is ready.", log);
        Assert.Contains("Tester: playing the embedded square of ", log);
        Assert.Contains("[CP] Show embedded square with promoted app id ", log);
        Assert.Contains("Tester: the embedded square stopped.", log);
    }
}
