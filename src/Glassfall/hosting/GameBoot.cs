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
        engine.Store.WarnOutOfRange(Glassfall.Play.SavedProgress.InRange);
        SceneList.Register(engine);
        return engine;
    }

    /// <summary>The scene the game opens on; it leads on to the main menu.</summary>
    public const string FirstScene = SceneList.LoadingScene;

    /// <summary>Opens the first scene by name, as a player would find it.</summary>
    public static void Start(GameEngine engine, string scene) => engine.Scenes.LoadSceneNow(scene);

    /// <summary>
    /// Opens straight into the play of a level, the way a developer's --level asks for it: as on a replay, so
    /// level 1 brings its ball at once. The road through the menus shows level 1's tutorial the first time.
    /// </summary>
    public static void StartLevel(GameEngine engine, int level)
    {
        Glassfall.Play.Global.tutorialDisplaye = true;
        engine.Scenes.LoadSceneNow(SceneList.LevelScene(Math.Clamp(level, 1, SceneList.LevelCount)));
    }
}
