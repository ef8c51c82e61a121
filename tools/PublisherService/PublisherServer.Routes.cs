/*
 * Builds the service's request pipeline and answers its content, inbox, configuration and admin
 * requests. A request passes the guard, then the fault layer, then its route; paths starting with
 * "/admin" skip the fault layer's work. Outside those paths, the fault layer picks at most one
 * fault, lends the route a wrapped response stream and journals the outcome however the request
 * ended. The admin routes replace the shared fault rules and remote configuration, which later
 * requests read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Driftwell.PublisherService.Admin;
using Driftwell.PublisherService.Content;
using Driftwell.PublisherService.Faults;
using Driftwell.PublisherService.Journal;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Driftwell.PublisherService;

public sealed partial class PublisherServer
{
    /// <summary>The largest body the inbox and the admin routes read.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>
    /// Shared by reading and writing of fault rules, so the output of a GET can be sent back in a
    /// PUT: FaultKind.Latency is "latency" both ways.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary>
    /// No middleware checks admin access, so each admin route asks the given AdminAccess itself
    /// before doing anything; a new one must do the same.
    /// </summary>
    private void MapRoutes(AdminAccess admin)
    {
        // Registered first so that it also wraps the fault layer and catches what that layer lets
        // through.
        _app.Use(GuardAsync);
        _app.Use(ServeWithFaultsAsync);

        _app.MapMethods("/content/{**path}", ["GET", "HEAD"], ServeContent);
        _app.MapGet("/remote-config", () => Results.Bytes(RemoteConfig.Json, "application/json"));
        _app.MapMethods("/probe", ["GET", "HEAD"], () => Results.NoContent());
        _app.MapPost("/inbox/{**channel}", ReceiveAsync);
        // The cross-promotion's waterfall service and tracking links.
        Driftwell.PublisherService.CrossPromo.CrossPromoRoutes.Map(_app, Journal, CrossPromo, Options.Clock);
        Driftwell.PublisherService.Subscriptions.SubscriptionRoutes.Map(_app, Subscriptions, Options.SubscriptionKey, Options.Clock);

        _app.MapGet("/admin", async (HttpContext context) => admin.Allows(context)
            ? Results.Content(AdminPage.Render(await Journal.ServedCountsAsync(), await Journal.ReceivedCountAsync(), await Journal.ReceivedAsync(50), Faults.Rules), "text/html")
            : Results.StatusCode(StatusCodes.Status403Forbidden));
        _app.MapGet("/admin/faults", (HttpContext context) => admin.Allows(context)
            ? Results.Json(Faults.Rules, Json)
            : Results.StatusCode(StatusCodes.Status403Forbidden));
        // The cast selects the overload that executes the returned IResult. A bare lambda would
        // bind as a RequestDelegate, whose result is ignored, and the client would get an empty
        // 200.
        _app.MapPut("/admin/faults", (Func<HttpContext, Task<IResult>>)(context => admin.Allows(context) ? ReplaceFaultsAsync(context) : Forbidden()));
        _app.MapDelete("/admin/faults", (HttpContext context) =>
        {
            if (!admin.Allows(context)) return Results.StatusCode(StatusCodes.Status403Forbidden);
            Faults.Replace([]);
            return Results.NoContent();
        });
        _app.MapPut("/admin/remote-config", (Func<HttpContext, Task<IResult>>)(context => admin.Allows(context) ? ReplaceRemoteConfigAsync(context) : Forbidden()));
    }

    private static Task<IResult> Forbidden() => Task.FromResult(Results.StatusCode(StatusCodes.Status403Forbidden));

    /// <summary>A request the service cannot make sense of is answered 4xx, never 5xx.</summary>
    private static async Task GuardAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            // Reached only while the headers are unsent, because the status cannot change
            // afterwards.
            context.Response.StatusCode = e.StatusCode;
        }
        catch (Exception) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client left, or a fault ended the response: nobody to answer.
        }
    }

    /// <summary>
    /// A latency fault waits and then runs the route; a status fault answers without running it.
    /// Other kinds act through the FaultStream, which receives the picked fault. With no fault the
    /// same stream still supplies the byte count for the journal.
    /// </summary>
    private async Task ServeWithFaultsAsync(HttpContext context, RequestDelegate next)
    {
        var path = context.Request.Path.Value ?? "/";
        if (path.StartsWith("/admin", StringComparison.Ordinal))
        {
            // The admin routes stay usable whatever faults are in force, and out of the counts.
            await next(context).ConfigureAwait(false);
            return;
        }

        var fault = Faults.Pick(path);
        // Created before the try because the exception filter and the finally block read it even
        // when the route never ran.
        var body = new FaultStream(context.Response.Body, context, fault);
        try
        {
            if (fault?.Kind == FaultKind.Latency) await Task.Delay(fault.Milliseconds, context.RequestAborted).ConfigureAwait(false);
            if (fault?.Kind == FaultKind.Status)
            {
                context.Response.StatusCode = fault.Status;
                // The route is skipped, so an inbox message hit by this fault is not stored; the
                // finally block still journals the request.
                return;
            }
            var original = context.Response.Body;
            context.Response.Body = body;
            try
            {
                await next(context).ConfigureAwait(false);
                // Runs only when the route returned normally, and before the server's own stream
                // is put back.
                await body.FinishAsync().ConfigureAwait(false);
            }
            finally
            {
                context.Response.Body = original;
            }
        }
        catch (Exception) when (body.Cut || context.RequestAborted.IsCancellationRequested)
        {
            // Ended by the fault or by the client.
        }
        finally
        {
            // An accepted inbox post therefore has two entries: this one, without a body, and the
            // one ReceiveAsync adds with it.
            Journal.Add(new JournalEntry(Options.Clock.GetUtcNow(), context.Request.Method, path, context.Response.StatusCode, body.Written,
                fault is null ? null : fault.Kind.ToString().ToLowerInvariant()));
        }
    }

    /// <summary>
    /// Resolve decides between 400, 404 and a file. The tag and modification time let a client
    /// revalidate its copy or resume a download: for a 1,000-byte file, "Range: bytes=600-" yields
    /// 206 with the last 400 bytes.
    /// </summary>
    private IResult ServeContent(HttpContext context, string? path)
    {
        switch (Content.Resolve(path, out var full))
        {
            case ContentLookup.Refused:
                return Results.BadRequest();
            case ContentLookup.Missing:
                return Results.NotFound();
        }
        var info = new FileInfo(full);
        return Results.File(full, ContentTypes.For(full), lastModified: info.LastWriteTimeUtc,
            entityTag: new EntityTagHeaderValue(Content.TagOf(full)), enableRangeProcessing: true);
    }

    private async Task<IResult> ReceiveAsync(HttpContext context, string? channel)
    {
        // The channel is null when nothing follows "/inbox". It becomes part of the journalled
        // path, so it is checked before the body is read; 200 characters pass, 201 do not.
        if (string.IsNullOrEmpty(channel) || channel.Length > 200 || channel.Any(char.IsControl)) return Results.BadRequest();
        var body = await ReadBodyAsync(context).ConfigureAwait(false);
        if (body is null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        // The status and size are written as constants because the response has not been sent yet.
        Journal.Add(new JournalEntry(Options.Clock.GetUtcNow(), "POST", "/inbox/" + channel, 202, 0, null, body, context.Request.ContentType));
        return Results.Accepted();
    }

    /// <summary>
    /// The sent list replaces all rules rather than merging with them, so "[]" clears them. The
    /// answer shows the rules now in force.
    /// </summary>
    private async Task<IResult> ReplaceFaultsAsync(HttpContext context)
    {
        var body = await ReadBodyAsync(context).ConfigureAwait(false);
        if (body is null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        try
        {
            var rules = JsonSerializer.Deserialize<List<FaultRule>>(body, Json);
            // The JSON texts "null" and "[null]" parse without an exception, so they are turned
            // away here, before the current rules are touched.
            if (rules is null || rules.Any(r => r is null)) return Results.BadRequest("Expected a JSON array of fault rules.");
            Faults.Replace(rules);
            return Results.Json(Faults.Rules, Json);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or NotSupportedException)
        {
            return Results.BadRequest(e.Message);
        }
    }

    private async Task<IResult> ReplaceRemoteConfigAsync(HttpContext context)
    {
        var body = await ReadBodyAsync(context).ConfigureAwait(false);
        if (body is null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        // An empty body is not refused earlier; it arrives here as an empty array for TryReplace
        // to judge.
        return RemoteConfig.TryReplace(body, out var problem) ? Results.NoContent() : Results.BadRequest(problem);
    }

    /// <summary>The whole body, or null when it is larger than <see cref="MaxBodyBytes"/>.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContext context)
    {
        // Refuses a declared oversize without reading it. A chunked request has no length, the
        // comparison with null is false, and the loop below does the counting.
        if (context.Request.ContentLength > MaxBodyBytes) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false)) > 0)
        {
            // Checked before the write, so the buffer never exceeds the limit. With 61,440 bytes
            // held, 4,096 more make exactly 65,536 and pass; 8,192 more would make 69,632 and
            // return null.
            if (buffer.Length + read > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
