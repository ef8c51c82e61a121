using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Velmora.Tests.Web;

/// <summary>
/// A Kestrel server on 127.0.0.1 with the answers the download tests need: files of a given size,
/// bare status codes, a body let out chunk by chunk by the test, one that never starts, one that trickles,
/// and one whose connection breaks.
/// It counts the requests per path.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public ConcurrentDictionary<string, int> Requests { get; } = new();

    public int TotalRequests => Requests.Values.Sum();

    public string Url(string path) => BaseUrl + path;

    /// <summary>The size of one chunk of "/gated/{key}/{chunks}".</summary>
    public const int GatedChunk = 64;

    private readonly ConcurrentDictionary<string, SemaphoreSlim> _gates = new();

    /// <summary>The gate of "/gated/{key}/...": each release lets one chunk out.</summary>
    public SemaphoreSlim Gate(string key) => _gates.GetOrAdd(key, _ => new SemaphoreSlim(0));

    /// <summary>The bytes that "/file/{size}" serves: a repeating pattern, so a mix-up shows.</summary>
    public static byte[] Content(int size)
    {
        var bytes = new byte[size];
        for (var i = 0; i < size; i++) bytes[i] = (byte)(i * 31 + (i >> 8));
        return bytes;
    }

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        LoopbackServer? server = null;
        app.Use(async (context, next) =>
        {
            server!.Requests.AddOrUpdate(context.Request.Path.Value ?? "", 1, (_, n) => n + 1);
            await next(context);
        });
        MapRoutes(app, () => server!);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new LoopbackServer(app, address.TrimEnd('/'));
        return server;
    }

    private static void MapRoutes(WebApplication app, Func<LoopbackServer> server)
    {
        app.MapGet("/file/{size:int}/{name?}", async (HttpContext context, int size) =>
        {
            var body = Content(size);
            context.Response.ContentLength = size;
            await context.Response.Body.WriteAsync(body, context.RequestAborted);
        });

        app.MapGet("/status/{code:int}", (int code) => Results.StatusCode(code));

        // One 64-byte chunk each time the test opens the gate of {key}; silent in between.
        app.MapGet("/gated/{key}/{chunks:int}", async (HttpContext context, string key, int chunks) =>
        {
            context.Response.ContentLength = chunks * GatedChunk;
            var gate = server().Gate(key);
            var bytes = Content(GatedChunk);
            try
            {
                for (var i = 0; i < chunks; i++)
                {
                    await gate.WaitAsync(context.RequestAborted);
                    await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
                    await context.Response.Body.FlushAsync(context.RequestAborted);
                }
            }
            catch (OperationCanceledException)
            {
            }
        });

        // Never answers: no headers until the client gives up.
        app.MapGet("/silent/{key}", async (HttpContext context) =>
        {
            try
            {
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
            }
        });

        // A few bytes every interval: slow, but never quiet for long.
        app.MapGet("/trickle/{chunks:int}/{intervalMs:int}", async (HttpContext context, int chunks, int intervalMs) =>
        {
            const int chunk = 64;
            context.Response.ContentLength = chunks * chunk;
            var bytes = Content(chunk);
            try
            {
                for (var i = 0; i < chunks; i++)
                {
                    await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
                    await context.Response.Body.FlushAsync(context.RequestAborted);
                    await Task.Delay(intervalMs, context.RequestAborted);
                }
            }
            catch (OperationCanceledException)
            {
            }
        });

        // Promises a kilobyte, sends a tenth of it, then drops the connection.
        app.MapGet("/broken", async (HttpContext context) =>
        {
            context.Response.ContentLength = 1024;
            await context.Response.Body.WriteAsync(Content(100), context.RequestAborted);
            await context.Response.Body.FlushAsync(context.RequestAborted);
            // Give the first bytes time to leave the server before the connection goes.
            await Task.Delay(200);
            context.Abort();
        });
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
