using Glassfall.Engine.Scenes;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Menus;

/// <summary>
/// Carries out the navigation requests of its scene and shows the result panel's buttons once the level has
/// ended, doing what the advert service does when it has no advert to show: the requested scene loads at once,
/// and retry, menu and (after a win below the last level) next level appear as soon as the level-end flag is
/// up. Each of the two decisions is made once per scene.
/// </summary>
public sealed class NavigationService : Component
{
    public bool hasShownAdOneTime;
    public bool hasShownReplayAd;

    /// <summary>The scene's level controller; none in the level grid.</summary>
    public GameManager? gm;

    protected override void Start()
    {
        gm = Engine.Scenes.FindObjectOfType<GameManager>();
        hasShownAdOneTime = false;
        hasShownReplayAd = false;
    }

    protected override void Update()
    {
        if (GameScript.isGameOver && !hasShownAdOneTime)
        {
            hasShownAdOneTime = true;
            ShowResultButtons();
        }
        if (GameScript.isReplay && !hasShownReplayAd)
        {
            hasShownReplayAd = true;
            var scene = GameScript.sceneName;
            if (scene != null && Engine.Scenes.Exists(scene)) Engine.Scenes.LoadScene(scene);
            else Engine.Log.Error($"navigation: no scene named '{scene}' to load.");
        }
    }

    /// <summary>Retry and menu, and next level when the level was won and is not the last.</summary>
    public void ShowResultButtons()
    {
        if (gm == null) return;
        gm.retry?.SetActive(true);
        gm.menu?.SetActive(true);
        if (Global.count >= Global.target && Global.currentLevel != SceneList.LevelCount) gm.levelup?.SetActive(true);
    }
}
