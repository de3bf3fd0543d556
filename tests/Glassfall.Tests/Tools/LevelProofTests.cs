using Glassfall.LevelChecker;
using Glassfall.Scenes;

namespace Glassfall.Tests.Tools;

public class LevelProofTests
{
    public static IEnumerable<object[]> ShippedLevels() =>
        Enumerable.Range(1, SceneList.LevelCount).Where(n => LevelLoader.Exists(n)).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_ball_of_a_shipped_level_can_be_grabbed_and_no_moving_scenery_meets_a_boundary(int level)
    {
        Assert.Empty(LevelProofs.Check(level));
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
    public void A_bottle_that_falls_without_a_throw_is_reported()
    {
        // A bottle on a ledge too short for it topples and breaks on the ground with nobody throwing.
        using var levels = new LevelFixtures().With(7, LevelFixtures.Level(7, 1, Bottle + """
            , { "prefab": "bottle", "name": "Leaner", "position": [4, -3.2], "rotation": 35 }
            """));
        var problem = Assert.Single(LevelProofs.Stillness(7, levels.Folder));
        Assert.Contains("level 7: 1 bottle(s) fell in 40 s without a throw.", problem);
    }
}
