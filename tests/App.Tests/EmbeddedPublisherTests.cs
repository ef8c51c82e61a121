/*
 * Checks the three outcomes of starting the publisher service: none, an external address, or an
 * embedded service on loopback. The start call also sets the static ServiceAddresses.Publisher,
 * from which "{publisher}" addresses are resolved, so the tests share process-wide state: the
 * collection keeps them from running in parallel with its other classes, and Dispose puts the
 * default back. Log lines are gathered through a listener, so a test can count messages.
 */
using System.Net;
using System.Net.Sockets;
using Driftwell.Engine;
using Velmora.Config;

namespace Driftwell.App.Tests;

/// <summary>Which publisher service a run talks to, and where the configured addresses then lead.</summary>
[Collection(AppRunCollection.Name)]
public sealed class EmbeddedPublisherTests : IDisposable
{
    /// <summary>
    /// Not created here: the theory asserts that a start without an embedded service leaves it
    /// absent, which is why Dispose tolerates a missing directory.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "driftwell-publisher-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new() { ToConsole = false };
    private readonly List<string> _lines = new();

    public EmbeddedPublisherTests() => _log.AddListener(e => _lines.Add(EngineLog.Format(e)));

    public void Dispose()
    {
        ServiceAddresses.Publisher = ServiceAddresses.DefaultPublisher;
        _log.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Theory]
    [InlineData("off", false, "")]
    [InlineData(null, true, "")]
    [InlineData("http://127.0.0.1:6001/", false, "http://127.0.0.1:6001")]
    [InlineData("http://127.0.0.1:6001", true, "http://127.0.0.1:6001")]
    public void OffOrExternal_StartsNothing_AndTheAddressesFollow(string? choice, bool replay, string address)
    {
        var publisher = EmbeddedPublisher.Start(choice, replay, _folder, _log);

        Assert.Equal(address, publisher.Address);
        Assert.Equal(address, ServiceAddresses.Publisher);
        Assert.Equal(address.Length == 0 ? "" : address + "/content", ServiceAddresses.Resolve("{publisher}/content"));
        Assert.False(Directory.Exists(_folder));
        publisher.Stop();
    }

    [Fact]
    public async Task Embedded_OnATakenPort_SaysSoOnce_AndListensOnAnother()
    {
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            taken.Bind(new IPEndPoint(IPAddress.Loopback, EmbeddedPublisher.DefaultPort));
            taken.Listen();
        }
        catch (SocketException)
        {
            // Someone else holds it already: it is taken either way.
        }

        var publisher = EmbeddedPublisher.Start(null, replay: false, _folder, _log);
        try
        {
            Assert.NotEqual($"http://127.0.0.1:{EmbeddedPublisher.DefaultPort}", publisher.Address);
            Assert.Single(_lines, l => l.Contains($"port {EmbeddedPublisher.DefaultPort} is taken", StringComparison.Ordinal));
            using var client = new HttpClient();
            var answered = false;
            // A refused connection waits 50 ms before the next try, so 200 refusals allow about
            // ten seconds for start-up.
            for (var i = 0; i < 200 && !answered; i++)
            {
                try
                {
                    answered = (await client.GetAsync(publisher.Address + "/probe")).StatusCode == HttpStatusCode.NoContent;
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(50);
                }
            }
            Assert.True(answered, "the embedded service never answered");
            Assert.True(File.Exists(Path.Combine(_folder, EmbeddedPublisher.FolderName, "publisher.db")));
        }
        finally
        {
            // Runs even after a failed assertion, and before Dispose deletes the folder holding
            // the service's database.
            publisher.Stop();
        }
    }
}
