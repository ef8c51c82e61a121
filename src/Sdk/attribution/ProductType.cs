namespace Kestrova.HyperCasual;

/// <summary>The in-app purchasing library's product kinds; subscriptions are 2.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}
