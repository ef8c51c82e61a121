/*
 * Holds one answer's identifier, error text and support flag, with null text read through the
 * properties as empty.
 */
namespace Velmora.Advertisements;

/// <summary>An advertising-identifier answer as a value (fields in the order the configuration stores them).</summary>
[Serializable]
public struct AdvertisingIdentifierStatus : IAdvertisingIdentifierStatus
{
    public string advertisingIdentifier;
    public string errorMessage;
    public bool isSupported;

    /// <summary>
    /// Passing the struct on as IAdvertisingIdentifierStatus boxes a copy, so later changes to the
    /// variable do not reach the receiver.
    /// </summary>
    public AdvertisingIdentifierStatus(string advertisingIdentifier, string errorMessage, bool isSupported)
    {
        this.advertisingIdentifier = advertisingIdentifier ?? "";
        this.errorMessage = errorMessage ?? "";
        this.isSupported = isSupported;
    }

    public string AdvertisingIdentifier
    {
        // A default value skips the constructor and the setter stores null unchanged, so null is
        // replaced on reading.
        readonly get => advertisingIdentifier ?? "";
        set => advertisingIdentifier = value;
    }

    public string ErrorMessage
    {
        readonly get => errorMessage ?? "";
        set => errorMessage = value;
    }

    public bool IsSupported
    {
        readonly get => isSupported;
        set => isSupported = value;
    }

    public override readonly string ToString() =>
        $"advertising identifier '{AdvertisingIdentifier}', supported {IsSupported}, error '{ErrorMessage}'";
}
