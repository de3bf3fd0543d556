using System.Text.Json;
using Glassfall.Hosting;
using Glassfall.Scenes;

namespace Glassfall.Tests.Hosting;

/// <summary>What a headless run keeps of what the window would hand to the system (links, the quit), and how
/// its clicks and its report see the screen.</summary>
public class RunRecordTests
{
    private static (int Code, string Output, JsonElement Report) Run(RunOptions options, string script)
    {
        var (code, output, _, report) = SceneScriptTests.Run(options, script);
        using (report)
        {
            return (code, output, report!.RootElement.Clone());
        }
    }

    private static string[] Warnings(JsonElement report) =>
        report.GetProperty("log").EnumerateArray().Where(l => l.GetProperty("level").GetString() == "Warning")
            .Select(l => l.GetProperty("text").GetString()!).ToArray();

    [Fact]
    public void Confirming_the_exit_question_ends_the_run_there_with_the_report_written_and_the_quit_in_it()
    {
        var (code, output, report) = Run(new RunOptions { Scene = SceneList.MainMenu, Seconds = 30f },
            "0.5 key escape\n1.5 click YesButton\n2 click NoButton\n3 click PlayButton\n");

        Assert.Equal(0, code);
        Assert.StartsWith("MainMenu: no level after 1.52 s (91 frames)", output);
        Assert.EndsWith("; the game quit", output.TrimEnd());
        Assert.Equal(91, report.GetProperty("frames").GetInt32());
        Assert.Equal(90, report.GetProperty("quit").GetProperty("frame").GetInt32());
        Assert.Equal(" EXIT ", report.GetProperty("analytics").EnumerateArray().Last().GetProperty("name").GetString());
        // Nothing after the quit was played.
        Assert.DoesNotContain(Warnings(report), w => w.StartsWith("script line 3", StringComparison.Ordinal));

        var (_, _, stayed) = Run(new RunOptions { Scene = SceneList.MainMenu, Seconds = 2f }, "0.5 key escape\n1 click NoButton\n");
        Assert.Equal(JsonValueKind.Null, stayed.GetProperty("quit").ValueKind);
        Assert.Equal(120, stayed.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Every_link_opened_is_recorded_in_order_with_its_frame_as_the_window_would_open_it()
    {
        var (_, _, report) = Run(new RunOptions { Scene = SceneList.MainMenu, Seconds = 7f },
            "0.5 click RateButton\n2.5 click ProButton\n3.5 click ProStoreButton\n4 click ProCloseButton\n5 click ShareButton\n6 click OpenLinkButton\n");

        const string store = "https://play.google.com/store/apps/details?id=com.quorlin.flaskvoltrix";
        var links = report.GetProperty("links").EnumerateArray().Select(l => (l.GetProperty("frame").GetInt32(), l.GetProperty("url").GetString())).ToArray();
        Assert.Equal([(30, store), (210, store), (360, store)], links);

        // The share sheet's copy goes to the clipboard, which the report keeps too.
        var (_, _, copied) = Run(new RunOptions { Scene = SceneList.MainMenu, Seconds = 2f }, "0.5 click ShareButton\n1 click CopyButton\n");
        var text = Assert.Single(copied.GetProperty("clipboard").EnumerateArray()).GetString()!;
        Assert.Contains(store, text);
    }

    [Fact]
    public void A_click_presses_only_what_a_pointer_could_and_the_report_lists_only_that()
    {
        // The Desert is locked: its popup comes up over the world cards, and its backdrop covers them.
        var (_, _, report) = Run(new RunOptions { Scene = SceneList.MainMenu, Seconds = 4f },
            "0.5 click PlayButton\n2 click DesertButton\n3 click ForestButton\n");

        var screen = report.GetProperty("screen");
        Assert.Equal(SceneList.MainMenu, screen.GetProperty("activeScene").GetString());
        Assert.Contains("lockPopup", screen.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal(["lockPopupOkButton"], screen.GetProperty("buttons").EnumerateArray().Select(p => p.GetString()));
        Assert.Contains("script line 3: click 'ForestButton': the button is covered by 'Dim'.", Warnings(report));

        // With the popup closed the same card can be pressed again.
        var (_, _, after) = Run(new RunOptions { Scene = SceneList.MainMenu, Seconds = 5f },
            "0.5 click PlayButton\n2 click DesertButton\n3 click lockPopupOkButton\n4 click ForestButton\n");
        Assert.Equal(SceneList.LevelSelect, after.GetProperty("scene").GetString());
    }

    [Fact]
    public void The_level_member_is_null_outside_a_level_scene()
    {
        // From a level back to the grid: the grid has no level state, whatever the level before it left.
        var (_, _, grid) = Run(new RunOptions { Level = 2, Seconds = 3f }, "1 key p\n1.5 click PauseGridButton\n");
        Assert.Equal(SceneList.LevelSelect, grid.GetProperty("scene").GetString());
        Assert.Equal(JsonValueKind.Null, grid.GetProperty("level").ValueKind);

        var (_, _, level) = Run(new RunOptions { Level = 2, Seconds = 3f }, "");
        Assert.Equal("Playing", level.GetProperty("level").GetProperty("gameState").GetString());
        Assert.Equal(2, level.GetProperty("level").GetProperty("currentLevel").GetInt32());
    }
}
