/*
 * Checks the formatter that rewrites a level file with one object to a line, and the command that
 * applies it to a folder. Format takes the text and an optional file name and either returns the
 * new text or throws a FormatterException with a one-line message. Its output must be stable when
 * formatted again and must load as the same level. The command test works on a temporary folder
 * from LevelFixtures, so the shipped files are only read.
 */
using Glassfall.LevelChecker;
using Glassfall.Scenes;

namespace Glassfall.Tests.Tools;

public class LevelFormatterTests
{
    /// <summary>
    /// Numbers without a level file are left out, so a gap in the levels doesn't fail the test.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        Enumerable.Range(1, SceneList.LevelCount).Where(n => LevelLoader.Exists(n)).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_is_written_one_object_a_line(int level)
    {
        var text = File.ReadAllText(LevelLoader.PathOf(level));
        Assert.Equal(text, LevelFormatter.Format(text, LevelLoader.FileName(level)));
    }

    /// <summary>
    /// Packs the hard cases together: comments before, inside and after objects, a trailing comma,
    /// an escaped quote, and numbers such as 5.0 and 3e0 whose spelling must survive.
    /// </summary>
    private const string MachineIndented = """
        {
          // A test level.
          "level": 4,
          "target": 1,
          "camera": {
            "position": [
              0,
              0
            ],
            "size": 5.0
          },
          "slingshot": { "position": [-4.0, -2.6], "throwSpeed": 8 },
          "balls": [
            [-5.1, -3.77],
            [-5.85, -3.77]
          ],
          "objects": [
            // The floor.
            {
              "prefab": "ground",
              "position": [0, -5.7],   // under everything
              "size": [90, 3e0]
            },
            {
              "prefab": "bottle",
              /* the one to hit */ "name": "Only \"one\"",
              "position": [5, -3]
            } // last
          ],
        }
        """;

    /// <summary>
    /// Comments from inside an object move to lines above it, while one after the last object stays
    /// at the end of its line. The trailing comma goes, and the blank last line makes the text end
    /// in a line break.
    /// </summary>
    private const string OneObjectALine = """
        {
          // A test level.
          "level": 4,
          "target": 1,
          "camera": { "position": [0, 0], "size": 5.0 },
          "slingshot": { "position": [-4.0, -2.6], "throwSpeed": 8 },
          "balls": [[-5.1, -3.77], [-5.85, -3.77]],
          "objects": [
            // The floor.
            // under everything
            { "prefab": "ground", "position": [0, -5.7], "size": [90, 3e0] },
            /* the one to hit */
            { "prefab": "bottle", "name": "Only \"one\"", "position": [5, -3] } // last
          ]
        }

        """;

    [Fact]
    public void A_machine_indented_level_becomes_one_object_a_line_with_its_numbers_strings_and_comments_as_written()
    {
        var formatted = LevelFormatter.Format(MachineIndented);
        Assert.Equal(OneObjectALine, formatted);
        // Formatting twice must change nothing, or the command would rewrite files that are
        // already in form.
        Assert.Equal(formatted, LevelFormatter.Format(formatted));
        Assert.Equal(LevelFormatter.Canonical(MachineIndented), LevelFormatter.Canonical(formatted));
        var before = LevelLoader.Parse(MachineIndented, "level4.json");
        var after = LevelLoader.Parse(formatted, "level4.json");
        Assert.Equal(before.Objects, after.Objects);
        Assert.Equal(before.Balls, after.Balls);
        Assert.Equal(before.Camera, after.Camera);
    }

    /// <summary>
    /// An empty text is invalid JSON, but a lone comment gets its own message because it parses
    /// without giving a value.
    /// </summary>
    [Theory]
    [InlineData("{ \"level\": ", "not valid JSON")]
    [InlineData("[1, 2]", "the top level must be an object")]
    [InlineData("", "not valid JSON")]
    [InlineData("{ \"level\": 1 } { \"level\": 2 }", "not valid JSON")]
    [InlineData("// only a comment", "holds no JSON value")]
    public void A_file_that_is_not_a_level_object_is_refused_in_one_line(string text, string message)
    {
        var e = Assert.Throws<FormatterException>(() => LevelFormatter.Format(text, "level9.json"));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_file_too_large_for_a_level_is_refused_before_it_is_read()
    {
        // The padding alone fills the limit and the JSON around it goes over. The text is valid,
        // so only its size can get it refused.
        var huge = "{ \"pad\": \"" + new string('x', LevelFormatter.MaxBytes) + "\" }";
        var e = Assert.Throws<FormatterException>(() => LevelFormatter.Format(huge, "level9.json"));
        Assert.Contains("larger than", e.Message);
    }

    [Fact]
    public void The_format_verb_rewrites_only_files_out_of_form()
    {
        using var levels = new LevelFixtures().With(4, MachineIndented).WithShipped(1);
        var output = new StringWriter();
        // Taken before the command runs; an equal time afterwards shows that the file in form was
        // not written again, even with the same content.
        var stamp = File.GetLastWriteTimeUtc(LevelLoader.PathOf(1, levels.Folder));
        Assert.Equal(0, FormatCommand.Run(["all", "--levels", levels.Folder], output, new StringWriter()));
        Assert.Equal(OneObjectALine, File.ReadAllText(LevelLoader.PathOf(4, levels.Folder)));
        Assert.Contains("level1.json: already one object a line", output.ToString());
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(LevelLoader.PathOf(1, levels.Folder)));
        // No file with this ending may stay behind after a rewrite.
        Assert.Empty(Directory.GetFiles(levels.Folder, "*.formatting"));
    }
}
