using Driftwell.Device;
using Driftwell.Device.Java;
using Velmora.Consent;
using Velmora.Data;

namespace Velmora.Tests.Privacy;

/// <summary>
/// A stand-in for the Android-side advertisements library that keeps every request until the test
/// answers it: the listener of each request, and how many requests came.
/// </summary>
internal sealed class HeldAdvertisementsLibrary
{
    public const string ClassName = "com.velmora.advertisements.NativeAdvertisements";

    /// <summary>
    /// One entry per unanswered request, so the same listener appears twice if it asked twice.
    /// </summary>
    private readonly List<JavaProxy> _listeners = new();
    private JavaProxy? _registered;

    /// <summary>
    /// Counts a request even when no listener is registered, so it can exceed the number held;
    /// answering does not lower it.
    /// </summary>
    public int Requests { get; private set; }

    public int Held => _listeners.Count;

    /// <summary>
    /// Shared on the device, so the code under test and the Library property reach the same object
    /// and its held requests.
    /// </summary>
    [JavaMethod("getInstance")]
    public static HeldAdvertisementsLibrary GetInstance(DesktopDevice device) => device.Shared(() => new HeldAdvertisementsLibrary());

    [JavaMethod("setHostProxyListener")]
    public void SetHostProxyListener([JavaInterface("com.velmora.advertisements.HostProxyListener")] JavaProxy listener) => _registered = listener;

    [JavaMethod("determineAdvertisingInfo")]
    public void DetermineAdvertisingInfo()
    {
        Requests++;
        // The listener is taken at the time of the request: if A is registered, asks, and B then
        // registers and asks, Answer calls A and then B.
        if (_registered is not null) _listeners.Add(_registered);
    }

    /// <summary>Answers every request held so far, on the calling thread.</summary>
    public void Answer(DesktopDevice device, string adId, string error, bool limitTracking)
    {
        // Copied and cleared before the calls, because a listener may ask again while being
        // answered; that request is then held for the next Answer and does not disturb the loop.
        var listeners = _listeners.ToArray();
        _listeners.Clear();
        foreach (var listener in listeners) device.InvokeProxy(listener, "onAdvertisingIdentifierStatusReceived", adId, error, limitTracking);
    }
}

/// <summary>A device with the held advertisements library in place of the shipped one, entered for the test.</summary>
internal sealed class HeldDevice : IDisposable
{
    private readonly IDisposable _scope;

    public HeldDevice()
    {
        var registry = JavaRegistry.CreateDefault();
        // Registered under the name of the shipped library, and before the device is built with
        // this registry, so lookups by that name find the held one.
        registry.Register<HeldAdvertisementsLibrary>(HeldAdvertisementsLibrary.ClassName);
        Device = new DesktopDevice(registry: registry);
        Device.Log.ToConsole = false;
        _scope = DesktopDevice.Enter(Device);
    }

    public DesktopDevice Device { get; }

    public HeldAdvertisementsLibrary Library => HeldAdvertisementsLibrary.GetInstance(Device);

    public void Answer(string adId, string error, bool limitTracking) => Library.Answer(Device, adId, error, limitTracking);

    public void Dispose()
    {
        _scope.Dispose();
        Device.Dispose();
    }
}

/// <summary>A data service with one container whose readiness and saving the test decides.</summary>
internal sealed class TestDataService : CoreService, IDataService
{
    /// <summary>
    /// Keyed by container and key together, so the same key in two containers holds two separate
    /// values.
    /// </summary>
    private readonly Dictionary<(string Container, string Key), object?> _values = new();

    public event Action<string>? ContainerInitializationSucceeded;

    public string DefaultLocalContainerKey { get; set; } = "local";

    public HashSet<string> Initialized { get; } = new();

    public bool SaveSucceeds { get; set; } = true;

    public List<string> Saved { get; } = new();

    public bool IsContainerInitialized(string containerKey) => Initialized.Contains(containerKey);

    public void Ready(string containerKey)
    {
        // Marked ready before the event is raised, so a handler that checks IsContainerInitialized
        // already gets true.
        Initialized.Add(containerKey);
        ContainerInitializationSucceeded?.Invoke(containerKey);
    }

    public IDataProperty<T> GetProperty<T>(string key, T defaultValue, string dataContainerKey) => new Property<T>(this, dataContainerKey, key, defaultValue);

    public void Save(string containerKey, Action<string, bool> callback)
    {
        Saved.Add(containerKey);
        // The callback runs before Save returns, so a caller must be prepared for its answer
        // during the call itself.
        callback(containerKey, SaveSucceeds);
    }

    public object? Raw(string container, string key) => _values.GetValueOrDefault((container, key));

    public void SetRaw(string container, string key, object? value) => _values[(container, key)] = value;

    private sealed class Property<T>(TestDataService owner, string container, string key, T defaultValue) : IDataProperty<T>
    {
        public T Value
        {
            // The default serves only a missing key. A stored value is cast to T, so a string
            // planted for a status throws instead of falling back.
            get => owner._values.TryGetValue((container, key), out var v) ? (T)v! : defaultValue;
            set => owner._values[(container, key)] = value;
        }
    }
}

/// <summary>A platform source whose answer the test gives: how many waits, and its status.</summary>
internal sealed class ScriptedPlatformSource : IAdvertisingIdentifierStatusData
{
    public event Action<ConsentStatus>? ConsentStatusChanged;

    public ConsentStatus Status { get; set; }

    public int Waits { get; private set; }

    public List<ConsentStatus> SetCalls { get; } = new();

    public Task WaitForInitialization()
    {
        Waits++;
        return Task.CompletedTask;
    }

    public ConsentStatus GetConsentStatus() => Status;

    /// <summary>
    /// Records the call but leaves Status alone, so a test can tell what was pushed to the source
    /// from what the source reports.
    /// </summary>
    public void SetConsentStatus(ConsentStatus consentStatus) => SetCalls.Add(consentStatus);

    public void Change(ConsentStatus status)
    {
        // Updated before the event, so a listener that reads GetConsentStatus back sees the new
        // status.
        Status = status;
        ConsentStatusChanged?.Invoke(status);
    }
}
