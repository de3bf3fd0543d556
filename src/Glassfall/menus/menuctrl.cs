using Glassfall.Audio;
using Glassfall.Engine.Scenes;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Menus;

/// <summary>
/// The buttons of the result panel: retry, next level and back to the level grid. They load their scene at
/// once; the result panel's timer has already set the clock going again.
/// </summary>
#pragma warning disable CS8981 // The scenes know the component by this all-lower-case name.
public sealed class menuctrl : Component
#pragma warning restore CS8981
{
    public const string GameOverPopupInfix = "_GOPopup _";

    /// <summary>Retry; the argument is the scene's and has no effect.</summary>
    public void Load(int level)
    {
        Global.tutorialDisplaye = true;
        Global.noOfTries += 1;
        Click();
        Engine.Scenes.LoadScene(SceneList.LevelScene(Global.currentLevel));
    }

    /// <summary>The next level; the argument is the scene's and has no effect. The last level has no next one.</summary>
    public void NextLevel(int level)
    {
        Global.noOfTries = 0;
        Click();
        if (Global.currentLevel >= SceneList.LevelCount) return;
        Engine.Scenes.LoadScene(SceneList.LevelScene(Global.currentLevel + 1));
    }

    /// <summary>Back to the level grid, saying whether the level has been passed.</summary>
    public void GoBack()
    {
        Click();
        var passed = SavedProgress.IsPassed(Engine.Store, Global.currentLevel) ? "True" : "False";
        Engine.Analytics.CustomEvent(Global.world + GameOverPopupInfix + passed,
            new Dictionary<string, object> { ["Level"] = Global.currentLevel });
        Engine.Scenes.LoadScene(SceneList.LevelSelect);
    }

    private void Click() => AudioManager.PlayIfSoundOn(this, m => m.ClickSound);
}
