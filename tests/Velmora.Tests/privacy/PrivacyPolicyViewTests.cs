/*
 * Drives the privacy-policy view through a whole exchange: a test calls Show, reads the popup
 * calls the desktop device recorded, presses a control on the popup model and steps frames until
 * the returned task completes. The view gets its links, localisation and config node through
 * delegates, so a test can leave a service out or change the node. The device and the engine both
 * come from one screen scope, made afresh for each test. Frames have to be stepped between the
 * press and the await, because the press alone does not complete the task.
 */
using Driftwell.Device;
using Driftwell.Device.PrivacyPopup;
using Velmora.ApplicationMetadata;
using Velmora.Consent;
using Velmora.Host;
using Velmora.Localization;
using Velmora.Tests.Threading;

namespace Velmora.Tests.Privacy;

/// <summary>The privacy-policy view against the desktop device's popup, on a headless engine.</summary>
[Collection(FrameworkStatics.Name)]
public sealed class PrivacyPolicyViewTests : IDisposable
{
    private readonly DeviceScreenScope _screens = new();
    private readonly Links _links = new("https://example.test/privacy", "https://example.test/terms");
    /// <summary>
    /// Localisation is off here, so the built-in English texts are expected unless a test turns it
    /// on.
    /// </summary>
    private readonly PrivacyPolicyViewConfigNode _node = new() { useLocalizationModule = false };

    private HeadlessEngine Headless => _screens.Engine;

    private DesktopDevice Device => _screens.Device;

    public void Dispose() => _screens.Dispose();

    /// <summary>
    /// Each call makes a new view, but all of them share the same links and node. A null from a
    /// delegate stands for a service that is absent.
    /// </summary>
    private PrivacyPolicyView View(ILocalizationService? localization = null, bool withMetadata = true) =>
        new(() => withMetadata ? _links : null, () => localization, () => _node);

    private PrivacyPopupModel Popup => PrivacyPopupModel.For(Device);

    /// <summary>The popup's static calls, in order (handle lookups and releases left out).</summary>
    private List<Driftwell.Device.Java.JavaCall> PopupCalls =>
        Device.CallLog.For(PrivacyPolicyView.PopupJavaClass).Where(c => c.Kind == Driftwell.Device.Java.JavaCallKind.Static).ToList();

    private IReadOnlyList<string> Lines => Headless.Lines.Select(l => l.Message).ToList();

    /// <summary>
    /// One denied, one unknown and one granted state, so that acceptance is seen to overwrite every
    /// earlier status and to keep the order of the list.
    /// </summary>
    private static readonly ConsentState[] Asked =
    [
        new(ConsentType.PrivacyPolicy, ConsentStatus.Denied),
        new(ConsentType.Analytics, ConsentStatus.Unknown),
        new(ConsentType.Over16YearsOld, ConsentStatus.Granted),
    ];

    [Fact]
    public async Task Show_CallsThePopupInOrder_AndAcceptingGrantsEveryStateInItsOrder_AndRemovesTheReceiver()
    {
        var view = View();

        var shown = view.Show(Asked);

        var calls = PopupCalls;
        // The order matters: the popup is configured before it is shown.
        Assert.Equal(["ConfigureTosAndPrivacyPolicyPopup", "ShowTosAndPrivacyPolicyPopup"], calls.Select(c => c.Member));
        Assert.Equal([true], calls[0].Arguments);
        // Terms come before privacy both in the two labels and in the two addresses, so a swapped
        // pair fails here.
        Assert.Equal(
            ["Important Notice", "I confirm I have read and accept the Privacy Policy and Terms of Service.", "Terms of Service", "Privacy Policy",
             "Accept & Continue", "https://example.test/terms", "https://example.test/privacy", "You need to accept the privacy policy first."],
            calls[1].Arguments);
        Assert.NotNull(Headless.Engine.Find(PrivacyPolicyView.ProxyObjectName));
        Assert.True(view.IsShowing);

        Assert.True(Popup.Press(PrivacyPopupModel.AcceptControl));
        // The press must not complete the task by itself; the answer reaches the view only when
        // frames run.
        Assert.False(shown.IsCompleted);
        Headless.Frames(2);

        // The time limit turns a task that never completes into a failure instead of a hung run.
        var result = await shown.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(Asked.Select(s => s with { ConsentStatus = ConsentStatus.Granted }), result.ConsentsStates!);
        Assert.Null(Headless.Engine.Find(PrivacyPolicyView.ProxyObjectName));
        Assert.False(view.IsShowing);
    }

