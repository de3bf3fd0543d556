/*
 * Plays the controls of a level without a window and checks what they do to the scene, the clock,
 * the sounds and the process-wide game state. A test typically opens a LevelSession, waits until
 * the level is ready, acts through Press or Tap, then steps frames before it reads the result,
 * because a requested scene change is carried out in a later frame. Win and Fail bring up the
 * result panel without playing a shot. Global, GameScript and GameManager hold static state, so
 * several tests set a value there first to make the later change visible.
 */
using Glassfall.Engine.Input;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Menus;
using Glassfall.Play;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Menus;

/// <summary>
/// The buttons of a level, pressed through the UI as a player's click would press them: the pause panel, the
/// result panel with its one-second button timer, level 1's tutorial, the navigation service that carries the
/// requests out, and the desktop's keys for the same buttons.
/// </summary>
public class InGameControlsTests
{
    /// <summary>
    /// Hidden objects are found too, since many tests ask whether something is switched off; a
    /// misspelled name throws instead of passing as hidden.
    /// </summary>
    private static GameObject Object(LevelSession s, string name) =>
        s.Engine.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");

    /// <summary>
    /// The button's action runs inside the Click call, so stored values can be checked at once, but
    /// no frame is stepped here: the caller must do that before it looks for a new scene.
    /// </summary>
    private static void Press(LevelSession s, string name)
    {
        Assert.True(Object(s, name).ActiveInHierarchy, $"{name} is not on the screen");
        Assert.True(s.Engine.UI.Click(Object(s, name)), $"{name} could not be pressed");
    }

    /// <summary>
    /// Key down and key up both happen before the single frame, so the engine has to remember a
    /// press that is already over. Shift goes down before the key and up after it, so that it is
    /// held when the key is pressed.
    /// </summary>
    private static void Tap(LevelSession s, Key key, bool shift = false)
    {
        if (shift) s.Engine.Input.PressKey(Key.Shift);
        s.Engine.Input.PressKey(key);
        s.Engine.Input.ReleaseKey(key);
        if (shift) s.Engine.Input.ReleaseKey(Key.Shift);
        s.Frames(1);
    }

