using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Driftwell.PublisherService.Subscriptions;

/// <summary>
/// "subscription_tracking/android/initialize_event": a report of "app_id", "data" (the AES-128-CBC
/// encrypted report, Base64) and "salt" (its 16-letter initialisation vector), decrypted with the
/// deployment's shared key. A valid report is stored by its transaction id and answered 200, a repeat
/// 200 as well (stored once); a body that does not decrypt to a report document is refused with 400.
/// Without a configured key the route answers 503. The key and the decrypted report are never logged.
/// </summary>
public static class SubscriptionRoutes
{
    public const string Path = "/subscription_tracking/android/initialize_event";
    public const int MaxBody = 64 * 1024;

    private static readonly string[] RequiredMembers = ["appsflyer_id", "transaction_id", "value", "name", "currency", "server_version"];

    public static void Map(WebApplication app, SubscriptionStore store, string? key, TimeProvider clock) =>
        app.MapPost(Path, (Func<HttpContext, Task<IResult>>)(context => ReceiveAsync(context, store, key, clock)));

    private static async Task<IResult> ReceiveAsync(HttpContext context, SubscriptionStore store, string? key, TimeProvider clock)
    {
        if (string.IsNullOrEmpty(key) || Encoding.UTF8.GetByteCount(key) != 16) return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        var body = await ReadAsync(context.Request).ConfigureAwait(false);
        if (body is null) return Results.BadRequest("The body is not a JSON object of at most 64 KiB.");
        if (Text(body, "app_id") is not { Length: > 0 } appId || Text(body, "data") is not { } data || Text(body, "salt") is not { } salt)
            return Results.BadRequest("\"app_id\", \"data\" and \"salt\" are required texts.");
        if (Decrypt(data, salt, Encoding.UTF8.GetBytes(key)) is not { } document || Report(document) is not { } report)
            return Results.BadRequest("The data does not decrypt to a subscription report.");
        var transactionId = Text(report, "transaction_id")!;
        var added = store.Add(transactionId, appId, document, clock.GetUtcNow());
        return Results.Json(new { status = "ok", duplicate = !added });
    }

    private static async Task<JsonObject?> ReadAsync(HttpRequest request)
    {
        if (request.ContentLength > MaxBody) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBody) return null;
            buffer.Write(chunk, 0, read);
        }
        try
        {
            return JsonNode.Parse(buffer.ToArray()) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The decrypted text, or null when the salt, the Base64 or the padding is wrong.</summary>
    internal static string? Decrypt(string data, string salt, byte[] key)
    {
        var iv = Encoding.ASCII.GetBytes(salt);
        if (salt.Length != 16 || iv.Length != 16 || salt.Any(c => c is < 'a' or > 'z')) return null;
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            var plain = aes.DecryptCbc(Convert.FromBase64String(data), iv, PaddingMode.PKCS7);
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The report document when every member is a text and the transaction id is not empty.</summary>
    private static JsonObject? Report(string document)
    {
        JsonObject? report;
        try
        {
            report = JsonNode.Parse(document) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
        if (report is null || RequiredMembers.Any(m => Text(report, m) is null) || Text(report, "transaction_id") is not { Length: > 0 }) return null;
        if (report.ContainsKey("idfa") && Text(report, "idfa") is null) return null;
        return report;
    }

    private static string? Text(JsonObject json, string member) =>
        json[member] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
}
