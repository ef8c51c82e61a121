using Velmora;
using Velmora.Assets;
using Velmora.Host;
using Velmora.Utility;

// Downloads into an assets cache without end, until it is killed: argument 1 is the persistent folder,
// argument 2 the URL of a file, argument 3 the asset server's base URL with a named resource at "named.bin".
// Each round asks for a newer version, so every round downloads, writes metadata and moves files.
// An optional argument 4 is a number of rounds, after which the program waits, its cache at rest, to be killed.
var folder = args[0];
var url = args[1];
var server = args[2];
var rounds = args.Length > 3 ? uint.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : uint.MaxValue;
HostEnvironment.Current = new HeadlessHost(new HostPaths(Path.Combine(folder, "data"), folder, Path.Combine(folder, "cache"), Path.Combine(folder, "packaged")), developmentBuild: false);
Application.CacheRuntimeValues();
ThreadUtility.SetMainThreadId();
ThreadUtility.InvokeAwaitingCallbacks();

var node = new AssetsConfigNode
{
    timeout = 5000,
    serverConfig = new AssetsServerConfig { url = server },
    resources = [new AssetsResource { identifier = "named", defaultVariant = new AssetsResourceVariant { serverRelativePath = "named.bin" } }],
};
var service = new AssetsService();
service.Initialize(node);
Console.WriteLine("started");

for (uint version = 1; version <= rounds; version++)
{
    var pending = 2;
    service.DownloadTemporaryResource(url, version, null, _ => pending--, _ => pending--);
    node.resources[0].defaultVariant.requiredVersion = version;
    service.DownloadResource("named", null, _ => pending--, _ => pending--);
    while (pending > 0)
    {
        ThreadUtility.InvokeAwaitingCallbacks();
        await Task.Delay(1);
    }
    Console.WriteLine("round " + version);
}
Console.WriteLine("resting");
await Task.Delay(Timeout.Infinite);
