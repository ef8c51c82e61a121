using System.Text.RegularExpressions;
using Velmora.Consent;
using Velmora.Utility;

namespace Kestrova.HyperCasual.Tests.Facade;

/// <summary>
/// The facade's start-up over <see cref="SdkScope"/>: the shipped local document with the given keys set,
/// a consent service the test decides, and the remote configuration the test loads or fails. The
/// moments the facade made each of its children, and raised its start of ads, are written down.
/// </summary>
internal sealed class StartUpRig : IDisposable
{
    public StartUpRig(IReadOnlyDictionary<string, string?>? local = null, string? root = null, Driftwell.Device.Profile.DeviceProfile? profile = null)
    {
        Scope = new SdkScope(profile: profile, localDocument: Document(local), root: root);
        SdkServices.Consent = () => Consent;
        TAMSU.InitializationStartEvent += () => AdsStartedAt ??= Scope.Engine.Time.RealtimeSinceStartup;
    }

    public SdkScope Scope { get; }

    public SettableConsent Consent { get; } = new();

    public RecordingRemoteConfig RemoteConfig => Scope.RemoteConfig;

    public double? AdsStartedAt { get; private set; }

    public TAMSU Facade => TAMSU.Instance!;

    public TAMSU Start()
    {
        RemoteConfig.Loaded = null;
        return Scope.StartFacade();
    }

    public bool Has(string child) => Facade.Transform.Find(child) is not null;

    /// <summary>Analytics decided, as the consent popup would.</summary>
    public void DecideAnalytics(ConsentStatus status = ConsentStatus.Granted)
    {
        Consent.Decide(ConsentType.PrivacyPolicy, ConsentStatus.Granted);
        Consent.Decide(ConsentType.Analytics, status);
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    /// <summary>The shipped document with <paramref name="local"/>'s keys set (replaced or added; null removes one).</summary>
    public static string Document(IReadOnlyDictionary<string, string?>? local)
    {
        var document = SdkScope.ShippedDocument();
        foreach (var (key, value) in local ?? new Dictionary<string, string?>())
        {
            var entry = value is null ? "" : $"<key>{key}</key><string>{value}</string>";
            var pattern = $"<key>{Regex.Escape(key)}</key>\\s*<string>[^<]*</string>";
            document = Regex.IsMatch(document, pattern) ? Regex.Replace(document, pattern, entry) : document.Replace("</dict>", entry + "\n</dict>", StringComparison.Ordinal);
        }
        return document;
    }

    public void Dispose()
    {
        TAMSU.ClearEventsForTests();
        Scope.Dispose();
    }
}
