namespace Driftwell.PublisherService.Catalogue;

/// <summary>The catalogue's pictures, drawn from code: same pixels on every machine and every run.</summary>
public static class Pictures
{
    /// <summary>The harbour flag: a swallow-tailed pennant in the harbour's colours with a ring, on transparency.</summary>
    public static byte[] HarbourFlag(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        var navy = new Rgb(22, 52, 96);
        var sand = new Rgb(240, 206, 120);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // The swallow tail: a notch cut into the fly end.
            var notch = width - Math.Abs(y - height / 2f) * width * 0.5f / height - width * 0.25f;
            if (x > width * 0.75f && x > notch + width * 0.25f - 1) continue;
            var stripe = y * 3 / height == 1 ? sand : navy;
            var dx = x - width * 0.3f;
            var dy = y - height * 0.5f;
            var r = MathF.Sqrt(dx * dx + dy * dy) / height;
            var colour = r is > 0.18f and < 0.28f ? new Rgb(230, 70, 60) : stripe;
            Put(pixels, width, x, y, colour, 255);
        }
        return PngEncoder.Encode(width, height, pixels);
    }

    /// <summary>The upgrade window's header: a sunset over waves.</summary>
    public static byte[] UpgradesHeader(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var t = y / (float)height;
            var wave = height * 0.62f + MathF.Sin(x * 0.12f) * height * 0.06f;
            var sun = MathF.Sqrt(MathF.Pow(x - width * 0.7f, 2) + MathF.Pow(y - height * 0.55f, 2)) < height * 0.22f;
            var colour = y > wave
                ? Mix(new Rgb(30, 110, 160), new Rgb(10, 50, 90), t)
                : sun ? new Rgb(255, 200, 90) : Mix(new Rgb(250, 150, 90), new Rgb(120, 80, 160), 1 - t);
            Put(pixels, width, x, y, colour, 255);
        }
        return PngEncoder.Encode(width, height, pixels);
    }

    /// <summary>A promoted game's banner: its two colours in diagonal bands with a row of circles.</summary>
    public static byte[] Banner(int width, int height, Rgb first, Rgb second)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var band = ((x + y * 2) / 24) % 2 == 0 ? first : second;
            var cx = (x % height) - height / 2f;
            var cy = y - height / 2f;
            var dot = cx * cx + cy * cy < height * height * 0.08f;
            Put(pixels, width, x, y, dot ? new Rgb(255, 255, 255) : band, 255);
        }
        return PngEncoder.Encode(width, height, pixels);
    }

    /// <summary>
    /// A promoted game's full-screen animation as palette frames: a ball crossing bands of its colours.
    /// Index 0 and 1 are the game's colours, 2 white, 3 black.
    /// </summary>
    public static byte[] Animation(int width, int height, Rgb first, Rgb second, int frames)
    {
        var list = new List<byte[]>();
        for (var f = 0; f < frames; f++)
        {
            var frame = new byte[width * height];
            var bx = width * (0.15f + 0.7f * f / (frames - 1f));
            var by = height * (0.5f + 0.25f * MathF.Sin(f * MathF.PI * 2 / frames));
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var inBall = MathF.Pow(x - bx, 2) + MathF.Pow(y - by, 2) < width * width * 0.012f;
                frame[y * width + x] = inBall ? (byte)2 : (byte)((y / 20 + f) % 2);
            }
            list.Add(frame);
        }
        return GifEncoder.Encode(width, height, [(first.R, first.G, first.B), (second.R, second.G, second.B), (255, 255, 255), (0, 0, 0)], list, 8);
    }

    private static Rgb Mix(Rgb a, Rgb b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));

    private static void Put(byte[] pixels, int width, int x, int y, Rgb c, byte alpha)
    {
        var i = (y * width + x) * 4;
        pixels[i] = c.R;
        pixels[i + 1] = c.G;
        pixels[i + 2] = c.B;
        pixels[i + 3] = alpha;
    }
}
