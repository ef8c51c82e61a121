using Driftwell.Device.Advertisements;
using Driftwell.Device.Journal;

namespace Driftwell.Device.CrashReporting;

/// <summary>
/// How the device's crash-reporting library keeps its reports, for one device. Set before first use
/// (<c>device.Shared(() => new CrashReportingSettings { ... })</c>), else <see cref="For"/> gives the
/// defaults (the device's folder).
/// </summary>
public sealed class CrashReportingSettings
{
    public const int DefaultPendingLimit = 100;

    /// <summary>The latest messages a report carries.</summary>
    public const int DefaultMessageLimit = 64;

    /// <summary>Where the crash journal lives; null writes none.</summary>
    public string? Folder { get; init; }

    public int PendingLimit { get; init; } = DefaultPendingLimit;

    public int MessageLimit { get; init; } = DefaultMessageLimit;

    public long JournalRotateBytes { get; init; } = DeviceJournal.DefaultRotateBytes;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Whether an unhandled exception of the process is recorded before it ends (off for devices in tests).</summary>
    public bool RecordUnhandledExceptions { get; init; } = true;

    public static CrashReportingSettings For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new CrashReportingSettings { Folder = AdvertisingSettings.For(device).Folder });
    }
}
