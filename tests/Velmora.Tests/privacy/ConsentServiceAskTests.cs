/*
 * Tests asking for consent: which views appear, in what order, and what is stored, announced and
 * saved from their answers. ConsentHarness, which the other consent tests use too, builds a
 * ConsentService over prefs and a scripted platform source and collects its events, saves and
 * messages. A test writes a node with Node, calls Start, scripts answers through ViewScript and
 * compares what was collected. ViewScript is static and reset by the harness's constructor, so a
 * second harness also clears the list of shown views.
 */
using Velmora.Consent;
using Velmora.Host;
using Velmora.Serialization.Json;
using Velmora.Tests.Host;

namespace Velmora.Tests.Privacy;

/// <summary>A consent service over the stored-preferences store and a scripted platform source, with the fixture views.</summary>
internal sealed class ConsentHarness : IDisposable
{
    /// <summary>
    /// Full type names, as the node needs them to find the class. ViewScript.Answers and the shown
    /// views go by the short class name instead.
    /// </summary>
    public const string Popup = "Velmora.Tests.Privacy.PopupLikeView";
    public const string AdId = "Velmora.Tests.Privacy.AdIdLikeView";
    public const string Management = "Velmora.Tests.Privacy.ManagementLikeView";

    public ConsentHarness(MemoryPrefs? prefs = null)
    {
        // Passing the prefs of an earlier harness makes this one see what that one stored, as an
        // app does after a restart.
        Scope = new FrameworkScope(prefs: prefs);
        ViewScript.Reset();
    }

    public FrameworkScope Scope { get; }

    public MemoryPrefs Prefs => Scope.Prefs;

    /// <summary>
    /// Granted by default, so an automatic ask leaves the identifier out unless a test sets Unknown
    /// before Start.
    /// </summary>
    public ScriptedPlatformSource Platform { get; } = new() { Status = ConsentStatus.Granted };

    /// <summary>
    /// Filled from the subscription made in Start and carried over from one Start to the next;
    /// tests clear it to measure a single step.
    /// </summary>
    public List<(ConsentType Type, ConsentStatus Status)> Events { get; } = new();

    /// <summary>
    /// Counts calls to save the statuses, not keys written: four changed types in one ask add one.
    /// </summary>
    public int Saves { get; private set; }

    /// <summary>
    /// Null until Start has run, and replaced by the next Start.
    /// </summary>
    public ConsentService Service { get; private set; } = null!;

    /// <summary>What the consent store writes to (<see cref="Prefs"/> unless a test puts a store of its own in between).</summary>
    public IHostPrefs? StorePrefs { get; init; }

    /// <summary>The clock of the service's confirm wait (the system's by default).</summary>
    public TimeProvider? Time { get; init; }

    /// <summary>Entries as (mask, view class, asked automatically); null for a node without the list.</summary>
    public static string Node((int Mask, string View, bool Auto)[]? entries, string management = "") =>
        "{" + (entries is null ? "" : "\"consentTypeViewConfigurations\": [" + string.Join(",", entries.Select(e =>
            $"{{\"consentType\": {e.Mask}, \"consentViewTypeName\": \"{e.View}\", \"askForConsentAutomatically\": {(e.Auto ? "true" : "false")}}}")) + "],")
        + $"\"consentManagementViewTypeName\": \"{management}\", \"consentStatusDataTypeName\": \"Velmora.Consent.LocalStoreConsentStatusData\"}}";

    /// <summary>Starts a service (as one run of the app would) and waits for its automatic ask.</summary>
    public ConsentService Start(string? nodeJson)
    {
        // Null JSON stands for a configuration without a consent node, and the service is then
        // handed a null node.
        var node = nodeJson is null ? null : JsonSerialization.Deserialize<ConsentConfigNode>(nodeJson)!;
        node?.Validate();
        // Statuses pass through the counting wrapper to the local store and on to StorePrefs, or
        // to Prefs if that is not set. The platform source is given separately, since the
        // identifier's status is kept there.
        Service = new ConsentService(() => node, _ => new ConsentStatusController(new CountingStore(new LocalStoreConsentStatusData(StorePrefs ?? Prefs), () => Saves++), Platform),
            () => Task.CompletedTask, time: Time);
        // Subscribed before Initialize, because the automatic ask it sets off may already announce
        // changes.
        Service.ConsentStatusChanged += (t, s) => Events.Add((t, s));
        Service.Initialize();
        // Blocks until the automatic ask is over, so a test sees its finished effects. A view held
        // open here would block the test, which is why tests that hold a view turn the automatic
        // ask off.
        Service.AutomaticAsk?.GetAwaiter().GetResult();
        return Service;
    }

