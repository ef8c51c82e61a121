using Driftwell.PublisherService.Admin;
using Driftwell.PublisherService.Catalogue;
using Driftwell.PublisherService.Content;
using Driftwell.PublisherService.Faults;
using Driftwell.PublisherService.Journal;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Driftwell.PublisherService;

/// <summary>
/// One running publisher service: the content host, remote configuration, the connectivity probe, a
/// body inbox, fault injection and the admin page, on Kestrel. Start it with <see cref="StartAsync"/>;
/// dispose it to stop it.
/// </summary>
public sealed partial class PublisherServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private PublisherServer(WebApplication app, PublisherOptions options, ServiceJournal journal, ContentFiles content, RemoteConfigDocument remoteConfig)
    {
        _app = app;
        Options = options;
        Journal = journal;
        Content = content;
        RemoteConfig = remoteConfig;
        Faults = new FaultPlan(options.Faults);
        Subscriptions = new Driftwell.PublisherService.Subscriptions.SubscriptionStore(options.DataFolder);
    }

    /// <summary>The subscription reports accepted, one per transaction.</summary>
    public Driftwell.PublisherService.Subscriptions.SubscriptionStore Subscriptions { get; }

    public PublisherOptions Options { get; }

    public ServiceJournal Journal { get; }

    public ContentFiles Content { get; }

    public RemoteConfigDocument RemoteConfig { get; }

    public FaultPlan Faults { get; }

    /// <summary>The cross-promotion requests of this run.</summary>
    public Driftwell.PublisherService.CrossPromo.CrossPromoLedger CrossPromo { get; } = new();

    /// <summary>The first address the service listens on, without a trailing "/" (for example "http://127.0.0.1:5080").</summary>
    public string BaseAddress { get; private set; } = "";

    /// <summary>
    /// Starts a service and returns once it listens. Refuses a non-loopback address without an admin
    /// token (<see cref="ArgumentException"/>); an address in use fails with an <see cref="IOException"/>.
    /// </summary>
    public static async Task<PublisherServer> StartAsync(PublisherOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (ListenAddresses.Check(options.Urls, !string.IsNullOrEmpty(options.AdminToken)) is { } refusal) throw new ArgumentException(refusal, nameof(options));

        var contentRoot = options.ResolvedContentRoot;
        if (options.BuildCatalogue) CatalogueBuilder.EnsureBuilt(contentRoot);
        Directory.CreateDirectory(contentRoot);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        var app = builder.Build();

        var journal = new ServiceJournal(options.DataFolder);
        var server = new PublisherServer(app, options, journal, new ContentFiles(contentRoot), new RemoteConfigDocument(options.DataFolder, contentRoot));
        server.MapRoutes(new AdminAccess(options.AdminToken));
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            await journal.DisposeAsync().ConfigureAwait(false);
            server.Subscriptions.Dispose();
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        server.BaseAddress = (addresses?.FirstOrDefault() ?? options.Urls[0]).TrimEnd('/');
        return server;
    }

    /// <summary>The absolute URL of a path on this service ("/content/..." and so on).</summary>
    public string Url(string path) => BaseAddress + path;

    public async ValueTask DisposeAsync()
    {
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            try
            {
                await _app.StopAsync(stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Requests still stalled by a fault are cut when the host goes.
            }
        }
        await _app.DisposeAsync().ConfigureAwait(false);
        await Journal.DisposeAsync().ConfigureAwait(false);
        Subscriptions.Dispose();
    }
}
