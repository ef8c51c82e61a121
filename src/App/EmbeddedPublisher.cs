using System.Net;
using System.Net.Sockets;
using Driftwell.Engine;
using Driftwell.PublisherService;
using Velmora.Config;

namespace Driftwell.App;

/// <summary>
/// The publisher service this run talks to: the embedded one on a fixed loopback port (another free one
/// when that is taken, said in one log line), an external one (<c>--publisher URL</c>), or none
/// (<c>--publisher off</c>). The framework's configured addresses resolve to it when they are read.
/// The embedded service finishes starting in the background; the first frame does not wait for it.
/// </summary>
internal sealed class EmbeddedPublisher
{
    public const int DefaultPort = 5080;
    public const string Off = "off";

    /// <summary>The embedded service on a free port the system picks, in a replay too.</summary>
    public const string Embedded = "embedded";

    /// <summary>The folder under the persistent data folder that holds the embedded service's data and content.</summary>
    public const string FolderName = "publisher";

    private Task<PublisherServer?>? _starting;

    private EmbeddedPublisher() { }

    /// <summary>Done once the embedded service listens, or could not start; done at once for any other choice.</summary>
    public Task Ready => _starting ?? Task.CompletedTask;

    /// <summary>The base address the run uses; empty offline.</summary>
    public string Address { get; private set; } = "";

    /// <summary>
    /// Chooses the service for this run and, for the embedded one, starts it. A replay runs offline unless
    /// given an address (or "embedded"): its answers must not depend on which port was free.
    /// <paramref name="subscriptionKey"/> is the key the SDK's subscription reporter encrypts with; the
    /// embedded service decrypts its reports with it (none: it refuses them).
    /// </summary>
    public static EmbeddedPublisher Start(string? choice, bool replay, string persistentFolder, EngineLog log, string? subscriptionKey = null)
    {
        var publisher = new EmbeddedPublisher();
        if (choice == Off || (choice is null && replay))
        {
            publisher.Address = "";
            log.Info("Publisher service: off; this run is offline.");
        }
        else if (choice is not null and not Embedded)
        {
            publisher.Address = choice.TrimEnd('/');
            log.Info($"Publisher service: {publisher.Address}.");
        }
        else
        {
            var port = choice == Embedded ? FreePort() : DefaultPort;
            if (!IsFree(port))
            {
                port = FreePort();
                log.Warning($"Publisher service: port {DefaultPort} is taken; the embedded service listens on {port} instead.");
            }
            publisher.Address = $"http://127.0.0.1:{port}";
            var options = new PublisherOptions
            {
                Urls = [publisher.Address],
                DataFolder = Path.Combine(persistentFolder, FolderName),
                SubscriptionKey = string.IsNullOrEmpty(subscriptionKey) ? null : subscriptionKey,
            };
            publisher._starting = Task.Run(() => StartAsync(options, log));
            // A replay runs faster than the clock: the service is up before its first frame, so what the
            // replay's requests meet does not depend on how fast the background start went.
            if (replay) publisher._starting.Wait(TimeSpan.FromSeconds(30));
        }
        ServiceAddresses.Publisher = publisher.Address;
        return publisher;
    }

    /// <summary>
    /// Stops the embedded service, waiting a few seconds at most. One still starting is waited for first:
    /// left running, it would go on writing its content into the data folder and holding its port after
    /// the run that started it has ended (in a test host, for the rest of the tests).
    /// </summary>
    public void Stop()
    {
        if (_starting is null) return;
        try
        {
            if (!_starting.Wait(TimeSpan.FromSeconds(10)) || _starting.Result is not { } server) return;
            server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // It never started; that was logged.
        }
    }

    private static async Task<PublisherServer?> StartAsync(PublisherOptions options, EngineLog log)
    {
        try
        {
            var server = await PublisherServer.StartAsync(options).ConfigureAwait(false);
            log.Info($"Publisher service: embedded at {server.BaseAddress}; its admin page is {server.Url("/admin")}.");
            return server;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            log.Error($"Publisher service: the embedded service did not start ({e.Message}); this run has no publisher service.");
            return null;
        }
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
