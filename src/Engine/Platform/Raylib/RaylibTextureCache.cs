using Rl = Raylib_cs.Raylib;
using Raylib_cs;

namespace Driftwell.Engine.Platform.Raylib;

/// <summary>
/// GPU copies of engine textures in one window's context. A texture is uploaded the first time it is asked
/// for and again whenever its pixels changed since; the copy is freed with <see cref="Release"/> or with
/// <see cref="Dispose"/>, before the window closes. The copies are kept here, not on the textures, so a
/// texture drawn in one window and then in the next is uploaded anew to the next. Main thread only, like
/// every GPU call.
/// </summary>
public sealed unsafe class RaylibTextureCache : IDisposable
{
    private readonly Dictionary<Texture, GpuTexture> _uploaded = new(ReferenceEqualityComparer.Instance);

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
    }

    /// <summary>The GPU texture showing <paramref name="texture"/> as it is now.</summary>
    public Texture2D Get(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!_uploaded.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture { Texture = Upload(texture), Version = texture.Version };
            _uploaded.Add(texture, gpu);
            return gpu.Texture;
        }
        if (gpu.Version == texture.Version) return gpu.Texture;
        if (gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height)
        {
            fixed (byte* pixels = texture.Pixels) Rl.UpdateTexture(gpu.Texture, pixels);
        }
        else
        {
            Rl.UnloadTexture(gpu.Texture);
            gpu.Texture = Upload(texture);
        }
        gpu.Version = texture.Version;
        return gpu.Texture;
    }

    /// <summary>Frees the GPU copy of a texture that will not be drawn again (it is uploaded anew if it is).</summary>
    public void Release(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!_uploaded.Remove(texture, out var gpu)) return;
        Rl.UnloadTexture(gpu.Texture);
    }

    /// <summary>The GPU texture names of the copies held now.</summary>
    internal void CollectTextureIds(List<uint> ids)
    {
        foreach (var gpu in _uploaded.Values) ids.Add(gpu.Texture.Id);
    }

    private static Texture2D Upload(Texture texture)
    {
        uint id;
        fixed (byte* pixels = texture.Pixels)
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var result = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rl.SetTextureFilter(result, TextureFilter.Bilinear);
        return result;
    }

    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values) Rl.UnloadTexture(gpu.Texture);
        _uploaded.Clear();
    }
}
