/*
 * Times a cold start from process launch to the first drawn frame. The steps run straight down,
 * and each Mark call closes the step before it, so the gap between two printed lines is the cost
 * of the step named on the later one. The engine is declared after the back-end, so it is disposed
 * before it.
 */
using System.Numerics;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;

// Opens the window, builds a sea with a few lit shapes, draws one frame and quits. With an argument
// "phases" it prints how long each step took since the process started.
var phases = args.Length > 0 && args[0] == "phases";
var clock = System.Diagnostics.Stopwatch.StartNew();
void Mark(string phase)
{
    // The first number also counts the runtime's start-up before Main, which the stopwatch cannot
    // see. StartTime is local time, so it is subtracted from Now, not UtcNow.
    if (phases) Console.WriteLine($"{phase,-12} {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds,7:F1} ms since start, {clock.Elapsed.TotalMilliseconds,7:F1} ms in Main");
}
Mark("main");
var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(Path.Combine(Path.GetTempPath(), "driftwell-firstframe")) };
using var backend = new RaylibBackend();
backend.Open(settings);
Mark("window");
using var engine = new GameEngine(settings, backend);
engine.Log.ToConsole = false;
Mark("engine");
var red = new Material("Red", new Color(0.85f, 0.25f, 0.2f));
var sea = new Material("Sea", new Color(0.1f, 0.35f, 0.6f));
engine.LoadScene("first frame", e =>
{
    var eye = e.CreateObject("Main Camera");
    eye.Tag = "MainCamera";
    eye.AddComponent<Camera>();
    eye.Transform.Position = new Vector3(0, 10, -8);
    // From (0, 10, -8) this line of sight meets the water at (0, 0, 4), just behind the row of
    // shapes at z = 3.
    eye.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -10, 12));
    e.CreateObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.LookRotation(new Vector3(0.4f, -1f, 0.6f));
    var water = e.CreateObject("Sea");
    water.Transform.LocalScale = new Vector3(16, 1, 24);
    water.AddComponent(new MeshRenderer(Mesh.Plane(), sea));
    var shapes = new[] { Mesh.Box(), Mesh.Sphere(), Mesh.Cylinder() };
    for (var i = 0; i < 3; i++)
    {
        var shape = e.CreateObject("Shape");
        shape.Transform.Position = new Vector3((i - 1) * 3f, 0.5f, 3f);
        shape.AddComponent(new MeshRenderer(shapes[i], red));
    }
});
Mark("scene");
engine.RunFrame();
Mark("first frame");
