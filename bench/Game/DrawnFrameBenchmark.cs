using System.Numerics;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;

namespace Driftwell.Bench.Game;

/// <summary>
/// One drawn frame of the game scene in the Raylib window, uncapped: what the frame allocates while the
/// world, the HUD and the text are drawn. Needs a display (run under xvfb-run).
/// </summary>
public class DrawnFrameBenchmark : SteadyGameFrame
{
    private readonly ScriptedRaylibBackend _backend = new();

    protected override int TargetFrameRate => 0;

    protected override IPlatformBackend CreateBackend() => _backend;

    protected override void Steer(Vector2 axis) => _backend.SetKeyAxis(axis);
}
