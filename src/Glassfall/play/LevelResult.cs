using System.Globalization;
using Glassfall.Ads;
using Glassfall.Audio;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Storage;
using Glassfall.Engine.UI;
using Glassfall.Localization;

namespace Glassfall.Play;

/// <summary>
/// The end of a level: the result panel, its message and stars, and the saved best. A level is won the
/// moment the fallen-bottle count reaches the target; it is lost when a bottle falls into water or when the
/// result, three seconds after the last turn, finds too few bottles down. Every path shows the same panel,
/// and each checks that no panel is up yet.
/// </summary>
public static class LevelResult
{
    /// <summary>The fixed title of a win noticed at the end of a turn.</summary>
    public const string TurnEndWinText = "Level Cleared ";

    /// <summary>Stars for the balls left over: two or more leave 3 stars, one leaves 2, none (or fewer) 1.</summary>
    public static int StarsFor(int ballsLeft) => ballsLeft >= 2 ? 3 : ballsLeft == 1 ? 2 : 1;

    /// <summary>Regular balls of the level minus the balls thrown, the reserve ball's throw included.</summary>
    public static int BallsLeft() => Global.TotalbirdCount - Global.birdCount;

    /// <summary>Writes the stars only when they beat the stored value; a worse result never lowers it.</summary>
    public static void SaveStars(KeyValueStore store, int level, int stars)
    {
        var key = SavedProgress.LevelKey(level);
        if (stars > store.GetInt(key)) store.SetInt(key, stars);
    }

    private static void ShowStarsAndSave(Component owner, GameObject star1, GameObject star2, GameObject star3)
    {
        var left = BallsLeft();
        SaveStars(owner.Engine.Store, Global.currentLevel, StarsFor(left));
        if (left >= 2) star3.SetActive(true);
        else if (left >= 1) star2.SetActive(true);
        else star1.SetActive(true);
    }

    private static void HideControls(GameObject pauseBtn, GameObject replayBtn)
    {
        pauseBtn.SetActive(false);
        replayBtn.SetActive(false);
    }

    /// <summary>The bottle whose fall reached the target shows the won panel at once.</summary>
    public static void ShowBottleWin(Pig pig)
    {
        var level = Global.currentLevel.ToString(CultureInfo.InvariantCulture);
        pig.Engine.Analytics.CustomEvent(level + "_Completed ", new Dictionary<string, object> { ["LEVEL"] = Global.currentLevel });
        pig.gameOverPanel.SetActive(true);
        AudioManager.PlayIfSoundOn(pig, m => m.LevClear);
        HideControls(pig.pauseBtn, pig.replayBtn);
        if (Global.currentLevel == 90) ShowAllLevelsCleared(pig.txt, pig.allLevelsClearedText());
        else
        {
            pig.txt.Value = pig.getLevelClearedText();
        }
        ShowStarsAndSave(pig, pig.star1, pig.star2, pig.star3);
    }

    /// <summary>The last level's message, three lines at size 25 in the title's box; like every title it shrinks
    /// to stay inside the box, here as far as half its size.</summary>
    public static void ShowAllLevelsCleared(Text txt, string message)
    {
        txt.Value = message;
        txt.FontSize = 25;
        txt.LineSpacing = 1f;
        txt.MinFontSize = Math.Min(txt.MinFontSize, txt.FontSize / 2);
    }

    /// <summary>A turn ended with the target reached and no panel up: no sound and no event.</summary>
    public static void ShowTurnEndWin(GameManager gm)
    {
        gm.gameOverPanel.SetActive(true);
        HideControls(gm.pauseBtn, gm.replayBtn);
        gm.txt.Value = TurnEndWinText;
        ShowStarsAndSave(gm, gm.star1, gm.star2, gm.star3);
    }

    /// <summary>Three seconds after the camera came back from the turn that ended the level.</summary>
    public static void CheckResult(GameManager gm)
    {
        if (gm.isReward) return;
        if (Global.count < gm.target)
        {
            gm.txt.Value = gm.getLevelFailedText();
            var videoReady = gm.RewardVideoAvailable;
            if (!Global.rewardUsed && videoReady && gm.target - Global.count < 3)
            {
                // One or two bottles short: offer the reserve ball instead of the failed panel.
                gm.rewardCanvas.SetActive(true);
                var label = gm.Engine.Scenes.FindWithTag(Play.Tags.RewardText)?.GetComponent<Text>();
                if (label != null) label.Value = gm.getRewardText();
                return;
            }
            gm.gameOverPanel.SetActive(true);
            AudioManager.PlayIfSoundOn(gm, m => m.LevFail);
            HideControls(gm.pauseBtn, gm.replayBtn);
            gm.OfferSkipIfDue();
            return;
        }
        gm.gameOverPanel.SetActive(true);
        HideControls(gm.pauseBtn, gm.replayBtn);
        gm.txt.Value = gm.getLevelClearedText();
        ShowStarsAndSave(gm, gm.star1, gm.star2, gm.star3);
    }
}
