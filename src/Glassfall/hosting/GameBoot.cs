using Glassfall.Engine;
using Glassfall.Scenes;

namespace Glassfall.Hosting;

/// <summary>Creates an engine with the game's scenes registered; both hosts start the game through here.</summary>
public static class GameBoot
{
    public static GameEngine CreateEngine(EngineOptions options)
    {
        options.StoreKinds ??= Glassfall.Play.SavedProgress.KindOf;
        var engine = new GameEngine(options);
        SceneList.Register(engine);
        return engine;
    }

    /// <summary>The scene the game opens on; it leads on to the main menu.</summary>
    public const string FirstScene = SceneList.LoadingScene;

    /// <summary>Opens the first scene, or with <paramref name="level"/> (a developer's --level) that level.</summary>
    public static void Start(GameEngine engine, int? level)
    {
        if (level == null)
        {
            engine.Scenes.LoadSceneNow(FirstScene);
            return;
        }
        // Until the level grid and the tutorial panel exist, a level opens as on a replay: straight to play.
        Glassfall.Play.Global.tutorialDisplaye = true;
        engine.Scenes.LoadSceneNow(SceneList.LevelScene(Math.Clamp(level.Value, 1, SceneList.LevelCount)));
    }
}
