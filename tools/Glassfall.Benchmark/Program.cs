using System.Diagnostics;
using System.Globalization;
using Glassfall.Hosting;
using Glassfall.Play;

// Per-frame cost of a level, measured in one run and compared with a bare physics world holding the same
// bodies, so the figure says how much the engine and the game add on top of the physics itself.
const string Usage = "usage: Glassfall.Benchmark [--level N] [--frames N] [--shatter-all] [--scene-load]";
var level = 1;
var frames = 300;
var shatterAll = false;
var sceneLoad = false;
try
{
    var reader = new OptionReader(args);
    while (reader.Next(out var option))
    {
        switch (option)
        {
            case "--level": level = reader.Int(option, 1, Glassfall.Scenes.SceneList.LevelCount); break;
            case "--frames": frames = reader.Int(option, 1, Benchmark.MaxFrames); break;
            case "--shatter-all": shatterAll = true; break;
            case "--scene-load": sceneLoad = true; break;
            case "--help":
                Console.WriteLine(Usage);
                return 0;
            default: throw OptionReader.Unknown(option);
        }
    }
    if (!Glassfall.Scenes.LevelLoader.Exists(level)) throw new OptionException($"--level: there is no level {level} yet");
}
catch (OptionException e)
{
    Console.Error.WriteLine($"Glassfall.Benchmark: {e.Message}");
    Console.Error.WriteLine(Usage);
    return 2;
}

var dataDir = Directory.CreateTempSubdirectory("glassfall-bench-").FullName;
try
{
    if (sceneLoad)
    {
        Benchmark.SceneLoads(dataDir, level);
        return 0;
    }
    var script = InputScript.Parse("2.0 pull -1.5 -0.55\n7.0 pull -1.4 -0.3\n", "benchmark");
    var session = new HeadlessSession(dataDir, level, script);
    // Settle the scene and let the first throw begin, so the measured frames include flight and contacts
    // (the glass of shattered bottles lies until the next ball waits in the slingshot, about 3 s later).
    session.RunFor(2.5f);
    var shatterFrame = 0.0;
    if (shatterAll)
    {
        var t0 = Stopwatch.GetTimestamp();
        Benchmark.ShatterEveryBottle(session);
        shatterFrame = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }

    // The same bodies, as they are now, in a plain world: both are then run for the same frames from here.
    var bare = session.Engine.Physics.CreateBareCopy();
    var bodies = bare.BodyList.Count;

    var game = new double[frames];
    for (var i = 0; i < frames; i++)
    {
        var t0 = Stopwatch.GetTimestamp();
        session.Frame();
        game[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }

    var raw = new double[frames];
    var stepsPerFrame = HeadlessRunner.FrameStep / Glassfall.Engine.Timing.Clock.FixedStep;
    var accumulator = 0f;
    for (var i = 0; i < frames; i++)
    {
        var t0 = Stopwatch.GetTimestamp();
        accumulator += stepsPerFrame;
        while (accumulator >= 1f - 1e-6f)
        {
            bare.Step(Glassfall.Engine.Timing.Clock.FixedStep);
            accumulator -= 1f;
        }
        raw[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }

    var gm = Median(game);
    var gp = Percentile(game, 0.99);
    var bm = Median(raw);
    var bp = Percentile(raw, 0.99);
    Console.WriteLine($"level {level}, {frames} frames at 1/60 s, {bodies} bodies{(shatterAll ? " (every bottle shattered)" : "")}");
    if (shatterAll) Console.WriteLine($"the breaking frame (every bottle at once): {shatterFrame:0.0} µs");
    Console.WriteLine($"game frame (update + physics): median {gm:0.0} µs, p99 {gp:0.0} µs");
    Console.WriteLine($"bare physics world:           median {bm:0.0} µs, p99 {bp:0.0} µs");
    Console.WriteLine($"ratio game / bare:            median {gm / Math.Max(bm, 0.001):0.00}, p99 {gp / Math.Max(bp, 0.001):0.00}");
    return 0;
}
finally
{
    Directory.Delete(dataDir, true);
}

static double Median(double[] xs) => Percentile(xs, 0.5);

static double Percentile(double[] xs, double p)
{
    var sorted = xs.OrderBy(x => x).ToArray();
    var index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
    return sorted[index];
}

internal static class Benchmark
{
    /// <summary>
    /// Times the frames that change scenes on the road main menu, grid, level N, grid, level N + 1 (or N - 1 for the
    /// last level), twice in one process: the first pass pays for everything done for the first time, the
    /// second shows what a load costs once the code is warm. Each figure is the frame that builds the scene and
    /// the one after it, where the new scene's objects start.
    /// </summary>
    public static void SceneLoads(string dataDir, int level)
    {
        var other = Glassfall.Scenes.LevelLoader.Exists(level + 1) ? level + 1 : level - 1;
        var road = new[]
        {
            Glassfall.Scenes.SceneList.LevelSelect, Glassfall.Scenes.SceneList.LevelScene(level),
            Glassfall.Scenes.SceneList.LevelSelect, Glassfall.Scenes.SceneList.LevelScene(other),
        };
        var session = new HeadlessSession(dataDir, Glassfall.Scenes.SceneList.MainMenu, []);
        session.RunFor(0.5f);
        foreach (var pass in new[] { "first pass", "second pass" })
        {
            var times = new List<(string Scene, double Build, double Next)>();
            foreach (var scene in pass == "first pass" ? road : road.Prepend(Glassfall.Scenes.SceneList.MainMenu))
            {
                session.Engine.Scenes.LoadScene(scene);
                var t0 = Stopwatch.GetTimestamp();
                session.Frame();
                var build = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                t0 = Stopwatch.GetTimestamp();
                session.Frame();
                times.Add((scene, build, Stopwatch.GetElapsedTime(t0).TotalMilliseconds));
                session.RunFor(0.5f);
            }
            var totals = times.Select(t => t.Build + t.Next).ToArray();
            var median = totals.Order().ElementAt((totals.Length - 1) / 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{pass}: median {median:0.0} ms, worst {totals.Max():0.0} ms"));
            foreach (var (scene, build, next) in times)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {scene,-18} build frame {build,6:0.0} ms, next frame {next,6:0.0} ms"));
            }
        }
    }

    /// <summary>Most frames one run measures: about half a minute of the heaviest level.</summary>
    public const int MaxFrames = 100_000;

    /// <summary>Breaks every bottle of the level at once and leaves the glass lying, the heaviest moment.</summary>
    public static void ShatterEveryBottle(HeadlessSession session)
    {
        foreach (var go in session.Engine.LiveObjects.Where(o => o.Tag == Tags.Pig).ToList())
        {
            var shatter = go.GetComponent<Glassfall.Engine.Effects.Shatter>() ?? go.AddComponent<Glassfall.Engine.Effects.Shatter>();
            shatter.FragmentTag = Tags.GlassFragment;
            shatter.ShatterNow();
        }
        session.Frame();
    }
}
