namespace Driftwell.Device.Purchasing;

/// <summary>A product of the store's catalog. <paramref name="Type"/>: 0 consumable, 1 non-consumable, 2 subscription.</summary>
public sealed record StoreProduct(string Id, int Type, decimal Price, string Currency)
{
    public const int Consumable = 0;
    public const int NonConsumable = 1;
    public const int Subscription = 2;

    /// <summary>The desktop store's catalog: a coin pack, the ad removal and a weekly pass.</summary>
    public static IReadOnlyList<StoreProduct> DefaultCatalog { get; } =
    [
        new("com.driftwell.game.coins_small", Consumable, 0.99m, "USD"),
        new("com.driftwell.game.no_ads", NonConsumable, 2.99m, "USD"),
        new("com.driftwell.game.captain_pass", Subscription, 4.99m, "USD"),
    ];
}
