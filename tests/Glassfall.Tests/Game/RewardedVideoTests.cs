/*
 * Plays levels against ad networks that do or do not hold a video, and checks what the failed
 * level offers and what each video earns. Level opens the session with the chosen network filled,
 * EndLevel ends the play with a given number of bottles down, Click presses a button and
 * WatchToTheEnd runs and closes the video. Just short of the target the extra ball is offered
 * first; tests of the skip button set Global.rewardUsed beforehand, so that the failed panel comes
 * up directly. Tries and thresholds live in the static Global, so they are set in the callback
 * before the level starts.
 */
using Glassfall.Ads;
using Glassfall.Audio;
using Glassfall.Engine.UI;
using Glassfall.Menus.Widgets;
using Glassfall.Play;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

/// <summary>The rewarded videos: the extra ball, the level skip, their thresholds and what the player sees when
/// there is no video.</summary>
public class RewardedVideoTests
{
    /// <summary>Which network has a video: the second one (tried first) or only the primary one.</summary>
    private static AdSession Level(int level, string network, Action<Glassfall.Engine.GameEngine>? beforeStart = null) =>
        AdSession.OpenLevel(level, primaryFill: 1, secondFill: network == "second" ? 1 : 0, e =>
        {
            // Sound is on from the start, so the jingle counts below rest on what the panels do
            // and not on a muted game.
            e.Store.SetInt("SOUND", 1);
            beforeStart?.Invoke(e);
        });

    /// <summary>
    /// Needs a video already showing. Half a second past its length earns the reward, while two
    /// seconds leaves it unfinished and earns nothing. The two frames after closing let the outcome
    /// reach the panels before the caller looks at them.
    /// </summary>
    private static void WatchToTheEnd(AdSession s, bool toTheEnd)
    {
        Assert.NotNull(s.Engine.Ads.Showing);
        s.Seconds(toTheEnd ? (float)AdSession.VideoSeconds + 0.5f : 2f);
        s.Engine.Ads.CloseShowing();
        s.Frames(2);
    }

    [Theory]
    [InlineData("second", true)]
    [InlineData("primary", true)]
    [InlineData("second", false)]
    [InlineData("primary", false)]
    public void The_extra_ball_video_brings_the_reserve_ball_when_watched_and_the_failed_panel_when_closed_early(string network, bool toTheEnd)
    {
        using var s = Level(2, network);
        s.WaitUntilPlaying();
        s.EndLevel(down: Global.target - 1);
        Assert.True(s.Manager.rewardCanvas.ActiveSelf);
        s.Frames(1);
        s.Click("WatchButton");
        Assert.Equal(network, s.Engine.Ads.Showing!.Network);
        // Both kinds of video run through the same player, so this flag marks the one for the
        // extra ball. It has to be down again after either outcome, as checked below.
        Assert.True(Global.isExtraBallReward);
        var gm = s.Manager;
        WatchToTheEnd(s, toTheEnd);

        Assert.False(gm.rewardCanvas.ActiveSelf);
        // The two outcomes exclude each other: a video closed early gives the failed panel, a
        // watched one the reserve ball.
        Assert.Equal(!toTheEnd, gm.gameOverPanel.ActiveSelf);
        Assert.Equal(toTheEnd, gm.rewardBall!.ActiveSelf);
        Assert.False(Global.isExtraBallReward);
        if (!toTheEnd) return;

        // The reserve ball comes to the slingshot and the level goes on; lost again, no second offer is made.
        Assert.True(s.RunUntil(() => GameManager.gameState == GameState.Playing, 5f));
        // The ball in the sling must be the very object that the reward switched on, not another
        // one like it.
        Assert.Same(gm.rewardBall, s.Sling.birdToThrow);
        Assert.True(Global.rewardUsed);
        gm.isReward = false;
        s.EndLevel(down: Global.target - 1);
        Assert.False(gm.rewardCanvas.ActiveSelf);
        Assert.True(gm.gameOverPanel.ActiveSelf);
    }

    [Fact]
    public void The_game_stands_still_under_the_video_the_countdown_keeps_its_time_and_no_failed_jingle_plays()
    {
        using var s = Level(2, "second");
        s.WaitUntilPlaying();
        s.EndLevel(down: Global.target - 1);
        var countDown = s.Manager.rewardCanvas.GetComponent<CountDown>()!;
        // A little over one second, so that exactly one count has passed: the offer goes from 3 to
        // 2.
        s.Seconds(1.05f);
        var left = countDown.timeLeft;
        Assert.Equal(LevelPanels.RewardSeconds - 1, left);
        s.Click("WatchButton");

        // The whole video, three times the offer's own time, passes under it.
        Assert.True(s.Engine.Ads.Options.VideoSeconds < LevelPanels.RewardSeconds * 4);
        // Twelve seconds, enough for the offer to run out four times over if its countdown did not
        // stop with the game's clock.
        s.Seconds(LevelPanels.RewardSeconds * 4);
        Assert.Equal(0f, s.Engine.Clock.TimeScale);
        Assert.Equal(left, countDown.timeLeft);
        Assert.True(s.Manager.rewardCanvas.ActiveSelf);
        Assert.Empty(s.Sounds.Plays(Clips.LevelFail.Name));
        // This event is logged when the offer runs out, so its absence shows that the offer did
        // not expire behind the video.
        Assert.DoesNotContain(s.Engine.Analytics.Events, e => e.Name == RewardedVideos.SkipRewardEvent);

        s.Engine.Ads.CloseShowing();
        s.Frames(2);
        Assert.Equal(1f, s.Engine.Clock.TimeScale);
        Assert.True(s.Manager.rewardBall!.ActiveSelf);
        // Waits longer than a whole countdown: an offer still ticking after the reward would fail
        // the level within this time.
        s.Seconds(LevelPanels.RewardSeconds + 1);
        Assert.Empty(s.Sounds.Plays(Clips.LevelFail.Name));
        Assert.False(s.Manager.gameOverPanel.ActiveSelf);
    }

