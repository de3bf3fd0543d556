/*
 * Plays levels in headless sessions to check how a level runs from its first ball to its result,
 * and what the back key, pausing and the tutorial do on the way. Tests act through the slingshot,
 * the UI, the keyboard or the manager's methods, then run frames until a state is reached. The
 * state of play is static, in Global and GameManager.gameState, so some tests write it directly to
 * force a win, a loss or the tutorial; a frame or a direct call must follow before the level
 * responds.
 */
using System.Numerics;
using Glassfall.Engine.Input;
using Glassfall.Menus;
using Glassfall.Play;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

public class LevelControllerTests
{
    /// <summary>Pulled forwards, the ball flies backwards off the level: a throw that cannot hit anything.</summary>
    private static readonly Vector2 MissThrow = new(1.3f, 0.1f);

    [Fact]
    public void The_balls_come_in_name_order_and_the_last_one_is_the_hidden_reserve()
    {
        using var s = LevelSession.Open(1);
        var gm = s.Manager;
        // Bird4 is missing from this list because it is held apart as rewardBall, and the total of
        // 3 below leaves it out as well.
        Assert.Equal(["Bird1", "Bird2", "Bird3"], gm.birds.Select(b => b.Name));
        Assert.Equal("Bird4", gm.rewardBall!.Name);
        Assert.False(gm.rewardBall.ActiveSelf);
        Assert.Equal(3, Global.TotalbirdCount);
        Assert.Equal(0, Global.birdCount);
        Assert.Equal(1, Global.currentLevel);
        Assert.Equal(2, Global.target);
        Assert.All(gm.birds, b => Assert.False(s.ColliderOf(b).Enabled));
    }

    [Fact]
    public void Four_balls_give_three_throws_then_the_level_is_lost_and_the_reserve_never_comes()
    {
        using var s = LevelSession.Open(1);
        var gm = s.Manager;
        var thrown = new List<string>();
        // Waiting at the top of each round lets the previous turn finish and the next ball reach
        // the slingshot, so the name is read from the ball about to be thrown.
        for (var i = 0; i < 3; i++)
        {
            s.WaitUntilReady();
            thrown.Add(s.Sling.birdToThrow!.Name);
            s.Drag(MissThrow);
            s.Release();
        }
        Assert.Equal(["Bird1", "Bird2", "Bird3"], thrown);
        Assert.True(s.RunUntil(() => GameManager.gameState == GameState.Lost, 10f));
        Assert.Equal(3, Global.birdCount);
        Assert.False(gm.rewardBall!.ActiveSelf);
        // Three seconds after the camera is back the result comes: two bottles short with a video ready by now, the
        // extra ball is offered first; declined, the failed panel opens and the reserve stays hidden.
        Assert.False(gm.gameOverPanel.ActiveSelf);
        Assert.True(s.RunUntil(() => gm.rewardCanvas.ActiveSelf, 4f));
        Assert.False(gm.gameOverPanel.ActiveSelf);
        // Declining is what opens the failed panel; until then only the offer is on the screen.
        gm.skipRewardVideo();
        Assert.True(gm.gameOverPanel.ActiveSelf);
        Assert.Equal("Level Failed", gm.txt.Value);
        Assert.Equal(GameState.Lost, GameManager.gameState);
        Assert.False(gm.rewardBall.ActiveSelf);
        // A lost level must not write a result, so its key stays absent from the store.
        Assert.False(s.Engine.Store.HasKey("level1"));
    }

    [Fact]
    public void The_turn_ends_three_seconds_after_the_release_even_while_bodies_move()
    {
        using var s = LevelSession.Open(1);
        s.Throw(new Vector2(-1.4f, -0.5f));
        // Despite its name, this holds the clock time of the release, not a duration; the turn's
        // length is found by subtracting it from the time at the end.
        var released = s.Sling.timeSinceThrown;
        Assert.True(s.RunUntil(() => GameManager.gameState == GameState.BirdMovingToSlingshot, 5f));
        var ended = s.Engine.Clock.Time;
        // The end is noticed only when a frame runs, so up to two frames beyond TurnLength are
        // allowed.
        Assert.InRange(ended - released, GameManager.TurnLength, GameManager.TurnLength + 2 * LevelSession.Step);
        Assert.False(s.Sling.Enabled);
        Assert.False(s.Sling.slingShootLineRenderer1.Visible);
    }

