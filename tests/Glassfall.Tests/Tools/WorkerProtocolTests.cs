/*
 * Runs the worker's line protocol in memory, where a request is one line of text and so is its
 * answer. Serve feeds lines to Worker.Serve from a string and splits what was written, and the
 * decoders of WorkerProtocol then read it back. Tests that check recovery send Good after a bad
 * line: only a worker that is still in step answers it with a win. The remaining tests call the
 * encoders and decoders directly.
 */
using Glassfall.LevelChecker;

namespace Glassfall.Tests.Tools;

public class WorkerProtocolTests
{
    /// <summary>
    /// The reader ends after the last line, which lets Worker.Serve return. Empty lines in the
    /// output are dropped and don't count as answers.
    /// </summary>
    private static string[] Serve(string folder, params string[] lines)
    {
        var output = new StringWriter();
        Worker.Serve(new StringReader(string.Join("\n", lines) + "\n"), output, folder);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// This play wins on LevelFixtures.Easy(1), so a test that sends it must first put that level
    /// in the folder.
    /// </summary>
    private static readonly string Good = WorkerProtocol.EncodeRequest(new PlayRequest(1, "2.5 pull -1.40 -0.25\n", 8.5f));

    [Theory]
    [InlineData("not json", "not a JSON line")]
    [InlineData("[1, 2]", "must hold a JSON object")]
    [InlineData("{\"level\": 0, \"seconds\": 5, \"script\": \"\"}", "level must be a whole number from 1 to 90")]
    [InlineData("{\"level\": 91, \"seconds\": 5, \"script\": \"\"}", "level must be a whole number from 1 to 90")]
    [InlineData("{\"level\": 1.5, \"seconds\": 5, \"script\": \"\"}", "level must be a whole number")]
    [InlineData("{\"level\": 1, \"seconds\": -1, \"script\": \"\"}", "seconds must be from 0 to 600")]
    [InlineData("{\"level\": 1, \"seconds\": 1e30, \"script\": \"\"}", "seconds must be from 0 to 600")]
    [InlineData("{\"level\": 1, \"seconds\": 5, \"script\": 7}", "script must be a string")]
    [InlineData("{\"level\": 1, \"seconds\": 5, \"script\": \"\", \"run\": \"rm\"}", "unknown member \"run\"")]
    [InlineData("{\"level\": 1, \"seconds\": 5, \"script\": \"2.5 fly 1 1\"}", "unknown action 'fly'")]
    [InlineData("{\"level\": 1, \"seconds\": 5, \"script\": \"3 pull 1 1\\n2 pull 1 1\"}", "events must be in time order")]
    // No file for the level: an empty view has a target of 0, which must not pass for a win.
    [InlineData("{\"level\": 7, \"seconds\": 5, \"script\": \"\"}", "level7.json: the file is missing")]
    [InlineData("{\"prove\": 0}", "prove must be a whole number from 1 to 90")]
    [InlineData("{\"prove\": \"1\"}", "prove must be a whole number")]
    [InlineData("{\"prove\": 1, \"script\": \"\"}", "unknown member \"script\"")]
    public void A_bad_request_gets_an_error_answer_and_the_worker_carries_on(string line, string error)
    {
        // Level 1 is the one level in the folder, so the row for level 7 passes the range check
        // and fails on the missing file.
        using var levels = new LevelFixtures().With(1, LevelFixtures.Easy(1));
        var answers = Serve(levels.Folder, line, Good);

        // One answer for each request: a bad line that gave none, or two, would shift the answers
        // after it.
        Assert.Equal(2, answers.Length);
        // An error answer reads as one whichever answer was expected: a play's or a proof's.
        var ex = Assert.Throws<WorkerException>(() => WorkerProtocol.DecodeAnswer(answers[0]));
        Assert.Contains(error, ex.Message);
        var problems = Assert.Throws<WorkerException>(() => WorkerProtocol.DecodeProblems(answers[0]));
        Assert.Contains(error, problems.Message);
        Assert.True(WorkerProtocol.DecodeAnswer(answers[1]).Won);
    }

    [Fact]
    public void Problems_past_the_bound_are_counted_in_the_last_one()
    {
        // Ten too many go in. The first MaxProblems - 1 are kept and the last place holds the
        // count, so 11 are left out: the ten and the one that gave up its place.
        var problems = Enumerable.Range(1, WorkerProtocol.MaxProblems + 10).Select(i => "problem " + i).ToList();
        var read = WorkerProtocol.DecodeProblems(WorkerProtocol.EncodeProblems(problems));
        Assert.Equal(WorkerProtocol.MaxProblems, read.Count);
        Assert.Equal(problems.Take(WorkerProtocol.MaxProblems - 1), read.Take(WorkerProtocol.MaxProblems - 1));
        Assert.Equal("... and 11 more problems", read[^1]);
        Assert.Equal(problems.Take(3), WorkerProtocol.DecodeProblems(WorkerProtocol.EncodeProblems(problems.Take(3).ToList())));
    }

    [Fact]
    public void An_overlong_line_is_refused_without_being_kept_and_the_next_one_is_read()
    {
        using var levels = new LevelFixtures().With(1, LevelFixtures.Easy(1));
        // The rest of the long line has to be skipped up to its line break. If the leftover were
        // read as a request, the second answer would be another error and not the win.
        var answers = Serve(levels.Folder, new string('x', WorkerProtocol.MaxLine + 10), Good);
        Assert.Contains("longer than", answers[0]);
        Assert.True(WorkerProtocol.DecodeAnswer(answers[1]).Won);
    }

    [Fact]
    public void A_result_reads_back_as_it_was_played()
    {
        using var levels = new LevelFixtures().With(1, LevelFixtures.Easy(1));
        // A pull that puts the ball back: nothing is thrown; then a throw that wins.
        var none = WorkerProtocol.EncodeRequest(new PlayRequest(1, "2.5 pull -0.5 0\n", 5f));
        var answers = Serve(levels.Folder, none, Good).Select(WorkerProtocol.DecodeAnswer).ToArray();
        Assert.Equal(new PlayResult(false, 0, 0, 0), answers[0]);
        Assert.Equal(new PlayResult(true, 1, 1, 3), answers[1]);
        // The same play run without the worker gives the same result, so nothing is lost on the
        // way through text.
        Assert.Equal(answers[1], Simulation.Run(new PlayRequest(1, "2.5 pull -1.40 -0.25\n", 8.5f), levels.Folder));
    }

    [Fact]
    public void A_proof_request_is_answered_with_the_levels_problems()
    {
        // The ledge is too short for the bottle: it falls untouched on every road.
        using var levels = new LevelFixtures().With(2, LevelFixtures.Level(2, 1, """
            { "prefab": "bottle", "name": "Leaner", "position": [4, -3.2], "rotation": 35 }
            """));
        var answer = WorkerProtocol.DecodeProblems(Serve(levels.Folder, WorkerProtocol.EncodeProveRequest(2)).Single());
        Assert.Equal(LevelProofs.Check(2, levels.Folder), answer);
        // Comparing the two lists alone would also pass if both were empty, so one expected
        // problem is looked for by its text.
        Assert.Contains(answer, p => p.StartsWith("level 2: a bottle falls untouched in ", StringComparison.Ordinal));
        Assert.Equal(["a", "b"], WorkerProtocol.DecodeProblems(WorkerProtocol.EncodeProblems(["a", "b"])));
    }

    [Theory]
    [InlineData("{\"won\": true, \"down\": 1, \"thrown\": 1, \"stars\": 4}")]
    [InlineData("{\"won\": \"yes\", \"down\": 1, \"thrown\": 1, \"stars\": 3}")]
    [InlineData("{\"won\": true, \"down\": -1, \"thrown\": 1, \"stars\": 3}")]
    [InlineData("{\"won\": true}")]
    public void The_solver_refuses_an_answer_that_is_not_a_result(string line)
    {
        // Assert.Throws wants this exact type, which keeps a malformed answer apart from a
        // well-formed error answer, reported as WorkerException.
        Assert.Throws<FormatException>(() => WorkerProtocol.DecodeAnswer(line));
    }
}
