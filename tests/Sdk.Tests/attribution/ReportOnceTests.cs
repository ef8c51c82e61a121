using System.Text.Json;
using System.Text.Json.Nodes;
using Driftwell.Device.Attribution;
using Driftwell.Device.Journal;
using Driftwell.Device.Profile;

namespace Kestrova.HyperCasual.Tests.Attribution;

/// <summary>A validated order is reported once per order id, however late its line is written and however often the journal rotates.</summary>
[Collection(SdkCollection.Name)]
public sealed class ReportOnceTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private (SdkScope Scope, StoreFixture Store, AppsFlyerProvider Provider) Start(DeviceProfile? profile = null)
    {
        var scope = new SdkScope(profile, root: _root);
        var provider = scope.StartProvider();
        var store = new StoreFixture(scope);
        provider.Clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(store.Clock.GetUtcNow());
        return (scope, store, provider);
    }

    private static bool Validated(string message) => message.StartsWith("didFinishValidateReceipt: ", StringComparison.Ordinal);

    /// <summary>A record whose write holds the journal's thread until the test lets it go: the disk is slow.</summary>
    private sealed class HeldRecord : IJournalRecord, IDisposable
    {
        private readonly ManualResetEventSlim _entered = new();
        private readonly ManualResetEventSlim _released = new();

        public void Write(Utf8JsonWriter writer)
        {
            _entered.Set();
            _released.Wait(TimeSpan.FromSeconds(30));
            writer.WriteStartObject();
            writer.WriteString("kind", "held");
            writer.WriteEndObject();
        }

        public void WaitEntered() => Assert.True(_entered.Wait(TimeSpan.FromSeconds(10)), "the journal did not start the held record");

        public void Release() => _released.Set();

        public void Dispose()
        {
            Release();
            _entered.Dispose();
            _released.Dispose();
        }
    }

    [Fact]
    public void AnAnswerWhoseLineIsLate_WaitsForTheWrite_WithoutHoldingFrames_AndTheOrderIsWrittenOnce()
    {
        var (scope, store, provider) = Start();
        using (scope)
        using (var held = new HeldRecord())
        {
            var purchase = store.Buy();
            AttributionLib.For(scope.Device).Journal.Append(held);
            held.WaitEntered();

            provider.TrackAndVerifyPurchase(purchase);
            // Well past the answer's delay (and past any time-out an answer could give up at): frames go on, nothing is claimed.
            scope.Seconds((float)DeviceProfile.Default.AttributionDelaySeconds + 6);
            Assert.DoesNotContain(scope.Messages, m => m.StartsWith("didFinishValidateReceipt", StringComparison.Ordinal));
            Assert.Same(purchase, provider.ValidatingPurchase);

            held.Release();
            scope.Until(() => provider.IsReported(purchase.purchasedProduct));
            scope.Seconds(5);

            Assert.Single(scope.Messages, Validated);
            Assert.DoesNotContain(scope.Messages, m => m.StartsWith("didFinishValidateReceiptWithError", StringComparison.Ordinal));
            Assert.Single(StoreFixture.Journal(scope, "validatedPurchase"));
        }
    }

    [Fact]
    public void InAReplay_TheFrameAnAnswerIsDueOn_WaitsForItsLateLine_SoTheAnswersFrameDoesNotDependOnTheDisk()
    {
        var (scope, store, provider) = Start();
        using (scope)
        using (var held = new HeldRecord())
        {
            // As a replay sets its device up: answers held for the main thread at fixed frames.
            scope.Device.JavaThread.HoldForFrames(scope.Engine, 2);
            var purchase = store.Buy();
            AttributionLib.For(scope.Device).Journal.Append(held);
            held.WaitEntered();

            provider.TrackAndVerifyPurchase(purchase);
            // The disk answers a while after the frames would have reached the answer's time.
            using var release = Task.Run(async () =>
            {
                await Task.Delay(300);
                held.Release();
            });
            scope.Seconds((float)DeviceProfile.Default.AttributionDelaySeconds + 0.5f);

            // Done on the frame it was due, however long the disk took.
            Assert.Single(scope.Messages, Validated);
            Assert.Single(StoreFixture.Journal(scope, "validatedPurchase"));
        }
    }

    public static TheoryData<int> Rotations => [0, 1, 2, 4];

    [Theory]
    [MemberData(nameof(Rotations))]
    public void AnOrderReportedInAnEarlierRun_IsNotWrittenAgain_WhateverTheRotationsSince(int rotations)
    {
        PurchaseEventArgs purchase;
        var (first, store, provider) = Start();
        using (first)
        {
            purchase = store.Buy();
            provider.TrackAndVerifyPurchase(purchase);
            first.Until(() => provider.IsReported(purchase.purchasedProduct));
            var journal = AttributionLib.For(first.Device).Journal;
            // Each line passes the rotation size alone, so each starts a generation of its own.
            for (var i = 0; i < rotations; i++)
                journal.Append(new JsonLineRecord(new JsonObject { ["kind"] = "filler", ["text"] = new string('x', (int)journal.RotateBytes) }));
            SdkScope.Written(journal);
            Assert.Equal(rotations < 2 ? 1 : 0, StoreFixture.Journal(first, "validatedPurchase").Count);
        }

        var (next, _, again) = Start();
        using (next)
        {
            // Killed before the game recorded the purchase: the store delivers it again next run.
            _ = next.Engine.Prefs.DeleteKey(AppsFlyerProvider.BoughtPurchasesKey);
            var before = StoreFixture.Journal(next, "validatedPurchase").Count;
            again.TrackAndVerifyPurchase(purchase);
            next.Until(() => again.IsReported(purchase.purchasedProduct));

            Assert.Single(next.Messages, Validated);
            Assert.Equal(before, StoreFixture.Journal(next, "validatedPurchase").Count);
        }
    }

    public static TheoryData<string?, string> Indexes => new()
    {
        { null, "missing" },
        { "{not json", "unreadable" },
        { "[1, 2]", "not a list of ids" },
    };

    [Theory]
    [MemberData(nameof(Indexes))]
    public void AnIndexMissingOrUnreadable_FallsBackToTheJournal_AndIsWrittenAgainFromIt(string? index, string what)
    {
        PurchaseEventArgs purchase;
        string indexPath;
        var (first, store, provider) = Start();
        using (first)
        {
            purchase = store.Buy();
            provider.TrackAndVerifyPurchase(purchase);
            first.Until(() => provider.IsReported(purchase.purchasedProduct));
            indexPath = Path.Combine(first.DeviceFolder, AttributionLib.OrdersFileName);
            Assert.Equal([purchase.purchasedProduct.transactionID], JsonSerializer.Deserialize<string[]>(File.ReadAllText(indexPath))!);
        }
        if (index is null) File.Delete(indexPath);
        else File.WriteAllText(indexPath, index);

        var (next, _, again) = Start();
        using (next)
        {
            _ = next.Engine.Prefs.DeleteKey(AppsFlyerProvider.BoughtPurchasesKey);
            again.TrackAndVerifyPurchase(purchase);
            next.Until(() => again.IsReported(purchase.purchasedProduct));

            Assert.Single(StoreFixture.Journal(next, "validatedPurchase"));
            Assert.Equal(index is null ? 0 : 1, next.Messages.Count(m => m.Contains("cannot be read", StringComparison.Ordinal)));
            // The list catches up with the journal (off the main thread), before a rotation could lose the order.
            next.Until(() => File.Exists(indexPath) && File.ReadAllText(indexPath).Contains(purchase.purchasedProduct.transactionID, StringComparison.Ordinal));
            Assert.True(what.Length > 0);
        }
    }
}
