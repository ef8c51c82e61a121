using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// Builds the game's scene: the world (light, sea, port, camera, ship, garbage field, port arrow), the
/// HUD with its windows, and the templates the play loop creates at run time.
/// </summary>
public static class DriftwellScene
{
    public const string SceneName = "Driftwell";

    /// <summary>The root object the publisher SDK's scene component is carried on.</summary>
    public const string SdkRootName = "TAMSU";

    /// <summary>
    /// Loads the scene into <paramref name="engine"/> (replacing the current one) and returns its handle.
    /// <paramref name="configure"/> may change the tuning before anything reads it (tests use it).
    /// </summary>
    public static DriftwellGame Load(GameEngine engine, Action<GameConfig>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        DriftwellGame? game = null;
        engine.LoadScene(SceneName, e => game = Build(e, configure));
        return game!;
    }

    private static DriftwellGame Build(GameEngine engine, Action<GameConfig>? configure)
    {
        var palette = new GamePalette();
        var config = DriftwellTuning.Create(palette);
        configure?.Invoke(config);
        var game = new DriftwellGame(engine, config, palette) { Ships = ShipModels.Create(palette) };
        var coin = UiKit.CoinTexture();

        SceneWorld.BuildLight(engine);
        SceneWorld.BuildSea(engine, palette);
        var (port, portCollider) = SceneWorld.BuildPort(engine, palette);
        var (camera, follow) = SceneWorld.BuildCamera(engine, config);
        var level = SceneWorld.BuildLevel(engine, config, GarbageTemplates.Create(palette));

        var player = SceneWorld.BuildShip(engine, game.Ships[0]);
        follow.target = player.Transform;
        player.config = config;
        player.levelGenerator = level;
        player.portCollider = portCollider;
        player.linePartPrefab = WorldTemplates.LinePart(palette, DriftwellTuning.LinePartDistance);
        player.linePartDistance = DriftwellTuning.LinePartDistance;
        player.popupPrefab = WorldTemplates.Popup();
        player.currencyPrefab = WorldTemplates.CurrencyIcon(coin);
        player.portPointers = SceneWorld.BuildPortPointers(engine, palette, player.Transform, port.Transform);

        var spawn = engine.CreateObject("SpawnPoint");
        spawn.Transform.Position = SceneWorld.SpawnPosition;
        player.spawnPoint = spawn.Transform;

        // A finished trip is left for a fresh sea.
        player.onReset += level.Regenerate;

        HudBuilder.Build(engine, player, game, coin);
        game.Leash = SceneWorld.BuildLeash(engine, palette, player, port.Transform, game.TurnBackLabel);
        FeedbackBuilder.Build(engine, player, game, palette);
        game.Ghost = FeedbackBuilder.BuildGhostLoop(engine, player, palette);
        game.Hint.ghost = game.Ghost;
        game.Wake = FeedbackBuilder.BuildWake(player);

        // The publisher SDK starts from its scene component here; the game calls nothing else of it.
        game.SdkRoot = engine.CreateObject(SdkRootName);
        game.SdkRoot.AddComponent<TAMSUController>();

        game.Player = player;
        game.Level = level;
        game.Port = port;
        game.PortCollider = portCollider;
        game.Camera = camera;
        return game;
    }
}
