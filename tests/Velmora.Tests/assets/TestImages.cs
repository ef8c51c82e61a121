using Driftwell.PublisherService.Catalogue;

namespace Velmora.Tests.Assets;

/// <summary>Small PNGs whose size tells which copy was loaded.</summary>
internal static class TestImages
{
    public static byte[] Png(int width, int height = 2)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37);
        return PngEncoder.Encode(width, height, pixels);
    }
}
