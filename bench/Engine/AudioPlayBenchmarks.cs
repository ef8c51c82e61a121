using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using Driftwell.Engine.Audio;
using Driftwell.Engine.Platform;

namespace Driftwell.Bench.Systems;

/// <summary>
/// What asking for sounds costs a frame: a headless frame of an empty scene, next to the same frame
/// with every effect asked for once, playing and muted. The headless output records each request, the
/// most work any back-end does in the call itself. Goal: 0 B allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class AudioPlayBenchmarks
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-bench", Guid.NewGuid().ToString("N"));
    private HeadlessBackend _backend = null!;
    private GameEngine _engine = null!;

    [Params(false, true)]
    public bool Muted { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _backend = new HeadlessBackend();
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root) };
        _backend.Open(settings);
        _engine = new GameEngine(settings, _backend);
        _engine.Log.ToConsole = false;
        _engine.Audio.PlayMusic();
        _engine.Audio.Muted = Muted;
        for (var i = 0; i < 100; i++) _engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Benchmark(Baseline = true, Description = "headless frame")]
    public void Frame()
    {
        _engine.RunFrame();
        _backend.Audio.Clear();
    }

    [Benchmark(Description = "headless frame asking for all six effects")]
    public void FrameWithSounds()
    {
        var audio = _engine.Audio;
        audio.Play(SoundId.Start);
        audio.Play(SoundId.NetLaid);
        audio.Play(SoundId.Capture);
        audio.Play(SoundId.Refusal);
        audio.Play(SoundId.Sale);
        audio.Play(SoundId.Purchase);
        _engine.RunFrame();
        _backend.Audio.Clear();
    }
}
