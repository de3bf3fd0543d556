/*
 * Checks where a found play ends up: SearchOutput.Write puts it in the named file and returns 0,
 * or, if that fails, puts the same text on the output writer and one line on the error writer, and
 * returns 1.
 */
using Glassfall.LevelChecker;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Tools;

public class SearchOutputTests
{
    private const string Play = "# a winning play of level 4\n2.5 pull -1.40 -0.50\n";

    [Fact]
    public void A_found_play_goes_to_its_file_or_when_that_fails_to_stdout_with_one_line()
    {
        var dir = LevelSession.NewDataDir();
        try
        {
            var good = Path.Combine(dir, "play.txt");
            // Something changed during the search: the folder the file was to go into is a file now.
            File.WriteAllText(Path.Combine(dir, "gone"), "");
            // A file stands where this path needs a folder, so the write has to fail.
            var bad = Path.Combine(dir, "gone", "play.txt");
            var (output, error) = (new StringWriter(), new StringWriter());

            Assert.Equal(0, SearchOutput.Write(good, Play, output, error));
            Assert.Equal(Play, File.ReadAllText(good));
            Assert.Equal("", output.ToString());

            // Both calls share the writers, so this match relies on the first having left output
            // empty.
            Assert.Equal(1, SearchOutput.Write(bad, Play, output, error));
            Assert.Equal(Play, output.ToString());
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"Glassfall.LevelChecker: --out: cannot write '{bad}'", line);
            Assert.EndsWith("the play follows on stdout", line.TrimEnd());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
