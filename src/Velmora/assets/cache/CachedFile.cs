namespace Velmora.Assets;

/// <summary>A file of the cache as its metadata lists it: the data file and the base path its metadata is named after.</summary>
public readonly record struct CachedFile(string DataPath, string BasePath);
