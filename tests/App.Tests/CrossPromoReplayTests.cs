using System.Text.RegularExpressions;
using Driftwell.PublisherService;

namespace Driftwell.App.Tests;

/// <summary>
/// The replay control "crosspromo.interstitial" against a publisher service on loopback, in runs of the
/// app one after another in this process, as a test host makes them: each run shows an interstitial of
/// its own waterfall, with creatives in its own cache.
/// </summary>
[Collection(AppRunCollection.Name)]
public sealed class CrossPromoReplayTests : IDisposable
{
    private const string Impression = "/track/impression/interstitial/reef-rescue";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-crosspromo-replay", Guid.NewGuid().ToString("N"));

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
    public async Task TheInterstitialControl_ShowsAndClosesAnInterstitialOfThisRunsWaterfall_InEachOfTwoRuns()
    {
        await using var server = await PublisherServer.StartAsync(new PublisherOptions { Urls = ["http://127.0.0.1:0"], DataFolder = Path.Combine(_root, "service") });
        var script = Path.Combine(_root, "interstitial.jsonl");
        Directory.CreateDirectory(_root);
        File.WriteAllText(script, """
            {"t":30.0,"click":"crosspromo.interstitial"}
            {"t":33.0,"click":"crosspromo.close"}
            {"t":33.5,"dump":"closed"}

            """);

        // The click comes late: the start-up's waterfalls and the creatives' downloads come first.
        for (var run = 1; run <= 2; run++)
        {
            // The cache is the replay's scratch one, gone when the run ends, as a test host's runs have it.
            var data = Path.Combine(_root, "data" + run);
            var errors = new StringWriter();
            var code = AppRunner.Run(new AppOptions { Headless = true, Seed = 42, DataDir = data, Input = script, Publisher = server.BaseAddress }, errors);

            Assert.True(code == 0, $"run {run}: {errors}");
            var log = File.ReadAllText(Path.Combine(data, AppRunner.LogFileName));
            Assert.Contains("[CP] Managed - OnAdShown `", log);
            Assert.Contains("[CP] Managed - OnAdHidden `", log);
            Assert.DoesNotContain("No cross-promotion interstitial is ready to show.", log);
            // Drawn from a creative this run downloaded into its own folders, not one an earlier run left.
            var shown = Regex.Match(log, @"Cross-promotion interstitial \S+ up: (.+)\.\n").Groups[1].Value;
            Assert.StartsWith(data + Path.DirectorySeparatorChar, shown);
            Assert.Contains($"[CP] Received asset {server.BaseAddress}/content/crosspromo/reef-rescue/", log);
            // One impression per run, to the tracking link of the first interstitial of the waterfall.
            Assert.Equal(run, server.CrossPromo.On(Impression).Count);
        }
    }
}
