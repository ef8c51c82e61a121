using Driftwell.PublisherService;

namespace Driftwell.App.Tests;

/// <summary>
/// One replay run twice in this process against one publisher service, from the same empty data folder:
/// the waterfalls, the creatives' downloads and the ads shown from them resume at fixed frames, so the
/// two dumps are the same byte for byte.
/// </summary>
[Collection(AppRunCollection.Name)]
public sealed class SameReplayTwiceTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-same-replay", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Fact]
    public void AReplayRefusedBeforeItsFirstFrame_LeavesNoAnswersHeld()
    {
        Directory.CreateDirectory(_root);
        var script = Path.Combine(_root, "bad.jsonl");
        File.WriteAllText(script, "{\"t\":0.1,\"click\":\"noSuchButton\"}\n");

        var code = AppRunner.Run(new AppOptions { Headless = true, Seed = 1, DataDir = Path.Combine(_root, "data"), Input = script }, TextWriter.Null);

        Assert.Equal(2, code);
        Assert.False(Velmora.Web.ResponseRelease.IsHeld);
    }

    [Fact]
    public async Task AReplayAgainstTheService_GivesTheSameDump_RunAfterRun()
    {
        await using var server = await PublisherServer.StartAsync(new PublisherOptions { Urls = ["http://127.0.0.1:0"], DataFolder = Path.Combine(_root, "service") });
        Directory.CreateDirectory(_root);
        var script = Path.Combine(_root, "ads.jsonl");
        File.WriteAllText(script, """
            {"t":0.0,"click":"privacy.accept"}
            {"t":0.5,"dump":"start"}
            {"t":6.0,"dump":"waterfalls in"}
            {"t":6.0,"click":"crosspromo.interstitial"}
            {"t":7.0,"dump":"interstitial up"}
            {"t":9.0,"click":"crosspromo.close"}
            {"t":9.5,"dump":"closed"}

            """);
        var data = Path.Combine(_root, "data");
        var dumps = new List<string>();
        for (var run = 1; run <= 2; run++)
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            var dump = Path.Combine(_root, $"dump{run}.json");
            var errors = new StringWriter();
            var code = AppRunner.Run(new AppOptions { Headless = true, Seed = 42, DataDir = data, Input = script, Dump = dump, Seconds = 10, Publisher = server.BaseAddress }, errors);
            Assert.True(code == 0, $"run {run}: {errors}");
            // Its holder of held answers went with its engine: a later run that is not a replay takes them at once.
            Assert.False(Velmora.Web.ResponseRelease.IsHeld);
            dumps.Add(File.ReadAllText(dump));
        }
        Assert.Contains("[CP] Received asset", dumps[0]);
        Assert.Contains("[CP] Managed - OnAdShown", dumps[0]);
        Assert.Equal(dumps[0], dumps[1]);
    }
}
