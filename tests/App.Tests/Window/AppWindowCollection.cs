namespace Driftwell.App.Tests.Window;

/// <summary>
/// The tests that open the game's window in this process: run on their own, apart from every other
/// test of the project (the window library and the framework's start-up are both one per process).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppWindowCollection
{
    public const string Name = "app window";
}
