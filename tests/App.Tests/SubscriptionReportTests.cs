using System.Text;
using Driftwell.Engine;
using Driftwell.PublisherService.Subscriptions;
using Kestrova.HyperCasual;

namespace Driftwell.App.Tests;

/// <summary>
/// A subscription bought on the desktop, with the embedded publisher service: the report reaches the
/// service's subscription-tracking endpoint, decrypts with the key the app handed it from the shipped
/// document, and is stored once; the key itself is written nowhere in the run's folder.
/// </summary>
[Collection(AppRunCollection.Name)]
public sealed class SubscriptionReportTests : IDisposable
{
    private const string Pass = "com.driftwell.game.captain_pass";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-subscription-report", Guid.NewGuid().ToString("N"));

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
    public void ASubscriptionBoughtInARun_IsStoredOnceByTheEmbeddedService_AndTheKeyIsInNoFile()
    {
        string key;
        using (var shipped = new EngineLog { ToConsole = false })
            key = TAMSU.ReadShippedLocalParameter(new ResourceStore(Path.Combine(AppContext.BaseDirectory, ResourceStore.FolderName), shipped), SubscriptionReporter.KeyParameter);
        Assert.Equal(16, key.Length);
        Directory.CreateDirectory(_root);
        var script = Path.Combine(_root, "subscription.jsonl");
        File.WriteAllText(script, $$"""
            {"t":0.0,"click":"privacy.accept"}
            {"t":0.5,"click":"startButton"}
            {"t":3.0,"device":"purchase={{Pass}}"}

            """);
        var data = Path.Combine(_root, "data");
        var errors = new StringWriter();

        var code = AppRunner.Run(new AppOptions { Headless = true, Seed = 42, DataDir = data, Input = script, Seconds = 40, Publisher = EmbeddedPublisher.Embedded }, errors);

        Assert.True(code == 0, errors.ToString());
        var log = File.ReadAllText(Path.Combine(data, AppRunner.LogFileName));
        Assert.Contains("subscription reported", log);
        Assert.DoesNotContain($"port {EmbeddedPublisher.DefaultPort} is taken", log);
        using (var store = new SubscriptionStore(Path.Combine(data, EmbeddedPublisher.FolderName)))
        {
            var report = Assert.Single(store.All());
            Assert.Contains($"\"name\":\"{Pass}\"", report.Document);
            Assert.Contains($"\"transaction_id\":\"{report.TransactionId}\"", report.Document);
        }
        // Nothing left waiting in the outbox once the service accepted it.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "SubscriptionOutbox"), "*.json"));
        var secret = Encoding.UTF8.GetBytes(key);
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
            Assert.False(File.ReadAllBytes(file).AsSpan().IndexOf(secret) >= 0, $"the key is in {file}");
    }
}
