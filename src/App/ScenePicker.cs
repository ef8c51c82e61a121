using Driftwell.App.Demo;

namespace Driftwell.App;

/// <summary>Opens the scene the command line names.</summary>
internal static class ScenePicker
{
    public static void Load(Engine.Engine engine, string scene)
    {
        switch (scene)
        {
            case "demo":
                engine.LoadScene(DemoScene.Name, DemoScene.Build);
                break;
            default:
                // The game's own scene replaces the demo as the default once it is in.
                engine.LoadScene(DemoScene.Name, DemoScene.Build);
                break;
        }
    }
}
