using Rl = Raylib_cs.Raylib;
using Raylib_cs;

namespace Driftwell.Engine.Platform.Raylib;

/// <summary>
/// GPU copies of engine textures for the Raylib back-end. A texture is uploaded the first time it is asked
/// for and again whenever its pixels changed since; the copy is freed with <see cref="Release"/> or when
/// the window closes. Main thread only, like every GPU call.
/// </summary>
public sealed unsafe class RaylibTextureCache : IDisposable
{
    private readonly List<Texture> _uploaded = new();

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
    }

    /// <summary>The GPU texture showing <paramref name="texture"/> as it is now.</summary>
    public Texture2D Get(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.BackendData is GpuTexture gpu)
        {
            if (gpu.Version == texture.Version) return gpu.Texture;
            if (gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height)
            {
                fixed (byte* pixels = texture.Pixels) Rl.UpdateTexture(gpu.Texture, pixels);
                gpu.Version = texture.Version;
                return gpu.Texture;
            }
            Rl.UnloadTexture(gpu.Texture);
            gpu.Texture = Upload(texture);
            gpu.Version = texture.Version;
            return gpu.Texture;
        }
        var created = new GpuTexture { Texture = Upload(texture), Version = texture.Version };
        texture.BackendData = created;
        _uploaded.Add(texture);
        return created.Texture;
    }

    /// <summary>Frees the GPU copy of a texture that will not be drawn again (it is uploaded anew if it is).</summary>
    public void Release(Texture texture)
    {
        if (texture.BackendData is not GpuTexture gpu) return;
        Rl.UnloadTexture(gpu.Texture);
        texture.BackendData = null;
        _uploaded.Remove(texture);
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
        foreach (var texture in _uploaded)
            if (texture.BackendData is GpuTexture gpu)
            {
                Rl.UnloadTexture(gpu.Texture);
                texture.BackendData = null;
            }
        _uploaded.Clear();
    }
}
