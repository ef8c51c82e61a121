using System.Text.Json.Nodes;
using Driftwell.Device.Java;
using Velmora;
using Velmora.Serialization.Json;
using Velmora.Utility;

namespace Kestrova.HyperCasual;

/// <summary>
/// The social SDK as the SDK calls it: the Java library "com.social.sdk.SocialLib". Its initialisation
/// answers on the device's thread; the completion is handed to the main thread before it is called.
/// Refused calls are logged, never thrown.
/// </summary>
public static class SocialSdk
{
    public const string LibraryJavaClass = "com.social.sdk.SocialLib";
    public const string InitCallbackInterface = "com.social.sdk.InitCallback";
    public const string DefaultLocale = "en_US";

    private static readonly JavaLibrary Sdk = new(LibraryJavaClass);

    public static bool IsInitialized
    {
        get
        {
            try
            {
                return Sdk.Instance()?.Call<bool>("isInitialized") ?? false;
            }
            catch (Exception e) when (e is JavaException or ObjectDisposedException or InvalidOperationException)
            {
                Log.Warning("SocialSdk :: isInitialized :: " + e.Message);
                return false;
            }
        }
    }

    /// <summary>Initialises the SDK with <paramref name="appId"/>; <paramref name="onInitComplete"/> runs on the main thread when it is done.</summary>
    public static void Init(string appId, Action? onInitComplete, string locale = DefaultLocale) =>
        Call("init", appId ?? "", locale, new InitCallback(onInitComplete));

    public static void SetDataProcessingOptions(string[] options) => Call("setDataProcessingOptions", (object)(options ?? []));

    public static void SetAdvertiserTrackingEnabled(bool enabled) => Call("setAdvertiserTrackingEnabled", enabled);

    public static void LogPurchase(double amount, string currency, IReadOnlyDictionary<string, string>? parameters)
    {
        var node = new JsonObject();
        foreach (var (key, value) in parameters ?? new Dictionary<string, string>()) node[key] = value;
        Call("logPurchase", amount, currency, JsonSerialization.ToJson(node));
    }

    private static void Call(string method, params object?[] args)
    {
        try
        {
            var library = Sdk.Instance();
            if (library is null) Log.Warning($"SocialSdk :: {method} :: the social library gave no instance");
            else library.Call(method, args);
        }
        catch (Exception e) when (e is JavaException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Warning($"SocialSdk :: {method} :: {e.Message}");
        }
    }

    private sealed class InitCallback(Action? onInitComplete) : JavaProxy(InitCallbackInterface)
    {
        [JavaMethod("onInitComplete")]
        public void OnInitComplete()
        {
            if (onInitComplete is not null) ThreadUtility.ExecuteOnMainThread(onInitComplete);
        }
    }
}
