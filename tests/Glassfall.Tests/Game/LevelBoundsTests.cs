/*
 * Checks that level files are either loaded within fixed bounds or refused with a
 * LevelFormatException whose message is fit to print. Most tests take one good level as text,
 * spoil a single spot by string replacement and hand it to LevelLoader.Parse; the file tests put
 * something under a level's file name in a temporary folder and call LevelLoader.Load. The tests
 * of LevelText.Escape cover how text from a file is shown in those messages. LevelCheckTests runs
 * the check over a whole folder of levels, which reports problems as lines instead of throwing.
 */
using System.Text;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Play;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

/// <summary>A level file is outside input: whatever it holds, the loader takes it within bounds or refuses it
/// with its own error, naming the file and the object.</summary>
public class LevelBoundsTests
{
    /// <summary>
    /// The level that every spoiled variant starts from. It has to load as it stands, or a refusal
    /// would prove nothing about the spoiled part, and its number has to stay 7 to agree with the
    /// file name level7.json used by the tests.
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

    /// <summary>
    /// Must match the bottle's entry in Good character for character, since the tests swap it out
    /// by plain text replacement. It is the second object there, which is why messages name
    /// objects[1].
    /// </summary>
    private const string Bottle = "{ \"prefab\": \"bottle\", \"name\": \"Only\", \"position\": [5, -3] }";

