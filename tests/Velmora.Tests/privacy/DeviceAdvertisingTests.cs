/*
 * Runs the consent source and the advertisements service against the desktop device's advertising
 * library, which both of them share. The constructor enters a quiet, seeded device, the tests
 * start requests and let the device's Java thread finish, and then they check the answers. One
 * test mixes the order of requests; the other follows a changed tracking setting through the
 * consent service to its listeners and the preferences.
 */
using Driftwell.Device;
using Driftwell.Device.Advertisements;
using Microsoft.Extensions.Time.Testing;
using Velmora.Advertisements;
using Velmora.Consent;
using Velmora.Host;
using Velmora.Tests.Host;
using Velmora.Utility;

namespace Velmora.Tests.Privacy;

/// <summary>The framework's two askers of the advertising info against the desktop device's own library.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class DeviceAdvertisingTests : IDisposable
{
    private readonly FrameworkScope _scope = new();
    private readonly DesktopDevice _device = new();
    private readonly IDisposable _entered;
    private readonly MemoryPrefs _prefs = new();
    private readonly FakeTimeProvider _time = new();

    public DeviceAdvertisingTests()
    {
        _device.Log.ToConsole = false;
        // Placed on the device before either asker runs. The fixed seed makes the identifier
        // predictable, so a test can compare it with the one created from 9.
        _device.Shared(() => new AdvertisingSettings { Seed = 9 });
        _entered = DesktopDevice.Enter(_device);
    }

    public void Dispose()
    {
        // Taken down in reverse order of set-up: the device is left before it is disposed, and the
        // framework scope goes last.
        _entered.Dispose();
        _device.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// The limit is measured on the fake clock, which no test here advances, so a lost answer shows
    /// up as a failing real-time wait and not as a quiet time-out.
    /// </summary>
    private static TimeSpan Wait() => TimeSpan.FromSeconds(5);

    /// <summary>"c" the consent source waits, "a" the advertisements service asks; both on the one library object.</summary>
    public static TheoryData<string> Interleavings => new() { "c a", "a c", "c c a", "a a c", "c a c a" };

    [Theory]
    [MemberData(nameof(Interleavings))]
    public async Task BothAskersOnOneLibraryObject_EachRequestGetsItsAnswer(string steps)
    {
        // The run delegate calls its action at once on the thread that hands it over, so this test
        // needs no frame pump.
        var consent = new AndroidAdvertisingIdentifierStatusData(() => _prefs, run => run(), _time, Wait);
        var service = new AdvertisementsService(new AndroidAdvertisingIdentifierStatusProvider(_time, Wait, run => run()));
        var pending = new List<Task>();
        var identifiers = new List<Task<IAdvertisingIdentifierStatus?>>();

        // Requests are started without awaiting them, so "c a c a" can have two waits and two
        // identifier requests open together.
        foreach (var step in steps.Split(' '))
        {
            if (step == "c") pending.Add(consent.WaitForInitialization());
            else identifiers.Add(service.GetAdvertisingIdentifierStatusAsync());
        }
        Assert.True(_device.JavaThread.WaitIdle(TimeSpan.FromSeconds(5)));
        await Task.WhenAll(pending).WaitAsync(TimeSpan.FromSeconds(5));
        var answers = await Task.WhenAll(identifiers).WaitAsync(TimeSpan.FromSeconds(5));

        Assert.All(answers, a => Assert.Equal(AdvertisingIdentifierFile.Create(9), a!.AdvertisingIdentifier));
        Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus());
        Assert.DoesNotContain(_scope.Messages, m => m.Contains("did not answer", StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheUserSwitchingLimitAdTrackingWhileRunning_ReachesTheConsentServicesListeners()
    {
        var source = new AndroidAdvertisingIdentifierStatusData(() => _prefs, run => run(), _time, Wait);
        var service = new ConsentService(() => new ConsentConfigNode { consentTypeViewConfigurations = new() },
            _ => new ConsentStatusController(new LocalStoreConsentStatusData(_prefs), source));
        var heard = new List<(ConsentType, ConsentStatus)>();
        service.ConsentStatusChanged += (t, s) => heard.Add((t, s));
        ThreadUtility.ResetForTests();
        // The test thread becomes the main thread before Initialize, so that the pump below can
        // run the callbacks the automatic ask queues for it.
        ThreadUtility.SetMainThreadId();
        service.Initialize();

        // The device answers on its own thread, before or after the ask first waits for it (so whether the
        // ask is still waiting here is a race); it ends once the frame has pumped.
        var asked = service.AutomaticAsk!;
        Assert.True(_device.JavaThread.WaitIdle(TimeSpan.FromSeconds(5)));
        // The pump is bounded: up to 500 rounds with a 2 ms sleep, so an ask that never ends fails
        // the assertion after a second or so.
        for (var pump = 0; pump < 500 && !asked.IsCompleted; pump++)
        {
            ThreadUtility.InvokeAwaitingCallbacks();
            Thread.Sleep(2);
        }
        Assert.True(asked.IsCompleted);
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.AdvertisingIdentifier));

        // Limiting ad tracking turns the status from Granted to Denied. The notice comes through
        // the Java thread, hence the wait before checking.
        NativeAdvertisements.GetInstance(_device).ChangeLimitAdTracking(true);
        Assert.True(_device.JavaThread.WaitIdle(TimeSpan.FromSeconds(5)));

        Assert.Equal(ConsentStatus.Denied, service.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        // Only the latest notice is compared, as the first answer may have raised one of its own.
        Assert.Equal((ConsentType.AdvertisingIdentifier, ConsentStatus.Denied), heard[^1]);
        // The test never calls a save, so the 2 (Denied) found here was written as part of
        // handling the change.
        Assert.Equal(2, _prefs.GetInt("consent_status_AdvertisingIdentifier"));
    }
}
