/*
 * Checks how the loader refuses, and how a running level moves or reveals, objects that name other
 * objects. The tests start from one valid level text, Stage, and swap pieces of it by exact string
 * replacement, so a piece must match Stage character for character or the swap does nothing.
 * Refusal tests parse the changed text through Refused and look for part of the message. Motion
 * tests pass it to Open, step frames and read transforms, timing events as a frame index times
 * LevelSession.Step.
 */
using System.Numerics;
using Glassfall.Engine.Scenes;
using Glassfall.Localization;
using Glassfall.Menus.Widgets;
using Glassfall.Scenery;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

/// <summary>
/// The level members that name other objects or extra points: the conveyors' loop start, the two clouds on one
/// track, the staggered row, the water hint and level 73's hint line. The loader refuses what cannot work; what
/// it takes, the builder puts on the objects so that they move as their components say.
/// </summary>
public class CarriedObjectsTests
{
    /// <summary>
    /// The order of the objects matters, because expected messages quote it: Target is objects[1],
    /// Big cloud objects[2], Loose objects[6] and Belt objects[7]. Belt stands last, without a
    /// trailing comma, so one object or several can take its place.
    /// </summary>
    private const string Stage = """
        {
          "level": 47, "target": 1,
          "camera": { "position": [0, 0], "size": 5 },
          "slingshot": { "position": [-5, -2], "throwSpeed": 8 },
          "balls": [[-6, -3], [-7, -3]],
          "objects": [
            { "prefab": "ground", "position": [0, -5.7], "size": [90, 3] },
            { "prefab": "bottle", "name": "Target", "position": [9, -3.4] },
            { "prefab": "decor", "name": "Big cloud", "sprite": "cloud", "position": [0, 4], "size": [3, 1.5] },
            { "prefab": "decor", "name": "Small cloud", "sprite": "cloud", "position": [2, 4.5], "size": [1.5, 0.8] },
            { "prefab": "bottle", "name": "Row 1", "position": [-2, 1], "body": "kinematic" },
            { "prefab": "bottle", "name": "Row 2", "position": [-2, 3], "body": "kinematic" },
            { "prefab": "plank", "name": "Loose", "position": [4, -3.2], "size": [0.4, 2] },
            { "prefab": "plank", "name": "Belt", "position": [0, 0], "size": [2, 0.3], "body": "kinematic" }
          ]
        }
        """;

    /// <summary>
    /// Repeats the last object of Stage exactly, spacing included, because it is the search text
    /// for Replace. An edit to one needs the same edit to the other, or the tests would parse the
    /// unchanged Stage.
    /// </summary>
    private const string Belt = "{ \"prefab\": \"plank\", \"name\": \"Belt\", \"position\": [0, 0], \"size\": [2, 0.3], \"body\": \"kinematic\" }";

    /// <summary>
    /// Cuts the closing space and brace off Belt with [..^2], adds the motion member and closes the
    /// object again. The argument is the inside of the motion object, without its braces.
    /// </summary>
    private static string WithMotion(string motion) =>
        Stage.Replace(Belt, Belt[..^2] + ", \"motion\": { " + motion + " } }");

