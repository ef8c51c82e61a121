namespace Velmora.Config;

/// <summary>
/// Addresses of the publisher's services, resolved when a setting is read: a configured URL may start
/// with "{publisher}", which stands for the publisher service the host chose for this run (the embedded
/// one, another, or none). The shipped configuration keeps the placeholder, so it is never rewritten.
/// </summary>
public static class ServiceAddresses
{
    public const string PublisherPlaceholder = "{publisher}";

    /// <summary>The address the shipped configuration means when nothing else was chosen.</summary>
    public const string DefaultPublisher = "http://127.0.0.1:5080";

    private static volatile string _publisher = DefaultPublisher;

    /// <summary>The publisher service's base address (no trailing "/"); empty when the run is offline.</summary>
    public static string Publisher
    {
        get => _publisher;
        set => _publisher = (value ?? "").TrimEnd('/');
    }

    /// <summary><paramref name="setting"/> with a leading placeholder replaced; offline, a setting that names the publisher resolves to empty.</summary>
    public static string Resolve(string setting)
    {
        if (!setting.StartsWith(PublisherPlaceholder, StringComparison.Ordinal)) return setting;
        var publisher = Publisher;
        return publisher.Length == 0 ? "" : publisher + setting[PublisherPlaceholder.Length..];
    }
}
