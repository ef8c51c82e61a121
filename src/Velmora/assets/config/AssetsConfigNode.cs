using System.Text.Json.Serialization;
using Velmora.Config;

namespace Velmora.Assets;

/// <summary>
/// The "CoreAssets" node: which named resources exist, where each one can be found and which version is
/// required, and the download timeout and temporary-file retention of the assets service.
/// </summary>
public class AssetsConfigNode : ConfigNode
{
    public const string ConfigKey = "CoreAssets";
    public const string DefaultAssetName = "Assets Config Node";

#pragma warning disable IDE1006 // stored member names
    /// <summary>Milliseconds, handed to every file download.</summary>
    public int timeout = 60000;

    /// <summary>Days a temporary resource may go unread before the start-up clean-up deletes it.</summary>
    public int temporaryResourcesRetention = 7;

    public AssetsServerConfig? serverConfig;

    public List<AssetsResource> resources = new();
#pragma warning restore IDE1006

    // The smallest duration marks "not computed yet".
    private TimeSpan _temporaryResourcesRetentionTimeSpan = TimeSpan.MinValue;

    /// <summary><see cref="temporaryResourcesRetention"/> days, computed on first use and kept.</summary>
    [JsonIgnore]
    public TimeSpan TemporaryResourcesRetentionTimeSpan
    {
        get
        {
            if (_temporaryResourcesRetentionTimeSpan == TimeSpan.MinValue)
                _temporaryResourcesRetentionTimeSpan = TimeSpan.FromDays(temporaryResourcesRetention);
            return _temporaryResourcesRetentionTimeSpan;
        }
    }

    /// <summary>The first resource named <paramref name="resourceName"/> (ordinal).</summary>
    public AssetsResource FindResource(string resourceName)
    {
        foreach (var resource in resources)
            if (string.Equals(resource.identifier, resourceName, StringComparison.Ordinal)) return resource;
        throw new ArgumentException($"Could not find resource named \"{resourceName}\" in Assets config.");
    }

    /// <summary>A node from outside may hold nulls where lists and objects belong; they become empty.</summary>
    public override void Validate()
    {
        resources ??= new List<AssetsResource>();
        resources.RemoveAll(r => r is null);
        foreach (var resource in resources)
        {
            resource.identifier ??= "";
            resource.defaultVariant ??= new AssetsResourceVariant();
            resource.variants ??= new List<AssetsResourceVariant>();
            resource.variants.RemoveAll(v => v is null);
            foreach (var variant in resource.GetVariants())
            {
                variant.identifier ??= "";
                variant.resourceName ??= "";
                variant.serverRelativePath ??= "";
                variant.streamingAssetsPath ??= "";
            }
        }
        if (timeout <= 0)
        {
            Log.WarningFormat("{0} timeout {1} is not a positive number of milliseconds; 60000 is used.", ConfigKey, timeout);
            timeout = 60000;
        }
    }
}
