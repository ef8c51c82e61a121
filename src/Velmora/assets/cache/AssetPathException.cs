namespace Velmora.Assets;

/// <summary>A resource identifier or server path from the configuration that would lead out of the assets cache.</summary>
public sealed class AssetPathException(string message) : ArgumentException(message);
