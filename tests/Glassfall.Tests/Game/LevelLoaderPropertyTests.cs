/*
 * Feeds random, damaged and slightly altered level texts to LevelLoader.Parse and checks what
 * comes out. The generators start from the shipped level files, read once into a static array, and
 * either swap in hostile values or move numbers. Both properties go through TryLoad, which turns
 * the loader's own error into null and lets any other exception fail the run. The first property
 * checks the limits of each level that loads; the second builds a scene from it and runs ten
 * frames, on one thread because the game state is static.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using CsCheck;
using Glassfall.Engine;
using Glassfall.Hosting;
using Glassfall.Scenes;
using Xunit.Abstractions;

namespace Glassfall.Tests.Game;

/// <summary>
/// Any text at all given to the level loader either loads, within the loader's bounds, and then builds a scene,
/// or is refused with the loader's own error; never another exception. GLASSFALL_FUZZ_ITER sets how many texts
/// each property tries, for a longer run by hand.
/// </summary>
public class LevelLoaderPropertyTests(ITestOutputHelper output)
{
    /// <summary>
    /// NumberStyles.None accepts digits only, so an unset variable, "-5" or " 50" all fall back to
    /// 300.
    /// </summary>
    private static readonly long Iterations =
        long.TryParse(Environment.GetEnvironmentVariable("GLASSFALL_FUZZ_ITER"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 300;

    /// <summary>
    /// Static fields are initialised in the order they are written, and the generators below read
    /// the lengths of this array and of Hostile while being built, so both must stay above them.
    /// </summary>
    private static readonly string[] Shipped =
        Enumerable.Range(1, SceneList.LevelCount).Where(l => LevelLoader.Exists(l)).Select(l => File.ReadAllText(LevelLoader.PathOf(l))).ToArray();

    /// <summary>Numbers, texts and values a hostile file might hold.</summary>
    private static readonly string[] Hostile =
    [
        "0", "-0", "1e-30", "1e30", "1e39", "1e400", "-1e400", "3.4028236e38", "1e-46", "99999999999", "-2147483649", "0.5",
        "10000", "10000.001", "1000", "0.01", "0.0099", "2000", "\"\"", "\" \"", "\"\\u001b[2J\"", "\"\\ud800\"", "\"static\"",
        "\"kinematic\"", "\"dynamic\"", "\"swing\"", "\"Rotate\"", "\"boxfall\"", "\"decor\"", "null", "true", "[]", "{}", "[1]",
        "[1, 2, 3]", "[1e400, 0]", "[0.001, 5]", "[5000, 5000]", "[[0, 0]]", "[[1, 1], [2, 2], [3, 3], [4, 4], [5, 5], [6, 6], [7, 7], [8, 8]]",
        "{ \"kind\": \"swing\", \"pivot\": [0, 0], \"degrees\": 40, \"zone\": 0.1 }", "{ \"kind\": \"MoveLeftandRight\", \"speed\": 1, \"to\": [1e4, 0] }",
    ];

    /// <summary>A shipped level with a few of its values, or stretches of its text, swapped, cut or repeated.</summary>
    private static readonly Gen<string> Mutated =
        Gen.Select(Gen.Int[0, Shipped.Length - 1], Gen.Int[0, int.MaxValue].Array[1, 3], Gen.Int[0, Hostile.Length - 1].Array[3])
            .Select((level, cuts, picks) =>
            {
                var text = new StringBuilder(Shipped[level]);
                for (var i = 0; i < cuts.Length; i++)
                {
                    // The one random number decides place, length and kind of the change. With 100
                    // and a text of 900 characters, the place is 100, the length 1 + 14 % 12 = 3,
                    // and the kind 33 % 6 = 3, a swapped value.
                    var at = cuts[i] % text.Length;
                    // Between 1 and 12 characters, cut short at the end of the text so that Remove
                    // and ToString stay in range.
                    var len = Math.Min(1 + cuts[i] / 7 % 12, text.Length - at);
                    // Mostly whole values swapped, which keeps the text JSON and reaches the checks behind the parser.
                    switch (cuts[i] / 3 % 6)
                    {
                        case 0: text.Remove(at, len).Insert(at, Hostile[picks[i]]); break;
                        case 1: text.Remove(at, len); break;
                        case 2: text.Insert(at, text.ToString(at, len)); break;
                        // Kinds 3, 4 and 5 land here, which makes about half of the changes
                        // whole-value swaps.
                        default: ReplaceValue(text, at, Hostile[picks[i]]); break;
                    }
                    // Another round would take a remainder by the length, which throws on zero.
                    if (text.Length == 0) break;
                }
                return text.ToString();
            });

    /// <summary>
    /// Matches digits wherever they stand, so a number inside a name can be picked as well as a
    /// value.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex Number = new(@"-?\d+(\.\d+)?([eE][-+]?\d+)?");

    /// <summary>A shipped level with one or two of its numbers moved anywhere, tiny, huge or zero: mostly still a
    /// level, which then has to build.</summary>
    private static readonly Gen<string> Nudged =
        Gen.Select(Gen.Int[0, Shipped.Length - 1], Gen.Int[0, int.MaxValue].Array[1, 2],
                Gen.OneOf(Gen.Double[-20000, 20000], Gen.Double[-0.02, 0.02], Gen.Double[0.5, 1500], Gen.Const(0.0)).Array[2])
            .Select((level, spots, values) =>
            {
                var text = Shipped[level];
                for (var i = 0; i < spots.Length; i++)
                {
                    // Searched again in each round, because the previous replacement may have
                    // changed the text's length and shifted the later positions.
                    var numbers = Number.Matches(text);
                    var m = numbers[spots[i] % numbers.Count];
                    // The invariant culture keeps the decimal point a point; a comma from the
                    // machine's own culture would break the JSON.
                    text = text[..m.Index] + values[i].ToString("R", CultureInfo.InvariantCulture) + text[(m.Index + m.Length)..];
                }
                return text;
            });

    /// <summary>Replaces the value after the member name nearest before <paramref name="at"/>.</summary>
    private static void ReplaceValue(StringBuilder text, int at, string value)
    {
        var s = text.ToString();
        var colon = s.LastIndexOf(':', at);
        // Before the first colon there is no member to change, so the text stays as it is.
        if (colon < 0) return;
        var end = colon + 1;
        // Counts the brackets opened inside the value. In "size": [50, 2], "name" the comma after
        // 50 is at depth 1 and is passed over, while the one after the closing bracket is at depth
        // 0 and ends the value. A closing bracket met at depth 0 belongs to the enclosing object
        // or list and is left in place.
        var depth = 0;
        while (end < s.Length)
        {
            var c = s[end];
            if (c is '[' or '{') depth++;
            else if (c is ']' or '}' && depth-- == 0) break;
            else if (c == ',' && depth == 0) break;
            end++;
        }
        text.Remove(colon + 1, end - colon - 1).Insert(colon + 1, " " + value);
    }

    [Fact]
    public void Any_text_loads_within_bounds_or_is_refused_by_the_loader()
    {
        var (loaded, refused) = (0, 0);
        // Four sources: any string, up to 80 characters of JSON's own alphabet, damaged levels and
        // nudged levels. The first two mainly try the parser, the last two the checks behind it.
        var texts = Gen.OneOf(Gen.String, Gen.Char["{}[]\",:0123456789.e-+ \n\\u"].Array[0, 80].Select(c => new string(c)), Mutated, Nudged);
        texts.Sample(text =>
        {
            if (TryLoad(text) is { } data)
            {
                AssertBounded(data);
                // Sample runs its cases on several threads, so the counters need atomic
                // increments.
                Interlocked.Increment(ref loaded);
            }
            else Interlocked.Increment(ref refused);
        }, iter: Iterations);
        output.WriteLine($"{loaded + refused} texts: {loaded} loaded, {refused} refused");
    }

    [Fact]
    public void What_loads_builds_a_scene_without_an_error()
    {
        var built = 0;
        // One at a time: a level scene uses the game's process-wide state.
        Gen.OneOf(Mutated, Nudged).Sample(text =>
        {
            // A refused text still uses up one of the iterations; it just does not count as built.
            if (TryLoad(text) is not { } data) return;
            // Clears what the previous level left in static state, and has to come before the new
            // engine is created.
            ProcessState.ResetProcessState();
            var engine = GameBoot.CreateEngine(new EngineOptions());
            engine.Scenes.Register("Fuzzed", e => LevelSceneBuilder.Build(e, data));
            engine.Scenes.LoadSceneNow("Fuzzed");
            for (var i = 0; i < 10; i++) engine.Frame(1f / 60f);
            built++;
        }, iter: Iterations / 3, threads: 1);
        output.WriteLine($"{built} fuzzed levels built and run");
        // Without this the test would pass even if the loader refused each text it was given.
        Assert.True(built > 0);
    }

    /// <summary>
    /// Returns the level, or null when the loader refused the text with LevelFormatException. A
    /// refusal is checked too: its message must start with the file name that was passed in.
    /// </summary>
    private static LevelData? TryLoad(string text)
    {
        try
        {
            return LevelLoader.Parse(text, "fuzz.json");
        }
        catch (LevelFormatException e)
        {
            Assert.StartsWith("fuzz.json: ", e.Message);
            // The message may quote the file, and an escape or control sequence character in it
            // would be acted on by a terminal instead of shown.
            Assert.DoesNotContain(e.Message, c => c == '\u001b' || c == '\u009b' || char.IsSurrogate(c) && !char.IsSurrogatePair(e.Message, e.Message.IndexOf(c)));
            return null;
        }
    }

    /// <summary>
    /// Checks the loaded level against the loader's own constants where it has them, so raising
    /// such a limit needs no change here. The ball count and camera size ranges are written out and
    /// must be kept in step by hand.
    /// </summary>
    private static void AssertBounded(LevelData d)
    {
        static void Point(Vector2 p)
        {
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
            Assert.InRange(MathF.Abs(p.X), 0f, LevelLoader.MaxCoordinate);
            Assert.InRange(MathF.Abs(p.Y), 0f, LevelLoader.MaxCoordinate);
        }
        Assert.InRange(d.Objects.Count, 1, LevelLoader.MaxObjects);
        Assert.InRange(d.Balls.Count, 2, 9);
        Assert.InRange(d.Camera.Size, 1f, 10f);
        Point(d.Camera.Position);
        Point(d.Slingshot.Position);
        Assert.All(d.Balls, Point);
        foreach (var o in d.Objects)
        {
            Assert.NotNull(PrefabKinds.Find(o.Prefab));
            Point(o.Position);
            Assert.True(float.IsFinite(o.Rotation));
            // Size, name, motion and boxes are optional; each is checked only when the level gives
            // it.
            if (o.Size is { } s)
            {
                Assert.InRange(s.X, LevelLoader.MinSize, LevelLoader.MaxSize);
                Assert.InRange(s.Y, LevelLoader.MinSize, LevelLoader.MaxSize);
            }
            Assert.True(o.Name is null || o.Name.Length <= LevelLoader.MaxTextLength);
            if (o.Motion is { } m)
            {
                Assert.True(float.IsFinite(m.Speed) && float.IsFinite(m.Zone));
                // The three points of a motion may each be null, depending on what the file gave;
                // the pattern skips those.
                foreach (var p in new[] { m.To, m.Then, m.Pivot }) if (p is { } q) Point(q);
            }
            if (o.Boxes != null) Assert.All(o.Boxes, Point);
        }
    }
}
