using Glassfall.Engine;

namespace Glassfall.Scenes;

public static class LevelSceneBuilder
{
    public static void Build(GameEngine engine, int level)
    {
    }
}
