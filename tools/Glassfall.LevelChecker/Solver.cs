using System.Globalization;
using System.Numerics;
using Glassfall.Scenes;

namespace Glassfall.LevelChecker;

/// <summary>
/// The throws the solver tries: pulls of the waiting ball from its rest point, at every angle step between
/// the lowest and highest angle and every length step between the shortest and longest pull. An angle of 0
/// pulls straight back (a flat throw); a positive one pulls down and back, throwing upwards. Pulls start
/// just past the 1.0 that puts the ball back and reach the slingshot's 1.5 radius.
/// </summary>
public sealed record ThrowGrid(int MinAngle = -15, int MaxAngle = 70, int AngleStep = 5, float MinPull = 1.15f, float MaxPull = 1.5f, int PullSteps = 8)
{
    /// <summary>The pulls in a fixed order: angle by angle, shortest pull first.</summary>
    public IReadOnlyList<Vector2> Pulls()
    {
        if (AngleStep < 1 || PullSteps < 1 || MaxAngle < MinAngle || MaxPull < MinPull)
            throw new ArgumentException("a throw grid needs positive steps and its low ends below its high ends");
        var list = new List<Vector2>();
        for (var angle = MinAngle; angle <= MaxAngle; angle += AngleStep)
        {
            var a = angle * MathF.PI / 180f;
            for (var k = 0; k < PullSteps; k++)
            {
                var pull = PullSteps == 1 ? MaxPull : MinPull + (MaxPull - MinPull) * k / (PullSteps - 1);
                list.Add(new Vector2(-pull * MathF.Cos(a), -pull * MathF.Sin(a)));
            }
        }
        return list;
    }
}

/// <summary>What the solver found for one level.</summary>
public sealed record LevelSolution
{
    public required int Level { get; init; }
    public required int Balls { get; init; }
    public required int Target { get; init; }
    public required int Bottles { get; init; }
    public bool Solved => Play != null;

    /// <summary>The fewest throws of a win found, 0 when none was found.</summary>
    public int Throws { get; init; }

    /// <summary>The stars the game gave the win found.</summary>
    public int Stars { get; init; }

    /// <summary>First throws tried, and of those the ones that broke at least one bottle and the ones that won.</summary>
    public required int Sampled { get; init; }
    public required int Breaking { get; init; }
    public required int Winning { get; init; }

    /// <summary>The winning play as an input script, or null.</summary>
    public string? Play { get; init; }

    public double BreakShare => Sampled == 0 ? 0 : (double)Breaking / Sampled;
    public double WinShare => Sampled == 0 ? 0 : (double)Winning / Sampled;
}

/// <summary>
/// Searches for winning plays, throw by throw. It tries every throw of the grid as the first throw; that sweep
/// is also the level's difficulty figure. When none wins it keeps the few plays that left the most bottles
/// down and tries every throw of the grid after each of them, and so on until the balls run out. The first
/// depth that wins gives the fewest throws, so a level can reach 3 stars when a win was found with two balls
/// to spare. Every choice is made from the results in the order of the plays, never from which worker
/// finished first.
/// </summary>
public sealed class Solver(WorkerPool pool, ThrowGrid? grid = null, int beam = 4, string? levelFolder = null, TextWriter? log = null)
{
    private readonly IReadOnlyList<Vector2> _pulls = (grid ?? new ThrowGrid()).Pulls();

    public LevelSolution Solve(int level) => SolveAll([level]).Single();

    /// <summary>Solves the levels side by side: each round sends the plays of every level still searching to
    /// the workers as one batch, so the workers stay busy while one level goes deeper. Levels without a file
    /// are left out.</summary>
    public IReadOnlyList<LevelSolution> SolveAll(IEnumerable<int> levels)
    {
        var searches = levels.Where(n => LevelLoader.Exists(n, levelFolder)).Select(n => new Search(n, LevelLoader.Load(n, levelFolder))).ToList();
        for (var depth = 0; searches.Any(s => s.Result == null); depth++)
        {
            var time = Simulation.ThrowTime(depth);
            var open = searches.Where(s => s.Result == null).ToList();
            var batch = new List<PlayRequest>();
            foreach (var s in open)
            {
                s.Candidates = s.Kept.SelectMany(prefix => _pulls.Select(p => prefix + Simulation.PullLine(time, p.X, p.Y))).ToList();
                batch.AddRange(s.Candidates.Select(c => new PlayRequest(s.Level, s.Header + c, time + Simulation.TurnGap)));
            }
            var results = pool.Run(batch);
            var offset = 0;
            foreach (var s in open)
            {
                s.Next(results.AsSpan(offset, s.Candidates.Count).ToArray(), depth, beam, log);
                offset += s.Candidates.Count;
            }
        }
        return searches.Select(s => s.Result!).ToList();
    }

    /// <summary>The search of one level, a throw at a time.</summary>
    private sealed class Search(int level, LevelData data)
    {
        public int Level => level;
        public string Header { get; } = $"# a winning play of level {level}: {data.Balls.Count - 1} balls for {data.Target} bottles\n";

        /// <summary>Plays kept for the next throw, best first: their script lines after the header.</summary>
        public List<string> Kept { get; private set; } = [""];

        public List<string> Candidates { get; set; } = [];
        public LevelSolution? Result { get; private set; }

        private int _sampled, _breaking, _winning;

        public void Next(PlayResult[] results, int depth, int beam, TextWriter? log)
        {
            var throws = data.Balls.Count - 1;
            if (depth == 0)
            {
                _sampled = results.Length;
                _breaking = results.Count(r => r.Down > 0);
                _winning = results.Count(r => r.Won);
            }
            var won = Array.FindIndex(results, r => r.Won);
            log?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level} throw {depth + 1}: {results.Length} plays, best {results.Max(r => r.Down)} of {data.Target} down{(won >= 0 ? ", won" : "")}"));
            if (won >= 0 || depth + 1 >= throws)
            {
                Result = new LevelSolution
                {
                    Level = level, Balls = throws, Target = data.Target, Bottles = data.Objects.Count(o => o.Prefab == "bottle"),
                    Throws = won >= 0 ? depth + 1 : 0, Stars = won >= 0 ? results[won].Stars : 0,
                    Sampled = _sampled, Breaking = _breaking, Winning = _winning,
                    Play = won >= 0 ? Header + Candidates[won] : null,
                };
                return;
            }
            // The best plays so far: most bottles down, and the earliest in the grid among equals.
            Kept = Enumerable.Range(0, results.Length)
                .OrderByDescending(i => results[i].Down)
                .ThenBy(i => i)
                .Take(beam)
                .Select(i => Candidates[i])
                .ToList();
        }
    }

    /// <summary>One line per level for the console.</summary>
    public static string Summary(LevelSolution s) => string.Create(CultureInfo.InvariantCulture,
        $"level {s.Level}: {(s.Solved ? $"solved in {s.Throws} of {s.Balls} throws, {s.Stars} stars" : "not solved")}; " +
        $"of {s.Sampled} first throws {LevelTable.Percent(s.BreakShare)} break a bottle and {LevelTable.Percent(s.WinShare)} win");
}
