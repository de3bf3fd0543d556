/*
 * Plays the opening of the game through scripted or pressed input and checks which button holds
 * the focus at every stop. The first test feeds a timed script to a headless session from launch
 * to level 2, once for the keyboard and once for the pad. The other two start further in, on the
 * level grid and on the main menu, and press keys through small local helpers that also let the
 * game run before the next check. Focus is compared by the name of the focused object, with null
 * when nothing holds it.
 */
using Glassfall.Engine.Input;
using Glassfall.Hosting;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Tests.Menus;

/// <summary>
/// The newcomer's road (the launch advert, the menu, the worlds, the Forest, the grid, level 1 with its tutorial,
/// the win and the next level) by the keyboard alone and by the pad alone, headless, with the focus checked on the
/// way: each screen's first focus is its main button, so the same press moves on each time.
/// </summary>
public class KeyAndPadRoadTests
{
    /// <summary>
    /// Times are seconds since the session began. The four Enter presses from 9.0 to 12.5 go to
    /// PlayButton, ForestButton, Level 1 and Done, the arrow keys then aim, Space shoots, and the
    /// last Enter goes to LevelUpButton. Moving a press means moving the matching check in the
    /// test, which sits 0.1 s ahead of it.
    /// </summary>
    public const string KeyRoad = """
        7.5 key escape
        9.0 key enter
        10.0 key enter
        11.0 key enter
        12.5 key enter
        15.0 key left
        15.05 key left
        15.1 key left
        15.15 key left
        15.2 key left
        15.25 key up
        15.3 key shift+up
        15.5 key space
        21.0 key enter
        """;

    /// <summary>
    /// Keeps the same times as the key road so that one set of checks serves both. The stick is
    /// back at zero by 15.3, before the trigger goes down at 15.5.
    /// </summary>
    public const string PadRoad = """
        0.5 pad connect
        7.5 pad b
        9.0 pad a
        10.0 pad a
        11.0 pad a
        12.5 pad a
        15.0 pad stick -0.807 0.213
        15.3 pad stick 0 0
        15.5 pad trigger 1
        15.6 pad trigger 0
        21.0 pad a
        """;

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void The_newcomer_road_plays_by_the_keys_alone_and_by_the_pad_alone(string hand)
    {
        var s = new HeadlessSession(null, new RunOptions(), InputScript.Parse(hand == "keys" ? KeyRoad : PadRoad));
        string? Focus() => s.Engine.UI.Focused?.GameObject.Name;
        (string Scene, string? Focus) At(float t)
        {
            // Takes an absolute time and runs the remainder, so calls must come in rising order:
            // At(9.9f) after At(8.9f) runs one second.
            s.RunFor(t - s.Elapsed);
            return (s.Engine.Scenes.ActiveSceneName, Focus());
        }

        Assert.Equal((SceneList.MainMenu, "PlayButton"), At(8.9f));
        Assert.Equal((SceneList.MainMenu, "ForestButton"), At(9.9f));
        Assert.Equal((SceneList.LevelSelect, "Level 1"), At(10.9f));
        Assert.Equal(("LEVEL1", "Done"), At(12.4f));
        var (scene, focus) = At(14.9f);
        // In play nothing holds the focus: the keys and the pad aim.
        Assert.Equal(("LEVEL1", null), (scene, focus));
        Assert.Equal(("LEVEL1", "LevelUpButton"), At(20.9f));
        Assert.Equal(3, SavedProgress.Stars(s.Engine.Store, 1));
        Assert.Equal("LEVEL2", At(22f).Scene);
    }

    [Fact]
    public void On_the_grid_the_focus_walks_over_a_pages_edge_and_turns_it_and_a_page_turned_by_a_shoulder_takes_the_focus_along()
    {
        // Levels 1 to 40 are passed, so the tiles visited here, up to 36, are unlocked.
        var g = GridSession.Open("1-40=3");
        void Press(Key k)
        {
            g.Engine.Input.PressKey(k);
            g.Engine.Input.ReleaseKey(k);
            g.Frames(1);
        }
        string? Focus() => g.Engine.UI.Focused?.GameObject.Name;
        Assert.Equal("Level 1", Focus());
        for (var i = 0; i < 4; i++) Press(Key.Right);
        Assert.Equal("Level 5", Focus());
        Assert.Equal(0, g.Pager.CurrentPage);
        // Level 5 ends the top row of five, so one more step right lands on the top left tile of
        // the next page: 1 + 15 = 16.
        Press(Key.Right);
        Assert.Equal("Level 16", Focus());
        Assert.Equal(1, g.Pager.CurrentPage);
        g.Settle();
        Press(Key.Down);
        Assert.Equal("Level 21", Focus());

        g.Engine.Input.SetPadConnected(true);
        g.Engine.Input.PressPadButton(PadButton.RightShoulder);
        g.Engine.Input.ReleasePadButton(PadButton.RightShoulder);
        g.Frames(2);
        // The shoulder button keeps the focus at the same place on the new page: 21 + 15 = 36.
        Assert.Equal(2, g.Pager.CurrentPage);
        Assert.Equal("Level 36", Focus());
        g.Settle();
        Press(Key.Enter);
        Assert.Equal("LEVEL36", g.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void On_the_main_menu_each_popup_takes_the_focus_and_gives_it_back_to_the_button_that_opened_it()
    {
        var s = new HeadlessSession(null, SceneList.MainMenu, []);
        string? Focus() => s.Engine.UI.Focused?.GameObject.Name;
        void Press(Key k)
        {
            s.Engine.Input.PressKey(k);
            s.Engine.Input.ReleaseKey(k);
            // Must outlast the half second that the world panel waits after the play button; a
            // shorter run would read the old focus.
            s.RunFor(1.2f);
        }
        s.RunFor(1f);
        Assert.Equal("PlayButton", Focus());
        Press(Key.Enter);
        Assert.Equal("ForestButton", Focus());
        Press(Key.Right);
        Assert.Equal("DesertButton", Focus());
        Press(Key.Enter);
        Assert.Equal("lockPopupOkButton", Focus());
        Press(Key.Space);
        // The popup is inactive by now, so the lookup has to include inactive objects.
        Assert.False(s.Engine.Scenes.FindIncludingInactive("lockPopup")!.ActiveSelf);
        Assert.Equal("DesertButton", Focus());
        Press(Key.Up);
        Assert.Equal("BackButton", Focus());
        Press(Key.Enter);
        Assert.False(s.Engine.Scenes.FindIncludingInactive("WorldPanel")!.ActiveSelf);
        Assert.Equal("PlayButton", Focus());
    }
}
