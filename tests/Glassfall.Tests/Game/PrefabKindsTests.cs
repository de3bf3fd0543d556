/*
 * Checks that the table of prefab kinds, the level loader and the object builder agree with each
 * other. The tests put one object's JSON into a small level and parse it, then look at the parsed
 * values, at the refusal message, or at the objects built from it in a new engine. Two of them run
 * once per kind in the table and take their expectations from its flags, so a kind added there is
 * tested without a new row. The last one walks the motion kinds in the same way, with a plank as
 * the object that moves.
 */
using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Tests.Game;

/// <summary>The prefab table against what the loader accepts and what the builder makes.</summary>
public class PrefabKindsTests
{
    /// <summary>
    /// Rows carry just the name, so a test case is labelled by its kind; the tests look the kind up
    /// again with Find.
    /// </summary>
    public static IEnumerable<object[]> Kinds() => PrefabKinds.All.Select(k => new object[] { k.Name });

    /// <summary>
    /// The tested item is the third object, index 2, and the decor "Partner" the fourth, index 3.
    /// Other helpers read these positions, so an object added before the item shifts both. With the
    /// $$ prefix only the doubled braces are a hole; single ones are plain JSON.
    /// </summary>
    private static string Level(string item) => $$"""
        {
          "level": 47, "target": 1,
          "camera": { "position": [0, 0], "size": 5 },
          "slingshot": { "position": [-5, -2], "throwSpeed": 8 },
          "balls": [[-6, -3], [-7, -3]],
          "objects": [
            { "prefab": "ground", "position": [0, -5], "size": [50, 2] },
            { "prefab": "bottle", "position": [5, -3] },
            {{item}},
            { "prefab": "decor", "name": "Partner", "sprite": "cloud", "position": [1, 1], "size": [1, 1] }
          ]
        }
        """;

    /// <summary>The smallest object of a kind the loader takes, with <paramref name="extra"/> members.</summary>
    private static string Item(PrefabKind kind, string extra = "", bool size = true) =>
        $"{{ \"prefab\": \"{kind.Name}\", \"position\": [2, 1]"
        + (size ? ", \"size\": [1, 1]" : "")
        + (kind.NeedsSprite ? ", \"sprite\": \"cloud\"" : "")
        + (kind.NeedsBoxes ? ", \"boxes\": [[2, 3], [3, 3]]" : "")
        + extra + " }";

    /// <summary>
    /// Index 2 skips the ground and the bottle that Level puts in front of the item.
    /// </summary>
    private static ObjectSpec Parsed(string item) => LevelLoader.Parse(Level(item), "level47.json").Objects[2];

