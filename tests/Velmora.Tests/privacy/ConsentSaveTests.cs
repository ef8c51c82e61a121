/*
 * Tests how ConsentService orders applying, saving and announcing a decision when its store is
 * slow, refuses or throws. HeldPrefs keeps a group write open until the test completes it, and
 * FakeTimeProvider moves the confirm wait without real time passing. StartAndAsk begins an ask
 * that then hangs on that write, and the tests look at events, messages and the ask's task before
 * and after releasing it.
 */
using Microsoft.Extensions.Time.Testing;
using Velmora.Consent;
using Velmora.Host;
using Velmora.Tests.Host;

namespace Velmora.Tests.Privacy;

/// <summary>
/// When an asked decision is announced: once the store has confirmed it, so that a listener can rely on
/// it surviving a crash, but never later than the confirm wait, so that a store another program holds
/// does not hold a withdrawal back.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class ConsentSaveTests : IDisposable
{
    private const string NotSaved = "ConsentService the consent store did not confirm saving the statuses; they are kept in memory until the next save.";
    /// <summary>
    /// The text carries the wait as 0.25 s, so it has to agree with DefaultConfirmWait, by which
    /// the busy-store test advances the clock.
    /// </summary>
    private const string Late = "ConsentService the consent store has not confirmed the new statuses within 0.25 s (another program may hold it); they are announced now and written as soon as the store is free.";
    private const string LandedLate = "ConsentService the consent statuses that waited for the store are written now.";

    private readonly HeldPrefs _store = new();
    private readonly FakeTimeProvider _time = new();
    private readonly ConsentHarness _h;

    /// <summary>
    /// The harness is built here because a field initializer cannot refer to the other instance
    /// fields it needs.
    /// </summary>
    public ConsentSaveTests() => _h = new ConsentHarness { StorePrefs = _store, Time = _time };

    public void Dispose() => _h.Dispose();

    /// <summary>Prefs whose group writes wait for the test to answer them (or throw).</summary>
    private sealed class HeldPrefs : IHostPrefs
    {
        /// <summary>
        /// Reads and single writes go straight to memory; only the group write in SetInts is held
        /// back.
        /// </summary>
        private readonly MemoryPrefs _inner = new();

        /// <summary>
        /// One entry per group write, in order of arrival; a test answers a write by setting its
        /// result.
        /// </summary>
        public List<TaskCompletionSource<bool>> Writes { get; } = new();

        public bool Throws { get; set; }

        public bool HasKey(string key) => _inner.HasKey(key);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void Save() => _inner.Save();

        public Task<bool> SetInts(IReadOnlyList<KeyValuePair<string, int>> values)
        {
            // Fails in the call itself, before there is a task, so the service has to cope with an
            // exception as well as with a false result.
            if (Throws) throw new IOException("the disk went away");
            // The values are not passed to the inner prefs, even when the write is confirmed, so
            // the statuses the tests read back come from the service's memory.
            var write = new TaskCompletionSource<bool>();
            Writes.Add(write);
            return write.Task;
        }
    }

    private ConsentService StartAndAsk(out Task<ConsentViewResult> ask)
    {
        // The entry is not asked automatically, because Start blocks on the automatic ask, which
        // would wait for a held write and a clock that nobody moves.
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, false)]));
        ask = service.AskForConsentAsync(ConsentType.PrivacyPolicy);
        return service;
    }

    public static TheoryData<string, string?> Answers => new()
    {
        { "confirms", null },
        { "refuses", NotSaved },
        { "throws", "ConsentService saving consent statuses failed:" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task AnAskedDecision_IsAnnouncedOnlyWhenTheStoreHasAnswered_AndAFailedWriteCostsTheDecisionNothing(string answer, string? logged)
    {
        // Has to be set before the ask starts, since the write happens during it.
        _store.Throws = answer == "throws";
        var service = StartAndAsk(out var ask);

        if (answer != "throws")
        {
            // Set and readable at once; not yet announced, and the ask waits.
            Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.Analytics));
            Assert.Empty(_h.Events);
            Assert.False(ask.IsCompleted);
            // Also proves that the four statuses went out as one group write.
            Assert.Single(_store.Writes).SetResult(answer == "confirms");
        }
        // The time limit turns an ask that hangs into a failure instead of a stuck test run.
        var result = await ask.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.True(result.IsSuccess, result.Error);
        // Only PrivacyPolicy was asked for, but the view answers for the four types of its mask,
        // and a failed save takes none of their events away.
        Assert.Equal(4, _h.Events.Count);
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.Analytics));
        if (logged is null) Assert.DoesNotContain(_h.Messages, m => m.Contains("consent store", StringComparison.Ordinal) || m.Contains("saving consent", StringComparison.Ordinal));
        else Assert.Single(_h.Messages, m => m.StartsWith(logged, StringComparison.Ordinal));
        Assert.Contains("ConsentService ConsentStatusChanged consent type 'Analytics' is now 'Granted'.", _h.Messages);
    }

    [Fact]
    public async Task AStoreThatStaysBusy_HoldsTheAnnouncementNoLongerThanTheConfirmWait_AndTheLateWriteIsLogged()
    {
        StartAndAsk(out var ask);

        // Stops one millisecond short of the limit to show that nothing is announced early; the
        // next advance reaches it exactly.
        _time.Advance(ConsentService.DefaultConfirmWait - TimeSpan.FromMilliseconds(1));
        Assert.Empty(_h.Events);
        _time.Advance(TimeSpan.FromMilliseconds(1));
        await ask.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Equal(4, _h.Events.Count);
        Assert.Contains(Late, _h.Messages);
        Assert.DoesNotContain(LandedLate, _h.Messages);

        // The write stayed open after the wait ran out, so it can still be confirmed here.
        Assert.Single(_store.Writes).SetResult(true);
        // Polls because the late message may be logged from another thread after SetResult has
        // returned.
        Assert.True(SpinWait.SpinUntil(() => _h.Messages.Contains(LandedLate), TimeSpan.FromSeconds(5)), "the late write was not logged");
        // Still four: the late confirmation is logged but does not announce the decisions again.
        Assert.Equal(4, _h.Events.Count);
    }
}
