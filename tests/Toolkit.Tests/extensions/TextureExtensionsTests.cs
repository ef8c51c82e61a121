/*
 * Checks that ToTexture decodes a PNG, from a byte array or a stream, to its real size and pixels,
 * and that input it cannot decode gives a blank 2 x 2 texture instead of an exception. The image
 * is embedded as base64, so the tests need neither a file nor an engine.
 */
using Driftwell.Engine;
using OrvoUtils.Extensions;

namespace Driftwell.Toolkit.Tests.Extensions;

public sealed class TextureExtensionsTests
{
    // A 3 x 2 RGBA PNG: red, green, blue / white at half alpha, black, (10, 20, 30, 40).
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAHElEQVR4nGP4z8DwHwwZ/gPJ//8bGIAsLhE5DQCcygrblqWs/wAAAABJRU5ErkJggg==");

    /// <summary>
    /// Four bytes per pixel in RGBA order, top row first: 3 * 2 * 4 = 24 bytes.
    /// </summary>
    private static readonly byte[] Expected =
    [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        255, 255, 255, 128, 0, 0, 0, 255, 10, 20, 30, 40,
    ];

    public static TheoryData<string, Func<Texture>> Sources => new()
    {
        { "bytes", () => Png.ToTexture() },
        { "stream", () => new MemoryStream(Png).ToTexture() },
        { "stream read from the middle", () => PartlyRead() },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void ToTexture_DecodesTheImage_AtItsRealSize(string _, Func<Texture> make)
    {
        var texture = make();
        Assert.Equal(3, texture.Width);
        Assert.Equal(2, texture.Height);
        Assert.Equal(Expected, texture.Pixels.ToArray());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    public void ToTexture_OfBytesThatAreNoImage_GivesTheBlankTwoByTwoTexture(byte[] bytes)
    {
        foreach (var texture in new[] { bytes.ToTexture(), new MemoryStream(bytes).ToTexture() })
        {
            Assert.Equal((2, 2), (texture.Width, texture.Height));
            // Alpha is zero too, so the blank texture is fully transparent.
            Assert.All(texture.Pixels.ToArray(), b => Assert.Equal(0, b));
        }
    }

    [Fact]
    public void ToTexture_OfATruncatedImage_GivesTheBlankTwoByTwoTexture()
    {
        // The first half still begins like a PNG, so this covers an image that breaks off, not one
        // of unknown format.
        var texture = Png.AsSpan(0, Png.Length / 2).ToArray().ToTexture();
        Assert.Equal((2, 2), (texture.Width, texture.Height));
    }

    private static Texture PartlyRead()
    {
        // Only what is left in the stream is decoded: a prefix that was read already is not part of it.
        var stream = new MemoryStream([0xAA, 0xBB, .. Png]);
        // Skips the two prefix bytes. ToTexture has to read on from here: if it rewound, the data
        // would no longer begin with the PNG.
        stream.Position = 2;
        return stream.ToTexture();
    }
}
