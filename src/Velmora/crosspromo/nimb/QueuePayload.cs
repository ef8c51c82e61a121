/*
 * Carries what QueryServiceForAds collects for the request; the attributes fix the JSON names, so
 * a field can be renamed without changing the request.
 */
using Velmora.Serialization.Json;

namespace Velmora.CrossPromo.Nimb;

/// <summary>The body of the waterfall query, members in this order.</summary>
public sealed class QueuePayload
{
    [SerializeToJsonAs("idfa")] public string? idfa;
    [SerializeToJsonAs("idfv")] public string? idfv;
    [SerializeToJsonAs("app_id")] public string? appId;
    [SerializeToJsonAs("device_region")] public string? regionCode;
    [SerializeToJsonAs("device_language")] public string? deviceLanguage;
    /// <summary>
    /// Starts empty, and a payload without a unit is not sent.
    /// </summary>
    [SerializeToJsonAs("ad_units")] public List<string> adUnits = new();
}
