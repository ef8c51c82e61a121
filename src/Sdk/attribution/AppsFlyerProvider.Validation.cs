/*
 * Takes purchases through receipt validation with one slot, actualValidatedPurchase, and a waiting
 * list. TrackAndVerifyPurchase fills the slot and sends the receipt; didFinishValidateReceipt or
 * didFinishValidateReceiptWithError empties it and starts NextValidation, which waits and then
 * feeds the list's head back into TrackAndVerifyPurchase. Finished transaction ids are cached in
 * alreadyBoughtPurchases and stored in Prefs, and that record is what stops a second report. The
 * fields have no lock, so calls belong on the main thread, where the SDK's callbacks arrive.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Driftwell.Engine;
using Velmora;
using Velmora.Serialization.Json;

namespace Kestrova.HyperCasual;

public sealed partial class AppsFlyerProvider
{
    /// <summary>
    /// Prefs key of the JSON array of recorded transaction ids; under another key, earlier records
    /// would not be found and their purchases could be reported again.
    /// </summary>
    public const string BoughtPurchasesKey = "AB_PUR_TAMSU";
    public const string DebugPurchaseProperty = "debug.purchase.tamsu";
    public const string PublicKeyParameter = "Google_PublicKey";

    /// <summary>Purchases older than this are restores: recorded, never validated.</summary>
    public static readonly TimeSpan RestoreAge = TimeSpan.FromHours(24);

    private readonly List<PurchaseEventArgs> validationList = new();
    private PurchaseEventArgs? actualValidatedPurchase;
    /// <summary>
    /// Failures since the last success, counted over all purchases and not per purchase; it sets
    /// the wait in NextValidation.
    /// </summary>
    private int validationFailNumer;
    private bool _shutDown;

    /// <summary>The clock "now" is read from when telling restores apart; tests move their own.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The purchases waiting for validation, next first (the desktop's record and tests read it).</summary>
    internal IReadOnlyList<PurchaseEventArgs> WaitingPurchases => validationList;

    internal PurchaseEventArgs? ValidatingPurchase => actualValidatedPurchase;

    /// <summary>
    /// Reports a purchase for server-side validation, once: one at a time, newcomers first, failures
    /// retried at the back after 2^failures seconds.
    /// </summary>
    public void TrackAndVerifyPurchase(PurchaseEventArgs purchaseEventArgs)
    {
        ArgumentNullException.ThrowIfNull(purchaseEventArgs);
        var product = purchaseEventArgs.purchasedProduct;
        if (BoughtPurchases().Contains(product.transactionID) || ReportingDisabled()) return;
        if (product.type == ProductType.Subscription)
        {
            // Subscriptions skip validation: TrackSubscription sends and records them at once, so
            // they never occupy the slot.
            TrackSubscription(purchaseEventArgs);
            return;
        }
        if (actualValidatedPurchase is not null)
        {
            // With A in the slot, B and then C arriving leave the list as C, B, so C is tried
            // first.
            validationList.Insert(0, purchaseEventArgs);
            return;
        }
        actualValidatedPurchase = purchaseEventArgs;
        var price = product.localizedPrice.ToString(CultureInfo.InvariantCulture);
        var currency = product.isoCurrencyCode;

        if (!TryParseObject(product.receipt, out var receipt))
        {
            // Nothing can be reported from it; the slot is freed so later purchases still go through.
            Log.Warning($"AppsFlyerProvider :: TrackAndVerifyPurchase :: the receipt of {product.transactionID} is not a JSON object; it is not reported");
            actualValidatedPurchase = null;
            StartRoutine(NextValidation());
            return;
        }
        var purchaseData = "";
        var signature = "";
        var additionalParameters = new Dictionary<string, string>();
        // A failure in here does not stop the report: it goes out with the values read so far, the
        // rest staying empty.
        try
        {
            var payload = JsonSerialization.Parse(Text(receipt!["Payload"]));
            purchaseData = Text(payload?["json"]);
            signature = Text(payload?["signature"]);
            var data = JsonSerialization.Parse(purchaseData);
            // purchaseTime is read as milliseconds since the Unix epoch, written as a number or as
            // a quoted string. A purchase 25 hours old is only recorded; one of exactly 24 hours,
            // or without a readable time, goes on to validation.
            if (data?["purchaseTime"] is JsonValue time && double.TryParse(time.ToJsonString().Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var millis)
                && Clock.GetUtcNow() - DateTimeOffset.UnixEpoch.AddMilliseconds(millis) > RestoreAge)
            {
                RecordPurchase(purchaseEventArgs);
                actualValidatedPurchase = null;
                StartRoutine(NextValidation());
                return;
            }
            additionalParameters["token"] = Text(data?["purchaseToken"]);
            additionalParameters["order_id"] = Text(data?["orderId"]);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("AppsFlyerProvider :: TrackAndVerifyPurchase :: Exception while parsing purchase json :: " + e.Message);
        }
        AppsFlyer.validateAndSendInAppPurchase(TAMSU.GetLocalParameter(PublicKeyParameter), signature, purchaseData, price, currency,
            additionalParameters, GameObject.Name);
        ConversionReporter.Instance?.IapPurchased(product.storeSpecificId);
    }

    public void didFinishValidateReceipt(string result)
    {
        Log.Info("didFinishValidateReceipt: " + result);
        if (!HasAnswerTarget("didFinishValidateReceipt")) return;
        // The order matters: the purchase is recorded while the slot still holds it, and the slot
        // is emptied before NextValidation starts, since that routine quits on a full slot. The
        // event comes last, so a listener asking IsReported gets true.
        RecordPurchase(actualValidatedPurchase!);
        validationFailNumer = 0;
        actualValidatedPurchase = null;
        StartRoutine(NextValidation());
        PurchaseValidateSuccess?.Invoke();
    }

    public void didFinishValidateReceiptWithError(string error)
    {
        Log.Info("didFinishValidateReceiptWithError: " + error);
        if (!HasAnswerTarget("didFinishValidateReceiptWithError")) return;
        // Counted before the retry is scheduled, so the first failure after a success waits 2
        // seconds, the second 4, the third 8.
        validationFailNumer++;
        validationList.Add(actualValidatedPurchase!);
        actualValidatedPurchase = null;
        StartRoutine(NextValidation());
        PurchaseValidateFail?.Invoke();
    }

    /// <summary>True once the purchase is recorded as reported (then the store may be told it was delivered).</summary>
    public bool IsReported(PurchasedProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        return BoughtPurchases().Contains(product.transactionID);
    }

    // An answer with nothing being validated (a second answer, or one after shut-down) has nothing to
    // settle: it must not record or requeue a purchase that is not there.
    private bool HasAnswerTarget(string callback)
    {
        if (!_shutDown && actualValidatedPurchase is not null) return true;
        Log.Warning($"AppsFlyerProvider :: {callback} :: no purchase is being validated; the answer is ignored");
        return false;
    }

    private IEnumerator<object?> NextValidation()
    {
        if (validationList.Count == 0 || actualValidatedPurchase is not null) yield break;
        yield return new WaitForSecondsRealtime(MathF.Pow(2, validationFailNumer));
        // Checked again because the wait lets other code run: a new purchase may have taken the
        // slot, or another routine may have emptied the list.
        if (validationList.Count == 0 || actualValidatedPurchase is not null) yield break;
        var next = validationList[0];
        // Removed before the call, which puts the purchase into the slot; left in, it would be
        // both waiting and validating.
        validationList.RemoveAt(0);
        TrackAndVerifyPurchase(next);
    }

    private void RecordPurchase(PurchaseEventArgs purchase)
    {
        var list = BoughtPurchases();
        // This is the cached list itself, so IsReported sees the new id at once, before it is
        // written to Prefs.
        list.Add(purchase.purchasedProduct.transactionID);
        if (list.Count > 0) _ = Engine.Prefs.SetString(BoughtPurchasesKey, JsonSerialization.Serialize(list));
    }

    /// <summary>
    /// Reads Prefs on the first call only and returns the same list afterwards. Missing or
    /// unreadable text counts as no purchases.
    /// </summary>
    private List<string> BoughtPurchases()
    {
        if (alreadyBoughtPurchases is not null) return alreadyBoughtPurchases;
        var text = Engine.Prefs.GetString(BoughtPurchasesKey, "");
        try
        {
            alreadyBoughtPurchases = text.Length == 0 ? new List<string>() : JsonSerialization.Deserialize<List<string>>(text) ?? new List<string>();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("AppsFlyerProvider :: DeserializeBoughtPurchases :: Can't Deserialize bought purchases :: " + e.Message);
            alreadyBoughtPurchases = new List<string>();
        }
        return alreadyBoughtPurchases;
    }

    /// <summary>
    /// Only the exact value "enabled" switches reporting off; purchases and subscriptions are then
    /// neither sent nor recorded.
    /// </summary>
    private static bool ReportingDisabled() => AndroidUtils.GetProp(DebugPurchaseProperty) == "enabled";

    /// <summary>
    /// False for null, empty or malformed text and also for valid JSON of another kind, such as
    /// "[1]"; on true, value is not null.
    /// </summary>
    private static bool TryParseObject(string? text, out JsonObject? value)
    {
        value = null;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            value = JsonSerialization.Parse(text) as JsonObject;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
        return value is not null;
    }

    /// <summary>
    /// A JSON string gives its unquoted content, any other node its JSON text and null gives "", so
    /// a "Payload" that is a nested object can still be parsed by the caller.
    /// </summary>
    private static string Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : node?.ToJsonString() ?? "";
}
