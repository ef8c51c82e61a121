using Velmora.Host;

namespace Velmora.Consent;

/// <summary>
/// Consent statuses in the stored-preferences store, one integer per type under "consent_status_" + name.
/// The store is always ready. A status set is read back at once and written at the next save, with
/// every other status set since, in one transaction: the statuses of one ask land together or not at
/// all. A save the store could not write keeps them for the next one.
/// </summary>
public sealed class LocalStoreConsentStatusData : IConsentStatusData
{
    private const int NotRead = -1;

    private readonly Func<IHostPrefs> _prefs;

    // What the store holds, read once per type: statuses are read from frame code, and only this class
    // writes these keys.
    private readonly int[] _cached = [NotRead, NotRead, NotRead, NotRead, NotRead];

    // Set and not yet confirmed by the store, by key, in the order first set.
    private readonly List<KeyValuePair<string, int>> _unsaved = new();

    /// <summary>Over the host's stored preferences, looked up at each use (the host may change before the first read).</summary>
    public LocalStoreConsentStatusData()
        : this(static () => HostEnvironment.Current.Prefs)
    {
    }

    public LocalStoreConsentStatusData(IHostPrefs prefs)
        : this(() => prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
    }

    private LocalStoreConsentStatusData(Func<IHostPrefs> prefs) => _prefs = prefs;

    public Task WaitForInitialization() => Task.CompletedTask;

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        var index = ConsentTypes.IndexOf(consentType);
        if (index < 0) return Read(consentType);
        var cached = Volatile.Read(ref _cached[index]);
        if (cached == NotRead)
        {
            cached = (int)Read(consentType);
            Volatile.Write(ref _cached[index], cached);
        }
        return (ConsentStatus)cached;
    }

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        var key = ConsentStatusDataUtility.GetConsentStatusPrefKey(consentType);
        lock (_unsaved)
        {
            var at = _unsaved.FindIndex(p => p.Key == key);
            if (at >= 0) _unsaved[at] = new(key, (int)consentStatus);
            else _unsaved.Add(new(key, (int)consentStatus));
        }
        var index = ConsentTypes.IndexOf(consentType);
        if (index >= 0) Volatile.Write(ref _cached[index], (int)consentStatus);
    }

    /// <summary>Writes every status set since the last confirmed save in one transaction; true once the store confirms it.</summary>
    public async Task<bool> SaveConsentStatuses()
    {
        KeyValuePair<string, int>[] group;
        lock (_unsaved)
        {
            group = _unsaved.ToArray();
            _unsaved.Clear();
        }
        if (group.Length == 0) return true;
        if (await _prefs().SetInts(group).ConfigureAwait(false)) return true;
        // Not written: kept for the next save, unless a newer status of the same type came meanwhile.
        lock (_unsaved)
            foreach (var entry in group)
                if (!_unsaved.Exists(p => p.Key == entry.Key)) _unsaved.Add(entry);
        return false;
    }

    private ConsentStatus Read(ConsentType consentType)
    {
        var prefs = _prefs();
        var key = ConsentStatusDataUtility.GetConsentStatusPrefKey(consentType);
        var stored = prefs.GetInt(key, NotRead);
        if (stored == NotRead)
        {
            if (!prefs.HasKey(key)) return ConsentStatus.Unknown;
            // Either -1 itself or a value that is not an integer (text, a float): neither is a status.
            var shown = prefs.GetInt(key, NotRead - 1) == NotRead ? "-1" : prefs.GetString(key, "(not an integer)");
            ReportUnreadable(key, shown);
            return ConsentStatus.Unknown;
        }
        if (ConsentStatusDataUtility.TryToStatus(stored, out var status)) return status;
        ReportUnreadable(key, stored.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return ConsentStatus.Unknown;
    }

    private static void ReportUnreadable(string key, string stored) =>
        Log.WarningFormat("{0} stored value '{1}' under '{2}' is not a consent status. It reads as Unknown until a decision replaces it.",
            nameof(LocalStoreConsentStatusData), stored, key);
}
