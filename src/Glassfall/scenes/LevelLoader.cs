using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Glassfall.Scenes;

/// <summary>A level file that cannot be played; the message names the file and the object.</summary>
public sealed class LevelFormatException(string message) : Exception(message);

/// <summary>
/// Reads and checks level files (content/levels/levelN.json). Every member is checked for its type and
/// range, and unknown members are refused, so a typo in a file is an error rather than a silent default.
/// </summary>
public static class LevelLoader
{
    public static readonly IReadOnlySet<string> Prefabs =
        new HashSet<string> { "ground", "plank", "block", "stone", "wall", "bottle", "decor", "water", "boundary", "fallingbox", "boxfall" };

    public static readonly IReadOnlySet<string> MotionKinds =
        new HashSet<string> { "MoveLeftandRight", "MoveUpandDown", "MovePlanks11", "cBigMove", "moveClouds", "Rotate", "Rotateback", "swing" };

    private static readonly string[] MotionMembers = ["kind", "speed", "to", "then", "degrees", "pivot", "zone"];

    private static readonly string[] TopMembers = ["level", "target", "camera", "slingshot", "balls", "objects"];
    private static readonly string[] CameraMembers = ["position", "size", "minX", "maxX"];
    private static readonly string[] SlingshotMembers = ["position", "throwSpeed"];
    private static readonly string[] ObjectMembers = ["prefab", "name", "position", "size", "rotation", "body", "sprite", "layer", "density", "health", "motion", "boxes"];
    private static readonly string[] Bodies = ["dynamic", "static", "kinematic"];
    private static readonly string[] SortingLayerNames = ["Background", "Default", "Foreground"];

    /// <summary>The folder that holds the level files: content/levels beside the game's assembly.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public static string FileName(int level) => "level" + level.ToString(CultureInfo.InvariantCulture) + ".json";

    public static string PathOf(int level, string? folder = null) => Path.Combine(folder ?? DefaultFolder, FileName(level));

    public static bool Exists(int level, string? folder = null) => File.Exists(PathOf(level, folder));

    public static LevelData Load(int level, string? folder = null)
    {
        var path = PathOf(level, folder);
        var display = "content/levels/" + FileName(level);
        if (!File.Exists(path)) throw new LevelFormatException($"{display}: the file is missing ({path}).");
        var data = Parse(File.ReadAllText(path), display);
        if (data.Level != level) throw new LevelFormatException($"{display}: level is {data.Level}, but the file is for level {level}.");
        return data;
    }

