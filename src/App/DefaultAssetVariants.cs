using Velmora;
using Velmora.Config;

namespace Driftwell.App;

/// <summary>
/// The "driftwell_assets" node of the shipped configuration: the variants the assets service prefers,
/// in order ("sd" first: the harbour flag's packaged copy is its sd variant). Added once the framework
/// has started.
/// </summary>
internal sealed class DefaultAssetVariants : ConfigNode
{
    public const string ConfigKey = "driftwell_assets";

#pragma warning disable IDE1006 // stored member name
    public List<string> defaultVariants = ["sd", "hd"];
#pragma warning restore IDE1006

    public static void AddWhenStarted()
    {
        if (Core.IsInitialized) Add();
        else Core.InitializationSucceeded += Add;
    }

    private static void Add()
    {
        Core.InitializationSucceeded -= Add;
        if (Core.Assets is not { } assets) return;
        foreach (var variant in Core.Config.GetConfigNode<DefaultAssetVariants>().defaultVariants ?? [])
            if (!string.IsNullOrEmpty(variant)) assets.AddDefaultVariant(variant);
    }
}
