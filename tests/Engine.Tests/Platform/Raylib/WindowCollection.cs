namespace Driftwell.Engine.Tests.Platform.Raylib;

/// <summary>Raylib keeps one window per process: window tests run one at a time, apart from the rest.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
