using System.Drawing;
using Driftwell.Engine;
using FFMpegCore;
using FFMpegCore.Pipes;

namespace Driftwell.Device.WebViews;

/// <summary>
/// Decodes the web views' videos with the machine's ffmpeg (FFMpegCore over the ffmpeg and ffprobe
/// programs): a clip is probed for its length and decoded once, at <see cref="FramesPerSecond"/> and the
/// size of its render texture, into memory; clips longer than <see cref="MaxSeconds"/> are refused.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    public const int FramesPerSecond = 10;
    public const double MaxSeconds = 60;

    private FfmpegVideoDecoder()
    {
    }

    public bool CanDecode => true;

    /// <summary>A decoder when ffmpeg and ffprobe are on the machine's path, else null.</summary>
    public static FfmpegVideoDecoder? CreateIfPresent() => OnPath("ffmpeg") && OnPath("ffprobe") ? new FfmpegVideoDecoder() : null;

    public IVideoStream? Open(string path, int width, int height, out string? error)
    {
        try
        {
            var info = FFProbe.Analyse(path);
            var seconds = info.Duration.TotalSeconds;
            if (info.PrimaryVideoStream is null) return Fail(out error, "the file has no video stream");
            if (seconds <= 0 || seconds > MaxSeconds) return Fail(out error, $"the clip's length {seconds:0.##} s is outside 0..{MaxSeconds} s");
            using var frames = new MemoryStream();
            FFMpegArguments.FromFileInput(path)
                .OutputToPipe(new StreamPipeSink(frames), o => o
                    .WithVideoFilters(f => f.Scale(new Size(width, height)))
                    .ForceFormat("rawvideo")
                    .WithCustomArgument($"-r {FramesPerSecond} -pix_fmt rgba -an"))
                .ProcessSynchronously();
            var frameBytes = width * height * 4;
            var count = (int)(frames.Length / frameBytes);
            if (count == 0) return Fail(out error, "no frame could be decoded");
            error = null;
            return new DecodedClip(frames.ToArray(), frameBytes, count, seconds);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail(out error, e.Message);
        }
    }

    private static IVideoStream? Fail(out string? error, string why)
    {
        error = why;
        return null;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));

    private sealed class DecodedClip(byte[] frames, int frameBytes, int count, double duration) : IVideoStream
    {
        public double Duration => duration;

        public bool TryReadFrame(double seconds, Span<byte> rgba)
        {
            if (rgba.Length != frameBytes) return false;
            var index = Math.Clamp((int)(seconds * FramesPerSecond), 0, count - 1);
            frames.AsSpan(index * frameBytes, frameBytes).CopyTo(rgba);
            return true;
        }

        public void Dispose()
        {
        }
    }
}
