/*
 * Turns a bundle file into a loaded bundle on a request, spread over frames. LoadResourceFromFile
 * calls StartBundleRoutine with either a path or the file's bytes; it starts the engine's
 * asynchronous load and hands LoadBundleRoutine to the frame host, which steps it until the load
 * is done. The routine then fills in the request's bundle or error and finishes it. If the
 * framework shuts down first, the bundle is unloaded instead, by WhenDone when the load is still
 * running.
 */
using Driftwell.Engine;
using Velmora.Utility;

namespace Velmora.Assets;

public sealed partial class AssetsService
{
    internal const string BundleNotLoadedText = "Requested asset bundle cannot be loaded. Make sure it has not been loaded already.";

    /// <summary>A packaged bundle is read through the file utility (it may sit inside the package); a cached one by its path.</summary>
    private static (string? Path, byte[]? Bytes) BundleFilePath(string relativePath, TargetDirectory directory) =>
        directory == TargetDirectory.StreamingAssets
            ? (null, FileUtility.ReadBinaryFile(relativePath, directory))
            : (FileUtility.GetGlobalPathToFile(relativePath, directory), null);

    private void StartBundleRoutine(BundleRequest request, (string? Path, byte[]? Bytes) source)
    {
        var host = FrameHost;
        // A cached bundle arrives with a path and a packaged one with bytes, so both are null only
        // when the packaged file could not be read. The request then finishes before this method
        // returns.
        if (host is null || (source.Path is null && source.Bytes is null))
        {
            Log.Error(host is null ? "No frame host service runs: asset bundles cannot be loaded." : "The packaged asset bundle cannot be read.");
            request.Error = BundleNotLoadedText;
            request.StatusCode = (int)AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
            return;
        }
        var load = source.Path is not null ? AssetBundle.LoadFromFileAsync(source.Path) : AssetBundle.LoadFromMemoryAsync(source.Bytes!);
        host.StartRoutine(LoadBundleRoutine(request, load));
    }

    private static IEnumerator<object?> LoadBundleRoutine(BundleRequest request, AssetBundleCreateRequest load)
    {
        while (!load.IsDone && !Core.IsDeinitializing)
        {
            // Progress is copied once per step; yielding null gives control back to the host until
            // its next step.
            request.Progress = load.Progress;
            yield return null;
        }
        if (Core.IsDeinitializing)
        {
            // The framework is going: whatever finished loading is let go, objects handed out stay.
            if (load.IsDone) load.AssetBundle?.Unload(false);
            else _ = WhenDone(load);
            request.Progress = 0f;
            request.Bundle = null;
            request.Finish(request.StatusCode == 0);
            yield break;
        }
        var bundle = load.AssetBundle;
        // The engine's own error goes to the log only; the caller gets the fixed text.
        if (bundle is null)
        {
            if (load.Error is not null) Log.Warning(load.Error);
            request.Error = BundleNotLoadedText;
            request.StatusCode = (int)AssetsRequestStatusCode.ResourceLoadFailed;
        }
        else
        {
            request.Bundle = bundle;
            request.StatusCode = 0;
        }
        // Both branches above set the status, so zero here means that a bundle was stored.
        request.Finish(request.StatusCode == 0);
    }

    /// <summary>Unloads a bundle whose load was still running when the framework went down, once it has loaded.</summary>
    private static async Task WhenDone(AssetBundleCreateRequest load)
    {
        while (!load.IsDone) await Task.Delay(10).ConfigureAwait(false);
        load.AssetBundle?.Unload(false);
    }
}
