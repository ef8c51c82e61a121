namespace Driftwell.App.Tests;

/// <summary>
/// Runs of the app in this process share the framework's one static start-up, so they take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class AppRunCollection
{
    public const string Name = "app runs";
}
