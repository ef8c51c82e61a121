using Velmora.Consent;

namespace Velmora.Firebase.Android;

/// <summary>
/// Makes a library follow the user's analytics consent: the status at start is forwarded at once, and
/// every later decision too, a withdrawal included. Only the first decision reaching the library would
/// leave it collecting after the user withdrew, which no one agreed to.
/// </summary>
internal sealed class AnalyticsConsentFollower
{
    private readonly string _owner;
    private readonly Action<bool> _forward;
    private IConsentService? _consent;

    /// <param name="owner">The service's class name, for the log.</param>
    /// <param name="forward">Tells the library: true to collect, false to stop.</param>
    public AnalyticsConsentFollower(string owner, Action<bool> forward)
    {
        _owner = owner;
        _forward = forward;
    }

    /// <summary>Forwards the analytics status of <paramref name="consent"/> now and follows its changes from now on.</summary>
    public void Start(IConsentService? consent)
    {
        if (consent is null)
        {
            // The registry requires the consent service; without it nothing is decided, so nothing is forwarded.
            Log.ErrorFormat("{0} found no {1}; the library keeps collection undecided.", _owner, nameof(IConsentService));
            return;
        }
        if (!ReferenceEquals(_consent, consent))
        {
            if (_consent is not null) _consent.ConsentStatusChanged -= OnConsentStatusChanged;
            _consent = consent;
            consent.ConsentStatusChanged += OnConsentStatusChanged;
        }
        Forward(consent.GetConsentStatus(ConsentType.Analytics));
    }

    /// <summary>Stops following (the service was deinitialised).</summary>
    public void Stop()
    {
        if (_consent is not null) _consent.ConsentStatusChanged -= OnConsentStatusChanged;
        _consent = null;
    }

    /// <summary>Reacts to the analytics type only; Unknown forwards nothing.</summary>
    public void OnConsentStatusChanged(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (consentType != ConsentType.Analytics) return;
        Forward(consentStatus);
    }

    private void Forward(ConsentStatus status)
    {
        switch (status)
        {
            case ConsentStatus.Granted:
                _forward(true);
                break;
            case ConsentStatus.Denied:
                _forward(false);
                break;
        }
    }
}
