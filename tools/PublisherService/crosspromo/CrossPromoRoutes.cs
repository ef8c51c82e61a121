/*
 * Binds the cross-promotion endpoints and turns catalogue data into their answers. The two POST
 * handlers share one path: ReadJsonAsync reads a bounded body, Keep records it, and only then are
 * the members checked, so a rejected request still leaves a record. The GET tracking handlers also
 * call Keep before they look the game up. The class holds no state; the journal, ledger and clock
 * are passed in through Map and captured by the route lambdas.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Driftwell.PublisherService.Catalogue;
using Driftwell.PublisherService.Journal;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Driftwell.PublisherService.CrossPromo;

/// <summary>
/// The waterfall service's routes: "api/queue" answers the waterfalls of the units asked for,
/// "api/event" takes display events, "track/impression/..." counts an impression and
/// "track/click/..." counts a click and redirects (302) to the promoted app's store page. Every request is
/// kept (body, time, advertising identifier as sent) in the ledger and the journal.
/// </summary>
public static class CrossPromoRoutes
{
    public const string QueuePath = "/api/queue";
    public const string EventPath = "/api/event";

    public static void Map(WebApplication app, ServiceJournal journal, CrossPromoLedger ledger, TimeProvider clock)
    {
        // The casts select the overload that takes a Delegate. A bare lambda from HttpContext to a
        // task would also fit RequestDelegate, and the IResult would then be dropped instead of
        // written to the response.
        app.MapPost(QueuePath, (Func<HttpContext, Task<IResult>>)(context => Queue(context, journal, ledger, clock)));
        app.MapPost(EventPath, (Func<HttpContext, Task<IResult>>)(context => Event(context, journal, ledger, clock)));
        // The body is passed as "", so Keep puts the impression in the ledger only. An unknown
        // slug is recorded as well, then answered with 404.
        app.MapGet("/track/impression/{unit}/{game}", (HttpContext context, string unit, string game) =>
        {
            Keep(ledger, journal, clock, context, null, "", 200);
            return Known(game) is null ? Results.NotFound() : Results.Ok();
        });
        app.MapGet("/track/click/{unit}/{game}", (HttpContext context, string unit, string game) =>
        {
            Keep(ledger, journal, clock, context, null, "", 302);
            // The identifier is the slug without its hyphens behind a fixed prefix, so
            // "tide-tangle" ends in "tidetangle".
            return Known(game) is { } promoted ? Results.Redirect(CrossPromoOptions.StorePage(CrossPromoCatalogue.AppId(promoted))) : Results.NotFound();
        });
        // Html writes the layout into the page unescaped, so the name must first be one of
        // Layouts; the match is case-sensitive.
        app.MapGet("/crosspromo/pages/{layout}.html", (string layout) =>
            CrossPromoPages.Layouts.Contains(layout) ? Results.Content(CrossPromoPages.Html(layout), "text/html; charset=utf-8") : Results.NotFound());
    }

    private static async Task<IResult> Queue(HttpContext context, ServiceJournal journal, CrossPromoLedger ledger, TimeProvider clock)
    {
        var (json, body) = await ReadJsonAsync(context).ConfigureAwait(false);
        // Runs before the null check on purpose: Text accepts a null object, and a malformed body
        // is recorded like a good one.
        Keep(ledger, journal, clock, context, Text(json, "idfa"), body, json is null ? 400 : 200);
        if (json is null) return Results.BadRequest("The body is not a JSON object of at most 64 KiB.");
        var app = Text(json, "app_id");
        if (string.IsNullOrEmpty(app)) return Results.BadRequest("\"app_id\" is missing.");
        if (json["ad_units"] is not JsonArray units) return Results.BadRequest("\"ad_units\" is not an array.");
        // Built from the scheme and host of this request, so the asset and tracking URLs lead back
        // to the address the client used.
        var baseUrl = $"{context.Request.Scheme}://{context.Request.Host}";
        var answer = new JsonObject();
        foreach (var unit in units)
        {
            // An element that is not a string becomes null and is skipped instead of failing the
            // request. ["banner", 5, "banner"] gives one "banner" member, because a name already
            // answered is skipped too.
            var name = unit is JsonValue value && value.TryGetValue<string>(out var s) ? s : null;
            // Units this service does not know are left out of the answer, as an older client's would be.
            if (name is null || !CrossPromoCatalogue.Units.Contains(name) || answer.ContainsKey(name)) continue;
            answer[name] = JsonSerializer.SerializeToNode(CrossPromoCatalogue.Waterfall(name, baseUrl));
        }
        // An empty array, or one with no known unit, gets 204 rather than an empty object.
        if (answer.Count == 0) return Results.NoContent();
        return Results.Content(new JsonObject { ["app"] = app, ["ad_units"] = answer }.ToJsonString(), "application/json");
    }

    /// <summary>
    /// Checks and acknowledges a display event. Nothing is computed from it here: Keep has already
    /// recorded it by the time the members are checked.
    /// </summary>
    private static async Task<IResult> Event(HttpContext context, ServiceJournal journal, CrossPromoLedger ledger, TimeProvider clock)
    {
        var (json, body) = await ReadJsonAsync(context).ConfigureAwait(false);
        Keep(ledger, journal, clock, context, json is null ? null : Text(json, "tracking_idfa"), body, json is null ? 400 : 200);
        if (json is null) return Results.BadRequest("The body is not a JSON object of at most 64 KiB.");
        if (Text(json, "event_type") != "display") return Results.BadRequest("\"event_type\" is not \"display\".");
        if (string.IsNullOrEmpty(Text(json, "placement_name"))) return Results.BadRequest("\"placement_name\" is missing.");
        return Results.Ok(new { received = true });
    }

    /// <summary>
    /// Exact, case-sensitive match on the slug; null when the catalogue has no such game.
    /// </summary>
    private static PromotedGame? Known(string slug) => PromotedGame.All.FirstOrDefault(g => g.Slug == slug);

    /// <summary>
    /// Reads the clock once, so the ledger and journal records of one request carry the same time.
    /// </summary>
    private static void Keep(CrossPromoLedger ledger, ServiceJournal journal, TimeProvider clock, HttpContext context, string? idfa, string body, int status)
    {
        var now = clock.GetUtcNow();
        var path = context.Request.Path.Value ?? "";
        ledger.Add(new CrossPromoRequest(now, path, idfa, body));
        // An entry with a body set is stored by the journal as a received item. Requests without a
        // body, and bodies refused as too large (which arrive here as ""), stay in the ledger
        // only.
        if (body.Length > 0) journal.Add(new JournalEntry(now, context.Request.Method, path, status, 0, null, Encoding.UTF8.GetBytes(body), context.Request.ContentType));
    }

    /// <summary>
    /// Gives null alike for a null object, a missing member, a JSON null and a value of another
    /// type, so callers need a single check.
    /// </summary>
    private static string? Text(JsonObject? json, string member) =>
        json?[member] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    /// <summary>The body as a JSON object (null when it is not one or is too large) and as text.</summary>
    private static async Task<(JsonObject? Json, string Body)> ReadJsonAsync(HttpContext context)
    {
        // A declared length is refused before anything is read. Without a Content-Length the
        // comparison is false, and the loop below enforces the limit.
        if (context.Request.ContentLength > PublisherServer.MaxBodyBytes) return (null, "");
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false)) > 0)
        {
            // Tested before the write, so the buffer never holds more than the limit; a body of
            // exactly the limit passes.
            if (buffer.Length + read > PublisherServer.MaxBodyBytes) return (null, "");
            buffer.Write(chunk, 0, read);
        }
        // GetBuffer returns the whole backing array, which can be longer than the data, hence the
        // explicit length.
        var text = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        try
        {
            // Valid JSON that is not an object, such as [1], gives a null object but keeps its
            // text, so the caller can still record it.
            return (JsonNode.Parse(text) as JsonObject, text);
        }
        catch (JsonException)
        {
            return (null, text);
        }
    }
}
