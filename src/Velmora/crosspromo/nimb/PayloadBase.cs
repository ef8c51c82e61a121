using Velmora.Serialization.Json;

namespace Velmora.CrossPromo.Nimb;

/// <summary>What every request body to the waterfall service's event API starts with.</summary>
public class PayloadBase
{
    [SerializeToJsonAs("tracking_idfa")] public string? idfa;
    [SerializeToJsonAs("tracking_idfv")] public string? idfv;
    [SerializeToJsonAs("app_id")] public string? appId;
}
