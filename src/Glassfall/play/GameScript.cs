using Glassfall.Engine.Scenes;

namespace Glassfall.Play;

/// <summary>
/// The hand-over from a finished level or a navigation button to the advert service, and the component that
/// clears it whenever a scene holding it starts.
/// </summary>
public sealed class GameScript : Component
{
    public static bool isGameOver;
    public static bool isReplay;
    public static string? sceneName;

    protected override void Start()
    {
        isGameOver = false;
        isReplay = false;
    }

    /// <summary>Bound in scenes: the level has ended and a navigation request is pending.</summary>
    public void GameOver()
    {
        isGameOver = true;
        isReplay = true;
    }

    public static void ResetToInitial()
    {
        isGameOver = false;
        isReplay = false;
        sceneName = null;
    }
}
