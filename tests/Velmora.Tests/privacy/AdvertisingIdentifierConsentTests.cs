/*
 * Checks how the device's limit-ad-tracking answer becomes a consent status that is stored in the
 * preferences and announced through an event. Each test prepares the stored value first, creates
 * the source, starts a request by reading the status or by waiting for initialization, and then
 * answers, lets the fake clock run out or leaves the library missing. The expected rule is that an
 * answer is written and announced only when it changes the stored status, and that a missing
 * answer leaves that status alone.
 */
using Microsoft.Extensions.Time.Testing;
using Velmora.Consent;
using Velmora.Host;
using Velmora.Tests.Host;

namespace Velmora.Tests.Privacy;

/// <summary>The advertising-identifier consent as the device's limit-ad-tracking setting gives it.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class AdvertisingIdentifierConsentTests : IDisposable
{
    /// <summary>
    /// The preference entry that the source reads and writes; in these tests 1 stands for Granted
    /// and 2 for Denied.
    /// </summary>
    private const string Key = "consent_status_AdvertisingIdentifier";

    private readonly FrameworkScope _scope = new();
    private readonly HeldDevice _device = new();
    private readonly FakeTimeProvider _time = new();
    private readonly MemoryPrefs _prefs = new();
    private readonly List<ConsentStatus> _events = new();

    public void Dispose()
    {
        _device.Dispose();
        _scope.Dispose();
    }

    private AndroidAdvertisingIdentifierStatusData Source()
    {
        // Callbacks run at once on the calling thread, so an answer has been stored and announced
        // by the time HeldDevice.Answer returns. The five-second wait is measured on the fake
        // clock.
        var source = new AndroidAdvertisingIdentifierStatusData(() => _prefs, run => run(), _time, () => TimeSpan.FromSeconds(5));
        // Subscribed before the source is asked anything, so _events holds each announcement in
        // order from the first one.
        source.ConsentStatusChanged += _events.Add;
        return source;
    }

    [Fact]
    public void FirstStart_ReadingBeforeAnyAnswerGivesUnknownAndAsks_TheAnswerStoresGrantedAndAnnouncesIt()
    {
        var source = Source();

        // The first read starts a request and returns without waiting for it. The second finds
        // that request pending and starts no other, so the count stays at one.
        Assert.Equal(ConsentStatus.Unknown, source.GetConsentStatus());
        Assert.Equal(ConsentStatus.Unknown, source.GetConsentStatus());
        Assert.Equal(1, _device.Library.Requests);

        _device.Answer("id-1", "", limitTracking: false);

        // The fallback of -5 is no consent value, so a key that was never written cannot pass for
        // a stored 1.
        Assert.Equal(1, _prefs.GetInt(Key, -5));
        Assert.Equal(new[] { ConsentStatus.Granted }, _events);
        Assert.Equal(ConsentStatus.Granted, source.GetConsentStatus());
    }

    /// <summary>
    /// Each row gives the error, the limit setting, the value expected in the preferences and the
    /// announced statuses, starting from a stored 1. With the setting on, 1 becomes 2 and Denied is
    /// announced; with it off, 1 stays and the list is empty. An error text changes neither
    /// outcome.
    /// </summary>
    public static TheoryData<string, bool, int, ConsentStatus[]> LaterStarts => new()
    {
        // The same answer again: nothing written, nothing announced, but the wait still ends.
        { "", false, 1, [] },
        // Limit ad tracking switched on between two starts: Denied stored and announced.
        { "", true, 2, [ConsentStatus.Denied] },
        // A device without an identifier answers with an error; the setting still decides.
        { "This device has no advertising identifier.", false, 1, [] },
        { "This device has no advertising identifier.", true, 2, [ConsentStatus.Denied] },
    };

    [Theory]
    [MemberData(nameof(LaterStarts))]
    public async Task ALaterStartWithGrantedStored_StoresAndAnnouncesOnlyAChangedAnswer(string error, bool limitTracking, int stored, ConsentStatus[] announced)
    {
        _prefs.SetInt(Key, 1);
        var source = Source();

        // Started before the answer, so that there is a pending request for the answer to
        // complete.
        var wait = source.WaitForInitialization();
        _device.Answer("", error, limitTracking);
        await wait.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Equal(stored, _prefs.GetInt(Key));
        Assert.Equal(announced, _events);
        // The stored number is the enum's own value, so the cast compares what was saved with what
        // the source reports.
        Assert.Equal((ConsentStatus)stored, source.GetConsentStatus());
    }

    [Fact]
    public async Task TwoWaitsBeforeTheAnswerShareOneRequest_AWaitAfterItAsksAgain()
    {
        var source = Source();

        var first = source.WaitForInitialization();
        var second = source.WaitForInitialization();
        // The second wait joined the request of the first, so both end with the same answer.
        Assert.Equal(1, _device.Library.Requests);
        _device.Answer("id", "", false);
        await Task.WhenAll(first, second).WaitAsync(TimeSpan.FromSeconds(5));

        // An answered request is not reused: a later wait asks the device again, because the
        // setting may have changed since.
        _ = source.WaitForInitialization();
        Assert.Equal(2, _device.Library.Requests);
    }

    [Fact]
    public async Task ADeviceThatNeverAnswers_EndsTheWaitAtTheTimeOut_WithOneWarning_AndTheStoredStatusStays()
    {
        // Denied is stored beforehand, so a timeout that reset the status to Unknown or Granted
        // would be noticed at the end.
        _prefs.SetInt(Key, 2);
        var source = Source();

        var first = source.WaitForInitialization();
        var second = source.WaitForInitialization();
        _time.Advance(TimeSpan.FromSeconds(5));
        await Task.WhenAll(first, second).WaitAsync(TimeSpan.FromSeconds(5));

        // Two waits ran out but share one request, so there is one warning, not two.
        Assert.Single(_scope.Messages, m => m.Contains("did not answer within 5 s", StringComparison.Ordinal));
        Assert.Contains("AndroidAdvertisingIdentifierStatusData 'com.velmora.advertisements.NativeAdvertisements' did not answer within 5 s. The advertising identifier consent stays Denied.", _scope.Messages);
        Assert.Equal(ConsentStatus.Denied, source.GetConsentStatus());
        Assert.Empty(_events);
    }

    [Fact]
    public async Task ADeviceWithoutTheLibrary_IsLogged_AndTheWaitEndsAtOnce()
    {
        // A device with an empty Java registry replaces the test's usual one for this test. The
        // using declarations end in reverse order, so the bare device is left before it is
        // disposed.
        using var bare = new Driftwell.Device.DesktopDevice(registry: new Driftwell.Device.Java.JavaRegistry());
        using var entered = Driftwell.Device.DesktopDevice.Enter(bare);
        var source = Source();

        // The fake clock is never moved here, so the wait can end only because the failed request
        // ended it, not through the timeout.
        await source.WaitForInitialization().WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Contains(_scope.Messages, m => m.StartsWith("AndroidAdvertisingIdentifierStatusData could not ask 'com.velmora.advertisements.NativeAdvertisements'", StringComparison.Ordinal));
        Assert.Equal(ConsentStatus.Unknown, source.GetConsentStatus());
    }

    [Fact]
    public void SettingIt_OnlyWarns()
    {
        var source = Source();

        source.SetConsentStatus(ConsentStatus.Granted);

        Assert.Contains("You can't set advertising identifier consent status on Android. This action will have no effect!", _scope.Messages);
        // The setter must leave the preferences untouched: only the device's answer decides this
        // consent.
        Assert.False(_prefs.HasKey(Key));
    }
}
