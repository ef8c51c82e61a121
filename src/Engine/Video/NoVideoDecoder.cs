namespace Driftwell.Engine;

/// <summary>Decodes nothing: what a headless run and a machine without a media library use.</summary>
public sealed class NoVideoDecoder : IVideoDecoder
{
    public static NoVideoDecoder Instance { get; } = new();

    public bool CanDecode => false;

    public IVideoStream? Open(string path, int width, int height, out string? error)
    {
        error = "no video decoder in this run";
        return null;
    }
}
