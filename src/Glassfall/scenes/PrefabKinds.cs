using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Scenes;

/// <summary>
/// What one prefab of the level files is: whether a file must give it a size, may set its body type, may make it
/// move, may give it a health, what body it has unless told, and how it is built. The loader checks a file
/// against these facts, the scene builder builds from them and the level checker reports with them.
/// </summary>
/// <param name="DefaultBody">The body it has when the file sets none; null for a picture without physics.</param>
/// <param name="NeedsSprite">A decor names its picture; nothing else takes one.</param>
/// <param name="NeedsBoxes">A falling-box group lists its boxes; nothing else takes them.</param>
public sealed record PrefabKind(
    string Name,
    bool NeedsSize,
    bool TakesBody,
    bool MayMove,
    bool TakesHealth,
    RigidbodyType2D? DefaultBody,
    Func<GameEngine, ObjectSpec, GameObject> Build,
    bool NeedsSprite = false,
    bool NeedsBoxes = false);

/// <summary>The prefabs every level is made of, by the name a level file gives them.</summary>
public static class PrefabKinds
{
    // One line a prefab:                                     size   body   moves  health default body
    public static readonly PrefabKind Ground = new("ground", true, false, false, false, RigidbodyType2D.Static, Prefabs.Ground);
    public static readonly PrefabKind Plank = new("plank", true, true, true, true, RigidbodyType2D.Dynamic, Prefabs.Plank);
    public static readonly PrefabKind Block = new("block", false, true, true, true, RigidbodyType2D.Dynamic, (e, o) => Prefabs.Block(e, o, "block"));
    public static readonly PrefabKind Stone = new("stone", false, true, true, true, RigidbodyType2D.Dynamic, (e, o) => Prefabs.Block(e, o, "stone"));
    // A wall is a fixed border: it has no body to move it by.
    public static readonly PrefabKind Wall = new("wall", true, false, false, false, RigidbodyType2D.Static, Prefabs.Wall);
    public static readonly PrefabKind Bottle = new("bottle", false, true, true, false, RigidbodyType2D.Dynamic, Prefabs.Bottle);
    public static readonly PrefabKind Decor = new("decor", true, false, true, false, null, Prefabs.Decor, NeedsSprite: true);
    public static readonly PrefabKind Water = new("water", true, false, false, false, RigidbodyType2D.Static, Prefabs.Water);
    public static readonly PrefabKind Boundary = new("boundary", true, false, false, false, RigidbodyType2D.Static, Prefabs.Boundary);
    public static readonly PrefabKind FallingBox = new("fallingbox", false, true, false, true, RigidbodyType2D.Dynamic, Prefabs.FallingBox);
    // The group's boxes are always loose crates; the group itself has no body.
    public static readonly PrefabKind BoxFall = new("boxfall", false, false, false, false, null,
        (e, o) => Prefabs.BoxFallGroup(e, o).GameObject, NeedsBoxes: true);

    // The water hint's text, written in the device language; only levels with a water hint take one.
    public static readonly PrefabKind Hint = new("hint", true, false, false, false, null, Prefabs.Hint);

    public static readonly IReadOnlyList<PrefabKind> All = [Ground, Plank, Block, Stone, Wall, Bottle, Decor, Water, Boundary, FallingBox, BoxFall, Hint];

    private static readonly Dictionary<string, PrefabKind> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>The body types a file may set, by the name it uses.</summary>
    public static readonly IReadOnlyDictionary<string, RigidbodyType2D> BodyNames = new Dictionary<string, RigidbodyType2D>(StringComparer.Ordinal)
    {
        ["dynamic"] = RigidbodyType2D.Dynamic,
        ["static"] = RigidbodyType2D.Static,
        ["kinematic"] = RigidbodyType2D.Kinematic,
    };

    public static PrefabKind? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The kind of an object the loader has checked.</summary>
    public static PrefabKind Of(ObjectSpec item) =>
        Find(item.Prefab) ?? throw new LevelFormatException($"unknown prefab \"{LevelText.Escape(item.Prefab)}\".");

    /// <summary>The body an object has: its own setting, else its prefab's default; static for a picture.</summary>
    public static RigidbodyType2D BodyOf(ObjectSpec item) => item.Body ?? Of(item).DefaultBody ?? RigidbodyType2D.Static;
}
