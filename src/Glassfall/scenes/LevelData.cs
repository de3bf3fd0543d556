using System.Numerics;
using Glassfall.Engine.Physics;

namespace Glassfall.Scenes;

/// <summary>A level as its file describes it.</summary>
public sealed record LevelData
{
    public required int Level { get; init; }
    public required int Target { get; init; }
    public required CameraSpec Camera { get; init; }
    public required SlingshotSpec Slingshot { get; init; }

    /// <summary>Where the balls wait, in throwing order; the last one is the reserve ball.</summary>
    public required IReadOnlyList<Vector2> Balls { get; init; }

    public required IReadOnlyList<ObjectSpec> Objects { get; init; }

    /// <summary>Level 73's hint line, if the file gives one.</summary>
    public HintLineSpec? HintLine { get; init; }
}

public sealed record CameraSpec(Vector2 Position, float Size, float MinX, float MaxX);

public sealed record SlingshotSpec(Vector2 Position, float ThrowSpeed);

/// <summary>One object of a level, made from a prefab.</summary>
public sealed record ObjectSpec
{
    public required string Prefab { get; init; }
    public string? Name { get; init; }
    public required Vector2 Position { get; init; }
    public Vector2? Size { get; init; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; init; }

    /// <summary>The body type the file sets ("dynamic", "static" or "kinematic"); null for the prefab's own
    /// default (<see cref="PrefabKinds.BodyOf"/>).</summary>
    public RigidbodyType2D? Body { get; init; }

    /// <summary>Art key for decorations.</summary>
    public string? Sprite { get; init; }

    /// <summary>Sorting layer for decorations.</summary>
    public string? Layer { get; init; }

    public float? Density { get; init; }

    /// <summary>Health of a breakable block or plank.</summary>
    public float? Health { get; init; }

    /// <summary>How the object moves on its own, if it does.</summary>
    public MotionSpec? Motion { get; init; }

    /// <summary>The hanging boxes of a falling-box group, in release order.</summary>
    public IReadOnlyList<Vector2>? Boxes { get; init; }

    /// <summary>Where it is in the file, for messages: "objects[3] (plank "Roof")".</summary>
    public string Describe(int index) => Name == null
        ? $"objects[{index}] ({LevelText.Escape(Prefab)})"
        : $"objects[{index}] ({LevelText.Escape(Prefab)} \"{LevelText.Escape(Name)}\")";
}

/// <summary>
/// Scenery motion of an object: "MoveLeftandRight" or "MoveUpandDown" (to and fro between its place and To),
/// "MovePlanks11" (to To, then between To and Then), "cBigMove", "cSmall1Move" or "moveClouds" (to To, then back
/// to the start at once), "cSmallMove" (to To, then back to Loop at once), "moveClouds1" (a large cloud, the
/// object, and a small one named in With, each to To and back to its own start), "moveToRight" (the object and up
/// to three more named in With, released at 2, 10, 18 and 24 s, creep to To and stay), "Rotate" or "Rotateback"
/// (turning at Degrees per second), "swing" (hinged at Pivot and kept swinging at Degrees per second within Zone
/// of the bottom of its swing).
/// </summary>
public sealed record MotionSpec(string Kind, float Speed, Vector2? To, Vector2? Then, int Degrees, Vector2? Pivot, float Zone)
{
    /// <summary>Where a "cSmallMove" starts its second and later runs.</summary>
    public Vector2? Loop { get; init; }

    /// <summary>The names of the other objects the motion carries.</summary>
    public IReadOnlyList<string>? With { get; init; }
}

/// <summary>
/// Level 73's hint line: the object named <paramref name="Line"/> is hidden when the level starts and shown for
/// good once the three bottles named in <paramref name="Bottles"/> are all gone.
/// </summary>
public sealed record HintLineSpec(IReadOnlyList<string> Bottles, string Line);
