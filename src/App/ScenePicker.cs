/*
 * Maps the scene name to one load call on the given engine.
 */
using Driftwell.Engine;
using Driftwell.App.Demo;
using Driftwell.Game;

namespace Driftwell.App;

/// <summary>Opens the scene the command line names.</summary>
internal static class ScenePicker
{
    public static void Load(GameEngine engine, string scene)
    {
        switch (scene)
        {
            case "demo":
                engine.LoadScene(DemoScene.Name, DemoScene.Build);
                break;
            // Any other name, "Demo" with a capital included, opens the game's scene instead of
            // failing.
            default:
                DriftwellScene.Load(engine);
                break;
        }
    }
}
