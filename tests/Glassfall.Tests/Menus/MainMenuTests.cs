/*
 * Checks the main menu: its main group, the world panel, and the exit, rate, pro and lock popups.
 * MenuRig opens the menu after an optional seed callback has set saved values or static Global
 * fields; the tests then tap buttons by name or press Escape and check which panels show, what was
 * stored, how many clicks sounded and which analytics events went out. Global.fromLevelSelection
 * is the shortcut many tests use to begin on the world panel. World locks rest on bands of levels:
 * stars of 1 to 12 open the Desert and stars of 13 to 24 open the Snow world, at 25 each.
 */
using Glassfall.Engine.UI;
using Glassfall.Menus;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void A_fresh_installation_opens_on_the_main_group_with_sound_on()
    {
        var m = new MenuRig();

        // Nothing was seeded, so the menu falls back to sound on; the next test shows that a
        // stored 0 is kept.
        Assert.Equal(1, m.Engine.Store.GetInt("SOUND"));
        Assert.True(m.Shown("SoundOnButton"));
        Assert.False(m.Shown("MutedButton"));
        Assert.True(m.Shown("UIComponents"));
        foreach (var panel in new[] { "WorldPanel", "ExitPanel", "rateUsPopup", "ProPopupPanel", "lockPopup", "snowLockPopup", "ShareSheet" })
        {
            Assert.False(m.Shown(panel), panel);
        }
        Assert.Equal(60, m.Engine.TargetFrameRate);
    }

    [Fact]
    public void A_muted_player_stays_muted_and_the_switch_turns_sound_back_on()
    {
        var m = new MenuRig(e => e.Store.SetInt("SOUND", 0));
        Assert.False(m.Shown("SoundOnButton"));
        Assert.True(m.Shown("MutedButton"));

        m.Tap("MutedButton");

        Assert.Equal(1, m.Engine.Store.GetInt("SOUND"));
        Assert.True(m.Shown("SoundOnButton"));
        // The click is tested before sound comes on, so turning it on is silent; muting clicks once.
        Assert.Equal(0, m.Clicks);
        m.Tap("SoundOnButton");
        // Muting is the reverse order of turning sound on: the click sounds while sound is still
        // on, then SOUND becomes 0.
        Assert.Equal((0, 1), (m.Engine.Store.GetInt("SOUND"), m.Clicks));
    }

    /// <summary>
    /// Korean has no texts of its own here and gets the English ones, which covers the fallback for
    /// other languages.
    /// </summary>
    [Theory]
    [InlineData("en-GB", "Exit", "Are You Sure .. ?", "Rate Us", "Okay", "Later")]
    [InlineData("fr-FR", "Sortie", "Êtes-vous sûr .. ?", "Évaluez nous", "d'accord", "Plus tard")]
    [InlineData("ja-JP", "出口", "本気ですか .. ？", "評価", "はい", "後で")]
    [InlineData("zh-CN", "出口", "你确定 .. ？", "为我们评分", "好的", "后来")]
    [InlineData("ko-KR", "Exit", "Are You Sure .. ?", "Rate Us", "Okay", "Later")]
    public void The_menu_writes_its_texts_in_the_device_language(string culture, string exit, string sure, string rate, string okay, string later)
    {
        var m = new MenuRig(culture: culture);
        var c = m.Menu;

        Assert.Equal((exit, sure, rate, okay, later),
            (c.exitPanelText.Value, c.areYouSurePanelText.Value, c.rateUsText.Value, c.okayButtonText.Value, c.laterButtonText.Value));
        // The long description is checked by its opening words, enough to tell the four languages
        // apart.
        Assert.StartsWith(culture == "fr-FR" ? "Nous espérons" : culture == "ja-JP" ? "あなたは" : culture == "zh-CN" ? "我们希望" : "We hope",
            c.rateUsDescriptionText.Value);
    }

    [Fact]
    public void The_world_panel_opens_half_a_second_after_the_play_button()
    {
        var m = new MenuRig();

        m.Tap("PlayButton");
        Assert.Equal(1, m.Clicks);
        // Checks on both sides of the delay: after 0.4 s the main group still shows, and 0.1 s
        // later the two have changed places.
        m.Seconds(0.4f);
        Assert.True(m.Shown("UIComponents"));
        Assert.False(m.Shown("WorldPanel"));
        m.Seconds(0.1f);
        Assert.False(m.Shown("UIComponents"));
        Assert.True(m.Shown("WorldPanel"));
    }

    [Fact]
    public void Coming_back_from_the_level_grid_lands_on_the_world_panel_once()
    {
        // The flag works once. The menu clears it when it opens on the world panel, so loading the
        // same scene again lands on the main group.
        var m = new MenuRig(_ => Global.fromLevelSelection = true);

        Assert.True(m.Shown("WorldPanel"));
        Assert.False(m.Shown("UIComponents"));
        Assert.False(Global.fromLevelSelection);
        m.Engine.Scenes.LoadSceneNow(SceneList.MainMenu);
        m.Frames(1);
        Assert.True(m.Shown("UIComponents"));
        Assert.False(m.Shown("WorldPanel"));
    }

    /// <summary>Stars over levels 1 to 12, over 13 to 24, over 25 to 90; the world tapped; what it does.</summary>
    public static TheoryData<int, int, int, string, string> Worlds => new()
    {
        { 0, 0, 0, "N", "grid" },
        { 0, 0, 0, "D", "lockPopup" },
        { 0, 0, 0, "S", "snowLockPopup" },
        { 24, 0, 0, "D", "lockPopup" },
        { 25, 0, 0, "D", "nothing" },
        { 36, 0, 0, "D", "nothing" },
        // Stars of later levels never count for the Desert.
        { 0, 36, 198, "D", "lockPopup" },
        { 20, 25, 0, "S", "nothing" },
        { 20, 25, 0, "D", "lockPopup" },
        { 36, 24, 0, "S", "snowLockPopup" },
        { 36, 36, 0, "N", "grid" },
    };

    /// <summary>
    /// Twelve levels of three stars make 36 the most a band can hold, and 25 is the first count
    /// that opens the next world: 24 gives the popup and 25 does not. The bands are judged apart,
    /// so 20 and 25 open Snow while the Desert stays locked. The outcome "nothing" means that the
    /// world is unlocked but the tap opens neither a popup nor another scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Worlds))]
    public void A_world_opens_once_the_band_before_it_holds_25_stars(int forest, int desert, int later, string world, string outcome)
    {
        var m = new MenuRig(e =>
        {
            // The three calls cover levels 1 to 90 without overlap, so stars put in one band
            // cannot leak into another's count.
            MenuRig.SaveStars(e, 1, 12, forest);
            MenuRig.SaveStars(e, 13, 24, desert);
            MenuRig.SaveStars(e, 25, 90, later);
            Global.fromLevelSelection = true;
        });
        var button = world switch { "N" => "ForestButton", "D" => "DesertButton", _ => "SnowButton" };

        m.Tap(button);

        // The chosen world is stored and the click sounds even when the world turns out to be
        // locked.
        Assert.Equal(world, Global.world);
        Assert.Equal(1, m.Clicks);
        Assert.Equal(outcome == "grid" ? SceneList.LevelSelect : SceneList.MainMenu, m.Engine.Scenes.ActiveSceneName);
        // Once the grid scene is active the menu's panels no longer apply, so the remaining checks
        // are for the cases that stay on the menu.
        if (outcome == "grid") return;
        Assert.True(m.Shown("WorldPanel"));
        Assert.Equal(outcome == "lockPopup", m.Shown("lockPopup"));
        Assert.Equal(outcome == "snowLockPopup", m.Shown("snowLockPopup"));
        // The card's lock shows exactly while the world is locked.
        var locked = world != "N" && outcome != "nothing";
        // The lock's name comes from the button's: DesertButton becomes DesertLock. The Forest has
        // no star gate, so it is never expected to be locked.
        Assert.Equal(locked, m.Shown(button.Replace("Button", "") + "Lock"));
    }

    [Fact]
    public void A_hand_edited_star_count_cannot_open_a_world()
    {
        var m = new MenuRig(e =>
        {
            e.Store.SetInt("level1", 1000);
            e.Store.SetInt("level2", int.MaxValue);
            e.Store.SetInt("level13", int.MaxValue);
            e.Store.SetInt("level14", int.MaxValue);
        });

        // Each entry counts for at most 3, so levels 1 and 2 give 3 + 3 = 6. Clamping has to come
        // before adding, as two entries near int.MaxValue would overflow the sum. Levels 13 and 14
        // give 6 for Snow in the same way, also short of 25.
        Assert.Equal(6, WorldStars.getNatureStars(m.Engine.Store));
        Assert.False(WorldStars.IsUnlocked(m.Engine.Store, "D"));
        Assert.False(WorldStars.IsUnlocked(m.Engine.Store, "S"));
    }

    [Fact]
    public void The_lock_popup_closes_with_its_button_without_a_click()
    {
        var m = new MenuRig(_ => Global.fromLevelSelection = true);
        m.Tap("DesertButton");
        Assert.True(m.Shown("lockPopup"));
        // The popup covers the cards: the Snow card cannot be reached through it.
        Assert.Equal("lockPopup", m.PanelOnTopOf("SnowButton"));
        // Taken after the tap on the card, so its click is already counted and the comparison
        // covers the closing alone.
        var clicks = m.Clicks;

        m.Tap("lockPopupOkButton");

        Assert.False(m.Shown("lockPopup"));
        Assert.False(m.Shown("snowLockPopup"));
        Assert.True(m.Shown("WorldPanel"));
        Assert.Equal(clicks, m.Clicks);
    }

    [Fact]
    public void Without_level_five_passed_the_back_button_goes_straight_to_the_main_group()
    {
        var m = new MenuRig(e =>
        {
            // Twelve stars over levels 1 to 4 is the most they can hold; it shows that the rate
            // prompt waits for level 5 and not for a star total.
            MenuRig.SaveStars(e, 1, 4, 12);
            Global.fromLevelSelection = true;
        });

        m.Tap("BackButton");

        Assert.False(m.Shown("rateUsPopup"));
        Assert.True(m.Shown("UIComponents"));
        Assert.False(m.Shown("WorldPanel"));
    }

    [Fact]
    public void The_rate_prompt_returns_after_later_until_the_player_rates()
    {
        var m = new MenuRig(e =>
        {
            // One star on level 5 is enough to bring the prompt up.
            e.Store.SetInt("level5", 1);
            Global.fromLevelSelection = true;
        });

        // Two visits prove that Later stores nothing: RATED stays absent, so the prompt comes up
        // again.
        for (var visit = 0; visit < 2; visit++)
        {
            m.Tap("BackButton");
            Assert.True(m.Shown("rateUsPopup"));
            Assert.True(m.Shown("WorldPanel"));
            m.Tap("LaterButton");
            Assert.False(m.Shown("rateUsPopup"));
            Assert.True(m.Shown("UIComponents"));
            Assert.False(m.Shown("WorldPanel"));
            Assert.False(m.Engine.Store.HasKey("RATED"));
            // Reopens the world panel for the next BackButton tap, both inside the loop and for
            // the part after it.
            m.Menu.showWorldSelection2();
        }

        m.Tap("BackButton");
        // Okay opens the store link, saves RATED as "Y" and closes just the prompt, leaving the
        // world panel up. It takes another BackButton tap to reach the main group, and that one
        // neither prompts nor opens a second link.
        m.Tap("OkayButton");

        Assert.Equal(["market://details?id=com.tumblevax.bottle.game"], m.Links.Opened);
        Assert.Equal("Y", m.Engine.Store.GetString("RATED"));
        Assert.False(m.Shown("rateUsPopup"));
        Assert.True(m.Shown("WorldPanel"));
        m.Tap("BackButton");
        Assert.False(m.Shown("rateUsPopup"));
        Assert.True(m.Shown("UIComponents"));
        Assert.Single(m.Links.Opened);
    }

    [Fact]
    public void The_exit_button_opens_the_question_at_once_and_cancel_brings_the_menu_back()
    {
        var m = new MenuRig();

        m.Tap("ExitButton");

        Assert.True(m.Shown("ExitPanel"));
        Assert.False(m.Shown("UIComponents"));
        // ActiveSelf reads the bar's own switch, so this holds whether or not a parent is hidden.
        Assert.False(m.Object("Buttons").ActiveSelf);
        // The request flag is already down again, so the panel will not reopen on a later frame.
        Assert.False(MainMenuController.isExitClicked);
        // The two static fields must point at this scene's own objects, hence the check for the
        // same instance and not for equal values.
        Assert.Same(m.Object("UIComponents"), MainMenuController.UIComponents2);
        Assert.Same(m.Object("ExitPanel"), MainMenuController.ExitPanel2);
        Assert.Equal(1, m.Clicks);

        m.Tap("NoButton");

        Assert.False(m.Shown("ExitPanel"));
        Assert.True(m.Shown("UIComponents"));
        Assert.True(m.Shown("Buttons"));
        Assert.Equal(2, m.Clicks);
        Assert.Equal(0, m.Quit.Count);
    }

    [Fact]
    public void The_question_opens_in_the_frame_the_player_asks_to_leave()
    {
        var m = new MenuRig();
        // The call itself just raises the flag; the next frame sees it, opens the panel and lowers
        // it. The single frame below is therefore needed.
        m.Menu.showExitPanel();
        Assert.True(MainMenuController.isExitClicked);

        m.Frames(1);

        Assert.True(m.Shown("ExitPanel"));
        Assert.False(MainMenuController.isExitClicked);
    }

    [Fact]
    public void Yes_reports_the_last_level_played_and_quits()
    {
        // The level reported comes from Global.exitLevel, which the level grid fills in when the
        // player goes home.
        var m = new MenuRig(_ => Global.exitLevel = 17);
        m.Tap("ExitButton");

        m.Tap("YesButton");

        Assert.Equal(1, m.Quit.Count);
        var e = Assert.Single(m.Engine.Analytics.Events);
        // The spaces around the name are part of it; analytics would treat a trimmed name as
        // another event.
        Assert.Equal(" EXIT ", e.Name);
        Assert.Equal(17, Assert.Single(e.Parameters, p => p.Key == "LEVEL").Value);
        Assert.Single(e.Parameters);
        // One click for ExitButton and one for YesButton.
        Assert.Equal(2, m.Clicks);
    }

    [Fact]
    public void Escape_asks_to_leave_without_a_click_and_escape_again_answers_no()
    {
        var m = new MenuRig();

        m.Escape();

        Assert.True(m.Shown("ExitPanel"));
        Assert.False(m.Shown("UIComponents"));
        // The back key leaves the button bar alone, unlike the exit button.
        Assert.True(m.Object("Buttons").ActiveSelf);
        Assert.Equal(0, m.Clicks);

        // With the question open, Escape takes the same way as the No button, which is where the
        // one click comes from.
        m.Escape();

        Assert.False(m.Shown("ExitPanel"));
        Assert.True(m.Shown("UIComponents"));
        Assert.Equal(1, m.Clicks);
        Assert.Equal(0, m.Quit.Count);
    }

    [Fact]
    public void Escape_on_the_world_panel_asks_to_leave_all_the_same()
    {
        var m = new MenuRig(_ => Global.fromLevelSelection = true);

        m.Escape();

        Assert.True(m.Shown("ExitPanel"));
        // No switches the main group back on without closing the world panel, so both are active
        // and the order on screen decides what the player can reach.
        m.Tap("NoButton");
        Assert.False(m.Shown("ExitPanel"));
        // The world panel still covers the main group, so the player is back where they were.
        Assert.True(m.Shown("WorldPanel"));
        Assert.Equal("WorldPanel", m.PanelOnTopOf("PlayButton"));
    }

    [Fact]
    public void The_pro_popup_reports_where_it_was_opened_and_closes_back_to_the_menu()
    {
        var m = new MenuRig();

        m.Tap("ProButton");

        // Read before closing, so the event is tied to opening the popup; the two clicks at the
        // end are one for opening and one for closing.
        var e = Assert.Single(m.Engine.Analytics.Events);
        Assert.Equal((" PRO ", "MENU"), (e.Name, e.Parameters["PRO"]));
        Assert.True(m.Shown("ProPopupPanel"));
        Assert.False(m.Shown("UIComponents"));

        m.Tap("ProCloseButton");

        Assert.False(m.Shown("ProPopupPanel"));
        Assert.True(m.Shown("UIComponents"));
        Assert.Equal(2, m.Clicks);
    }

    [Theory]
    [InlineData("N", "N_DeviceHome")]
    [InlineData("D", "D_DeviceHome")]
    public void Leaving_the_application_is_reported_once_and_coming_back_is_not(string world, string name)
    {
        // The first part of the event name is the current world's letter, so "D" gives
        // D_DeviceHome.
        var m = new MenuRig(_ => Global.world = world);

        m.Engine.ApplicationPause(true);
        m.Engine.ApplicationPause(false);

        var e = Assert.Single(m.Engine.Analytics.Events);
        Assert.Equal(name, e.Name);
        Assert.Equal("Main Menu", Assert.Single(e.Parameters, p => p.Key == "DeviceHome").Value);
    }

    [Fact]
    public void The_world_cards_count_the_stars_that_open_the_next_world()
    {
        var m = new MenuRig(e =>
        {
            MenuRig.SaveStars(e, 1, 12, 17);
            MenuRig.SaveStars(e, 13, 24, 4);
            MenuRig.SaveStars(e, 40, 41, 5);
            Global.fromLevelSelection = true;
        });

        // The Forest card totals all levels, 17 + 4 + 5 = 26 out of 90 * 3 = 270. The other two
        // cards count the band that opens them, so the 5 stars on levels 40 and 41 appear in
        // neither.
        Assert.Equal("26/270", m.Object("ForestStars").GetComponent<Text>()!.Value);
        Assert.Equal("17/25", m.Object("DesertStars").GetComponent<Text>()!.Value);
        Assert.Equal("4/25", m.Object("SnowStars").GetComponent<Text>()!.Value);
        Assert.All(new[] { "DesertOpen", "SnowOpen", "ForestOpen" }, n => Assert.False(m.Object(n).ActiveInHierarchy));
    }

    /// <summary>An open world shows a tick, never a count past its target such as 31/25.</summary>
    [Theory]
    [InlineData(31, 4, true, false)]
    [InlineData(36, 36, true, true)]
    [InlineData(25, 0, true, false)]
    public void An_open_world_card_shows_a_tick_in_place_of_its_count(int band1, int band2, bool desertOpen, bool snowOpen)
    {
        // Opening on the world panel is required here: ActiveInHierarchy is false for anything
        // under a hidden parent, so on the main group the checks for visible parts would fail.
        var m = new MenuRig(e =>
        {
            MenuRig.SaveStars(e, 1, 12, band1);
            MenuRig.SaveStars(e, 13, 24, band2);
            Global.fromLevelSelection = true;
        });

        foreach (var (world, open) in new[] { ("Desert", desertOpen), ("Snow", snowOpen) })
        {
            // The tick and the other three parts are opposites: an open world shows the tick
            // alone, a locked one its count, star icon and lock.
            Assert.Equal(open, m.Object(world + "Open").ActiveInHierarchy);
            Assert.Equal(!open, m.Object(world + "Stars").ActiveInHierarchy);
            Assert.Equal(!open, m.Object(world + "StarIcon").ActiveInHierarchy);
            Assert.Equal(!open, m.Object(world + "Lock").ActiveInHierarchy);
        }
        // The Forest card keeps its count even with both bands full at 36, because its total has
        // no target that opens anything.
        Assert.True(m.Object("ForestStars").ActiveInHierarchy);
        Assert.False(m.Object("ForestOpen").ActiveInHierarchy);
    }
}
