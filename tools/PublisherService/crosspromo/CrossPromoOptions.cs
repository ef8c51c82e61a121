namespace Driftwell.PublisherService.CrossPromo;

/// <summary>The cross-promotion routes' settings.</summary>
public static class CrossPromoOptions
{
    /// <summary>The web host of the app store that a click's tracking redirect leads to; never fetched by anyone here.</summary>
    public static string StoreWebHost { get; set; } = "store.kestrova.example";

    /// <summary>The store page of a promoted app.</summary>
    public static string StorePage(string appId) => $"https://{StoreWebHost}/store/apps/details?id={Uri.EscapeDataString(appId)}";
}