    public IReadOnlyList<string> Messages => Scope.Messages;

    public void Dispose() => Scope.Dispose();

    private sealed class CountingStore(IConsentStatusData inner, Action saved) : IConsentStatusData
    {
        public Task WaitForInitialization() => inner.WaitForInitialization();

        public ConsentStatus GetConsentStatus(ConsentType consentType) => inner.GetConsentStatus(consentType);

        public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => inner.SetConsentStatus(consentType, consentStatus);

        public Task<bool> SaveConsentStatuses()
        {
            // Counted before the call is passed on, so a save that fails counts as well.
            saved();
            return inner.SaveConsentStatuses();
        }
    }
}

[Collection(FrameworkCollection.Name)]
public sealed class ConsentServiceAskTests : IDisposable
{
    private readonly ConsentHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void FirstStart_AsksOnceForTheUnknownAutomaticTypes_StoresExactKeysAndAnnouncesEachOnce_RestartAsksNothing()
    {
        var node = ConsentHarness.Node([(23, ConsentHarness.Popup, true), (8, ConsentHarness.AdId, true)]);
        _h.Start(node);

        // The platform had answered Granted for the identifier, so only the popup's four types were unknown.
        var shown = Assert.Single(ViewScript.Shown);
        Assert.Equal(nameof(PopupLikeView), shown.View);
        Assert.Equal(new[] { ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.Over16YearsOld }, shown.States.Select(s => s.ConsentType));
        Assert.All(shown.States, s => Assert.Equal(ConsentStatus.Unknown, s.ConsentStatus));
        // Granted is stored as 1. The default of -5 is no status the tests expect, so a missing
        // key cannot pass for a stored one.
        foreach (var key in new[] { "consent_status_PrivacyPolicy", "consent_status_Analytics", "consent_status_Profiling", "consent_status_Over16YearsOld" })
            Assert.Equal(1, _h.Prefs.GetInt(key, -5));
        // The identifier's status belongs to the platform source and has no key in the prefs.
        Assert.False(_h.Prefs.HasKey("consent_status_AdvertisingIdentifier"));
        Assert.Equal(new[] { ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.Over16YearsOld }, _h.Events.Select(e => e.Type));
        Assert.All(_h.Events, e => Assert.Equal(ConsentStatus.Granted, e.Status));
        // Four decisions from one ask are saved together.
        Assert.Equal(1, _h.Saves);
        Assert.Contains("ConsentService ApplyConsentStatusChange consent type 'Analytics' status changed from 'Unknown' to 'Granted'.", _h.Messages);

        // A new service over the same prefs plays the restart. Creating the harness has also
        // emptied ViewScript.Shown, so the check below covers the second run alone.
        using var second = new ConsentHarness(_h.Prefs);
        second.Start(node);
        Assert.Empty(ViewScript.Shown);
        Assert.Empty(second.Events);
        Assert.Equal(ConsentStatus.Granted, second.Service.GetConsentStatus(ConsentType.Profiling));
    }

