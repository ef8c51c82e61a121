namespace Velmora.CrossPromo;

/// <summary>What the ad filter is asked about one promoted app.</summary>
public readonly record struct AdFilterArgs(string bundleId, string numericId, string advertisingIdentifier, string idfv, string name);
