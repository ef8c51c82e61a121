using System.Numerics;
using Driftwell.Engine.Platform;

namespace Driftwell.Bench.Game;

/// <summary>One headless frame of the game scene in steady state (nothing drawn).</summary>
public class FrameBenchmark : SteadyGameFrame
{
    private readonly HeadlessBackend _backend = new();

    protected override IPlatformBackend CreateBackend() => _backend;

    protected override void Steer(Vector2 axis) => _backend.SetKeyAxis(axis);
}
