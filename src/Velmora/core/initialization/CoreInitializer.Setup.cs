/*
 * Turns the available classes into an ordered list of service instances, ready to be initialised.
 * SetUpServices first adds the services behind the core class's static properties, then the
 * remaining candidates, and resolves the types each one depends on. Requirements are then checked
 * and the list is sorted, and either step can end the setup before any instance exists. The steps
 * share _services, in discovery order, and leave their result in _ordered and _byIdentity, which
 * the start, the stop and the lookups read.
 */
using System.Reflection;
using System.Text;
using Velmora.Config;
using Velmora.Initialization;
using Velmora.Utility;

namespace Velmora;

public sealed partial class CoreInitializer
{
    /// <summary>Finds the services, checks requirements, orders them and creates the instances; false (logged) when start-up cannot go on.</summary>
    private bool SetUpServices(Config.Config config)
    {
        // A setup that failed earlier may have left entries here, since _servicesSetUp stays false
        // and the next start runs the whole method again.
        _services.Clear();
        _byIdentity.Clear();
        var candidates = _serviceTypes().Where(IsServiceClass).ToList();

        // Must run before the loop below: the loop recognises a built-in identity by finding a
        // service with a CorePropertyInfo already in _services.
        AddPropertyServices(config, candidates);
        // Another class with the identity of a built-in service is not set up beside it: the built-in
        // property names the one class. It is kept, to be named if something requires that identity.
        var shadowed = new List<(CoreServiceInitializer BuiltIn, Type Other)>();
        foreach (var type in candidates)
        {
            // AddPropertyServices has already added the classes chosen for properties, and they
            // are among the candidates too.
            if (_services.Any(s => s.ServiceType == type)) continue;
            var service = new TypeCoreServiceInitializer(type);
            if (service.ServiceIdentifyingType is null) continue;
            // Two classes with the same identity are both set up when neither belongs to a core
            // property; a requirement that both serve is then reported as redundant.
            var builtIn = _services.FirstOrDefault(s => s.CorePropertyInfo is not null && s.ServiceIdentifyingType == service.ServiceIdentifyingType);
            if (builtIn is not null)
            {
                shadowed.Add((builtIn, type));
                continue;
            }
            _services.Add(service);
        }
        // Fills the dependency lists that both CheckRequiredServices and TrySort read, so it has
        // to come before them.
        foreach (var service in _services) ResolveDependencies(service);

        if (!CheckRequiredServices(candidates, shadowed)) return false;
        WarnAboutShadowedServices(shadowed);
        if (!TrySort(out var ordered)) return false;
        _ordered = ordered;
        // When two services share an identity, TryAdd keeps the first in initialisation order, and
        // GetService returns that one.
        foreach (var service in _ordered)
            if (service.ServiceIdentifyingType is { } identity) _byIdentity.TryAdd(identity, service);

        // Instances are created only after the checks and the sort have passed. A constructor that
        // fails does not fail the setup: the instance stays null and InitializeNext treats it as a
        // failed initialisation.
        foreach (var service in _ordered) CreateInstance(service);
        _servicesSetUp = true;
        return true;
    }

