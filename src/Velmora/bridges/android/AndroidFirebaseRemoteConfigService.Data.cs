using Driftwell.Device.Java;

namespace Velmora.Firebase.Android;

public sealed partial class AndroidFirebaseRemoteConfigService
{
    /// <summary>
    /// Reads the library's list of entries whole, then replaces the map's contents with it and announces
    /// the live map. A list that cannot be read to the end changes nothing and counts as a failed fetch:
    /// half a list in the map would pass for the remote configuration.
    /// </summary>
    private void GetRemoteConfigData()
    {
        LogStep(nameof(GetRemoteConfigData));
        List<KeyValuePair<string, string>> entries;
        JavaObject? list = null;
        try
        {
            list = remoteConfigJava!.Call<JavaObject>("getRemoteConfigs");
            entries = ReadEntries(list);
        }
        catch (Exception e) when (e is JavaException or ObjectDisposedException or InvalidOperationException or InvalidCastException)
        {
            Log.ErrorFormat("{0} could not read the fetched values; the map keeps its values: {1}", nameof(AndroidFirebaseRemoteConfigService), e.Message);
            OnFirebaseRemoteConfigFetchFailed();
            return;
        }
        finally
        {
            list?.Dispose();
        }
        remoteConfig.Clear();
        // A key the library reports twice keeps its last value.
        foreach (var (key, value) in entries) remoteConfig[key] = value;
        OnFirebaseRemoteConfigFetchedSuccessful(remoteConfig);
    }

    private static List<KeyValuePair<string, string>> ReadEntries(JavaObject? list)
    {
        var entries = new List<KeyValuePair<string, string>>();
        if (list is null) return entries;
        var count = list.Call<int>("size");
        for (var index = 0; index < count; index++)
        {
            using var entry = list.Call<JavaObject>("get", index);
            var key = entry?.Get<string>("key");
            var value = entry?.Get<string>("value");
            if (key is null || value is null)
            {
                Log.WarningFormat("{0} skipped entry {1} of the fetched values: it has no key or no value.", nameof(AndroidFirebaseRemoteConfigService), index);
                continue;
            }
            entries.Add(new KeyValuePair<string, string>(key, value));
        }
        return entries;
    }
}