    [Fact]
    public void The_offer_counts_3_2_1_0_a_second_apart_its_ring_fills_in_the_same_three_seconds_and_it_is_declined_once()
    {
        using var s = Level(2, "second");
        s.WaitUntilPlaying();
        s.EndLevel(down: Global.target - 1);
        Assert.True(s.Manager.rewardCanvas.ActiveSelf);
        var number = s.Engine.Scenes.Find("RewardCountdown")!.GetComponent<Text>()!;
        var ring = s.Engine.Scenes.Find("RewardSweep")!.GetComponent<Image>()!;
        var read = new List<string> { number.Value };
        var fills = new List<float> { ring.FillAmount };
        for (var second = 1; second <= 3; second++)
        {
            // Sixty frames make one second. The readings fall at frames 0, 60, 120 and 180, where
            // the ring should stand at 0, 1/3, 2/3 and 1.
            s.Frames(60);
            read.Add(number.Value);
            fills.Add(ring.FillAmount);
        }
        Assert.Equal(["3", "2", "1", "0"], read);
        for (var second = 0; second <= 3; second++) Assert.Equal(second / 3f, fills[second], 0.01f);
        // At the count of 0 the offer is still open; it takes the one further frame below to close
        // it.
        Assert.True(s.Manager.rewardCanvas.ActiveSelf);

        s.Frames(1);
        Assert.False(s.Manager.rewardCanvas.ActiveSelf);
        Assert.True(s.Manager.gameOverPanel.ActiveSelf);
        // Five more seconds give a second decline the time to show; the event and the jingle must
        // still be there just once.
        s.Seconds(5);
        Assert.Single(s.Engine.Analytics.Events, e => e.Name == RewardedVideos.SkipRewardEvent);
        Assert.Single(s.Sounds.Plays(Clips.LevelFail.Name));
    }

    [Fact]
    public void The_offer_declined_or_run_out_opens_the_failed_panel_with_its_jingle()
    {
        using var s = Level(2, "second");
        s.WaitUntilPlaying();
        // Two bottles short still earns the offer, not only one.
        s.EndLevel(down: Global.target - 2);
        Assert.True(s.Manager.rewardCanvas.ActiveSelf);
        // Looks on both sides of the limit: open at 2.5 seconds, gone at 3.5.
        s.Seconds(LevelPanels.RewardSeconds - 0.5f);
        Assert.True(s.Manager.rewardCanvas.ActiveSelf);
        s.Seconds(1f);
        Assert.False(s.Manager.rewardCanvas.ActiveSelf);
        Assert.True(s.Manager.gameOverPanel.ActiveSelf);
        Assert.Single(s.Sounds.Plays(Clips.LevelFail.Name));
        Assert.Single(s.Engine.Analytics.Events, e => e.Name == RewardedVideos.SkipRewardEvent);
        Assert.False(s.Manager.skipBtn.ActiveSelf);
    }

    [Theory]
    // level, the stars it held, the stars after the skip, the scene that opens
    [InlineData(12, 0, 1, "LEVEL13")]
    [InlineData(12, 3, 3, "LEVEL13")]
    [InlineData(12, 2, 2, "LEVEL13")]
    [InlineData(90, 0, 1, SceneList.LevelSelect)]
    public void A_skip_video_watched_to_the_end_passes_the_level_without_lowering_its_stars(int level, int before, int after, string next)
    {
        using var s = Level(level, "second", e =>
        {
            // With no stars before, the key is left out altogether, as for a level that was not
            // yet passed.
            if (before > 0) e.Store.SetInt("level" + level, before);
            Global.noOfTries = 3;
        });
        s.WaitUntilPlaying();
        // With the extra ball already spent there is no offer in the way, and the skip button is
        // reached at once.
        Global.rewardUsed = true;
        s.EndLevel(down: 0);
        Assert.True(s.Manager.skipBtn.ActiveSelf);
        Assert.Equal(Glassfall.Engine.Rendering.Color.Red, s.Manager.skipBtn.GetComponent<Image>()!.Color);
        s.Click("SkipButton");
        // The tries go back to zero at the press, before the video has been watched.
        Assert.Equal(0, Global.noOfTries);
        WatchToTheEnd(s, true);

        Assert.Equal(next, s.Engine.Scenes.ActiveSceneName);
        // A skip is worth one star but keeps a better result: 0 becomes 1, while 2 and 3 stay.
        // Level 90 is the last, so its skip leads to the level list instead of a next level.
        Assert.Equal(after, s.Engine.Store.GetInt("level" + level));
    }

