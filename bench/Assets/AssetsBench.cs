/*
 * Builds a headless host on its own temporary folders, sets the process-wide host, log and
 * main-thread state, and only then starts the assets service, which Dispose stops before it
 * deletes the folders.
 */
using Velmora;
using Velmora.Assets;
using Velmora.Host;
using Velmora.Utility;

namespace Driftwell.Bench.Assets;

/// <summary>A release-build host over a throw-away folder and an assets service on a given node, as the app runs them.</summary>
internal sealed class AssetsBench : IDisposable
{
    public AssetsBench(AssetsConfigNode node)
    {
        // The new GUID gives each instance its own tree, so Dispose can delete Root whole without
        // taking another bench's files with it.
        Root = Path.Combine(Path.GetTempPath(), "driftwell-assets-bench", Guid.NewGuid().ToString("N"));
        Persistent = Path.Combine(Root, "persistent");
        Directory.CreateDirectory(Persistent);
        HostEnvironment.Current = new HeadlessHost(new HostPaths(Path.Combine(Root, "data"), Persistent, Path.Combine(Root, "cache"), Path.Combine(Root, "packaged")), developmentBuild: false);
        Application.CacheRuntimeValues();
        Log.Recreate();
        ThreadUtility.SetMainThreadId();
        ThreadUtility.InvokeAwaitingCallbacks();
        Service = new AssetsService();
        Service.Initialize(node);
    }

    public string Root { get; }

    public string Persistent { get; }

    public AssetsService Service { get; }

    public void Dispose()
    {
        Service.Deinitialize();
        Directory.Delete(Root, recursive: true);
    }
}
