using Driftwell.Device.Java;
using Driftwell.Device.Java.Lang;
using Driftwell.Device.Journal;

namespace Driftwell.Device.CrashReporting;

/// <summary>
/// "com.kestrova.sdk.firebase.FCrashlytics": the device's crash-reporting library. Custom keys, the
/// latest messages and the user id go with each report; a report (a caught exception, or the process's
/// own unhandled one before it ends) is one line of the crash journal (<see cref="JournalFileName"/> in
/// the device's folder). All of it is kept only while collection is enabled; before a decision it
/// waits in memory; disabled, nothing is kept and what waited is dropped.
/// </summary>
[JavaClass(JavaName)]
public sealed class FCrashlytics : IDisposable
{
    public const string JavaName = "com.kestrova.sdk.firebase.FCrashlytics";
    public const string JournalFileName = "crash.jsonl";

    private readonly DesktopDevice _device;
    private readonly CrashReportingSettings _settings;
    private readonly CollectionGate _gate;
    private readonly object _lock = new();
    private readonly List<KeyValuePair<string?, object?>> _keys = new();
    private readonly Queue<string> _messages = new();
    private string? _userId;
    private bool _listening;

    private FCrashlytics(DesktopDevice device)
    {
        _device = device;
        _settings = CrashReportingSettings.For(device);
        var journal = new DeviceJournal(_settings.Folder is { } folder ? Path.Combine(folder, JournalFileName) : null, "crash", device.Log,
            _settings.JournalRotateBytes);
        _gate = new CollectionGate(journal, _settings.PendingLimit, device.Log);
        if (_settings.RecordUnhandledExceptions)
        {
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
            _listening = true;
        }
    }

    public static FCrashlytics For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.SharedOrNull<FCrashlytics>() ?? device.Shared(() => new FCrashlytics(device));
    }

    public DeviceJournal Journal => _gate.Journal;

    public CollectionState Collection => _gate.State;

    public int PendingReports => _gate.Pending;

    /// <summary>The custom keys set so far, in the order first set.</summary>
    public IReadOnlyList<KeyValuePair<string?, object?>> CustomKeys
    {
        get { lock (_lock) return _keys.ToArray(); }
    }

    [JavaMethod("setCustomKey")]
    public static void SetCustomKey(DesktopDevice device, string? key, string? value) => For(device).Keep(key, value);

    [JavaMethod("setCustomKey")]
    public static void SetCustomKey(DesktopDevice device, string? key, int value) => For(device).Keep(key, value);

    [JavaMethod("setCustomKey")]
    public static void SetCustomKey(DesktopDevice device, string? key, float value) => For(device).Keep(key, value);

    [JavaMethod("setCustomKey")]
    public static void SetCustomKey(DesktopDevice device, string? key, bool value) => For(device).Keep(key, value);

    [JavaMethod("logMessage")]
    public static void LogMessage(DesktopDevice device, string? message)
    {
        var library = For(device);
        if (message is null || !library._gate.MayKeep) return;
        lock (library._lock)
        {
            library._messages.Enqueue(message);
            while (library._messages.Count > library._settings.MessageLimit) library._messages.Dequeue();
        }
    }

    [JavaMethod("setUserId")]
    public static void SetUserId(DesktopDevice device, string? identifier)
    {
        var library = For(device);
        if (!library._gate.MayKeep) return;
        lock (library._lock) library._userId = identifier;
    }

    [JavaMethod("logException")]
    public static void LogException(DesktopDevice device, JavaThrowable? exception)
    {
        var library = For(device);
        if (exception is null)
        {
            device.Log.Warning($"{JavaName}: logException without an exception was dropped.");
            return;
        }
        library._gate.Record(library.Report(fatal: false, exception));
    }

    [JavaMethod("setCrashlyticsCollectionEnabled")]
    public static void SetCrashlyticsCollectionEnabled(DesktopDevice device, bool enabled)
    {
        var library = For(device);
        library._gate.Decide(enabled);
        if (enabled) return;
        // Withdrawn: what was kept for later reports goes with it.
        lock (library._lock)
        {
            library._keys.Clear();
            library._messages.Clear();
            library._userId = null;
        }
    }

    /// <summary>
    /// The process is ending on an exception nobody caught: with collection enabled it is written at
    /// once, on this thread, with the keys and messages set so far (the journal's thread may not get
    /// another turn).
    /// </summary>
    public void RecordUnhandled(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (_gate.State != CollectionState.Allowed) return;
        _gate.Journal.WriteNow(Report(fatal: true, JavaThrowable.From(exception)), TimeSpan.FromSeconds(2));
    }

    public void Dispose()
    {
        if (_listening) AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        _listening = false;
        _gate.Journal.Dispose();
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is not Exception exception) return;
        try
        {
            RecordUnhandled(exception);
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            _device.Log.Error($"{JavaName}: the unhandled exception could not be recorded: {failure.Message}");
        }
    }

    private void Keep(string? key, object? value)
    {
        if (string.IsNullOrEmpty(key))
        {
            _device.Log.Warning($"{JavaName}: a custom key without a name was dropped.");
            return;
        }
        if (!_gate.MayKeep) return;
        lock (_lock)
        {
            var index = _keys.FindIndex(k => k.Key == key);
            if (index >= 0) _keys[index] = new(key, value);
            else _keys.Add(new(key, value));
        }
    }

    private CrashReportRecord Report(bool fatal, JavaThrowable exception)
    {
        lock (_lock) return new CrashReportRecord(_settings.Clock.GetUtcNow(), fatal, exception, _keys.ToArray(), _messages.ToArray(), _userId);
    }
}
