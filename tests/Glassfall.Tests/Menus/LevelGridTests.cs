/*
 * Checks the level grid: which levels are locked, how many stars they show, how its pages turn and
 * where its buttons lead. GridSession.Open starts the grid from a short progress text such as
 * "1-4=3 5=1" (levels 1 to 4 with three stars, level 5 with one), or from a seed callback that
 * sets the store or static fields. The tests then tap, drag or press keys and read the result from
 * the controller, the pager, the draw list or the active scene. Settle comes before checks and
 * taps that depend on a page having come to rest.
 */
using Glassfall.Engine.Platform;
using Glassfall.Menus;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Tests.Menus;

public class LevelGridTests
{
    /// <summary>
    /// In the expected picture a digit is the star row shown and L is a lock, starting at level
    /// "from". With "1-4=3 5=1" from 4, level 4 shows 3, level 5 shows 1, level 6 is open with the
    /// empty row 0, and level 7 is locked.
    /// </summary>
    [Theory]
    // Fresh install: only level 1 is open, with its empty row.
    [InlineData("", 1, "0 L L")]
    [InlineData("1=2", 1, "2 0 L")]
    // Level 5 skipped through a video counts as passed with one star.
    [InlineData("1-4=3 5=1", 4, "3 1 0 L")]
    // No world gate inside the grid.
    [InlineData("1-30=2", 29, "2 2 0 L")]
    [InlineData("1-90=3", 88, "3 3 3")]
    // A passed level opens the next one even after a gap; a level after the gap keeps its lock.
    [InlineData("1=1 3=2", 1, "1 0 L 0 L")]
    // Stored values outside 0..3 show the nearest row and still open the next level.
    [InlineData("1=-1", 1, "0 0 L")]
    [InlineData("1=0", 1, "0 0 L")]
    [InlineData("1=4", 1, "3 0 L")]
    [InlineData("1=999", 1, "3 0 L")]
    [InlineData("1=-2147483648 2=2147483647", 1, "0 3 0 L")]
    public void The_grid_shows_locks_and_stars_from_the_saved_progress(string progress, int from, string expected)
    {
        var s = GridSession.Open(progress);
        var count = expected.Split(' ').Length;

        // The number of marks sets the range: four marks from level 4 read levels 4 to 7.
        Assert.Equal(expected, s.Picture(from, from + count - 1));
        // An open level shows exactly one row; a locked one at most the row of stars hidden under its lock.
        for (var n = 1; n <= LevelMenuController.LevelCount; n++)
        {
            // The first index is the level number itself, counted from 1; the second is the row, 0
            // to 3 stars.
            var rows = Enumerable.Range(0, 4).Count(k => s.Controller.starRows[n, k]!.ActiveSelf);
            Assert.True(s.Controller.IsLocked(n) ? rows <= 1 : rows == 1, $"level {n}: {rows} rows shown");
        }
    }

    [Fact]
    public void A_value_that_is_not_a_number_still_counts_as_passed_and_shows_the_empty_row()
    {
        // Level 2 comes out open, so it is the presence of an entry for level 1 that counts as
        // passing it, as with the stored 0 and -1 above.
        var s = GridSession.Open(seed: e => e.Store.SetString(SavedProgress.LevelKey(1), "three"));

        Assert.Equal("0 0 L", s.Picture(1, 3));
    }

    /// <summary>
    /// The value is clamped to 0..3: -1 gives row 0 and 999 gives row 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(999, 3)]
    public void A_stored_value_picks_the_nearest_valid_row(int stored, int row) =>
        Assert.Equal(row, LevelMenuController.StarRowOf(stored));

