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

/// <summary>One kind of scenery motion a level file may give an object, and how it is put on the object.</summary>
public sealed record MotionKind(string Name, MotionShape Shape, Action<GameEngine, GameObject, MotionSpec> Add, bool NeedsThen = false);

/// <summary>The scenery motions of the level files, by the name a file gives them.</summary>
public static class MotionKinds
{
    public static readonly IReadOnlyList<MotionKind> All =
    [
        new("MoveLeftandRight", MotionShape.Travel, (e, go, m) => TwoPoint(e, go, go.AddComponent<MoveLeftandRight>(), m)),
        new("MoveUpandDown", MotionShape.Travel, (e, go, m) => TwoPoint(e, go, go.AddComponent<MoveUpandDown>(), m)),
        new("MovePlanks11", MotionShape.Travel, ThreePoint, NeedsThen: true),
        new("cBigMove", MotionShape.Travel, (e, go, m) => TwoPoint(e, go, go.AddComponent<cBigMove>(), m)),
        new("moveClouds", MotionShape.Travel, (e, go, m) => TwoPoint(e, go, go.AddComponent<moveClouds>(), m)),
        new("Rotate", MotionShape.Turn, (_, go, m) => go.AddComponent<Rotate>().speedInDegrees = m.Degrees),
        new("Rotateback", MotionShape.Turn, (_, go, m) => go.AddComponent<Rotateback>().speedInDegrees = m.Degrees),
        new("swing", MotionShape.Swing, Swing),
    ];

    private static readonly Dictionary<string, MotionKind> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    public static MotionKind? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>Makes an object move on its own as its level file says.</summary>
    public static void AddTo(GameEngine e, GameObject go, MotionSpec m) =>
        (Find(m.Kind) ?? throw new LevelFormatException($"unknown motion \"{LevelText.Escape(m.Kind)}\".")).Add(e, go, m);

    private static Transform Marker(GameEngine e, GameObject go, string name, Vector2 at) =>
        e.CreateObject(go.Name + " " + name, new Vector3(at, 0)).Transform;

    private static void TwoPoint(GameEngine e, GameObject go, TwoPointMover mover, MotionSpec m)
    {
        mover.speed = m.Speed;
        mover.childTransf = go.Transform;
        mover.transfB = Marker(e, go, "target", m.To!.Value);
    }

    private static void ThreePoint(GameEngine e, GameObject go, MotionSpec m)
    {
        var planks = go.AddComponent<MovePlanks11>();
        planks.speed = m.Speed;
        planks.positionA = go.Transform;
        planks.positionB = Marker(e, go, "first stop", m.To!.Value);
        planks.positionC = Marker(e, go, "second stop", m.Then!.Value);
    }

    private static void Swing(GameEngine e, GameObject go, MotionSpec m)
    {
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
