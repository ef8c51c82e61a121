using StbImageSharp;

namespace Driftwell.Engine;

/// <summary>
/// An image in managed memory: width, height and RGBA bytes, top row first. Creating, decoding and editing
/// one needs no window and no native library; a window back-end uploads it to the GPU the first time it
/// draws it, and again whenever <see cref="Version"/> has moved on.
/// </summary>
public sealed class Texture
{
    /// <summary>The largest side accepted from an encoded image; a GPU cannot hold more anyway.</summary>
    public const int MaxSide = 16384;

    private byte[] _pixels;

    /// <summary>A transparent texture of the given size.</summary>
    public Texture(int width, int height, string name = "Texture")
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Width x height x 4 bytes: red, green, blue, alpha per pixel, rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Moves on with every change of size or pixels.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = Offset(x, y);
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
        Version++;
    }

    /// <summary>Replaces every pixel; <paramref name="rgba"/> holds width x height x 4 bytes.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException($"Texture '{Name}' is {Width} x {Height} and needs {_pixels.Length} bytes, not {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(_pixels);
        Version++;
    }

    /// <summary>
    /// Decodes a PNG or JPEG (or another format the decoder knows) into this texture, which takes the
    /// image's size. On failure the texture is left as it was and false is returned.
    /// </summary>
    public bool LoadImage(byte[] encoded) => LoadImage(encoded, out _);

    public bool LoadImage(byte[] encoded, out string? error)
    {
        if (encoded is null || encoded.Length == 0)
        {
            error = "no image data";
            return false;
        }
        try
        {
            // The header says how much the pixels would take: refuse absurd sizes before decoding.
            using (var header = new MemoryStream(encoded, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is null)
                {
                    error = "not an image in a known format";
                    return false;
                }
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSide || info.Value.Height > MaxSide)
                {
                    error = $"image size {info.Value.Width} x {info.Value.Height} is outside 1..{MaxSide}";
                    return false;
                }
            }
            var image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            Width = image.Width;
            Height = image.Height;
            _pixels = image.Data;
            Version++;
            error = null;
            return true;
        }
        catch (Exception e)
        {
            // The decoder throws plain exceptions of several kinds on damaged data; any of them means "not an image".
            error = e.Message;
            return false;
        }
    }

    public override string ToString() => $"{Name} ({Width} x {Height})";

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' of {Width} x {Height}.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to {MaxSide} pixels on each side, not {width} x {height}.");
    }
}
