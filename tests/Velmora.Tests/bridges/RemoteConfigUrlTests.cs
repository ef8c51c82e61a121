/*
 * Fetches remote configuration over HTTP from a Kestrel server started for the test, with one
 * route per outcome: a good document, a server error and an answer over the size cap. Each case
 * points a device at one route, initializes the service, fetches, and compares the events and
 * values seen with the expected list.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velmora.Firebase.Android;
using Velmora.Tests.Host;

namespace Velmora.Tests.Bridges;

/// <summary>Remote configuration fetched from a URL, as from the publisher's service, on a loopback server.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class RemoteConfigUrlTests : IAsyncLifetime
{
    private readonly FrameworkScope _scope = new();
    private WebApplication? _server;
    private string _baseUrl = "";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the address is known only after StartAsync
        // and is read back from the server's features.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _server = builder.Build();
        _server.MapGet("/rc", () => Results.Text("""{"a":"1","b":2}""", "application/json"));
        _server.MapGet("/broken", () => Results.StatusCode(500));
        // The text comes to 4104 bytes, well over the 1024 the device is given as its cap.
        _server.MapGet("/huge", () => Results.Text("{\"a\":\"" + new string('x', 4096) + "\"}", "application/json"));
        await _server.StartAsync();
        _baseUrl = _server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        // The field stays null until Build has returned.
        if (_server is not null) await _server.DisposeAsync();
        _scope.Dispose();
    }

    public static TheoryData<string, string[]> Routes => new()
    {
        { "/rc", ["succeeded", "a=1", "b=2"] },
        { "/broken", ["failed"] },
        { "/huge", ["failed"] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void AFetchFromAUrl_LoadsTheDocument_OrFailsOnAnErrorOrAnOversizedAnswer(string route, string[] expected)
    {
        using var device = new BridgeDevice(_baseUrl + route, maxDocumentBytes: 1024);
        var service = new AndroidFirebaseRemoteConfigService(device.ToMainThread);
        var seen = new List<string>();
        // Pairs are flattened to text after the event name; the number 2 served by "/rc" is
        // expected as the string "2".
        service.RemoteConfigLoadingSucceeded += map => seen.AddRange(["succeeded", .. map.Select(p => p.Key + "=" + p.Value)]);
        service.RemoteConfigLoadingFailed += () => seen.Add("failed");
        service.Initialize();
        device.Pump();

        service.FetchRemoteConfig();
        device.Pump();

        Assert.Equal(expected, seen);
    }
}
