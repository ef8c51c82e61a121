namespace Driftwell.PublisherService.Catalogue;

/// <summary>A colour of the catalogue's pictures.</summary>
public readonly record struct Rgb(byte R, byte G, byte B);
