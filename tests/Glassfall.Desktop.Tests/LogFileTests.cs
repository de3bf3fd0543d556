/*
 * Tests the log file at two levels: LogFile alone on temporary folders, then the whole program run
 * twice in a window with its console output captured. The direct tests write inside a using block
 * and read afterwards, so the file is closed before its content is judged. A log has two names,
 * LogFile.Name and the same with ".1", and much of what is checked here is how lines move from the
 * first to the second.
 */
using Glassfall.Desktop.Logging;
using Glassfall.Engine.Platform;

namespace Glassfall.Desktop.Tests;

/// <summary>The window's quiet console and its log file in the data folder.</summary>
public class LogFileTests
{
    /// <summary>
    /// Each line carries the number 7, which the pattern for the second session expects in front of
    /// the level.
    /// </summary>
    private static LogLine Line(string text, LogLevel level = LogLevel.Normal) => new(7, level, text);

    [Fact]
    public void The_log_file_is_bounded_to_two_files_and_each_start_keeps_the_last_session()
    {
        using var dir = new TempFolder();
        var log = Path.Combine(dir.Path, LogFile.Name);
        using (var file = LogFile.Open(dir.Path, TextWriter.Null, maxBytes: 300)!)
        {
            // Forty messages of 27 or 28 characters make over 1,100 characters, more than two
            // files of 300 bytes can hold, so the oldest lines have to be dropped.
            for (var i = 0; i < 40; i++) file.Write(Line($"line {i} of the first session"));
        }
        Assert.InRange(new FileInfo(log).Length, 1, 300);
        Assert.InRange(new FileInfo(log + ".1").Length, 1, 300);
        Assert.Contains("line 39 of the first session", File.ReadAllText(log));
        // The full listing shows that the overflow did not go to a third file.
        Assert.Equal([LogFile.Name, LogFile.Name + ".1"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());

        using (var file = LogFile.Open(dir.Path, TextWriter.Null, maxBytes: 300)!)
        {
            file.Write(Line("the second session", LogLevel.Warning));
        }
        // Opening moved the previous log to ".1", so the last line of the first session is now
        // found there.
        Assert.Contains("line 39 of the first session", File.ReadAllText(log + ".1"));
        // The pattern is anchored at both ends of the text, so it also fails if the new session
        // was appended to the old log.
        Assert.Matches(@"^ +7 warning +the second session\n$", File.ReadAllText(log));
    }

    [Fact]
    public void Outside_text_reaches_the_file_on_one_line_escaped_and_capped()
    {
        using var dir = new TempFolder();
        using (var file = LogFile.Open(dir.Path, TextWriter.Null)!)
        {
            file.Write(Line("feed says \u001b[31mred\u001b[0m\nand a forged line"));
            file.Write(Line(new string('x', 50_000)));
        }
        var lines = File.ReadAllLines(Path.Combine(dir.Path, LogFile.Name));
        // Two writes must give two lines; a line break let through from the first message would
        // make a third.
        Assert.Equal(2, lines.Length);
        Assert.DoesNotContain('\u001b', lines[0]);
        Assert.Contains(@"\u001b[31mred\u001b[0m\u000aand a forged line", lines[0]);
        // The 60 characters of slack leave room for what is added round the capped text, such as
        // the note of its full length.
        Assert.InRange(lines[1].Length, LogFile.MaxLine, LogFile.MaxLine + 60);
        Assert.EndsWith("(50000 characters)", lines[1]);
    }

    [Fact]
    public void A_link_planted_as_the_log_file_is_replaced_and_its_target_left_alone()
    {
        using var dir = new TempFolder();
        var target = Path.Combine(dir.Path, "elsewhere.txt");
        File.WriteAllText(target, "not the game's");
        File.CreateSymbolicLink(Path.Combine(dir.Path, LogFile.Name), target);
        // Both names are links to the same target, so moving the old log aside is covered as well
        // as opening the new one.
        File.CreateSymbolicLink(Path.Combine(dir.Path, LogFile.Name + ".1"), target);

        using (var file = LogFile.Open(dir.Path, TextWriter.Null)!) file.Write(Line("hello"));

        Assert.Equal("not the game's", File.ReadAllText(target));
        // LinkTarget is null for an ordinary file, so the line was not written through the link.
        Assert.Null(new FileInfo(Path.Combine(dir.Path, LogFile.Name)).LinkTarget);
        Assert.Contains("hello", File.ReadAllText(Path.Combine(dir.Path, LogFile.Name)));
    }

    [Fact]
    public void A_data_folder_that_takes_no_file_costs_the_log_file_only()
    {
        using var dir = new TempFolder();
        // A folder where the log file should be.
        Directory.CreateDirectory(Path.Combine(dir.Path, LogFile.Name));
        var errors = new StringWriter();

        // Open reports the failure by returning null and does not throw, so a caller has to allow
        // for having no log file.
        Assert.Null(LogFile.Open(dir.Path, errors));
        Assert.StartsWith("Glassfall: warning: no log file in", errors.ToString());
        Assert.Single(errors.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void The_console_shows_warnings_only_and_everything_with_verbose_while_the_log_file_keeps_every_line()
    {
        using var screen = new XScreen(1280, 720, windowManager: false);
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        // Both runs share one data folder, so the second start finds the first run's log and moves
        // it aside.
        string[] Args(string shot) => ["--scene", "MainMenu", "--screenshot", Path.Combine(dir.Path, shot), "--screenshot-at", "1", "--data-dir", data];

        var quiet = DesktopProgram.Run(screen.Environment, Args("quiet.png"));
        Assert.True(quiet.ExitCode == 0, quiet.Out + quiet.Err);
        Assert.DoesNotContain("AD LOADED XXX", quiet.Out + quiet.Err);
        // Nor what ALSA says about a machine with no sound card (CI's): the game says it plays silently, once.
        Assert.DoesNotContain("ALSA lib", quiet.Err);
        // Read before the second run, which renames this file; the last assertion compares this
        // text with the ".1" file.
        var kept = File.ReadAllText(Path.Combine(data, LogFile.Name));
        Assert.Contains("info    AD LOADED XXX", kept);
        // A warning is in both: on a machine with no sound card, the sound output's.
        if (quiet.Out.Contains("No sound device", StringComparison.Ordinal)) Assert.Contains("warning No sound device", kept);

        var verbose = DesktopProgram.Run(screen.Environment, [.. Args("verbose.png"), "--verbose"]);
        Assert.True(verbose.ExitCode == 0, verbose.Out + verbose.Err);
        Assert.Contains("AD LOADED XXX", verbose.Out);
        // The first window's log is kept beside the second's.
        Assert.Equal(kept, File.ReadAllText(Path.Combine(data, LogFile.Name + ".1")));
    }
}
