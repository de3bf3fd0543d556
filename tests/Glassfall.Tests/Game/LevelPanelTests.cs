/*
 * Tests the level screen's panels through the real UI layer instead of calling their handlers. One
 * test sends a pointer press and release to the sound button and then clicks its counterpart; the
 * other sets the static turn counters, asks the manager for the result and reads the draw list.
 */
using Glassfall.Engine.UI;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

public class LevelPanelTests
{
    [Fact]
    public void The_sound_buttons_switch_sound_through_a_click_on_the_screen()
    {
        using var s = LevelSession.Open(1, e => e.Store.SetInt("SOUND", 1));
        s.Frames(2);
        var on = s.Engine.Scenes.Find("SoundOnButton")!;
        var rect = on.GetRectTransform().GetScreenRect();
        // A click takes a press and a release on the same button, each followed by a frame so that
        // the UI sees the two states apart.
        s.Engine.Input.SetPointer(rect.Center, true);
        s.Frames(1);
        s.Engine.Input.SetPointer(rect.Center, false);
        s.Frames(1);
        Assert.Equal(0, s.Engine.Store.GetInt("SOUND"));
        Assert.False(on.ActiveSelf);
        var muted = s.Engine.Scenes.Find("MutedButton")!;
        // This time the click goes straight to the object, and succeeds only if the muted button
        // has become clickable in place of the other.
        Assert.True(s.Engine.UI.Click(muted));
        Assert.Equal(1, s.Engine.Store.GetInt("SOUND"));
    }

    [Fact]
    public void The_won_panel_draws_its_message_and_exactly_one_row_of_stars()
    {
        using var s = LevelSession.Open(1);
        s.WaitUntilReady();
        // Two balls thrown and two bottles down wins level 1 with two stars, hence two filled and
        // one empty in the draw list below.
        Global.birdCount = 2;
        Global.count = 2;
        s.Manager.checkResult();
        s.Frames(1);
        var items = s.Engine.UI.BuildDrawList().Items;
        var panel = s.Manager.gameOverPanel.GetRectTransform().GetScreenRect();
        var message = Assert.Single(items, i => i.Text != null && i.Text == "Level Cleared");
        Assert.True(panel.Contains(message.ScreenRect.Center));
        var filled = items.Count(i => i.Sprite == "star");
        var empty = items.Count(i => i.Sprite == "star_empty");
        Assert.Equal((2, 1), (filled, empty));
        Assert.DoesNotContain(items, i => i.Graphic.GameObject.Name.StartsWith("RewardText"));
    }
}
