using Driftwell.Device;
using Driftwell.Engine;
using Microsoft.Extensions.Time.Testing;
using Velmora.Assets;
using Velmora.Host;
using Velmora.Tests.Host;
using Velmora.Tests.Threading;
using Velmora.Utility;

namespace Velmora.Tests.Assets;

/// <summary>
/// The assets service over a throw-away host whose shipped configuration holds <c>coreAssetsJson</c> as
/// its "CoreAssets" node; a headless engine with the frame host runs the frames that deliver downloads.
/// </summary>
internal sealed class AssetsScope : IDisposable
{
    private readonly FrameworkScope _framework;
    private readonly DesktopDevice _device = new();
    private readonly IDisposable _entered;
    private readonly HeadlessEngine _engine = new(1 / 60f);
    private readonly FrameHostService _frameHost;

    public AssetsScope(string coreAssetsJson, Action<AssetsScope>? beforeStart = null)
    {
        _framework = new FrameworkScope("{\"CoreAssets\": " + coreAssetsJson + "}");
        ThreadUtility.ResetForTests();
        ThreadUtility.SetMainThreadId();
        _entered = DesktopDevice.Enter(_device);
        _frameHost = new FrameHostService(_engine.Engine);
        _frameHost.Initialize();
        Clock = new FakeTimeProvider(TimeProvider.System.GetUtcNow());
        beforeStart?.Invoke(this);
        Service = new AssetsService { Clock = Clock, FrameHost = _frameHost };
        Service.Initialize();
        Service.AddDefaultVariant("sd");
    }

    public AssetsService Service { get; private set; }

    public FakeTimeProvider Clock { get; }

    /// <summary>The engine whose frames the scope runs.</summary>
    public GameEngine Engine => _engine.Engine;

    /// <summary>Runs <paramref name="count"/> frames at once, without waiting between them.</summary>
    public void Frames(int count) => _engine.Frames(count);

    public string Root => _framework.Root;

    public IReadOnlyList<string> Messages => _framework.Messages;

    public string Persistent(string relative) => Path.Combine(_framework.Root, "persistent", relative);

    public string Packaged(string relative) => Path.Combine(_framework.Root, "packaged", relative);

    /// <summary>Writes a file the app ships (under the packaged folder).</summary>
    public void Ship(string relative, byte[] bytes)
    {
        var path = Packaged(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Writes a file into the persistent folder (a cache left by an earlier run).</summary>
    public void Leave(string relative, string text)
    {
        var path = Persistent(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Starts the service again over the same folders, as the next run of the app would.</summary>
    public void Restart()
    {
        Service.Deinitialize();
        Service = new AssetsService { Clock = Clock, FrameHost = _frameHost };
        Service.Initialize();
        Service.AddDefaultVariant("sd");
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 20)
    {
        var clock = TimeProvider.System;
        var start = clock.GetTimestamp();
        while (!done())
        {
            if (clock.GetElapsedTime(start).TotalSeconds > seconds) return false;
            _engine.Frames(1);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The files under the persistent folder's cache, relative to it, sorted.</summary>
    public List<string> CacheFiles()
    {
        var root = Path.Combine(_framework.Root, "persistent");
        return Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Where(f => f.StartsWith("AssetBundles/", StringComparison.Ordinal) || f.StartsWith("Temp/", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal).ToList()
            : [];
    }

    public void Dispose()
    {
        Service.Deinitialize();
        AssetBundle.UnloadAllAssetBundles(true);
        _frameHost.Deinitialize();
        _engine.Dispose();
        _entered.Dispose();
        _device.Dispose();
        ThreadUtility.ResetForTests();
        _framework.Dispose();
    }
}
