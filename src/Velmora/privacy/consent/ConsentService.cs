using Velmora.ApplicationMetadata;
using Velmora.Data;
using Velmora.Initialization;

namespace Velmora.Consent;

/// <summary>
/// Keeps the user's consent decisions, shows the configured consent views that ask for them, and
/// announces every change, an asked one once its store has confirmed it. Its initialisation starts asking, by itself, for the types configured to be
/// asked automatically that are still unknown.
/// </summary>
[InitializeAfterServices(typeof(IApplicationMetadataService), typeof(IDataService))]
public sealed partial class ConsentService : CoreService, IConsentService
{
    /// <summary>The order in which views are shown (the age before the advertising identifier).</summary>
    public static readonly IReadOnlyList<ConsentType> ConsentPriority =
    [
        ConsentType.PrivacyPolicy,
        ConsentType.Analytics,
        ConsentType.Profiling,
        ConsentType.Over16YearsOld,
        ConsentType.AdvertisingIdentifier,
    ];

    private const string ServiceName = nameof(ConsentService);
    private const string NodeName = nameof(ConsentConfigNode);

    private readonly Func<ConsentConfigNode?> _readNode;
    private readonly Func<string, ConsentStatusController> _createController;
    private readonly Func<Task> _toMainThread;
    private readonly bool _hopsThroughEngine;
    private readonly ConsentRecord _record;
    private readonly TimeProvider _time;
    private readonly TimeSpan _confirmWait;
    private readonly Dictionary<ConsentType, ConsentStatus> _platformStatuses = new();
    private readonly IReadOnlyList<ConsentType> consentTypeValues;
    private ConsentConfigNode? configNode;
    private ConsentStatusController? consentStatusController;
    private List<ConsentViewInfo>? consentViewsInfo;
    private ConsentType supportedConsentTypes;
    private ConsentViewInfo? consentConfigurationView;

    public ConsentService()
        : this(ReadConfiguredNode, static typeName => new ConsentStatusController(typeName), MainThreadHop.Resume)
    {
    }

    /// <param name="readNode">The "consent" node, or null when the configuration has none.</param>
    /// <param name="createController">The status controller for the configured store class name.</param>
    /// <param name="toMainThread">
    /// Completes on the main thread: an ask resumes through it after every wait that may end elsewhere
    /// (the device's answer, a view), since views and stores touch engine objects.
    /// </param>
    /// <param name="record">Where applied decisions are recorded; the persistent data folder's record by default.</param>
    /// <param name="time">The clock of the confirm wait.</param>
    /// <param name="confirmWait">How long an ask waits for the store to confirm before it announces (<see cref="DefaultConfirmWait"/>).</param>
    public ConsentService(Func<ConsentConfigNode?> readNode, Func<string, ConsentStatusController> createController, Func<Task>? toMainThread = null,
        ConsentRecord? record = null, TimeProvider? time = null, TimeSpan? confirmWait = null)
    {
        _record = record ?? new ConsentRecord();
        _time = time ?? TimeProvider.System;
        _confirmWait = confirmWait ?? DefaultConfirmWait;
        if (_confirmWait < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(confirmWait), confirmWait, "The confirm wait cannot be negative.");
        _readNode = readNode ?? throw new ArgumentNullException(nameof(readNode));
        _createController = createController ?? throw new ArgumentNullException(nameof(createController));
        _toMainThread = toMainThread ?? MainThreadHop.Resume;
        _hopsThroughEngine = toMainThread is null || toMainThread == MainThreadHop.Resume;
        consentTypeValues = ConsentTypes.Singles;
        consentViewsInfo = new List<ConsentViewInfo>();
    }

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>The union of the configured masks whose view class was found.</summary>
    public ConsentType SupportedConsentTypes => supportedConsentTypes;

    /// <summary>The view infos in the order they are shown (none after deinitialisation).</summary>
    public IReadOnlyList<ConsentViewInfo>? ConsentViewsInfo => consentViewsInfo;

    /// <summary>The management view's info, or null.</summary>
    public ConsentViewInfo? ConsentConfigurationView => consentConfigurationView;

    /// <summary>The automatic ask started by <see cref="Initialize"/>, for whoever wants to wait for it; null before.</summary>
    public Task? AutomaticAsk { get; private set; }