    [Fact]
    public void The_camera_follows_the_throw_and_returns_home_before_the_next_ball()
    {
        using var s = LevelSession.Open(1);
        var follow = s.Manager.cameraFollow;
        s.Throw(new Vector2(-1.5f, -0.6f));
        s.Seconds(1.0f);
        Assert.True(follow.isFollowing);
        // One second into the flight the camera must have moved more than one unit from home, yet
        // still be within its limit.
        Assert.True(follow.Transform.Position.X > follow.startingPosition.X + 1f);
        Assert.True(follow.Transform.Position.X <= follow.maxCameraX);
        s.WaitUntilReady();
        Assert.False(follow.isFollowing);
        Assert.Equal(follow.startingPosition.X, follow.Transform.Position.X, 3);
        Assert.Equal(1, s.Manager.currentBirdIndex);
    }

    /// <summary>Escape is the back key in every state of a level: the grid loads at once, silently, with the clock
    /// running again; nothing on the screen is pressed, so an offer is left, not declined.</summary>
    [Theory]
    [InlineData("in play")]
    [InlineData("paused")]
    [InlineData("won")]
    [InlineData("failed, with the skip offer")]
    [InlineData("on the extra-ball offer")]
    [InlineData("on the tutorial")]
    public void The_back_key_leads_to_the_level_grid_from_every_state_at_normal_speed(string state)
    {
        using var s = LevelSession.Open(state == "on the tutorial" ? 1 : 2);
        if (state == "on the tutorial")
        {
            // The session has already started the level once, so the flag is cleared and the scene
            // loaded again to make the tutorial appear.
            Global.tutorialDisplaye = false;
            s.Engine.Scenes.LoadScene("LEVEL1");
            s.Frames(5);
            Assert.True(s.Engine.Scenes.Find("Tuto 2") != null);
        }
        else
        {
            s.WaitUntilReady();
        }
        // Fetched after the possible reload, so that it is the manager of the scene now running.
        var gm = s.Manager;
        // "in play" and "on the tutorial" need no case, as the steps above have already brought
        // them about.
        switch (state)
        {
            case "paused":
                Assert.True(s.Engine.UI.Click(gm.pauseBtn));
                s.Frames(1);
                // Confirms that the clock really stands still, otherwise the later check for a
                // scale of 1 would prove nothing.
                Assert.Equal(0f, s.Engine.Clock.TimeScale);
                break;
            case "won":
                Global.count = Global.target;
                LevelResult.ShowTurnEndWin(gm);
                s.Seconds(1.2f);
                break;
            case "failed, with the skip offer":
                // The flag makes the next frame open the failed panel; the skip button is then
                // switched on by hand to put its offer on the screen.
                Global.isWater = true;
                s.Frames(1);
                gm.skipBtn.SetActive(true);
                break;
            case "on the extra-ball offer":
                gm.rewardCanvas.SetActive(true);
                s.Frames(2);
                break;
        }
        // Sounds and events so far are counted first, as pausing already clicked a button; only
        // what the key adds is judged.
        var sounds = s.Session.Sounds.Plays(Glassfall.Audio.Clips.Click.Name).Count();
        var events = s.Engine.Analytics.Events.Count();

        // Press and release both come before the frame, so a tap shorter than one frame must still
        // be noticed.
        s.Engine.Input.PressKey(Key.Escape);
        s.Engine.Input.ReleaseKey(Key.Escape);
        s.Frames(1);

        Assert.Equal(SceneList.LevelSelect, s.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1f, s.Engine.Clock.TimeScale);
        Assert.Equal(sounds, s.Session.Sounds.Plays(Glassfall.Audio.Clips.Click.Name).Count());
        // The spaces around SkipReward belong to the event's name, and an exact comparison without
        // them would match nothing.
        Assert.DoesNotContain(s.Engine.Analytics.Events.Skip(events),
            e => e.Name == " SkipReward " || e.Name.EndsWith(GamePlayController.HomeButtonSuffix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_bottle_in_water_shows_the_failed_panel_at_once_and_keeps_the_bands_hidden()
    {
        using var s = LevelSession.Open(1);
        s.WaitUntilReady();
        Global.isWater = true;
        s.Frames(1);
        var gm = s.Manager;
        Assert.True(gm.gameOverPanel.ActiveSelf);
        Assert.Equal("Level Failed", gm.txt.Value);
        Assert.False(gm.pauseBtn.ActiveSelf);
        Assert.False(gm.replayBtn.ActiveSelf);
        // The level takes the flag back down once it has acted on it, so one bottle causes one
        // failure.
        Assert.False(Global.isWater);
        Assert.False(gm.skipBtn.ActiveSelf);
        // This failure opens the panel without moving the state to Lost, so code that looks at
        // gameState alone will not see it.
        Assert.Equal(GameState.Playing, GameManager.gameState);
        // The bands are asked for again on purpose: the level has to hide them anew on the next
        // frame while the panel is open.
        s.Sling.SetSlingshotLinerenderersActive(true);
        s.Frames(1);
        Assert.False(s.Sling.slingShootLineRenderer1.Visible);
    }

    [Fact]
    public void Level_start_and_leaving_the_window_send_their_analytics_events()
    {
        using var s = LevelSession.Open(1);
        s.WaitUntilReady();
        // Leaving and returning each send one event: N_DeviceHome with 1, then N_DeviceHome_0 with
        // 0. The trailing space in "1_StartLvl " is part of that name.
        s.Engine.ApplicationPause(true);
        s.Engine.ApplicationPause(false);
        var events = s.Engine.Analytics.Events;
        Assert.Equal("1_StartLvl ", events[0].Name);
        Assert.Equal(1, events[0].Parameters["LEVEL"]);
        Assert.Equal(["1_StartLvl ", "N_DeviceHome", "N_DeviceHome_0"], events.Select(e => e.Name));
        Assert.Equal(1, events[1].Parameters["DeviceHome"]);
        Assert.Equal(0, events[2].Parameters["DeviceHome"]);
        Assert.Contains(s.Engine.Log.Lines, l => l.Text == "No of retrys=  0");
    }

    [Fact]
    public void Level_one_from_the_grid_waits_for_its_tutorial_and_brings_the_ball_when_done_is_pressed()
    {
        using var s = LevelSession.Open(1, _ => { });
        // Reopen the level as the grid would, with the tutorial not yet shown in this run.
        Global.tutorialDisplaye = false;
        s.Engine.Scenes.LoadScene(SceneList.LevelScene(1));
        s.Frames(2);
        // Two seconds pass without a ball being brought, which shows that the level is waiting and
        // not just slow to start.
        s.Seconds(2f);
        Assert.Equal(GameState.Start, GameManager.gameState);
        // Called directly in place of pressing the tutorial's button; this is what ends the wait.
        s.Manager.AnimateBirdToSlingshot();
        s.WaitUntilReady();
        Assert.Equal(GameState.Playing, GameManager.gameState);
    }

    [Fact]
    public void Replaying_level_one_hides_the_tutorial_objects_and_starts_at_once()
    {
        using var s = LevelSession.Open(1);
        s.Frames(2);
        // The tutorial objects must exist and be inactive; finding none at all would not count as
        // hidden.
        Assert.NotNull(s.Manager.tutorAnim);
        Assert.False(s.Manager.tutorAnim!.ActiveSelf);
        Assert.False(s.Manager.tutorOkBtn!.ActiveSelf);
        Assert.False(s.Manager.blurBG!.ActiveSelf);
        Assert.True(s.Manager.pauseBtn.ActiveSelf);
        Assert.Equal(GameState.BirdMovingToSlingshot, GameManager.gameState);
    }
}
