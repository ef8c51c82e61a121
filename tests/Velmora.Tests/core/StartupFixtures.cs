using Velmora.Config;
using Velmora.Initialization;
using Velmora.Tests.Host;

namespace Velmora.Tests.Configuration.Fixtures;

/// <summary>A core class without service properties: the initializer's services are the ones a test lists.</summary>
internal sealed class NoCore
{
}

/// <summary>What one start-up reported: the callback's result and how often each event was raised.</summary>
internal sealed class StartupOutcome
{
    public bool? Result { get; set; }

    public int Failed { get; set; }

    public int Succeeded { get; set; }

    /// <summary>An initializer over <paramref name="services"/> for a core without properties.</summary>
    public static CoreInitializer Start(FrameworkScope scope, StartupOutcome outcome, params Type[] services) =>
        StartCore(scope, outcome, typeof(NoCore), services);

    /// <summary>An initializer for the core class <paramref name="coreType"/> over <paramref name="services"/>, started with a fresh journal and log.</summary>
    public static CoreInitializer StartCore(FrameworkScope scope, StartupOutcome outcome, Type coreType, params Type[] services)
    {
        Journal.Entries.Clear();
        scope.Host.ClearLines();
        var core = new CoreInitializer(coreType, () => services);
        core.InitializationFailed += () => outcome.Failed++;
        core.InitializationSucceeded += () => outcome.Succeeded++;
        core.Initialize(r => outcome.Result = r);
        return core;
    }
}

[ServiceIdentifyingType]
internal interface ISlowStop : ICoreService
{
}

/// <summary>Starts at once; stops only when the test calls <see cref="PendingStop"/>.</summary>
internal sealed class SlowStopService : AsyncCoreService, ISlowStop
{
    public static Action? PendingStop { get; set; }

    public override void Initialize(Action<bool>? callback)
    {
        base.Initialize(callback);
        OnInitializationFinished(true);
    }

    public override void Deinitialize(Action? callback)
    {
        IsInitialized = false;
        PendingStop = callback;
    }
}

/// <summary>Reports its configuration downloaded only when the test calls <see cref="Pending"/>.</summary>
internal sealed class HeldRemoteConfigHandler : IRemoteConfigHandler
{
    public static Action? Pending { get; set; }

    public static int Starts { get; set; }

    public void Start(Action onConfigDownloaded)
    {
        Starts++;
        Pending = onConfigDownloaded;
    }
}

internal sealed class ThrowingRemoteConfigHandler : IRemoteConfigHandler
{
    public void Start(Action onConfigDownloaded) => throw new InvalidOperationException("no remote configuration");
}
