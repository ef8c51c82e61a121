namespace Velmora.Host;

/// <summary>The application's folders as the framework names them.</summary>
public sealed record HostPaths(string DataPath, string PersistentDataPath, string TemporaryCachePath, string StreamingAssetsPath);
