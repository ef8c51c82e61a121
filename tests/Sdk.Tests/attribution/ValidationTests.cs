/*
 * Follows a purchase from TrackAndVerifyPurchase to its transaction id in the preferences.
 * AppsFlyerProvider validates one purchase at a time and keeps the others in WaitingPurchases; a
 * success adds a validatedPurchase line to the attribution journal and records the id, while a
 * failed validation puts the purchase back to be tried again. Subscriptions and purchases more
 * than a day old are recorded without that validation. Answers and retries need frames, so most
 * checks come after Until or Seconds, and the provider's clock must start at the store's time
 * because a purchase's age is measured with it.
 */
using Driftwell.Device.Profile;
using Velmora.Serialization.Json;

namespace Kestrova.HyperCasual.Tests.Attribution;

[Collection(SdkCollection.Name)]
public sealed class ValidationTests
{
    /// <summary>
    /// A missing key reads as an empty list. The ids stand in the order in which they were
    /// recorded, which some tests rely on.
    /// </summary>
    private static List<string> Recorded(SdkScope scope) =>
        JsonSerialization.Deserialize<List<string>>(scope.Engine.Prefs.GetString(AppsFlyerProvider.BoughtPurchasesKey, "[]"))!;

    /// <summary>
    /// Gives the provider a fake clock of its own, started at the store's time; advancing it ages a
    /// purchase while the store's clock stands still. The caller disposes the scope.
    /// </summary>
    private static (SdkScope Scope, StoreFixture Store, AppsFlyerProvider Provider) Start(DeviceProfile? profile = null, string? root = null)
    {
        var scope = new SdkScope(profile, root: root);
        var provider = scope.StartProvider();
        var store = new StoreFixture(scope);
        provider.Clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(store.Clock.GetUtcNow());
        return (scope, store, provider);
    }