    [Fact]
    public async Task ASecondShowOnAPendingView_FailsAtOnce_AndTheFirstPopupStays()
    {
        var view = View();
        var first = view.Show(Asked);

        // No frame is stepped, so the refusal has to come without waiting for one, and as an error
        // in the result rather than an exception.
        var second = await view.Show(Asked);

        Assert.Equal(PrivacyPolicyView.AlreadyShowingError, second.Error);
        // The two calls are the first Show's configure and show; a refused Show that still reached
        // the popup would raise the count.
        Assert.Equal(2, PopupCalls.Count);
        Popup.Press(PrivacyPopupModel.AcceptControl);
        Headless.Frames(2);
        Assert.True((await first.WaitAsync(TimeSpan.FromSeconds(5))).IsSuccess);
    }

    [Fact]
    public async Task AnEmptyList_ShowsThePopup_AndGivesAnEmptySuccessAfterAcceptance_AndALaterShowMakesTheReceiverAgain()
    {
        // Having no states to ask for does not skip the popup: the user still has to accept before
        // the empty success comes back.
        var shown = View().Show([]);
        Popup.Press(PrivacyPopupModel.AcceptControl);
        Headless.Frames(2);
        Assert.Empty((await shown.WaitAsync(TimeSpan.FromSeconds(5))).ConsentsStates!);

        // The task is dropped on purpose, as only what Show does before it returns is checked. The
        // earlier acceptance removed the receiver, so finding one means that this call made it.
        _ = View().Show(Asked);
        Assert.NotNull(Headless.Engine.Find(PrivacyPolicyView.ProxyObjectName));
    }

    [Fact]
    public async Task WithoutTheMetadataService_ShowFails_AndNothingIsShown()
    {
        // The failure has to come before any side effect, hence the checks that no popup call was
        // made and no receiver object is left.
        await Assert.ThrowsAsync<InvalidOperationException>(() => View(withMetadata: false).Show(Asked));

        Assert.Empty(PopupCalls);
        Assert.False(Popup.IsShown);
        Assert.Null(Headless.Engine.Find(PrivacyPolicyView.ProxyObjectName));
    }

    /// <summary>
    /// All four combinations of the two flags. Only the first row gives localised text, and only
    /// the second, where localisation is asked for but absent, logs the error.
    /// </summary>
    public static TheoryData<bool, bool, string, bool> TextSources => new()
    {
        // useLocalizationModule, localisation present → title shown, error logged
        { true, true, "[pp_popup_title]", false },
        { true, false, "Important Notice", true },
        { false, true, "Important Notice", false },
        { false, false, "Important Notice", false },
    };

    [Theory]
    [MemberData(nameof(TextSources))]
    public void TheTexts_AreLocalisedOnlyWhenAskedAndPossible(bool useLocalization, bool hasLocalization, string title, bool logsError)
    {
        _node.useLocalizationModule = useLocalization;

        _ = View(hasLocalization ? new BracketLocalization() : null).Show(Asked);

        Assert.Equal(title, Popup.Content!.Title);
        // A second text is checked so that a mix of localised and built-in texts in one popup
        // would be noticed.
        Assert.Equal(useLocalization && hasLocalization ? "[pp_cancel_label]" : "You need to accept the privacy policy first.", Popup.Content.CancelMessage);
        Assert.Equal(logsError, Lines.Contains("There is no Localization module in the project. Check your Privacy Policy View Config Node."));
    }

    [Fact]
    public async Task TheAdvertisingIdentifierView_HandsTheStatesBackUnchanged()
    {
        var view = new AdvertisingIdentifierConsentView();
        var states = new[] { new ConsentState(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied) };

        Assert.Equal(ConsentType.AdvertisingIdentifier, view.SupportedConsentTypes);
        // This view completes without a popup or a stepped frame, and even a denied status comes
        // back as it was given.
        Assert.Equal(states, (await view.Show(states)).ConsentsStates!);
        Assert.Equal((ConsentType)23, View().SupportedConsentTypes);
    }

    private sealed class Links(string privacy, string terms) : CoreService, IApplicationMetadataService
    {
        public string StoreApplicationIdentifier => "com.example.app";

        public string GetPrivacyPolicyUrl() => privacy;

        public string GetTermsOfServiceUrl() => terms;
    }

    /// <summary>
    /// Puts the key itself in brackets, so the shown text tells which key was looked up:
    /// "pp_popup_title" gives "[pp_popup_title]".
    /// </summary>
    private sealed class BracketLocalization : CoreService, ILocalizationService
    {
        public string GetString(string key) => "[" + key + "]";
    }
}
