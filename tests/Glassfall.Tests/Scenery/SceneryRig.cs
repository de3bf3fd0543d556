using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Scenes;
using Glassfall.Scenery;

namespace Glassfall.Tests.Scenery;

/// <summary>
/// A bare engine with one parent object that movers and markers share. The parent is shifted and turned so
/// that a component which mixed up local and world coordinates would go visibly wrong.
/// </summary>
internal sealed class SceneryRig
{
    public const float Fps60 = 1f / 60f;

    public SceneryRig()
    {
        Level = Engine.CreateObject("Level").Transform;
        Level.LocalPosition = new Vector3(7f, -3f, 0f);
        Level.LocalRotation = 30f;
    }

    public GameEngine Engine { get; } = new();

    public Transform Level { get; }

    /// <summary>An object under the shared parent at a local position.</summary>
    public Transform Place(string name, float x, float y, float z = 0f)
    {
        var t = Engine.CreateObject(name, Level).Transform;
        t.LocalPosition = new Vector3(x, y, z);
        return t;
    }

    public T Add<T>() where T : Component, new() => Engine.CreateObject(typeof(T).Name, Level).AddComponent<T>();

    public Component Add(Type type) => Engine.CreateObject(type.Name, Level).AddComponent(type);

    public void Frames(int count, float dt = Fps60)
    {
        for (var i = 0; i < count; i++) Engine.Frame(dt);
    }

    /// <summary>Runs <paramref name="count"/> frames and returns the local position of <paramref name="t"/> after each.</summary>
    public List<Vector3> Track(Transform t, int count, float dt = Fps60)
    {
        var list = new List<Vector3>(count);
        for (var i = 0; i < count; i++)
        {
            Engine.Frame(dt);
            list.Add(t.LocalPosition);
        }
        return list;
    }

    /// <summary>Every stepping component, by name.</summary>
    public static readonly string[] SteppingKinds =
    [
        nameof(MoveLeftandRight), nameof(MoveUpandDown), nameof(MovePlanks11), nameof(cBigMove), nameof(cSmall1Move),
        nameof(moveClouds), nameof(cSmallMove), nameof(moveClouds1), nameof(moveToRight),
    ];

    /// <summary>
    /// A stepping component of the named kind, filled in as a scene would, with speed 1 and its objects a unit or
    /// two apart; the field named <paramref name="omit"/> is left empty. Returns the component, the objects it
    /// moves and its markers (those that were made).
    /// </summary>
    public (Component Component, List<Transform> Movers, List<Transform> Markers) Build(string kind, string? omit = null)
    {
        Component component;
        var movers = new List<Transform>();
        var markers = new List<Transform>();
        Transform? Mover(string field, float x, float y) => Make(field, x, y, movers);
        Transform? Marker(string field, float x, float y) => Make(field, x, y, markers);
        Transform? Make(string field, float x, float y, List<Transform> into)
        {
            if (field == omit) return null;
            var t = Place(kind + "." + field, x, y);
            into.Add(t);
            return t;
        }

        switch (kind)
        {
            case nameof(MovePlanks11):
                var planks = Add<MovePlanks11>();
                component = planks;
                planks.speed = 1f;
                planks.positionA = Mover(nameof(planks.positionA), 0f, 0f);
                planks.positionB = Marker(nameof(planks.positionB), 1.5f, 0f);
                planks.positionC = Marker(nameof(planks.positionC), 1.5f, 1.5f);
                break;
            case nameof(moveClouds1):
                var pair = Add<moveClouds1>();
                component = pair;
                pair.speed = 1f;
                pair.childTransf = Mover(nameof(pair.childTransf), 0f, 0f);
                pair.cloudSmall = Mover(nameof(pair.cloudSmall), 0.5f, 0.5f);
                pair.transfB = Marker(nameof(pair.transfB), 1.5f, 0f);
                break;
            case nameof(moveToRight):
                var row = Add<moveToRight>();
                component = row;
                row.speed = 1f;
                row.bottle1 = Mover(nameof(row.bottle1), 0f, 0f)?.GameObject;
                row.bottle2 = Mover(nameof(row.bottle2), 0f, 1f)?.GameObject;
                row.bottle3 = Mover(nameof(row.bottle3), 0f, 2f)?.GameObject;
                row.bottle4 = Mover(nameof(row.bottle4), 0f, 3f)?.GameObject;
                row.targetPosObj = Marker(nameof(row.targetPosObj), 60f, 0f)?.GameObject;
                break;
            default:
                var type = typeof(TwoPointMover).Assembly.GetType("Glassfall.Scenery." + kind)!;
                var mover = (TwoPointMover)Add(type);
                component = mover;
                mover.speed = 1f;
                mover.childTransf = Mover(nameof(mover.childTransf), 0f, 0f);
                mover.transfB = Marker(nameof(mover.transfB), 1.5f, 0f);
                if (mover is cSmallMove small) small.nextLoopObj = Marker(nameof(small.nextLoopObj), -1f, 0.5f)?.GameObject;
                break;
        }
        return (component, movers, markers);
    }

    /// <summary>Position along the unit direction of <paramref name="towards"/> from the origin.</summary>
    public static float Along(Vector3 p, Vector3 towards) => Vector3.Dot(p, Vector3.Normalize(towards));
}
