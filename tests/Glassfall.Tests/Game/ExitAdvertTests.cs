/*
 * Plays the main menu with set advert fill rates and checks when the exit question, ExitPanel,
 * opens. Clicking ExitButton or pressing Escape first shows an advert if one is ready, and the
 * question waits until that advert is closed; with no advert it opens within a frame.
 */
using Glassfall.Menus;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

/// <summary>The main menu's exit advert hands over to the exit question.</summary>
public class ExitAdvertTests
{
    [Theory]
    // the primary network fills, the second fills, what shows before the question
    [InlineData(1, 1, "primary")]
    [InlineData(0, 1, "second")]
    [InlineData(0, 0, "nothing")]
    public void The_exit_question_opens_after_the_exit_advert_or_its_video2_fallback_or_at_once(double primary, double second, string shows)
    {
        using var s = AdSession.Open(SceneList.MainMenu, primary, second);
        s.Seconds(3f);
        var question = s.Object("ExitPanel");
        s.Click("ExitButton");
        // The exit advert takes the hand-over in the next frame.
        s.Frames(1);
        Assert.Equal(shows == "nothing", question.ActiveSelf);
        Assert.Equal(shows, s.Engine.Ads.Showing?.Network ?? "nothing");
        // Without an advert there is nothing to close, and the question is already open.
        if (shows == "nothing") return;
        if (shows == "second") Assert.Equal("video2", s.Engine.Ads.Showing!.Unit);

        s.Frames(2);
        Assert.False(question.ActiveSelf);
        s.Engine.Ads.CloseShowing();
        s.Frames(1);
        Assert.True(question.ActiveSelf);
        Assert.False(s.Object("UIComponents").ActiveSelf);
        // Closing the fallback early is logged as a skip, yet the question has opened all the
        // same.
        if (shows == "second")
            Assert.Contains(s.Engine.Log.Lines, l => l.Text == "The ad was skipped before reaching the end.");
    }

    [Fact]
    public void The_back_key_asks_the_same_way_and_Escape_closes_the_advert_into_the_question()
    {
        using var s = AdSession.Open(SceneList.MainMenu, 1, 0);
        s.Seconds(3f);
        // Each press gets a frame of its own before the release, so the game sees the key go down
        // and the second Escape counts as a new press.
        s.Engine.Input.PressKey(Glassfall.Engine.Input.Key.Escape);
        s.Frames(1);
        s.Engine.Input.ReleaseKey(Glassfall.Engine.Input.Key.Escape);
        s.Frames(1);
        Assert.NotNull(s.Engine.Ads.Showing);
        Assert.False(MainMenuController.isExitClicked);
        s.Engine.Input.PressKey(Glassfall.Engine.Input.Key.Escape);
        s.Frames(1);
        s.Engine.Input.ReleaseKey(Glassfall.Engine.Input.Key.Escape);
        s.Frames(1);
        Assert.Null(s.Engine.Ads.Showing);
        Assert.True(s.Object("ExitPanel").ActiveSelf);
    }
}
