/*
 * Pins down what the input script parser accepts, what it refuses and how it words the refusal.
 * Parse works on text and heads its messages with a name, 'script' unless one is given, and mostly
 * a line number; Load reads a file and adds checks on its size and encoding. Both refuse with
 * InputScriptException. The last test runs generated text through Parse, and whatever is accepted
 * must keep to the same limits that the first tests try one by one.
 */
using System.Text;
using CsCheck;
using Glassfall.Engine.Rendering;
using Glassfall.Hosting;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Hosting;

public class InputScriptTests
{
    /// <summary>
    /// The limits themselves are allowed. For pixels they leave one screen of margin on each side
    /// of a 1280 by 720 screen: 0 - 1280 = -1280 and 1280 + 1280 = 2560 across, -720 and 1440 down.
    /// </summary>
    [Theory]
    [InlineData("1 down 10000 -10000")]
    [InlineData("1 down -1280 -720 px")]
    [InlineData("1 down 2560 1440 px")]
    [InlineData("1 pull -10000 10000")]
    [InlineData("86400 up")]
    [InlineData("1 wheel -100")]
    public void Points_and_times_at_their_limits_are_taken(string line)
    {
        Assert.Single(InputScript.Parse(line));
    }

    [Theory]
    [InlineData("1 down 10000.1 0", "script:1: a point within 10000 world units")]
    [InlineData("1 move 0 -1e37", "script:1: a point within 10000 world units")]
    [InlineData("1 up 0 1e39", "script:1: 'up' takes x y")] // 1e39 is no float: infinity
    [InlineData("1 down 2561 0 px", "script:1: a pixel from -1280 to 2560 across")]
    [InlineData("1 down 0 -721 px", "script:1: a pixel from -1280 to 2560 across and -720 to 1440 down")]
    [InlineData("1 pull 1e37 1e37", "script:1: a pull within 10000 world units")]
    [InlineData("1 pull NaN 0", "script:1: 'pull' takes dx dy")]
    [InlineData("\n\n1e12 up", "script:3: a time of at most 86400 seconds")]
    [InlineData("Infinity up", "script:1: expected '<seconds> <action>")]
    [InlineData("1 wheel 1e6", "script:1: at most 100 wheel notches")]
    public void Numbers_beyond_the_world_the_screen_or_a_day_are_refused(string script, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(script));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_message_shows_control_characters_escaped_and_never_a_terminal_sequence()
    {
        // The script's name and its action word both come from outside and both end up in the
        // message, so each carries an escape sequence here.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 \u001b[2J\u009b31m", "a\u001b]0;title\u0007.txt"));

        Assert.DoesNotContain(e.Message, c => char.IsControl(c));
        Assert.Equal(@"a\x1B]0;title\x07.txt:1: unknown action '\x1B[2J\u009B31m'; use down, move, up, pull, click, key, wheel, focus, pad or screenshot.", e.Message);
    }

    /// <summary>A folder of its own for the script files of one test.</summary>
    private sealed class ScriptFolder : IDisposable
    {
        public string Path { get; } = LevelSession.NewDataDir();

        public string Write(string name, byte[] bytes)
        {
            // The full name is needed because the property Path hides the class System.IO.Path
            // inside this type.
            var file = System.IO.Path.Combine(Path, name);
            File.WriteAllBytes(file, bytes);
            return file;
        }

        public void Dispose() => Directory.Delete(Path, true);
    }

    [Fact]
    public void A_file_is_read_up_to_one_mebibyte_with_or_without_a_byte_order_mark()
    {
        using var folder = new ScriptFolder();
        // Exactly the limit: comment padding after one event.
        var line = "0.5 down 1 2\n#";
        // The text is plain ASCII, one byte to a character. The first part has 14, so MaxBytes -
        // 14 letters bring the file to the limit exactly.
        var exact = Encoding.UTF8.GetBytes(line + new string('x', InputScript.MaxBytes - line.Length));
        // GetBytes does not write a byte order mark by itself, so the three bytes of the preamble
        // are put in front.
        var withBom = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("0.5 down 1 2\n")).ToArray();

