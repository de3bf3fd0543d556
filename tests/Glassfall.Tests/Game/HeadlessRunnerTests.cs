/*
 * Runs the game headless from input scripts and checks the exit code, the JSON report, the console
 * output and the errors for bad input. The Run helper writes a script into a fresh folder, plays
 * level 1 and returns the report and output before the folder is deleted. Other tests call
 * HeadlessRunner.Run themselves for faults and default folders, InputScript.Parse for syntax, or
 * HeadlessSession when the state must be altered before the report.
 */
using Glassfall.Hosting;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

public class HeadlessRunnerTests
{
    private const string ThreeThrows = """
        # three throws at level 1, all backwards off the level
        2.0 pull 1.5 0.2
        7.0 pull 1.4 -0.3   # a second, lower one
        12.0 pull 1.2 0.5
        """;

    /// <summary>
    /// The data folder is new for each call, so no save carries over from one run to the next. Both
    /// results are read before the finally block deletes the folder, which also happens when an
    /// assertion fails. A null language leaves the option unset.
    /// </summary>
    private static (string Report, string Output) Run(string script, float seconds, string? language = null)
    {
        var dir = LevelSession.NewDataDir();
        try
        {
            var scriptFile = Path.Combine(dir, "play.txt");
            var reportFile = Path.Combine(dir, "report.json");
            File.WriteAllText(scriptFile, script);
            var output = new StringWriter();
            var code = HeadlessRunner.Run(new RunOptions
            {
                Level = 1, InputFile = scriptFile, Seconds = seconds, ReportFile = reportFile,
                DataDir = Path.Combine(dir, "data"), Headless = true,
                Language = language == null ? null : System.Globalization.CultureInfo.GetCultureInfo(language),
            }, output);
            Assert.Equal(0, code);
            return (File.ReadAllText(reportFile), output.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_same_script_gives_the_same_report_byte_for_byte()
    {
        var a = Run(ThreeThrows, 20f);
        var b = Run(ThreeThrows, 20f);
        // The two runs used different folders, so nothing that differs between them, such as a
        // path, may get into the report.
        Assert.Equal(a.Report, b.Report);
        Assert.Contains("\"birdCount\": 3", a.Report);
        Assert.Contains("\"gameState\": \"Lost\"", a.Report);
        // Two bottles short with a rewarded video ready: the extra ball is on offer at the end.
        Assert.Contains("LEVEL1: extra ball offered after 20 s (1200 frames), 3 thrown", a.Output);
    }

    [Fact]
    public void The_report_holds_the_shared_state_the_store_events_and_objects_by_tag()
    {
        // One throw at 1.5 s in a run of 4 s, so the report is taken while the ball is still
        // flying and before there is a result.
        var (report, _) = Run("1.5 pull 1.5 -0.5\n", 4f);
        using var doc = System.Text.Json.JsonDocument.Parse(report);
        var root = doc.RootElement;
        Assert.Equal("LEVEL1", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("global").GetProperty("birdCount").GetInt32());
        Assert.Equal(1, root.GetProperty("store").GetProperty("SOUND").GetInt32());
        // The trailing space belongs to the event name and is compared too.
        Assert.Equal("1_StartLvl ", root.GetProperty("analytics")[0].GetProperty("name").GetString());
        Assert.Equal(4, root.GetProperty("objects").GetProperty("Bird").GetArrayLength());
        Assert.Equal(2, root.GetProperty("objects").GetProperty("Pig").GetArrayLength());
        Assert.Equal("BirdFlying", root.GetProperty("slingshot").GetProperty("state").GetString());
        Assert.Equal(0, root.GetProperty("bottles").GetProperty("counted").GetInt32());
        Assert.False(root.GetProperty("result").GetProperty("panelShown").GetBoolean());
    }

    [Fact]
    public void A_won_level_reports_the_bottles_the_message_and_the_stars()
    {
        var play = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Plays", "level1.txt"));
        var (report, _) = Run(play, 8f);
        using var doc = System.Text.Json.JsonDocument.Parse(report);
        var root = doc.RootElement;
        var result = root.GetProperty("result");
        Assert.Equal(2, root.GetProperty("bottles").GetProperty("counted").GetInt32());
        Assert.True(result.GetProperty("panelShown").GetBoolean());
        Assert.Equal(3, result.GetProperty("starsShown").GetInt32());
        // The stars shown, the stars saved and the value stored under level1 are separate readings
        // that must agree.
        Assert.Equal(3, result.GetProperty("starsSaved").GetInt32());
        Assert.Equal(3, root.GetProperty("store").GetProperty("level1").GetInt32());
        Assert.False(string.IsNullOrEmpty(result.GetProperty("message").GetString()));
    }

    [Fact]
    public void A_run_in_another_language_reports_the_message_in_it_as_written()
    {
        var play = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Plays", "level1.txt"));
        var (report, _) = Run(play, 8f, "ru-RU");
        Assert.Contains("\"message\": \"Уровень очищен\"", report);
    }

    /// <summary>
    /// The number after script: is the line in the script, counted from 1. In the third row both
    /// lines are well formed, and the second is refused because 1.0 comes after 2.0.
    /// </summary>
    [Theory]
    [InlineData("1.0 jump 1 2", "script:1: unknown action 'jump'")]
    [InlineData("2.0 down 1\n", "script:1: 'down' takes x y")]
    [InlineData("2.0 up\n1.0 up", "script:2: events must be in time order")]
    [InlineData("x down 1 2", "script:1: expected '<seconds> <action>")]
    [InlineData("1 down 1 2 furlongs", "units must be 'world' or 'px'")]
    public void A_bad_script_line_is_reported_with_its_line_number(string script, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(script));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Pixel_coordinates_are_on_the_reference_screen()
    {
        var events = InputScript.Parse("0.5 down 640 360 px\n0.6 up");
        Assert.Equal(ScriptUnits.Pixels, events[0].Units);
        // Parse keeps the pixel numbers as written and marks their unit, without converting them
        // to world units.
        Assert.Equal(new System.Numerics.Vector2(640, 360), events[0].Point);
    }

    [Fact]
    public void Without_a_data_folder_a_run_plays_in_a_temporary_one_and_leaves_the_players_alone()
    {
        var dir = LevelSession.NewDataDir();
        var home = Path.Combine(dir, "home");
        var temp = Path.Combine(dir, "tmp");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(temp);
        var reportFile = Path.Combine(dir, "report.json");
        // Both variables belong to the whole process, so their values are kept and put back in the
        // finally block; a null value removes the variable again. On Linux, .NET takes the local
        // data folder from XDG_DATA_HOME and the temporary folder from TMPDIR.
        var saved = (Xdg: Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Tmp: Environment.GetEnvironmentVariable("TMPDIR"));
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            Environment.SetEnvironmentVariable("TMPDIR", temp);
            // No DataDir is set, which is the case under test. The report goes into dir itself,
            // beside home and tmp, so it does not upset the checks that both are empty.
            var code = HeadlessRunner.Run(new RunOptions
            {
                Level = 1, InputFile = Path.Combine(AppContext.BaseDirectory, "Plays", "level1.txt"), Seconds = 8f,
                ReportFile = reportFile, Headless = true,
            }, new StringWriter(), new StringWriter());

            Assert.Equal(0, code);
            // The win was saved somewhere, and that somewhere is gone again; the player's folder was never made.
            Assert.Contains("\"level1\": 3", File.ReadAllText(reportFile));
            Assert.Empty(Directory.EnumerateFileSystemEntries(home));
            Assert.Empty(Directory.EnumerateFileSystemEntries(temp));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Xdg);
            Environment.SetEnvironmentVariable("TMPDIR", saved.Tmp);
            Directory.Delete(dir, true);
        }
    }

    public enum Fault
    {
        MissingScript,
        ScriptIsAFolder,
        ReportIsAFolder,
        /// <summary>
        /// Uses plain.txt as if it were a folder, so the report's path cannot be created.
        /// </summary>
        ReportUnderAFile,
    }

    [Theory]
    [InlineData(Fault.MissingScript, "missing.txt: cannot read it")]
    [InlineData(Fault.ScriptIsAFolder, "is a folder, not an input script")]
    [InlineData(Fault.ReportIsAFolder, "--report: cannot write")]
    [InlineData(Fault.ReportUnderAFile, "--report: cannot write")]
    public void A_script_or_report_that_cannot_be_used_stops_the_run_with_2_before_it_starts(Fault fault, string message)
    {
        var dir = LevelSession.NewDataDir();
        try
        {
            var plain = Path.Combine(dir, "plain.txt");
            File.WriteAllText(plain, "1 up\n");
            // These options are valid as they stand, and each fault changes one of them, so the
            // exit code 2 has a single cause.
            var options = new RunOptions { Level = 1, InputFile = plain, Seconds = 1f, DataDir = Path.Combine(dir, "data"), Headless = true };
            options = fault switch
            {
                Fault.MissingScript => options with { InputFile = Path.Combine(dir, "missing.txt") },
                Fault.ScriptIsAFolder => options with { InputFile = dir },
                Fault.ReportIsAFolder => options with { ReportFile = dir },
                _ => options with { ReportFile = Path.Combine(plain, "report.json") },
            };
            var output = new StringWriter();
            var errors = new StringWriter();

            Assert.Equal(2, HeadlessRunner.Run(options, output, errors));
            Assert.Contains(message, errors.ToString());
            Assert.Single(errors.ToString().TrimEnd('\n').Split('\n'));
            Assert.Equal("", output.ToString());
            // The test names the data folder but does not create it, so its absence shows that the
            // run never got as far as saving.
            Assert.False(Directory.Exists(Path.Combine(dir, "data")), "the run began");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_number_that_is_not_finite_is_written_as_null_and_named_in_the_log()
    {
        var dir = LevelSession.NewDataDir();
        try
        {
            // A session is used directly because the bad position has to be set after the level
            // has run and before the report is made.
            var session = new HeadlessSession(dir, 1, []);
            session.RunFor(0.5f);
            var bottle = session.Engine.LiveObjects.First(o => o.Tag == Glassfall.Play.Tags.Pig);
            // JSON has no number for NaN or infinity, and System.Text.Json by default throws when
            // asked to write one, so the report has to replace them.
            bottle.Transform.Position = new System.Numerics.Vector3(float.NaN, float.PositiveInfinity, 0);

            using var doc = System.Text.Json.JsonDocument.Parse(session.Report());
            var root = doc.RootElement;
            var reported = root.GetProperty("objects").GetProperty("Pig").EnumerateArray().First(o => o.GetProperty("name").GetString() == bottle.Name);
            Assert.Equal(System.Text.Json.JsonValueKind.Null, reported.GetProperty("x").ValueKind);
            Assert.Equal(System.Text.Json.JsonValueKind.Null, reported.GetProperty("y").ValueKind);
            Assert.Equal(System.Text.Json.JsonValueKind.Number, reported.GetProperty("rotation").ValueKind);
            // The warning stands last in the log of the very report it is about, so it must be
            // added before the log is written out. One entry names both fields.
            var warning = root.GetProperty("log").EnumerateArray().Last().GetProperty("text").GetString();
            Assert.Equal($"report: not a finite number, written as null: {bottle.Name}.x, {bottle.Name}.y", warning);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
