/*
 * Shows the privacy and terms popup through a static Java class and turns its closing into a
 * consent result. Show registers a receiver, reads the links and the config node, calls the popup,
 * then awaits a completion source that OnPopupClosed completes. That source doubles as the busy
 * flag, so one popup can be pending per view. Drop undoes the registration both when the popup
 * closes and when putting it up fails. Texts picks between localised strings and the literal ones
 * in the config node.
 */
using Driftwell.Device.Java;
using Velmora.ApplicationMetadata;
using Velmora.Localization;
using Velmora.Native;

namespace Velmora.Consent;

/// <summary>
/// The privacy-policy-and-terms popup as a consent view: it hands the Android-side popup its texts and
/// links, waits until the popup tells its receiver it closed, and takes that as acceptance of every
/// type it was shown (there is no decline). Main thread.
/// </summary>
public sealed class PrivacyPolicyView : IConsentView, IShownTexts
{
    public const string ProxyObjectName = "core_default_pp_tos_view";
    public const string PopupJavaClass = "com.kestrova.privacy.PrivacyPopup";
    public const string AlreadyShowingError = "Can't show multiple consent screens at once";

    /// <summary>
    /// These three are called on each Show, not at construction, so a service set up after the view
    /// was created is still found.
    /// </summary>
    private readonly Func<IApplicationMetadataService?> _metadata;
    private readonly Func<ILocalizationService?> _localization;
    private readonly Func<PrivacyPolicyViewConfigNode> _node;
    /// <summary>
    /// Non-null from the start of a Show until it resumes after the close, or until its setup
    /// fails.
    /// </summary>
    private TaskCompletionSource<bool>? taskCompletionSource;
    /// <summary>
    /// Held only while PopupClosed is subscribed, which lets Drop run twice without harm.
    /// </summary>
    private PrivacyPolicyViewController? _receiver;

    public PrivacyPolicyView()
        : this(static () => Core.GetService<IApplicationMetadataService>(), static () => Core.GetService<ILocalizationService>(),
            static () => Core.Config.GetConfigNode<PrivacyPolicyViewConfigNode>())
    {
    }

    public PrivacyPolicyView(Func<IApplicationMetadataService?> metadata, Func<ILocalizationService?> localization, Func<PrivacyPolicyViewConfigNode> node)
    {
        _metadata = metadata ?? throw new ArgumentNullException(nameof(metadata));
        _localization = localization ?? throw new ArgumentNullException(nameof(localization));
        _node = node ?? throw new ArgumentNullException(nameof(node));
    }

    /// <summary>Every type but the advertising identifier (23).</summary>
    public ConsentType SupportedConsentTypes => ConsentType.PrivacyPolicy | ConsentType.Analytics | ConsentType.Profiling | ConsentType.Over16YearsOld;

    public bool IsShowing => taskCompletionSource is not null;

    /// <summary>The popup's texts and its two links, in the order the popup call takes them.</summary>
    public IReadOnlyList<string> ShownTexts { get; private set; } = [];

    public async Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        ArgumentNullException.ThrowIfNull(consentsStates);
        // An overlapping call gets an error result instead of an exception, and leaves the pending
        // popup's source and receiver untouched.
        if (taskCompletionSource is not null) return new ConsentViewResult(AlreadyShowingError);

        // Found before anything is put up: without it nothing is shown.
        var metadata = _metadata() ?? throw new InvalidOperationException(
            $"{nameof(PrivacyPolicyView)} needs the application-metadata service ({nameof(IApplicationMetadataService)}) for its links; none is set up.");

        // Completed by the receiver on the main thread; the ask goes on right there.
        var closed = new TaskCompletionSource<bool>();
        taskCompletionSource = closed;
        try
        {
            // The receiver is registered and subscribed before the popup call, so that a close
            // message has somewhere to arrive.
            _receiver = NativeProxyUtility.GetOrAddNativeProxy<PrivacyPolicyViewController>(ProxyObjectName);
            _receiver.PopupClosed += OnPopupClosed;
            var privacyPolicyUrl = metadata.GetPrivacyPolicyUrl();
            var termsOfServiceUrl = metadata.GetTermsOfServiceUrl();
            var node = _node();
            using (var popup = new JavaClass(PopupJavaClass))
            {
                popup.CallStatic("ConfigureTosAndPrivacyPolicyPopup", node.pauseHostWhenDisplayingPopup);
                var texts = Texts(node);
                // The terms link goes before the privacy link, matching the order of the two
                // button labels; a null link is passed as an empty string.
                popup.CallStatic("ShowTosAndPrivacyPolicyPopup", texts.Title, texts.Content, texts.TermsButton, texts.PrivacyButton,
                    texts.AcknowledgeButton, termsOfServiceUrl ?? "", privacyPolicyUrl ?? "", texts.CancelMessage);
                // Set only once the popup call has returned, so a Show that fails leaves the
                // earlier texts in place.
                ShownTexts = [texts.Title, texts.Content, texts.TermsButton, texts.PrivacyButton, texts.AcknowledgeButton,
                    termsOfServiceUrl ?? "", privacyPolicyUrl ?? "", texts.CancelMessage];
            }
        }
        catch
        {
            // Nothing is up: the receiver goes and a later Show may try again.
            Drop();
            throw;
        }

        await closed.Task.ConfigureAwait(false);
        taskCompletionSource = null;
        var granted = new List<ConsentState>(consentsStates.Count);
        // Whatever status came in, Denied included, goes out as Granted, in the same order; the
        // copy made by "with" keeps the other values. An empty list gives an empty result.
        foreach (var state in consentsStates) granted.Add(state with { ConsentStatus = ConsentStatus.Granted });
        return new ConsentViewResult(granted);
    }

    private void OnPopupClosed()
    {
        // The pending source must survive this call: were it cleared here, the next line would
        // complete nothing and Show would wait forever.
        Drop(keepPending: true);
        taskCompletionSource?.TrySetResult(true);
    }

    private void Drop(bool keepPending = false)
    {
        if (_receiver is { } receiver)
        {
            _receiver = null;
            receiver.PopupClosed -= OnPopupClosed;
            NativeProxyUtility.RemoveNativeProxy<PrivacyPolicyViewController>(ProxyObjectName);
        }
        if (!keepPending) taskCompletionSource = null;
    }

    private (string Title, string Content, string TermsButton, string PrivacyButton, string AcknowledgeButton, string CancelMessage) Texts(PrivacyPolicyViewConfigNode node)
    {
        var localization = _localization();
        if (localization is null)
        {
            // With the flag on but no service, this logs an error and falls through to the literal
            // texts: by default the title is then "Important Notice", not the key
            // "pp_popup_title".
            if (node.useLocalizationModule) Log.Error("There is no Localization module in the project. Check your Privacy Policy View Config Node.");
        }
        else if (node.useLocalizationModule)
        {
            return (localization.GetString(node.popupTitleKey), localization.GetString(node.popupContentKey),
                localization.GetString(node.termsOfServiceButtonLabelKey), localization.GetString(node.privacyPolicyButtonLabelKey),
                localization.GetString(node.acknowledgeButtonLabelKey), localization.GetString(node.cancelMessageKey));
        }
        return (node.popupTitleText, node.popupContentText, node.termsOfServiceButtonLabelText, node.privacyPolicyButtonLabelText,
            node.acknowledgeButtonLabelText, node.cancelMessageText);
    }
}
