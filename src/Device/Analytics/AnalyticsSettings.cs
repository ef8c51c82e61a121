using Driftwell.Device.Advertisements;
using Driftwell.Device.Journal;

namespace Driftwell.Device.Analytics;

/// <summary>
/// How the device's analytics library keeps what it is sent, for one device. Set before first use
/// (<c>device.Shared(() => new AnalyticsSettings { ... })</c>), else <see cref="For"/> gives the defaults:
/// the device's folder and its engine's seed.
/// </summary>
public sealed class AnalyticsSettings
{
    /// <summary>Events kept in memory before the user's consent is known.</summary>
    public const int DefaultPendingLimit = 1000;

    /// <summary>Where the app-instance id and the journal live; null keeps the id in memory and writes no journal.</summary>
    public string? Folder { get; init; }

    /// <summary>The seed of the app-instance id made on the first run.</summary>
    public int Seed { get; init; }

    public int PendingLimit { get; init; } = DefaultPendingLimit;

    public long JournalRotateBytes { get; init; } = DeviceJournal.DefaultRotateBytes;

    /// <summary>The clock of the journal's times.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public static AnalyticsSettings For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new AnalyticsSettings
        {
            Folder = AdvertisingSettings.For(device).Folder,
            Seed = AdvertisingSettings.For(device).Seed,
        });
    }
}
