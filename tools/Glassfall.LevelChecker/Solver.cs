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

    public LevelSolution Solve(int level)
    {
        var data = LevelLoader.Load(level, levelFolder);
        var throws = data.Balls.Count - 1;
        var header = $"# a winning play of level {level}: {throws} balls for {data.Target} bottles\n";

        // Plays kept for the next depth, best first: their script lines after the header.
        var kept = new List<string> { "" };
        int sampled = 0, breaking = 0, winning = 0;
        for (var depth = 0; depth < throws; depth++)
        {
            var time = Simulation.ThrowTime(depth);
            var candidates = new List<string>();
            foreach (var prefix in kept)
            {
                foreach (var p in _pulls) candidates.Add(prefix + Simulation.PullLine(time, p.X, p.Y));
            }
            var results = pool.Run(candidates.Select(c => new PlayRequest(level, header + c, time + Simulation.TurnGap)).ToList());
            if (depth == 0)
            {
                sampled = results.Length;
                breaking = results.Count(r => r.Down > 0);
                winning = results.Count(r => r.Won);
            }
            var won = Array.FindIndex(results, r => r.Won);
            log?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level} throw {depth + 1}: {candidates.Count} plays, best {results.Max(r => r.Down)} of {data.Target} down{(won >= 0 ? ", won" : "")}"));
            if (won >= 0)
            {
                return new LevelSolution
                {
                    Level = level, Balls = throws, Target = data.Target, Bottles = data.Objects.Count(o => o.Prefab == "bottle"),
                    Throws = depth + 1, Stars = results[won].Stars, Sampled = sampled, Breaking = breaking, Winning = winning,
                    Play = header + candidates[won],
                };
            }
            // The best plays so far: most bottles down, and the earliest in the grid among equals. Plays that
            // end alike are told apart by nothing else, so repeats of one count are kept only up to the beam.
            kept = Enumerable.Range(0, results.Length)
                .OrderByDescending(i => results[i].Down)
                .ThenBy(i => i)
                .Take(beam)
                .Select(i => candidates[i])
                .ToList();
        }
        return new LevelSolution
        {
            Level = level, Balls = throws, Target = data.Target, Bottles = data.Objects.Count(o => o.Prefab == "bottle"),
            Sampled = sampled, Breaking = breaking, Winning = winning,
        };
    }

    /// <summary>Solves each level in turn; levels without a file are left out.</summary>
    public IReadOnlyList<LevelSolution> SolveAll(IEnumerable<int> levels) =>
        levels.Where(n => LevelLoader.Exists(n, levelFolder)).Select(Solve).ToList();

    /// <summary>One line per level for the console.</summary>
    public static string Summary(LevelSolution s) => string.Create(CultureInfo.InvariantCulture,
        $"level {s.Level}: {(s.Solved ? $"solved in {s.Throws} of {s.Balls} throws, {s.Stars} stars" : "not solved")}; " +
        $"of {s.Sampled} first throws {LevelTable.Percent(s.BreakShare)} break a bottle and {LevelTable.Percent(s.WinShare)} win");
}
