/*
 * Covers loading an encoded image into a Texture and editing its pixels, with the Version number
 * as the sign of change. A successful load or edit must move Version on, and a failed load must
 * leave size, pixels and Version alone.
 */
namespace Driftwell.Engine.Tests.Rendering;

public sealed class TextureTests
{
    // 3 x 2 PNG: top row red, green, blue; bottom row white, black, yellow at alpha 128.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAGklEQVR4nGP4z8DwHwwZ/gNJIGAAsf4zNAAAp/INdPyjbIAAAAAASUVORK5CYII=");

    [Fact]
    public void LoadImage_TakesTheImagesSizeAndPixelsTopRowFirst()
    {
        // Starts at another size than the image, so the load has to resize the texture.
        var texture = new Texture(1, 1);
        var before = texture.Version;

        Assert.True(texture.LoadImage(Png, out var error), error);

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(3 * 2 * 4, texture.Pixels.Length);
        Assert.Equal(new Color(1, 0, 0), texture.GetPixel(0, 0));
        Assert.Equal(new Color(0, 0, 1), texture.GetPixel(2, 0));
        Assert.Equal(new Color(1, 1, 1), texture.GetPixel(0, 1));
        // Row 1, column 2 is pixel 1 * 3 + 2 = 5. At four bytes a pixel it starts at byte 20, and
        // its alpha is byte 23, the last one.
        Assert.Equal(128, texture.Pixels[(1 * 3 + 2) * 4 + 3]);
        Assert.NotEqual(before, texture.Version);
    }

    /// <summary>
    /// The cut PNG keeps its signature and size header (33 bytes), so looking at the header alone
    /// would not reject it.
    /// </summary>
    public static TheoryData<string, byte[]> NotImages => new()
    {
        { "empty", [] },
        { "text", "hello, not a picture"u8.ToArray() },
        { "cut-off PNG", Png[..40] },
    };

    [Theory]
    [MemberData(nameof(NotImages))]
    public void LoadImage_OfSomethingElse_FailsAndLeavesTheTextureAsItWas(string _, byte[] data)
    {
        var texture = new Texture(2, 2);
        // A marker pixel: if a failed load cleared or replaced the pixels, the check below would
        // notice.
        texture.SetPixel(1, 1, new Color(0, 1, 0));
        var version = texture.Version;

        Assert.False(texture.LoadImage(data, out var error));

        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color(0, 1, 0), texture.GetPixel(1, 1));
        Assert.Equal(version, texture.Version);
    }

    [Fact]
    public void PixelEdits_MoveTheVersionOnSoTheGpuCopyIsRefreshed()
    {
        var texture = new Texture(2, 1);
        var v0 = texture.Version;
        texture.SetPixel(0, 0, Color.White);
        var v1 = texture.Version;
        // Two pixels of four bytes, all zero, which reads back as Color.Clear. The four bytes
        // tried further down cover just one pixel and are refused.
        texture.SetPixels(new byte[8]);

        Assert.True(v1 > v0 && texture.Version > v1);
        Assert.Equal(Color.Clear, texture.GetPixel(0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(2, 0));
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new byte[4]));
    }
}
