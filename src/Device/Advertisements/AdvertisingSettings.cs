namespace Driftwell.Device.Advertisements;

/// <summary>
/// What a phone's settings say about advertising, for one device: the limit-ad-tracking switch, whether
/// the device has an advertising identifier at all, the folder the identifier is kept in, and the
/// seeded source a new identifier is drawn from. Set before the library is first used
/// (<c>device.Shared(() => new AdvertisingSettings { ... })</c>), else <see cref="For"/> gives the defaults.
/// </summary>
public sealed class AdvertisingSettings
{
    /// <summary>The device's own folder under the engine's persistent data, where it keeps what a phone keeps.</summary>
    public const string DeviceFolderName = "device";

    private readonly object _gate = new();
    private bool _limitAdTracking;

    /// <summary>Where the identifier file lives; null keeps the identifier in memory for this run only.</summary>
    public string? Folder { get; init; }

    /// <summary>False for a device without an advertising identifier: answers carry an empty one and an error text.</summary>
    public bool IdentifierSupported { get; init; } = true;

    /// <summary>
    /// Real seconds the library takes to answer a request (0, the default, answers at once): a phone's
    /// slow settings, so the time while the consent it decides is still unknown can be tried.
    /// </summary>
    public float AnswerDelaySeconds { get; init; }

    /// <summary>The seed of the identifier made on the first run.</summary>
    public int Seed { get; init; }

    /// <summary>The user's limit-ad-tracking switch; may change while the game runs (see <see cref="NativeAdvertisements.ChangeLimitAdTracking"/>).</summary>
    public bool LimitAdTracking
    {
        get
        {
            lock (_gate) return _limitAdTracking;
        }
        set
        {
            lock (_gate) _limitAdTracking = value;
        }
    }

    /// <summary>The settings of <paramref name="device"/>: those it was given, else the defaults (its engine's folder and seed).</summary>
    public static AdvertisingSettings For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new AdvertisingSettings
        {
            Folder = device.Engine is { } engine ? Path.Combine(engine.Paths.PersistentDataPath, DeviceFolderName) : null,
            Seed = device.Engine?.Random.Seed ?? 0,
        });
    }
}
