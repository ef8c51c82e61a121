namespace Driftwell.Engine;

/// <summary>
/// A bundle load in progress. Written by the loading thread, read by the frame loop: the progress rises
/// from 0 to 1, and once <see cref="IsDone"/> is true, <see cref="AssetBundle"/> holds the bundle or null
/// with <see cref="Error"/> saying why.
/// </summary>
public sealed class AssetBundleCreateRequest
{
    private float _progress;
    private volatile bool _done;

    public float Progress => Volatile.Read(ref _progress);

    public bool IsDone => _done;

    /// <summary>The loaded bundle; null while loading and after a failed load.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    public string? Error { get; private set; }

    internal void Report(float progress) => Volatile.Write(ref _progress, progress);

    internal void Complete(AssetBundle bundle)
    {
        AssetBundle = bundle;
        Volatile.Write(ref _progress, 1f);
        _done = true;
    }

    internal void Fail(string error)
    {
        Error = error;
        Volatile.Write(ref _progress, 1f);
        _done = true;
    }
}
