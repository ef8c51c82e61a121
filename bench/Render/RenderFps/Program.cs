/*
 * Turns the command line into one measured run of a scene through a render loop, and prints the
 * result as one tab-separated line. Arguments left out fall back to boxes, ours and 600 frames,
 * while an unknown scene or loop name throws.
 */
using Driftwell.Bench.Render;

// Usage: Driftwell.RenderFps <boxes|boxes-all-in-view|demo> <ours|drawmesh|instanced> [frames]
// Prints one line: scene, loop, frames per second (uncapped) and what was drawn and culled.
var sceneName = args.Length > 0 ? args[0] : "boxes";
var loop = args.Length > 1 ? args[1] : "ours";
// A frame count that is not a whole number above zero is ignored: "0", "-5" and "abc" each give
// 600.
var frames = args.Length > 2 && int.TryParse(args[2], out var f) && f > 0 ? f : 600;
var scene = sceneName switch
{
    "boxes" => BenchScene.Boxes(allInView: false),
    "boxes-all-in-view" => BenchScene.Boxes(allInView: true),
    "demo" => BenchScene.Demo(),
    _ => throw new ArgumentException($"Unknown scene '{sceneName}'; use boxes, boxes-all-in-view or demo."),
};
const int warmup = 120;
switch (loop)
{
    case "ours":
        var (fps, note) = OurLoop.Run(scene, warmup, frames);
        Console.WriteLine($"{scene.Name}\t{loop}\t{fps:F1} fps\t{note}");
        break;
    case "drawmesh":
    case "instanced":
        var (bareFps, drawn) = BareLoop.Run(scene, loop == "instanced", warmup, frames);
        // BareLoop returns only the drawn count, so the culled count is the remainder: 2,000 items
        // with 300 drawn print 1700 culled.
        Console.WriteLine($"{scene.Name}\t{loop}\t{bareFps:F1} fps\t{drawn} drawn, {scene.Items.Count - drawn} culled");
        break;
    default:
        throw new ArgumentException($"Unknown loop '{loop}'; use ours, drawmesh or instanced.");
}
