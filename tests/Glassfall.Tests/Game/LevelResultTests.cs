/*
 * Covers what happens when a level ends: the stars earned and saved, the failed and cleared
 * panels, the extra ball offer and the skip button. Most tests open a level, wait until it is
 * ready, set the static counters through FinishTurns and then call the manager's checkResult, so
 * no ball has to be thrown. The video offers depend on static flags as well, which a test sets
 * after opening its session and before asking for the result.
 */
using Glassfall.Ads;
using Glassfall.Audio;
using Glassfall.Engine.Storage;
using Glassfall.Engine.UI;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

public class LevelResultTests
{
    /// <summary>
    /// Two or more balls left give three stars, one gives two, and none gives one. A negative count
    /// still earns one star, since the level was won.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 3)]
    [InlineData(1, 2)]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    public void Stars_follow_the_balls_left_over(int left, int stars) => Assert.Equal(stars, LevelResult.StarsFor(left));

    /// <summary>
    /// A stored 0 stands for a level without a saved key. With 3 stored and 1 won the save must
    /// leave the 3 alone.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(3, 1, 3)]
    [InlineData(1, 3, 3)]
    public void Saved_stars_only_ever_rise(int stored, int won, int expected)
    {
        var store = new KeyValueStore();
        if (stored > 0) store.SetInt("level4", stored);
        LevelResult.SaveStars(store, 4, won);
        Assert.Equal(expected, store.GetInt("level4"));
    }

    /// <summary>
    /// Puts the static counters where a played-out attempt would leave them: balls thrown and
    /// bottles down. It does not trigger the result; the caller does that next.
    /// </summary>
    private static void FinishTurns(LevelSession s, int thrown, int down)
    {
        Global.birdCount = thrown;
        Global.count = down;
    }

    [Fact]
    public void Check_result_with_too_few_bottles_shows_the_failed_panel_with_its_sound()
    {
        using var s = LevelSession.Open(2, e => e.Store.SetInt("SOUND", 1));
        s.WaitUntilReady();
        FinishTurns(s, 3, 1);
        s.Manager.checkResult();
        Assert.True(s.Manager.gameOverPanel.ActiveSelf);
        Assert.Equal("Level Failed", s.Manager.txt.Value);
        Assert.Single(s.Session.Sounds.Plays(Clips.LevelFail.Name));
        Assert.False(s.Manager.rewardCanvas.ActiveSelf);
        Assert.False(s.Manager.skipBtn.ActiveSelf);
        // A failed level must not leave a star entry behind, not even a zero.
        Assert.False(s.Engine.Store.HasKey("level2"));
    }

    /// <summary>
    /// Level 2 is won with three bottles down, so 2 and 1 are one and two short and bring the
    /// offer, while 0 is three short and goes straight to the failed panel.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void One_or_two_bottles_short_with_a_video_ready_offers_the_extra_ball_instead(int down, bool offered)
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        // The primary network has reported a video loaded; the second has none ready this early.
        GameManager.googleRewardLoaded = true;
        Assert.False(RewardedVideoAvailability.SecondNetworkReady(s.Engine));
        FinishTurns(s, 3, down);
        s.Manager.checkResult();
        Assert.Equal(offered, s.Manager.rewardCanvas.ActiveSelf);
        Assert.Equal(!offered, s.Manager.gameOverPanel.ActiveSelf);
        if (offered)
        {
            var label = s.Engine.Scenes.FindWithTag(Tags.RewardText)!.GetComponent<Glassfall.Engine.UI.Text>()!;
            Assert.Equal("Need Extra Ball ?", label.Value);
        }
    }

    [Fact]
    public void The_extra_ball_is_offered_once_per_attempt()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        // The primary network has reported a video loaded; the second has none ready this early.
        GameManager.googleRewardLoaded = true;
        Assert.False(RewardedVideoAvailability.SecondNetworkReady(s.Engine));
        // Everything else matches the case above with two bottles down, where the offer does
        // appear, so this flag alone makes the difference.
        Global.rewardUsed = true;
        FinishTurns(s, 3, 2);
        s.Manager.checkResult();
        Assert.False(s.Manager.rewardCanvas.ActiveSelf);
        Assert.True(s.Manager.gameOverPanel.ActiveSelf);
    }

    /// <summary>
    /// The first row meets both conditions; each of the others takes one away: a retry too few, or
    /// no video ready.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    public void The_skip_button_shows_in_red_after_enough_retries_while_a_video_is_ready(int tries, bool ready, bool shown)
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        Global.noOfTries = tries;
        Global.rewardUsed = true;
        GameManager.googleRewardLoaded = ready;
        Assert.False(RewardedVideoAvailability.SecondNetworkReady(s.Engine));
        FinishTurns(s, 3, 0);
        s.Manager.checkResult();
        Assert.Equal(shown, s.Manager.skipBtn.ActiveSelf);
        if (shown) Assert.Equal(Glassfall.Engine.Rendering.Color.Red, s.Manager.skipBtn.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Check_result_after_a_win_shows_the_cleared_panel_silently_and_keeps_the_best_stars()
    {
        // The saved stars have to be there before the level starts. This win earns a single star,
        // so the 3 read back below shows that the better result was kept.
        using var s = LevelSession.Open(2, e => { e.Store.SetInt("SOUND", 1); e.Store.SetInt("level2", 3); });
        s.WaitUntilReady();
        FinishTurns(s, 3, 3);
        s.Manager.checkResult();
        Assert.True(s.Manager.gameOverPanel.ActiveSelf);
        Assert.Equal("Level Cleared", s.Manager.txt.Value);
        Assert.True(s.Manager.star1.ActiveSelf);
        Assert.Equal(3, s.Engine.Store.GetInt("level2"));
        // Sound is switched on for this session, so the silence belongs to the panel and not to
        // the setting.
        Assert.Empty(s.Session.Sounds.Plays(Clips.LevelClear.Name));
    }

    [Fact]
    public void A_win_seen_at_the_end_of_a_turn_uses_the_fixed_title_with_its_trailing_blank()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        FinishTurns(s, 2, 3);
        LevelResult.ShowTurnEndWin(s.Manager);
        Assert.Equal("Level Cleared ", s.Manager.txt.Value);
        Assert.True(s.Manager.star2.ActiveSelf);
        // Two balls thrown leave one over, which StarsFor turns into two stars, shown and saved
        // alike.
        Assert.Equal(2, s.Engine.Store.GetInt("level2"));
        Assert.DoesNotContain(s.Engine.Analytics.Events, e => e.Name.EndsWith("_Completed "));
    }

    [Fact]
    public void Level_ninety_won_by_its_last_bottle_says_all_levels_are_cleared_in_a_smaller_font()
    {
        using var s = LevelSession.OpenAs(90);
        s.Frames(2);
        var pig = s.Engine.LiveObjects.Select(o => o.GetComponent<Pig>()).OfType<Pig>().First();
        // One short of the target, so the single hit below brings down the deciding bottle
        // whichever one is found first.
        Global.count = Global.target - 1;
        Contacts.Hit(pig, Contacts.Other(s.Engine, Tags.Ground, withBody: false));
        Assert.Equal("Congratulations! \n You have cleared \n all Levels.", s.Manager.txt.Value);
        Assert.Equal(25, s.Manager.txt.FontSize);
        Assert.Equal(1f, s.Manager.txt.LineSpacing);
    }
}
