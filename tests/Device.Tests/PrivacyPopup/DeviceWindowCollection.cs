namespace Driftwell.Device.Tests.PrivacyPopup;

/// <summary>
/// The tests that open a real window: the window library keeps one window per process, so they run one
/// after another and apart from the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DeviceWindowCollection
{
    public const string Name = "device window";
}
