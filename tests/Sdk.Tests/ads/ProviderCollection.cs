namespace Kestrova.HyperCasual.Tests.ads;

/// <summary>The facade and the framework's host are one per process: the tests that start them run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProviderCollection
{
    public const string Name = "facade and host";
}
