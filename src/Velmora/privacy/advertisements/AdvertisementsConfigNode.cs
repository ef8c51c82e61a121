using Velmora.Config;

namespace Velmora.Advertisements;

/// <summary>
/// The "ads" node: the identifier a desktop preview shows, and how long the privacy parts wait for the
/// device's advertisements library before they go on without its answer.
/// </summary>
public sealed class AdvertisementsConfigNode : ConfigNode
{
    public const string ConfigKey = "ads";
    public const string DefaultAssetName = "Advertisements Config Node";

    /// <summary>The wait used when the node gives none or a value that is not positive.</summary>
    public const float DefaultPlatformAnswerTimeoutSeconds = 5f;

    /// <summary>Not read on this platform: the device answers.</summary>
    public AdvertisingIdentifierStatus editorAdvertisementIdentifierStatus = new(SeededGuid.Next().ToString(), "", true);

    /// <summary>Seconds to wait for the advertisements library's answer; one warning when it does not come.</summary>
    public float platformAnswerTimeoutSeconds = DefaultPlatformAnswerTimeoutSeconds;

    /// <summary>The wait as a span; a value that is not a positive number of seconds gives the default.</summary>
    public TimeSpan PlatformAnswerTimeout =>
        float.IsFinite(platformAnswerTimeoutSeconds) && platformAnswerTimeoutSeconds > 0
            ? TimeSpan.FromSeconds(platformAnswerTimeoutSeconds)
            : TimeSpan.FromSeconds(DefaultPlatformAnswerTimeoutSeconds);

    // The configuration keeps the nodes it hands out only while someone holds them. The last one read
    // is held here, so every read while the configuration stands gets that node: without it, each read
    // after a collection would build (and log) a new default node, at moments the collector decides.
    private static AdvertisementsConfigNode? lastRead;

    /// <summary>The wait configured now (the node under "ads", or its defaults).</summary>
    public static TimeSpan CurrentPlatformAnswerTimeout()
    {
        var node = Core.Config.GetConfigNode<AdvertisementsConfigNode>();
        Volatile.Write(ref lastRead, node);
        return node.PlatformAnswerTimeout;
    }
}