    public static LevelData Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFormatException($"{file}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException($"{file}: the top level must be an object.");
            CheckMembers(root, TopMembers, file, "the level");

            var level = Int(root, "level", file, "the level", min: 1, max: SceneList.LevelCount);
            var target = Int(root, "target", file, "the level", min: 1, max: 1000);

            var camEl = Obj(root, "camera", file, "the level");
            CheckMembers(camEl, CameraMembers, file, "camera");
            var camera = new CameraSpec(
                Vec(camEl, "position", file, "camera"),
                Num(camEl, "size", file, "camera", min: 1f, max: 10f),
                OptNum(camEl, "minX", file, "camera") ?? 0f,
                OptNum(camEl, "maxX", file, "camera") ?? 12f);
            if (camera.MinX > camera.MaxX) throw new LevelFormatException($"{file}: camera: minX is above maxX.");

            var slEl = Obj(root, "slingshot", file, "the level");
            CheckMembers(slEl, SlingshotMembers, file, "slingshot");
            var slingshot = new SlingshotSpec(Vec(slEl, "position", file, "slingshot"), Num(slEl, "throwSpeed", file, "slingshot", min: 0.1f, max: 100f));

            if (!root.TryGetProperty("balls", out var ballsEl) || ballsEl.ValueKind != JsonValueKind.Array)
                throw new LevelFormatException($"{file}: the level: balls must be an array of [x, y] positions.");
            var balls = new List<Vector2>();
            var bi = 0;
            foreach (var b in ballsEl.EnumerateArray())
            {
                balls.Add(VecOf(b, file, $"balls[{bi}]"));
                bi++;
            }
            if (balls.Count < 2)
                throw new LevelFormatException($"{file}: the level: balls needs at least two entries (the last one is the reserve ball).");
            if (balls.Count > 9)
                throw new LevelFormatException($"{file}: the level: at most nine balls (their names sort in throwing order).");

            if (!root.TryGetProperty("objects", out var objsEl) || objsEl.ValueKind != JsonValueKind.Array)
                throw new LevelFormatException($"{file}: the level: objects must be an array.");
            var objects = new List<ObjectSpec>();
            var i = 0;
            foreach (var o in objsEl.EnumerateArray())
            {
                objects.Add(ParseObject(o, file, i));
                i++;
            }

            var bottles = objects.Count(o => o.Prefab == "bottle");
            if (target > bottles) throw new LevelFormatException($"{file}: the level: target {target} is more than its {bottles} bottles.");
            if (!objects.Any(o => o.Prefab == "ground")) throw new LevelFormatException($"{file}: the level: there is no ground.");

            return new LevelData { Level = level, Target = target, Camera = camera, Slingshot = slingshot, Balls = balls, Objects = objects };
        }
    }

    private static ObjectSpec ParseObject(JsonElement o, string file, int index)
    {
        var where = $"objects[{index}]";
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFormatException($"{file}: {where}: must be an object.");
        var prefab = Str(o, "prefab", file, where) ?? throw new LevelFormatException($"{file}: {where}: prefab is missing.");
        var name = Str(o, "name", file, where);
        where = name == null ? $"{where} ({prefab})" : $"{where} ({prefab} \"{name}\")";
        if (!Prefabs.Contains(prefab))
            throw new LevelFormatException($"{file}: {where}: unknown prefab; use one of {string.Join(", ", Prefabs.Order())}.");
        CheckMembers(o, ObjectMembers, file, where);

        Vector2? size = null;
        if (o.TryGetProperty("size", out var sizeEl))
        {
            var s = VecOf(sizeEl, file, where + ": size");
            if (s.X <= 0 || s.Y <= 0) throw new LevelFormatException($"{file}: {where}: size must be two positive numbers.");
            size = s;
        }
        var needsSize = prefab is "ground" or "plank" or "wall" or "decor" or "water" or "boundary";
        if (needsSize && size == null) throw new LevelFormatException($"{file}: {where}: size is missing.");

        var body = Str(o, "body", file, where);
        if (body != null && !Bodies.Contains(body))
            throw new LevelFormatException($"{file}: {where}: body must be one of {string.Join(", ", Bodies)}.");
        if (body != null && prefab is "ground" or "wall" or "decor" or "water" or "boundary")
            throw new LevelFormatException($"{file}: {where}: a {prefab} has no body setting.");

        var sprite = Str(o, "sprite", file, where);
        if (prefab == "decor" && sprite == null) throw new LevelFormatException($"{file}: {where}: a decor needs a sprite.");
        if (prefab != "decor" && sprite != null) throw new LevelFormatException($"{file}: {where}: only a decor takes a sprite.");

        var layer = Str(o, "layer", file, where);
        if (layer != null && !SortingLayerNames.Contains(layer))
            throw new LevelFormatException($"{file}: {where}: layer must be one of {string.Join(", ", SortingLayerNames)}.");

        return new ObjectSpec
        {
            Prefab = prefab,
            Name = name,
            Position = Vec(o, "position", file, where),
            Size = size,
            Rotation = OptNum(o, "rotation", file, where) ?? 0f,
            Body = body,
            Sprite = sprite,
            Layer = layer,
            Density = OptNum(o, "density", file, where, min: 0.01f, max: 100f),
            Health = Health(o, prefab, file, where),
            Motion = o.TryGetProperty("motion", out var motion) ? ParseMotion(motion, prefab, body, file, where) : null,
            Boxes = ParseBoxes(o, prefab, file, where),
        };
    }

    private static MotionSpec ParseMotion(JsonElement m, string prefab, string? body, string file, string where)
    {
        where += ": motion";
        if (m.ValueKind != JsonValueKind.Object) throw new LevelFormatException($"{file}: {where}: must be an object.");
        CheckMembers(m, MotionMembers, file, where);
        var kind = Str(m, "kind", file, where) ?? throw new LevelFormatException($"{file}: {where}: kind is missing.");
        if (!MotionKinds.Contains(kind))
            throw new LevelFormatException($"{file}: {where}: unknown kind \"{kind}\"; use one of {string.Join(", ", MotionKinds.Order())}.");
        if (prefab is "ground" or "water" or "boundary" or "boxfall" or "fallingbox")
            throw new LevelFormatException($"{file}: {where}: a {prefab} cannot move.");
        var moving = kind is not ("Rotate" or "Rotateback" or "swing");
        if (kind == "swing" ? body != null && body != "dynamic" : prefab is not "decor" && body != "kinematic")
            throw new LevelFormatException($"{file}: {where}: {(kind == "swing" ? "a swing needs a dynamic body" : "a moving object needs \"body\": \"kinematic\"")}.");
        Vector2? Opt(string name) => m.TryGetProperty(name, out _) ? Vec(m, name, file, where) : null;
        var to = Opt("to");
        var then = Opt("then");
        var pivot = Opt("pivot");
        if (moving && to == null) throw new LevelFormatException($"{file}: {where}: {kind} needs \"to\".");
        if (kind == "MovePlanks11" && then == null) throw new LevelFormatException($"{file}: {where}: MovePlanks11 needs \"then\".");
        if (kind == "swing" && pivot == null) throw new LevelFormatException($"{file}: {where}: a swing needs \"pivot\".");
        var speed = moving ? Num(m, "speed", file, where, min: 0.01f, max: 50f) : 0f;
        var degrees = kind is "Rotate" or "Rotateback" or "swing" ? Int(m, "degrees", file, where, min: -3600, max: 3600) : 0;
        var zone = kind == "swing" ? Num(m, "zone", file, where, min: 0.001f, max: 1f) : 0f;
        return new MotionSpec(kind, speed, to, then, degrees, pivot, zone);
    }

    private static IReadOnlyList<Vector2>? ParseBoxes(JsonElement o, string prefab, string file, string where)
    {
        if (!o.TryGetProperty("boxes", out var boxes))
        {
            if (prefab == "boxfall") throw new LevelFormatException($"{file}: {where}: a boxfall needs \"boxes\".");
            return null;
        }
        if (prefab != "boxfall") throw new LevelFormatException($"{file}: {where}: only a boxfall takes boxes.");
        if (boxes.ValueKind != JsonValueKind.Array || boxes.GetArrayLength() is < 1 or > 7)
            throw new LevelFormatException($"{file}: {where}: boxes must be one to seven [x, y] positions.");
        return boxes.EnumerateArray().Select((b, i) => VecOf(b, file, $"{where}: boxes[{i}]")).ToList();
    }

    private static float? Health(JsonElement o, string prefab, string file, string where)
    {
        var health = OptNum(o, "health", file, where, min: 0.1f, max: 100000f);
        if (health != null && prefab is not ("plank" or "block" or "stone" or "fallingbox"))
            throw new LevelFormatException($"{file}: {where}: only planks and blocks take a health.");
        return health;
    }

    private static void CheckMembers(JsonElement el, string[] allowed, string file, string where)
    {
        foreach (var p in el.EnumerateObject())
        {
            if (!allowed.Contains(p.Name))
                throw new LevelFormatException($"{file}: {where}: unknown member \"{p.Name}\"; expected {string.Join(", ", allowed)}.");
        }
    }

    private static JsonElement Obj(JsonElement el, string name, string file, string where)
    {
        if (!el.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Object)
            throw new LevelFormatException($"{file}: {where}: {name} must be an object.");
        return v;
    }

    private static string? Str(JsonElement el, string name, string file, string where)
    {
        if (!el.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw new LevelFormatException($"{file}: {where}: {name} must be a non-empty string.");
        return v.GetString();
    }

    private static int Int(JsonElement el, string name, string file, string where, int min, int max)
    {
        if (!el.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            throw new LevelFormatException($"{file}: {where}: {name} must be a whole number.");
        if (i < min || i > max) throw new LevelFormatException($"{file}: {where}: {name} must be from {min} to {max}.");
        return i;
    }

    private static float Num(JsonElement el, string name, string file, string where, float min = -1000f, float max = 1000f) =>
        OptNum(el, name, file, where, min, max) ?? throw new LevelFormatException($"{file}: {where}: {name} is missing.");

    private static float? OptNum(JsonElement el, string name, string file, string where, float min = -1000f, float max = 1000f)
    {
        if (!el.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number) throw new LevelFormatException($"{file}: {where}: {name} must be a number.");
        var f = (float)v.GetDouble();
        if (!float.IsFinite(f) || f < min || f > max)
            throw new LevelFormatException($"{file}: {where}: {name} must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}.");
        return f;
    }

    private static Vector2 Vec(JsonElement el, string name, string file, string where)
    {
        if (!el.TryGetProperty(name, out var v)) throw new LevelFormatException($"{file}: {where}: {name} is missing.");
        return VecOf(v, file, $"{where}: {name}");
    }

    private static Vector2 VecOf(JsonElement v, string file, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw new LevelFormatException($"{file}: {where}: must be [x, y].");
        var x = v[0];
        var y = v[1];
        if (x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number)
            throw new LevelFormatException($"{file}: {where}: must be [x, y] with two numbers.");
        var r = new Vector2((float)x.GetDouble(), (float)y.GetDouble());
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || Math.Abs(r.X) > 1000 || Math.Abs(r.Y) > 1000)
            throw new LevelFormatException($"{file}: {where}: must be [x, y] within ±1000.");
        return r;
    }
}
