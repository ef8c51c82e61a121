using Velmora.Serialization.Json;

namespace Velmora.CrossPromo.Nimb;

/// <summary>The waterfall service's answer: the app it answered for and a waterfall per unit.</summary>
public sealed class QueueResponse
{
    [SerializeToJsonAs("app")] public string? appId;
    [SerializeToJsonAs("ad_units")] public QueueAdUnits? queueAdUnits;
}
