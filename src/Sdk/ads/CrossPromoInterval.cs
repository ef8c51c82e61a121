using System.Globalization;
using Velmora;
using Velmora.Firebase;
using Velmora.Utility;

namespace Kestrova.HyperCasual;

/// <summary>
/// The rotation interval of a full-screen mechanism from its parameter, read now when a remote
/// configuration is loaded and again after every successful load: "" keeps the interval, a text that is
/// not a whole number turns cross-promotion off (-1).
/// </summary>
internal sealed class CrossPromoInterval(string key, Action<int> changed)
{
    private IFirebaseRemoteConfigService? _service;

    public string Key { get; } = key;

    public void Follow()
    {
        _service = SdkServices.RemoteConfig();
        if (_service is null) return;
        if (_service.IsRemoteConfigLoaded) Read();
        _service.RemoteConfigLoadingSucceeded += OnLoaded;
    }

    public void Stop()
    {
        if (_service is not null) _service.RemoteConfigLoadingSucceeded -= OnLoaded;
        _service = null;
    }

    private void OnLoaded(IReadOnlyDictionary<string, string> values) => ThreadUtility.ExecuteOnMainThread(Read);

    public void Read()
    {
        var text = TAMSU.GetParameter(Key);
        if (text.Length == 0) return;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var interval))
        {
            changed(interval);
            return;
        }
        Log.Warning($"\"{Key}\" is \"{text}\", not a whole number; cross-promotion is off until a valid value arrives");
        changed(-1);
    }
}
