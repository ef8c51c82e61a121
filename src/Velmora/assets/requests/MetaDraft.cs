namespace Velmora.Assets;

/// <summary>
/// The file a download's metadata is written to before it becomes the metadata (<see cref="MetaDraftFile"/>),
/// made on the download's pool thread while the answer is awaited: making a file waits for the folder the
/// running downloads write to, and the response's content type, which the metadata records, is known only
/// at the end. Once the file stands under its final name only the write and one step are left before the
/// outcome goes to the main thread. A draft is never a cache name: a process stopped before that step
/// leaves a file without metadata, which counts as not cached, and a named draft is tidied at a later start.
/// </summary>
internal sealed class MetaDraft
{
    private readonly Lock _gate = new();
    private TaskCompletionSource<MetaDraftFile?>? _opening;
    private bool _taken;

    /// <summary>Makes the draft beside <paramref name="path"/>'s file, here and now; a second call, or one after <see cref="Take"/>, does nothing.</summary>
    public void Open(string path)
    {
        TaskCompletionSource<MetaDraftFile?> opening;
        lock (_gate)
        {
            if (_taken || _opening is not null) return;
            _opening = opening = new TaskCompletionSource<MetaDraftFile?>(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        MetaDraftFile? draft = null;
        try
        {
            draft = TryOpen(path);
        }
        finally
        {
            // Whatever happened, a waiting Take goes on.
            opening.SetResult(draft);
        }
    }

    /// <summary>Ends the drafting and waits for it: the draft, the caller's to place and dispose, or null when none was made.</summary>
    public MetaDraftFile? Take()
    {
        TaskCompletionSource<MetaDraftFile?>? opening;
        lock (_gate)
        {
            _taken = true;
            opening = _opening;
        }
        return opening?.Task.GetAwaiter().GetResult();
    }

    // A draft that cannot be made is no failure yet: the metadata is then written the slow way at the end.
    private static MetaDraftFile? TryOpen(string path)
    {
        try
        {
            return AssetsCache.OpenMetaDraft(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
