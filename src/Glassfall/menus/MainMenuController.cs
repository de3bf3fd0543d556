using Glassfall.Audio;
using Glassfall.Engine.Input;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Localization;
using Glassfall.Play;
using Glassfall.Promo;
using Glassfall.Scenes;

namespace Glassfall.Menus;

/// <summary>
/// The main menu: the main group, the world panel with Forest, Desert and Snow, the lock popups of the two later
/// worlds, the rate prompt, the pro popup, the sound switch and the exit question. Only Forest leads anywhere (to
/// the level grid); Desert and Snow show their lock popup until the band of levels before them holds 25 stars.
/// <para>Leaving the game goes through a hand-over: the exit button or the back key raises
/// <see cref="isExitClicked"/> with the two panels to swap, and the exit advert (<see cref="Glassfall.Ads.AdScriptExit"/>)
/// opens the question once its advert is over, or at once when it has none to show.</para>
/// </summary>
public sealed class MainMenuController : Component
{
    public const float WorldPanelDelay = 0.5f;

    public const string ExitEvent = " EXIT ";
    public const string ProEvent = " PRO ";
    public const string DeviceHomeSuffix = "_DeviceHome";

    public GameObject sound = null!;
    public GameObject mute = null!;
    public GameObject UIComponents = null!;
    public GameObject Buttons = null!;
    public GameObject ExitPanel = null!;
    public GameObject WorldPanel = null!;
    public GameObject rateUsPopup = null!;
    public GameObject ProPopupPanel = null!;
    public GameObject lockPopup = null!;
    public GameObject snowLockPopup = null!;

    /// <summary>Our stand-in for the phone's share sheet, which the back key closes before anything else.</summary>
    public ShareSheet? shareSheet;

    public Text exitPanelText = null!;
    public Text areYouSurePanelText = null!;
    public Text rateUsText = null!;
    public Text rateUsDescriptionText = null!;
    public Text okayButtonText = null!;
    public Text laterButtonText = null!;

    /// <summary>The sound switch of the button bar, which keeps "SOUND" and shows <see cref="sound"/> or <see cref="mute"/>.</summary>
    public SoundSwitch soundSwitch = null!;

    /// <summary>The main group, handed to the exit advert with <see cref="ExitPanel2"/>.</summary>
    public static GameObject? UIComponents2;

    public static GameObject? ExitPanel2;

    /// <summary>The player asked to leave the game; raised here, consumed by the exit advert.</summary>
    public static bool isExitClicked;

    public static void ResetToInitial()
    {
        UIComponents2 = null;
        ExitPanel2 = null;
        isExitClicked = false;
    }

    /// <summary>The game's own store page, opened by the rate prompt.</summary>
    public static string RateLink => StoreSettings.MarketLink(StoreSettings.GamePackageId);

    /// <summary>The cross-promotion manager and its slot 0 when that slot is the menu's own advert and the menu
    /// is the scene.</summary>
    private bool SlotZeroDue(out GifAdsManager manager, out GIFCTA_adObj slot)
    {
        manager = GifAdsManager.Instance!;
        slot = null!;
        if (manager == null || manager._adObjs.Length == 0 || manager._adObjs[0]._Adtype != ADType.Native
            || Engine.Scenes.ActiveSceneBuildIndex != GifAdsManager.MainMenuBuildIndex) return false;
        slot = manager._adObjs[0];
        return true;
    }

    private void ShowSlotZero()
    {
        if (SlotZeroDue(out var manager, out var slot)) manager.ShowAd(slot);
    }

    private void HideSlotZero()
    {
        if (SlotZeroDue(out var manager, out var slot)) manager.HideAD(slot);
    }

    protected override void Start()
    {
        ShowSlotZero();
        Engine.TargetFrameRate = 60;
        if (Global.fromLevelSelection)
        {
            // Back from the level grid: the player lands on the world panel.
            UIComponents.SetActive(false);
            WorldPanel.SetActive(true);
            Global.fromLevelSelection = false;
        }
        exitPanelText.Value = Messages.getExitText(Engine);
        areYouSurePanelText.Value = Messages.getAreYouSureText(Engine);
        rateUsText.Value = Messages.getRateUsText(Engine);
        rateUsDescriptionText.Value = Messages.getRateUsDescriptionText(Engine);
        okayButtonText.Value = Messages.getOkayText(Engine);
        laterButtonText.Value = Messages.getLaterText(Engine);
        // The switch sits in the main group, which may be hidden now and start later: sound is settled here.
        var store = Engine.Store;
        var on = !store.HasKey(SavedProgress.SoundKey) || SavedProgress.IsSoundOn(store);
        if (!store.HasKey(SavedProgress.SoundKey)) store.SetInt(SavedProgress.SoundKey, 1);
        sound.SetActive(on);
        mute.SetActive(!on);
    }

