using Driftwell.Device;
using Driftwell.Device.Analytics;
using Driftwell.Device.CrashReporting;
using Driftwell.Device.RemoteConfig;
using Velmora.Consent;

namespace Velmora.Tests.Bridges;

/// <summary>A consent service whose statuses the test sets and changes, announcing each change as the real one does.</summary>
internal sealed class SettableConsentService : CoreService, IConsentService
{
    private readonly Dictionary<ConsentType, ConsentStatus> _statuses = new();

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public int Subscribers => ConsentStatusChanged?.GetInvocationList().Length ?? 0;

    public ConsentStatus GetConsentStatus(ConsentType consentType) => _statuses.GetValueOrDefault(consentType, ConsentStatus.Unknown);

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => _statuses[consentType] = consentStatus;

    public void Change(ConsentType consentType, ConsentStatus consentStatus)
    {
        _statuses[consentType] = consentStatus;
        ConsentStatusChanged?.Invoke(consentType, consentStatus);
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => throw new NotSupportedException("not asked in these tests");

    public Task<ConsentViewResult> OpenConsentManagementAsync() => throw new NotSupportedException("not asked in these tests");
}

/// <summary>
/// The desktop device with its real analytics, crash-reporting and remote-configuration libraries,
/// their files in a folder of the test's own, entered for the test; and a main-thread queue the test
/// pumps by hand, so it sees what happens before and after the hand-over.
/// </summary>
internal sealed class BridgeDevice : IDisposable
{
    private readonly IDisposable _scope;
    private readonly Queue<Action> _mainThread = new();

    public BridgeDevice(string? remoteConfigSource = null, TimeProvider? clock = null, int maxDocumentBytes = RemoteConfigSettings.DefaultMaxDocumentBytes)
    {
        Folder = Path.Combine(Path.GetTempPath(), "velmora-bridges", Guid.NewGuid().ToString("N"));
        Device = new DesktopDevice();
        Device.Log.ToConsole = false;
        Device.Shared(() => new AnalyticsSettings { Folder = Folder, Seed = 3 });
        Device.Shared(() => new CrashReportingSettings { Folder = Folder, RecordUnhandledExceptions = false });
        Device.Shared(() => new RemoteConfigSettings { Folder = Folder, Source = remoteConfigSource, Clock = clock ?? TimeProvider.System, MaxDocumentBytes = maxDocumentBytes });
        _scope = DesktopDevice.Enter(Device);
    }

    public string Folder { get; }

    public DesktopDevice Device { get; }

    /// <summary>What was handed to the main thread and has not run yet.</summary>
    public int Queued
    {
        get { lock (_mainThread) return _mainThread.Count; }
    }

    public void ToMainThread(Action callback)
    {
        lock (_mainThread) _mainThread.Enqueue(callback);
    }

    /// <summary>Lets the device's Java thread answer, then runs what reached the main thread, as the next frame's pump would.</summary>
    public void Pump()
    {
        Assert.True(Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(10)));
        while (true)
        {
            Action next;
            lock (_mainThread)
            {
                if (_mainThread.Count == 0) return;
                next = _mainThread.Dequeue();
            }
            next();
        }
    }

    public void Dispose()
    {
        _scope.Dispose();
        Device.Dispose();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
