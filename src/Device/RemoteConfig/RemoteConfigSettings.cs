using Driftwell.Device.Advertisements;

namespace Driftwell.Device.RemoteConfig;

/// <summary>
/// Where the device's remote-configuration library fetches from, for one device: a JSON document of
/// string keys, a file or an http(s) URL (the publisher's remote-configuration source). Set before
/// first use (<c>device.Shared(() => new RemoteConfigSettings { ... })</c>); without a source every
/// fetch fails, as a phone without network does.
/// </summary>
public sealed class RemoteConfigSettings
{
    /// <summary>1 MiB: a remote configuration is a few hundred values.</summary>
    public const int DefaultMaxDocumentBytes = 1024 * 1024;

    /// <summary>The document: a file path or an http(s) URL; null for none.</summary>
    public string? Source { get; init; }

    /// <summary>How the log names the source (the path as given, say); the source itself when null.</summary>
    public string? SourceLabel { get; init; }

    /// <summary>Where the last good values are kept; null keeps them in memory for the run.</summary>
    public string? Folder { get; init; }

    public int MaxDocumentBytes { get; init; } = DefaultMaxDocumentBytes;

    public TimeSpan DownloadTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Done once the source can answer (a service still starting in the background); a fetch waits for it,
    /// at most <see cref="DownloadTimeout"/>, before it reads. Null when the source is there from the start.
    /// </summary>
    public Task? SourceReady { get; init; }

    /// <summary>The clock of the minimum fetch interval.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    internal string Label => SourceLabel ?? Source ?? "(no source)";

    /// <summary>True for an http(s) URL; anything else is a file path.</summary>
    public static bool IsUrl(string source) => RemoteConfigSource.IsUrl(source, out _);

    public static RemoteConfigSettings For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new RemoteConfigSettings { Folder = AdvertisingSettings.For(device).Folder });
    }
}
