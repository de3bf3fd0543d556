/*
 * Checks the level files in two ways. The shipped ones are loaded by number through
 * LevelLoader.Load and measured against the rules of play and the camera's view, while the broken
 * ones are made by replacing text in the constant Good and handing the result to
 * LevelLoader.Parse, whose exception message is then compared. The missing-level test opens a
 * whole session instead, and for that it points the static LevelSceneBuilder.LevelFolder at an
 * empty folder and has to put it back.
 */
using Glassfall.Scenes;

namespace Glassfall.Tests.Game;

public class LevelFileTests
{
    /// <summary>
    /// Yields one argument array for each level number that has a file, so a gap in the numbering
    /// is skipped rather than failed. LevelStandsStillTests draws its levels from here too.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        Enumerable.Range(1, SceneList.LevelCount).Where(n => LevelLoader.Exists(n)).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_loads_and_is_playable_on_paper(int level)
    {
        var data = LevelLoader.Load(level);
        Assert.Equal(level, data.Level);
        Assert.InRange(data.Balls.Count, 2, 9);
        // A target above the number of bottles could not be reached.
        Assert.True(data.Target <= data.Objects.Count(o => o.Prefab == "bottle"));
        // Every ball waits behind the slingshot, inside the level's side limits, and the regular ones on the
        // screen as the level opens (the camera starts at x = 1 within its limits), since waiting balls keep
        // that spot of the screen whatever the zoom.
        Assert.All(data.Balls, b => Assert.InRange(b.X, -16.9f, data.Slingshot.Position.X));
        // With limits 0 and 12 the camera opens at x = 1. A camera size of 5 is half the picture's
        // height, so half the width is 5 * 16 / 9 = 8.89, and with the 0.45 margin a ball must
        // wait between -7.44 and 9.44.
        var camX = Math.Clamp(1f, data.Camera.MinX, data.Camera.MaxX);
        var halfWidth = data.Camera.Size * 16f / 9f;
        // Take leaves out the last ball, the reserve, which is hidden at the start and so need not
        // be on the screen.
        Assert.All(data.Balls.Take(data.Balls.Count - 1),
            b => Assert.InRange(LevelSceneBuilder.SceneSpotOfWaitingBall(data, b).X, camX - halfWidth + 0.45f, camX + halfWidth - 0.45f));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Everything_to_aim_at_is_in_view_when_the_camera_is_home(int level)
    {
        var data = LevelLoader.Load(level);
        // The view at home is the file's camera size plus the level's default zoom, so a change to
        // either can push an object out of the picture.
        var size = data.Camera.Size + GameCamera.Reset.DefaultZoomFor(level);
        var halfWidth = size * 16f / 9f;
        var home = data.Camera.Position;
        foreach (var o in data.Objects.Where(o => o.Prefab is not ("decor" or "ground" or "boundary")))
        {
            // Half the object's extent: its own size if the file gives one, else 0.6 by 1.6 for a
            // bottle and 1 by 1 for the rest. An upright bottle therefore reaches 0.3 sideways and
            // 0.8 up, and a turned one sqrt(0.09 + 0.64) = 0.85 in both directions.
            var half = (o.Size ?? (o.Prefab == "bottle" ? new System.Numerics.Vector2(0.6f, 1.6f) : System.Numerics.Vector2.One)) / 2f;
            // A turned object may reach its longest side in any direction.
            var (reachX, reachY) = o.Rotation == 0 && o.Motion?.Kind is not ("Rotate" or "Rotateback")
                ? (half.X, half.Y)
                : (half.Length(), half.Length());
            Assert.True(o.Position.X + reachX <= home.X + halfWidth && o.Position.X - reachX >= home.X - halfWidth,
                $"level {level}: {o.Name ?? o.Prefab} at x {o.Position.X} is outside the view {home.X - halfWidth:0.0} to {home.X + halfWidth:0.0}");
            // The sides and the top are checked, but not the lower edge.
            Assert.True(o.Position.Y + reachY <= home.Y + size, $"level {level}: {o.Name ?? o.Prefab} is above the view");
        }
    }

    [Fact]
    public void The_first_levels_are_shipped()
    {
        Assert.True(LevelLoader.Exists(1));
        Assert.True(LevelLoader.Exists(2));
        Assert.True(LevelLoader.Exists(3));
    }

    /// <summary>
    /// The valid level that the tests below damage. They find their place by exact text, so a
    /// change of spacing or order here breaks their replacements. The ground is objects[0] and the
    /// bottle objects[1], which the expected messages rely on, and anything appended starts at
    /// objects[2].
    /// </summary>
    private const string Good = """
        {
          "level": 7, "target": 1,
          "camera": { "position": [0, 0], "size": 5 },
          "slingshot": { "position": [-5, -2], "throwSpeed": 8 },
          "balls": [[-6, -3], [-7, -3]],
          "objects": [
            { "prefab": "ground", "position": [0, -5], "size": [50, 2] },
            { "prefab": "bottle", "name": "Only", "position": [5, -3] }
          ]
        }
        """;

    [Fact]
    public void A_minimal_level_parses_with_defaults()
    {
        // The camera in Good names no limits, so 0 and 12 are the parser's defaults.
        var data = LevelLoader.Parse(Good, "level7.json");
        Assert.Equal(0f, data.Camera.MinX);
        Assert.Equal(12f, data.Camera.MaxX);
        Assert.Equal("Only", data.Objects[1].Name);
    }

    /// <summary>
    /// Each row gives the text to find in Good, its replacement and a part of the expected message.
    /// A row should break one rule, so that no other refusal can come first.
    /// </summary>
    [Theory]
    [InlineData("\"target\": 1", "\"target\": 2", "target 2 is more than its 1 bottles")]
    [InlineData("\"prefab\": \"bottle\"", "\"prefab\": \"bottel\"", "objects[1] (bottel \"Only\"): unknown prefab")]
    [InlineData("\"size\": [50, 2]", "\"size\": [50, -2]", "objects[0] (ground): size must be two positive numbers")]
    [InlineData("\"size\": [50, 2]", "\"sise\": [50, 2]", "objects[0] (ground): unknown member \"sise\"")]
    [InlineData("\"name\": \"Only\", \"position\": [5, -3]", "\"name\": \"Only\", \"position\": [5]", "objects[1] (bottle \"Only\"): position: must be [x, y]")]
    [InlineData("\"balls\": [[-6, -3], [-7, -3]]", "\"balls\": [[-6, -3]]", "balls needs at least two entries")]
    [InlineData("\"size\": 5 }", "\"size\": \"big\" }", "camera: size must be a number")]
    [InlineData("\"throwSpeed\": 8", "\"throwSpeed\": 0", "slingshot: throwSpeed must be from")]
    [InlineData("\"level\": 7", "\"level\": 7.5", "level must be a whole number")]
    [InlineData("{ \"prefab\": \"ground\", \"position\": [0, -5], \"size\": [50, 2] },", "", "there is no ground")]
    public void A_broken_level_names_the_file_and_the_object(string find, string replace, string message)
    {
        var json = Good.Replace(find, replace);
        // Replace returns the text unchanged when it finds nothing, so this catches a row that no
        // longer matches Good.
        Assert.NotEqual(Good, json);
        // The path serves as a label for the message; the JSON itself is passed in as text.
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "content/levels/level7.json"));
        Assert.StartsWith("content/levels/level7.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The depths follow from the sizes: the plank through the bottle reports its own thickness,
    /// 0.5, and unit boxes at y 4 and 4.2 share 1 - 0.2 = 0.8. That last row also shows that a
    /// boxfall's boxes are placed in world coordinates and counted from 1, while objects are
    /// counted from 0.
    /// </summary>
    [Theory]
    // Two loose crates on one spot, a plank laid through a bottle, two planks crossed: named, with the depth.
    [InlineData("""{ "prefab": "block", "name": "A", "position": [2, 0] }, { "prefab": "block", "name": "B", "position": [2, 0] }""",
        "objects[2] (block \"A\") and objects[3] (block \"B\") overlap by 1 units at the start")]
    [InlineData("""{ "prefab": "plank", "name": "Through", "position": [5, -3], "size": [3, 0.5] }""",
        "objects[1] (bottle \"Only\") and objects[2] (plank \"Through\") overlap by 0.5 units")]
    [InlineData("""{ "prefab": "plank", "position": [2, 0], "size": [4, 0.5], "rotation": 45 }, { "prefab": "stone", "position": [2, 0], "size": [4, 0.5], "rotation": -45 }""",
        "objects[2] (plank) and objects[3] (stone) overlap by 0.5 units")]
    [InlineData("""{ "prefab": "boxfall", "position": [0, 4], "boxes": [[0, 4]] }, { "prefab": "fallingbox", "name": "Under", "position": [0, 4.2] }""",
        "objects[2] (boxfall) box 1 and objects[3] (fallingbox \"Under\") overlap by 0.8 units")]
    // Within the tolerance, or against fixed and moving scenery, or the boxes of one hanging group: no refusal.
    [InlineData("""{ "prefab": "block", "position": [2, 0] }, { "prefab": "block", "position": [2, 0.7] }""", null)]
    [InlineData("""{ "prefab": "block", "position": [2, 0] }, { "prefab": "plank", "position": [2, 0], "size": [3, 1], "body": "static" }""", null)]
    [InlineData("""{ "prefab": "block", "position": [2, 0] }, { "prefab": "plank", "position": [2, 0], "size": [3, 1], "body": "kinematic" }""", null)]
    [InlineData("""{ "prefab": "boxfall", "position": [0, 4], "boxes": [[0, 4], [0.2, 4.1], [0.1, 4.3]] }""", null)]
    [InlineData("""{ "prefab": "decor", "sprite": "cloud", "position": [5, -3], "size": [3, 3] }""", null)]
    public void Loose_bodies_laid_into_each_other_are_refused_naming_the_two(string objects, string? message)
    {
        var json = Good.Replace("""{ "prefab": "bottle", "name": "Only", "position": [5, -3] }""",
            """{ "prefab": "bottle", "name": "Only", "position": [5, -3] }, """ + objects);
        // A null message marks a layout that must be accepted: the test passes if Parse does not
        // throw.
        if (message == null)
        {
            LevelLoader.Parse(json, "content/levels/level7.json");
            return;
        }
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "content/levels/level7.json"));
        Assert.StartsWith("content/levels/level7.json: " + message, e.Message);
    }

    [Fact]
    public void Two_thousand_crates_on_one_spot_are_refused_at_once()
    {
        // Good already holds two objects, so this fills the level exactly to the limit and the
        // refusal must come from the overlap, not from the count.
        var crates = string.Join(", ", Enumerable.Repeat("""{ "prefab": "block", "position": [2, 0] }""", LevelLoader.MaxObjects - 2));
        var json = Good.Replace("""{ "prefab": "bottle", "name": "Only", "position": [5, -3] }""",
            """{ "prefab": "bottle", "name": "Only", "position": [5, -3] }, """ + crates);
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "level7.json"));
        // All the crates share one spot, so the test asks for the depth and leaves open which two
        // are named.
        Assert.Contains("overlap by 1 units at the start", e.Message);
    }

    /// <summary>
    /// The first row is valid JSON of the wrong kind, the second cannot be parsed at all; each has
    /// its own message.
    /// </summary>
    [Theory]
    [InlineData("[]", "the top level must be an object")]
    [InlineData("{ nope", "not valid JSON")]
    public void Not_an_object_is_refused(string json, string message)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "x.json"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_missing_level_opens_the_not_ready_screen_and_says_so()
    {
        // A folder of level files that does not hold this one, whichever levels are written by now.
        var folder = Directory.CreateTempSubdirectory("glassfall-levels-").FullName;
        try
        {
            // Must be set before the session opens, because opening it is what looks for the level
            // file.
            LevelSceneBuilder.LevelFolder = folder;
            using var s = TestSupport.LevelSession.Open(60);
            // The log names the usual content path, not the temporary folder that was searched.
            Assert.Contains(s.Engine.Log.Lines, l => l.Text.Contains("content/levels/level60.json: the file is missing"));
            Assert.NotNull(s.Engine.MainCamera);
            Assert.Null(s.Find<LevelErrorScreen>().LoadError);
        }
        finally
        {
            // The folder setting is static, so leaving it would hide the shipped levels from later
            // tests. The session is disposed at the end of the try block, before the folder is
            // deleted.
            LevelSceneBuilder.LevelFolder = null;
            Directory.Delete(folder, true);
        }
    }
}
