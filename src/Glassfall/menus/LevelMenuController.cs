using System.Globalization;
using Glassfall.Audio;
using Glassfall.Engine.Input;
using Glassfall.Engine.Scenes;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Menus;

/// <summary>
/// The level grid of the Forest world: opens the levels that may be played and shows the stars of the passed
/// ones from the saved progress, starts a level when its button is pressed, and leads back to the main menu
/// by the home button or the back key. The scene starts in the locked state (every lock but level 1's shown,
/// every star row hidden); the grid only ever hides locks and shows rows. It reads the progress and never
/// writes it.
/// </summary>
public sealed class LevelMenuController : Component
{
    public const int LevelCount = SceneList.LevelCount;

    /// <summary>Lock overlay of level N's button at index N (index 0 unused); while shown the level cannot start.</summary>
    public GameObject?[] locks = new GameObject?[LevelCount + 1];

    /// <summary>Star rows of level N at [N, k] for k stars, 0 to 3: the empty row shows while the level is open
    /// and not yet passed.</summary>
    public GameObject?[,] starRows = new GameObject?[LevelCount + 1, 4];

    /// <summary>The container of the Forest grid; the Desert and Snow ones are never shown here.</summary>
    public GameObject? nWorld;
    public GameObject? dWorld;
    public GameObject? sWorld;

    protected override void Start()
    {
        // Level 1 shows its tutorial again, and the skip offer counts afresh, after a visit to the grid.
        Global.tutorialDisplaye = false;
        Global.noOfTries = 0;
        Engine.Log.Info("NO OF RETRIES=  " + Global.noOfTries.ToString(CultureInfo.InvariantCulture));

        if (Global.world == "N") nWorld?.SetActive(true);

        Row(1, 0)?.SetActive(true);
        var store = Engine.Store;
        for (var n = 1; n <= LevelCount; n++)
        {
            if (!SavedProgress.IsPassed(store, n)) continue;
            if (n < LevelCount)
            {
                locks[n + 1]?.SetActive(false);
                Row(n + 1, 0)?.SetActive(true);
            }
            Row(n, 0)?.SetActive(false);
            Row(n, StarRowOf(SavedProgress.Stars(store, n)))?.SetActive(true);
        }
    }

    /// <summary>
    /// The row a stored star value shows: its own for 0 to 3, the nearest of them for anything else. The level
    /// counts as passed whatever the value, so the next one opens.
    /// </summary>
    public static int StarRowOf(int stored) => Math.Clamp(stored, 0, 3);

    private GameObject? Row(int level, int stars) =>
        level >= 1 && level <= LevelCount && level < starRows.GetLength(0) ? starRows[level, stars] : null;

    /// <summary>The lock of a level is shown (a level outside the grid counts as locked).</summary>
    public bool IsLocked(int level) =>
        level < 1 || level > LevelCount || level >= locks.Length || locks[level] is { ActiveSelf: true };

    /// <summary>The stars a level's grid button shows: 0 to 3, or null while no row is shown (a locked level).</summary>
    public int? ShownStars(int level)
    {
        for (var k = 3; k >= 0; k--)
        {
            if (Row(level, k) is { ActiveSelf: true }) return k;
        }
        return null;
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape)) LeaveForMainMenu();
    }

    /// <summary>Bound to level N's button with N: starts the level unless it is locked; the click is heard either way.</summary>
    public void PlayGame(int level)
    {
        AudioManager.PlayIfSoundOn(this, m => m.ClickSound);
        if (IsLocked(level)) return;
        Engine.Scenes.LoadScene(SceneList.LevelScene(level));
    }

    /// <summary>The home button.</summary>
    public void GoToMenu()
    {
        AudioManager.PlayIfSoundOn(this, m => m.ClickSound);
        LeaveForMainMenu();
    }

    /// <summary>A back button a scene may bind: asks for the grid itself again, through the navigation service.</summary>
    public void GoBack()
    {
        AudioManager.PlayIfSoundOn(this, m => m.ClickSound);
        GameScript.isReplay = true;
        GameScript.sceneName = SceneList.LevelSelect;
    }

    private void LeaveForMainMenu()
    {
        Global.exitLevel = Global.currentLevel;
        Global.currentLevel = 1;
        Engine.Scenes.LoadScene(SceneList.MainMenu);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        Engine.Analytics.CustomEvent(Global.world + "_DeviceHome",
            new Dictionary<string, object> { ["DeviceHome"] = "Level Select Scene" });
    }
}
