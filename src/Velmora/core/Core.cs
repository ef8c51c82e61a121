using Velmora;
using Velmora.Config;
using Velmora.Diagnostics;
using System.Text.Json.Nodes;
using Velmora.FilteredLoggerConfigurator;
using Velmora.Serialization.Json;
using Velmora.Utility;

/// <summary>
/// The framework's registry: <see cref="GetService{T}"/> finds a service by the interface that identifies
/// it, <see cref="Config"/> is the live configuration, and <see cref="Initialize()"/> starts everything.
/// Main thread only.
/// </summary>
public static partial class Core
{
    private static readonly CoreInitializer Initializer;

    /// <summary>The nodes every start-up reads: the logger's, diagnostics and the services facade.</summary>
    private static readonly Type[] StartUpNodes = [typeof(LoggerConfiguratorConfigNode), typeof(DiagnosticsConfig), typeof(ServicesFacadeConfigNode)];

    static Core()
    {
        Performance.StartExecution(CoreInitializer.CoreInitMark);
        Initializer = new CoreInitializer(typeof(Core));
        // The logger and service discovery read the type table and the start-up's configuration nodes
        // soon after; the table built and the nodes' classes looked over on the pool while the
        // configuration loads here, both are ready (or nearly) by then. A failure shows again, and is
        // reported, where the same work is done on this thread.
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                _ = ReflectionUtility.AllTypes;
                foreach (var node in StartUpNodes) _ = JsonSerialization.FromNode(new JsonObject(), node);
            }
            catch (Exception)
            {
            }
        }, null);
    }

    public static event Action? WillInitialize
    {
        add => Initializer.WillInitialize += value;
        remove => Initializer.WillInitialize -= value;
    }

    public static event Action? InitializationSucceeded
    {
        add => Initializer.InitializationSucceeded += value;
        remove => Initializer.InitializationSucceeded -= value;
    }

    public static event Action? InitializationFailed
    {
        add => Initializer.InitializationFailed += value;
        remove => Initializer.InitializationFailed -= value;
    }

    public static event Action? WillDeinitialize
    {
        add => Initializer.WillDeinitialize += value;
        remove => Initializer.WillDeinitialize -= value;
    }

    public static event Action? Deinitialized
    {
        add => Initializer.Deinitialized += value;
        remove => Initializer.Deinitialized -= value;
    }

    /// <summary>The live configuration (shipped, plus the applied patch).</summary>
    public static Config Config => ConfigTools.Config;

    public static IRemoteConfigHandler? RemoteConfigHandler => Initializer.RemoteConfigHandler;

    public static bool IsInitialized => Initializer.IsInitialized;

    public static bool IsInitializing => Initializer.IsInitializing;

    public static bool IsDeinitializing => Initializer.IsDeinitializing;

    public static bool IsShuttingDown => Initializer.IsShuttingDown;

    /// <summary>The services set up, in initialisation order.</summary>
    public static IReadOnlyList<CoreServiceInitializer> Services => Initializer.Services;

    /// <summary>The service whose identifying interface is exactly <typeparamref name="T"/>, or null (callers check).</summary>
    public static T? GetService<T>() where T : class => Initializer.GetService<T>();

    public static void Initialize() => Initializer.Initialize();

    public static void Initialize(Action<bool>? callback) => Initializer.Initialize(callback);

    public static void Deinitialize(Action? callback = null) => Initializer.Deinitialize(callback);

    public static void ShutDown(bool clearServiceInstances, Action? callback = null) => Initializer.ShutDown(clearServiceInstances, callback);
}