    private static LevelFormatException Refused(string item) =>
        Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Level(item), "level47.json"));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_loader_takes_what_the_table_says_each_kind_takes(string name)
    {
        var kind = PrefabKinds.Find(name)!;
        Assert.Equal(name, Parsed(Item(kind)).Prefab);
        // A kind that needs no size must also parse without one, and the size then stays null
        // instead of getting a default.
        if (kind.NeedsSize) Assert.Contains("size is missing", Refused(Item(kind, size: false)).Message);
        else Assert.Null(Parsed(Item(kind, size: false)).Size);

        if (kind.TakesBody) Assert.Equal(RigidbodyType2D.Kinematic, Parsed(Item(kind, ", \"body\": \"kinematic\"")).Body);
        else Assert.Contains("has no body setting", Refused(Item(kind, ", \"body\": \"kinematic\"")).Message);

        if (kind.TakesHealth) Assert.Equal(5f, Parsed(Item(kind, ", \"health\": 5")).Health);
        else Assert.Contains("take a health", Refused(Item(kind, ", \"health\": 5")).Message);

        // Things with a body move on a kinematic one; a picture moves as it is.
        var motion = ", \"motion\": { \"kind\": \"Rotate\", \"degrees\": 30 }" + (kind.TakesBody ? ", \"body\": \"kinematic\"" : "");
        // The value of "kind" comes back as written, so the parsed motion can be compared by its
        // name.
        if (kind.MayMove) Assert.Equal("Rotate", Parsed(Item(kind, motion)).Motion!.Kind);
        else Assert.Contains("cannot move", Refused(Item(kind, motion)).Message);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_builder_makes_each_kind_with_the_body_the_table_gives_it(string name)
    {
        var kind = PrefabKinds.Find(name)!;
        var engine = new GameEngine();
        // Health is given only to kinds that take it, because the loader refuses the member on the
        // others and the parse would throw before anything is built.
        var made = kind.Build(engine, Parsed(Item(kind, kind.TakesHealth ? ", \"health\": 5" : "")));
        engine.Frame(1f / 60f);

        var body = made.GetComponent<Rigidbody2D>();
        // Among the default bodies only a dynamic one shows up as a component; with any other
        // default the built object has no Rigidbody2D at all.
        if (kind.DefaultBody == RigidbodyType2D.Dynamic) Assert.Equal(RigidbodyType2D.Dynamic, body?.BodyType);
        else Assert.Null(body);
        if (kind.TakesHealth) Assert.Equal(5f, made.GetComponent<Brick>()!.health);
        if (kind.TakesBody)
        {
            var fixedOne = kind.Build(engine, Parsed(Item(kind, ", \"body\": \"static\"")));
            // A static object may have no body or a static one; both pass.
            Assert.True(fixedOne.GetComponent<Rigidbody2D>() is null or { BodyType: RigidbodyType2D.Static });
            // This item sets no health, and the static object must come without a Brick even when
            // its kind takes health.
            Assert.Null(fixedOne.GetComponent<Brick>());
            Assert.NotNull(fixedOne.GetComponent<Collider2D>());
            var moving = kind.Build(engine, Parsed(Item(kind, ", \"body\": \"kinematic\"")));
            Assert.Equal(RigidbodyType2D.Kinematic, moving.GetComponent<Rigidbody2D>()!.BodyType);
        }
        // Item writes two boxes for such a kind, and each must have become a live object of its
        // own.
        if (kind.NeedsBoxes) Assert.Equal(2, engine.LiveObjects.Count(o => o.Name.StartsWith("Hanging box", StringComparison.Ordinal)));
        // A picture, and a group whose boxes are objects of their own, have no physics themselves.
        Assert.Equal(kind.DefaultBody == null, made.GetComponent<Collider2D>() == null && body == null);
    }

    [Fact]
    public void Every_motion_kind_is_taken_by_the_loader_and_put_on_its_object()
    {
        foreach (var motion in MotionKinds.All)
        {
            // Each shape needs its own members, and the optional ones are added only where the
            // motion's flags ask for them, so that the loader accepts the text.
            var members = motion.Shape switch
            {
                MotionShape.Travel => $"\"kind\": \"{motion.Name}\", \"speed\": 1, \"to\": [4, 1]"
                    + (motion.NeedsThen ? ", \"then\": [6, 1]" : "") + (motion.NeedsLoop ? ", \"loop\": [0, 1]" : "")
                    + (motion.MaxWith > 0 ? ", \"with\": [\"Partner\"]" : ""),
                MotionShape.Turn => $"\"kind\": \"{motion.Name}\", \"degrees\": 30",
                _ => $"\"kind\": \"{motion.Name}\", \"pivot\": [2, 4], \"degrees\": 40, \"zone\": 0.2",
            };
            // A swing is parsed without a body setting; the travelling and turning motions are
            // given a kinematic body.
            var body = motion.Shape == MotionShape.Swing ? "" : ", \"body\": \"kinematic\"";
            var item = Parsed(Item(PrefabKinds.Plank, body + ", \"motion\": { " + members + " }"));
            var engine = new GameEngine();
            var made = PrefabKinds.Of(item).Build(engine, item);
            // The plank here only fills the hole in the level; the object taken is the decor at
            // index 3, which a motion can name in "with".
            var partner = PrefabKinds.Decor.Build(engine, LevelLoader.Parse(Level(Item(PrefabKinds.Plank)), "level47.json").Objects[3]);
            var before = made.Components.Count;
            MotionKinds.AddTo(engine, made, item.Motion!, new Dictionary<string, GameObject> { ["Partner"] = partner });
            // Compares component counts before and after, so it shows that something was added but
            // not which component. The motion's name is the failure message, as one test covers
            // the whole loop.
            Assert.True(made.Components.Count > before, motion.Name);
        }
        Assert.Contains("unknown kind", Refused(Item(PrefabKinds.Plank, ", \"body\": \"kinematic\", \"motion\": { \"kind\": \"Wobble\" }")).Message);
    }
}
