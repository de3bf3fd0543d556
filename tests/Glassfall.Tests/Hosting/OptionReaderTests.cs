/*
 * Checks how command line values are read and refused, how output places are tried before a run,
 * and how outside text is escaped for display. Read makes an OptionReader over the arguments,
 * steps to the option with Next and then calls the method that its Kind selects. A refusal is an
 * OptionException whose message starts with the option's name. The probe methods are static and
 * take that name as an argument, since they work without a reader.
 */
using Glassfall.Hosting;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Hosting;

public class OptionReaderTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the test rows name a reading method by enum value
    /// instead of passing the method itself.
    /// </summary>
    public enum Kind
    {
        Level,
        Seconds,
        InputFile,
        OutputFile,
        OutputFolder,
    }

    /// <summary>
    /// Returns object so that whole numbers, seconds and paths share one helper. The boxed type
    /// counts in a comparison, which is why seconds are compared with 86_400f and not with 86400.
    /// </summary>
    private static object Read(Kind kind, params string[] args)
    {
        var reader = new OptionReader(args);
        // Next has to come first: it takes the option's name, and the reading method then takes
        // the value after it.
        Assert.True(reader.Next(out var option));
        return kind switch
        {
            Kind.Level => reader.Int(option, 1, 90),
            Kind.Seconds => reader.Seconds(option),
            Kind.InputFile => reader.InputFile(option),
            Kind.OutputFile => reader.OutputFile(option),
            _ => reader.OutputFolder(option),
        };
    }

    /// <summary>
    /// A plus sign is refused although it would leave the number in range, and a number too big for
    /// an int gets the same range message instead of an overflow error. Rows with a shorter text
    /// check only the start of the message.
    /// </summary>
    [Theory]
    [InlineData(Kind.Level, "91", "--x needs a whole number from 1 to 90, not '91'")]
    [InlineData(Kind.Level, "0", "--x needs a whole number from 1 to 90, not '0'")]
    [InlineData(Kind.Level, "+5", "--x needs a whole number from 1 to 90, not '+5'")]
    [InlineData(Kind.Level, "99999999999", "--x needs a whole number from 1 to 90")]
    [InlineData(Kind.Seconds, "1e12", "--x needs a number of seconds from 0 to 86400, not '1e12'")]
    [InlineData(Kind.Seconds, "86400.1", "--x needs a number of seconds from 0 to 86400")]
    [InlineData(Kind.Seconds, "NaN", "--x needs a number of seconds")]
    [InlineData(Kind.Seconds, "-0.5", "--x needs a number of seconds")]
    [InlineData(Kind.InputFile, "", "--x needs a file name, not an empty one")]
    [InlineData(Kind.OutputFile, "", "--x needs a file name, not an empty one")]
    [InlineData(Kind.OutputFolder, "", "--x needs a folder name, not an empty one")]
    [InlineData(Kind.Seconds, "\u001b[31m5", @"--x needs a number of seconds from 0 to 86400, not '\x1B[31m5'")]
    public void A_bad_value_is_refused_in_one_line_naming_the_option(Kind kind, string value, string message)
    {
        var e = Assert.Throws<OptionException>(() => Read(kind, "--x", value));
        Assert.StartsWith(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Values_at_their_limits_are_taken_and_a_missing_one_is_named()
    {
        Assert.Equal(90, Read(Kind.Level, "--x", "90"));
        Assert.Equal(86_400f, Read(Kind.Seconds, "--x", "86400"));
        Assert.Equal(0f, Read(Kind.Seconds, "--x", "0"));
        // With nothing after the option, Next still succeeds; the refusal comes from reading the
        // value.
        Assert.Equal("--x needs a value", Assert.Throws<OptionException>(() => Read(Kind.Level, "--x")).Message);
    }

    /// <summary>A folder holding a file, so that paths can name a folder, a file, or a place under a file.</summary>
    private sealed class Places : IDisposable
    {
        public string Folder { get; } = LevelSession.NewDataDir();

        public string File => Path.Combine(Folder, "plain.txt");

        /// <summary>
        /// The property File hides the class of that name, hence the full name here. Folder is set
        /// by its initializer before this body runs, so the path is ready.
        /// </summary>
        public Places() => System.IO.File.WriteAllText(File, "x");

        public void Dispose() => Directory.Delete(Folder, true);
    }

    [Fact]
    public void A_path_names_the_kind_of_place_it_must()
    {
        using var at = new Places();
        // A path that runs through a plain file can never be created, so it must be refused,
        // unlike a path through a folder that is merely missing.
        var underFile = Path.Combine(at.File, "deeper", "report.json");

        Assert.Contains("is a folder, not a file", Assert.Throws<OptionException>(() => Read(Kind.InputFile, "--x", at.Folder)).Message);
        Assert.Contains("is a folder, not a file", Assert.Throws<OptionException>(() => Read(Kind.OutputFile, "--x", at.Folder)).Message);
        Assert.Contains("is a file, not a folder", Assert.Throws<OptionException>(() => Read(Kind.OutputFolder, "--x", at.File)).Message);
        Assert.Contains("plain.txt', which is a file", Assert.Throws<OptionException>(() => Read(Kind.OutputFile, "--x", underFile)).Message);
        Assert.Contains("plain.txt', which is a file", Assert.Throws<OptionException>(() => Read(Kind.OutputFolder, "--x", underFile)).Message);
        // A place that does not exist yet is fine: it is made when written.
        Assert.Equal(Path.Combine(at.Folder, "new", "r.json"), Read(Kind.OutputFile, "--x", Path.Combine(at.Folder, "new", "r.json")));
    }

    [Fact]
    public void Probing_an_output_leaves_nothing_behind_and_keeps_what_was_there()
    {
        using var at = new Places();
        var fresh = Path.Combine(at.Folder, "sub", "report.json");

        // Tries three cases: a file in a folder that does not exist yet, a file that already has
        // content, and a new folder.
        OptionReader.ProbeOutputFile("--report", fresh);
        OptionReader.ProbeOutputFile("--report", at.File);
        OptionReader.ProbeOutputFolder("--write-sounds", Path.Combine(at.Folder, "sounds"));

        Assert.False(File.Exists(fresh));
        Assert.Equal("x", File.ReadAllText(at.File));
        // GetFiles throws when the folder is missing, so this also needs the sounds folder to
        // exist after the probe; just the files must be gone.
        Assert.Empty(Directory.GetFiles(Path.Combine(at.Folder, "sounds")));
    }

    [Theory]
    [InlineData(Kind.InputFile)]
    [InlineData(Kind.OutputFile)]
    public void A_pipe_or_a_device_is_refused_as_a_file_without_being_opened(Kind kind)
    {
        // Named pipes and /dev/zero are made and found here in the Linux way, so other systems
        // skip the test.
        if (!OperatingSystem.IsLinux()) return;
        using var at = new Places();
        var pipe = Path.Combine(at.Folder, "pipe");
        SpecialFiles.MakeFifo(pipe);

        foreach (var path in new[] { pipe, "/dev/zero" })
        {
            // Opening a pipe that has nobody at its other end can wait for ever, so the calls go
            // through Bounded instead of being made directly.
            var e = SpecialFiles.Bounded(() => Assert.Throws<OptionException>(() => Read(kind, "--x", path)));
            Assert.Equal($"--x: '{path}' is a pipe or a device, not a file", e.Message);
        }
        var probe = SpecialFiles.Bounded(() => Assert.Throws<OptionException>(() => OptionReader.ProbeOutputFile("--report", pipe)));
        Assert.Contains("is a pipe or a device", probe.Message);
    }

    [Fact]
    public void A_place_that_cannot_be_written_is_refused_before_the_run()
    {
        // /proc takes no new files, even from root.
        if (!Directory.Exists("/proc/self")) return;
        // The folder is there but takes no new entries, so a check that it exists would not be
        // enough; the probe has to try the write.
        var e = Assert.Throws<OptionException>(() => OptionReader.ProbeOutputFile("--report", "/proc/glassfall-report.json"));
        Assert.StartsWith("--report: cannot write '/proc/glassfall-report.json'", e.Message);
        var f = Assert.Throws<OptionException>(() => OptionReader.ProbeOutputFolder("--write-sounds", "/proc/glassfall-sounds"));
        Assert.StartsWith("--write-sounds: cannot write into '/proc/glassfall-sounds'", f.Message);
    }

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("\u001b[2J\u001b]0;x\u0007", @"\x1B[2J\x1B]0;x\x07")]
    [InlineData("a\nb\rc\td", @"a\nb\rc\td")]
    [InlineData("\u009b31m\u007f", @"\u009B31m\x7F")]
    [InlineData("back\\slash", @"back\\slash")]
    [InlineData("\u202Eevil\u2066", @"\u202Eevil\u2066")]
    [InlineData("Уровень 日本 😀", "Уровень 日本 😀")]
    public void Outside_text_is_shown_with_its_control_characters_escaped(string text, string shown)
    {
        Assert.Equal(shown, SafeText.Escape(text));
    }

    /// <summary>
    /// The first half is followed by a space and the second by a comma, so neither finds its
    /// partner, while the emoji is a proper pair of two chars.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_is_escaped_and_a_pair_kept()
    {
        // Built in code: an attribute cannot hold a lone surrogate.
        Assert.Equal(@"lone \uD800 and \uDC00, paired 😀", SafeText.Escape("lone " + (char)0xD800 + " and " + (char)0xDC00 + ", paired 😀"));
    }

    [Fact]
    public void Long_outside_text_is_cut()
    {
        var shown = SafeText.Escape(new string('a', 10_000));
        // The extra one is the ellipsis, a single character added after the MaxShown letters that
        // are kept.
        Assert.Equal(SafeText.MaxShown + 1, shown.Length);
        Assert.EndsWith("…", shown);
    }
}
