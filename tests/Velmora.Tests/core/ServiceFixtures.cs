/*
 * Supplies the services that start-up tests hand to a CoreInitializer, and TestCore, a core class
 * whose properties name services themselves. Attributes on the classes declare what start-up has
 * to respect: what a service requires, what it starts after, and whether its failure ends
 * start-up. The JournalService classes, GammaService and TrackerService write to the static
 * Journal, and a test compares its entries with the expected order. Journal, GammaService.Last and
 * TestCore's properties are static and outlive a test, so the journal has to be cleared before a
 * start whose entries are checked.
 */
using Velmora;
using Velmora.Initialization;

namespace Velmora.Tests.Configuration.Fixtures;

/// <summary>What the fixture services did, in order.</summary>
public static class Journal
{
    public static List<string> Entries { get; } = new();
}

/// <summary>
/// Has no identifying attribute, so a lookup by it gives null even while BetaService, which
/// implements it through IBetaService, is running.
/// </summary>
public interface IBaseOfBeta : ICoreService
{
}

[ServiceIdentifyingType]
public interface IAlphaService : ICoreService
{
}

[ServiceIdentifyingType]
public interface IBetaService : IBaseOfBeta
{
}

[ServiceIdentifyingType]
public interface IGammaService : ICoreService
{
}

[ServiceIdentifyingType]
public interface ICycleA : ICoreService
{
}

[ServiceIdentifyingType]
public interface ICycleB : ICoreService
{
}

[ServiceIdentifyingType]
public interface IFailingService : ICoreService
{
}

[ServiceIdentifyingType]
public interface INeverBuilt : ICoreService
{
}

public abstract class JournalService : CoreService
{
    public override void Initialize()
    {
        Journal.Entries.Add("init " + GetType().Name);
        base.Initialize();
    }

    public override void Deinitialize()
    {
        Journal.Entries.Add("deinit " + GetType().Name);
        base.Deinitialize();
    }
}

public sealed class AlphaService : JournalService, IAlphaService
{
}

public sealed class AlphaTwinService : JournalService, IAlphaService
{
}

/// <summary>
/// Alpha must be present, while the second attribute only sets an order: Beta still starts when
/// neither Gamma nor an INeverBuilt service is listed.
/// </summary>
[RequiredServices(typeof(IAlphaService))]
[InitializeAfterServices(typeof(IGammaService), typeof(INeverBuilt))]
public sealed class BetaService : JournalService, IBetaService
{
}

/// <summary>Finishes only when the test says so.</summary>
public sealed class GammaService : AsyncCoreService, IGammaService
{
    /// <summary>
    /// The initializer creates the service from its type, so this is how a test reaches the
    /// instance to call Finish on it.
    /// </summary>
    public static GammaService? Last { get; private set; }

    public override void Initialize(Action<bool>? callback)
    {
        base.Initialize(callback);
        Last = this;
        Journal.Entries.Add("start GammaService");
    }

    public void Finish(bool result) => OnInitializationFinished(result);
}

/// <summary>
/// Together with CycleBService this forms the shortest loop of two classes: A needs B and B needs
/// A.
/// </summary>
[RequiredServices(typeof(ICycleB))]
public sealed class CycleAService : JournalService, ICycleA
{
}

[RequiredServices(typeof(ICycleA))]
public sealed class CycleBService : JournalService, ICycleB
{
}

[ServiceInitializationConfiguration(true)]
public sealed class FailingService : CoreService, IFailingService
{
    public override void Initialize() => throw new InvalidOperationException("cannot start");
}

/// <summary>A service class without an identity: it is never set up, so requiring it cannot be met.</summary>
public sealed class AnonymousService : JournalService
{
}

[RequiredServices(typeof(AnonymousService), typeof(IAlphaService))]
public sealed class NeedsAnonymousService : JournalService, IGammaService
{
}

/// <summary>
/// Named by text, the first entry is an interface that no class here implements and the second
/// matches no type.
/// </summary>
[RequiredServices("Velmora.Tests.Configuration.Fixtures.INeverBuilt", "No.Such.Service")]
public sealed class NeedsAbsentService : JournalService, ICycleA
{
}

[ServiceIdentifyingType]
public interface ITrackerService : ICoreService
{
}

/// <summary>Records the framework events it is told.</summary>
public sealed class TrackerService : JournalService, ITrackerService, Velmora.Diagnostics.ITrackingService
{
    public void TrackEvent(string eventName) => Journal.Entries.Add("track " + eventName);
}

/// <summary>A core class of its own, for the configured built-in properties.</summary>
public static class TestCore
{
    [ServiceTypeKey("servicesFacade/servicesConfig/alphaType", "Velmora.Tests.Configuration.Fixtures.AlphaService")]
    [ServiceInitializationConfiguration(true)]
    public static IAlphaService? Alpha { get; private set; }

    /// <summary>
    /// Without a ServiceTypeKey there is no class to create, so the initializer reports the
    /// property and start-up goes on.
    /// </summary>
    public static IBetaService? Unkeyed { get; private set; }
}
