using Velmora.Config;
using Velmora.Utility;

namespace Velmora;

/// <summary>
/// Starts and stops the services of one core class (<see cref="Core"/> in the application): finds them,
/// checks their requirements, orders them and initialises them one after another.
/// </summary>
/// <remarks>Main thread only. An asynchronous service may report from elsewhere; the sequence continues where it reports.</remarks>
public sealed partial class CoreInitializer
{
    private readonly Func<IEnumerable<Type>> _serviceTypes;
    private readonly List<CoreServiceInitializer> _services = new();
    private readonly Dictionary<Type, CoreServiceInitializer> _byIdentity = new();
    private List<CoreServiceInitializer> _ordered = new();
    private bool _servicesSetUp;
    private Action<bool>? _callback;
    private ServicesFacadeConfigNode _facade = new();
    private int _index;

    /// <param name="coreType">The class whose static service properties are filled (<see cref="Core"/>).</param>
    /// <param name="serviceTypes">The classes to look for services among; every class of the application by default.</param>
    public CoreInitializer(Type coreType, Func<IEnumerable<Type>>? serviceTypes = null)
    {
        CoreType = coreType ?? throw new ArgumentNullException(nameof(coreType));
        _serviceTypes = serviceTypes ?? (() => ReflectionUtility.GetInheritingTypes(typeof(ICoreService)));
    }

    public event Action? WillInitialize;

    public event Action? InitializationSucceeded;

    public event Action? InitializationFailed;

    public event Action? WillDeinitialize;

    public event Action? Deinitialized;

    public Type CoreType { get; }

    public bool IsInitialized { get; private set; }

    public bool IsInitializing { get; private set; }

    public bool IsDeinitializing { get; private set; }

    public bool IsShuttingDown { get; private set; }

    public IRemoteConfigHandler? RemoteConfigHandler { get; private set; }

    /// <summary>The services set up, in initialisation order.</summary>
    public IReadOnlyList<CoreServiceInitializer> Services => _ordered;

    /// <summary>The instance of the service whose identity is exactly <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>() where T : class =>
        _byIdentity.TryGetValue(typeof(T), out var service) ? service.ServiceInstance as T : null;

    public object? GetService(Type identity) =>
        _byIdentity.TryGetValue(identity, out var service) ? service.ServiceInstance : null;
}
