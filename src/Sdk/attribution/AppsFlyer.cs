using System.Globalization;
using System.Text.Json.Nodes;
using Driftwell.Device.Java;
using Velmora;
using Velmora.Serialization.Json;

namespace Kestrova.HyperCasual;

/// <summary>
/// The attribution SDK as the SDK calls it: the Java library "com.attribution.sdk.AttributionLib",
/// string maps crossing as JSON objects. Its callbacks come back as messages to the receiver object
/// named at <see cref="InitSDK"/> (and at each validation). A call the library refuses is logged, not
/// thrown: attribution never stops the game.
/// </summary>
public static class AppsFlyer
{
    public const string LibraryJavaClass = "com.attribution.sdk.AttributionLib";

    private static readonly JavaLibrary Sdk = new(LibraryJavaClass);

    public static void InitSDK(string devKey, string receiverObjectName) => Call("init", devKey, receiverObjectName);

    public static void setCustomerUserId(string id) => Call("setCustomerUserId", id);

    public static void startSDK() => Call("start");

    /// <summary>Starts the SDK's ad-revenue reporting (the revenue itself goes through <see cref="logAdRevenue"/>).</summary>
    public static void startAdRevenue() => Call("startAdRevenue");

    public static void setAdditionalData(IReadOnlyDictionary<string, string> data) => Call("setAdditionalData", ToJson(data));

    public static void sendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) =>
        Call("logEvent", eventName, ToJson(eventValues));

    public static void logAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency,
        IReadOnlyDictionary<string, string> additionalParameters) =>
        Call("logAdRevenue", monetizationNetwork, mediationNetwork, revenue, currency, ToJson(additionalParameters));

    public static void validateAndSendInAppPurchase(string publicKey, string signature, string purchaseData, string price,
        string currency, IReadOnlyDictionary<string, string>? additionalParameters, string receiverObjectName) =>
        Call("validateAndLogInAppPurchase", publicKey, signature, purchaseData, price, currency,
            ToJson(additionalParameters ?? new Dictionary<string, string>()), receiverObjectName);

    public static void attributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters,
        string receiverObjectName) =>
        Call("attributeAndOpenStore", appId, campaign, ToJson(parameters ?? new Dictionary<string, string>()), receiverObjectName);

    public static void updateServerUninstallToken(string token) => Call("updateServerUninstallToken", token);

    /// <summary>The SDK's id of this installation; "" when the SDK cannot be asked.</summary>
    public static string getAppsFlyerId()
    {
        try
        {
            return Sdk.Instance()?.Call<string>("getInstallId") ?? "";
        }
        catch (Exception e) when (e is JavaException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Warning("AppsFlyer :: getAppsFlyerId :: " + e.Message);
            return "";
        }
    }

    /// <summary>A callback text as a dictionary: a JSON object's members, nested values as their JSON text.</summary>
    public static Dictionary<string, object> CallbackStringToDictionary(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (JsonSerialization.Parse(text) is not JsonObject root)
            throw new FormatException("the callback text is not a JSON object");
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in root)
        {
            result[key] = value switch
            {
                null => null!,
                JsonValue scalar when scalar.TryGetValue<string>(out var s) => s,
                JsonValue scalar when scalar.TryGetValue<bool>(out var b) => b,
                JsonValue scalar when scalar.TryGetValue<double>(out var d) => d,
                _ => value.ToJsonString(),
            };
        }
        return result;
    }

    private static string ToJson(IReadOnlyDictionary<string, string> values)
    {
        var node = new JsonObject();
        foreach (var (key, value) in values) node[key] = value;
        return JsonSerialization.ToJson(node);
    }

    private static void Call(string method, params object?[] args)
    {
        try
        {
            var library = Sdk.Instance();
            if (library is null)
            {
                Log.Warning($"AppsFlyer :: {method} :: the attribution library gave no instance");
                return;
            }
            library.Call(method, args);
        }
        catch (Exception e) when (e is JavaException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "AppsFlyer :: {0} :: {1}", method, e.Message));
        }
    }
}
