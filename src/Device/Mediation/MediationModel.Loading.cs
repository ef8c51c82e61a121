namespace Driftwell.Device.Mediation;

/// <summary>Loads: one at a time per ad unit, answered after the profile's latency with an ad or a failure.</summary>
public sealed partial class MediationModel
{
    /// <summary>
    /// Starts loading an ad for <paramref name="adUnitId"/>. Before the SDK is initialised, while a load
    /// for the unit is on its way or while it holds an ad, the request is logged and dropped, as a
    /// phone's SDK drops it.
    /// </summary>
    public void Load(string? adUnitId, AdFormat format)
    {
        var id = adUnitId ?? "";
        if (!IsInitialized)
        {
            _device.Log.Warning($"Mediation SDK: load of {Describe(format)} unit '{id}' before the SDK is initialised; ignored.");
            return;
        }
        var unit = Unit(id, format);
        if (unit.Loading || unit.Ready is not null)
        {
            _device.Log.Info($"Mediation SDK: {Describe(format)} unit '{id}' is already {(unit.Loading ? "loading" : "loaded")}; the load is ignored.");
            return;
        }
        unit.Loading = true;
        unit.DueAt = Now + Draw(Profile.LoadLatency.Min, Profile.LoadLatency.Max);
    }

    /// <summary>Whether <paramref name="adUnitId"/> holds an ad ready to show.</summary>
    public bool IsReady(string? adUnitId, AdFormat format) =>
        IsInitialized && _units.TryGetValue((format, adUnitId ?? ""), out var unit) && unit.Ready is not null;

    /// <summary>Whether a load of <paramref name="adUnitId"/> is on its way.</summary>
    public bool IsLoading(string? adUnitId, AdFormat format) => _units.TryGetValue((format, adUnitId ?? ""), out var unit) && unit.Loading;

    private AdUnitState Unit(string id, AdFormat format)
    {
        if (_units.TryGetValue((format, id), out var unit)) return unit;
        if (id.Length == 0) _device.Log.Warning($"Mediation SDK: a {Describe(format)} request with an empty ad unit identifier; no network serves it.");
        unit = new AdUnitState(id, format);
        _units.Add((format, id), unit);
        return unit;
    }

    private void CompleteLoad(AdUnitState unit)
    {
        unit.Loading = false;
        // An empty unit identifier is no unit of any network's: it never fills.
        if (unit.Id.Length > 0 && Chance(Profile.FillRate))
        {
            var network = Profile.Networks[_random.Range(0, Profile.Networks.Count)];
            var revenue = Draw(Profile.RevenueRange.Min, Profile.RevenueRange.Max);
            var ad = new AdInfo(unit.Id, unit.Format, network, "", revenue);
            unit.Ready = ad;
            _device.Log.Info($"Mediation SDK: {Describe(unit.Format)} unit '{unit.Id}' loaded from {network}.");
            Send(new MediationEvent(MediationEvent.Loaded, unit.Id, ad));
            OnLoaded(unit);
            return;
        }
        var kind = unit.Id.Length == 0 ? AdFailureKind.NoFill : Profile.FailureKinds[_random.Range(0, Profile.FailureKinds.Count)];
        var error = new AdErrorInfo(AdFailureKinds.Code(kind), AdFailureKinds.Message(kind));
        _device.Log.Info($"Mediation SDK: {Describe(unit.Format)} unit '{unit.Id}' failed to load ({error.Code} {error.Message}).");
        Send(new MediationEvent(MediationEvent.LoadFailed, unit.Id, Error: error) { Format = unit.Format });
        OnLoadFailed(unit);
    }

    internal static string Describe(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.Banner => "banner",
        _ => "rewarded interstitial",
    };
}
