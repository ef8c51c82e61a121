namespace Velmora.Assets;

/// <summary>One asset file download that several callers wait for: each gets the progress and the outcome. Main thread only.</summary>
internal sealed class SharedDownload(AssetFileDownloadRequest request, uint version)
{
    private readonly List<Action<float>> _progress = new();
    private readonly List<Action<IAssetFileDownloadRequest?>> _succeeded = new();
    private readonly List<Action<IAssetFileDownloadRequest?>> _failed = new();

    public uint Version { get; } = version;

    public void Join(Action<float>? progress, Action<IAssetFileDownloadRequest?>? succeeded, Action<IAssetFileDownloadRequest?>? failed)
    {
        if (progress is not null) _progress.Add(progress);
        if (succeeded is not null) _succeeded.Add(succeeded);
        if (failed is not null) _failed.Add(failed);
    }

    /// <summary>Starts the download; <paramref name="ended"/> runs before the callers hear of its end.</summary>
    public void Start(Action ended) => request.StartDownload(
        p =>
        {
            foreach (var callback in _progress.ToArray()) callback(p);
        },
        d =>
        {
            ended();
            foreach (var callback in _succeeded) callback(d);
        },
        d =>
        {
            ended();
            foreach (var callback in _failed) callback(d);
        });
}
