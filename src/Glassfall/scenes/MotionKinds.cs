using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Scenery;

namespace Glassfall.Scenes;

/// <summary>How a motion carries its object.</summary>
public enum MotionShape
{
    /// <summary>Travels at a speed towards "to" (and "then"); a body must be kinematic.</summary>
    Travel,

    /// <summary>Turns on the spot at "degrees" per second; a body must be kinematic.</summary>
    Turn,

    /// <summary>Hangs from "pivot" and is kept swinging at "degrees" per second within "zone" of the bottom of its
    /// swing; the body must be dynamic.</summary>
    Swing,
}

/// <summary>What a motion is put on: the moving object, its motion, and the level's other objects by name (for
/// motions that carry objects named in "with").</summary>
public sealed record MotionPlacement(GameEngine Engine, GameObject Object, MotionSpec Motion, IReadOnlyDictionary<string, GameObject> Named)
{
    /// <summary>The objects a motion carries besides its own, in the order "with" names them.</summary>
    public IEnumerable<GameObject> With => (Motion.With ?? []).Select(n => Named.TryGetValue(n, out var go)
        ? go
        : throw new LevelFormatException($"motion {LevelText.Escape(Motion.Kind)}: no object is named \"{LevelText.Escape(n)}\"."));
}

/// <summary>One kind of scenery motion a level file may give an object, and how it is put on the object.</summary>
/// <param name="NeedsThen">Travels on to a second stop, "then".</param>
/// <param name="NeedsLoop">Starts its later runs at "loop" rather than at its own first place.</param>
/// <param name="MinWith">Fewest other objects it carries, named in "with".</param>
/// <param name="MaxWith">Most other objects it carries; 0 takes no "with".</param>
public sealed record MotionKind(string Name, MotionShape Shape, Action<MotionPlacement> Add, bool NeedsThen = false, bool NeedsLoop = false,
    int MinWith = 0, int MaxWith = 0);

/// <summary>The scenery motions of the level files, by the name a file gives them.</summary>
public static class MotionKinds
{
    public static readonly IReadOnlyList<MotionKind> All =
    [
        new("MoveLeftandRight", MotionShape.Travel, p => TwoPoint(p, p.Object.AddComponent<MoveLeftandRight>())),
        new("MoveUpandDown", MotionShape.Travel, p => TwoPoint(p, p.Object.AddComponent<MoveUpandDown>())),
        new("MovePlanks11", MotionShape.Travel, ThreePoint, NeedsThen: true),
        new("cBigMove", MotionShape.Travel, p => TwoPoint(p, p.Object.AddComponent<cBigMove>())),
        new("cSmall1Move", MotionShape.Travel, p => TwoPoint(p, p.Object.AddComponent<cSmall1Move>())),
        new("cSmallMove", MotionShape.Travel, LoopStart, NeedsLoop: true),
        new("moveClouds", MotionShape.Travel, p => TwoPoint(p, p.Object.AddComponent<moveClouds>())),
        new("moveClouds1", MotionShape.Travel, TwoClouds, MinWith: 1, MaxWith: 1),
        new("moveToRight", MotionShape.Travel, Staggered, MaxWith: 3),
        new("Rotate", MotionShape.Turn, p => p.Object.AddComponent<Rotate>().speedInDegrees = p.Motion.Degrees),
        new("Rotateback", MotionShape.Turn, p => p.Object.AddComponent<Rotateback>().speedInDegrees = p.Motion.Degrees),
        new("swing", MotionShape.Swing, Swing),
    ];

    private static readonly Dictionary<string, MotionKind> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    public static MotionKind? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>Makes an object move on its own as its level file says; <paramref name="named"/> holds the level's
    /// objects by name, for a motion that carries others.</summary>
    public static void AddTo(GameEngine e, GameObject go, MotionSpec m, IReadOnlyDictionary<string, GameObject>? named = null) =>
        (Find(m.Kind) ?? throw new LevelFormatException($"unknown motion \"{LevelText.Escape(m.Kind)}\"."))
        .Add(new MotionPlacement(e, go, m, named ?? new Dictionary<string, GameObject>()));

    private static Transform Marker(GameEngine e, GameObject go, string name, Vector2 at) =>
        e.CreateObject(go.Name + " " + name, new Vector3(at, 0)).Transform;

    private static void TwoPoint(MotionPlacement p, TwoPointMover mover)
    {
        mover.speed = p.Motion.Speed;
        mover.childTransf = p.Object.Transform;
        mover.transfB = Marker(p.Engine, p.Object, "target", p.Motion.To!.Value);
    }

    private static void ThreePoint(MotionPlacement p)
    {
        var (e, go, m) = (p.Engine, p.Object, p.Motion);
        var planks = go.AddComponent<MovePlanks11>();
        planks.speed = m.Speed;
        planks.positionA = go.Transform;
        planks.positionB = Marker(e, go, "first stop", m.To!.Value);
        planks.positionC = Marker(e, go, "second stop", m.Then!.Value);
    }

    /// <summary>A conveyor whose first run starts where the object stands and every later one at "loop".</summary>
    private static void LoopStart(MotionPlacement p)
    {
        var mover = p.Object.AddComponent<cSmallMove>();
        TwoPoint(p, mover);
        mover.nextLoopObj = Marker(p.Engine, p.Object, "loop start", p.Motion.Loop!.Value).GameObject;
    }

    /// <summary>The object is the large cloud; "with" names the small one that shares its track.</summary>
    private static void TwoClouds(MotionPlacement p)
    {
        var clouds = p.Object.AddComponent<moveClouds1>();
        clouds.speed = p.Motion.Speed;
        clouds.childTransf = p.Object.Transform;
        clouds.cloudSmall = p.With.Single().Transform;
        clouds.transfB = Marker(p.Engine, p.Object, "target", p.Motion.To!.Value);
    }

    /// <summary>The object is the first of the row, released at 2 s; "with" names up to three more, released at 10,
    /// 18 and 24 s in that order. All creep towards "to".</summary>
    private static void Staggered(MotionPlacement p)
    {
        var row = p.Object.AddComponent<moveToRight>();
        row.speed = p.Motion.Speed;
        var others = p.With.ToList();
        row.bottle1 = p.Object;
        row.bottle2 = others.ElementAtOrDefault(0);
        row.bottle3 = others.ElementAtOrDefault(1);
        row.bottle4 = others.ElementAtOrDefault(2);
        row.targetPosObj = Marker(p.Engine, p.Object, "target", p.Motion.To!.Value).GameObject;
    }

    private static void Swing(MotionPlacement p)
    {
        var (e, go, m) = (p.Engine, p.Object, p.Motion);
        var hinge = go.AddComponent<HingeJoint2D>();
        var local = go.Transform.InverseTransformPoint(new Vector3(m.Pivot!.Value, 0));
        hinge.Anchor = new Vector2(local.X, local.Y);
        var swing = go.AddComponent<swingscript>();
        swing.velocityThreshold = m.Degrees;
        swing.leftPushRange = -m.Zone;
        swing.rightPushRange = m.Zone;
        // The rope from the pivot to the swinging body.
        var rope = e.CreateObject(go.Name + " rope");
        var line = rope.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.07f;
        line.StartColor = line.EndColor = Color.FromRgb(0x7A5A3A);
        line.SortingOrder = -1;
        var tie = rope.AddComponent<RopeLine>();
        tie.From = new Vector3(m.Pivot!.Value, 0);
        tie.To = go.Transform;
    }
}