    [Fact]
    public void FirstStart_WithTheIdentifierUnknown_ShowsThePopupThenTheIdentifierViewWhichAppliesNothing()
    {
        // Set before Start, which runs the automatic ask; now the identifier is among the unknown
        // types.
        _h.Platform.Status = ConsentStatus.Unknown;
        _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, true), (8, ConsentHarness.AdId, true)]));

        Assert.Equal(new[] { nameof(PopupLikeView), nameof(AdIdLikeView) }, ViewScript.Shown.Select(s => s.View));
        // The identifier view was shown but left the status as it was, so there is no event for it
        // and no call to set the platform's status.
        Assert.DoesNotContain(_h.Events, e => e.Type == ConsentType.AdvertisingIdentifier);
        Assert.Empty(_h.Platform.SetCalls);
        Assert.Equal(4, _h.Events.Count);
    }

    /// <summary>
    /// True puts the mask 23 entry first in the node, false the mask 8 entry.
    /// </summary>
    public static TheoryData<bool> EntryOrders => new() { true, false };

    [Theory]
    [MemberData(nameof(EntryOrders))]
    public async Task AskAll_ShowsTheMask23ViewBeforeTheMask8View_WhateverTheConfiguredOrder(bool popupFirst)
    {
        (int, string, bool)[] entries = popupFirst
            ? [(23, ConsentHarness.Popup, false), (8, ConsentHarness.AdId, false)]
            : [(8, ConsentHarness.AdId, false), (23, ConsentHarness.Popup, false)];
        var service = _h.Start(ConsentHarness.Node(entries));

        var result = await service.AskForConsentAsync(ConsentType.All);

        Assert.True(result.IsSuccess, result.Error);
        Assert.Equal(new[] { nameof(PopupLikeView), nameof(AdIdLikeView) }, ViewScript.Shown.Select(s => s.View));
        // The answers of both views are merged into one result, four states from the popup and one
        // from the identifier view.
        Assert.Equal(5, result.ConsentsStates!.Count);
    }

    [Fact]
    public async Task TwoEntriesNamingOneClass_GiveOneViewWithTheUnionShownOnce()
    {
        // The masks 3 and 20 share no bit and join to 3 | 20 = 23, so the result must equal a
        // single entry for the popup.
        var service = _h.Start(ConsentHarness.Node([(3, ConsentHarness.Popup, false), (20, ConsentHarness.Popup, false)]));

        var info = Assert.Single(service.ConsentViewsInfo!);
        Assert.Equal((ConsentType)23, info.consentType);
        await service.AskForConsentAsync(ConsentType.Analytics | ConsentType.Over16YearsOld);
        Assert.Single(ViewScript.Shown);
    }

    [Fact]
    public async Task AskingAnalyticsAlone_ShowsAllFourTypesOfTheView_AndAppliesEveryReturnedState()
    {
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, false)]));
        // Scripts Denied for the whole view, which differs from the Unknown the types start with,
        // so all four count as changes.
        ViewScript.Answers[nameof(PopupLikeView)] = ViewScript.Set(ConsentStatus.Denied);

        var result = await service.AskForConsentAsync(ConsentType.Analytics);

        Assert.Equal(4, Assert.Single(ViewScript.Shown).States.Length);
        Assert.Equal(4, result.ConsentsStates!.Count);
        Assert.Equal(4, _h.Events.Count);
        // Denied is stored as 2, here under a type the caller did not ask for: a view is answered
        // as a whole.
        Assert.Equal(2, _h.Prefs.GetInt("consent_status_Over16YearsOld"));
    }

    [Fact]
    public async Task SecondViewFailing_NeitherStoresNorAnnouncesTheFirstViewsStates()
    {
        // The management view takes the identifier's place here so that its failure can be
        // scripted under its own name. Its mask, 8, puts it after the popup.
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, false), (8, ConsentHarness.Management, false)]));
        ViewScript.Answers[nameof(ManagementLikeView)] = _ => Task.FromResult(new ConsentViewResult("user walked away"));

        var result = await service.AskForConsentAsync(ConsentType.All);

        Assert.Equal("user walked away", result.Error);
        Assert.Null(result.ConsentsStates);
        // Both views were up, so the popup's answers were at hand when the second view failed.
        // They are held back until the last view succeeds, which the checks below confirm for
        // events, saves and prefs.
        Assert.Equal(2, ViewScript.Shown.Count);
        Assert.Empty(_h.Events);
        Assert.Equal(0, _h.Saves);
        Assert.False(_h.Prefs.HasKey("consent_status_PrivacyPolicy"));
    }

    [Fact]
    public async Task ReturnedStatesEqualToThePrevious_LogNoChangeRaiseNoEventAndDoNotSave()
    {
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, false)]));
        await service.AskForConsentAsync(ConsentType.PrivacyPolicy);
        // Events, saves and messages are measured from here, after the first ask has turned the
        // four types from Unknown to Granted.
        _h.Events.Clear();
        var saves = _h.Saves;
        var lines = _h.Messages.Count;

        await service.AskForConsentAsync(ConsentType.PrivacyPolicy);

        Assert.Empty(_h.Events);
        Assert.Equal(saves, _h.Saves);
        Assert.DoesNotContain(_h.Messages.Skip(lines), m => m.Contains("status changed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AnUnknownViewClass_IsLoggedAndItsTypesAreUnsupported()
    {
        var service = _h.Start(ConsentHarness.Node([(23, "No.Such.View", true)]));

        Assert.Contains("ConsentService consent view type 'No.Such.View' not found. Check 'ConsentConfigNode'.", _h.Messages);
        // An entry whose class cannot be found adds no supported types, so the ask below fails
        // before any view is involved.
        Assert.Equal(ConsentType.None, service.SupportedConsentTypes);
        var result = await service.AskForConsentAsync(ConsentType.Analytics);
        Assert.Equal(ConsentService.UnsupportedConsentTypeError, result.Error);
        Assert.Contains("ConsentService AskForConsentAsync unable to ask for consent of type 'Analytics'. Supported consent types are 'None'. Configure consent views for missing types in 'ConsentConfigNode'.", _h.Messages);
    }

    [Fact]
    public void NoConfigurationList_TheAutomaticAskTakesEveryUnknownTypeAndFailsAsUnsupported()
    {
        // With the platform unknown too, all five types are open, and the message names them as
        // 'All'.
        _h.Platform.Status = ConsentStatus.Unknown;
        // Null leaves the list out of the node altogether, so no entry restricts which types are
        // asked automatically.
        _h.Start(ConsentHarness.Node(null));

        Assert.Contains("ConsentService AskForConsentAsync unable to ask for consent of type 'All'. Supported consent types are 'None'. Configure consent views for missing types in 'ConsentConfigNode'.", _h.Messages);
        Assert.Empty(ViewScript.Shown);
    }

    [Fact]
    public async Task AViewNotCoveringItsConfiguredTypes_FailsTheAskAndAppliesNothing()
    {
        var service = _h.Start(ConsentHarness.Node([(23, "Velmora.Tests.Privacy.NarrowView", false)]));

        // The text names the asked types the view lacks, not every type it lacks.
        var result = await service.AskForConsentAsync(ConsentType.Analytics | ConsentType.PrivacyPolicy);

        // Differs from the unsupported error: the node claims these types for the view, but the
        // view's own supported types do not include Analytics.
        Assert.Equal(ConsentService.InvalidViewTypeError, result.Error);
        Assert.Contains("ConsentService AskForConsentAsync 'NarrowView' does not support consent types 'Analytics'. Asking for consent type 'PrivacyPolicy, Analytics' failed. Fix configuration in 'ConsentConfigNode'.", _h.Messages);
        // Coverage is checked before showing, so the user is not bothered with a view whose answer
        // could not be used.
        Assert.Empty(ViewScript.Shown);
        Assert.Empty(_h.Events);
    }

    [Fact]
    public async Task AThrowingView_FaultsTheAsk_TheAutomaticAskLogsIt_AndStoredDecisionsStay()
    {
        // Stored before Start, as a decision of an earlier run would be; 1 is Granted.
        _h.Prefs.SetInt("consent_status_PrivacyPolicy", 1);
        // Mask 31 is the four popup types plus the identifier, 23 + 8.
        var service = _h.Start(ConsentHarness.Node([(31, "Velmora.Tests.Privacy.ThrowingView", true)]));

        // Start returned normally, so the automatic ask handles the exception itself and logs it,
        // as it has no caller to tell. An explicit ask, below, passes the exception on to its
        // caller.
        Assert.Contains(_h.Messages, m => m.StartsWith("ConsentService AskForConsentAutomatically failed:", StringComparison.Ordinal) && m.Contains("the view broke", StringComparison.Ordinal));
        await Assert.ThrowsAsync<InvalidOperationException>(() => service.AskForConsentAsync(ConsentType.Analytics));
        Assert.Equal(1, _h.Prefs.GetInt("consent_status_PrivacyPolicy"));
        Assert.Empty(_h.Events);
    }

    [Fact]
    public async Task ASecondAskWhileAScreenIsUp_WaitsForItAndComparesWithWhatItApplied()
    {
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, false)]));
        var held = new TaskCompletionSource<ConsentViewResult>();
        ViewScript.Answers[nameof(PopupLikeView)] = states =>
        {
            // Scripts the next screen while the first is up: the first waits on the held task, the
            // second will answer Granted at once.
            ViewScript.Answers[nameof(PopupLikeView)] = ViewScript.Set(ConsentStatus.Granted);
            return held.Task;
        };

        var first = service.AskForConsentAsync(ConsentType.PrivacyPolicy);
        var second = service.AskForConsentAsync(ConsentType.PrivacyPolicy);
        // The second ask is already made but has not put up a screen over the first.
        Assert.Single(ViewScript.Shown);

        held.SetResult(new ConsentViewResult(ViewScript.Shown[0].States.Select(s => s with { ConsentStatus = ConsentStatus.Granted }).ToList()));
        await first;
        await second;

        Assert.Equal(2, ViewScript.Shown.Count);
        // The second view receives Granted, not Unknown: its states are read after the first
        // answer was applied, not when the ask was made.
        Assert.All(ViewScript.Shown[1].States, s => Assert.Equal(ConsentStatus.Granted, s.ConsentStatus));
        // Four events from the first answer; the second repeated the same statuses and changed
        // nothing.
        Assert.Equal(4, _h.Events.Count);
    }

    /// <summary>
    /// The framework stopped and started again while a screen was up: the screen's late answer belongs
    /// to a run that is gone, so it applies nothing, and the new run's asks do not wait behind it.
    /// </summary>
    [Fact]
    public async Task AScreenUpWhenTheServiceStopped_AppliesNothingWhenItAnswers_AndTheNextRunDoesNotWaitForIt()
    {
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, false)]));
        var held = new TaskCompletionSource<ConsentViewResult>();
        ViewScript.Answers[nameof(PopupLikeView)] = _ =>
        {
            // The next run's screen answers Denied and the held one Granted, so the final status
            // tells whose answer was applied.
            ViewScript.Answers[nameof(PopupLikeView)] = ViewScript.Set(ConsentStatus.Denied);
            return held.Task;
        };
        var stale = service.AskForConsentAsync(ConsentType.PrivacyPolicy);

        // The same service object is stopped and started with the screen still up, so the pending
        // ask has to be tied to its run and not to the object.
        service.Deinitialize();
        service.Initialize();
        // Times out if the new ask were queued behind the held screen, which is released only
        // afterwards.
        var fresh = await service.AskForConsentAsync(ConsentType.PrivacyPolicy).WaitAsync(TimeSpan.FromSeconds(5));
        // Index 0 is the screen of the stopped run, the first one shown.
        held.SetResult(new ConsentViewResult(ViewScript.Shown[0].States.Select(s => s with { ConsentStatus = ConsentStatus.Granted }).ToList()));

        // The stale ask still completes for its caller, with an error in place of the states it
        // was given.
        Assert.Equal(ConsentService.StoppedError, (await stale.WaitAsync(TimeSpan.FromSeconds(5))).Error);
        Assert.True(fresh.IsSuccess, fresh.Error);
        Assert.Equal(ConsentStatus.Denied, service.GetConsentStatus(ConsentType.PrivacyPolicy));
        Assert.DoesNotContain(_h.Events, e => e.Status == ConsentStatus.Granted);
    }
}
