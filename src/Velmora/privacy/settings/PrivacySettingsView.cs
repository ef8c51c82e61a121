using System.Globalization;
using Driftwell.Device.Java;
using Velmora.Native;

namespace Velmora.Consent;

/// <summary>
/// The consent-management view: the player's privacy settings, where analytics and profiling can be
/// switched and withdrawn with one tap. The privacy policy and the age are shown as decided, not
/// switchable; the advertising identifier is the platform's (the user limits it in the device's settings,
/// the app cannot change it), so it is shown with its status and always handed back as it came. Main
/// thread.
/// </summary>
public sealed class PrivacySettingsView : IConsentView, IShownTexts
{
    public const string ProxyObjectName = "core_privacy_settings_view";
    public const string SettingsJavaClass = "com.kestrova.privacy.PrivacySettings";
    public const string Title = "Privacy settings";
    public const string AdvertisingIdentifierNote = "The advertising identifier follows the device's limit-ad-tracking setting; change it there.";
    public const string AlreadyShowingError = "Can't show multiple consent screens at once";

    private TaskCompletionSource<string>? _closed;
    private PrivacySettingsViewController? _receiver;

    /// <summary>All five types: the management screen is shown every state.</summary>
    public ConsentType SupportedConsentTypes => ConsentType.All;

    public bool IsShowing => _closed is not null;

    public IReadOnlyList<string> ShownTexts { get; private set; } = [];

    public async Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        ArgumentNullException.ThrowIfNull(consentsStates);
        if (_closed is not null) return new ConsentViewResult(AlreadyShowingError);

        var closed = new TaskCompletionSource<string>();
        _closed = closed;
        try
        {
            _receiver = NativeProxyUtility.GetOrAddNativeProxy<PrivacySettingsViewController>(ProxyObjectName);
            _receiver.SettingsClosed += OnClosed;
            using var settings = new JavaClass(SettingsJavaClass);
            settings.CallStatic("ShowPrivacySettings", Title, AdvertisingIdentifierNote,
                Status(consentsStates, ConsentType.PrivacyPolicy), Status(consentsStates, ConsentType.Analytics), Status(consentsStates, ConsentType.Profiling),
                Status(consentsStates, ConsentType.AdvertisingIdentifier), Status(consentsStates, ConsentType.Over16YearsOld));
            ShownTexts = [Title, AdvertisingIdentifierNote];
        }
        catch
        {
            Drop();
            _closed = null;
            throw;
        }

        var message = await closed.Task.ConfigureAwait(false);
        _closed = null;
        return Answer(consentsStates, message);
    }

    /// <summary>
    /// The states handed back: analytics and profiling as the switches were left, everything else as it
    /// came. A message that does not parse leaves that switch as it was, with a warning.
    /// </summary>
    public static ConsentViewResult Answer(IReadOnlyList<ConsentState> consentsStates, string message)
    {
        ArgumentNullException.ThrowIfNull(consentsStates);
        var parts = (message ?? "").Split(',');
        var analytics = Parse(parts, 0);
        var profiling = Parse(parts, 1);
        var states = new List<ConsentState>(consentsStates.Count);
        foreach (var state in consentsStates)
        {
            var switched = state.ConsentType switch
            {
                ConsentType.Analytics => analytics,
                ConsentType.Profiling => profiling,
                _ => null,
            };
            states.Add(switched is { } status ? state with { ConsentStatus = status } : state);
        }
        return new ConsentViewResult(states);
    }

    private static ConsentStatus? Parse(string[] parts, int index)
    {
        if (index < parts.Length && int.TryParse(parts[index], NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            && value is >= (int)ConsentStatus.Unknown and <= (int)ConsentStatus.Denied)
        {
            return (ConsentStatus)value;
        }
        Log.Warning($"{nameof(PrivacySettingsView)}: the settings answered '{string.Join(",", parts)}'; switch {index + 1} is kept as it was.");
        return null;
    }

    private static int Status(IReadOnlyList<ConsentState> states, ConsentType type)
    {
        foreach (var state in states)
        {
            if (state.ConsentType == type) return (int)state.ConsentStatus;
        }
        return (int)ConsentStatus.Unknown;
    }

    private void OnClosed(string message)
    {
        Drop();
        _closed?.TrySetResult(message);
    }

    private void Drop()
    {
        if (_receiver is not { } receiver) return;
        _receiver = null;
        receiver.SettingsClosed -= OnClosed;
        NativeProxyUtility.RemoveNativeProxy<PrivacySettingsViewController>(ProxyObjectName);
    }
}
