using System.Globalization;
using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;
using Glassfall.Hosting;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.LevelChecker;

/// <summary>
/// What a player relies on in every level, shown by playing the level headless:
/// <list type="bullet">
/// <item>a press on the rest point of each ball waiting in the slingshot grabs that ball, through the
/// slingshot's own grab (a point query that finds a trigger or a plank first would take the press);</item>
/// <item>no moving scenery's path, over a full cycle of its motion, enters a boundary, which would remove it;</item>
/// <item>fixed and moving planks and blocks keep the "Brick" tag, so nothing escapes the second proof by
/// being left untagged;</item>
/// <item>no bottle falls untouched, on any road into the level, left alone or with every ball thrown away
/// (<see cref="StandingProofs"/>): whatever falls, falls because of a throw.</item>
/// </list>
/// Each problem is one line that names the level and the object.
/// </summary>
public static class LevelProofs
{
    /// <summary>How long a ball may take to reach the slingshot after the previous throw.</summary>
    public const float MaxWaitForBall = 20f;

    /// <summary>The longest motion cycle sampled; a swing's is not known beforehand and gets <see cref="SwingSample"/>.</summary>
    public const float MaxCycle = 120f;
    public const float SwingSample = 20f;

    /// <summary>The pull that throws a ball once its grab has been checked: straight up from the rest point, so
    /// the ball goes into the ground below the slingshot and touches nothing of the level.</summary>
    private static readonly Vector2 HarmlessPull = new(0f, 1.4f);

    public static IReadOnlyList<string> Check(int level, string? levelFolder = null)
    {
        var problems = new List<string>();
        try
        {
            problems.AddRange(Grabs(level, levelFolder));
            problems.AddRange(Paths(level, levelFolder));
            problems.AddRange(StandingProofs.Check(level, levelFolder));
        }
        catch (LevelFormatException e)
        {
            problems.Add(e.Message);
        }
        return problems;
    }

