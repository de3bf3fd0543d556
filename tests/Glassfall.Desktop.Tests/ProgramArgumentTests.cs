/*
 * Runs the desktop game, the level checker and the benchmark as child processes and judges them by
 * exit code and printed text. Each test gets a fresh folder of prepared files from the
 * constructor; Expand turns a row's argument string into real arguments pointing at those files,
 * and AssertRefused holds the checks shared by the refusals. Bad arguments and an unusable
 * temporary folder must give exit code 2, a display that cannot be reached gives 1, and help gives
 * 0. The cases lean on Unix features such as named pipes, /dev and /proc.
 */
using System.Net.Sockets;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The built programs under bad arguments, each in a child process as a player or a script would start them:
/// a bad value ends the program with 2 and one line naming it, never a stack trace, a hang or a silent change.
/// </summary>
public sealed class ProgramArgumentTests : IDisposable
{
    // A folder, a plain file in it, a script larger than 1 MiB, a script with a bad line and one whose name holds
    // a terminal escape sequence.
    private readonly string _dir = Directory.CreateTempSubdirectory("glassfall-args-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case has its own
    /// files and cannot see what another left behind. Some rows rely on what is absent here: there
    /// are no level files, and nothing is called "none", "none.json", "shots" or "sounds". Adding
    /// such a name would break them.
    /// </summary>
    public ProgramArgumentTests()
    {
        // A valid one-event script, for rows where something else is at fault. It also serves as
        // the plain file standing where a folder is wanted.
        File.WriteAllText(Path.Combine(_dir, "plain.txt"), "1.0 up\n");
        // 1,048,576 + 1 bytes, the smallest size over the limit, so a check that is off by one
        // shows up.
        File.WriteAllBytes(Path.Combine(_dir, "big.txt"), new byte[(1 << 20) + 1]);
        // Each line is valid by itself; the second goes back from 1.0 to 0.5, which is why the
        // expected message points at bad.txt:2.
        File.WriteAllText(Path.Combine(_dir, "bad.txt"), "1.0 up\n0.5 up\n");
        File.WriteAllText(Path.Combine(_dir, "\u001b[31mred.txt"), "1.0 jump\n");
        // A named pipe nobody writes to or reads from: opening it would block for ever.
        using var mkfifo = System.Diagnostics.Process.Start("/usr/bin/mkfifo", [Path.Combine(_dir, "fifo")]);
        // The pipe has to exist before a test passes its path on; otherwise the program could
        // report a missing file instead of a pipe.
        mkfifo.WaitForExit();
    }

    /// <summary>
    /// xUnit calls this after each case, failed ones included, so the folder goes with everything a
    /// program wrote into it.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Splitting comes before replacing, so a placeholder's path stays one argument even if it
    /// contains a space, while a row itself cannot put a space inside an argument. For example,
    /// "--report {file}/report.json" gives two arguments, the second ending in
    /// plain.txt/report.json. A lone '' stands for an empty argument, and text without a
    /// placeholder, such as /dev/zero, passes through unchanged.
    /// </summary>
    private string[] Expand(string args) =>
        args.Split(' ').Select(a => a == "''" ? "" : a
            .Replace("{dir}", _dir)
            .Replace("{file}", Path.Combine(_dir, "plain.txt"))
            .Replace("{fifo}", Path.Combine(_dir, "fifo"))
            .Replace("{big}", Path.Combine(_dir, "big.txt"))
            .Replace("{bad}", Path.Combine(_dir, "bad.txt"))
            .Replace("{red}", Path.Combine(_dir, "\u001b[31mred.txt"))).ToArray();

    /// <summary>
    /// The message is matched as a substring of the error stream, so a row may give the full line
    /// or just the part that does not depend on the temporary path.
    /// </summary>
    private static void AssertRefused(DesktopProgram.Result result, string message, bool oneLine)
    {
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Err);
        // .NET stack trace lines begin with this indented "at", so an unhandled exception is
        // caught here even when the right message was printed too.
        Assert.DoesNotContain("   at ", result.Err);
        Assert.DoesNotContain("Exception", result.Err);
        // A raw escape character would let a file name or argument control the player's terminal;
        // the visible form \x1B is what the rows expect.
        Assert.DoesNotContain('\u001b', result.Err);
        // The final newline is trimmed first, since "text\n" would otherwise split into two parts,
        // the second one empty.
        if (oneLine) Assert.Single(result.Err.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// Some values are tried with and without --headless, so that both ways of starting refuse
    /// them. Reading /dev/zero would never reach an end, and opening the pipe would wait for a
    /// partner, so those rows also show that the kind of file is checked before it is read. Paths
    /// under /proc serve as places where nothing can be created, whatever the user's rights. In
    /// {file}/report.json the parent is a plain file, so no folder can be made there.
    /// </summary>
    [Theory]
    [InlineData("--level 91", "Glassfall: --level needs a whole number from 1 to 90, not '91'")]
    [InlineData("--headless --seconds 1e12", "Glassfall: --seconds needs a number of seconds from 0 to 86400, not '1e12'")]
    [InlineData("--screenshot-at 1e12", "--screenshot-at needs a number of seconds")]
    [InlineData("--window-size 99999x10", "--window-size needs WIDTHxHEIGHT")]
    [InlineData("--input ''", "Glassfall: --input needs a file name, not an empty one")]
    [InlineData("--input {dir}", "is a folder, not a file")]
    [InlineData("--headless --input /dev/zero", "Glassfall: --input: '/dev/zero' is a pipe or a device, not a file")]
    [InlineData("--headless --input {fifo}", "fifo' is a pipe or a device, not a file")]
    [InlineData("--input {fifo}", "Glassfall: --input: ")]
    [InlineData("--headless --settings {fifo}", "Glassfall: --settings: ")]
    [InlineData("--settings /dev/zero", "--settings: '/dev/zero' is a pipe or a device, not a file")]
    [InlineData("--headless --report {fifo}", "Glassfall: --report: ")]
    [InlineData("--screenshot {fifo}", "Glassfall: --screenshot: ")]
    [InlineData("--frame-log {fifo}", "Glassfall: --frame-log: ")]
    [InlineData("--headless --input {big}", "big.txt: larger than 1 MiB")]
    [InlineData("--headless --input {bad}", "bad.txt:2: events must be in time order")]
    [InlineData("--headless --input {red}", @"\x1B[31mred.txt:1: unknown action 'jump'")]
    [InlineData("--input {red}", @"\x1B[31mred.txt:1: unknown action 'jump'")]
    [InlineData("--headless --report {dir}", "--report: ")]
    [InlineData("--headless --report {file}/report.json", "plain.txt', which is a file")]
    [InlineData("--headless --report /proc/glassfall-report.json", "--report: cannot write '/proc/glassfall-report.json'")]
    [InlineData("--screenshot {dir}", "--screenshot: ")]
    [InlineData("--write-sounds {file}", "--write-sounds: ")]
    [InlineData("--write-sounds {file}/sounds", "plain.txt', which is a file")]
    [InlineData("--write-sounds /proc/glassfall-sounds", "--write-sounds: cannot write into '/proc/glassfall-sounds'")]
    [InlineData("--headless --data-dir ''", "Glassfall: --data-dir needs a folder name, not an empty one")]
    [InlineData("--data-dir {file}", "--data-dir: ")]
    public void The_game_refuses_a_bad_value_in_one_line_and_exits_with_2(string args, string message)
    {
        AssertRefused(DesktopProgram.Run(Expand(args)), message, oneLine: true);
    }

    [Theory]
    [InlineData("Glassfall.LevelChecker", "--verify", "--verify needs a value", true)]
    [InlineData("Glassfall.LevelChecker", "--verify 4", "--verify needs a value", true)]
    [InlineData("Glassfall.LevelChecker", "--verify four {file}", "--verify needs a whole number from 1 to 90, not 'four'", true)]
    [InlineData("Glassfall.LevelChecker", "--verify 91 {file}", "--verify needs a whole number from 1 to 90, not '91'", true)]
    [InlineData("Glassfall.LevelChecker", "--verify 4 {dir}", "is a folder, not a file", true)]
    [InlineData("Glassfall.LevelChecker", "--verify 4 /dev/zero", "'/dev/zero' is a pipe or a device, not a file", true)]
    [InlineData("Glassfall.LevelChecker", "--verify 4 {fifo}", "fifo' is a pipe or a device, not a file", true)]
    [InlineData("Glassfall.LevelChecker", "--search 4 --out /dev/full", "--out: '/dev/full' is a pipe or a device, not a file", true)]
    [InlineData("Glassfall.LevelChecker", "--verify 4 {bad}", "bad.txt:2: events must be in time order", true)]
    [InlineData("Glassfall.LevelChecker", "--verify 4 {file} extra", "--verify takes a level and a file, not also 'extra'", true)]
    [InlineData("Glassfall.LevelChecker", "--search", "--search needs a value", true)]
    [InlineData("Glassfall.LevelChecker", "--search -3", "--search needs a whole number from 1 to 90", true)]
    [InlineData("Glassfall.LevelChecker", "--search 4 --out", "--out needs a value", true)]
    [InlineData("Glassfall.LevelChecker", "--search 4 --out {dir}", "--out: ", true)]
    [InlineData("Glassfall.LevelChecker", "--search 4 --in x", "unknown option '--in'", true)]
    [InlineData("Glassfall.LevelChecker", "--solve 91", "Glassfall.LevelChecker: --solve needs a whole number from 1 to 90, not '91'", true)]
    [InlineData("Glassfall.LevelChecker", "--solve x\u001b[2J", @"--solve needs a whole number from 1 to 90, not 'x\x1B[2J'", true)]
    [InlineData("Glassfall.LevelChecker", "--solve all --jobs", "Glassfall.LevelChecker: --jobs needs a value", true)]
    [InlineData("Glassfall.LevelChecker", "--solve all --jobs 0", "--jobs needs a whole number from 1 to", true)]
    [InlineData("Glassfall.LevelChecker", "--solve all --out {file}", "--out: ", true)]
    [InlineData("Glassfall.LevelChecker", "--solve all --out /proc/glassfall-plays", "--out: cannot write into '/proc/glassfall-plays'", true)]
    [InlineData("Glassfall.LevelChecker", "--solve all --table {dir}", "--table: ", true)]
    [InlineData("Glassfall.LevelChecker", "--solve 4 --table {dir}/levels.md", "--table needs --solve all, not one level", true)]
    [InlineData("Glassfall.LevelChecker", "--solve all --levels {dir}/none", "--levels: there is no folder", true)]
    [InlineData("Glassfall.LevelChecker", "--solve all --levels {dir}", "--solve: no level files in", true)]
    [InlineData("Glassfall.LevelChecker", "--solve 4 5", "Glassfall.LevelChecker: unknown option '5'", true)]
    [InlineData("Glassfall.LevelChecker", "--format", "Glassfall.LevelChecker: --format needs a value", true)]
    [InlineData("Glassfall.LevelChecker", "--format ''", "--format needs a file name, not an empty one", true)]
    [InlineData("Glassfall.LevelChecker", "--format {dir}", "is a folder, not a file", true)]
    [InlineData("Glassfall.LevelChecker", "--format {dir}/none.json", "--format: there is no file", true)]
    [InlineData("Glassfall.LevelChecker", "--format all --levels", "--levels needs a value", true)]
    [InlineData("Glassfall.LevelChecker", "--format all --levels {file}", "is a file, not a folder", true)]
    [InlineData("Glassfall.LevelChecker", "--format {file} --levels {dir}", "--levels goes with --format all", true)]
    [InlineData("Glassfall.LevelChecker", "--prove 0", "Glassfall.LevelChecker: --prove needs a whole number from 1 to 90, not '0'", true)]
    [InlineData("Glassfall.LevelChecker", "--prove all --levels ''", "--levels needs a folder name, not an empty one", true)]
    [InlineData("Glassfall.LevelChecker", "--prove 4 --levels {dir}", "--prove: there is no file for level 4", true)]
    [InlineData("Glassfall.LevelChecker", "--prove all --fast", "unknown option '--fast'", true)]
    [InlineData("Glassfall.LevelChecker", "--worker --levels", "Glassfall.LevelChecker: --levels needs a value", true)]
    [InlineData("Glassfall.LevelChecker", "--worker --levels {dir}/none", "--levels: there is no folder", true)]
    [InlineData("Glassfall.LevelChecker", "--worker extra", "unknown option 'extra'", true)]
    [InlineData("Glassfall.LevelChecker", "--chek", "unknown option '--chek'", false)]
    [InlineData("Glassfall.Benchmark", "--level 0", "Glassfall.Benchmark: --level needs a whole number from 1 to 90, not '0'", false)]
    [InlineData("Glassfall.Benchmark", "--frames 1e9", "--frames needs a whole number from 1 to 100000", false)]
    [InlineData("Glassfall.Benchmark", "--frames", "--frames needs a value", false)]
    [InlineData("Glassfall.Benchmark", "--shatter", "unknown option '--shatter'", false)]
    [InlineData("Glassfall.Benchmark", "--levels {dir}/none", "Glassfall.Benchmark: --levels: there is no folder", false)]
    [InlineData("Glassfall.Benchmark", "--levels {dir} --level 1", "Glassfall.Benchmark: --level: there is no level 1 yet", false)]
    public void The_tools_refuse_bad_arguments_with_the_games_messages(string tool, string args, string message, bool oneLine)
    {
        AssertRefused(DesktopProgram.RunTool(tool, Expand(args)), message, oneLine);
    }

    /// <summary>
    /// The arguments are good in themselves, so the temporary folder is the one thing left to
    /// refuse. The messages stop at "in" because the path after it changes with each run.
    /// </summary>
    [Theory]
    [InlineData("Glassfall.Desktop", "--headless --level 1 --seconds 0.1", "Glassfall: cannot make a temporary folder in")]
    [InlineData("Glassfall.Benchmark", "--frames 1", "Glassfall.Benchmark: cannot make a temporary folder in")]
    [InlineData("Glassfall.LevelChecker", "--verify 4 {file}", "Glassfall.LevelChecker: cannot make a temporary folder in")]
    [InlineData("Glassfall.LevelChecker", "--search 4", "Glassfall.LevelChecker: cannot make a temporary folder in")]
    public void A_temporary_folder_that_cannot_be_made_is_said_in_one_line(string tool, string args, string message)
    {
        // Two ways for TMPDIR to be unusable: a path that does not exist and a path that is a
        // plain file.
        foreach (var tmp in new[] { Path.Combine(_dir, "none"), Path.Combine(_dir, "plain.txt") })
        {
            var result = DesktopProgram.RunTool(tool, new Dictionary<string, string> { ["TMPDIR"] = tmp }, Expand(args));
            AssertRefused(result, message, oneLine: true);
        }
    }

    /// <summary>
    /// Each command line pairs a folder that could be made with a second option that must be
    /// refused. The good option stands first, so a program that created folders while still reading
    /// its options would leave one behind and fail here.
    /// </summary>
    [Fact]
    public void A_refused_option_set_makes_none_of_its_folders()
    {
        var shots = Path.Combine(_dir, "shots");
        var sounds = Path.Combine(_dir, "sounds", "deeper");
        AssertRefused(DesktopProgram.Run(Expand($"--screenshot-dir {shots} --frame-log /proc/glassfall-frames.tsv")), "--frame-log: cannot write", oneLine: true);
        AssertRefused(DesktopProgram.Run(Expand($"--write-sounds {sounds} --screenshot-dir /proc/glassfall-shots")), "--screenshot-dir: cannot write into", oneLine: true);
        Assert.False(Directory.Exists(shots));
        // The parent is checked, not "deeper", because creating the nested path would have made
        // "sounds" first; its absence proves that neither was made.
        Assert.False(Directory.Exists(Path.Combine(_dir, "sounds")));
    }

    [Fact]
    public void A_display_with_no_x_server_behind_it_ends_the_window_with_1_and_says_so()
    {
        // The two other variables are emptied so that the desktop session running the tests does
        // not offer the program another way to open a window. The test needs display number 987 to
        // be unused on the machine.
        var result = DesktopProgram.Run(
            new Dictionary<string, string> { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = "", ["SDL_VIDEODRIVER"] = "" },
            "--data-dir", Path.Combine(_dir, "data"));

        // The exit code is 1, not 2, because the arguments are fine and it is the surroundings
        // that fail.
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Glassfall: cannot open a window: no X server answers on DISPLAY ':987'", result.Err);
        Assert.DoesNotContain("   at ", result.Err);
    }

    [Fact]
    public void A_wayland_socket_with_no_compositor_ends_the_window_with_1_and_says_so()
    {
        // A socket file that nobody listens on, as a crashed compositor leaves behind.
        var path = Path.Combine(_dir, "wayland-9");
        using (var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            socket.Bind(new UnixDomainSocketEndPoint(path));
        }
        // A bare name in WAYLAND_DISPLAY is looked up inside XDG_RUNTIME_DIR, so pointing that at
        // the test's folder keeps the program away from a real compositor. DISPLAY is emptied so
        // that X is not used instead. The name wayland-9 recurs in the path, the environment and
        // the expected message, and has to change in all three together.
        var result = DesktopProgram.Run(
            new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "wayland-9", ["XDG_RUNTIME_DIR"] = _dir, ["SDL_VIDEODRIVER"] = "" },
            "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Glassfall: cannot open a window: no Wayland compositor answers on WAYLAND_DISPLAY 'wayland-9'", result.Err);
    }

    [Fact]
    public void Help_lists_the_options_with_their_limits_and_exits_with_0()
    {
        var result = DesktopProgram.Run("--help");

        Assert.Equal(0, result.ExitCode);
        // The spaces between option and description are part of the match, so realigning the
        // help's columns means changing these lines too. The range 1 to 90 is the one the refusal
        // messages above give.
        Assert.Contains("--level N             open level N, 1 to 90", result.Out);
        Assert.Contains("--scene NAME          open the scene NAME", result.Out);
        Assert.Contains("a headless run's is a fresh temporary folder", result.Out);
    }
}
