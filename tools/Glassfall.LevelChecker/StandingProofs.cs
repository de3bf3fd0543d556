using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;
using Glassfall.Hosting;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.LevelChecker;

/// <summary>How a trial's level file is changed before it opens: as it is, every loose body moved by a few
/// thousandths of a unit (one seeded draw each), or every object made in the reverse order.</summary>
public enum StartChange
{
    None,
    Nudged,
    Reversed,
}

/// <summary>One way of opening and playing a level that must lose it no bottle: a road in, a lead in frames, the
/// throw every ball gets (null: no throw at all) and a change of the start.</summary>
public sealed record Trial(Road Road, int Lead, int? Throw, StartChange Change = StartChange.None, int Seed = 0)
{
    public string Describe()
    {
        var road = Road switch
        {
            Road.Direct => "opened with --level",
            Road.Grid => "opened from the grid",
            Road.Replay => "replayed",
            _ => "opened with the next-level button",
        };
        var lead = Road == Road.Direct || Lead == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $" {Lead} frame(s) later");
        var change = Change switch
        {
            StartChange.Nudged => string.Create(CultureInfo.InvariantCulture, $", its loose bodies nudged (draw {Seed})"),
            StartChange.Reversed => ", its objects made in the reverse order",
            _ => "",
        };
        var play = Throw is { } k ? $"every ball thrown away ({StandingProofs.Throws[k].Name})" : "left alone";
        return $"{road}{lead}{change}, {play}";
    }
}

/// <summary>What came of a trial: bottles counted, whether one went into the water, bottles gone without being
/// counted (a boundary took them), whether a thrown ball touched a bottle or a loose block, and prints of every
/// loose body's pose, one a second until the game first stands still or the level ends (after that the
/// adverts loaded by then decide what comes), equal between two trials only when they moved alike to the bit.</summary>
public sealed record TrialOutcome(int Down, bool Water, int Gone, string? Touched, IReadOnlyList<ulong> Prints)
{
    /// <summary>The bottles counted or taken, by name.</summary>
    public IReadOnlyList<string> Fallen { get; init; } = [];

    public bool Lost => Down > 0 || Water || Gone > 0;

    /// <summary>Whether two trials moved alike for as long as both were printed.</summary>
    public bool MovedAs(TrialOutcome other) => Prints.Take(other.Prints.Count).SequenceEqual(other.Prints.Take(Prints.Count));
}

/// <summary>
/// No bottle falls untouched, on any road into a level: for every road (and several frames of lead before it),
/// left alone and with every ball thrown away from the bottles in several directions, and with the start changed
/// a little (loose bodies a few thousandths of a unit off, the objects made in the reverse order), the level runs
/// <see cref="Seconds"/> seconds and no bottle is counted, goes into the water or is taken by a boundary. Every
/// road, at every lead, must also move exactly as the <c>--level</c> road does.
/// </summary>
public static class StandingProofs
{
    /// <summary>How long each trial runs after the level's scene is up.</summary>
    public const float Seconds = 60f;

    /// <summary>Leads, in frames, of the roads that have a scene before the level: six cover every phase of
    /// the 1/60 s frames against the 0.02 s physics steps.</summary>
    public static readonly int[] Leads = [0, 1, 2, 3, 4, 5];

    /// <summary>A lead of three minutes of play before a replay or the next level, which moves the game clock
    /// far from where the <c>--level</c> road starts it (the grid's frames cost too much to wait that long there).</summary>
    public const int LongLead = 60 * 60 * 3;

    /// <summary>Seeds of the nudged starts.</summary>
    public static readonly int[] NudgeSeeds = [1, 2, 3];

    /// <summary>How far a nudge moves a loose body, at most, along each axis.</summary>
    public const float Nudge = 0.003f;

    /// <summary>A throw away from the bottles: the pull from the rest point when the bottles stand to the right
    /// of the slingshot (mirrored when they stand to its left). The ball flies opposite to the pull. A pull
    /// straight down is not one: the slingshot keeps a finger between its prongs at the rest point.</summary>
    public sealed record AwayThrow(string Name, float X, float Y);

    public static readonly AwayThrow[] Throws =
    [
        new("straight back", 1.5f, 0f),
        new("back and up", 1.06f, -1.06f),
        new("steeply up", 0.72f, -1.32f),
        new("into the ground behind", 0.85f, 0.85f),
    ];

