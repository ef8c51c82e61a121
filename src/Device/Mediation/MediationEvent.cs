using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Driftwell.Device.Mediation;

/// <summary>
/// One callback of the mediation SDK as it crosses from the Java side to the plug-in: a message to the
/// plug-in's receiver object whose text is a JSON object with the event's "name", the ad "format" (the
/// enum's name), "adUnitId", and as the event has them the ad information ("networkName", "placement",
/// "revenue" as text), the error ("errorCode", "errorMessage"), the reward ("rewardLabel",
/// "rewardAmount") and, when initialised, the "countryCode". <see cref="Parse"/> reads it back.
/// </summary>
public sealed record MediationEvent(string Name, string AdUnitId = "", AdInfo? Ad = null, AdErrorInfo? Error = null, AdReward? Reward = null)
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

    /// <summary>The country the initialised SDK reports.</summary>
    public const string CountryCode = "US";

    /// <summary>The format the event is about (taken from the ad information or given with the failure).</summary>
    public AdFormat Format { get; init; } = Ad?.Format ?? AdFormat.Interstitial;

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WriteString("format", Format.ToString());
            w.WriteString("adUnitId", AdUnitId);
            if (Name == Initialized) w.WriteString("countryCode", CountryCode);
            if (Ad is { } ad)
            {
                w.WriteString("networkName", ad.NetworkName);
                w.WriteString("placement", ad.Placement);
                // As text: JSON has no NaN, and a bad revenue must cross as it was paid.
                w.WriteString("revenue", ad.Revenue.ToString("R", CultureInfo.InvariantCulture));
            }
            if (Error is { } error)
            {
                w.WriteNumber("errorCode", error.Code);
                w.WriteString("errorMessage", error.Message);
            }
            if (Reward is { } reward)
            {
                w.WriteString("rewardLabel", reward.Label);
                w.WriteNumber("rewardAmount", reward.Amount);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The event a message text stands for, or null with what is wrong with it.</summary>
    public static MediationEvent? Parse(string? text, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(text ?? "");
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Refuse(out problem, "not a JSON object");
            var name = Text(root, "name");
            if (name.Length == 0) return Refuse(out problem, "no event name");
            if (!Enum.TryParse<AdFormat>(Text(root, "format"), ignoreCase: false, out var format) || !Enum.IsDefined(format))
                return Refuse(out problem, $"unknown ad format '{Text(root, "format")}'");
            var unit = Text(root, "adUnitId");
            AdInfo? ad = null;
            if (root.TryGetProperty("networkName", out _))
            {
                if (!double.TryParse(Text(root, "revenue"), NumberStyles.Float, CultureInfo.InvariantCulture, out var revenue))
                    return Refuse(out problem, $"revenue '{Text(root, "revenue")}' is not a number");
                ad = new AdInfo(unit, format, Text(root, "networkName"), Text(root, "placement"), revenue);
            }
            AdErrorInfo? error = root.TryGetProperty("errorCode", out var code) && code.TryGetInt32(out var c) ? new AdErrorInfo(c, Text(root, "errorMessage")) : null;
            AdReward? reward = root.TryGetProperty("rewardAmount", out var amount) && amount.TryGetInt32(out var a) ? new AdReward(Text(root, "rewardLabel"), a) : null;
            return new MediationEvent(name, unit, ad, error, reward) { Format = format };
        }
        catch (JsonException e)
        {
            return Refuse(out problem, "not JSON: " + e.Message);
        }
    }

    private static string Text(JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    private static MediationEvent? Refuse(out string? problem, string text)
    {
        problem = text;
        return null;
    }
}
