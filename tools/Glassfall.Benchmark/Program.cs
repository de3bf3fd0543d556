using System.Diagnostics;
using System.Globalization;
using Glassfall.Hosting;
using Glassfall.Play;

// Per-frame cost of a level, measured in one run and compared with a bare physics world holding the same
// bodies, so the figure says how much the engine and the game add on top of the physics itself.
const string Usage = "usage: Glassfall.Benchmark [--level N] [--levels DIR] [--frames N] [--settle S] [--shatter-all] [--scene-load]";
var level = 1;
string? levels = null;
var settle = 2.5f;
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
            case "--levels": levels = reader.OutputFolder(option); break;
            case "--settle": settle = reader.Seconds(option); break;
            case "--shatter-all": shatterAll = true; break;
            case "--scene-load": sceneLoad = true; break;
            case "--help":
                Console.WriteLine(Usage);
                return 0;
            default: throw OptionReader.Unknown(option);
        }
    }
    if (levels != null && !Directory.Exists(levels)) throw new OptionException($"--levels: there is no folder {SafeText.Quote(levels)}");
    if (!Glassfall.Scenes.LevelLoader.Exists(level, levels)) throw new OptionException($"--level: there is no level {level} yet");
}
catch (OptionException e)
{
    Console.Error.WriteLine($"Glassfall.Benchmark: {e.Message}");
    Console.Error.WriteLine(Usage);
    return 2;
}

string dataDir;
try
{
    dataDir = ScratchFolder.Create("glassfall-bench-");
}
catch (ScratchFolderException e)
{
    Console.Error.WriteLine($"Glassfall.Benchmark: {e.Message}");
    return 2;
}
try
{
    // The scene loads measure the level folder asked for too.
    Glassfall.Scenes.LevelSceneBuilder.LevelFolder = levels;
    try
    {
        Glassfall.Scenes.LevelLoader.Load(level, levels);
    }
    catch (Glassfall.Scenes.LevelFormatException e)
    {
        Console.Error.WriteLine($"Glassfall.Benchmark: {e.Message}");
        return 2;
    }
    if (sceneLoad)
    {
        Benchmark.SceneLoads(dataDir, level);
        return 0;
    }
    // The first pass times the first frames of the process, as a player's first level meets them (code not yet
    // compiled, then compiled quickly); passes are then repeated until the runtime has compiled the hot code
    // fully, and the last one gives the warm figures. Both are printed apart.
    var cold = Benchmark.Measure(Path.Combine(dataDir, "cold"), level, frames, shatterAll, settle);
    var warmUp = Stopwatch.StartNew();
    var passes = 0;
    while (passes < Benchmark.MinWarmUpPasses || warmUp.Elapsed < Benchmark.WarmUpTime)
    {
        Benchmark.Measure(Path.Combine(dataDir, $"warm-up-{passes}"), level, Math.Min(frames, 300), shatterAll, settle);
        passes++;
    }
    var warm = Benchmark.Measure(Path.Combine(dataDir, "warm"), level, frames, shatterAll, settle);
    Console.WriteLine($"level {level}, {frames} frames at 1/60 s, {warm.Bodies} bodies{(shatterAll ? " (every bottle shattered)" : "")}");
    Benchmark.Print("cold (the process's first frames)", cold);
    Benchmark.Print($"warm (after {passes} passes, {warmUp.Elapsed.TotalSeconds:0.0} s)", warm);
    return 0;
}
finally
{
    Directory.Delete(dataDir, true);
}

internal static class Benchmark
{
    /// <summary>Warm-up passes run at least this long, and at least <see cref="MinWarmUpPasses"/> of them.</summary>
    public static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(3);

    public const int MinWarmUpPasses = 3;

    /// <summary>Per-frame times of the game and of a bare physics world with the same bodies, in microseconds.</summary>
    public sealed record Figures(double[] Game, double[] Bare, int Bodies, int PeakContacts);

    /// <summary>
    /// Loads the level in a fresh session, plays a scripted throw up to its flight and times <paramref name="frames"/>
    /// frames of the game, then the same frames of a bare physics world holding the same bodies as they stood.
    /// </summary>
    public static Figures Measure(string dataDir, int level, int frames, bool shatterAll, float settle)
    {
        Directory.CreateDirectory(dataDir);
        var script = InputScript.Parse("2.0 pull -1.5 -0.55\n7.0 pull -1.4 -0.3\n", "benchmark");
        var session = new HeadlessSession(dataDir, level, script);
        // Settle the scene and let the first throw begin, so the measured frames include flight and contacts
        // (the glass of shattered bottles lies until the next ball waits in the slingshot, about 3 s later).
        session.RunFor(settle);
        if (shatterAll) ShatterEveryBottle(session);

        // The same bodies, as they are now, in a plain world: both are then run for the same frames from here.
        var bare = session.Engine.Physics.CreateBareCopy();
        var bodies = bare.BodyList.Count;

        var game = new double[frames];
        var peakContacts = session.Engine.Physics.ContactCount;
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            session.Frame();
            game[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            peakContacts = Math.Max(peakContacts, session.Engine.Physics.ContactCount);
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
        return new Figures(game, raw, bodies, peakContacts);
    }

    public static void Print(string title, Figures f)
    {
        var gm = Median(f.Game);
        var gp = Percentile(f.Game, 0.99);
        var bm = Median(f.Bare);
        var bp = Percentile(f.Bare, 0.99);
        Console.WriteLine(title + ":");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game frame (update + physics): median {gm:0.0} µs, p99 {gp:0.0} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare physics world:           median {bm:0.0} µs, p99 {bp:0.0} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio game / bare:            median {gm / Math.Max(bm, 0.001):0.00}, p99 {gp / Math.Max(bp, 0.001):0.00}"));
        // Wall time for each second of play: 1 means the game only just keeps up at 60 frames a second.
        var perSecond = f.Game.Sum() / 1e6 / (f.Game.Length * HeadlessRunner.FrameStep);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  wall time per second of play:  {perSecond:0.000} s; peak contacts {f.PeakContacts} (at most {Glassfall.Engine.Physics.PhysicsWorld.MaxContacts})"));
    }

    private static double Median(double[] xs) => Percentile(xs, 0.5);

    private static double Percentile(double[] xs, double p)
    {
        var sorted = xs.OrderBy(x => x).ToArray();
        var index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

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
