using System.Text.Json;
using System.Text.Json.Nodes;
using Driftwell.Device.Java;
using Driftwell.Device.Journal;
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
        if (!_validatedOrders.Add(orderId))
        {
            Answer(Completed, _ => new Answer(receiver, "didFinishValidateReceipt", result));
            return;
        }
        var written = Write(new JsonObject
        {
            ["kind"] = "validatedPurchase",
            ["orderId"] = orderId,
            ["price"] = price ?? "",
            ["currency"] = currency ?? "",
        }, "parameters", json);
        Answer(written, ok =>
        {
            if (ok) return new Answer(receiver, "didFinishValidateReceipt", result);
            // Not on the disk: the order was not reported, and the next attempt may write it.
            _validatedOrders.Remove(orderId);
            return new Answer(receiver, fail, "the report could not be recorded");
        });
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

    /// <summary>The order ids the journal (and its rotated file) already holds as validated.</summary>
    private HashSet<string> ValidatedOrders(string? path)
    {
        var orders = new HashSet<string>(StringComparer.Ordinal);
        if (path is null) return orders;
        try
        {
            foreach (var line in JournalLines.Read(path))
            {
                try
                {
                    if (JsonNode.Parse(line) is JsonObject entry && (string?)entry["kind"] == "validatedPurchase" && (string?)entry["orderId"] is { } id)
                        orders.Add(id);
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException)
                {
                    // A line someone edited by hand; the rest still counts.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _device.Log.Warning($"{JavaName}: the journal {path} cannot be read ({e.Message}); orders it holds may be reported again.");
        }
        return orders;
    }
}
