/*
 * Tests reading and setting consent statuses, platform changes, the management view and the
 * service's behaviour without a node. The service runs through ConsentHarness with popup types
 * kept in prefs and the identifier in the scripted platform source. Setting a status directly
 * changes memory or the platform alone, whereas an answer from a view is compared with the earlier
 * statuses and only differences are announced and saved.
 */
using Velmora.Consent;
using Velmora.Tests.Host;

namespace Velmora.Tests.Privacy;

[Collection(FrameworkCollection.Name)]
public sealed class ConsentServiceStatusTests : IDisposable
{
    private readonly ConsentHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Two types, no type and all types: none of them names a single type, which is what reading a
    /// status requires.
    /// </summary>
    public static TheoryData<ConsentType> Masks => new() { ConsentType.PrivacyPolicy | ConsentType.Analytics, ConsentType.None, ConsentType.All };

    [Theory]
    [MemberData(nameof(Masks))]
    public void GetConsentStatus_OfAMask_WarnsAndGivesUnknown(ConsentType mask)
    {
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, true)]));
        // Shows that Analytics has a real status first, so the Unknown below comes from the mask
        // and not from an unanswered type.
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.Analytics));

        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(mask));
        Assert.Contains("ConsentService GetConsentStatus invalid 'consentType'. GetConsentStatus method does not support 'consentType' parameter in form of bitmask.", _h.Messages);
    }

    [Fact]
    public void SetConsentStatus_OfAMask_SetsEachSingleTypeWithoutEventOrSave()
    {
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, false)]));

        // Unlike reading, setting accepts a mask and applies the status to the types in it;
        // Profiling, outside the mask, stays Unknown.
        service.SetConsentStatus(ConsentType.PrivacyPolicy | ConsentType.Analytics, ConsentStatus.Denied);

        Assert.Equal(ConsentStatus.Denied, service.GetConsentStatus(ConsentType.PrivacyPolicy));
        Assert.Equal(ConsentStatus.Denied, service.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(ConsentType.Profiling));
        // Not saved: nothing is written until a save.
        Assert.False(_h.Prefs.HasKey("consent_status_PrivacyPolicy"));
        Assert.Empty(_h.Events);
        Assert.Equal(0, _h.Saves);
    }

    [Fact]
    public void SettingTheIdentifier_GoesToThePlatformSourceAndNotTheStore()
    {
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, false)]));

        service.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);

        // Exactly one call reaches the platform, and no key for the identifier appears in the
        // prefs.
        Assert.Equal(new[] { ConsentStatus.Denied }, _h.Platform.SetCalls);
        Assert.False(_h.Prefs.HasKey("consent_status_AdvertisingIdentifier"));
    }

    [Fact]
    public void APlatformChange_IsAnnouncedAsTheIdentifiersChange_UntilDeinitialized()
    {
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, false)]));

        _h.Platform.Change(ConsentStatus.Denied);
        // A change made by the platform is announced without any ask, and a later read gives the
        // new status.
        Assert.Equal(new[] { (ConsentType.AdvertisingIdentifier, ConsentStatus.Denied) }, _h.Events);
        Assert.Equal(ConsentStatus.Denied, service.GetConsentStatus(ConsentType.AdvertisingIdentifier));

        // Stopping ends the listening to the platform, so the change below adds no second event;
        // the views and supported types are dropped with it.
        service.Deinitialize();
        _h.Platform.Change(ConsentStatus.Granted);
        Assert.Single(_h.Events);
        Assert.Null(service.ConsentViewsInfo);
        Assert.Equal(ConsentType.None, service.SupportedConsentTypes);
    }

    [Fact]
    public async Task ASubscriberThatThrows_CostsTheOthersNothing()
    {
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, false)]));
        // Sits between the harness's own subscriber and the counting one. A plain delegate call
        // would stop at the exception, so the service has to call the subscribers separately for
        // the last one to hear anything.
        service.ConsentStatusChanged += (_, _) => throw new InvalidOperationException("listener broke");
        var heard = 0;
        service.ConsentStatusChanged += (_, _) => heard++;

        await service.AskForConsentAsync(ConsentType.PrivacyPolicy);

        // One call for each of the popup's four types, although the subscriber before it threw
        // every time.
        Assert.Equal(4, heard);
        Assert.Equal(1, _h.Saves);
        Assert.Contains(_h.Messages, m => m.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public async Task WithoutTheConsentNode_TheServiceLogsAndStaysInert()
    {
        var service = _h.Start(null);

        Assert.Contains("'ConsentConfigNode' is not set up. This is required for ConsentService to work.", _h.Messages);
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(ConsentType.Analytics));
        // Must do nothing without throwing, since there is no node to say where statuses are kept.
        service.SetConsentStatus(ConsentType.All, ConsentStatus.Granted);
        Assert.Equal(ConsentService.UnsupportedConsentTypeError, (await service.AskForConsentAsync(ConsentType.Analytics)).Error);
        // Opening the management view has its own error, distinct from that of asking for a type.
        Assert.Equal(ConsentService.ManagementViewMissingError, (await service.OpenConsentManagementAsync()).Error);
        Assert.Empty(_h.Prefs.GetString("consent_status_Analytics"));
    }

    [Fact]
    public void TheNodeFromTheConfiguration_IsReadUnderConsent_AndItsAbsenceIsNoNode()
    {
        // The harness's scope was opened without any configuration, so there is no node to find
        // yet.
        Assert.Null(ConsentService.ReadConfiguredNode());
        // This scope wraps the node's JSON in a "consent" object, the key the service reads it
        // from.
        using var scope = new FrameworkScope($"{{\"consent\": {ConsentHarness.Node([(23, ConsentHarness.Popup, true)], ConsentHarness.Management)}}}");

        var node = ConsentService.ReadConfiguredNode()!;

        Assert.Equal((ConsentType)23, Assert.Single(node.consentTypeViewConfigurations!).consentType);
        Assert.Equal(ConsentHarness.Management, node.consentManagementViewTypeName);
        Assert.Equal("Velmora.Consent.LocalStoreConsentStatusData", node.consentStatusDataTypeName);
    }

    [Fact]
    public async Task Management_ShowsAllFiveStates_AndAWithdrawalIsStoredAnnouncedAndSaved()
    {
        // The automatic ask grants the popup's four types first, so there is something to
        // withdraw. What it produced is then cleared or noted, so the checks cover the management
        // view alone.
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, true)], ConsentHarness.Management));
        _h.Events.Clear();
        var saves = _h.Saves;
        ViewScript.Shown.Clear();
        // Returns the states as received except for Analytics, which becomes Denied.
        ViewScript.Answers[nameof(ManagementLikeView)] = states =>
            Task.FromResult(new ConsentViewResult(states.Select(s => s.ConsentType == ConsentType.Analytics ? s with { ConsentStatus = ConsentStatus.Denied } : s).ToList()));

        var result = await service.OpenConsentManagementAsync();

        Assert.True(result.IsSuccess);
        // Management is given the single types in the order of ConsentTypes.Singles, the
        // identifier included, whatever their status.
        Assert.Equal(ConsentTypes.Singles, Assert.Single(ViewScript.Shown).States.Select(s => s.ConsentType));
        // Four of the five returned states equal the earlier ones, so a single event follows.
        Assert.Equal(new[] { (ConsentType.Analytics, ConsentStatus.Denied) }, _h.Events);
        Assert.Equal(2, _h.Prefs.GetInt("consent_status_Analytics"));
        // Compared with the count taken earlier, because the automatic ask had already saved once.
        Assert.Equal(saves + 1, _h.Saves);
    }

    [Fact]
    public async Task Management_WhenItsViewFails_PassesTheErrorOnAndAppliesNothing()
    {
        var service = _h.Start(ConsentHarness.Node([(23, ConsentHarness.Popup, true)], ConsentHarness.Management));
        _h.Events.Clear();
        ViewScript.Answers[nameof(ManagementLikeView)] = _ => Task.FromResult(new ConsentViewResult("closed"));

        // The view's own error text reaches the caller unchanged.
        Assert.Equal("closed", (await service.OpenConsentManagementAsync()).Error);
        Assert.Empty(_h.Events);
    }

    [Fact]
    public void PriorityIndex_PutsTheAgeBeforeTheIdentifier_AndNoneLast()
    {
        // A mask ranks by its foremost type: the age has index 3 and the identifier 4, so both
        // together give 3. Lower indexes are shown first, which puts the popup, 0, before the
        // identifier view whatever the order in the node.
        Assert.Equal(0, ConsentService.GetPriorityIndex((ConsentType)23));
        Assert.Equal(3, ConsentService.GetPriorityIndex(ConsentType.Over16YearsOld | ConsentType.AdvertisingIdentifier));
        Assert.Equal(4, ConsentService.GetPriorityIndex(ConsentType.AdvertisingIdentifier));
        // No type gives no rank, and int.MaxValue sorts such a view behind the others.
        Assert.Equal(int.MaxValue, ConsentService.GetPriorityIndex(ConsentType.None));
    }
}
