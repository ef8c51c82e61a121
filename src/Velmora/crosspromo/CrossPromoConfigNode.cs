using Velmora.Config;

namespace Velmora.CrossPromo;

/// <summary>The "CrossPromo" node: which waterfall source to create, how each unit is served, and how many creatives download at once.</summary>
public sealed class CrossPromoConfigNode : ConfigNode
{
    public const string ConfigKey = "CrossPromo";
    public const string ConfigNodeKey = ConfigKey;

    public string waterfallsSource = "";
    public EmbeddedSquareAdUnitConfiguration embeddedSquareConfiguration = new();
    public BannerAdUnitConfiguration bannerConfiguration = new();
    public InterstitialConfiguration interstitialConfiguration = new();
    public RewardedConfiguration rewardedConfiguration = new();

    // Kept for the other platform's store; nothing here reads it.
    public string iosSchemaTranslationUrl = "https://content.velmora.example/crosspromo/ios-schemes.csv";
    public int maximumConcurrentDownloads = 3;

    /// <summary>A node read from outside may hold nulls: they take the defaults, and a limit below one becomes one.</summary>
    public override void Validate()
    {
        waterfallsSource ??= "";
        embeddedSquareConfiguration ??= new EmbeddedSquareAdUnitConfiguration();
        bannerConfiguration ??= new BannerAdUnitConfiguration();
        interstitialConfiguration ??= new InterstitialConfiguration();
        rewardedConfiguration ??= new RewardedConfiguration();
        iosSchemaTranslationUrl ??= "";
        foreach (var unit in new AdUnitConfiguration[] { embeddedSquareConfiguration, bannerConfiguration, interstitialConfiguration, rewardedConfiguration })
            unit.defaultPlacementIdentifier ??= "";
        if (maximumConcurrentDownloads < 1)
        {
            Log.WarningFormat("[CP] maximumConcurrentDownloads {0} would stop every creative download; 1 is used.", maximumConcurrentDownloads);
            maximumConcurrentDownloads = 1;
        }
    }
}
