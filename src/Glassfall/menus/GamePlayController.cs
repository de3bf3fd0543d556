using Glassfall.Ads;
using Glassfall.Audio;
using Glassfall.Engine.Scenes;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Menus;

/// <summary>
/// The controls of a level: the pause panel with resume, replay and the two ways home, the pause and replay
/// buttons of the control bar, and the sound switch. The ways out file a navigation request that the scene's
/// navigation service carries out; each of them starts the clock again first, so the next scene never opens
/// frozen.
/// </summary>
public sealed class GamePlayController : Component
{
    public GameObject gamePausePanel = null!;
    public GameObject pauseBtn = null!;
    public GameObject replayBtn = null!;

    /// <summary>Shown while sound is on; pressing it mutes.</summary>
    public GameObject sound = null!;

    /// <summary>Shown while sound is off; pressing it turns sound on.</summary>
    public GameObject mute = null!;

    public const string HomeButtonSuffix = "_HomeButton";

    protected override void Start()
    {
        var store = Engine.Store;
        if (store.HasKey(SavedProgress.SoundKey))
        {
            var on = SavedProgress.IsSoundOn(store);
            sound.SetActive(on);
            mute.SetActive(!on);
        }
        else
        {
            sound.SetActive(true);
            mute.SetActive(false);
            store.SetInt(SavedProgress.SoundKey, 1);
        }
    }

    // Tested before the handler changes anything: Sound pressed while muted stays silent.
    private void Click() => AudioManager.PlayIfSoundOn(this, m => m.ClickSound);

    /// <summary>Stops the game and opens the pause panel.</summary>
    public void pause()
    {
        Click();
        Clock.TimeScale = 0f;
        pauseBtn.SetActive(false);
        replayBtn.SetActive(false);
        gamePausePanel.SetActive(true);
        AdBanner.HideIfCreated();
    }

    /// <summary>Closes the pause panel and lets the game run again.</summary>
    public void resume()
    {
        Click();
        Clock.TimeScale = 1f;
        gamePausePanel.SetActive(false);
        pauseBtn.SetActive(true);
        replayBtn.SetActive(true);
        AdBanner.ShowIfCreated();
    }

    /// <summary>Plays the level again from its start; the argument is the scene's and has no effect.</summary>
    public void Load(int level)
    {
        Global.noOfTries += 1;
        // A replay of level 1 goes straight to play.
        Global.tutorialDisplaye = true;
        Click();
        Clock.TimeScale = 1f;
        Request(SceneList.LevelScene(Global.currentLevel));
    }

    /// <summary>Back to the level grid.</summary>
    public void GoBack()
    {
        Click();
        Engine.Analytics.CustomEvent(Global.world + HomeButtonSuffix,
            new Dictionary<string, object> { ["HomeLevel"] = Global.currentLevel });
        Clock.TimeScale = 1f;
        Request(SceneList.LevelSelect);
    }

    /// <summary>To the main menu.</summary>
    public void GoToMain()
    {
        Click();
        Clock.TimeScale = 1f;
        Request(SceneList.MainMenu);
    }

    public void Sound()
    {
        Click();
        sound.SetActive(true);
        mute.SetActive(false);
        Engine.Store.SetInt(SavedProgress.SoundKey, 1);
    }

    public void Mute()
    {
        Click();
        sound.SetActive(false);
        mute.SetActive(true);
        Engine.Store.SetInt(SavedProgress.SoundKey, 0);
    }

    /// <summary>Files a navigation request for the scene's navigation service.</summary>
    public static void Request(string scene)
    {
        GameScript.sceneName = scene;
        GameScript.isReplay = true;
    }

    /// <summary>The paused state, as the pause panel shows it.</summary>
    public bool IsPaused => gamePausePanel.ActiveSelf;
}
