using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Play;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Menus;

/// <summary>
/// The result panel as drawn: whichever buttons the level's end shows stand as one row centred on the board, and a
/// board with nothing in its body is drawn shorter with its ribbon and buttons moved in.
/// </summary>
public class ResultPanelLayoutTests
{
    private static GameObject Object(LevelSession s, string name) =>
        s.Engine.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");

    private static UIRect Drawn(LevelSession s, string name)
    {
        var items = s.Engine.UI.BuildDrawList().Items.Where(i => i.GameObject.Name == name).ToList();
        Assert.True(items.Count == 1, $"{name} is drawn {items.Count} times");
        return items[0].ScreenRect;
    }

    private static float Middle(UIRect r) => r.X + r.Width / 2f;

    public static TheoryData<string, int, bool, string[]> Endings => new()
    {
        // What the level's end is, which level, whether the skip offer is up, and the buttons of the row in order.
        { "won", 5, false, ["MenuButton", "RetryButton", "LevelUpButton"] },
        { "won", 90, false, ["MenuButton", "RetryButton"] },
        { "failed", 3, false, ["MenuButton", "RetryButton"] },
        { "failed", 3, true, ["MenuButton", "RetryButton"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_shown_buttons_are_one_row_centred_on_the_board(string ending, int level, bool skipOffered, string[] row)
    {
        using var s = level == 90 ? LevelSession.OpenAs(90) : LevelSession.Open(level);
        s.WaitUntilReady();
        if (ending == "won")
        {
            Global.count = Global.target;
            LevelResult.ShowTurnEndWin(s.Manager);
        }
        else
        {
            Global.isWater = true;
        }
        s.Frames(1);
        if (skipOffered) Object(s, "SkipButton").SetActive(true);
        s.Seconds(1.5f);

        var shown = new[] { "MenuButton", "RetryButton", "LevelUpButton" }.Where(n => Object(s, n).ActiveInHierarchy).ToArray();
        Assert.Equal(row, shown);
        var board = Drawn(s, "GameOverPanel");
        var rects = row.Select(n => Drawn(s, n)).ToList();
        // Centred as a group on the board, evenly spaced, left to right, and all inside it.
        Assert.Equal(Middle(board), (Middle(rects[0]) + Middle(rects[^1])) / 2f, 1);
        for (var i = 1; i < rects.Count; i++)
        {
            Assert.True(Middle(rects[i]) > Middle(rects[i - 1]), $"{row[i]} is not right of {row[i - 1]}");
            Assert.Equal(Middle(rects[1]) - Middle(rects[0]), Middle(rects[i]) - Middle(rects[i - 1]), 1);
            Assert.Equal(rects[0].Y, rects[i].Y, 1);
        }
        foreach (var r in rects)
        {
            Assert.True(r.X >= board.X && r.XMax <= board.XMax && r.Y >= board.Y && r.YMax <= board.YMax, $"{r} is outside the board {board}");
        }

        // A body with stars or the skip offer keeps the full board; an empty one is shorter, with the ribbon still on
        // its top edge and the buttons still near its bottom.
        var full = ending == "won" || skipOffered;
        var scale = s.Engine.Screen.ReferenceScale;
        var expected = full ? ResultPanelLayout.FullHeight : ResultPanelLayout.CompactHeight;
        Assert.Equal(expected * scale, board.Height, 1);
        var ribbon = Drawn(s, "Title ribbon");
        Assert.InRange(ribbon.Y + ribbon.Height / 2f - board.Y, 0, 80 * scale);
        Assert.InRange(board.YMax - rects[0].YMax, 0, 40 * scale);
    }
}
