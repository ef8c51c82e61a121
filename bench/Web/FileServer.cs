/*
 * Starts a web server inside the benchmark process and hands out its base URL. Start builds the
 * bodies up front and returns only when the server is listening, so requests measure transfer and
 * not content generation. The caller owns the instance and stops the server by disposing it.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Driftwell.Bench.Web;

/// <summary>Kestrel on 127.0.0.1 serving "/file/{size}/{name}": that many bytes, from memory.</summary>
internal sealed class FileServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private FileServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static FileServer Start(params int[] sizes)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, which is why the address is read back after the
        // start.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        // Byte values repeat every 256 positions: index 255 holds 255, index 256 holds 0. A size
        // passed twice makes ToDictionary throw.
        var bodies = sizes.ToDictionary(s => s, s => Enumerable.Range(0, s).Select(i => (byte)i).ToArray());
        app.MapGet("/file/{size:int}/{name}", async (HttpContext context, int size) =>
        {
            if (!bodies.TryGetValue(size, out var body))
            {
                context.Response.StatusCode = 404;
                return;
            }
            // Set before the first write, so the response carries its length and is not sent
            // chunked.
            context.Response.ContentLength = body.Length;
            await context.Response.Body.WriteAsync(body, context.RequestAborted);
        });
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new FileServer(app, address.TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
