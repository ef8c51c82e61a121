using Velmora.Host;

namespace Velmora.Consent;

/// <summary>
/// Consent statuses in the stored-preferences store, one integer per type under "consent_status_" + name.
/// The store is always ready; saving leaves the writing to the preferences store itself.
/// </summary>
public sealed class LocalStoreConsentStatusData : IConsentStatusData
{
    private const int NotRead = -1;

    private readonly Func<IHostPrefs> _prefs;

    // What the store holds, read once per type: statuses are read from frame code, and only this class
    // writes these keys.
    private readonly int[] _cached = [NotRead, NotRead, NotRead, NotRead, NotRead];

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
        _prefs().SetInt(ConsentStatusDataUtility.GetConsentStatusPrefKey(consentType), (int)consentStatus);
        var index = ConsentTypes.IndexOf(consentType);
        if (index >= 0) Volatile.Write(ref _cached[index], (int)consentStatus);
    }

    /// <summary>True at once: the preferences store writes its values to disk by itself.</summary>
    public Task<bool> SaveConsentStatuses() => Task.FromResult(true);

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
