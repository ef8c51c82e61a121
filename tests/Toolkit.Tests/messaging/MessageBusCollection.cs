namespace Driftwell.Toolkit.Tests.Messaging;

/// <summary>
/// The bus is process-wide and unlocked (main thread only), so the classes that use it run one test at a
/// time, never beside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MessageBusCollection
{
    public const string Name = "Message bus";
}
