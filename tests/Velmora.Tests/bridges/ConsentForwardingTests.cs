/*
 * Checks that the analytics consent status is passed on as boolean calls to the analytics and
 * crash-reporting libraries. A case picks a service by the Java method it should call, sets a
 * starting status, initializes the service and then announces changes through the settable consent
 * service. The expected booleans are compared, in order, with the arguments in the device's call
 * log.
 */
using Velmora.Consent;
using Velmora.Firebase.Android;
using Velmora.Host;
using Velmora.Tests.Host;

namespace Velmora.Tests.Bridges;

/// <summary>The analytics consent as the analytics and the crash-reporting services hand it to their libraries.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class ConsentForwardingTests : IDisposable
{
    private readonly FrameworkScope _scope = new();
    private readonly BridgeDevice _device = new();
    private readonly SettableConsentService _consent = new();

    /// <summary>
    /// The device scope was entered after the framework scope, so it is left first.
    /// </summary>
    public void Dispose()
    {
        _device.Dispose();
        _scope.Dispose();
    }

    public static TheoryData<string, ConsentStatus, (ConsentType, ConsentStatus)[], bool[]> Cases
    {
        get
        {
            var data = new TheoryData<string, ConsentStatus, (ConsentType, ConsentStatus)[], bool[]>();
            foreach (var method in new[] { "setConsent", "setCrashlyticsCollectionEnabled" })
            {
                data.Add(method, ConsentStatus.Granted, [], [true]);
                data.Add(method, ConsentStatus.Denied, [], [false]);
                // Unknown at start is no decision, so neither true nor false may reach the
                // library.
                data.Add(method, ConsentStatus.Unknown, [], []);
                data.Add(method, ConsentStatus.Unknown, [(ConsentType.Analytics, ConsentStatus.Granted)], [true]);
                data.Add(method, ConsentStatus.Unknown, [(ConsentType.Analytics, ConsentStatus.Denied)], [false]);
                // Decided at start, then changed: the withdrawal and the grant after it are forwarded too.
                data.Add(method, ConsentStatus.Granted, [(ConsentType.Analytics, ConsentStatus.Denied), (ConsentType.Analytics, ConsentStatus.Granted)], [true, false, true]);
                data.Add(method, ConsentStatus.Denied, [(ConsentType.Analytics, ConsentStatus.Granted)], [false, true]);
                // Other types, and a status going back to unknown, forward nothing.
                data.Add(method, ConsentStatus.Unknown, [(ConsentType.Profiling, ConsentStatus.Granted), (ConsentType.AdvertisingIdentifier, ConsentStatus.Denied)], []);
                // Only the starting grant is expected: going back to unknown must not be sent as
                // false.
                data.Add(method, ConsentStatus.Granted, [(ConsentType.Analytics, ConsentStatus.Unknown)], [true]);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheAnalyticsConsent_AtStartAndEveryLaterDecision_ReachesTheLibrary(string javaMethod, ConsentStatus atStart,
        (ConsentType, ConsentStatus)[] changes, bool[] forwarded)
    {
        // Set without raising the event, so the service has to read this status by itself during
        // Initialize.
        _consent.SetConsentStatus(ConsentType.Analytics, atStart);
        CoreService service = javaMethod == "setConsent"
            ? new AndroidFirebaseService(() => _consent, () => new MemoryPrefs(), () => new AndroidFirebaseNativeProxy(() => null, _device.ToMainThread))
            : new AndroidFirebaseCrashlyticsService(() => _consent);
        service.Initialize();
        foreach (var (type, status) in changes) _consent.Change(type, status);

        // The main-thread queue is never pumped here, so the calls must be logged without waiting
        // for it.
        Assert.Equal(forwarded, _device.Device.CallLog.CallsTo(javaMethod).Select(c => (bool)c.Arguments[0]!));
        Assert.Equal(1, _consent.Subscribers);
        service.Deinitialize();
        // The consent service can outlive the service under test; a handler left behind would keep
        // forwarding after shut-down.
        Assert.Equal(0, _consent.Subscribers);
    }
}