    public override void Initialize()
    {
        // A screen left open by an earlier initialisation (the framework was stopped while it was up)
        // may never answer: this one's asks do not wait behind it, and what it brings is not applied.
        Interlocked.Increment(ref _run);
        _screens = Task.CompletedTask;
        configNode = _readNode();
        if (configNode is null)
        {
            Log.ErrorFormat("'{0}' is not set up. This is required for {1} to work.", NodeName, ServiceName);
            base.Initialize();
            return;
        }
        consentStatusController = _createController(configNode.consentStatusDataTypeName);
        consentStatusController.ConsentStatusChanged += OnControllerConsentStatusChanged;
        CreateViewsInfos();
        base.Initialize();
        AutomaticAsk = AskForConsentAutomatically();
    }

    public override void Deinitialize()
    {
        Interlocked.Increment(ref _run);
        consentViewsInfo = null;
        supportedConsentTypes = ConsentType.None;
        if (consentStatusController is not null) consentStatusController.ConsentStatusChanged -= OnControllerConsentStatusChanged;
        base.Deinitialize();
    }

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        if (ConsentTypes.IsSingle(consentType)) return consentStatusController?.GetConsentStatus(consentType) ?? ConsentStatus.Unknown;
        Log.WarningFormat("{0} {1} invalid '{2}'. {1} method does not support '{2}' parameter in form of bitmask.",
            ServiceName, nameof(GetConsentStatus), "consentType");
        return ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        foreach (var single in consentTypeValues)
            if ((consentType & single) != 0) consentStatusController?.SetConsentStatus(single, consentStatus);
    }

    /// <summary>The configured node, or null when the tree holds no "consent" key.</summary>
    public static ConsentConfigNode? ReadConfiguredNode() =>
        Core.Config.Root.GetTree(ConsentConfigNode.ConfigKey) is null ? null : Core.Config.GetConfigNode<ConsentConfigNode>();

    /// <summary>
    /// A status the store's platform side changed (the device's limit-ad-tracking setting): recorded as
    /// the platform's, its old status the last one the platform announced in this run (Unknown before its first answer).
    /// </summary>
    private void OnControllerConsentStatusChanged(ConsentType consentType, ConsentStatus consentStatus)
    {
        ConsentStatus previous;
        lock (_platformStatuses)
        {
            previous = _platformStatuses.GetValueOrDefault(consentType, ConsentStatus.Unknown);
            _platformStatuses[consentType] = consentStatus;
        }
        _record.Append(consentType, previous, consentStatus, ConsentRecord.PlatformSource, ConsentRecord.Digest([]));
        RaiseConsentStatusChanged(consentType, consentStatus);
    }

    /// <summary>Every subscriber hears the change; one that throws is logged and costs the others nothing.</summary>
    private void RaiseConsentStatusChanged(ConsentType consentType, ConsentStatus consentStatus)
    {
        Log.InfoFormat("{0} {1} consent type '{2}' is now '{3}'.", ServiceName, nameof(ConsentStatusChanged), consentType, consentStatus);
        var handlers = ConsentStatusChanged;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<ConsentType, ConsentStatus>)handler)(consentType, consentStatus);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.ErrorFormat("{0} a {1} subscriber failed for {2} = {3}:\n{4}", ServiceName, nameof(ConsentStatusChanged), consentType, consentStatus, e);
            }
        }
    }

    /// <summary>Every single type with its current status, for comparing after an ask.</summary>
    private Dictionary<ConsentType, ConsentStatus> GetConsentStatuses()
    {
        var snapshot = new Dictionary<ConsentType, ConsentStatus>(consentTypeValues.Count);
        foreach (var type in consentTypeValues) snapshot[type] = consentStatusController?.GetConsentStatus(type) ?? ConsentStatus.Unknown;
        return snapshot;
    }

    /// <summary>One state per single type in <paramref name="mask"/>, ascending.</summary>
    private List<ConsentState> GetConsentStatuses(ConsentType mask)
    {
        var states = new List<ConsentState>();
        foreach (var type in consentTypeValues)
            if ((mask & type) != 0) states.Add(new ConsentState(type, GetConsentStatus(type)));
        return states;
    }
}
