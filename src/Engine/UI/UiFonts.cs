namespace Driftwell.Engine;

/// <summary>
/// The TrueType faces shipped inside the engine assembly (DejaVu Sans, regular and bold; licence in
/// assets/fonts). Read as bytes on first use; a drawing back-end rasterises them at the sizes it needs.
/// </summary>
internal static class UiFonts
{
    public const string RegularResource = "Driftwell.Engine.Fonts.DejaVuSans.ttf";
    public const string BoldResource = "Driftwell.Engine.Fonts.DejaVuSans-Bold.ttf";

    private static byte[]? _regular;
    private static byte[]? _bold;

    public static byte[] Regular => _regular ??= Read(RegularResource);

    public static byte[] Bold => _bold ??= Read(BoldResource);

    private static byte[] Read(string name)
    {
        using var stream = typeof(UiFonts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The engine assembly has no embedded font '{name}'; the build must embed assets/fonts.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
