using Driftwell.Device.Java;

namespace Driftwell.Device.Advertisements;

/// <summary>
/// "com.velmora.advertisements.NativeAdvertisements": the device's advertising identifier and its
/// limit-ad-tracking setting. Several parts register listeners on the one library object before they
/// ask, so an answer goes to every listener registered since the last answer (each request gets its
/// own), on the device's Java thread, as the phone's library answers on a thread of its own.
/// </summary>
[JavaClass(JavaName)]
public sealed class NativeAdvertisements
{
    public const string JavaName = "com.velmora.advertisements.NativeAdvertisements";
    public const string ListenerInterface = "com.velmora.advertisements.HostProxyListener";
    public const string ListenerMethod = "onAdvertisingIdentifierStatusReceived";
    public const string NotSupportedMessage = "This device has no advertising identifier.";

    /// <summary>What a phone hands out instead of the identifier while the user limits ad tracking.</summary>
    public const string ZeroIdentifier = "00000000-0000-0000-0000-000000000000";

    private readonly DesktopDevice _device;
    private readonly AdvertisingSettings _settings;
    private readonly object _gate = new();
    private readonly List<JavaProxy> _sinceLastAnswer = new();
    private readonly List<JavaProxy> _everRegistered = new();
    private JavaProxy? _current;
    private string? _identifier;
    private AdvertisingAnswerDelay? _delay;

    private NativeAdvertisements(DesktopDevice device)
    {
        _device = device;
        _settings = AdvertisingSettings.For(device);
    }

    /// <summary>How many answers were sent to listeners (tests and the record of what the device did).</summary>
    public int AnswersSent { get; private set; }

    [JavaMethod("getInstance")]
    public static NativeAdvertisements GetInstance(DesktopDevice device) => device.Shared(() => new NativeAdvertisements(device));

    [JavaMethod("setHostProxyListener")]
    public void SetHostProxyListener([JavaInterface(ListenerInterface)] JavaProxy? listener)
    {
        if (listener is null) return;
        lock (_gate)
        {
            _current = listener;
            if (!_sinceLastAnswer.Contains(listener)) _sinceLastAnswer.Add(listener);
            if (!_everRegistered.Contains(listener)) _everRegistered.Add(listener);
        }
    }

    /// <summary>
    /// Answers, later and on the Java thread, the listeners registered up to this call: who hears a
    /// request is fixed when it is made, not by what registers before the answer goes out. With the
    /// settings' answer delay the answer waits that long on the engine's real-time clock first (asked on
    /// the main thread, as the framework asks).
    /// </summary>
    [JavaMethod("determineAdvertisingInfo")]
    public void DetermineAdvertisingInfo()
    {
        JavaProxy[] listeners;
        lock (_gate)
        {
            // Nobody registered since the last request: the current listener asked again.
            listeners = _sinceLastAnswer.Count > 0 ? _sinceLastAnswer.ToArray() : _current is null ? [] : [_current];
            _sinceLastAnswer.Clear();
        }
        if (listeners.Length == 0) _device.Log.Warning($"{JavaName}: determineAdvertisingInfo with no listener set; nobody hears the answer.");
        var delay = _settings.AnswerDelaySeconds;
        if (delay <= 0)
        {
            _device.JavaThread.Post(() => Answer(listeners));
            return;
        }
        if (_device.Engine is { } engine)
        {
            lock (_gate) _delay ??= AdvertisingAnswerDelay.Create(_device, engine);
            _delay.Schedule(delay, () => Answer(listeners));
            return;
        }
        // A device without an engine has no clock of its own to wait on: the machine's timer serves.
        _ = Task.Delay(TimeSpan.FromSeconds(delay)).ContinueWith(_ => _device.JavaThread.Post(() => Answer(listeners)), TaskScheduler.Default);
    }

    /// <summary>
    /// The user flips the limit-ad-tracking switch while the game runs: every listener registered so far
    /// hears the new setting, so the parts that asked before see the change.
    /// </summary>
    public void ChangeLimitAdTracking(bool limited)
    {
        _settings.LimitAdTracking = limited;
        JavaProxy[] everyone;
        lock (_gate) everyone = _everRegistered.ToArray();
        _device.JavaThread.Post(() => Answer(everyone));
    }

    private void Answer(JavaProxy[] listeners)
    {
        var (identifier, error, limited) = Status();
        foreach (var listener in listeners)
        {
            AnswersSent++;
            try
            {
                _device.InvokeProxy(listener, ListenerMethod, identifier, error, limited);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Recorded in the call log; one failing listener does not cost the others their answer.
                _device.Log.Warning($"{JavaName}: a listener failed on its answer: {e.Message}");
            }
        }
    }

    private (string Identifier, string Error, bool Limited) Status()
    {
        var limited = _settings.LimitAdTracking;
        if (!_settings.IdentifierSupported) return ("", NotSupportedMessage, limited);
        return (limited ? ZeroIdentifier : Identifier(), "", limited);
    }

    /// <summary>The identifier, read or made on first use and kept for the device's life.</summary>
    private string Identifier()
    {
        lock (_gate)
            return _identifier ??= AdvertisingIdentifierFile.LoadOrCreate(_settings.Folder, _settings.Seed, m => _device.Log.Warning(m));
    }
}
