/*
 * Runs the solver on small fixture levels with a coarse grid of throws and real worker pools.
 * Between them the tests cover a level won at once, a level that cannot be won, and the rule that
 * the number of workers must not change the output. Each test makes its level folder before the
 * pool that reads it, and the using declarations dispose of them in reverse, so the folder
 * outlives the pool.
 */
using Glassfall.Hosting;
using Glassfall.LevelChecker;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Tests.Tools;

public class SolverTests
{
    /// <summary>Six angles by three pulls: enough to find the easy wins and cheap to run twice.</summary>
    private static readonly ThrowGrid Coarse = new(MinAngle: -15, MaxAngle: 60, AngleStep: 15, MinPull: 1.2f, MaxPull: 1.5f, PullSteps: 3);

    [Fact]
    public void The_solver_wins_an_easy_level_with_its_first_throw_and_the_play_it_writes_wins_again()
    {
        using var levels = new LevelFixtures().With(1, LevelFixtures.Easy(1));
        using var pool = new WorkerPool(2, levels.Folder);
        var found = new Solver(pool, Coarse, levelFolder: levels.Folder).Solve(1);

        Assert.True(found.Solved);
        Assert.Equal(1, found.Throws);
        Assert.Equal(3, found.Stars);
        // Six angles from -15 to 60 in steps of 15, times three pulls, make 18 sampled throws.
        Assert.Equal(18, found.Sampled);
        Assert.InRange(found.Winning, 1, found.Breaking);

        // Replayed in this process, as the recorded plays are.
        var script = InputScript.Parse(found.Play!, "found");
        // This setting is static and the session is given no folder, so the finally block has to
        // put it back to null or later tests would look for their levels here.
        LevelSceneBuilder.LevelFolder = levels.Folder;
        try
        {
            var session = new HeadlessSession(null, 1, script);
            // Stops as soon as the target is met; the time of the last event plus one turn gap
            // leaves the final throw time to play out.
            session.RunUntil(() => Global.count >= Global.target, script[^1].Time + Simulation.TurnGap);
            Assert.True(Global.count >= Global.target, found.Play);
        }
        finally
        {
            LevelSceneBuilder.LevelFolder = null;
        }
    }

    [Fact]
    public void A_level_that_cannot_be_won_is_searched_to_its_last_ball_and_reported_unsolved()
    {
        using var levels = new LevelFixtures().With(2, LevelFixtures.Shut(2));
        using var pool = new WorkerPool(3, levels.Folder);
        var log = new StringWriter();
        var found = new Solver(pool, Coarse, beam: 2, levelFolder: levels.Folder, log: log).Solve(2);

        Assert.False(found.Solved);
        Assert.Null(found.Play);
        Assert.Equal(0, found.Throws);
        Assert.Equal(0, found.Stars);
        Assert.Equal(0, found.Winning);
        Assert.Equal(0, found.Breaking);
        // Three balls before the reserve: the grid, then the grid after each of the two best plays, twice.
        Assert.Equal(["18 plays", "36 plays", "36 plays"], log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(": ")[1].Split(',')[0]));
    }

    [Fact]
    public void One_worker_and_four_workers_write_the_same_table_and_plays()
    {
        using var levels = new LevelFixtures().With(1, LevelFixtures.Easy(1)).With(2, LevelFixtures.Shut(2)).WithShipped(15);
        (string Table, string?[] Plays) Solve(int jobs)
        {
            using var pool = new WorkerPool(jobs, levels.Folder);
            var found = new Solver(pool, Coarse, levelFolder: levels.Folder).SolveAll([1, 2, 15]);
            // Table and plot are joined into one string, so a single comparison covers both.
            return (LevelTable.Markdown(found, "levels.svg") + DifficultyPlot.Svg(found), found.Select(f => f.Play).ToArray());
        }
        var one = Solve(1);
        var four = Solve(4);
        Assert.Equal(one.Table, four.Table);
        Assert.Equal(one.Plays, four.Plays);
        // Two outputs that both lacked the shipped level would still be equal, so its row is
        // checked separately.
        Assert.Contains("| 15 |", one.Table);
    }
}
