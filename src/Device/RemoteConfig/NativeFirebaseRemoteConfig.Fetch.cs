namespace Driftwell.Device.RemoteConfig;

public sealed partial class NativeFirebaseRemoteConfig
{
    /// <summary>One fetch: true when the library has values to hand out for it.</summary>
    private bool FetchNow()
    {
        TimeSpan? interval;
        lock (_lock) interval = _minimumFetchInterval;
        if (interval is null)
        {
            _device.Log.Warning($"{JavaName}: fetch before initialize; the fetch fails.");
            return false;
        }
        var last = LastFetch();
        var now = _settings.Clock.GetUtcNow();
        var source = _settings.Source ?? "";
        var label = _settings.Label;
        var inInterval = last is not null && last.Source == source && now - last.FetchedUtc < interval.Value && now >= last.FetchedUtc;

        var document = RemoteConfigSource.Read(_settings, out var problem);
        if (document is null)
        {
            if (inInterval)
            {
                _device.Log.Info($"{JavaName}: {label} cannot be read ({problem}); inside the minimum fetch interval the last fetched values are returned.");
                return Activate(last!.Values);
            }
            _device.Log.Warning($"{JavaName}: the fetch from {label} failed ({problem}); the values stay as they were.");
            return false;
        }
        var digest = RemoteConfigCache.Digest(document);
        if (inInterval && digest == last!.ContentMd5)
        {
            _device.Log.Info($"{JavaName}: {label} is unchanged inside the minimum fetch interval; the last fetched values are returned.");
            return Activate(last.Values);
        }
        var values = RemoteConfigDocument.Read(document, out problem, out var skipped);
        if (values is null)
        {
            _device.Log.Warning($"{JavaName}: the fetch from {label} failed: the document is {problem}; the values stay as they were.");
            return false;
        }
        if (skipped.Count > 0)
            _device.Log.Warning($"{JavaName}: {label}: {skipped.Count} keys hold objects, arrays or null, which are not remote values, and were skipped: {string.Join(", ", skipped)}.");
        _device.Log.Info($"{JavaName}: fetched {values.Count} values from {label}.");
        var fetched = new RemoteConfigCache(source, digest, now, values);
        fetched.Save(_settings.Folder, m => _device.Log.Warning(m));
        lock (_lock) _last = fetched;
        return Activate(values);
    }

    private bool Activate(IReadOnlyList<KeyValuePair<string, string>> values)
    {
        lock (_lock) _values = values;
        return true;
    }

    /// <summary>The last good fetch: this run's, else the one kept in the device's folder (read once).</summary>
    private RemoteConfigCache? LastFetch()
    {
        lock (_lock)
        {
            if (_lastLoaded) return _last;
            _lastLoaded = true;
            _last = RemoteConfigCache.Load(_settings.Folder, _settings.MaxDocumentBytes * 2, m => _device.Log.Warning(m));
            return _last;
        }
    }
}