        Assert.Single(InputScript.Load(folder.Write("exact.txt", exact)));
        Assert.Single(InputScript.Load(folder.Write("bom.txt", withBom)));
    }

    [Fact]
    public void A_file_that_cannot_be_a_script_is_refused_naming_it()
    {
        using var folder = new ScriptFolder();
        var tooBig = folder.Write("big.txt", new byte[InputScript.MaxBytes + 1]);
        // In UTF-8 the byte 0xE9 opens a sequence of three bytes, but a line break follows it, so
        // the file cannot be decoded.
        var notUtf8 = folder.Write("latin1.txt", [(byte)'1', (byte)' ', (byte)'u', (byte)'p', 0xE9, (byte)'\n']);
        var missing = Path.Combine(folder.Path, "missing.txt");

        Assert.Contains("big.txt: larger than 1 MiB", Assert.Throws<InputScriptException>(() => InputScript.Load(tooBig)).Message);
        Assert.Contains("latin1.txt: not UTF-8 text", Assert.Throws<InputScriptException>(() => InputScript.Load(notUtf8)).Message);
        Assert.Contains("missing.txt: cannot read it", Assert.Throws<InputScriptException>(() => InputScript.Load(missing)).Message);
        Assert.Contains("is a folder", Assert.Throws<InputScriptException>(() => InputScript.Load(folder.Path)).Message);
        Assert.Contains("an empty one", Assert.Throws<InputScriptException>(() => InputScript.Load("")).Message);
    }

    [Fact]
    public void An_endless_device_is_refused_after_one_mebibyte_whatever_its_size_says()
    {
        // The device reports no length yet can be read for ever, so a check of the size alone
        // would let it through; the reading itself has to stop at the limit. Systems without the
        // device skip the test.
        if (!File.Exists("/dev/zero")) return;
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load("/dev/zero"));
        Assert.Equal("/dev/zero: larger than 1 MiB, not an input script", e.Message);
    }

    // Pieces of script lines, valid and not, so that generated text reaches every branch of the parser.
    private static readonly string[] Tokens =
    [
        "0", "1.5", "-2", "86400", "86401", "1e12", "1e37", "-1e38", "1e39", "NaN", "Infinity", "-0", "0x10", "1,5",
        "10000", "10000.5", "2560", "-721", "down", "move", "up", "pull", "key", "wheel", "focus", "DOWN", "escape",
        "lost", "gained", "px", "world", "furlongs", "#", "\n", "\r\n", "\t", " ", "\u001b[31m", "\u0000", "\uFEFF",
        "\uD800", "日本",
    ];

    /// <summary>
    /// The weights add up to 10, so about 8 samples in 10 are built from the tokens, either as one
    /// run or as up to 20 short lines. Purely random text would rarely get past the first word of a
    /// line.
    /// </summary>
    private static readonly Gen<string> ScriptText = Gen.Frequency(
        (1, Gen.String),
        (1, Gen.Char.Array[0, 200].Select(cs => new string(cs))),
        (4, Gen.OneOf(Tokens).Array[0, 40].Select(ts => string.Join(" ", ts))),
        (4, Gen.OneOf(Tokens).Array[0, 6].Array[0, 20].Select(lines => string.Join("\n", lines.Select(l => string.Join(" ", l))))));

    [Fact]
    public void Any_text_parses_into_bounded_events_or_is_refused_with_the_scripts_own_error()
    {
        // Only the parser's own exception is caught, so any other kind escapes and fails the
        // sample.
        ScriptText.Sample(text =>
        {
            IReadOnlyList<ScriptEvent> events;
            try
            {
                events = InputScript.Parse(text, "fuzz");
            }
            catch (InputScriptException e)
            {
                Assert.StartsWith("fuzz", e.Message);
                Assert.DoesNotContain(e.Message, c => char.IsControl(c));
                return;
            }
            // Starting from zero and moving up with each event, this checks two rules at once: no
            // time is negative and none is earlier than the one before.
            var last = 0f;
            foreach (var e in events)
            {
                Assert.InRange(e.Time, last, OptionReader.OneDay);
                last = e.Time;
                Assert.True(float.IsFinite(e.Point.X) && float.IsFinite(e.Point.Y), $"line {e.Line}: {e.Point}");
                if (e.Units == ScriptUnits.Pixels)
                {
                    Assert.InRange(e.Point.X, -InputScript.PixelMarginX, Screen.ReferenceWidth + InputScript.PixelMarginX);
                    Assert.InRange(e.Point.Y, -InputScript.PixelMarginY, Screen.ReferenceHeight + InputScript.PixelMarginY);
                }
                else
                {
                    Assert.True(Math.Abs(e.Point.X) <= InputScript.WorldLimit && Math.Abs(e.Point.Y) <= InputScript.WorldLimit,
                        $"line {e.Line}: {e.Point}");
                }
            }
        }, iter: 20_000);
    }
}
