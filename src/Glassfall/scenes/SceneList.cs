using Glassfall.Engine;

namespace Glassfall.Scenes;

/// <summary>The game's scenes in build order: the loading scene, the main menu, the level grid, the tutorial
/// scene, then one scene per level. Code that tests build indexes relies on this order.</summary>
public static class SceneList
{
    public const string LoadingScene = "LoadingScene";
    public const string MainMenu = "MainMenu";
    public const string LevelSelect = "LEVEL_SELECT_new";
    public const string TutorialScene = "Tutorial Scene";
    public const int LevelCount = 90;
    public const int FirstLevelBuildIndex = 4;

    public static string LevelScene(int level) => "LEVEL" + level;

    /// <summary>The level number of a scene named "LEVEL"+N, or 0.</summary>
    public static int LevelOf(string sceneName) =>
        sceneName.StartsWith("LEVEL", StringComparison.Ordinal) && int.TryParse(sceneName.AsSpan(5), out var n) && n is >= 1 and <= LevelCount ? n : 0;

    /// <summary>Every scene's name, in build order.</summary>
    public static IEnumerable<string> Names =>
        new[] { LoadingScene, MainMenu, LevelSelect, TutorialScene }.Concat(Enumerable.Range(1, LevelCount).Select(LevelScene));

    public static bool IsScene(string name) => Names.Contains(name, StringComparer.Ordinal);

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(LoadingScene, LoadingSceneBuilder.Build);
        // The tutorial scene opens as the empty sky until it gets its builder.
        engine.Scenes.Register(MainMenu, MainMenuBuilder.Build);
        engine.Scenes.Register(LevelSelect, LevelGridBuilder.Build);
        engine.Scenes.Register(TutorialScene, LevelSceneBuilder.BuildEmpty);
        for (var n = 1; n <= LevelCount; n++)
        {
            var level = n;
            engine.Scenes.Register(LevelScene(level), e => LevelSceneBuilder.Build(e, level));
        }
    }
}