    private static LevelFormatException Refused(string json) =>
        Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "content/levels/level47.json"));

    /// <summary>
    /// Each row spoils one thing in a motion put on Belt and expects part of the message for it.
    /// moveToRight takes up to three companions, so its row with four names is refused, while
    /// moveClouds1 wants exactly one and refuses both none and two.
    /// </summary>
    [Theory]
    [InlineData("\"kind\": \"cSmallMove\", \"speed\": 1, \"to\": [5, 0]", "objects[7] (plank \"Belt\"): motion: cSmallMove needs \"loop\"")]
    [InlineData("\"kind\": \"cSmallMove\", \"speed\": 1, \"to\": [5, 0], \"loop\": [1e9, 0]", "motion: loop: must be [x, y] within ±10000")]
    [InlineData("\"kind\": \"cBigMove\", \"speed\": 1, \"to\": [5, 0], \"loop\": [1, 0]", "motion: cBigMove takes no \"loop\"")]
    [InlineData("\"kind\": \"cSmall1Move\", \"speed\": 0, \"to\": [5, 0]", "motion: speed must be from 0.01 to 50")]
    [InlineData("\"kind\": \"moveClouds1\", \"speed\": 1, \"to\": [5, 0]", "motion: moveClouds1 needs \"with\" naming 1 other object")]
    [InlineData("\"kind\": \"moveClouds1\", \"speed\": 1, \"to\": [5, 0], \"with\": [\"Big cloud\", \"Small cloud\"]", "moveClouds1 needs \"with\" naming 1 other object")]
    [InlineData("\"kind\": \"moveClouds1\", \"speed\": 1, \"to\": [5, 0], \"with\": \"Small cloud\"", "with must be an array of at most 8 object names")]
    [InlineData("\"kind\": \"moveClouds1\", \"speed\": 1, \"to\": [5, 0], \"with\": [3]", "with must hold object names")]
    [InlineData("\"kind\": \"moveClouds1\", \"speed\": 1, \"to\": [5, 0], \"with\": [\"Cloud\\u001b[2J\"]", "with: no object is named \"Cloud\\u001B[2J\"")]
    [InlineData("\"kind\": \"moveClouds1\", \"speed\": 1, \"to\": [5, 0], \"with\": [\"Belt\"]", "with: names the moving object itself")]
    [InlineData("\"kind\": \"moveClouds1\", \"speed\": 1, \"to\": [5, 0], \"with\": [\"Loose\"]", "(plank \"Loose\") needs \"body\": \"kinematic\" to be carried")]
    [InlineData("\"kind\": \"moveToRight\", \"speed\": 1, \"to\": [5, 0], \"with\": [\"Row 1\", \"Row 1\"]", "with names \"Row 1\" twice")]
    [InlineData("\"kind\": \"moveToRight\", \"speed\": 1, \"to\": [5, 0], \"with\": [\"Row 1\", \"Row 2\", \"Big cloud\", \"Small cloud\"]", "moveToRight needs \"with\" naming 0 to 3 other objects")]
    [InlineData("\"kind\": \"moveToRight\", \"speed\": 1, \"to\": [5, 0], \"with\": [\"Target\"]", "(bottle \"Target\") needs \"body\": \"kinematic\" to be carried")]
    [InlineData("\"kind\": \"MoveLeftandRight\", \"speed\": 1, \"to\": [5, 0], \"with\": [\"Row 1\"]", "motion: MoveLeftandRight takes no \"with\"")]
    public void A_motion_that_cannot_work_is_refused_naming_the_object(string motion, string message)
    {
        var e = Refused(WithMotion(motion));
        Assert.StartsWith("content/levels/level47.json: ", e.Message);
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain(e.Message, char.IsControl);
    }

    /// <summary>
    /// Each row gives a text to find, its replacement and the expected message. The first three
    /// disturb the track on which Big cloud carries Small cloud: the carried cloud gets its own
    /// motion, a second carrier or a namesake. The last adds a wall and a cloud that tries to carry
    /// it.
    /// </summary>
    [Theory]
    // Two movers stepping one object would fight over it.
    [InlineData("{ \"prefab\": \"decor\", \"name\": \"Small cloud\", \"sprite\": \"cloud\", \"position\": [2, 4.5], \"size\": [1.5, 0.8] }",
        "{ \"prefab\": \"decor\", \"name\": \"Small cloud\", \"sprite\": \"cloud\", \"position\": [2, 4.5], \"size\": [1.5, 0.8], \"motion\": { \"kind\": \"Rotate\", \"degrees\": 10 } }",
        "(decor \"Small cloud\") has a motion of its own")]
    [InlineData("{ \"prefab\": \"bottle\", \"name\": \"Row 2\", \"position\": [-2, 3], \"body\": \"kinematic\" }",
        "{ \"prefab\": \"bottle\", \"name\": \"Row 2\", \"position\": [-2, 3], \"body\": \"kinematic\", \"motion\": { \"kind\": \"moveClouds1\", \"speed\": 1, \"to\": [1, 1], \"with\": [\"Small cloud\"] } }",
        "(decor \"Small cloud\") is carried by objects[2] (decor \"Big cloud\") already")]
    [InlineData("{ \"prefab\": \"bottle\", \"name\": \"Row 2\", \"position\": [-2, 3], \"body\": \"kinematic\" }",
        "{ \"prefab\": \"bottle\", \"name\": \"Small cloud\", \"position\": [-2, 3], \"body\": \"kinematic\" }",
        "2 objects are named \"Small cloud\"; a name another object refers to must be unique")]
    [InlineData("{ \"prefab\": \"ground\", \"position\": [0, -5.7], \"size\": [90, 3] }",
        "{ \"prefab\": \"ground\", \"name\": \"Floor\", \"position\": [0, -5.7], \"size\": [90, 3] }, { \"prefab\": \"wall\", \"name\": \"Post\", \"position\": [6, 0], \"size\": [1, 1] }, { \"prefab\": \"decor\", \"sprite\": \"cloud\", \"position\": [0, 4], \"size\": [3, 1.5], \"motion\": { \"kind\": \"moveClouds1\", \"speed\": 1, \"to\": [5, 0], \"with\": [\"Post\"] } }",
        "(wall \"Post\") cannot move")]
    public void An_object_is_carried_by_one_motion_and_only_if_it_may_move(string find, string replace, string message)
    {
        var json = WithMotion("\"kind\": \"cSmall1Move\", \"speed\": 1, \"to\": [5, 0]")
            .Replace("\"name\": \"Big cloud\", \"sprite\": \"cloud\", \"position\": [0, 4], \"size\": [3, 1.5] }",
                "\"name\": \"Big cloud\", \"sprite\": \"cloud\", \"position\": [0, 4], \"size\": [3, 1.5], \"motion\": { \"kind\": \"moveClouds1\", \"speed\": 1, \"to\": [6, 4], \"with\": [\"Small cloud\"] } }");
        // Parsing the starting level first shows that it is valid, so the refusal below must come
        // from the replacement.
        Assert.NotNull(LevelLoader.Parse(json, "level47.json"));
        var changed = json.Replace(find, replace);
        // Replace returns the same text when nothing matches; this check catches a row whose find
        // text no longer occurs in the level.
        Assert.NotEqual(json, changed);
        Assert.Contains(message, Refused(changed).Message);
    }

    private const string Line = "{ \"prefab\": \"decor\", \"name\": \"Line\", \"sprite\": \"cloud\", \"position\": [5, 2], \"size\": [4, 0.2] }";

    /// <summary>
    /// Swaps the level number, puts Line and a bottle named Third where Belt was, and sets a
    /// "hintline" member in front of "objects". The hintline goes in as raw JSON, so a row can also
    /// pass an array or an unknown member.
    /// </summary>
    private static string HintLineLevel(string hintline, int level = 73) => Stage
        .Replace("\"level\": 47", $"\"level\": {level}")
        .Replace(Belt, Line + ", { \"prefab\": \"bottle\", \"name\": \"Third\", \"position\": [10, -3.4] }")
        .Replace("\"objects\": [", "\"hintline\": " + hintline + ", \"objects\": [");

    /// <summary>
    /// The first row pairs a well-formed hint line with level 47, so the level number alone is at
    /// fault. The others keep level 73 and spoil one part of the hint line itself.
    /// </summary>
    [Theory]
    [InlineData("{ \"bottles\": [\"Row 1\", \"Row 2\", \"Third\"], \"line\": \"Line\" }", 47, "hintline: only level 73 shows a hint line")]
    [InlineData("{ \"bottles\": [\"Row 1\", \"Row 2\"], \"line\": \"Line\" }", 73, "hintline: bottles must name three bottles")]
    [InlineData("{ \"bottles\": [\"Row 1\", \"Row 2\", \"Row 2\"], \"line\": \"Line\" }", 73, "hintline: bottles names \"Row 2\" twice")]
    [InlineData("{ \"bottles\": [\"Row 1\", \"Row 2\", \"Loose\"], \"line\": \"Line\" }", 73, "hintline: bottles: objects[6] (plank \"Loose\") is not a bottle")]
    [InlineData("{ \"bottles\": [\"Row 1\", \"Row 2\", \"Ghost\"], \"line\": \"Line\" }", 73, "hintline: bottles: no object is named \"Ghost\"")]
    [InlineData("{ \"bottles\": [\"Row 1\", \"Row 2\", \"Third\"] }", 73, "hintline: line is missing")]
    [InlineData("{ \"bottles\": [\"Row 1\", \"Row 2\", \"Third\"], \"line\": \"Target\" }", 73, "hintline: line: objects[1] (bottle \"Target\") is a bottle")]
    [InlineData("{ \"bottles\": [\"Row 1\", \"Row 2\", \"Third\"], \"line\": \"Line\", \"colour\": 1 }", 73, "hintline: unknown member \"colour\"")]
    [InlineData("[\"Row 1\"]", 73, "hintline: must be an object")]
    public void A_hint_line_names_three_bottles_and_a_line_in_level_73(string hintline, int level, string message) =>
        Assert.Contains(message, Refused(HintLineLevel(hintline, level)).Message);

    [Theory]
    [InlineData(47, true)]
    [InlineData(48, true)]
    [InlineData(61, true)]
    [InlineData(46, false)]
    [InlineData(73, false)]
    public void Only_a_level_with_a_water_hint_takes_a_hint(int level, bool takes)
    {
        var json = Stage.Replace("\"level\": 47", $"\"level\": {level}")
            .Replace(Belt, "{ \"prefab\": \"hint\", \"position\": [3, 1], \"size\": [8, 1.5] }");
        if (takes) Assert.Equal(PrefabKinds.Hint.Name, LevelLoader.Parse(json, "level.json").Objects[^1].Prefab);
        else Assert.Contains("has no water hint to show", Refused(json).Message);
        // This runs for the refused levels too: for 46 and 73 the message must name the missing
        // size, even though the level takes no hint at all.
        Assert.Contains("size is missing", Refused(json.Replace(", \"size\": [8, 1.5]", "")).Message);
    }

    private static LevelSession Open(int level, string json) => LevelSession.OpenAs(level, edit: _ => json);

    /// <summary>
    /// Single throws unless exactly one live object has the name, so a missing or doubled name
    /// fails here.
    /// </summary>
    private static Transform Obj(LevelSession s, string name) => s.Engine.LiveObjects.Single(o => o.Name == name).Transform;

    /// <summary>The x of <paramref name="t"/> after each frame of <paramref name="seconds"/>.</summary>
    private static List<float> TrackX(LevelSession s, Transform t, float seconds)
    {
        // Index 0 is the position after the first frame, not the starting position, so an index
        // times LevelSession.Step runs one step short of the time passed.
        var xs = new List<float>();
        for (var i = 0; i < (int)(seconds / LevelSession.Step); i++)
        {
            s.Frames(1);
            xs.Add(t.Position.X);
        }
        return xs;
    }

    [Fact]
    public void A_loop_conveyor_runs_first_from_its_place_and_then_from_its_loop_start()
    {
        // The loop start, -3, lies on the far side of the belt's own start at 0, so the two
        // returns cannot be confused. Eight seconds cover the first run of 2 s, the second of 3.5
        // s and part of a third.
        using var s = Open(47, WithMotion("\"kind\": \"cSmallMove\", \"speed\": 2, \"to\": [4, 0], \"loop\": [-3, 0]"));
        var xs = TrackX(s, Obj(s, "Belt"), 8f);
        // 4 units at 2 per second: the first run starts at 0 and arrives after 2 s.
        var jump = xs.FindIndex(x => x < -2f);
        // FindIndex gives -1 when x never drops below -2, and the negative time then fails this
        // range.
        Assert.InRange(jump * LevelSession.Step, 1.8f, 2.1f);
        Assert.All(xs.Take(jump), x => Assert.InRange(x, 0f, 4f));
        Assert.Equal(-3f, xs[jump], 0.05f);
        // The later runs go from the loop start to the target: 7 units, 3.5 s.
        Assert.Equal(-3f, xs.Skip(jump + 1).Min(), 0.05f);
        // A forward step is small, so a fall of more than 1 unit between two frames marks a
        // return. Starting at jump + 1 leaves out the first one.
        var second = Enumerable.Range(jump + 1, xs.Count - jump - 1).First(i => xs[i] < xs[i - 1] - 1f);
        Assert.Equal(-3f, xs[second], 0.05f);
        Assert.InRange((second - jump) * LevelSession.Step, 3.3f, 3.7f);
    }

    [Fact]
    public void A_small_conveyor_jumps_back_to_its_own_start()
    {
        // 3 units at 3 per second make a run of 1 s, so 2.5 s hold two full runs and half of a
        // third, which leaves the belt near 1.5 at the end.
        using var s = Open(47, WithMotion("\"kind\": \"cSmall1Move\", \"speed\": 3, \"to\": [3, 0]"));
        var xs = TrackX(s, Obj(s, "Belt"), 2.5f);
        Assert.All(xs, x => Assert.InRange(x, 0f, 3f));
        var back = xs.FindIndex(1, x => x < 0.05f);
        Assert.InRange(back * LevelSession.Step, 0.9f, 1.05f);
        Assert.True(xs[^1] > 1f);
    }

    [Fact]
    public void Two_clouds_on_one_track_each_go_back_to_their_own_start()
    {
        var json = Stage.Replace("\"name\": \"Big cloud\", \"sprite\": \"cloud\", \"position\": [0, 4], \"size\": [3, 1.5] }",
            "\"name\": \"Big cloud\", \"sprite\": \"cloud\", \"position\": [0, 4], \"size\": [3, 1.5], \"motion\": { \"kind\": \"moveClouds1\", \"speed\": 1, \"to\": [6, 4], \"with\": [\"Small cloud\"] } }");
        using var s = Open(47, json);
        var big = Obj(s, "Big cloud");
        var small = Obj(s, "Small cloud");
        var bigX = new List<float>();
        var smallY = new List<float>();
        var smallX = new List<float>();
        for (var i = 0; i < 7f / LevelSession.Step; i++)
        {
            s.Frames(1);
            bigX.Add(big.Position.X);
            smallX.Add(small.Position.X);
            smallY.Add(small.Position.Y);
        }
        // The small one is 4 units from the target and back at x 2 after 4 s; the large one after 6 s, at 0.
        var smallBack = smallX.FindIndex(1, x => x < smallX[0]);
        // The first sample is already one step past the start, so on the way out x stays above it.
        // A later x below it marks the return to the start.
        var bigBack = bigX.FindIndex(1, x => x < bigX[0]);
        // From (2, 4.5) to (6, 4) is about 4.03 units, so at speed 1 the trip takes slightly over
        // 4 s, which the range still allows.
        Assert.InRange(smallBack * LevelSession.Step, 3.8f, 4.05f);
        Assert.InRange(bigBack * LevelSession.Step, 5.8f, 6.05f);
        Assert.Equal(2f, smallX[smallBack], 0.05f);
        Assert.Equal(0f, bigX[bigBack], 0.05f);
        // Both head for the same point: the small cloud comes down from 4.5 towards 4 on its way.
        Assert.True(smallY[smallBack - 1] < 4.1f);
    }

    [Fact]
    public void A_staggered_row_sets_off_at_two_and_ten_seconds_and_stays_on_its_point()
    {
        var json = Stage.Replace("{ \"prefab\": \"bottle\", \"name\": \"Row 1\", \"position\": [-2, 1], \"body\": \"kinematic\" }",
            "{ \"prefab\": \"bottle\", \"name\": \"Row 1\", \"position\": [-2, 1], \"body\": \"kinematic\", \"motion\": { \"kind\": \"moveToRight\", \"speed\": 1, \"to\": [3, 1], \"with\": [\"Row 2\"] } }");
        using var s = Open(47, json);
        var first = Obj(s, "Row 1");
        var second = Obj(s, "Row 2");
        s.Seconds(1.9f);
        Assert.Equal(-2f, first.Position.X, 0.001f);
        // The total is now 9.8 s. Row 1 left at 2 s and needs 5 s for its 5 units, while Row 2 is
        // due at 10 s and must not have moved at all.
        s.Seconds(7.9f);
        Assert.True(first.Position.X > 1f);
        Assert.Equal(new Vector2(-2f, 3f), new Vector2(second.Position.X, second.Position.Y));
        // At 19.8 s Row 1 still stands on (3, 1), so this motion does not loop. For Row 2 the test
        // pins that it has left its place, not where it is.
        s.Seconds(10f);
        Assert.Equal(3f, first.Position.X, 0.001f);
        Assert.Equal(1f, first.Position.Y, 0.001f);
        Assert.NotEqual(-2f, second.Position.X);
    }

    [Fact]
    public void The_water_hint_is_placed_with_its_text_component_where_the_level_says()
    {
        var json = Stage.Replace(Belt, "{ \"prefab\": \"hint\", \"position\": [3, 1], \"size\": [8, 1.5] }");
        using var s = Open(47, json);
        // The level gives the hint no name, so it is found by its RenderText component; Single
        // also requires that no other live object has one.
        var hint = s.Engine.LiveObjects.Single(o => o.GetComponent<RenderText>() != null);
        Assert.Equal(new Vector2(3f, 1f), new Vector2(hint.Transform.Position.X, hint.Transform.Position.Y));
        Assert.Equal(0.5f, Prefabs.HintLineHeight(new Vector2(8f, 1.5f)), 0.0001f);
    }

    [Fact]
    public void The_hint_line_is_hidden_until_its_three_bottles_are_gone()
    {
        using var s = Open(73, HintLineLevel("{ \"bottles\": [\"Row 1\", \"Row 2\", \"Third\"], \"line\": \"Line\" }"));
        var line = s.Engine.LiveObjects.Single(o => o.Name == "Line");
        s.Frames(2);
        Assert.False(line.ActiveSelf);
        // Two of the three go, out of their listed order, and the line must still be hidden; the
        // last one gone has to bring it up.
        foreach (var name in new[] { "Row 1", "Third" }) s.Engine.Destroy(Obj(s, name).GameObject);
        s.Frames(3);
        Assert.False(line.ActiveSelf);
        s.Engine.Destroy(Obj(s, "Row 2").GameObject);
        s.Frames(3);
        Assert.True(line.ActiveSelf);
        Assert.NotNull(s.Engine.LiveObjects.Single(o => o.GetComponent<HintlineActive>() != null));
    }
}
