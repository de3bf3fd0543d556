namespace Glassfall.Play;

/// <summary>The end of a level: the result panel and the stars.</summary>
public static class LevelResult
{
    /// <summary>A turn ended with the target reached and no panel up.</summary>
    public static void ShowTurnEndWin(GameManager gm)
    {
        gm.Engine.Log.Info("Level result: won at the end of the turn");
    }

    /// <summary>Three seconds after the camera came back from the last turn.</summary>
    public static void CheckResult(GameManager gm)
    {
        gm.Engine.Log.Info(Global.count >= gm.target ? "Level result: won" : "Level result: failed");
    }
}