    [Fact]
    public void APurchase_IsValidatedByTheSdk_JournalledOnce_AndRecorded()
    {
        var (scope, store, provider) = Start();
        using (scope)
        {
            var purchase = store.Buy();
            var successes = 0;
            void OnSuccess() => successes++;
            // A static event, so the handler is removed in the finally block and cannot count
            // purchases of later tests.
            AppsFlyerProvider.PurchaseValidateSuccess += OnSuccess;
            try
            {
                provider.TrackAndVerifyPurchase(purchase);
                scope.Until(() => provider.IsReported(purchase.purchasedProduct));
                // The same purchase again (a redelivery): nothing more is sent.
                provider.TrackAndVerifyPurchase(purchase);
                // Leaves time for a second answer to arrive; without it the counts of one below
                // would hold too early to mean anything.
                scope.Seconds(3);
            }
            finally
            {
                AppsFlyerProvider.PurchaseValidateSuccess -= OnSuccess;
            }

            Assert.Equal(1, successes);
            var line = Assert.Single(StoreFixture.Journal(scope, "validatedPurchase"));
            // The transaction id is sent twice, as the order id and again among the parameters.
            Assert.Equal(purchase.purchasedProduct.transactionID, (string?)line["orderId"]);
            Assert.Equal("0.99", (string?)line["price"]);
            Assert.Equal(purchase.purchasedProduct.transactionID, (string?)line["parameters"]!["order_id"]);
            Assert.Equal([purchase.purchasedProduct.transactionID], Recorded(scope));
            Assert.Single(scope.Messages, m => m.StartsWith("didFinishValidateReceipt: {\"status\":\"validated\"", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void PurchasesMadeWhileOneValidates_GoNewestFirst_AndAFailureGoesToTheBack()
    {
        var (scope, store, provider) = Start();
        using (scope)
        {
            var first = store.Buy();
            // Only the signed data changes; the transaction id stays, so this purchase can still
            // be told apart from the others.
            var second = StoreFixture.Tampered(store.Buy());
            var third = store.Buy();
            var order = new List<string>();

            provider.TrackAndVerifyPurchase(first);
            provider.TrackAndVerifyPurchase(second);
            provider.TrackAndVerifyPurchase(third);
            // The first purchase is already being validated and so is not in the list. Each later
            // one goes to the front: [second], then [third, second].
            Assert.Equal([third, second], provider.WaitingPurchases);

            scope.Until(() => provider.IsReported(third.purchasedProduct));
            // Ids are recorded as validations succeed, so the third stands right after the first
            // and the second is absent.
            Assert.Equal([first.purchasedProduct.transactionID, third.purchasedProduct.transactionID], Recorded(scope));
            // The tampered one fails after them and waits at the back, retried without end.
            const string failure = "didFinishValidateReceiptWithError: validation failed: the signature does not match the purchase data";
            scope.Until(() => scope.Messages.Contains(failure));
            // Between two tries a failed purchase is only waiting: nothing is being validated, and
            // the list holds the same object that was passed in.
            Assert.Null(provider.ValidatingPurchase);
            Assert.Same(second, Assert.Single(provider.WaitingPurchases));
        }
    }

    [Fact]
    public void FailuresInARow_WaitTwoToTheirNumberOfSeconds_AndASuccessResetsTheCount()
    {
        // With no answer delay, the time between two failures is the provider's own wait and
        // little else.
        var (scope, store, provider) = Start(DeviceProfile.Default with { AttributionDelaySeconds = 0 });
        using (scope)
        {
            var bad = StoreFixture.Tampered(store.Buy());
            var attempts = new List<float>();
            void OnFail() => attempts.Add(scope.Engine.Time.RealtimeSinceStartup);
            AppsFlyerProvider.PurchaseValidateFail += OnFail;
            try
            {
                provider.TrackAndVerifyPurchase(bad);
                // Four failures give the three gaps measured below.
                scope.Until(() => attempts.Count == 4);
            }
            finally
            {
                AppsFlyerProvider.PurchaseValidateFail -= OnFail;
            }
            // After 1 failure 2 s, after 2 failures 4 s, after 3 failures 8 s (within a frame or two of 0.1 s).
            var waits = attempts.Zip(attempts.Skip(1), (a, b) => b - a).ToArray();
            Assert.Equal(3, waits.Length);
            // The ranges are 2 to 2.35 s, 4 to 4.35 s and 8 to 8.35 s. The lower bound allows no
            // early retry; the 0.35 s leaves room for whole frames.
            for (var i = 0; i < waits.Length; i++) Assert.InRange(waits[i], MathF.Pow(2, i + 1), MathF.Pow(2, i + 1) + 0.35f);
        }
    }

    /// <summary>
    /// Hours between purchase and tracking on either side of the 24-hour limit, and whether a
    /// validation is expected.
    /// </summary>
    public static TheoryData<double, bool> Ages => new()
    {
        { 25, false },
        { 23, true },
    };

    [Theory]
    [MemberData(nameof(Ages))]
    public void APurchaseOlderThanADay_IsARestore_RecordedWithoutValidation(double hours, bool validated)
    {
        var (scope, store, provider) = Start();
        using (scope)
        {
            var purchase = store.Buy();
            ((Microsoft.Extensions.Time.Testing.FakeTimeProvider)provider.Clock).Advance(TimeSpan.FromHours(hours));
            provider.TrackAndVerifyPurchase(purchase);
            scope.Until(() => provider.IsReported(purchase.purchasedProduct));

            // Both ages end up reported and recorded; only the journal line tells a validation
            // from a restore.
            Assert.Equal(validated ? 1 : 0, StoreFixture.Journal(scope, "validatedPurchase").Count);
            Assert.Equal([purchase.purchasedProduct.transactionID], Recorded(scope));
        }
    }

    /// <summary>
    /// The second value only names the case in the test's output.
    /// </summary>
    public static TheoryData<string, string> BadReceipts => new()
    {
        { "", "empty" },
        { "{\"Store\":\"GooglePlay\",\"Payload\":\"{\\\"json\\\":", "truncated" },
        { "[]", "an array" },
    };

    [Theory]
    [MemberData(nameof(BadReceipts))]
    public void AReceiptThatIsNotAJsonObject_IsNotReported_AndDoesNotBlockTheNextPurchase(string receipt, string what)
    {
        var (scope, store, provider) = Start();
        using (scope)
        {
            // A real store purchase with just its receipt replaced, so nothing but the receipt can
            // be the cause.
            var bad = StoreFixture.Args(store.Store.Purchase(StoreFixture.Coins)!, receipt);
            var good = store.Buy();

            provider.TrackAndVerifyPurchase(bad);
            provider.TrackAndVerifyPurchase(good);
            scope.Until(() => provider.IsReported(good.purchasedProduct));

            // The bad purchase leaves no id behind, and the good one gets its turn without waiting
            // for it.
            Assert.Equal([good.purchasedProduct.transactionID], Recorded(scope));
            Assert.Single(StoreFixture.Journal(scope, "validatedPurchase"));
            Assert.True(what.Length > 0);
        }
    }

    [Fact]
    public void AReceiptSignedByAnotherKey_FailsValidation()
    {
        // The store signs with this fresh key while the SDK checks against the key it already
        // knows, so the signature cannot match.
        using var other = System.Security.Cryptography.RSA.Create(2048);
        var (scope, store, provider) = Start(DeviceProfile.Default with { StorePrivateKey = Convert.ToBase64String(other.ExportPkcs8PrivateKey()) });
        using (scope)
        {
            var purchase = store.Buy();
            provider.TrackAndVerifyPurchase(purchase);
            // A purchase being validated is not in the list, so a count of one means that the
            // answer came and was a failure.
            scope.Until(() => provider.WaitingPurchases.Count == 1);

            Assert.Empty(StoreFixture.Journal(scope, "validatedPurchase"));
            Assert.Empty(Recorded(scope));
        }
    }

    [Fact]
    public void WithTheDebugPropertyEnabled_NothingIsSentOrRecorded()
    {
        var (scope, store, provider) = Start(DeviceProfile.Default with { DebugPurchase = "enabled" });
        using (scope)
        {
            provider.TrackAndVerifyPurchase(store.Buy());
            // Covers the other path too: a subscription would be written as an inAppEvent line,
            // not as a validated purchase.
            provider.TrackAndVerifyPurchase(store.Buy(StoreFixture.Pass));
            scope.Seconds(3);

            Assert.Empty(StoreFixture.Journal(scope, "validatedPurchase"));
            Assert.Empty(StoreFixture.Journal(scope, "inAppEvent"));
            // The key is absent altogether, which is stricter than an empty list.
            Assert.False(scope.Engine.Prefs.HasKey(AppsFlyerProvider.BoughtPurchasesKey));
        }
    }

    [Fact]
    public void AnUnreadableRecord_IsAnError_AndStartsAnEmptyList()
    {
        var (scope, store, provider) = Start();
        using (scope)
        {
            // Stored after the provider has started, so the list has to be read when the purchase
            // is handled for the error to appear.
            _ = scope.Engine.Prefs.SetString(AppsFlyerProvider.BoughtPurchasesKey, "{not a list");
            var purchase = store.Buy();
            provider.TrackAndVerifyPurchase(purchase);
            scope.Until(() => provider.IsReported(purchase.purchasedProduct));

            Assert.Single(scope.Messages, m => m.StartsWith("AppsFlyerProvider :: DeserializeBoughtPurchases :: Can't Deserialize bought purchases :: ", StringComparison.Ordinal));
            // The unreadable text is replaced by a list holding just the new id.
            Assert.Equal([purchase.purchasedProduct.transactionID], Recorded(scope));
        }
    }

    [Fact]
    public void AnAnswerWithNothingBeingValidated_OrAfterShutDown_ChangesNothing()
    {
        var (scope, store, provider) = Start();
        using (scope)
        {
            // Both callbacks arrive with no purchase under validation, so there is nothing to
            // record or to put back in the list.
            provider.didFinishValidateReceipt("{}");
            provider.didFinishValidateReceiptWithError("late");
            Assert.Empty(provider.WaitingPurchases);

            provider.TrackAndVerifyPurchase(store.Buy());
            // Destroyed while the validation is under way; the answer arrives during the next
            // seconds and must neither record the purchase nor fail.
            scope.Engine.Destroy(provider.GameObject);
            scope.Seconds(3);

            Assert.False(scope.Engine.Prefs.HasKey(AppsFlyerProvider.BoughtPurchasesKey));
            Assert.Contains(scope.Messages, m => m.Contains("the answer is ignored", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ASubscription_IsReportedAsAnEvent_OncePerTransaction_TheFirstTimeNoRenewal_ThenRenewals()
    {
        // No frames run in this test: a subscription is journalled and recorded within the call,
        // without waiting for an answer.
        var (scope, store, provider) = Start();
        using (scope)
        {
            var first = store.Buy(StoreFixture.Pass);
            provider.TrackAndVerifyPurchase(first);
            // Offered again (not acknowledged yet): not a renewal, not reported again.
            provider.TrackAndVerifyPurchase(first);
            // A new purchase of the same product has its own transaction id, which is what makes
            // it a renewal and not a repeat.
            var renewal = store.Buy(StoreFixture.Pass);
            provider.TrackAndVerifyPurchase(renewal);

            var events = StoreFixture.Journal(scope, "inAppEvent");
            // Three calls give two events, as the repeated transaction adds none.
            Assert.Equal(["false", "true"], events.Select(e => (string?)e["values"]!["renewal"]));
            Assert.All(events, e => Assert.Equal("af_subscribe", (string?)e["name"]));
            Assert.Equal("4.99", (string?)events[0]["values"]!["af_revenue"]);
            Assert.Equal(StoreFixture.Pass, (string?)events[0]["values"]!["af_content_id"]);
            // This entry is kept per product, not per transaction, and is still 1 after the
            // renewal.
            Assert.Equal(1, scope.Engine.Prefs.GetInt("SUB_" + StoreFixture.Pass));
            Assert.True(provider.IsReported(first.purchasedProduct));
            Assert.Equal([first.purchasedProduct.transactionID, renewal.purchasedProduct.transactionID], Recorded(scope));
            Assert.Empty(StoreFixture.Journal(scope, "validatedPurchase"));
        }
    }
}