    /// <summary>Brings each regular ball to the slingshot in turn, presses on its rest point, and throws it
    /// away once it is grabbed.</summary>
    public static IReadOnlyList<string> Grabs(int level, string? levelFolder = null)
    {
        var data = LevelLoader.Load(level, levelFolder);
        var problems = new List<string>();
        var session = Open(level, levelFolder);
        var engine = session.Engine;
        var sling = LevelRoads.Find<SlingShot>(engine);
        for (var k = 0; k < data.Balls.Count - 1; k++)
        {
            var ready = false;
            session.RunUntil(() => ready = GameManager.gameState == GameState.Playing && sling.Enabled
                && sling.slingShootState == SlingshotState.Idle && sling.birdToThrow is { IsAlive: true }, MaxWaitForBall);
            if (!ready)
            {
                // A throw that won the level ends the proof early; otherwise the ball never came.
                if (Global.count < Global.target) problems.Add($"level {level}: ball {k + 1} never came to the slingshot (the level is {GameManager.gameState}).");
                break;
            }
            session.Frame();
            var ball = sling.birdToThrow!;
            var rest = sling.birdWaitPosition.Position with { Z = 0 };
            Press(engine, rest, true);
            session.Frame();
            if (sling.slingShootState != SlingshotState.UserPulling)
            {
                var hit = engine.Physics.OverlapPoint(new Vector2(rest.X, rest.Y));
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"level {level}: a press on the rest point ({rest.X:0.##}, {rest.Y:0.##}) does not grab {ball.Name}; the point finds {(hit == null ? "nothing" : hit.GameObject.Name)} first."));
                Press(engine, rest, false);
                session.Frame();
                break;
            }
            const int steps = 8;
            for (var i = 1; i <= steps; i++)
            {
                Press(engine, rest + new Vector3(HarmlessPull * (i / (float)steps), 0), true);
                session.Frame();
            }
            Press(engine, rest + new Vector3(HarmlessPull, 0), false);
            session.Frame();
        }
        return problems;
    }

    /// <summary>Runs the level untouched for the longest motion cycle of its scenery and checks, frame by frame,
    /// that no moving object with a collider overlaps a boundary.</summary>
    public static IReadOnlyList<string> Paths(int level, string? levelFolder = null)
    {
        var data = LevelLoader.Load(level, levelFolder);
        var problems = new List<string>();
        var session = Open(level, levelFolder);
        var engine = session.Engine;
        problems.AddRange(Tags(level, data, engine));

        var cycle = data.Objects.Where(o => o.Motion != null).Select(CycleSeconds).DefaultIfEmpty(0f).Max();
        var boundaries = engine.LiveObjects.Where(o => o.GetComponent<Destroyer>() != null)
            .SelectMany(o => o.GetComponents<Collider2D>()).ToList();
        // Moving scenery is whatever carries one of the scenery movers (or a swing) and can touch something.
        var movers = engine.LiveObjects
            .Where(o => o.Components.Any(c => c.GetType().Namespace == typeof(Scenery.Rotate).Namespace) && o.GetComponent<Collider2D>() != null)
            .ToList();
        if (cycle <= 0 || boundaries.Count == 0 || movers.Count == 0) return problems;

        // Kept from the start: a boundary that removes a mover ends its life within the frame it enters.
        var colliders = movers.ToDictionary(m => m.Id, m => m.GetComponents<Collider2D>().ToList());
        var reported = new HashSet<long>();
        var frames = (long)Math.Ceiling((cycle + 1f) / HeadlessRunner.FrameStep);
        for (long f = 0; f < frames && reported.Count < movers.Count; f++)
        {
            session.Frame();
            var t = (f + 1) * HeadlessRunner.FrameStep;
            foreach (var m in movers.Where(m => !reported.Contains(m.Id)))
            {
                var hit = boundaries.FirstOrDefault(b => colliders[m.Id].Any(c => Overlap(WorldShape(c), WorldShape(b))));
                if (hit != null)
                {
                    reported.Add(m.Id);
                    problems.Add(string.Create(CultureInfo.InvariantCulture,
                        $"level {level}: the path of {m.Name} enters the boundary {hit.GameObject.Name} {t:0.00} s after the start, and the boundary removes it."));
                }
                else if (!m.IsAlive)
                {
                    reported.Add(m.Id);
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"level {level}: {m.Name} was removed {t:0.00} s after the start."));
                }
            }
        }
        return problems;
    }

    /// <summary>Seconds after which the motion repeats (or, for a conveyor, starts over).</summary>
    public static float CycleSeconds(ObjectSpec o)
    {
        var m = o.Motion!;
        var leg = m.To is { } to ? Vector2.Distance(o.Position, to) / m.Speed : 0f;
        var cycle = m.Kind switch
        {
            "MoveLeftandRight" or "MoveUpandDown" => 2 * leg,
            "cBigMove" or "cSmall1Move" or "moveClouds" or "moveClouds1" => leg,
            // The first run starts where the object stands, every later one at the loop start.
            "cSmallMove" => leg + Vector2.Distance(m.Loop!.Value, m.To!.Value) / m.Speed,
            // The last of the row sets off at 24 s.
            "moveToRight" => Scenery.moveToRight.Bottle4Delay + leg,
            "MovePlanks11" => leg + 2 * Vector2.Distance(m.To!.Value, m.Then!.Value) / m.Speed,
            "Rotate" or "Rotateback" => m.Degrees == 0 ? 0f : 360f / Math.Abs(m.Degrees),
            _ => SwingSample,
        };
        return Math.Min(cycle, MaxCycle);
    }

    private static IEnumerable<string> Tags(int level, LevelData data, GameEngine engine)
    {
        foreach (var o in data.Objects.Where(o => o.Prefab is "plank" or "block" or "stone" && o.Body is Glassfall.Engine.Physics.RigidbodyType2D.Static or Glassfall.Engine.Physics.RigidbodyType2D.Kinematic))
        {
            var name = o.Name ?? o.Prefab switch { "plank" => "Plank", "block" => "Block", _ => "Stone" };
            var made = engine.LiveObjects.FirstOrDefault(g => g.Name == name
                && Vector2.Distance(new Vector2(g.Transform.Position.X, g.Transform.Position.Y), o.Position) < 1e-3f);
            if (made == null) yield return $"level {level}: the {o.Body?.ToString().ToLowerInvariant()} {o.Prefab} {name} is not in the scene.";
            else if (made.Tag != Play.Tags.Brick)
                yield return $"level {level}: the {o.Body?.ToString().ToLowerInvariant()} {o.Prefab} {name} is tagged \"{made.Tag}\", not \"{Play.Tags.Brick}\".";
        }
    }

    private static HeadlessSession Open(int level, string? levelFolder)
    {
        var before = LevelSceneBuilder.LevelFolder;
        LevelSceneBuilder.LevelFolder = levelFolder;
        try
        {
            return new HeadlessSession(null, level, []);
        }
        finally
        {
            LevelSceneBuilder.LevelFolder = before;
        }
    }

    /// <summary>The pointer held (or let go) over a world point, as the main camera shows it.</summary>
    internal static void Press(GameEngine engine, Vector3 world, bool held)
    {
        var s = engine.MainCamera!.WorldToScreenPoint(world);
        engine.Input.SetPointer(new Vector2(s.X, s.Y), held);
    }

    // ------------------------------------------------------------ shapes in the world

    /// <summary>A collider's outline in world units: a convex polygon, or a circle (one point and a radius).</summary>
    private readonly record struct Shape(Vector2[] Points, float Radius);

    private static Shape WorldShape(Collider2D c)
    {
        var t = c.GameObject.Transform;
        Vector2 World(Vector2 local)
        {
            var w = t.TransformPoint(new Vector3(local + c.Offset, 0));
            return new Vector2(w.X, w.Y);
        }
        switch (c)
        {
            case BoxCollider2D box:
                var h = box.Size / 2f;
                return new Shape([World(new(-h.X, -h.Y)), World(new(h.X, -h.Y)), World(new(h.X, h.Y)), World(new(-h.X, h.Y))], 0f);
            case PolygonCollider2D poly:
                return new Shape(poly.Points.Select(World).ToArray(), 0f);
            case CircleCollider2D circle:
                var scale = t.LossyScale;
                return new Shape([World(Vector2.Zero)], circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
            default:
                return new Shape([World(Vector2.Zero)], 0f);
        }
    }

    /// <summary>Whether two convex shapes (each grown by its radius) touch: no axis of either outline, nor the
    /// one between a circle and the nearest corner, separates them by the physics' skin or more. The physics
    /// reports shapes that close as touching, and a boundary removes what touches it.</summary>
    private static bool Overlap(Shape a, Shape b)
    {
        const float Skin = 0.01f;
        var axes = new List<Vector2>();
        AddEdgeNormals(a.Points, axes);
        AddEdgeNormals(b.Points, axes);
        if (a.Points.Length == 1) axes.Add(Nearest(b.Points, a.Points[0]) - a.Points[0]);
        if (b.Points.Length == 1) axes.Add(Nearest(a.Points, b.Points[0]) - b.Points[0]);
        foreach (var axis in axes)
        {
            if (axis.LengthSquared() < 1e-12f) continue;
            var n = Vector2.Normalize(axis);
            var (minA, maxA) = Project(a, n);
            var (minB, maxB) = Project(b, n);
            if (maxA <= minB - Skin || maxB <= minA - Skin) return false;
        }
        return true;
    }

    private static void AddEdgeNormals(Vector2[] points, List<Vector2> axes)
    {
        if (points.Length < 2) return;
        for (var i = 0; i < points.Length; i++)
        {
            var e = points[(i + 1) % points.Length] - points[i];
            axes.Add(new Vector2(-e.Y, e.X));
        }
    }

    private static Vector2 Nearest(Vector2[] points, Vector2 to) => points.MinBy(p => Vector2.DistanceSquared(p, to));

    private static (float Min, float Max) Project(Shape s, Vector2 axis)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var p in s.Points)
        {
            var d = Vector2.Dot(p, axis);
            min = Math.Min(min, d);
            max = Math.Max(max, d);
        }
        return (min - s.Radius, max + s.Radius);
    }
}
