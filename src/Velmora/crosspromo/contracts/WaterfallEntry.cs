namespace Velmora.CrossPromo;

/// <summary>One ad of a waterfall as the source hands it to a controller.</summary>
public readonly record struct WaterfallEntry(
    string internalId,
    string targetPlacement,
    string hostAssetUrl,
    IReadOnlyDictionary<string, string> contentAssetsUrl,
    string impressionUrl,
    string clickUrl,
    string displayName,
    string creationId,
    string mediaType,
    string appStoreProductPageId,
    string alternativeClickUrl);
