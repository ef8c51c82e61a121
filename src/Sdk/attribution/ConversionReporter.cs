namespace Kestrova.HyperCasual;

/// <summary>
/// Reports the install's value (revenue, purchases) as a conversion value. One instance per run: the
/// latest made is <see cref="Instance"/>. On Android it is made disabled and nothing enables it, so
/// every report returns at once; the ad revenue and purchase code calls it all the same.
/// </summary>
public class ConversionReporter
{
    public ConversionReporter() => Instance = this;

    public static ConversionReporter? Instance { get; private set; }

    public static event Action<int>? ConversionValueUpdate;

    // Disabled on Android for the whole run: the three reports have nothing to do there.
    public virtual void UpdateConversionValue(float lifetimeRevenue) { }

    public virtual void IapPurchased(string purchaseId) { }

    public virtual void SubscriptionPurchased(string subscriptionId) { }

    /// <summary>Tells the listeners of <see cref="ConversionValueUpdate"/> the new conversion value.</summary>
    protected static void RaiseConversionValueUpdate(int value) => ConversionValueUpdate?.Invoke(value);

    /// <summary>The reporter the local flag "HC_MidCore" asks for, made the instance.</summary>
    internal static ConversionReporter Create(bool midCore) => midCore ? new MidCoreConversionReporter() : new ConversionReporter();
}
