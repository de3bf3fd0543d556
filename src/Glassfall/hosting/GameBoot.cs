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

    /// <summary>Opens the first scene: a level for now, since the menus come later.</summary>
    public static void Start(GameEngine engine, int level)
    {
        // Until the level grid and the tutorial panel exist, a level opens as on a replay: straight to play.
        Glassfall.Play.Global.tutorialDisplaye = true;
        engine.Scenes.LoadSceneNow(SceneList.LevelScene(Math.Clamp(level, 1, SceneList.LevelCount)));
    }
}
