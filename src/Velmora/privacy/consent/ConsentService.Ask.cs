using System.Text;

namespace Velmora.Consent;

public sealed partial class ConsentService
{
    public const string UnsupportedConsentTypeError = "Unable to ask for consent. Unsupported consent type.";
    public const string InvalidViewTypeError = "Configuration error. Invalid consent type for view.";
    public const string ManagementViewMissingError = "Configuration consent view is not configured.";
    public const string StoppedError = "The consent service was stopped before this ask finished.";

    // Asks and the management screen run one after another: a second ask while a screen is up waits for
    // it, so two screens never stand on top of each other and the second compares with what the first applied.
    private Task _screens = Task.CompletedTask;

    // Counts initialisations and deinitialisations: an ask belongs to the run it began in.
    private int _run;

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        var missing = consentType & ~supportedConsentTypes;
        if (missing != ConsentType.None)
        {
            Log.ErrorFormat("{0} {1} unable to ask for consent of type '{2}'. Supported consent types are '{3}'. Configure consent views for missing types in '{4}'.",
                ServiceName, nameof(AskForConsentAsync), missing, supportedConsentTypes, NodeName);
            return Task.FromResult(new ConsentViewResult(UnsupportedConsentTypeError));
        }
        return OneScreenAtATime(() => Ask(consentType));
    }

    public Task<ConsentViewResult> OpenConsentManagementAsync()
    {
        if (consentConfigurationView is null) return Task.FromResult(new ConsentViewResult(ManagementViewMissingError));
        return OneScreenAtATime(OpenManagement);
    }

    private async Task<ConsentViewResult> Ask(ConsentType consentType)
    {
        var run = Volatile.Read(ref _run);
        var result = new List<ConsentState>();
        var origins = new List<(string View, string Digest)>();
        if (consentStatusController is not null) await consentStatusController.WaitForInitialization().ConfigureAwait(false);
        do await _toMainThread().ConfigureAwait(false); while (StillOffMain());
        if (Stopped(run)) return new ConsentViewResult(StoppedError);
        var previous = GetConsentStatuses();
        foreach (var info in consentViewsInfo?.ToArray() ?? [])
        {
            if ((info.consentType & consentType) == 0) continue;
            var viewName = info.consentViewType.Name;
            Log.InfoFormat("{0} {1} for type {2} using view {3}.", ServiceName, nameof(AskForConsentAsync), info.consentType, viewName);
            var view = info.CreateInstance();
            var supported = view.SupportedConsentTypes;
            if ((info.consentType & ~supported) != 0)
            {
                Log.ErrorFormat("{0} {1} '{2}' does not support consent types '{3}'. Asking for consent type '{4}' failed. Fix configuration in '{5}'.",
                    ServiceName, nameof(AskForConsentAsync), viewName, consentType & ~supported, consentType, NodeName);
                return new ConsentViewResult(InvalidViewTypeError);
            }
            var shown = await view.Show(GetConsentStatuses(info.consentType)).ConfigureAwait(false)
                        ?? new ConsentViewResult($"'{viewName}' gave no result.");
            do await _toMainThread().ConfigureAwait(false); while (StillOffMain());
            if (Stopped(run)) return new ConsentViewResult(StoppedError);
            Log.Info(() => DescribeResult(info, viewName, shown));
            if (!shown.IsSuccess) return new ConsentViewResult(shown.Error!);
            result.AddRange(shown.ConsentsStates!);
            var origin = (viewName, ShownDigest(view));
            foreach (var _ in shown.ConsentsStates!) origins.Add(origin);
        }
        await ApplyConsentStatusChange(previous, result, origins).ConfigureAwait(false);
        return new ConsentViewResult(result);
    }

    private async Task<ConsentViewResult> OpenManagement()
    {
        var run = Volatile.Read(ref _run);
        var snapshot = GetConsentStatuses();
        var view = consentConfigurationView!.CreateInstance();
        var shown = await view.Show(GetConsentStatuses(ConsentType.All)).ConfigureAwait(false)
                    ?? new ConsentViewResult($"'{consentConfigurationView.consentViewType.Name}' gave no result.");
        do await _toMainThread().ConfigureAwait(false); while (StillOffMain());
        if (Stopped(run)) return new ConsentViewResult(StoppedError);
        if (shown.IsSuccess)
        {
            var origin = (consentConfigurationView.consentViewType.Name, ShownDigest(view));
            await ApplyConsentStatusChange(snapshot, shown.ConsentsStates!, shown.ConsentsStates!.Select(_ => origin).ToList()).ConfigureAwait(false);
        }
        return shown;
    }

    private static string DescribeResult(ConsentViewInfo info, string viewName, ConsentViewResult shown)
    {
        var text = new StringBuilder()
            .Append(ServiceName).Append(' ').Append(nameof(AskForConsentAsync)).Append(" for type ").Append(info.consentType)
            .Append(" using view ").Append(viewName).Append(". Result is ");
        if (shown.IsSuccess)
            foreach (var state in shown.ConsentsStates!) text.Append('\n').Append(state.ConsentType).Append(" : ").Append(state.ConsentStatus);
        else
            text.Append("an error: '").Append(shown.Error).Append("'.");
        return text.ToString();
    }

    private static string ShownDigest(IConsentView view) => ConsentRecord.Digest(view is IShownTexts shown ? shown.ShownTexts : []);

    /// <summary>
    /// Sets and records each returned state that differs from before the ask, saves them once in one
    /// transaction, and announces them when the store has confirmed (<see cref="StoreBeforeAnnouncing"/>).
    /// <paramref name="origins"/> gives, state by state, the view that brought it and the digest of what it showed.
    /// </summary>
    private async Task ApplyConsentStatusChange(Dictionary<ConsentType, ConsentStatus> previous, IReadOnlyList<ConsentState> current,
        IReadOnlyList<(string View, string Digest)> origins)
    {
        var changed = new List<ConsentState>();
        for (var i = 0; i < current.Count; i++)
        {
            var state = current[i];
            if (!previous.TryGetValue(state.ConsentType, out var before))
            {
                Log.WarningFormat("{0} {1} ignores a state for '{2}': not a single consent type.", ServiceName, nameof(ApplyConsentStatusChange), state.ConsentType);
                continue;
            }
            if (state.ConsentStatus == before) continue;
            Log.InfoFormat("{0} {1} consent type '{2}' status changed from '{3}' to '{4}'.",
                ServiceName, nameof(ApplyConsentStatusChange), state.ConsentType, before, state.ConsentStatus);
            consentStatusController?.SetConsentStatus(state.ConsentType, state.ConsentStatus);
            _record.Append(state.ConsentType, before, state.ConsentStatus, origins[i].View, origins[i].Digest);
            changed.Add(state);
        }
        if (changed.Count == 0) return;
        if (consentStatusController is not null) await StoreBeforeAnnouncing(consentStatusController).ConfigureAwait(false);
        do await _toMainThread().ConfigureAwait(false); while (StillOffMain());
        foreach (var state in changed) RaiseConsentStatusChanged(state.ConsentType, state.ConsentStatus);
    }

    private async Task AskForConsentAutomatically()
    {
        Log.InfoFormat("{0} {1}", ServiceName, nameof(AskForConsentAutomatically));
        var run = Volatile.Read(ref _run);
        try
        {
            ConsentType? automatic = null;
            if (configNode!.consentTypeViewConfigurations is { } entries)
            {
                automatic = ConsentType.None;
                foreach (var entry in entries)
                    if (entry.askForConsentAutomatically && !string.IsNullOrEmpty(entry.consentViewTypeName)) automatic |= entry.consentType;
            }
            if (consentStatusController is not null) await consentStatusController.WaitForInitialization().ConfigureAwait(false);
            do await _toMainThread().ConfigureAwait(false); while (StillOffMain());
            if (Stopped(run)) return;
            var pending = ConsentType.None;
            foreach (var type in consentTypeValues)
                if ((automatic is null || (automatic.Value & type) != 0) && GetConsentStatus(type) == ConsentStatus.Unknown) pending |= type;
            if (pending != ConsentType.None) await AskForConsentAsync(pending).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nobody waits for this ask: its failure would otherwise go unseen.
            Log.ErrorFormat("{0} {1} failed:\n{2}", ServiceName, nameof(AskForConsentAutomatically), e);
        }
    }

    private Task<ConsentViewResult> OneScreenAtATime(Func<Task<ConsentViewResult>> screen)
    {
        var before = _screens;
        var run = RunAfter(before, _run, screen);
        _screens = run;
        return run;
    }

    /// <summary>
    /// Whether the service was stopped (and maybe started again) since <paramref name="run"/> began: a
    /// screen that was up then belongs to a framework that is gone, and nothing it brings is applied.
    /// </summary>
    private bool Stopped(int run) => Volatile.Read(ref _run) != run;

    private async Task<ConsentViewResult> RunAfter(Task before, int run, Func<Task<ConsentViewResult>> screen)
    {
        try
        {
            await before.ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The earlier screen's caller hears of its failure; this one goes on.
        }
        // An earlier screen may have finished off the main thread; this one starts on it.
        do await _toMainThread().ConfigureAwait(false); while (StillOffMain());
        if (Stopped(run)) return new ConsentViewResult(StoppedError);
        return await screen().ConfigureAwait(false);
    }

    // A hop that completed on the main thread before it was awaited lets the ask go on where it was:
    // the engine's hop is taken again until the ask really runs on the main thread.
    private bool StillOffMain() => _hopsThroughEngine && !Velmora.Utility.ThreadUtility.IsMainThread;
}
