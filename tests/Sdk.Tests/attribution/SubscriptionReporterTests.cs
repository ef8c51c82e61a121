/*
 * Tracks subscription purchases through TAMSU and checks both ends: the log and the outbox on the
 * SDK's side, the stored documents on the service's. xUnit makes a new instance for each test, so
 * each gets its own server and data folder, and InitializeAsync must have run before Document can
 * read the server's address. A report waits in the outbox until the service accepts it; tests make
 * it fail by setting faults on the server and let it through by clearing them. The outbox delays
 * and the SdkServices factories are static and so reach beyond one test.
 */
using System.Text;
using System.Text.Json.Nodes;
using Driftwell.PublisherService;
using Driftwell.PublisherService.Faults;
using Velmora.Advertisements;
using Velmora.Consent;

namespace Kestrova.HyperCasual.Tests.Attribution;

/// <summary>The subscription reporter against a real publisher service on a loopback port, with the key and address from the local document.</summary>
[Collection(SdkCollection.Name)]
public sealed class SubscriptionReporterTests : IAsyncLifetime
{
    private const string Key = "drf-sub-key-0042";
    private const string Token = "gp-token-abcdef-1234";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sub-reporter-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until InitializeAsync has run; Document and the tests rely on xUnit awaiting that
    /// first.
    /// </summary>
    private PublisherServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await PublisherServer.StartAsync(new PublisherOptions { Urls = ["http://127.0.0.1:0"], DataFolder = _folder, SubscriptionKey = Key });
        // Short delays let several retries happen within a fraction of a second, where the values
        // in DisposeAsync would take seconds.
        SubscriptionOutbox.BaseDelay = TimeSpan.FromMilliseconds(20);
        SubscriptionOutbox.MaxDelay = TimeSpan.FromMilliseconds(100);
    }

    public async Task DisposeAsync()
    {
        // The delays are static, so they are set back for whatever runs next. The values are
        // written out here, not saved beforehand.
        SubscriptionOutbox.BaseDelay = TimeSpan.FromSeconds(2);
        SubscriptionOutbox.MaxDelay = TimeSpan.FromMinutes(5);
        // The server stops before its data folder is deleted, as it may still have files open
        // there.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The shipped document with this test's key (in place of the shipped one) and the service's address.</summary>
    private string Document() => Set(Set(SdkScope.ShippedDocument(), SubscriptionReporter.KeyParameter, Key), SubscriptionReporter.UrlParameter, _server.BaseAddress + "/");

    /// <summary>
    /// The document comes back unchanged when the key is not in it. Key and value go into the regex
    /// call unescaped, so a "$" in the value would be read as a group reference.
    /// </summary>
    private static string Set(string document, string key, string value) => System.Text.RegularExpressions.Regex.Replace(document,
        $"<key>{key}</key>\\s*<string>[^<]*</string>", $"<key>{key}</key><string>{value}</string>");

    /// <summary>
    /// Puts the consent and advertising factories in place before StartFacade, so that the facade
    /// starts with them. A null status stands for a device that reports none. The caller disposes
    /// the returned scope.
    /// </summary>
    private SdkScope Scope(IAdvertisingIdentifierStatus? status, ConsentStatus idfaConsent)
    {
        var scope = new SdkScope(localDocument: Document());
        var consent = new SettableConsent();
        consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, idfaConsent);
        SdkServices.Consent = () => consent;
        SdkServices.Advertisements = () => new SettableAdvertisements(status);
        scope.StartFacade();
        return scope;
    }

    /// <summary>
    /// The token serves as the transaction id, so two calls with the same token describe the same
    /// purchase.
    /// </summary>
    private static PurchaseEventArgs Subscription(string token = Token) =>
        new(new PurchasedProduct(ProductType.Subscription, "com.driftwell.game.vip", token, "{}", 4.99m, "EUR"));

    public static TheoryData<bool?, ConsentStatus, string?> Identifiers => new()
    {
        // supported (null: no status), advertising-identifier consent, the "idfa" sent (null: none)
        { true, ConsentStatus.Granted, "3f1c-ad-id" },
        { true, ConsentStatus.Denied, SubscriptionReporter.ZeroIdfa },
        { true, ConsentStatus.Unknown, SubscriptionReporter.ZeroIdfa },
        { false, ConsentStatus.Granted, null },
        { null, ConsentStatus.Granted, null },
    };

    [Theory]
    [MemberData(nameof(Identifiers))]
    public void AReport_ReachesTheServiceDecryptedToItsExactFields_WithTheIdentifierOnlyUnderItsConsent(bool? supported, ConsentStatus consent, string? idfa)
    {
        using var scope = Scope(supported is { } s ? new IdentifierStatus(s, "3f1c-ad-id") : null, consent);

        TAMSU.TrackPurchase(Subscription(), null, false);
        // Waits for both sides: the service stores the report before the SDK has read the answer,
        // so checking the outbox after the first condition alone could come too early.
        scope.Until(() => _server.Subscriptions.All().Count == 1 && scope.Messages.Contains("subscription reported"));

        // JsonObject keeps the order of insertion and the comparison is on text, so field order
        // and the string form of the value count too. With consent denied the document starts with
        // the zero idfa; with an unsupported identifier there is no idfa field and it starts with
        // appsflyer_id.
        var expected = new JsonObject();
        if (idfa is not null) expected["idfa"] = idfa;
        expected["appsflyer_id"] = AppsFlyer.getAppsFlyerId();
        expected["transaction_id"] = Token;
        expected["value"] = "4.99";
        expected["name"] = "com.driftwell.game.vip";
        expected["currency"] = "EUR";
        expected["server_version"] = "1.0";
        var (transaction, app, document) = Assert.Single(_server.Subscriptions.All());
        Assert.Equal(Token, transaction);
        Assert.Equal("com.driftwell.game", app);
        Assert.Equal(expected.ToJsonString(), document);
        Assert.Equal(0, TAMSU.Instance!.Subscriptions!.Outbox.Pending);
    }

    [Fact]
    public void AFailingService_KeepsTheReportInTheOutbox_RetriesIt_AndTheServiceStoresItOnce()
    {
        _server.Faults.Replace([new FaultRule { Route = "/subscription_tracking", Kind = FaultKind.Status, Status = 503 }]);
        using var scope = Scope(new IdentifierStatus(true, "id"), ConsentStatus.Granted);

        TAMSU.TrackPurchase(Subscription(), null, false);
        // The same token a second time; Pending stays at 1 below, so the two calls share one
        // entry.
        TAMSU.TrackPurchase(Subscription(), null, false);
        // Two calls could account for two errors at most, so the third proves a retry.
        scope.Until(() => scope.Messages.Count(m => m == "subscription report error 503") >= 3);
        Assert.Empty(_server.Subscriptions.All());
        Assert.Equal(1, TAMSU.Instance!.Subscriptions!.Outbox.Pending);

        _server.Faults.Replace([]);
        scope.Until(() => TAMSU.Instance!.Subscriptions!.Outbox.Pending == 0 && scope.Messages.Contains("subscription reported"));
        Assert.Single(_server.Subscriptions.All());
    }

    [Fact]
    public void AReportLeftByARunThatEnded_IsSentByTheNextRun()
    {
        _server.Faults.Replace([new FaultRule { Route = "/subscription_tracking", Kind = FaultKind.Status, Status = 500 }]);
        // Both runs share this root, which is how the second finds what the first left. It lies
        // under the test's folder and is deleted with it.
        var root = Path.Combine(_folder, "install");
        using (var first = new SdkScope(localDocument: Document(), root: root))
        {
            SdkServices.Consent = () => new SettableConsent();
            first.StartFacade();
            TAMSU.TrackPurchase(Subscription(), null, false);
            // The error shows that the report was tried and refused before the first run ends.
            first.Until(() => first.Messages.Contains("subscription report error 500"));
        }
        _server.Faults.Replace([]);

        // This run tracks no purchase itself, so the one stored report can only come from the
        // first run.
        using var second = new SdkScope(localDocument: Document(), root: root);
        second.StartFacade();
        second.Until(() => _server.Subscriptions.All().Count == 1 && second.Messages.Contains("subscription reported"));
    }

    [Fact]
    public void TheKey_IsInNoLogLine_JournalOrStoredFile_AndTheLoggedDocumentMasksTheToken()
    {
        using var scope = Scope(new IdentifierStatus(true, "id"), ConsentStatus.Granted);
        TAMSU.TrackPurchase(Subscription(), null, false);
        scope.Until(() => scope.Messages.Contains("subscription reported"));
        // The save finishes before the files are read, so that the preferences on disk are part of
        // the search.
        var saved = scope.Engine.Prefs.Save();
        scope.Until(() => saved.IsCompleted);

        Assert.DoesNotContain(scope.Messages, m => m.Contains(Key, StringComparison.Ordinal));
        var sent = Assert.Single(scope.Messages, m => m.StartsWith("SubscriptionReporter :: TrackSubscription :: sent json=>", StringComparison.Ordinal));
        // The log keeps only the token's last four characters: "gp-token-abcdef-1234" ends in
        // "****1234".
        Assert.DoesNotContain(Token, sent, StringComparison.Ordinal);
        Assert.Contains("****1234", sent, StringComparison.Ordinal);
        var files = Directory.EnumerateFiles(scope.Engine.Paths.PersistentDataPath, "*", SearchOption.AllDirectories).ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
            Assert.False(File.ReadAllText(file, Encoding.UTF8).Contains(Key, StringComparison.Ordinal), file);
        // Shows that a request body really was stored, so the search above had one to look
        // through.
        Assert.Contains("\"salt\"", scope.Engine.Prefs.GetString(SubscriptionReporter.LastBodyKey, ""), StringComparison.Ordinal);
    }
}
