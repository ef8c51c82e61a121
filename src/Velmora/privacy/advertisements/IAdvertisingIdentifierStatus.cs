namespace Velmora.Advertisements;

/// <summary>The platform's answer about the advertising identifier.</summary>
public interface IAdvertisingIdentifierStatus
{
    bool IsSupported { get; }

    string AdvertisingIdentifier { get; }

    /// <summary>The platform's error text; empty when it gave none.</summary>
    string ErrorMessage { get; }
}