    /// <summary>Every trial of a level, the <c>--level</c> road first. The next-level road needs the level
    /// before in the same folder.</summary>
    public static IReadOnlyList<Trial> TrialsOf(int level, string? levelFolder = null)
    {
        var list = new List<Trial>();
        var plays = new int?[] { null }.Concat(Enumerable.Range(0, Throws.Length).Select(k => (int?)k)).ToArray();
        foreach (var play in plays)
        {
            list.Add(new Trial(Road.Direct, 0, play));
            foreach (var road in new[] { Road.Grid, Road.Replay, Road.Next })
            {
                if (!LevelRoads.Leads(road, level) || (road == Road.Next && !LevelLoader.Exists(level - 1, levelFolder))) continue;
                list.AddRange(Leads.Select(lead => new Trial(road, lead, play)));
                if (road != Road.Grid) list.Add(new Trial(road, LongLead, play));
            }
            list.AddRange(NudgeSeeds.Select(seed => new Trial(Road.Direct, 0, play, StartChange.Nudged, seed)));
            list.Add(new Trial(Road.Direct, 0, play, StartChange.Reversed));
        }
        return list;
    }

    /// <summary>Runs every trial of the level and says what went wrong, a line for each kind of fault.</summary>
    public static IReadOnlyList<string> Check(int level, string? levelFolder = null)
    {
        var problems = new List<string>();
        var lost = new List<(Trial Trial, TrialOutcome Outcome)>();
        var differ = new List<Trial>();
        var touched = new List<(Trial Trial, string What)>();
        var plain = new Dictionary<int, TrialOutcome>();
        var trials = TrialsOf(level, levelFolder);
        foreach (var trial in trials)
        {
            TrialOutcome outcome;
            try
            {
                outcome = Run(level, trial, levelFolder);
            }
            catch (InvalidOperationException e)
            {
                problems.Add($"level {level}: {trial.Describe()}: {e.Message}.");
                continue;
            }
            var key = trial.Throw ?? -1;
            if (outcome.Lost) lost.Add((trial, outcome));
            if (outcome.Touched != null) touched.Add((trial, outcome.Touched));
            if (trial.Change != StartChange.None) continue;
            if (trial.Road == Road.Direct) plain[key] = outcome;
            else if (!outcome.MovedAs(plain[key])) differ.Add(trial);
        }
        if (lost.Count > 0)
        {
            var (t, o) = lost[0];
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"level {level}: a bottle falls untouched in {lost.Count} of {trials.Count} trials; first, {t.Describe()}: {What(o)} in {Seconds:0} s."));
        }
        if (differ.Count > 0)
            problems.Add($"level {level}: {differ.Count} trial(s) move otherwise than the same play opened with --level: {string.Join("; ", differ.Take(4).Select(t => t.Describe()))}.");
        if (touched.Count > 0)
            problems.Add($"level {level}: a ball thrown away from the bottles touches {touched[0].What} in {touched.Count} trial(s); first, {touched[0].Trial.Describe()}.");
        return problems;
    }

    private static string What(TrialOutcome o)
    {
        var parts = new List<string>();
        if (o.Down > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{o.Down} bottle(s) counted"));
        if (o.Water) parts.Add("a bottle in the water");
        if (o.Gone > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{o.Gone} bottle(s) taken by a boundary"));
        return string.Join(", ", parts) + (o.Fallen.Count > 0 ? $" ({string.Join(", ", o.Fallen)})" : "");
    }

    /// <summary>Runs one trial in this process (the game's shared state is process-wide: one at a time).</summary>
    public static TrialOutcome Run(int level, Trial trial, string? levelFolder = null)
    {
        var source = levelFolder ?? LevelLoader.DefaultFolder;
        string? scratch = null;
        var folder = levelFolder;
        if (trial.Change != StartChange.None)
        {
            scratch = Directory.CreateTempSubdirectory("glassfall-prove-").FullName;
            File.WriteAllText(LevelLoader.PathOf(level, scratch), Changed(level, source, trial));
            folder = scratch;
        }
        var before = LevelSceneBuilder.LevelFolder;
        LevelSceneBuilder.LevelFolder = folder;
        try
        {
            var session = LevelRoads.Open(level, trial.Road, trial.Lead);
            return Play(session, trial.Throw is { } k ? Throws[k] : null);
        }
        finally
        {
            LevelSceneBuilder.LevelFolder = before;
            if (scratch != null) Directory.Delete(scratch, true);
        }
    }

    /// <summary>The level file with the trial's change made.</summary>
    public static string Changed(int level, string folder, Trial trial)
    {
        var data = LevelLoader.Load(level, folder);
        var text = File.ReadAllText(LevelLoader.PathOf(level, folder));
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var objects = root["objects"]!.AsArray();
        if (objects.Count != data.Objects.Count) throw new InvalidOperationException($"level {level}: the file's objects and the loaded ones differ in number");
        if (trial.Change == StartChange.Reversed)
        {
            var items = objects.Select(o => o!.DeepClone()).Reverse().ToList();
            objects.Clear();
            foreach (var o in items) objects.Add(o);
        }
        else if (trial.Change == StartChange.Nudged)
        {
            var random = new Random(trial.Seed * 7919 + level);
            for (var i = 0; i < objects.Count; i++)
            {
                if (PrefabKinds.BodyOf(data.Objects[i]) != RigidbodyType2D.Dynamic) continue;
                var p = data.Objects[i].Position;
                var dx = (float)(random.NextDouble() * 2 - 1) * Nudge;
                var dy = (float)(random.NextDouble() * 2 - 1) * Nudge;
                objects[i]!["position"] = new JsonArray(p.X + dx, p.Y + dy);
            }
        }
        return root.ToJsonString();
    }

    /// <summary>Plays the level that the session has just brought up for <see cref="Seconds"/> seconds: left
    /// alone, or throwing each ball as it comes with the same pull away from the bottles.</summary>
    private static TrialOutcome Play(HeadlessSession session, AwayThrow? away)
    {
        var engine = session.Engine;
        var bottles = engine.LiveObjects.Where(o => o.GetComponent<Pig>() != null).ToList();
        var watch = new List<TouchWatch>();
        var sling = LevelRoads.Find<SlingShot>(engine);
        Vector2 pull = default;
        if (away != null)
        {
            // Away from the bottles: the slingshot stands where its level file puts it.
            var middle = bottles.Count == 0 ? 0f : bottles.Average(b => b.Transform.Position.X);
            pull = new Vector2(middle >= sling.Transform.Position.X ? away.X : -away.X, away.Y);
        }
        var frames = (long)Math.Round(Seconds / HeadlessRunner.FrameStep);
        var prints = new List<ulong>();
        var held = false;
        var step = -1;
        Vector3 rest = default;
        for (long f = 0; f < frames; f++)
        {
            if (away != null)
            {
                if (step < 0 && GameManager.gameState == GameState.Playing && sling.Enabled
                    && sling.slingShootState == SlingshotState.Idle && sling.birdToThrow is { IsAlive: true } ball)
                {
                    if (ball.GetComponent<TouchWatch>() == null) watch.Add(ball.AddComponent<TouchWatch>());
                    rest = sling.birdWaitPosition.Position with { Z = 0 };
                    step = 0;
                }
                if (step >= 0)
                {
                    // Pressed on the rest point, drawn out over eight frames and let go on the tenth.
                    const int Draw = 8;
                    var down = step <= Draw;
                    LevelProofs.Press(engine, rest + new Vector3(pull * (Math.Min(step, Draw) / (float)Draw), 0), down);
                    step = down ? step + 1 : -1;
                }
            }
            session.Frame();
            held |= engine.Clock.TimeScale == 0f || GameManager.gameState is not (GameState.Start or GameState.BirdMovingToSlingshot or GameState.Playing);
            if (!held && f % 60 == 59) prints.Add(Print(engine));
        }
        var gone = bottles.Where(b => !b.IsAlive && !Global.botList.Contains(b)).ToList();
        return new TrialOutcome(Global.count, Global.isWater, gone.Count, watch.Select(w => w.Touched).FirstOrDefault(t => t != null), prints)
        {
            Fallen = Global.botList.Concat(gone).Select(b => b.Name).ToList(),
        };
    }

    /// <summary>FNV-1a over the exact bits of every loose body's pose, in the order the bodies were made, and the
    /// bottles counted.</summary>
    private static ulong Print(GameEngine engine)
    {
        var h = 14695981039346656037UL;
        void Add(int bits)
        {
            for (var i = 0; i < 4; i++)
            {
                h ^= (byte)(bits >> (8 * i));
                h *= 1099511628211UL;
            }
        }
        foreach (var o in engine.LiveObjects)
        {
            if (o.GetComponent<Rigidbody2D>() is not { BodyType: RigidbodyType2D.Dynamic }) continue;
            Add(BitConverter.SingleToInt32Bits(o.Transform.Position.X));
            Add(BitConverter.SingleToInt32Bits(o.Transform.Position.Y));
            Add(BitConverter.SingleToInt32Bits(o.Transform.Rotation));
        }
        Add(Global.count);
        return h;
    }

    /// <summary>Put on a thrown ball: names the first bottle or loose block it touches.</summary>
    private sealed class TouchWatch : Component
    {
        public string? Touched { get; private set; }

        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            if (Touched != null) return;
            var other = collision.GameObject;
            if (other.GetComponent<Pig>() != null || other.GetComponent<Brick>() != null)
                Touched = other.Name;
        }
    }
}
