/*
 * Plays the reporter's side of the subscription route. Report builds the JSON, Encrypt encrypts it
 * with the shared key, Body wraps the result with app id and salt, and PostAsync sends it and
 * returns the status. Tests then read the server's subscription store to see what was kept. The
 * key given to ServiceScope must equal the one used by Encrypt, or nothing decrypts.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Driftwell.PublisherService.Subscriptions;

namespace Driftwell.PublisherService.Tests;

/// <summary>The subscription-tracking route: decrypts with the shared key, stores per transaction once, refuses what does not decrypt to a report.</summary>
public sealed class SubscriptionRouteTests
{
    /// <summary>
    /// Sixteen ASCII characters make a 16-byte key, which selects AES-128.
    /// </summary>
    private const string Key = "k3y-of-16-chars!";
    private const string Salt = "abcdefghijklmnop";

    private static string Report(string transactionId = "tok-1", string? idfa = null)
    {
        var report = new JsonObject();
        // Left out entirely when null, not written as a JSON null. Properties keep the order in
        // which they are added, which matters where the stored text is compared.
        if (idfa is not null) report["idfa"] = idfa;
        report["appsflyer_id"] = "af-1";
        report["transaction_id"] = transactionId;
        report["value"] = "4.99";
        report["name"] = "com.driftwell.game.vip";
        report["currency"] = "EUR";
        report["server_version"] = "1.0";
        return report.ToJsonString();
    }

    private static string Encrypt(string plain, string key = Key, string salt = Salt)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        // The salt serves directly as the CBC initialisation vector, so it must be exactly 16
        // bytes, the AES block size.
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), Encoding.ASCII.GetBytes(salt), PaddingMode.PKCS7));
    }

    private static string Body(string data, string salt = Salt, string appId = "com.driftwell.game") =>
        new JsonObject { ["app_id"] = appId, ["data"] = data, ["salt"] = salt }.ToJsonString();

    private static async Task<HttpStatusCode> PostAsync(ServiceScope scope, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await scope.Client.PostAsync(SubscriptionRoutes.Path, content);
        return response.StatusCode;
    }

    [Fact]
    public async Task AReport_IsStoredWithItsExactFields_AndARepeatIsAcceptedButStoredOnce()
    {
        await using var scope = await ServiceScope.StartAsync(subscriptionKey: Key);
        var report = Report(idfa: "00000000-0000-0000-0000-000000000000");

        Assert.Equal(HttpStatusCode.OK, await PostAsync(scope, Body(Encrypt(report))));
        // A second salt gives different encrypted data for the same report, so the repeat has to
        // be recognised by its transaction and not by its body.
        Assert.Equal(HttpStatusCode.OK, await PostAsync(scope, Body(Encrypt(report, salt: "zyxwvutsrqponmlk"), "zyxwvutsrqponmlk")));

        var stored = Assert.Single(scope.Server.Subscriptions.All());
        // The stored report is the decrypted text, character for character.
        Assert.Equal(("tok-1", "com.driftwell.game", report), stored);
    }

    /// <summary>
    /// A label and a body, each wrong in one respect. The missing salt is built by hand because
    /// Body always writes one. The upper-case salt is also used to encrypt, so that body would
    /// decrypt and is refused for the salt itself. The last row sends value as a JSON number where
    /// a string is required.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "not json", "{" },
        { "no salt", new JsonObject { ["app_id"] = "a", ["data"] = Encrypt(Report()) }.ToJsonString() },
        { "no app id", Body(Encrypt(Report()), appId: "") },
        { "another key", Body(Encrypt(Report(), key: "another-16-chars")) },
        { "salt not letters", Body(Encrypt(Report(), salt: "ABCDEFGHIJKLMNOP"), "ABCDEFGHIJKLMNOP") },
        { "short salt", Body(Encrypt(Report()), "abc") },
        { "not base64", Body("%%%") },
        { "not a report", Body(Encrypt("{\"transaction_id\":\"t\"}")) },
        { "empty transaction", Body(Encrypt(Report(transactionId: ""))) },
        { "numbers for texts", Body(Encrypt(Report().Replace("\"4.99\"", "4.99", StringComparison.Ordinal))) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task ABodyThatDoesNotDecryptToAReport_IsRefusedWith400_AndNothingIsStored(string what, string body)
    {
        await using var scope = await ServiceScope.StartAsync(subscriptionKey: Key);

        // Passes the label as the message, so a failure names the row.
        Assert.True(HttpStatusCode.BadRequest == await PostAsync(scope, body), what);
        Assert.Empty(scope.Server.Subscriptions.All());
    }

    [Fact]
    public async Task WithoutAKey_TheRouteAnswers503_SoTheReporterKeepsTheReport()
    {
        await using var scope = await ServiceScope.StartAsync();
        // The body is one that a service with the key accepts, so the missing key is the only
        // reason for the 503.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await PostAsync(scope, Body(Encrypt(Report()))));
    }
}
