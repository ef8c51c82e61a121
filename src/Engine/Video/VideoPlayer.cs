namespace Driftwell.Engine;

/// <summary>
/// Plays a video file into a <see cref="RenderTexture"/> on the engine's unscaled clock (a paused game
/// does not stop a video the player watches). The clip is opened by the engine's
/// <see cref="GameEngine.VideoDecoder"/> off the main thread; its end comes from its duration. Without a
/// decoder, or when the file cannot be opened, the texture shows a poster frame and the log says so once
/// per player. Sound is not played.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private static readonly Color Poster = Color.FromHex("#16324F");

    private IVideoStream? _stream;
    private Task<(IVideoStream? Stream, string? Error)>? _opening;
    private double _position;
    private bool _playing;
    private bool _saidNoDecoder;
    private byte[]? _frame;

    /// <summary>Raised on the main thread each time the clip reaches its end (also when it loops).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public string Url { get; set; } = "";

    public RenderTexture? TargetTexture { get; set; }

    public bool IsLooping { get; set; }

    /// <summary>Always false here: the players of this build are silent.</summary>
    public bool AudioOutput { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip.</summary>
    public double PlaybackTime => _position;

    /// <summary>The clip's length once it is open, else null.</summary>
    public double? Duration => _stream?.Duration;

    public void Play()
    {
        Stop();
        if (TargetTexture is not { } target) throw new InvalidOperationException("A video player plays into a render texture; TargetTexture is not set.");
        _playing = true;
        _position = 0;
        var decoder = Engine.VideoDecoder;
        if (!decoder.CanDecode)
        {
            ShowPoster("no video decoder is present");
            return;
        }
        var url = Url;
        var (width, height) = (target.Width, target.Height);
        _opening = Task.Run(() => (decoder.Open(url, width, height, out var error), error));
    }

    public void Stop()
    {
        _playing = false;
        _position = 0;
        _opening = null;
        _stream?.Dispose();
        _stream = null;
    }

    protected internal override void Update()
    {
        if (!_playing) return;
        if (_opening is { IsCompleted: true } opening)
        {
            _opening = null;
            var (stream, error) = opening.IsCompletedSuccessfully ? opening.Result : (null, opening.Exception?.GetBaseException().Message);
            if (stream is null) ShowPoster(error ?? "the clip could not be opened");
            else _stream = stream;
        }
        if (_stream is not { } clip || TargetTexture is not { } target) return;

        _position += Engine.Time.UnscaledDeltaTime;
        if (clip.Duration > 0 && _position >= clip.Duration)
        {
            _position = IsLooping ? _position % clip.Duration : clip.Duration;
            LoopPointReached?.Invoke(this);
            if (!IsLooping)
            {
                _playing = false;
                return;
            }
        }
        var size = target.Width * target.Height * 4;
        if (_frame is null || _frame.Length != size) _frame = new byte[size];
        if (clip.TryReadFrame(_position, _frame)) target.Texture.SetPixels(_frame);
    }

    protected internal override void OnDestroy() => Stop();

    private void ShowPoster(string why)
    {
        if (!_saidNoDecoder)
        {
            _saidNoDecoder = true;
            Engine.Log.Info($"Video {Url}: {why}; a poster frame is shown instead.");
        }
        if (TargetTexture is not { } target) return;
        var pixels = new byte[target.Width * target.Height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)(Poster.R * 255);
            pixels[i + 1] = (byte)(Poster.G * 255);
            pixels[i + 2] = (byte)(Poster.B * 255);
            pixels[i + 3] = 255;
        }
        target.Texture.SetPixels(pixels);
    }
}
