using Glassfall.Audio;
using Glassfall.Engine.Scenes;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Menus;

/// <summary>
/// The tutorial of level 1: a panel over a dimmed level that shows how to pull. The level waits with no ball
/// in the slingshot until the done button is pressed; the pause and replay buttons stay hidden meanwhile.
/// </summary>
public sealed class GamePlayControllerTut : Component
{
    public GameObject pauseBtn = null!;
    public GameObject replayBtn = null!;
    public GameObject doneBtn = null!;
    public GameObject rewardBG = null!;
    public GameObject TutorialPanel = null!;
    public GameManager gm = null!;

    protected override void Start() => gm = Engine.Scenes.FindObjectOfType<GameManager>()!;

    /// <summary>Closes the tutorial and brings the first ball.</summary>
    public void doneSelected()
    {
        AudioManager.PlayIfSoundOn(this, m => m.ClickSound);
        pauseBtn.SetActive(true);
        replayBtn.SetActive(true);
        TutorialPanel.SetActive(false);
        doneBtn.SetActive(false);
        rewardBG.SetActive(false);
        gm.AnimateBirdToSlingshot();
    }

    /// <summary>Back to the level grid, through the navigation service.</summary>
    public void GoBack() => GamePlayController.Request(SceneList.LevelSelect);
}
