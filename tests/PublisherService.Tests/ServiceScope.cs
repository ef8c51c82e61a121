/*
 * Gives a test a running service, a client for it and a folder of its own, and removes them at the
 * end. StartAsync builds the options, starts the server and only then creates the scope, because
 * the client needs the address the server was given.
 */
using Driftwell.PublisherService.Faults;

namespace Driftwell.PublisherService.Tests;

/// <summary>A publisher service on a free loopback port over a throw-away data folder, and a client for it.</summary>
internal sealed class ServiceScope : IAsyncDisposable
{
    private ServiceScope(PublisherServer server, string folder)
    {
        Server = server;
        Folder = folder;
        Client = new HttpClient { BaseAddress = new Uri(server.BaseAddress), Timeout = TimeSpan.FromSeconds(30) };
    }

    public PublisherServer Server { get; private set; }

    public string Folder { get; }

    public HttpClient Client { get; private set; }

    public string ContentRoot => Server.Content.Root;

    public static async Task<ServiceScope> StartAsync(IReadOnlyList<FaultRule>? faults = null, string? adminToken = null, string? folder = null, string? subscriptionKey = null)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "publisher-tests", Guid.NewGuid().ToString("N"));
        var server = await PublisherServer.StartAsync(Options(folder, faults, adminToken) with { SubscriptionKey = subscriptionKey });
        return new ServiceScope(server, folder);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so scopes can run side by side. The real port is
    /// known only from BaseAddress after the start.
    /// </summary>
    public static PublisherOptions Options(string folder, IReadOnlyList<FaultRule>? faults = null, string? adminToken = null) => new()
    {
        Urls = ["http://127.0.0.1:0"],
        DataFolder = folder,
        Faults = faults ?? [],
        AdminToken = adminToken,
    };

    /// <summary>Stops the service and starts another over the same folder, as a second run would.</summary>
    public async Task RestartAsync()
    {
        // The old service must let go of the folder before the next one opens it. Only the folder
        // carries over: faults, admin token and subscription key are not passed on. The client is
        // replaced because the port changes.
        await Server.DisposeAsync();
        Client.Dispose();
        Server = await PublisherServer.StartAsync(Options(Folder));
        Client = new HttpClient { BaseAddress = new Uri(Server.BaseAddress) };
    }

    /// <summary>Puts a file under the content root.</summary>
    public string AddContent(string relative, byte[] bytes)
    {
        var path = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // Stopped before the folder is deleted, since files still open can block deletion. A
        // folder that is already gone is accepted; other errors surface.
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
