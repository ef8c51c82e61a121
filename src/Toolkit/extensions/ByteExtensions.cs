using Driftwell.Engine;

namespace OrvoUtils.Extensions;

public static class ByteExtensions
{
    /// <summary>
    /// A new texture holding the encoded image (PNG or JPEG) in <paramref name="bytes"/>; it takes the
    /// image's real size.
    /// </summary>
    /// <remarks>
    /// The texture starts as 2 x 2 transparent pixels and stays that way when the bytes are not an image
    /// the engine can decode, so a broken download shows as an empty picture instead of failing the caller.
    /// A caller that must tell the two apart checks for the 2 x 2 size or decodes with
    /// <see cref="Texture.LoadImage(byte[], out string?)"/> itself.
    /// </remarks>
    public static Texture ToTexture(this byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var texture = new Texture(2, 2);
        texture.LoadImage(bytes);
        return texture;
    }
}
