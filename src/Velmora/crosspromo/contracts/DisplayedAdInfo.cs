namespace Velmora.CrossPromo;

/// <summary>What describes a shown ad to the impression and click targets; copied by value.</summary>
public readonly record struct DisplayedAdInfo(
    string placementIdentifier,
    string creationId,
    string promotedAppId,
    string promotedAppName,
    string clickTrackingUrl,
    string impressionTrackingUrl,
    string promotedMediaType,
    string appStoreProductPageId,
    string alternativeClickUrl);