    /// <summary>
    /// Assert.Throws accepts this exact exception type only, so a JSON or number error that escapes
    /// the loader fails the test.
    /// </summary>
    private static LevelFormatException Refused(string json) =>
        Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "content/levels/level7.json"));

    [Theory]
    [InlineData(Bottle, "{ \"prefab\": \"bottle\", \"name\": \"Only\", \"position\": [5, -3], \"size\": [1e-30, 1e-30] }", "objects[1] (bottle \"Only\"): size must be from 0.01 to 1000")]
    [InlineData(Bottle, "{ \"prefab\": \"bottle\", \"name\": \"Only\", \"position\": [5, -3], \"size\": [0.5, 1001] }", "objects[1] (bottle \"Only\"): size must be from 0.01 to 1000")]
    [InlineData(Bottle, "{ \"prefab\": \"bottle\", \"name\": \"Only\", \"position\": [10001, -3] }", "objects[1] (bottle \"Only\"): position: must be [x, y] within ±10000")]
    [InlineData(Bottle, "{ \"prefab\": \"bottle\", \"name\": \"Only\", \"position\": [5, 1e400] }", "objects[1] (bottle \"Only\"): position: must be [x, y] within ±10000")]
    [InlineData(Bottle, "{ \"prefab\": \"bottle\", \"name\": \"Only\", \"position\": [5, -3], \"rotation\": 1e39 }", "objects[1] (bottle \"Only\"): rotation must be from")]
    [InlineData(Bottle, "{ \"prefab\": \"bottle\", \"name\": \"Only\", \"position\": [5, -3], \"density\": -1e-45 }", "density must be from 0.01 to 100")]
    [InlineData("\"throwSpeed\": 8", "\"throwSpeed\": 1e308", "slingshot: throwSpeed must be from")]
    [InlineData("\"size\": 5 }", "\"size\": 5, \"minX\": 1e39 }", "camera: minX must be from")]
    [InlineData("\"target\": 1", "\"target\": 99999999999", "target must be a whole number")]
    [InlineData(Bottle, "{ \"prefab\": \"bottle\", \"name\": \"\\u001b[31mRed\\u0007\", \"position\": [5, -3], \"sise\": 1 }", "objects[1] (bottle \"\\u001B[31mRed\\u0007\"): unknown member \"sise\"")]
    [InlineData(Bottle, "{ \"prefab\": \"bottle\\u009b2J\", \"position\": [5, -3] }", "objects[1] (bottle\\u009B2J): unknown prefab")]
    [InlineData(Bottle, "{ \"prefab\": \"bottle\", \"position\": [5, -3], \"\\u001b]0;owned\\u0007\": 1 }", "unknown member \"\\u001B]0;owned\\u0007\"")]
    [InlineData(Bottle, "{ \"prefab\": \"bottle\", \"name\": \"\\u202Eevil\", \"position\": [5, -3], \"motion\": { \"kind\": \"spin\\r\" } }", "objects[1] (bottle \"\\u202Eevil\"): motion: unknown kind \"spin\\u000D\"")]
    [InlineData(Bottle, "{ \"prefab\": \"bottle\", \"name\": \"\\ud800\", \"position\": [5, -3] }", "not valid Unicode")]
    [InlineData(Bottle, "{ \"prefab\": \"bottle\", \"position\": [5, -3], \"\\udc00x\": 1 }", "not valid Unicode")]
    [InlineData(Bottle, "{ \"prefab\": \"boxfall\", \"body\": \"static\", \"position\": [5, -3], \"boxes\": [[1, 1]] }", "a boxfall has no body setting")]
    [InlineData(Bottle, "{ \"prefab\": \"wall\", \"position\": [5, -3], \"size\": [1, 1], \"motion\": { \"kind\": \"swing\", \"pivot\": [5, 0], \"degrees\": 40, \"zone\": 0.1 } }", "a wall cannot move")]
    [InlineData(Bottle, "{ \"prefab\": \"decor\", \"sprite\": \"cloud\", \"position\": [5, -3], \"size\": [1, 1], \"motion\": { \"kind\": \"swing\", \"pivot\": [5, 0], \"degrees\": 40, \"zone\": 0.1 } }", "a swing needs a dynamic body")]
    public void Numbers_sizes_and_names_are_bounded_and_echoed_safely(string find, string replace, string message)
    {
        var json = Good.Replace(find, replace);
        // If the piece to find is no longer in Good, Replace changes nothing; this catches such a
        // row before it misleads.
        Assert.NotEqual(Good, json);
        var e = Refused(json);
        Assert.StartsWith("content/levels/level7.json: ", e.Message);
        Assert.Contains(message, e.Message);
        // Holds for all rows, whatever their message: no raw control character and no
        // right-to-left override gets through.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c == '\u202E');
    }

    [Theory]
    [InlineData(2000, true)]
    [InlineData(2001, false)]
    public void A_level_holds_at_most_two_thousand_objects(int count, bool loads)
    {
        // Good already holds two objects, so count - 2 blocks are added. They are laid out in rows
        // of 100, the last of 2000 at (97, 19), which keeps every position in bounds and leaves
        // the count as the only possible cause of refusal.
        var blocks = string.Concat(Enumerable.Range(0, count - 2).Select(i => $", {{ \"prefab\": \"block\", \"position\": [{i % 100}, {i / 100}] }}"));
        var json = Good.Replace(Bottle, Bottle + blocks);
        if (loads) Assert.Equal(count, LevelLoader.Parse(json, "level7.json").Objects.Count);
        else Assert.Contains("2001 objects; at most 2000", Refused(json).Message);
    }

    [Fact]
    public void A_long_name_is_refused_and_echoed_cut_short()
    {
        var e = Refused(Good.Replace("\"Only\"", "\"" + new string('x', 5000) + "\""));
        Assert.Contains("name is longer than 200 characters", e.Message);
        // The name alone has 5000 characters, so staying under 300 proves that it was cut in the
        // message.
        Assert.True(e.Message.Length < 300, e.Message);
    }

    /// <summary>
    /// Quotes, backslashes, control characters, direction marks and the U+2028 line separator are
    /// escaped; accented letters and emoji pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\"b\\c", "a\\\"b\\\\c")]
    [InlineData("\u001b[2J\u0000", "\\u001B[2J\\u0000")]
    [InlineData("\u2066left\u2069\u2028", "\\u2066left\\u2069\\u2028")]
    [InlineData("<lone surrogate>x", "\\uD800x")]
    [InlineData("🍾 Ünïcode", "🍾 Ünïcode")]
    public void Echoed_text_cannot_drive_a_terminal(string text, string shown) =>
        // A lone surrogate does not survive as test data, so it is put in here.
        Assert.Equal(shown, LevelText.Escape(text.Replace("<lone surrogate>", "\ud800")));

    [Fact]
    public void Echoed_text_is_cut_after_sixty_characters_without_splitting_a_pair()
    {
        // The ellipsis marks a real cut: 61 letters become 60 and the mark, while exactly 60 stay
        // as they are.
        Assert.Equal(new string('a', 60) + "…", LevelText.Escape(new string('a', 61)));
        Assert.Equal(new string('a', 60), LevelText.Escape(new string('a', 60)));
        // Each bottle takes two UTF-16 units, so the expected 60 bottles are 120 chars. A cut at
        // 60 chars would keep only 30.
        var bottles = string.Concat(Enumerable.Repeat("🍾", 61));
        Assert.Equal(string.Concat(Enumerable.Repeat("🍾", 60)) + "…", LevelText.Escape(bottles));
    }

    /// <summary>Files are refused by what they are before a byte is read.</summary>
    [Theory]
    [InlineData("folder", "is a folder, not a level file")]
    [InlineData("too large", "is larger than 1 MiB")]
    [InlineData("empty", "is empty or not a plain file")]
    [InlineData("device", "is empty or not a plain file")]
    [InlineData("pipe", "is empty or not a plain file")]
    [InlineData("dangling link", "is a link to nothing readable")]
    [InlineData("not UTF-8", "is not UTF-8 text")]
    [InlineData("missing", "the file is missing")]
    public void A_level_file_that_is_not_a_small_plain_text_file_is_refused(string what, string message)
    {
        var folder = Directory.CreateTempSubdirectory("glassfall-levels-").FullName;
        try
        {
            var path = Path.Combine(folder, LevelLoader.FileName(7));
            // The "missing" row has no case here, so nothing is created at the path.
            switch (what)
            {
                case "folder": Directory.CreateDirectory(path); break;
                // Trailing spaces are valid in JSON, so this file is still a good level and only
                // its size can get it refused.
                case "too large": File.WriteAllText(path, Good + new string(' ', LevelLoader.MaxFileBytes)); break;
                case "empty": File.WriteAllBytes(path, []); break;
                // This device yields bytes without end, so a loader that read first and judged
                // later would never finish.
                case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
                // Opening a pipe for reading normally blocks until a writer comes, and none does
                // here; the kind of file must be known before it is opened.
                case "pipe": SpecialFiles.MakeFifo(path); break;
                case "dangling link": File.CreateSymbolicLink(path, Path.Combine(folder, "gone.json")); break;
                // The bytes 0xFF and 0xFE cannot occur in UTF-8, so decoding has to fail even
                // though the text before them is fine.
                case "not UTF-8": File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes(Good.Replace("Only", "On")), 0xFF, 0xFE]); break;
            }
            var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(7, folder));
            // The message names the file by its usual path under content/levels, not by the
            // temporary folder it was loaded from.
            Assert.StartsWith($"content/levels/level7.json: {message}", e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_byte_order_mark_and_a_link_to_a_real_file_load()
    {
        var folder = Directory.CreateTempSubdirectory("glassfall-levels-").FullName;
        try
        {
            var real = Path.Combine(folder, "real.json");
            // The first three bytes are the UTF-8 byte order mark, which has to be skipped before
            // the JSON is parsed. The level's own name is only a link to this file, so both
            // allowances are tested in one load.
            File.WriteAllBytes(real, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Good)]);
            File.CreateSymbolicLink(Path.Combine(folder, LevelLoader.FileName(7)), real);
            Assert.Equal(7, LevelLoader.Load(7, folder).Level);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

public class LevelCheckTests
{
    [Fact]
    public void The_check_of_all_levels_fails_for_a_broken_file_or_a_level_without_one()
    {
        var folder = Directory.CreateTempSubdirectory("glassfall-levels-").FullName;
        try
        {
            // Leaving out 3 and everything from 6 on gives one single gap and one run, which the
            // report writes as "3, 6-90".
            foreach (var n in new[] { 1, 2, 4, 5 }) File.Copy(LevelLoader.PathOf(n), Path.Combine(folder, LevelLoader.FileName(n)));
            var (lines, ok) = LevelLoader.CheckAll(folder);
            Assert.False(ok);
            Assert.Contains("missing level files: 3, 6-90", lines);
            Assert.Contains(lines, l => l.StartsWith("level 4: ok, ", StringComparison.Ordinal));

            // A lone brace is broken JSON. The check has to report it as a line for that file and
            // carry on, not throw.
            File.WriteAllText(Path.Combine(folder, LevelLoader.FileName(4)), "{");
            (lines, ok) = LevelLoader.CheckAll(folder);
            Assert.False(ok);
            Assert.Contains(lines, l => l.StartsWith("content/levels/level4.json: not valid JSON", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Every_level_of_the_game_has_its_file_and_loads()
    {
        // Without an argument the check reads the game's own level folder; its lines become the
        // failure message, so a broken level is named at once.
        var (lines, ok) = LevelLoader.CheckAll();
        Assert.True(ok, string.Join("\n", lines));
    }
}