    private void Click() => AudioManager.PlayIfSoundOn(this, m => m.ClickSound);

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        // A phone's back key closes its share sheet and the game never sees it.
        if (shareSheet is { IsOpen: true } sheet)
        {
            sheet.Close();
            return;
        }
        // On the desktop Escape is back everywhere: on the open question it answers no.
        if (ExitPanel.ActiveSelf)
        {
            hideExitPanel();
            return;
        }
        RequestExit();
    }

    public void showWorldSelection()
    {
        Click();
        Invoke(nameof(showWorldSelection2), WorldPanelDelay);
    }

    public void showWorldSelection2()
    {
        UIComponents.SetActive(false);
        WorldPanel.SetActive(true);
    }

    /// <summary>Leaves the world panel: for the rate prompt while level 5 is passed and the game not rated, else to the main group.</summary>
    public void hideWorldSelection()
    {
        Click();
        var store = Engine.Store;
        if (SavedProgress.IsPassed(store, 5) && !store.HasKey(SavedProgress.RatedKey))
        {
            rateUsPopup.SetActive(true);
            return;
        }
        UIComponents.SetActive(true);
        WorldPanel.SetActive(false);
    }

    /// <summary>A world button: "N" opens the level grid; a locked "D" or "S" shows its lock popup; an open one does nothing.</summary>
    public void PlayGame(string world)
    {
        Click();
        Global.world = world;
        // Every world button takes the menu's advert away, an open world as much as a locked one.
        HideSlotZero();
        if ((world == "D" || world == "S") && WorldStars.IsUnlocked(Engine.Store, world)) return;
        switch (world)
        {
            case "N":
                Engine.Scenes.LoadScene(SceneList.LevelSelect);
                break;
            case "D":
                lockPopup.SetActive(true);
                break;
            case "S":
                snowLockPopup.SetActive(true);
                break;
        }
    }

    public void unlockPoupOkClick()
    {
        lockPopup.SetActive(false);
        snowLockPopup.SetActive(false);
    }

    public void rateNow()
    {
        Click();
        Engine.Links.Open(RateLink);
        Engine.Store.SetString(SavedProgress.RatedKey, "Y");
        rateUsPopup.SetActive(false);
    }

    public void rateLater()
    {
        Click();
        UIComponents.SetActive(true);
        WorldPanel.SetActive(false);
        rateUsPopup.SetActive(false);
    }

    public void showExitPanel()
    {
        Click();
        RequestExit();
        Buttons.SetActive(false);
        HideSlotZero();
    }

    /// <summary>Hands the exit question to the exit advert: the back key does this without a click.</summary>
    private void RequestExit()
    {
        isExitClicked = true;
        UIComponents2 = UIComponents;
        ExitPanel2 = ExitPanel;
    }

    public void hideExitPanel()
    {
        Click();
        UIComponents.SetActive(true);
        Buttons.SetActive(true);
        ExitPanel.SetActive(false);
        ShowSlotZero();
    }

    public void quit()
    {
        Engine.Analytics.CustomEvent(ExitEvent, new Dictionary<string, object> { ["LEVEL"] = Global.exitLevel });
        Click();
        Engine.Quit();
    }

    public void showProPopupPanel()
    {
        Click();
        Engine.Analytics.CustomEvent(ProEvent, new Dictionary<string, object> { ["PRO"] = "MENU" });
        UIComponents.SetActive(false);
        ProPopupPanel.SetActive(true);
    }

    public void hideProPopupPanel()
    {
        Click();
        UIComponents.SetActive(true);
        ProPopupPanel.SetActive(false);
    }

    public void Sound() => soundSwitch.Sound();

    public void Mute() => soundSwitch.Mute();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        Engine.Analytics.CustomEvent(Global.world + DeviceHomeSuffix, new Dictionary<string, object> { ["DeviceHome"] = "Main Menu" });
    }
}