    [Fact]
    public void A_skip_video_closed_early_hides_the_skip_button_and_the_level_stays_failed()
    {
        using var s = Level(7, "primary", _ => Global.noOfTries = 5);
        s.WaitUntilPlaying();
        Global.rewardUsed = true;
        s.EndLevel(down: 0);
        s.Click("SkipButton");
        WatchToTheEnd(s, false);
        Assert.False(s.Manager.skipBtn.ActiveSelf);
        Assert.Equal("LEVEL7", s.Engine.Scenes.ActiveSceneName);
        // The key must be missing, not merely zero: an unfinished video writes no progress.
        Assert.False(s.Engine.Store.HasKey("level7"));
    }

    [Fact]
    public void With_no_video_anywhere_there_is_no_offer_and_the_skip_button_says_so_when_pressed()
    {
        using var s = AdSession.OpenLevel(2, 0, 0, _ => Global.noOfTries = 3);
        s.WaitUntilPlaying();
        s.EndLevel(down: Global.target - 1);
        Assert.False(s.Manager.rewardCanvas.ActiveSelf);
        Assert.True(s.Manager.gameOverPanel.ActiveSelf);
        // Without a video the skip button is not offered; pressed anyway (a video went away), it says so.
        Assert.False(s.Manager.skipBtn.ActiveSelf);
        // Switched on by hand to reach the press that finds no video.
        s.Manager.skipBtn.SetActive(true);
        s.Frames(1);
        s.Click("SkipButton");
        Assert.Null(s.Engine.Ads.Showing);
        Assert.Equal(RewardedVideos.NoVideoText, s.Object("SkipLabel").GetComponent<Text>()!.Value);
        Assert.False(s.Object("SkipIcon").ActiveSelf);
        Assert.True(s.Manager.skipBtn.ActiveSelf);
    }

    /// <summary>
    /// The rows sit at the edges of the bands. With 2 failures level 40 shows the button and level
    /// 41 does not; with 3 failures level 59 shows it and level 60 does not. The last band
    /// therefore starts at 60, not at 61.
    /// </summary>
    [Theory]
    // level, the failed attempts so far, the skip button shows (thresholds 1, 2, 3 and 4 by band)
    [InlineData(1, 1, true)]
    [InlineData(20, 0, false)]
    [InlineData(21, 1, false)]
    [InlineData(39, 2, true)]
    [InlineData(40, 2, true)]
    [InlineData(41, 2, false)]
    [InlineData(59, 3, true)]
    [InlineData(60, 3, false)]
    [InlineData(90, 4, true)]
    public void The_skip_button_waits_for_the_threshold_of_the_level_band(int level, int tries, bool shown)
    {
        // All four thresholds are set for every row, so a row does not depend on values that
        // another test left in the static fields.
        using var s = Level(level, "second", _ =>
        {
            (Global.retryCount1, Global.retryCount2, Global.retryCount3, Global.retryCount4) = (1, 2, 3, 4);
            Global.noOfTries = tries;
        });
        s.WaitUntilPlaying();
        Global.rewardUsed = true;
        s.EndLevel(down: 0);
        Assert.Equal(shown, s.Manager.skipBtn.ActiveSelf);
    }

    [Fact]
    public void A_remote_threshold_of_zero_offers_the_skip_on_the_first_failure()
    {
        using var s = Level(5, "second", _ => Global.retryCount1 = 0);
        s.WaitUntilPlaying();
        Global.rewardUsed = true;
        s.EndLevel(down: 0);
        Assert.True(s.Manager.skipBtn.ActiveSelf);
    }

    [Fact]
    public void An_extra_ball_video_counts_for_the_pacing_and_a_skip_video_does_not()
    {
        using var s = Level(3, "second", _ => Global.noOfTries = 3);
        s.WaitUntilPlaying();
        s.EndLevel(down: Global.target - 1);
        s.Frames(1);
        var before = Global.lastAdDisplayTime;
        s.Click("WatchButton");
        // The time is stamped when the video opens, so it counts for the pacing even though this
        // one is then closed early.
        Assert.Equal(s.Engine.Clock.Time, Global.lastAdDisplayTime);
        Assert.NotEqual(before, Global.lastAdDisplayTime);
        WatchToTheEnd(s, false);


        using var skip = Level(3, "second", _ => Global.noOfTries = 3);
        skip.WaitUntilPlaying();
        Global.rewardUsed = true;
        skip.EndLevel(down: 0);
        // Read again right before the press, because the second session shares the static field
        // with the first.
        var mark = Global.lastAdDisplayTime;
        skip.Click("SkipButton");
        Assert.NotNull(skip.Engine.Ads.Showing);
        Assert.Equal(mark, Global.lastAdDisplayTime);
    }
}
