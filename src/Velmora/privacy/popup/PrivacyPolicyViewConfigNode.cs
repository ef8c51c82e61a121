using System.Text.Json.Serialization;
using Velmora.ApplicationMetadata;
using Velmora.Config;

namespace Velmora.Consent;

/// <summary>
/// The "core.default_pp_screen" node: whether the game pauses under the popup, and its six texts, as
/// localisation keys or as the texts themselves. The first four fields serve authoring only; the links
/// come from the application-metadata service.
/// </summary>
public sealed class PrivacyPolicyViewConfigNode : ConfigNode
{
    public const string ConfigKey = "core.default_pp_screen";
    public const string DefaultAssetName = "Privacy Policy View Config Node";

    [JsonIgnore] public string? termsOfServiceUrl;
    [JsonIgnore] public string? privacyPolicyUrl;
    [JsonIgnore] public List<LocalizedPrivacyPolicyUrls> localizedUrls = new();
    [JsonIgnore] public int companyIndex;
    public bool pauseHostWhenDisplayingPopup = true;
    public bool useLocalizationModule = true;
    public string popupTitleKey = "pp_popup_title";
    public string popupContentKey = "pp_popup_contents_both";
    public string privacyPolicyButtonLabelKey = "pp_privacy_policy_button_label";
    public string termsOfServiceButtonLabelKey = "pp_tos_button_label";
    public string acknowledgeButtonLabelKey = "pp_ack_button_label";
    public string cancelMessageKey = "pp_cancel_label";
    public string popupTitleText = "Important Notice";
    public string popupContentText = "I confirm I have read and accept the Privacy Policy and Terms of Service.";
    public string privacyPolicyButtonLabelText = "Privacy Policy";
    public string termsOfServiceButtonLabelText = "Terms of Service";
    public string acknowledgeButtonLabelText = "Accept & Continue";
    public string cancelMessageText = "You need to accept the privacy policy first.";
}