    private static bool Under(GameObject go, GameObject parent)
    {
        // The walk begins at the object itself, so an object counts as being under itself.
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == parent) return true;
        }
        return false;
    }

    /// <summary>
    /// Counts from the opening of the session, so a test that has already pressed something must
    /// compare with an earlier count.
    /// </summary>
    private static int Clicks(LevelSession s) => s.Session.Sounds.Plays(Glassfall.Audio.Clips.Click.Name).Count();

    /// <summary>
    /// Meets the level's target and calls the result directly, so the panel opens between two
    /// frames.
    /// </summary>
    private static void Win(LevelSession s)
    {
        Global.count = Global.target;
        LevelResult.ShowTurnEndWin(s.Manager);
    }

    /// <summary>
    /// Only sets the flag; the level notices it in its next update, so the frame stepped here is
    /// what opens the panel.
    /// </summary>
    private static void Fail(LevelSession s)
    {
        Global.isWater = true;
        s.Frames(1);
    }

    [Fact]
    public void Pausing_stops_the_clock_and_the_panel_still_opens_fully_on_the_unscaled_clock()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        Press(s, "PauseButton");
        // Sixty frames are one second of unscaled time. The scaled clock stands still meanwhile,
        // so a board animated on it would not have reached full size and opacity.
        s.Frames(60);

        Assert.Equal(0f, s.Engine.Clock.TimeScale);
        Assert.False(Object(s, "PauseButton").ActiveSelf);
        Assert.False(Object(s, "ReplayButton").ActiveSelf);
        var board = Object(s, "PauseBoard");
        Assert.Equal(1f, board.Transform.LocalScale.X, 3);
        // Opacity is read from the draw list, which holds what is really drawn, and the board must
        // appear there exactly once.
        var drawn = s.Engine.UI.BuildDrawList().Items.Where(i => i.Graphic.GameObject == board).ToList();
        Assert.Single(drawn);
        Assert.Equal(1f, drawn[0].Color.A, 3);
        Assert.Equal(1, Clicks(s));

        Press(s, "ResumeButton");
        s.Frames(1);
        Assert.Equal(1f, s.Engine.Clock.TimeScale);
        Assert.False(Object(s, "GamePausePanel").ActiveSelf);
        Assert.True(Object(s, "PauseButton").ActiveSelf && Object(s, "ReplayButton").ActiveSelf);
    }

    [Fact]
    public void A_paused_level_ignores_a_press_on_its_ball()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        Press(s, "PauseButton");
        // The pointer is held on the ball's resting place for three frames, the way a pull begins;
        // the slingshot has to stay idle.
        s.PointerAt(s.Rest, true);
        s.Frames(3);
        Assert.Equal(SlingshotState.Idle, s.Sling.slingShootState);
    }

    /// <summary>Every way out of a paused level opens the next scene at normal speed.</summary>
    [Theory]
    [InlineData("PauseReplayButton", "LEVEL2", 1)]
    [InlineData("PauseGridButton", SceneList.LevelSelect, 0)]
    [InlineData("PauseMainMenuButton", SceneList.MainMenu, 0)]
    [InlineData("GoToMainMenu", SceneList.MainMenu, 0)]
    public void Every_way_out_of_a_paused_level_leaves_the_clock_running(string way, string scene, int tries)
    {
        // The try counter starts at 0 so that the last column can tell the ways apart: a replay
        // counts one more try, and leaving for the grid or the menu counts none.
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        Global.noOfTries = 0;
        Press(s, "PauseButton");
        // GoToMainMenu is a component and not a button on the panel, so its method is called
        // directly.
        if (way == "GoToMainMenu") s.Find<GoToMainMenu>().GoToMenu();
        else Press(s, way);
        s.Frames(3);

        Assert.Equal(scene, s.Engine.Scenes.ActiveSceneName);
        // Pausing had set the time scale to 0, and a way out that left it there would freeze the
        // next scene.
        Assert.Equal(1f, s.Engine.Clock.TimeScale);
        Assert.Equal(tries, Global.noOfTries);
        // The request was carried out, and a scene that files requests clears it as it starts; nothing bounces back.
        if (scene != SceneList.MainMenu) Assert.False(GameScript.isReplay);
        // Half a second more gives a request that was not cleared the chance to load a scene
        // again.
        s.Frames(30);
        Assert.Equal(scene, s.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_main_menu_reached_from_a_paused_level_opens_its_world_panel_and_animates_it()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        Press(s, "PauseButton");
        s.Find<GoToMainMenu>().GoToMenu();
        s.Frames(60);

        Assert.Equal(SceneList.MainMenu, s.Engine.Scenes.ActiveSceneName);
        // Level 2 was being played, so the 1 shows that going to the menu resets the current
        // level.
        Assert.Equal(1, Global.currentLevel);
        var forest = s.Engine.Scenes.FindIncludingInactive("WorldPanel")!;
        Assert.True(forest.ActiveInHierarchy);
        // Everything drawn under the panel must be practically opaque after the sixty frames,
        // which also cover the scene change.
        Assert.All(s.Engine.UI.BuildDrawList().Items.Where(i => Under(i.Graphic.GameObject, forest)),
            i => Assert.True(i.Color.A > 0.99f, $"{i.Graphic.GameObject.Name} is still fading in"));
    }

    [Fact]
    public void The_home_button_of_level_twelve_sends_its_event_and_opens_the_grid()
    {
        using var s = LevelSession.Open(12);
        s.WaitUntilReady();
        Press(s, "PauseButton");
        Press(s, "PauseGridButton");
        // The press files the scene's name at once; the grid itself is loaded during the two
        // frames that follow.
        Assert.Equal(SceneList.LevelSelect, GameScript.sceneName);
        s.Frames(2);

        var e = Assert.Single(s.Engine.Analytics.Events, e => e.Name == "N_HomeButton");
        Assert.Equal(12, e.Parameters["HomeLevel"]);
        Assert.Equal(SceneList.LevelSelect, s.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_result_buttons_wait_one_second_for_the_timer_and_then_show_as_the_result_asks()
    {
        using var s = LevelSession.Open(5);
        s.WaitUntilReady();
        Win(s);
        s.Frames(1);
        Assert.True(s.Manager.gameOverPanel.ActiveSelf);
        // Together with the frame above this is about 0.92 s after the win, just short of the
        // timer; the next 0.2 s carry it past one second.
        s.Seconds(0.9f);
        Assert.False(GameScript.isGameOver);
        Assert.False(Object(s, "RetryButton").ActiveSelf);
        s.Seconds(0.2f);
        Assert.True(GameScript.isGameOver);
        // The buttons may appear one frame after the flag rises, so one more frame is needed
        // before they are checked.
        s.Frames(1);
        Assert.True(Object(s, "RetryButton").ActiveInHierarchy);
        Assert.True(Object(s, "MenuButton").ActiveInHierarchy);
        Assert.True(Object(s, "LevelUpButton").ActiveInHierarchy);

        // A count other than 0 is set so that the check below proves that moving to the next level
        // resets it.
        Global.noOfTries = 3;
        Press(s, "LevelUpButton");
        s.Frames(2);
        Assert.Equal("LEVEL6", s.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0, Global.noOfTries);
        Assert.False(GameScript.isGameOver);
    }

    /// <summary>Won opens the panel between frames, as the level result does; a bottle in water opens it in the
    /// middle of an update.</summary>
    [Theory]
    [InlineData("won")]
    [InlineData("failed")]
    public void The_level_end_flag_rises_one_second_after_the_panel_opens_and_the_buttons_follow_in_the_next_frame(string how)
    {
        using var s = LevelSession.Open(5);
        s.WaitUntilReady();
        long opened;
        // The start frame is read differently for the two results. A win opens the panel between
        // frames, so the current count is right; a failure opens it inside the frame that Fail
        // steps, so the count is read after that.
        if (how == "won")
        {
            opened = s.Engine.Clock.FrameCount;
            Win(s);
        }
        else
        {
            Fail(s);
            opened = s.Engine.Clock.FrameCount;
        }
        Assert.True(s.Manager.gameOverPanel.ActiveSelf);
        long? flag = null, buttons = null;
        // Each variable keeps the first frame in which its condition was seen. Ninety frames leave
        // room for the sixty expected and still end the loop if the buttons never come.
        for (var i = 0; i < 90 && buttons == null; i++)
        {
            s.Frames(1);
            flag ??= GameScript.isGameOver ? s.Engine.Clock.FrameCount : null;
            buttons ??= Object(s, "RetryButton").ActiveInHierarchy ? s.Engine.Clock.FrameCount : null;
        }
        // If the panel opens in frame 200, the flag must be first seen in frame 260 and the
        // buttons in 260 or 261. A flag that never rose leaves null, which does not equal 60.
        Assert.Equal(60, flag - opened);
        Assert.InRange(buttons!.Value - flag!.Value, 0, 1);
        Assert.True(Object(s, "MenuButton").ActiveInHierarchy);
    }

    [Fact]
    public void A_failed_level_offers_retry_and_menu_but_no_next_level_and_retry_replays_it()
    {
        using var s = LevelSession.Open(3);
        s.WaitUntilReady();
        Fail(s);
        s.Seconds(1.2f);
        Assert.True(Object(s, "RetryButton").ActiveInHierarchy);
        Assert.True(Object(s, "MenuButton").ActiveInHierarchy);
        // The button's own switch is checked, so it is hidden in its own right and not through a
        // hidden parent.
        Assert.False(Object(s, "LevelUpButton").ActiveSelf);

        Global.noOfTries = 1;
        Press(s, "RetryButton");
        s.Frames(1);
        Assert.Equal("LEVEL3", s.Engine.Scenes.ActiveSceneName);
        Assert.Equal(2, Global.noOfTries);
        // The tutorial counts as shown after a retry, which is what lets a replayed level start
        // without it.
        Assert.True(Global.tutorialDisplaye);
    }

    [Fact]
    public void The_last_level_never_offers_a_next_one()
    {
        using var s = LevelSession.OpenAs(90);
        s.WaitUntilReady();
        Win(s);
        s.Seconds(1.5f);
        Assert.True(Object(s, "RetryButton").ActiveInHierarchy);
        Assert.False(Object(s, "LevelUpButton").ActiveSelf);
        // With the button hidden, the action behind it is called directly, and it too must stay on
        // level 90.
        s.Find<menuctrl>().NextLevel(0);
        s.Frames(1);
        Assert.Equal("LEVEL90", s.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The event name ends in the text of a bool, "True" or "False", and is matched exactly,
    /// including the space before the underscore.
    /// </summary>
    [Theory]
    [InlineData(false, "N_GOPopup _False")]
    [InlineData(true, "N_GOPopup _True")]
    public void The_result_panels_back_button_says_whether_the_level_was_passed(bool won, string name)
    {
        using var s = LevelSession.Open(4);
        s.WaitUntilReady();
        if (won) Win(s);
        else Fail(s);
        s.Seconds(1.2f);
        Press(s, "MenuButton");
        s.Frames(1);

        var e = Assert.Single(s.Engine.Analytics.Events, e => e.Name == name);
        Assert.Equal(4, e.Parameters["Level"]);
        Assert.Equal(SceneList.LevelSelect, s.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Level_one_from_the_grid_waits_for_its_tutorial_and_the_done_button_brings_the_ball()
    {
        using var s = LevelSession.Open(1, _ => { });
        // Opened as the grid opens it: the tutorial has not been shown in this visit.
        Global.tutorialDisplaye = false;
        // Opening the session has already loaded the level, so it is loaded again for the cleared
        // flag to be seen as the scene starts.
        s.Engine.Scenes.LoadScene("LEVEL1");
        s.Seconds(3f);

        // Three seconds later the level is still in its start state: it waits for the Done button
        // and does not begin on its own.
        Assert.Equal(GameState.Start, GameManager.gameState);
        Assert.True(Object(s, "Tuto 2").ActiveInHierarchy);
        Assert.False(Object(s, "PauseButton").ActiveSelf);
        Assert.False(Object(s, "ReplayButton").ActiveSelf);
        Assert.Contains(s.Engine.UI.BuildDrawList().Items, i => i.Text == "How To Play");

        Press(s, "Done");
        s.WaitUntilReady();
        Assert.False(Object(s, "Tuto 2").ActiveSelf);
        Assert.False(Object(s, "Blur_bg").ActiveSelf);
        Assert.True(Object(s, "PauseButton").ActiveSelf);
        Assert.Equal(1, Clicks(s));

        // A replay goes straight to play.
        Press(s, "ReplayButton");
        // The first visit marked the tutorial as shown, so the reloaded level has its pause button
        // within three frames.
        s.Frames(3);
        Assert.False(Object(s, "Tuto 2").ActiveInHierarchy);
        Assert.True(Object(s, "PauseButton").ActiveSelf);
    }

    [Fact]
    public void A_replayed_level_one_is_first_ready_to_draw_in_play_at_its_zoomed_out_size_and_without_its_tutorial()
    {
        using var s = LevelSession.Open(1);
        s.WaitUntilReady();
        var played = s.Engine.MainCamera!.OrthographicSize;
        // The reloaded scene has the same name, so the scene object is kept and compared by
        // reference to notice the load.
        var old = s.Engine.Scenes.ActiveScene;
        Press(s, "ReplayButton");
        var loadedIn = -1;
        var frames = 0;
        // Readiness counts only once the load has been seen, because the old scene is ready to
        // draw all along; thirty frames is the limit if the load never comes.
        while (frames < 30 && (loadedIn < 0 || !s.Engine.ReadyToDraw))
        {
            s.Frames(1);
            frames++;
            // Skips the frames before the load and those after it, so the check below runs once,
            // in the frame that loaded the scene. With a load in frame 2, the loop must end with
            // frames at 3.
            if (loadedIn >= 0 || ReferenceEquals(s.Engine.Scenes.ActiveScene, old)) continue;
            loadedIn = frames;
            // Built and started at this frame's end, not yet updated: nothing of it is drawn.
            Assert.False(s.Engine.ReadyToDraw);
        }
        // The first frame drawn is the one after the load.
        Assert.Equal(loadedIn + 1, frames);
        Assert.False(Object(s, "Tuto 2").ActiveInHierarchy);
        Assert.False(Object(s, "Blur_bg").ActiveInHierarchy);
        Assert.True(Object(s, "PauseButton").ActiveInHierarchy);
        // The camera already has the size it had in play, so the replay does not show a different
        // zoom first.
        Assert.Equal(played, s.Engine.MainCamera!.OrthographicSize, 4);
    }

    [Fact]
    public void The_tutorials_back_button_and_the_back_key_lead_to_the_grid_without_a_click()
    {
        using var s = LevelSession.Open(1);
        Global.tutorialDisplaye = false;
        s.Engine.Scenes.LoadScene("LEVEL1");
        s.Frames(5);
        Tap(s, Key.Escape);
        s.Frames(1);
        Assert.Equal(SceneList.LevelSelect, s.Engine.Scenes.ActiveSceneName);
        // The key leaves the tutorial without the click sound, unlike the keys that stand for a
        // level's buttons.
        Assert.Equal(0, Clicks(s));
    }

    /// <summary>The keys press the buttons on the screen, so they do what the buttons do.</summary>
    [Theory]
    [InlineData("play", Key.P, "paused")]
    [InlineData("paused", Key.P, "play")]
    [InlineData("paused", Key.Enter, "play")]
    [InlineData("play", Key.R, "LEVEL2")]
    [InlineData("paused", Key.R, "LEVEL2")]
    [InlineData("won", Key.Enter, "LEVEL3")]
    [InlineData("failed", Key.Enter, "LEVEL2")]
    [InlineData("failed", Key.R, "LEVEL2")]
    public void A_key_presses_the_button_it_stands_for(string before, Key key, string after)
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        if (before == "paused") Press(s, "PauseButton");
        if (before == "won") Win(s);
        if (before == "failed") Fail(s);
        // A result's buttons come after one second, and until then there is nothing for the key to
        // press.
        if (before is "won" or "failed") s.Seconds(1.2f);
        // Both counts are taken after the preparation, since pausing has already made a click of
        // its own.
        var clicks = Clicks(s);
        var tries = Global.noOfTries;

        Tap(s, key);
        s.Frames(2);

        // Exactly one more click shows that the key went through one button and was not handled
        // twice.
        Assert.Equal(clicks + 1, Clicks(s));
        switch (after)
        {
            case "paused":
                Assert.True(s.Find<GamePlayController>().IsPaused);
                Assert.Equal(0f, s.Engine.Clock.TimeScale);
                break;
            case "play":
                Assert.False(s.Find<GamePlayController>().IsPaused);
                Assert.Equal(1f, s.Engine.Clock.TimeScale);
                break;
            default:
                Assert.Equal(after, s.Engine.Scenes.ActiveSceneName);
                Assert.Equal(1f, s.Engine.Clock.TimeScale);
                // Replaying the same level adds a try; the row that goes on to level 3 is left out
                // of this check.
                if (after == "LEVEL2") Assert.Equal(tries + 1, Global.noOfTries);
                break;
        }
    }

    [Fact]
    public void Enter_before_the_result_buttons_show_does_nothing()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        Win(s);
        // Two frames after the win the panel is open but its buttons are not, so Enter finds
        // nothing to press and makes no sound.
        s.Frames(2);
        Tap(s, Key.Enter);
        s.Frames(2);
        Assert.Equal("LEVEL2", s.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0, Clicks(s));
    }

    [Fact]
    public void The_sound_buttons_of_a_level_switch_sound_and_click_only_when_it_was_on()
    {
        // Sound is switched on in the store while the session opens, so the level starts with its
        // sound-on button showing.
        using var s = LevelSession.Open(2, e => e.Store.SetInt("SOUND", 1));
        s.WaitUntilReady();
        Press(s, "SoundOnButton");
        s.Frames(1);
        Assert.Equal(0, s.Engine.Store.GetInt("SOUND"));
        Assert.True(Object(s, "MutedButton").ActiveSelf);
        Press(s, "MutedButton");
        Assert.Equal(1, s.Engine.Store.GetInt("SOUND"));
        // Two presses but one click: switching the sound makes a noise in one direction only.
        Assert.Equal(1, Clicks(s));
    }

    [Fact]
    public void A_request_filed_in_one_scene_never_leaks_into_the_next()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        // The level-end flag is raised by hand, as a finished level would leave it, so that the
        // new scene has something to clear.
        GameScript.isGameOver = true;
        GamePlayController.Request(SceneList.LevelSelect);
        s.Frames(2);
        Assert.Equal(SceneList.LevelSelect, s.Engine.Scenes.ActiveSceneName);
        Assert.False(GameScript.isGameOver);
        Assert.False(GameScript.isReplay);
        s.Frames(30);
        Assert.Equal(SceneList.LevelSelect, s.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_request_for_a_scene_that_does_not_exist_is_logged_and_the_level_goes_on()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        // The request names an unknown scene; the two frames let it be tried, after which the
        // level must still be active and the log must contain the name.
        GamePlayController.Request("LEVEL_NOWHERE");
        s.Frames(2);
        Assert.Equal("LEVEL2", s.Engine.Scenes.ActiveSceneName);
        Assert.Contains(s.Engine.Log.Lines, l => l.Text.Contains("LEVEL_NOWHERE", StringComparison.Ordinal));
    }
}