    [Theory]
    [InlineData("1=3", 2, "LEVEL2", 1)]
    [InlineData("1-19=1", 20, "LEVEL20", 1)] // a level without a file yet is opened like any other
    [InlineData("1=3", 3, "LEVEL_SELECT_new", 1)] // locked: only the click
    [InlineData("", 1, "LEVEL1", 1)]
    public void A_level_button_starts_its_level_unless_it_is_locked(string progress, int level, string scene, int clicks)
    {
        // Passing the level as the current one opens the grid on its page, so the tile can be
        // tapped: level 20 is on page index 1.
        var s = GridSession.Open(progress, currentLevel: level);
        s.Settle();

        s.Click("Level " + level);

        Assert.Equal(scene, s.Engine.Scenes.ActiveSceneName);
        Assert.Equal(clicks, s.Clicks);
    }

    [Fact]
    public void With_sound_off_no_button_of_the_grid_clicks()
    {
        var s = GridSession.Open("1=3", sound: false);
        // Level 3 is locked here, so this tap leaves the grid open for the next two. HomeButton
        // comes last because it leaves the scene; the scene check proves that silent buttons still
        // work.
        s.Click("Level 3");
        s.Click("NextButton");
        s.Click("HomeButton");

        Assert.Equal(0, s.Clicks);
        Assert.Equal(SceneList.MainMenu, s.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("button", 1)]
    [InlineData("escape", 0)]
    public void Home_and_the_back_key_go_to_the_main_menu_and_remember_the_level(string how, int clicks)
    {
        var s = GridSession.Open("1-6=2", currentLevel: 7);
        if (how == "button") s.Click("HomeButton");
        else
        {
            s.Engine.Input.PressKey(Glassfall.Engine.Input.Key.Escape);
            s.Engine.Input.ReleaseKey(Glassfall.Engine.Input.Key.Escape);
            s.Frames(1);
        }

        Assert.Equal(SceneList.MainMenu, s.Engine.Scenes.ActiveSceneName);
        // Leaving moves the current level, 7, into exitLevel and sets currentLevel back to 1.
        Assert.Equal((7, 1), (Global.exitLevel, Global.currentLevel));
        Assert.Equal(clicks, s.Clicks);
    }

    [Fact]
    public void Opening_the_grid_resets_the_tutorial_flag_and_the_tries_and_logs_them()
    {
        // The seed dirties both static fields before the grid opens, otherwise the checks could
        // pass without any reset.
        var s = GridSession.Open(seed: _ =>
        {
            Global.tutorialDisplaye = true;
            Global.noOfTries = 4;
        });

        Assert.False(Global.tutorialDisplaye);
        Assert.Equal(0, Global.noOfTries);
        Assert.Contains(s.Engine.Log.Lines, l => l.Text == "NO OF RETRIES=  0");
    }

    [Fact]
    public void Another_world_keeps_the_forest_grid_hidden()
    {
        var s = GridSession.Open(world: "D");

        Assert.False(s.Object("nWorld").ActiveSelf);
        // Level numbers are drawn as text, so a missing "1" shows that the hidden grid draws no
        // tiles.
        Assert.DoesNotContain(s.Engine.UI.BuildDrawList().Items, i => i.Text == "1");
    }

    [Fact]
    public void Going_to_the_background_sends_one_event_and_coming_back_none()
    {
        var s = GridSession.Open();
        s.Engine.ApplicationPause(true);
        s.Engine.ApplicationPause(false);

        // Filtering by name keeps other events out of the count; Single then fails on both none
        // and two.
        var e = Assert.Single(s.Engine.Analytics.Events, e => e.Name.Contains("DeviceHome"));
        Assert.Equal("N_DeviceHome", e.Name);
        Assert.Equal("Level Select Scene", e.Parameters["DeviceHome"]);
    }

    [Fact]
    public void Go_back_files_a_request_for_the_grid_itself()
    {
        var s = GridSession.Open();
        s.Controller.GoBack();

        // The request is left in two static fields of GameScript, the replay flag and the name of
        // the scene to open.
        Assert.True(GameScript.isReplay);
        Assert.Equal(SceneList.LevelSelect, GameScript.sceneName);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void The_grid_holds_ninety_numbered_tiles_on_six_pages_of_fifteen_in_order()
    {
        var s = GridSession.Open();
        var container = s.Pager.Container!;

        Assert.Equal(6, container.Transform.Children.Count);
        for (var p = 0; p < 6; p++)
        {
            var tiles = container.Transform.Children[p].Children;
            Assert.Equal(15, tiles.Count);
            // Page p starts at level p * 15 + 1, so the last page, p = 5, holds 76 to 90.
            Assert.Equal(Enumerable.Range(p * 15 + 1, 15).Select(n => "Level " + n), tiles.Select(t => t.GameObject.Name));
        }
        // Page 1 shows the numbers 1 to 15, the first row at the top from the left.
        var texts = s.Engine.UI.BuildDrawList().Items.Where(i => i.Text != null && i.ScreenRect.X >= 0 && i.ScreenRect.XMax <= 1280).ToList();
        // Pages beside the current one lie outside the 1280 wide screen and are filtered out
        // above. Sorting by number matters, since as text "10" would come before "2". Locked tiles
        // draw their numbers too: with no progress, 14 of these 15 are locked.
        Assert.Equal(Enumerable.Range(1, 15).Select(n => n.ToString()), texts.Select(t => t.Text!).OrderBy(int.Parse));
        var one = texts.Single(t => t.Text == "1").ScreenRect;
        var five = texts.Single(t => t.Text == "5").ScreenRect;
        var six = texts.Single(t => t.Text == "6").ScreenRect;
        // Y grows downwards, so level 6 in the second row has the larger Y.
        Assert.True(one.X < five.X && Math.Abs(one.Y - five.Y) < 1 && six.Y > one.Y);
    }

    /// <summary>
    /// The page index is (level - 1) / 15 rounded down: level 31 gives 2, whose first tile is 31,
    /// and level 90 gives 5, whose first tile is 76.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(31, 2, 31)]
    [InlineData(90, 5, 76)]
    public void The_grid_opens_on_the_page_of_the_level_played_last(int level, int page, int firstShown)
    {
        var s = GridSession.Open("1-89=2", currentLevel: level);
        s.Settle();

        Assert.Equal(page, s.Pager.CurrentPage);
        var shown = s.Engine.UI.BuildDrawList().Items
            .Where(i => i.Text != null && i.ScreenRect.X >= 0 && i.ScreenRect.XMax <= 1280).Select(i => int.Parse(i.Text!)).ToList();
        Assert.Equal(Enumerable.Range(firstShown, 15), shown.Order());
    }

    [Fact]
    public void A_swipe_that_starts_on_a_tile_turns_the_page_and_starts_nothing()
    {
        var s = GridSession.Open("1-20=3");
        // The press begins on a tile, so the drag has to cancel the tap; a level start or a click
        // sound would mean it did not.
        s.Drag(-200, 8);
        s.Settle();

        Assert.Equal(1, s.Pager.CurrentPage);
        Assert.Equal(SceneList.LevelSelect, s.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0, s.Clicks);
        // Level 18 now sits where level 3 sat, and a tap starts it.
        s.Click("Level 18");
        Assert.Equal("LEVEL18", s.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_wheel_and_the_page_keys_turn_the_grid_pages()
    {
        var s = GridSession.Open();
        // Two notches in a single frame turn two pages, from 0 to 2, and PageUp then goes back
        // one. Locked levels do not stop the paging.
        s.Engine.Input.AddWheel(-2);
        s.Frames(1);
        Assert.Equal(2, s.Pager.CurrentPage);
        s.Engine.Input.PressKey(Glassfall.Engine.Input.Key.PageUp);
        s.Frames(1);
        Assert.Equal(1, s.Pager.CurrentPage);
        Assert.True(s.Object("PrevButton").ActiveSelf);
    }
}
