using System.Text.Json;
using System.Text.Json.Nodes;
using Driftwell.Device.Java;
using Driftwell.Device.Profile;

namespace Driftwell.Device.Attribution;

public sealed partial class AttributionLib
{
    /// <summary>
    /// Validates a purchase with the store key it is given and reports it: a receipt whose signature
    /// that key does not confirm, or whose data has no order id, is answered with an error; a valid one
    /// is journalled once per order id and answered as validated once its line is on the disk.
    /// </summary>
    [JavaMethod("validateAndLogInAppPurchase")]
    public void ValidateAndLogInAppPurchase(string? publicKey, string? signature, string? purchaseData, string? price,
        string? currency, string? json, string? receiverObjectName)
    {
        var receiver = string.IsNullOrEmpty(receiverObjectName) ? _receiver : receiverObjectName;
        const string fail = "didFinishValidateReceiptWithError";
        if (!_started)
        {
            Answer(Completed, _ => new Answer(receiver, fail, "the SDK is not started"));
            return;
        }
        if (!ReceiptSignature.Verify(publicKey ?? "", purchaseData ?? "", signature ?? "", out var problem))
        {
            Answer(Completed, _ => new Answer(receiver, fail, "validation failed: " + problem));
            return;
        }
        var orderId = OrderId(purchaseData!);
        if (orderId is null)
        {
            Answer(Completed, _ => new Answer(receiver, fail, "validation failed: the purchase data has no order id"));
            return;
        }
        var result = new JsonObject { ["status"] = "validated", ["orderId"] = orderId }.ToJsonString();
        // An order reported before (or being reported now) is answered as its report went, with no second line.
        var reported = _reportedOrders.Report(orderId, () => Write(new JsonObject
        {
            ["kind"] = "validatedPurchase",
            ["orderId"] = orderId,
            ["price"] = price ?? "",
            ["currency"] = currency ?? "",
        }, "parameters", json));
        // Not on the disk: the order was not reported, and the next attempt may write it.
        Answer(reported, ok => ok
            ? new Answer(receiver, "didFinishValidateReceipt", result)
            : new Answer(receiver, fail, "the report could not be recorded"));
    }

    /// <summary>The conversion data a phone's SDK would deliver for the profile's install.</summary>
    internal static string ConversionData(DeviceProfile profile)
    {
        var data = profile.Conversion == DeviceProfile.NonOrganicInstall
            ? new JsonObject { ["af_status"] = "Non-organic", ["media_source"] = profile.MediaSource, ["campaign"] = profile.Campaign }
            : new JsonObject { ["af_status"] = "Organic" };
        data["is_first_launch"] = true;
        return data.ToJsonString();
    }

    private static string? OrderId(string purchaseData)
    {
        try
        {
            return JsonNode.Parse(purchaseData)?["orderId"] is JsonValue value && value.TryGetValue<string>(out var id) && id.Length > 0 ? id : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
