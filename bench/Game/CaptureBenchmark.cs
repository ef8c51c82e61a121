using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using Driftwell.Game;

namespace Driftwell.Bench.Game;

/// <summary>
/// One closed net of 200 parts over a sea of 10,000 pieces: the plain even-odd test of every piece
/// against the loop with its bounding box turning away what lies clearly outside.
/// </summary>
[MemoryDiagnoser]
public class CaptureBenchmark
{
    private Vector3[] _loop = [];
    private Vector3[] _pieces = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new EngineRandom(2024);
        // A wobbly ring the size of a long net, in a 200 x 200 sea.
        _loop = new Vector3[200];
        for (var i = 0; i < _loop.Length; i++)
        {
            var a = i * 2f * MathF.PI / _loop.Length;
            var r = 9f + random.Range(-1.5f, 1.5f);
            _loop[i] = new Vector3(12f + r * MathF.Cos(a), 0f, -7f + r * MathF.Sin(a));
        }
        _pieces = new Vector3[10_000];
        for (var i = 0; i < _pieces.Length; i++)
            _pieces[i] = new Vector3(random.Range(-100f, 100f), 0f, random.Range(-100f, 100f));

        var plain = PlainEvenOdd();
        var boxed = BoxPrefilter();
        if (plain != boxed || plain == 0)
            throw new InvalidOperationException($"The two tests disagree or catch nothing: plain {plain}, with the box {boxed}.");
    }

    [Benchmark(Baseline = true)]
    public int PlainEvenOdd()
    {
        var inside = 0;
        foreach (var p in _pieces)
            if (NetLoop.Contains(_loop, p)) inside++;
        return inside;
    }

    [Benchmark]
    public int BoxPrefilter()
    {
        var area = new NetLoopArea(_loop);
        var inside = 0;
        foreach (var p in _pieces)
            if (area.Contains(p)) inside++;
        return inside;
    }
}
