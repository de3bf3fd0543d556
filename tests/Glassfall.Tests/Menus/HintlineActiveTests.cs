/*
 * Checks that HintlineActive turns its hint line on only at level 73 and only once the three
 * bottles it watches are gone. Each test builds a Rig, which puts the bottles, a hidden line and
 * the wired watcher into a bare engine, then destroys bottles and steps frames so that the watcher
 * can react. The level is static state in Global, so the Rig sets it at the start and puts it back
 * to 0 on disposal.
 */
using Glassfall.Engine;
using Glassfall.Engine.Scenes;
using Glassfall.Menus.Widgets;
using Glassfall.Play;

namespace Glassfall.Tests.Menus;

public class HintlineActiveTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(int level)
        {
            // Set before the watcher is added, so the level is in place whenever the component
            // first reads it.
            Global.currentLevel = level;
            Bottles = new[] { "bottle2", "bottle4", "bottle5" }.Select(n => Engine.CreateObject(n)).ToArray();
            Line = Engine.CreateObject("hintLine");
            Line.SetActive(false);
            Watcher = Engine.CreateObject("Hint").AddComponent<HintlineActive>();
            (Watcher.bottle2, Watcher.bottle4, Watcher.bottle5, Watcher.hintLine) = (Bottles[0], Bottles[1], Bottles[2], Line);
        }

        public GameEngine Engine { get; } = new();
        public GameObject[] Bottles { get; }
        public GameObject Line { get; }
        public HintlineActive Watcher { get; }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) Engine.Frame(1f / 60f);
        }

        public void Dispose() => Global.currentLevel = 0;
    }

    [Theory]
    [InlineData(73, new[] { 0, 1, 2 }, true)]
    [InlineData(73, new[] { 2, 0, 1 }, true)]
    [InlineData(73, new[] { 0, 1 }, false)]
    [InlineData(73, new[] { 1, 2 }, false)]
    [InlineData(73, new int[0], false)]
    [InlineData(72, new[] { 0, 1, 2 }, false)]
    [InlineData(74, new[] { 0, 1, 2 }, false)]
    [InlineData(1, new[] { 0, 1, 2 }, false)]
    public void The_line_shows_on_level_73_once_all_three_bottles_are_gone(int level, int[] broken, bool shown)
    {
        using var rig = new Rig(level);
        rig.Frames(2);
        Assert.False(rig.Line.ActiveSelf);
        // A frame passes after each break, so the watcher sees the bottles go one by one in the
        // order of the row.
        foreach (var i in broken)
        {
            rig.Engine.Destroy(rig.Bottles[i]);
            rig.Frames(1);
        }
        rig.Frames(2);
        Assert.Equal(shown, rig.Line.ActiveSelf);
    }

    [Fact]
    public void Once_shown_the_line_stays_even_if_the_scene_hides_it_and_a_bottle_never_filled_in_counts_as_gone()
    {
        using var rig = new Rig(73);
        // The bottle object itself is still alive here; only the watcher's reference is cleared,
        // so the field decides and not the object.
        rig.Watcher.bottle4 = null;
        rig.Engine.Destroy(rig.Bottles[0]);
        rig.Engine.Destroy(rig.Bottles[2]);
        rig.Frames(2);
        Assert.True(rig.Line.ActiveSelf);
        // Shown for good: the watcher puts it back on the next frame.
        rig.Line.SetActive(false);
        rig.Frames(1);
        Assert.True(rig.Line.ActiveSelf);
    }
}
