namespace Driftwell.Engine;

/// <summary>
/// A texture something draws into at run time (a video player's frames), shown by any image that takes
/// its <see cref="Texture"/>. The pixels change in place, so a window back-end uploads them again only
/// when <see cref="Texture.Version"/> moved on.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture") => Texture = new Texture(width, height, name);

    public Texture Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public override string ToString() => $"RenderTexture {Texture}";
}
