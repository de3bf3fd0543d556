using Glassfall.LevelChecker;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Tests.Tools;

public class LevelProofTests
{
    [Fact]
    public void Every_shipped_level_passes_every_proof_on_every_road_into_it()
    {
        // A level at a time on each worker: one per core (or GLASSFALL_TEST_JOBS, on a machine shared with
        // others) keeps the whole sweep near a minute.
        var jobs = int.TryParse(Environment.GetEnvironmentVariable("GLASSFALL_TEST_JOBS"), out var n) && n is >= 1 and <= WorkerPool.MaxJobs
            ? n : Environment.ProcessorCount;
        var levels = Enumerable.Range(1, SceneList.LevelCount).Where(l => LevelLoader.Exists(l)).ToList();
        var found = ProveCommand.Prove(levels, jobs);
        Assert.Equal(SceneList.LevelCount, levels.Count);
        var problems = found.SelectMany(p => p).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private const string Bottle = """
        { "prefab": "plank", "name": "Table", "position": [9, -3.9], "size": [2, 0.36], "body": "static" },
        { "prefab": "bottle", "name": "Bottle", "position": [9, -2.9] }
        """;
    private const string Shelf = """{ "prefab": "plank", "name": "Shelf", "position": [-4, -1.25], "size": [1, 1], "body": "kinematic" }""";

    [Fact]
    public void A_solid_body_over_the_rest_point_takes_the_press_and_the_proof_names_it()
    {
        // The slingshot at (-4, -2.6) rests its ball at (-4, -1.25); the shelf is a solid moving body like the
        // waiting ball and is made before it, so a press there finds the shelf first.
        using var levels = new LevelFixtures().With(5, LevelFixtures.Level(5, 1, Bottle + ",\n" + Shelf));
        var problems = LevelProofs.Grabs(5, levels.Folder);
        var problem = Assert.Single(problems);
        Assert.Contains("level 5: a press on the rest point (-4, -1.25) does not grab Bird1; the point finds Shelf first.", problem);
    }

    [Fact]
    public void Each_ball_in_turn_is_brought_to_the_slingshot_and_grabbed()
    {
        using var levels = new LevelFixtures().With(5, LevelFixtures.Level(5, 1, Bottle, balls: 6));
        Assert.Empty(LevelProofs.Grabs(5, levels.Folder));
        // All five regular balls were thrown, so each one came and was grabbed.
        Assert.Equal(5, Glassfall.Play.Global.birdCount);
    }

    [Theory]
    // A glider from x 2 to 7 (it turns a tenth before the end) is 2 long: its right end reaches 7.9, past the
    // boundary's edge at 7.5, some seconds after the start.
    [InlineData("""{ "kind": "MoveLeftandRight", "speed": 1, "to": [7, 1] }""", "[2, 0.3]", "[8, 1]", "the path of Glider enters the boundary Edge")]
    [InlineData("""{ "kind": "MoveLeftandRight", "speed": 1, "to": [6, 1] }""", "[2, 0.3]", "[8, 1]", null)]
    // A plank 4 long turning about its middle stands upright after a second and reaches y 3.
    [InlineData("""{ "kind": "Rotate", "degrees": 90 }""", "[4, 0.3]", "[2, 3.3]", "the path of Glider enters the boundary Edge")]
    [InlineData("""{ "kind": "Rotateback", "degrees": 90 }""", "[4, 0.3]", "[2, 3.7]", null)]
    public void A_moving_plank_whose_path_enters_a_boundary_is_reported(string motion, string size, string boundaryAt, string? problem)
    {
        using var levels = new LevelFixtures().With(6, LevelFixtures.Level(6, 1, Bottle + $$"""
            , { "prefab": "plank", "name": "Glider", "position": [2, 1], "size": {{size}}, "body": "kinematic", "motion": {{motion}} },
            { "prefab": "boundary", "name": "Edge", "position": {{boundaryAt}}, "size": [1, 1] }
            """));
        var problems = LevelProofs.Paths(6, levels.Folder);
        if (problem == null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_prove_verb_reports_each_failing_level_and_fails()
    {
        using var levels = new LevelFixtures().WithShipped(1).With(5, LevelFixtures.Level(5, 1, Bottle + ",\n" + Shelf));
        var output = new StringWriter();
        Assert.Equal(1, ProveCommand.Run(["all", "--levels", levels.Folder], output, new StringWriter()));
        Assert.Contains("level 1: every ball can be grabbed", output.ToString());
        Assert.Contains("level 5: a press on the rest point", output.ToString());
        Assert.Contains("1 of 2 levels fail", output.ToString());
    }

    [Fact]
    public void A_bottle_that_falls_without_a_throw_is_reported_on_every_road()
    {
        // A bottle on a ledge too short for it topples and breaks on the ground with nobody throwing.
        using var levels = new LevelFixtures().With(7, LevelFixtures.Level(7, 1, Bottle + """
            , { "prefab": "bottle", "name": "Leaner", "position": [4, -3.2], "rotation": 35 }
            """));
        var problem = Assert.Single(StandingProofs.Check(7, levels.Folder));
        // No level 6 beside it, so no next-level road: five plays, each on 18 roads and starts.
        Assert.Equal("level 7: a bottle falls untouched in 90 of 90 trials; first, opened with --level, left alone: 1 bottle(s) counted (Leaner) in 60 s.", problem);
    }

    /// <summary>A bottle standing a thousandth of a unit inside the end of a shelf: it stays while nothing
    /// disturbs it, and topples when its start is a little further out.</summary>
    private const string Balanced = """
        { "prefab": "plank", "name": "Shelf", "position": [5, -2.0], "size": [2, 0.36], "body": "static" },
        { "prefab": "bottle", "name": "Edge", "position": [5.999, -1.02] }
        """;

    [Fact]
    public void A_bottle_that_falls_only_when_the_start_is_a_little_off_is_reported()
    {
        using var levels = new LevelFixtures().With(8, LevelFixtures.Level(8, 1, Balanced));
        var problem = Assert.Single(StandingProofs.Check(8, levels.Folder));
        Assert.Matches(@"^level 8: a bottle falls untouched in \d+ of 90 trials; first, opened with --level, its loose bodies nudged \(draw 1\), left alone: 1 bottle\(s\) counted", problem);
    }

    [Fact]
    public void A_changed_start_nudges_only_loose_bodies_by_thousandths_or_makes_the_objects_in_reverse()
    {
        using var levels = new LevelFixtures().With(8, LevelFixtures.Level(8, 1, Balanced));
        var plain = LevelLoader.Load(8, levels.Folder).Objects;
        LevelData Changed(StartChange change, int seed) =>
            LevelLoader.Parse(StandingProofs.Changed(8, levels.Folder, new Trial(Road.Direct, 0, null, change, seed)), "changed");

        var reversed = Changed(StartChange.Reversed, 0).Objects;
        Assert.Equal(plain.Select(o => o.Name).Reverse(), reversed.Select(o => o.Name));
        Assert.Equal(plain.Select(o => o.Position).Reverse(), reversed.Select(o => o.Position));

        var one = Changed(StartChange.Nudged, 1).Objects;
        var two = Changed(StartChange.Nudged, 2).Objects;
        for (var i = 0; i < plain.Count; i++)
        {
            var loose = PrefabKinds.BodyOf(plain[i]) == Glassfall.Engine.Physics.RigidbodyType2D.Dynamic;
            var d = one[i].Position - plain[i].Position;
            Assert.Equal(loose, d != System.Numerics.Vector2.Zero);
            Assert.InRange(Math.Max(Math.Abs(d.X), Math.Abs(d.Y)), 0, StandingProofs.Nudge + 1e-5f);
            Assert.Equal(plain[i].Size, one[i].Size);
            if (loose) Assert.NotEqual(one[i].Position, two[i].Position);
        }
    }

    [Fact]
    public void Every_road_brings_the_level_up_fresh_on_its_first_frame()
    {
        using var levels = new LevelFixtures().With(4, LevelFixtures.Easy(4)).With(5, LevelFixtures.Level(5, 1, Bottle));
        LevelSceneBuilder.LevelFolder = levels.Folder;
        try
        {
            foreach (var road in Enum.GetValues<Road>())
            {
                var session = LevelRoads.Open(5, road, 3);
                Assert.Equal(SceneList.LevelScene(5), session.Engine.Scenes.ActiveSceneName);
                Assert.Equal((5, 0, 0, GameState.Start), (Global.currentLevel, Global.count, Global.birdCount, GameManager.gameState));
                // The next-level road broke every bottle of level 4 first; none of it is left.
                Assert.Equal(["Bottle"], session.Engine.LiveObjects.Where(o => o.GetComponent<Pig>() != null).Select(o => o.Name));
            }
        }
        finally
        {
            LevelSceneBuilder.LevelFolder = null;
        }
    }
}