    /// <summary>
    /// Interfaces, abstract classes and open generic types are ruled out because they cannot be
    /// instantiated.
    /// </summary>
    private static bool IsServiceClass(Type type) =>
        type is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false } && typeof(ICoreService).IsAssignableFrom(type);

    /// <summary>
    /// Each static property typed as a core service interface yields at most one service. Its class
    /// comes from the configuration value under the attribute's key, or from the attribute's
    /// default when that value is missing or blank. A property whose key, class or implementation
    /// does not fit is logged and skipped, and setup goes on; whether its absence matters is
    /// decided later by CheckRequiredServices.
    /// </summary>
    private void AddPropertyServices(Config.Config config, List<Type> candidates)
    {
        foreach (var property in CoreType.GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (!property.PropertyType.IsInterface || !typeof(ICoreServiceBase).IsAssignableFrom(property.PropertyType)) continue;
            var key = property.GetCustomAttribute<ServiceTypeKeyAttribute>();
            if (key is null)
            {
                Log.ErrorFormat("Cannot Initialize Service of type {0}. No 'ServiceTypeKeyAttribute' found on it.", property.PropertyType.FullName);
                continue;
            }
            var configured = config.Root.GetProperty(key.TypeKey)?.Value;
            var typeName = string.IsNullOrWhiteSpace(configured) ? key.DefaultType : configured.Trim();
            var type = ReflectionUtility.GetTypeIncludingFormerNames(typeName);
            if (type is null)
            {
                // A default class this build does not contain is expected; a configured one that is missing is a mistake.
                const string notFound = "The reflected type {0} was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'";
                if (string.IsNullOrWhiteSpace(configured)) Log.InfoFormat(notFound, typeName);
                else Log.WarningFormat(notFound, typeName);
                continue;
            }
            if (!property.PropertyType.IsAssignableFrom(type) || !IsServiceClass(type))
            {
                Log.ErrorFormat("'{0}' is not an implementation of '{1}'. Invalid 'Services Facade Config'.", type.FullName, property.PropertyType.FullName);
                continue;
            }
            // The class may lie outside what _serviceTypes returned. As a candidate it also counts
            // as present in this build when requirements are checked.
            if (!candidates.Contains(type)) candidates.Add(type);
            _services.Add(new TypeConfigurableCoreServiceInitializer(property, type));
        }
    }

    /// <summary>
    /// Names become types here, without duplicates. A required type that cannot be found is logged
    /// and dropped, while an unknown initialise-after type is skipped silently, because that
    /// relation affects order alone.
    /// </summary>
    private static void ResolveDependencies(CoreServiceInitializer service)
    {
        var type = service.ServiceType!;
        foreach (var name in type.GetCustomAttribute<RequiredServicesAttribute>()?.RequiredServicesTypeNames ?? [])
        {
            var required = ReflectionUtility.GetTypeIncludingFormerNames(name);
            if (required is null)
                Log.InfoFormat("'{0}' requires '{1}', which this build does not contain; it starts without it.", service.Name, name);
            else if (!service.RequiredServices.Contains(required)) service.RequiredServices.Add(required);
        }
        foreach (var name in type.GetCustomAttribute<InitializeAfterServicesAttribute>()?.ServicesTypeNames ?? [])
            if (ReflectionUtility.GetTypeIncludingFormerNames(name) is { } after && !service.InitializeAfterServices.Contains(after))
                service.InitializeAfterServices.Add(after);
    }

    /// <summary>
    /// Every required service must be set up exactly once. A requirement that no class of this build can
    /// ever meet is dropped (logged): the build was made without that service on purpose.
    /// </summary>
    private bool CheckRequiredServices(List<Type> candidates, List<(CoreServiceInitializer BuiltIn, Type Other)> shadowed)
    {
        // Failure is collected instead of returned at once, so one run logs the problems of all
        // services.
        var ok = true;
        foreach (var service in _services)
        {
            var missing = new List<Type>();
            var redundant = new List<(Type Type, List<string> Implementations)>();
            // Iterates over a copy because a requirement may be removed from the list inside the
            // loop.
            foreach (var required in service.RequiredServices.ToArray())
            {
                var matches = _services.Where(s => s.Serves(required)).Select(s => s.Name).ToList();
                // Shadowed classes count as further implementations. If a built-in service and one
                // shadowed class share the required identity, matches holds two names and the
                // requirement is redundant, although just one of them was set up.
                foreach (var (builtIn, other) in shadowed)
                    if (builtIn.Serves(required)) matches.Add(other.FullName ?? other.Name);
                if (matches.Count == 1) continue;
                if (matches.Count > 1)
                {
                    redundant.Add((required, matches));
                    continue;
                }
                // With no match, the candidates decide. If none is assignable to the required
                // type, the requirement is removed. If one is, it exists but was not set up, for
                // instance because it has no identity or was shadowed and is required by its own
                // class, and that counts as missing.
                if (!candidates.Any(c => required.IsAssignableFrom(c)))
                {
                    Log.InfoFormat("'{0}' requires '{1}', which this build does not contain; it starts without it.", service.Name, required.FullName);
                    service.RequiredServices.Remove(required);
                    continue;
                }
                missing.Add(required);
            }
            if (missing.Count == 0 && redundant.Count == 0) continue;
            ok = false;
            var error = new StringBuilder("Cannot Initialize Core. Services required by '").Append(service.Name).Append("' are not set up correctly.");
            if (missing.Count > 0)
                error.Append('\n').Append("Missing required services: ").Append(string.Join(", ", missing.Select(t => "'" + t.FullName + "'")));
            if (redundant.Count > 0)
            {
                error.Append('\n').Append("Redundant implementations found of required service types:");
                foreach (var (type, implementations) in redundant)
                    error.Append('\n').Append('\'').Append(type.FullName).Append("': ").Append(string.Join(", ", implementations.Select(i => "'" + i + "'")));
            }
            error.Append('\n').Append("Check Service Facade Config Node, install missing services or remove redundant implementations of services.");
            Log.Error(error.ToString());
        }
        return ok;
    }

    /// <summary>One warning per class left out beside a built-in service of its identity that nothing requires twice.</summary>
    private static void WarnAboutShadowedServices(List<(CoreServiceInitializer BuiltIn, Type Other)> shadowed)
    {
        foreach (var (builtIn, other) in shadowed)
            Log.WarningFormat("'{0}' also implements '{1}', which '{2}' serves as a built-in service; it is not set up. Remove it, or name it in the Services Facade Config Node.",
                other.FullName, builtIn.ServiceIdentifyingType?.FullName, builtIn.Name);
    }

    /// <summary>Depth-first order: each service after its required and present initialise-after services, discovery order otherwise.</summary>
    private bool TrySort(out List<CoreServiceInitializer> ordered)
    {
        ordered = new List<CoreServiceInitializer>(_services.Count);
        // A service absent from the map is unvisited, 1 means its dependencies are being visited,
        // and 2 means it is already in the ordered list.
        var state = new Dictionary<CoreServiceInitializer, int>();
        try
        {
            // For discovery order A, B, C where A requires C, visiting A first places C, then A; B
            // follows, and the later visit to C returns at once, giving C, A, B.
            foreach (var service in _services) Visit(service, state, ordered);
            return true;
        }
        catch (InvalidOperationException cycle)
        {
            Log.Error("Core initialization failed. Cyclic dependency between services found. Details can be found in inner exception:\n" + cycle.Message);
            return false;
        }
    }

    private void Visit(CoreServiceInitializer service, Dictionary<CoreServiceInitializer, int> state, List<CoreServiceInitializer> ordered)
    {
        state.TryGetValue(service, out var mark);
        if (mark == 2) return;
        // Reaching a service still marked 1 means the path has come back to it. If A requires B
        // and B requires A, visiting A marks both 1 and then meets A again.
        if (mark == 1) throw new InvalidOperationException($"Cyclic dependency found on item '{service.Name}'");
        state[service] = 1;
        // Both kinds of dependency are followed alike, so initialise-after relations can form a
        // cycle too. A type that no service serves adds no step, and a service that serves its own
        // dependency is not counted as a cycle.
        foreach (var dependency in service.RequiredServices.Concat(service.InitializeAfterServices))
            foreach (var other in _services)
                if (!ReferenceEquals(other, service) && other.Serves(dependency)) Visit(other, state, ordered);
        state[service] = 2;
        ordered.Add(service);
    }

    private void CreateInstance(CoreServiceInitializer service)
    {
        // Leaves an existing instance in place, as well as a service that reports it cannot be
        // created.
        if (service.ServiceInstance is not null || !service.CanCreateInstance) return;
        try
        {
            service.ServiceInstance = service.CreateInstance();
            service.CorePropertyInfo?.SetValue(null, service.ServiceInstance);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reflection wraps an exception thrown by the invoked constructor or setter;
            // unwrapping it puts the actual cause in the log.
            var inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
            Log.ErrorFormat("Could not create service '{0}':\n{1}", service.Name, inner);
        }
    }
}
