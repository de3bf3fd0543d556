using System.Numerics;
using Glassfall.Ads;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Storage;
using Glassfall.Hosting;
using Glassfall.Play;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

/// <summary>
/// The hint of a level that keeps beating the player: offered after failures in a row, shown on the next attempt
/// as the ghost of the first throw of the level's recorded win, and only for that throw.
/// </summary>
public class HintTests
{
    private static string PlayFile(int level) => Path.Combine(AppContext.BaseDirectory, "Plays", $"level{level}.txt");

    public static IEnumerable<object[]> Levels() => RecordedPlayTests.Levels();

    private static GameObject Object(LevelSession s, string name) =>
        s.Engine.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");

    /// <summary>Plays a script in a level from the start, with the hint armed or not, until the result panel.</summary>
    private static (int Stars, bool Won, LevelHint Hint, HeadlessSession Session) Play(int level, IReadOnlyList<ScriptEvent> script, bool armed,
        Action<HeadlessSession>? whileWaiting = null)
    {
        var dir = LevelSession.NewDataDir();
        try
        {
            var session = new HeadlessSession(dir, level, script, e =>
            {
                if (armed) e.Store.SetInt(SavedProgress.HintKey(level), 1);
            });
            var gm = session.Engine.LiveObjects.Select(o => o.GetComponent<GameManager>()).OfType<GameManager>().Single();
            var hint = session.Engine.LiveObjects.Select(o => o.GetComponent<LevelHint>()).OfType<LevelHint>().Single();
            whileWaiting?.Invoke(session);
            session.RunUntil(() => gm.gameOverPanel.ActiveSelf, (script.Count > 0 ? script[^1].Time : 0) + 8f);
            return (SavedProgress.Stars(session.Engine.Store, level), Global.count >= Global.target && gm.gameOverPanel.ActiveSelf, hint, session);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_pull_placed_on_the_ghost_path_wins_the_level_as_the_recorded_play_does(int level)
    {
        var recorded = InputScript.Parse(File.ReadAllText(PlayFile(level)), $"level{level}.txt");
        var first = recorded.First(e => e.Action == "pull");
        // The shipped hint is the recorded win's first throw.
        Assert.Equal(first.Point, HintBook.FirstPull(level));

        // Where the ghost stands while the first ball waits: its first dot is where the ball is let go.
        Vector3[]? ghost = null;
        Vector3 rest = default;
        Vector3 release = default;
        Play(level, [], armed: true, s =>
        {
            var hint = s.Engine.LiveObjects.Select(o => o.GetComponent<LevelHint>()).OfType<LevelHint>().Single();
            s.RunUntil(() => hint.GhostPath is { IsDrawn: true }, first.Time);
            Assert.True(hint.GhostPath is { IsDrawn: true }, $"level {level}: no ghost while the first ball waits");
            Assert.True(hint.GhostBallSprite!.IsDrawn);
            ghost = hint.GhostPath!.Positions.ToArray();
            var sling = s.Engine.Scenes.FindObjectOfType<SlingShot>()!;
            rest = sling.birdWaitPosition.Position with { Z = 0 };
            release = sling.ClampToPullRadius(rest + new Vector3(first.Point, 0));
        });
        var pull = new Vector2(ghost![0].X - rest.X, ghost[0].Y - rest.Y);
        // It is where the recorded pull let the ball go.
        Assert.True(Vector3.Distance(release, ghost[0]) < 1e-4f, $"level {level}: the ghost's ball at {ghost[0]}, the recorded release at {release}");
        // The ghost leaves the slingshot the way the throw flies: away from the pull, rising or falling as it will.
        Assert.True(ghost.Length >= 10 && Vector3.Distance(ghost[0], ghost[^1]) > 1f);

        var onGhost = recorded.Select(e => e == first ? e with { Point = pull } : e).ToList();
        var withHint = Play(level, onGhost, armed: true);
        var without = Play(level, recorded, armed: false);
        Assert.True(without.Won, $"level {level}: the recorded play does not win");
        Assert.True(withHint.Won, $"level {level}: the pull on the ghost does not win");
        // A win with a hint keeps its stars.
        Assert.Equal(without.Stars, withHint.Stars);
        // The ghost went with the first throw, and the hint with it.
        Assert.Null(withHint.Hint.GhostPath);
        Assert.DoesNotContain(withHint.Session.Engine.LiveObjects, o => o.Name.StartsWith("Hint ghost", StringComparison.Ordinal));
        Assert.Equal(0, withHint.Session.Engine.Store.GetInt(SavedProgress.HintKey(level)));
    }

    /// <summary>Loses the level at once (a bottle in water) and runs until the failed panel's buttons show.</summary>
    private static void Fail(LevelSession s)
    {
        s.WaitUntilReady();
        Global.isWater = true;
        Assert.True(s.RunUntil(() => Object(s, "RetryButton").ActiveInHierarchy, 10f));
        s.Frames(1);
    }

    [Fact]
    public void The_failed_panel_offers_the_hint_after_three_failures_in_a_row_and_taking_it_shows_the_ghost_next_time()
    {
        using var s = LevelSession.Open(2);
        var store = s.Engine.Store;
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            Fail(s);
            Assert.Equal(attempt, store.GetInt(SavedProgress.FailsKey(2)));
            Assert.Equal(attempt == 3, Object(s, "HintButton").ActiveInHierarchy);
            Assert.Null(s.Find<LevelHint>().GhostPath);
            if (attempt < 3)
            {
                Assert.True(s.Engine.UI.Click(Object(s, "RetryButton")));
                s.Frames(2);
            }
        }
        s.Frames(1);
        Assert.Equal("Show me a hint", Object(s, "HintLabel").GetComponent<Glassfall.Engine.UI.Text>()!.Value);

        Assert.True(s.Engine.UI.Click(Object(s, "HintButton")));
        s.Frames(2);
        Assert.Equal(1, store.GetInt(SavedProgress.HintKey(2)));
        s.WaitUntilReady();
        var hint = s.Find<LevelHint>();
        Assert.True(hint.GhostPath is { IsDrawn: true });
        // The player still throws: the ghost stays until the ball goes, then goes for good.
        s.Seconds(2f);
        Assert.True(hint.GhostPath is { IsDrawn: true });
        s.Throw(new Vector2(-1.4f, -0.3f));
        s.Frames(2);
        Assert.Null(hint.GhostPath);
        Assert.Equal(0, store.GetInt(SavedProgress.HintKey(2)));
    }

    [Fact]
    public void A_win_clears_the_count_and_the_setting_decides_how_many_failures_bring_the_hint()
    {
        using var s = LevelSession.Open(3, e =>
        {
            EngineSettings.Use(e, GameSettings.BuiltIn with { HintAfterFails = 1 });
            e.Store.SetInt(SavedProgress.FailsKey(3), 6);
        });
        s.WaitUntilReady();
        Global.count = Global.target;
        LevelResult.ShowTurnEndWin(s.Manager);
        s.Frames(2);
        Assert.Equal(0, s.Engine.Store.GetInt(SavedProgress.FailsKey(3)));
        s.Engine.Scenes.LoadScene(SceneList.LevelScene(3));
        s.Frames(2);
        Fail(s);
        Assert.True(Object(s, "HintButton").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("fails7", 12, true)]
    [InlineData("fails7", -1, false)]
    [InlineData("hint7", 1, true)]
    [InlineData("hint7", 2, false)]
    [InlineData("level7", 4, false)]
    [InlineData("SOUND", 7, true)]
    public void A_saved_failure_count_may_grow_past_the_stars_range_and_a_waiting_hint_is_0_or_1(string key, int value, bool inRange) =>
        Assert.Equal(inRange, SavedProgress.InRange(key, value));

    [Theory]
    [InlineData("fails7", true)]
    [InlineData("hint90", true)]
    [InlineData("level12", true)]
    [InlineData("fails07", false)]
    [InlineData("hints7", false)]
    [InlineData("hint", false)]
    public void The_hint_keys_are_whole_numbers_in_the_saved_progress(string key, bool known)
    {
        Assert.Equal(known ? StoreValueKind.Int : null, SavedProgress.KindOf(key));
        // A saved file with the hint's keys reads back whole: nothing in it is taken for damage.
        var dir = LevelSession.NewDataDir();
        try
        {
            var store = new KeyValueStore(dir, kinds: SavedProgress.KindOf);
            store.SetInt(SavedProgress.FailsKey(4), 3);
            store.SetInt(SavedProgress.HintKey(4), 1);
            store.SetInt(SavedProgress.LevelKey(4), 2);
            var again = new KeyValueStore(dir, kinds: SavedProgress.KindOf);
            Assert.Equal(3, again.GetInt(SavedProgress.FailsKey(4)));
            Assert.Equal(1, again.GetInt(SavedProgress.HintKey(4)));
            Assert.Equal(2, again.GetInt(SavedProgress.LevelKey(4)));
            Assert.False(File.Exists(Path.Combine(dir, "progress.json.damaged")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
