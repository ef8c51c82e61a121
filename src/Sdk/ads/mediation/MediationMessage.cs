using System.Globalization;
using System.Text.Json;

namespace Kestrova.HyperCasual;

/// <summary>
/// One callback message of the mediation SDK's Java side, as read: a JSON object with the event's
/// "name", the ad "format", "adUnitId", and, as the event has them, the ad information ("networkName",
/// "placement", "revenue" as text), the error ("errorCode", "errorMessage"), the reward
/// ("rewardLabel", "rewardAmount") and the SDK's "countryCode".
/// </summary>
internal sealed record MediationMessage(string Name, string Format, string AdUnitId, AdInfo? Ad, MediationErrorInfo? Error, MediationReward? Reward, string CountryCode)
{
    public const string Initialized = "OnSdkInitializedEvent";
    public const string Loaded = "OnAdLoadedEvent";
    public const string LoadFailed = "OnAdLoadFailedEvent";
    public const string Displayed = "OnAdDisplayedEvent";
    public const string DisplayFailed = "OnAdDisplayFailedEvent";
    public const string Clicked = "OnAdClickedEvent";
    public const string Hidden = "OnAdHiddenEvent";
    public const string RevenuePaid = "OnAdRevenuePaidEvent";
    public const string RewardReceived = "OnAdReceivedRewardEvent";

    // A callback is a few hundred bytes; anything far longer is not one.
    private const int MaxLength = 16 * 1024;

    /// <summary>The message a text stands for, or null with what is wrong with it.</summary>
    public static MediationMessage? Parse(string? text, out string? problem)
    {
        problem = null;
        if (text is null || text.Length > MaxLength) return Refuse(out problem, "empty or longer than a callback can be");
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Refuse(out problem, "not a JSON object");
            var name = Text(root, "name");
            if (name.Length == 0) return Refuse(out problem, "no event name");
            var unit = Text(root, "adUnitId");
            AdInfo? ad = null;
            if (root.TryGetProperty("networkName", out _))
            {
                // The revenue crosses as text: JSON has no NaN, and a bad revenue must reach the checks as it was paid.
                if (!double.TryParse(Text(root, "revenue"), NumberStyles.Float, CultureInfo.InvariantCulture, out var revenue))
                    return Refuse(out problem, $"revenue '{Text(root, "revenue")}' is not a number");
                ad = new AdInfo(unit, Text(root, "networkName"), Text(root, "placement"), revenue);
            }
            MediationErrorInfo? error = root.TryGetProperty("errorCode", out var code) && code.TryGetInt32(out var c) ? new(c, Text(root, "errorMessage")) : null;
            MediationReward? reward = root.TryGetProperty("rewardAmount", out var amount) && amount.TryGetInt32(out var a) ? new(Text(root, "rewardLabel"), a) : null;
            return new MediationMessage(name, Text(root, "format"), unit, ad, error, reward, Text(root, "countryCode"));
        }
        catch (JsonException e)
        {
            return Refuse(out problem, "not JSON: " + e.Message);
        }
    }

    private static string Text(JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    private static MediationMessage? Refuse(out string? problem, string text)
    {
        problem = text;
        return null;
    }
}
