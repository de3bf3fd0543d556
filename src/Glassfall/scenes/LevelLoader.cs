/*
 * Turns the JSON file of one level into a LevelData whose values have been checked one by one and
 * against each other. Load is the usual way in: it builds the path, lets ReadBounded fetch the
 * text under a size limit, and hands that to Parse. Parse reads the single values and objects
 * first through small typed readers, and only then runs the checks that need the whole object
 * list: names, carried objects, the hint line, overlaps. The first broken rule ends the load with
 * a LevelFormatException, so a caller gets a complete level or one message. CheckAll runs Load
 * over the game's levels and gathers those messages. LevelText at the end prepares text taken from
 * a file for use in them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Glassfall.Engine.Physics;

namespace Glassfall.Scenes;

/// <summary>A level file that cannot be played; the message names the file and the object.</summary>
public sealed class LevelFormatException(string message) : Exception(message);

/// <summary>
/// Reads and checks level files (content/levels/levelN.json). Every member is checked for its type and
/// range, and unknown members are refused, so a typo in a file is an error rather than a silent default.
/// A file is taken as hostile: it is refused unread when it is too large or not a plain file, every number
/// must be finite and within its range, and every text it gives is escaped before a message echoes it.
/// </summary>
public static class LevelLoader
{
    /// <summary>Largest level file read: far above any real level (about 4 KiB), far below harm.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Most objects in one level, counting each falling-box group once.</summary>
    public const int MaxObjects = 2000;

    /// <summary>Smallest and largest extent of an object's size, in world units.</summary>
    public const float MinSize = 0.01f;
    public const float MaxSize = 1000f;

    /// <summary>Farthest any position, target or pivot may lie from the origin on either axis.</summary>
    public const float MaxCoordinate = 10000f;

    /// <summary>Longest name, sprite or layer text.</summary>
    public const int MaxTextLength = 200;

    /// <summary>
    /// The union of what the motion kinds use. Passing this list only means the name is known;
    /// which members a kind requires is decided in ParseMotion.
    /// </summary>
    private static readonly string[] MotionMembers = ["kind", "speed", "to", "then", "loop", "with", "degrees", "pivot", "zone"];

    /// <summary>
    /// CheckMembers compares against these lists exactly, case included. A new member must be added
    /// here as well as read in Parse, or files that use it are refused.
    /// </summary>
    private static readonly string[] TopMembers = ["level", "target", "camera", "slingshot", "balls", "objects", "hintline"];
    private static readonly string[] HintLineMembers = ["bottles", "line"];

    /// <summary>The level whose hint line shows once three of its bottles are gone.</summary>
    public const int HintLineLevel = Menus.Widgets.HintlineActive.Level;
    /// <summary>
    /// minX and maxX may be left out; Parse then fills in 0 and 12.
    /// </summary>
    private static readonly string[] CameraMembers = ["position", "size", "minX", "maxX"];
    private static readonly string[] SlingshotMembers = ["position", "throwSpeed"];
    /// <summary>
    /// Shared by all prefabs, so "boxes" or "health" on the wrong prefab passes this list and is
    /// refused later by the check that knows the prefab.
    /// </summary>
    private static readonly string[] ObjectMembers = ["prefab", "name", "position", "size", "rotation", "body", "sprite", "layer", "density", "health", "motion", "boxes"];
    private static readonly string[] SortingLayerNames = ["Background", "Default", "Foreground"];

    /// <summary>The folder that holds the level files: content/levels beside the game's assembly.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>
    /// Written without padding and in the invariant culture, so level 7 is "level7.json" on a
    /// machine of any language.
    /// </summary>
    public static string FileName(int level) => "level" + level.ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>
    /// A null folder means DefaultFolder. The level number is not checked here; a number outside
    /// the game's list just gives a path.
    /// </summary>
    public static string PathOf(int level, string? folder = null) => Path.Combine(folder ?? DefaultFolder, FileName(level));

    /// <summary>
    /// Says only that there is a file by that name, not that it loads; a folder of that name gives
    /// false.
    /// </summary>
    public static bool Exists(int level, string? folder = null) => File.Exists(PathOf(level, folder));

    /// <summary>
    /// Loads every level of the game's list and says, a line each, how it went: the levels that load, the errors
    /// of those that don't, and which have no file. A broken or missing file fails the check.
    /// </summary>
    public static (IReadOnlyList<string> Lines, bool Ok) CheckAll(string? folder = null)
    {
        // Problems are collected rather than thrown, so one run reports on the whole list: broken
        // files in level order, then the missing ones on a single line.
        var lines = new List<string>();
        var ok = true;
        var missing = new List<int>();
        for (var n = 1; n <= SceneList.LevelCount; n++)
        {
            // A folder or a link under the level's name counts as present here, so that Load says
            // what is wrong with it instead of the level being listed as missing.
            if (!Path.Exists(PathOf(n, folder)) && !IsLink(PathOf(n, folder)))
            {
                missing.Add(n);
                continue;
            }
            try
            {
                var d = Load(n, folder);
                // The last ball is the reserve and is not counted as a throw: four entries in
                // balls give "3 throws".
                lines.Add($"level {n}: ok, {d.Balls.Count - 1} throws for {d.Target} of {d.Objects.Count(o => o.Prefab == PrefabKinds.Bottle.Name)} bottles");
            }
            catch (LevelFormatException e)
            {
                // The message already begins with the file's name, so it serves as the line as it
                // is. The loop goes on to the next level.
                lines.Add(e.Message);
                ok = false;
            }
        }
        if (missing.Count > 0)
        {
            // The loop above added the numbers in rising order, which Ranges relies on to find
            // runs.
            lines.Add($"missing level files: {Ranges(missing)}");
            ok = false;
        }
        return (lines, ok);

        // LinkTarget is null for a path that is not a link, and does not ask whether the target
        // exists.
        static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;
    }

    /// <summary>"3, 5-7, 16-90" for the numbers 3, 5, 6, 7 and 16 to 90 (given in order).</summary>
    private static string Ranges(IReadOnlyList<int> numbers)
    {
        var parts = new List<string>();
        // The loop header has no step because each pass consumes a whole run. For 3, 5, 6, 7 the
        // first pass adds "3" and moves i to 1; the second stretches j to 3, adds "5-7" and moves
        // i to 4, which ends it.
        for (var i = 0; i < numbers.Count;)
        {
            // j ends on the last number of the run that starts at i; if it never moves, the run is
            // a single number and is written without a dash.
            var j = i;
            while (j + 1 < numbers.Count && numbers[j + 1] == numbers[j] + 1) j++;
            parts.Add(j == i ? numbers[i].ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{numbers[i]}-{numbers[j]}"));
            i = j + 1;
        }
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Reads, parses and then matches the level number inside the file with the one asked for.
    /// Failures of these steps arrive as LevelFormatException, which is what CheckAll catches.
    /// </summary>
    public static LevelData Load(int level, string? folder = null)
    {
        var path = PathOf(level, folder);
        // Messages use this fixed short name even when another folder was passed in.
        var display = "content/levels/" + FileName(level);
        var data = Parse(ReadBounded(path, display), display);
        // Parse cannot notice this, since it never learns which level was wanted. It catches a
        // file copied to a new name with its old number left inside.
        if (data.Level != level) throw new LevelFormatException($"{display}: level is {data.Level}, but the file is for level {level}.");
        return data;
    }

    /// <summary>
    /// The file's bytes as text, refused before reading when it is missing, a folder, larger than
    /// <see cref="MaxFileBytes"/>, or not a plain file (a device or a pipe reports no length, and reading one
    /// could block or never end). A link is judged by what it finally points at.
    /// </summary>
    private static string ReadBounded(string path, string display)
    {
        // Asked first because File.Exists is false for a folder, which would otherwise be reported
        // as missing.
        if (Directory.Exists(path)) throw new LevelFormatException($"{display}: is a folder, not a level file.");
        if (!File.Exists(path)) throw new LevelFormatException($"{display}: the file is missing.");
        // The LevelFormatExceptions thrown inside this block pass through both handlers, which
        // match only I/O, access and decoding errors, so their messages stay as written.
        try
        {
            var info = new FileInfo(path);
            // From here on info describes the end of the link chain, so that the length tests and
            // the open below concern the file that is really read and not the link itself.
            if (info.LinkTarget != null)
            {
                var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
                if (target is not FileInfo file || !file.Exists) throw new LevelFormatException($"{display}: is a link to nothing readable.");
                info = file;
            }
            if (info.Length > MaxFileBytes) throw new LevelFormatException($"{display}: is larger than 1 MiB.");
            // Zero length stands for two cases, an empty file and something that reports no
            // length, and both stop before the open.
            if (info.Length == 0) throw new LevelFormatException($"{display}: is empty or not a plain file.");
            using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
            // It may still grow between the look and the read: never take more than the bound.
            var buffer = new byte[MaxFileBytes + 1];
            // Read may return fewer bytes than asked for, so it is repeated until it returns 0 or
            // the buffer is full. The buffer has one byte more than the limit: a full buffer
            // proves the file too large, while a file of exactly MaxFileBytes still passes.
            var n = 0;
            int got;
            while (n < buffer.Length && (got = stream.Read(buffer, n, buffer.Length - n)) > 0) n += got;
            if (n > MaxFileBytes) throw new LevelFormatException($"{display}: is larger than 1 MiB.");
            var bytes = buffer.AsSpan(0, n);
            // Drops a UTF-8 byte order mark. GetString would keep it as a first character, and the
            // JSON parser refuses a text that starts with one.
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
            // With throwing switched on, a bad byte sequence ends in the last handler below; the
            // default would quietly put replacement characters into names.
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The system's message may quote a path, so it is escaped and cut like text from the
            // file.
            throw new LevelFormatException($"{display}: could not be read: {LevelText.Escape(e.Message)}");
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new LevelFormatException($"{display}: is not UTF-8 text.");
        }
    }

    /// <summary>
    /// Works on text alone, with no file access; file is only the label that starts each message.
    /// The order matters: readable text first, then single values, then the objects, then the rules
    /// between objects.
    /// </summary>
    public static LevelData Parse(string json, string file)
    {
        // Counts characters, for callers that pass text directly. Text from ReadBounded cannot
        // fail here, because UTF-8 never decodes to more UTF-16 characters than it has bytes.
        if (json.Length > MaxFileBytes) throw new LevelFormatException($"{file}: is larger than 1 MiB.");
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are allowed for hand-written files. The parser's
            // default depth limit of 64 stays in force, which also bounds the recursion in
            // AllTextReadable.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFormatException($"{file}: not valid JSON: {LevelText.Escape(e.Message)}");
        }
        // The elements read from the document's own memory, so everything in the returned
        // LevelData must be copied out before this block ends.
        using (doc)
        {
            var root = doc.RootElement;
            // Has to come before the first member lookup: comparing or reading a name that holds
            // half a surrogate pair throws InvalidOperationException, which nothing further down
            // catches.
            if (!AllTextReadable(root)) throw new LevelFormatException($"{file}: holds a text or a member name that is not valid Unicode (half of a surrogate pair).");
            if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException($"{file}: the top level must be an object.");
            CheckMembers(root, TopMembers, file, "the level");

            var level = Int(root, "level", file, "the level", min: 1, max: SceneList.LevelCount);
            // 1000 is only a coarse limit; the real one, the number of bottles, is tested once the
            // objects are read.
            var target = Int(root, "target", file, "the level", min: 1, max: 1000);

            var camEl = Obj(root, "camera", file, "the level");
            CheckMembers(camEl, CameraMembers, file, "camera");
            var camera = new CameraSpec(
                Vec(camEl, "position", file, "camera"),
                Num(camEl, "size", file, "camera", min: 1f, max: 10f),
                OptNum(camEl, "minX", file, "camera") ?? 0f,
                OptNum(camEl, "maxX", file, "camera") ?? 12f);
            // Compared after the defaults are in place, so a file that gives only minX 15 fails
            // against the default maxX of 12. Equal values are accepted.
            if (camera.MinX > camera.MaxX) throw new LevelFormatException($"{file}: camera: minX is above maxX.");

            var slEl = Obj(root, "slingshot", file, "the level");
            CheckMembers(slEl, SlingshotMembers, file, "slingshot");
            var slingshot = new SlingshotSpec(Vec(slEl, "position", file, "slingshot"), Num(slEl, "throwSpeed", file, "slingshot", min: 0.1f, max: 100f));

            // A missing member and one of the wrong type share this message. The type test must
            // come before EnumerateArray, which throws on anything but an array.
            if (!root.TryGetProperty("balls", out var ballsEl) || ballsEl.ValueKind != JsonValueKind.Array)
                throw new LevelFormatException($"{file}: the level: balls must be an array of [x, y] positions.");
            var balls = new List<Vector2>();
            var bi = 0;
            foreach (var b in ballsEl.EnumerateArray())
            {
                balls.Add(VecOf(b, file, $"balls[{bi}]"));
                bi++;
            }
            // Two is the least that leaves one ball to throw besides the reserve.
            if (balls.Count < 2)
                throw new LevelFormatException($"{file}: the level: balls needs at least two entries (the last one is the reserve ball).");
            if (balls.Count > 9)
                throw new LevelFormatException($"{file}: the level: at most nine balls (their names sort in throwing order).");

            if (!root.TryGetProperty("objects", out var objsEl) || objsEl.ValueKind != JsonValueKind.Array)
                throw new LevelFormatException($"{file}: the level: objects must be an array.");
            // Tested on the array's length before any entry is parsed, so an overlong list costs
            // no further work.
            if (objsEl.GetArrayLength() > MaxObjects)
                throw new LevelFormatException($"{file}: the level: {objsEl.GetArrayLength()} objects; at most {MaxObjects}.");
            var objects = new List<ObjectSpec>();
            var i = 0;
            foreach (var o in objsEl.EnumerateArray())
            {
                // Entries are added in file order and none is skipped, so an index into this list
                // is also the index in the file. The later checks rely on that when they call
                // Describe.
                objects.Add(ParseObject(o, file, i));
                i++;
            }

            var bottles = objects.Count(o => o.Prefab == PrefabKinds.Bottle.Name);
            // Without this a level could ask for more bottles than it holds and could not be won.
            if (target > bottles) throw new LevelFormatException($"{file}: the level: target {target} is more than its {bottles} bottles.");
            if (!objects.Any(o => o.Prefab == PrefabKinds.Ground.Name)) throw new LevelFormatException($"{file}: the level: there is no ground.");

            // Built after the last object is read, so an object may name one that stands later in
            // the file.
            var names = new NameIndex(objects, file);
            CheckCarried(objects, names, file);
            // An absent member gives null, but "hintline": null in the file is present and is
            // refused as not being an object.
            var hintLine = root.TryGetProperty("hintline", out var hintEl) ? ParseHintLine(hintEl, level, names, file) : null;
            // Looks at the first hint object only, which is enough: whether there is a text
            // depends on the level and not on the object.
            if (objects.FindIndex(o => o.Prefab == PrefabKinds.Hint.Name) is var hint and >= 0
                && Localization.RenderText.HintFor(level, Localization.Language.English) == null)
                throw new LevelFormatException($"{file}: {objects[hint].Describe(hint)}: level {level} has no water hint to show; only levels 47, 48 and 61 do.");

            // Comes last, when the list is complete and its objects have passed the checks above.
            LevelOverlaps.Check(objects, file);
            return new LevelData { Level = level, Target = target, Camera = camera, Slingshot = slingshot, Balls = balls, Objects = objects, HintLine = hintLine };
        }
    }

    /// <summary>
    /// Reads one entry of objects. The prefab comes first because its PrefabKind decides which
    /// other members are required, optional or refused.
    /// </summary>
    private static ObjectSpec ParseObject(JsonElement o, string file, int index)
    {
        // Starts as "objects[3]" and grows to "objects[3] (plank "Roof")" once prefab and name are
        // known, in the same form as ObjectSpec.Describe, so both sources of messages look alike.
        var where = $"objects[{index}]";
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFormatException($"{file}: {where}: must be an object.");
        var prefab = Str(o, "prefab", file, where) ?? throw new LevelFormatException($"{file}: {where}: prefab is missing.");
        var name = Str(o, "name", file, where);
        where = name == null ? $"{where} ({LevelText.Escape(prefab)})" : $"{where} ({LevelText.Escape(prefab)} \"{LevelText.Escape(name)}\")";
        // The names are sorted so that the list in the message has a steady order.
        var kind = PrefabKinds.Find(prefab)
            ?? throw new LevelFormatException($"{file}: {where}: unknown prefab; use one of {string.Join(", ", PrefabKinds.All.Select(k => k.Name).Order())}.");
        // Done after the prefab and name are read, so that a message about an unknown member can
        // already say which object it is in.
        CheckMembers(o, ObjectMembers, file, where);

        // Stays null when the file gives no size; only a kind with NeedsSize makes that an error.
        Vector2? size = null;
        if (o.TryGetProperty("size", out var sizeEl))
        {
            var s = VecOf(sizeEl, file, where + ": size");
            // Zero and negative sides get their own message; a positive side such as 0.005 passes
            // here and fails the range test that follows.
            if (s.X <= 0 || s.Y <= 0) throw new LevelFormatException($"{file}: {where}: size must be two positive numbers.");
            if (s.X < MinSize || s.Y < MinSize || s.X > MaxSize || s.Y > MaxSize)
                throw new LevelFormatException($"{file}: {where}: size must be from {Show(MinSize)} to {Show(MaxSize)} on each side.");
            size = s;
        }
        if (kind.NeedsSize && size == null) throw new LevelFormatException($"{file}: {where}: size is missing.");

        var bodyName = Str(o, "body", file, where);
        // Null is kept when the file says nothing, so that the prefab's default can still be told
        // from an explicit setting.
        RigidbodyType2D? body = null;
        if (bodyName != null)
        {
            // Two separate mistakes: a word that is no body type, and a valid word on a prefab
            // that has no body setting.
            if (!PrefabKinds.BodyNames.TryGetValue(bodyName, out var parsed))
                throw new LevelFormatException($"{file}: {where}: body must be one of {string.Join(", ", PrefabKinds.BodyNames.Keys)}.");
            if (!kind.TakesBody) throw new LevelFormatException($"{file}: {where}: a {prefab} has no body setting.");
            body = parsed;
        }

        var sprite = Str(o, "sprite", file, where);
        // Required and allowed are the same thing here: a sprite is demanded exactly where
        // NeedsSprite is set and refused elsewhere.
        if (kind.NeedsSprite && sprite == null) throw new LevelFormatException($"{file}: {where}: a {prefab} needs a sprite.");
        if (!kind.NeedsSprite && sprite != null) throw new LevelFormatException($"{file}: {where}: only a decor takes a sprite.");

        var layer = Str(o, "layer", file, where);
        if (layer != null && !SortingLayerNames.Contains(layer))
            throw new LevelFormatException($"{file}: {where}: layer must be one of {string.Join(", ", SortingLayerNames)}.");

        // The remaining members are read while the spec is filled in, so these lines can still
        // throw. Body keeps the file's own setting, null included, whereas ParseMotion is given
        // the body in effect, because its rules must hold for the default too. Rotation falls back
        // to 0, density and health to null.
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
            Health = Health(o, kind, file, where),
            Motion = o.TryGetProperty("motion", out var motion) ? ParseMotion(motion, kind, body ?? kind.DefaultBody, file, where) : null,
            Boxes = ParseBoxes(o, kind, file, where),
        };
    }

    /// <param name="body">The object's body: its own setting or its prefab's default; null for a picture.</param>
    private static MotionSpec ParseMotion(JsonElement m, PrefabKind prefab, RigidbodyType2D? body, string file, string where)
    {
        where += ": motion";
        if (m.ValueKind != JsonValueKind.Object) throw new LevelFormatException($"{file}: {where}: must be an object.");
        CheckMembers(m, MotionMembers, file, where);
        var kind = Str(m, "kind", file, where) ?? throw new LevelFormatException($"{file}: {where}: kind is missing.");
        // The entry found here carries the rules of the kind: its shape, whether it needs "then"
        // or "loop", and how many objects it may carry.
        var motion = MotionKinds.Find(kind)
            ?? throw new LevelFormatException($"{file}: {where}: unknown kind \"{LevelText.Escape(kind)}\"; use one of {string.Join(", ", MotionKinds.All.Select(k => k.Name).Order())}.");
        if (!prefab.MayMove) throw new LevelFormatException($"{file}: {where}: a {prefab.Name} cannot move.");
        var swing = motion.Shape == MotionShape.Swing;
        // A picture moves without a body; anything with one travels and turns on a kinematic body and swings on
        // a dynamic one.
        if (swing ? body != RigidbodyType2D.Dynamic : body != null && body != RigidbodyType2D.Kinematic)
            throw new LevelFormatException($"{file}: {where}: {(swing ? "a swing needs a dynamic body" : "a moving object needs \"body\": \"kinematic\"")}.");
        // The shape splits the numbers too: travel reads a speed, while turning and swinging read
        // degrees.
        var moving = motion.Shape == MotionShape.Travel;
        // Null only if the member is absent. One that is present but malformed, a JSON null
        // included, throws inside Vec.
        Vector2? Opt(string name) => m.TryGetProperty(name, out _) ? Vec(m, name, file, where) : null;
        var to = Opt("to");
        var then = Opt("then");
        var pivot = Opt("pivot");
        if (moving && to == null) throw new LevelFormatException($"{file}: {where}: {kind} needs \"to\".");
        if (motion.NeedsThen && then == null) throw new LevelFormatException($"{file}: {where}: {kind} needs \"then\".");
        if (swing && pivot == null) throw new LevelFormatException($"{file}: {where}: a swing needs \"pivot\".");
        var loop = Opt("loop");
        if (motion.NeedsLoop && loop == null) throw new LevelFormatException($"{file}: {where}: {kind} needs \"loop\", where its later runs start.");
        // A loop on another kind is refused rather than dropped, so an author is not left
        // wondering why it has no effect.
        if (!motion.NeedsLoop && loop != null) throw new LevelFormatException($"{file}: {where}: {kind} takes no \"loop\".");
        var with = Names(m, "with", file, where);
        // && binds tighter than ||, so there are two cases: the member is absent although at least
        // one name is needed, or it is present with a count outside MinWith to MaxWith. With
        // limits 1 and 3, absent and four names fail, two pass. With limits 0 and 0, an absent or
        // empty list passes.
        if (with == null && motion.MinWith > 0 || with != null && (with.Count < motion.MinWith || with.Count > motion.MaxWith))
        {
            // Words the limit by case: "takes no" for a maximum of 0, a single number when both
            // limits are equal, otherwise a span such as "1 to 3".
            throw new LevelFormatException(motion.MaxWith == 0
                ? $"{file}: {where}: {kind} takes no \"with\"."
                : $"{file}: {where}: {kind} needs \"with\" naming {(motion.MinWith == motion.MaxWith ? motion.MinWith.ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{motion.MinWith} to {motion.MaxWith}"))} other object{(motion.MaxWith == 1 ? "" : "s")}.");
        }
        // The three numbers are mandatory where they apply and 0 where they don't. Degrees must be
        // whole and may be negative.
        var speed = moving ? Num(m, "speed", file, where, min: 0.01f, max: 50f) : 0f;
        var degrees = !moving ? Int(m, "degrees", file, where, min: -3600, max: 3600) : 0;
        var zone = swing ? Num(m, "zone", file, where, min: 0.001f, max: 1f) : 0f;
        return new MotionSpec(kind, speed, to, then, degrees, pivot, zone) { Loop = loop, With = with };
    }

    /// <summary>An optional array of distinct object names (at most a few; they are checked against the level
    /// once every object is read).</summary>
    private static IReadOnlyList<string>? Names(JsonElement el, string member, string file, string where)
    {
        // Null means absent and an empty array gives an empty list; callers test the count
        // themselves.
        if (!el.TryGetProperty(member, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > 8)
            throw new LevelFormatException($"{file}: {where}: {member} must be an array of at most 8 object names.");
        var names = new List<string>();
        foreach (var n in v.EnumerateArray())
        {
            // The type is tested first because GetString throws on a number or an object.
            if (n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()) || n.GetString()!.Length > MaxTextLength)
                throw new LevelFormatException($"{file}: {where}: {member} must hold object names of 1 to {MaxTextLength} characters.");
            var name = n.GetString()!;
            // Names are compared exactly, so "Box" and "box" count as two.
            if (names.Contains(name)) throw new LevelFormatException($"{file}: {where}: {member} names \"{LevelText.Escape(name)}\" twice.");
            names.Add(name);
        }
        return names;
    }

    /// <summary>The level's objects by name, for members that name other objects: a name they use must belong
    /// to exactly one object.</summary>
    private sealed class NameIndex(IReadOnlyList<ObjectSpec> objects, string file)
    {
        /// <summary>
        /// Lets ParseHintLine look at the object behind an index that IndexOf returned.
        /// </summary>
        public IReadOnlyList<ObjectSpec> Objects => objects;

        /// <summary>
        /// Built once, with objects without a name left out. A lookup accepts repeated names, so
        /// two objects may share one as long as nothing refers to it; the clash is reported only in
        /// IndexOf.
        /// </summary>
        private readonly ILookup<string, int> _byName = objects.Select((o, i) => (o, i)).Where(p => p.o.Name != null)
            .ToLookup(p => p.o.Name!, p => p.i, StringComparer.Ordinal);

        /// <summary>
        /// Turns a name into an index in the level's object list; where names the referring member
        /// for the message.
        /// </summary>
        public int IndexOf(string name, string where)
        {
            // A lookup gives an empty sequence for an unknown name instead of throwing, which the
            // first test below relies on.
            var found = _byName[name].ToList();
            if (found.Count == 0) throw new LevelFormatException($"{file}: {where}: no object is named \"{LevelText.Escape(name)}\".");
            if (found.Count > 1)
                throw new LevelFormatException($"{file}: {where}: {found.Count} objects are named \"{LevelText.Escape(name)}\"; a name another object refers to must be unique.");
            return found[0];
        }
    }

    /// <summary>
    /// The objects a motion carries ("with") exist, are not the moving object itself, may move as a travelling
    /// object does, and are carried by nothing else: two movers stepping one object would fight over it.
    /// </summary>
    private static void CheckCarried(IReadOnlyList<ObjectSpec> objects, NameIndex names, string file)
    {
        // Maps the index of a carried object to the index of its carrier. If objects[2] carries
        // objects[5], the entry is 5 to 2; when objects[4] then names the same object, TryAdd
        // fails and the message can point to objects[2].
        var carrier = new Dictionary<int, int>();
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Motion?.With is not { } with) continue;
            var where = objects[i].Describe(i) + ": motion: with";
            foreach (var name in with)
            {
                var j = names.IndexOf(name, where);
                var other = objects[j];
                var kind = PrefabKinds.Of(other);
                // Comes before the test for a motion of its own, which the moving object would
                // also fail, with a message that hides the real mistake.
                if (j == i) throw new LevelFormatException($"{file}: {where}: names the moving object itself.");
                if (!kind.MayMove) throw new LevelFormatException($"{file}: {where}: {other.Describe(j)} cannot move.");
                if (other.Motion != null) throw new LevelFormatException($"{file}: {where}: {other.Describe(j)} has a motion of its own.");
                // The same rule ParseMotion applies to travelling objects, on the body in effect.
                // A picture has none, does not match the pattern and passes.
                if ((other.Body ?? kind.DefaultBody) is { } body && body != RigidbodyType2D.Kinematic)
                    throw new LevelFormatException($"{file}: {where}: {other.Describe(j)} needs \"body\": \"kinematic\" to be carried.");
                if (!carrier.TryAdd(j, i)) throw new LevelFormatException($"{file}: {where}: {other.Describe(j)} is carried by {objects[carrier[j]].Describe(carrier[j])} already.");
            }
        }
    }

    /// <summary>Level 73's hint line: three distinct bottles and the line object, all named in the level.</summary>
    private static HintLineSpec ParseHintLine(JsonElement el, int level, NameIndex names, string file)
    {
        const string where = "hintline";
        if (el.ValueKind != JsonValueKind.Object) throw new LevelFormatException($"{file}: {where}: must be an object.");
        CheckMembers(el, HintLineMembers, file, where);
        // level is the number read from the file itself; Load compares it with the file's name
        // afterwards.
        if (level != HintLineLevel) throw new LevelFormatException($"{file}: {where}: only level {HintLineLevel} shows a hint line.");
        var bottles = Names(el, "bottles", file, where);
        // The pattern covers an absent member as well as a wrong count. That the three differ is
        // already settled by Names.
        if (bottles is not { Count: 3 }) throw new LevelFormatException($"{file}: {where}: bottles must name three bottles.");
        var line = Str(el, "line", file, where) ?? throw new LevelFormatException($"{file}: {where}: line is missing.");
        foreach (var b in bottles)
        {
            // Fails for a name that is unknown or shared by several objects, so each bottle stands
            // for exactly one object.
            var i = names.IndexOf(b, where + ": bottles");
            if (names.Objects[i].Prefab != PrefabKinds.Bottle.Name)
                throw new LevelFormatException($"{file}: {where}: bottles: {names.Objects[i].Describe(i)} is not a bottle.");
        }
        var l = names.IndexOf(line, where + ": line");
        // Refusing bottles here also keeps the line from being one of the three whose loss is
        // meant to show it.
        if (names.Objects[l].Prefab == PrefabKinds.Bottle.Name) throw new LevelFormatException($"{file}: {where}: line: {names.Objects[l].Describe(l)} is a bottle.");
        return new HintLineSpec(bottles, line);
    }

    /// <summary>
    /// Returns null for a prefab without boxes. NeedsBoxes both demands the member and permits it,
    /// so there is no prefab for which it is optional.
    /// </summary>
    private static IReadOnlyList<Vector2>? ParseBoxes(JsonElement o, PrefabKind prefab, string file, string where)
    {
        if (!o.TryGetProperty("boxes", out var boxes))
        {
            if (prefab.NeedsBoxes) throw new LevelFormatException($"{file}: {where}: a {prefab.Name} needs \"boxes\".");
            return null;
        }
        if (!prefab.NeedsBoxes) throw new LevelFormatException($"{file}: {where}: only a boxfall takes boxes.");
        // The type test stands first because GetArrayLength throws on anything but an array.
        if (boxes.ValueKind != JsonValueKind.Array || boxes.GetArrayLength() is < 1 or > 7)
            throw new LevelFormatException($"{file}: {where}: boxes must be one to seven [x, y] positions.");
        // ToList makes the checks run now. A lazy sequence would throw later, outside Parse, and
        // would read from a document already disposed.
        return boxes.EnumerateArray().Select((b, i) => VecOf(b, file, $"{where}: boxes[{i}]")).ToList();
    }

    private static float? Health(JsonElement o, PrefabKind prefab, string file, string where)
    {
        // The range is tested before the prefab, so a value out of range is reported as such even
        // on a prefab that takes no health.
        var health = OptNum(o, "health", file, where, min: 0.1f, max: 100000f);
        if (health != null && !prefab.TakesHealth)
            throw new LevelFormatException($"{file}: {where}: only planks and blocks take a health.");
        return health;
    }

    /// <summary>
    /// Catches surplus names only; a missing member is noticed by the method that reads it. el must
    /// already be known to be an object, as EnumerateObject throws otherwise.
    /// </summary>
    private static void CheckMembers(JsonElement el, string[] allowed, string file, string where)
    {
        foreach (var p in el.EnumerateObject())
        {
            if (!allowed.Contains(p.Name))
                throw new LevelFormatException($"{file}: {where}: unknown member \"{LevelText.Escape(p.Name)}\"; expected {string.Join(", ", allowed)}.");
        }
    }

    /// <summary>
    /// JSON may write half of a surrogate pair ("\ud800") in a string or a member name; that is no text, and
    /// reading it, even to compare a name, throws. Every string and name is tried once, up front.
    /// </summary>
    private static bool AllTextReadable(JsonElement el)
    {
        // A bad text shows itself only by the exception. A nested call catches its own and returns
        // false, and the loops pass that upwards at once.
        try
        {
            switch (el.ValueKind)
            {
                case JsonValueKind.String:
                    // Decoded only to see whether it throws; the value is dropped.
                    _ = el.GetString();
                    return true;
                case JsonValueKind.Array:
                    foreach (var item in el.EnumerateArray())
                    {
                        if (!AllTextReadable(item)) return false;
                    }
                    return true;
                case JsonValueKind.Object:
                    foreach (var p in el.EnumerateObject())
                    {
                        // A name can be broken just like a value, so it is decoded before its
                        // value is visited.
                        _ = p.Name;
                        if (!AllTextReadable(p.Value)) return false;
                    }
                    return true;
                default:
                    // Numbers, true, false and null hold no text.
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// el must be an object, since TryGetProperty throws on other kinds; the same goes for the
    /// readers below.
    /// </summary>
    private static JsonElement Obj(JsonElement el, string name, string file, string where)
    {
        if (!el.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Object)
            throw new LevelFormatException($"{file}: {where}: {name} must be an object.");
        return v;
    }

    /// <summary>
    /// Null means the member is absent, and nothing else: a JSON null, an empty text or one of
    /// blanks throws. Callers that need the member add their own "is missing" error with ??.
    /// </summary>
    private static string? Str(JsonElement el, string name, string file, string where)
    {
        if (!el.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw new LevelFormatException($"{file}: {where}: {name} must be a non-empty string.");
        var text = v.GetString()!;
        if (string.IsNullOrWhiteSpace(text)) throw new LevelFormatException($"{file}: {where}: {name} must be a non-empty string.");
        if (text.Length > MaxTextLength) throw new LevelFormatException($"{file}: {where}: {name} is longer than {MaxTextLength} characters.");
        return text;
    }

    private static int Int(JsonElement el, string name, string file, string where, int min, int max)
    {
        // TryGetInt32 throws on anything but a number, hence the type test before it. It returns
        // false for 2.5 and also for 3000000000, which does not fit an int.
        if (!el.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            throw new LevelFormatException($"{file}: {where}: {name} must be a whole number.");
        if (i < min || i > max) throw new LevelFormatException($"{file}: {where}: {name} must be from {min} to {max}.");
        return i;
    }

    /// <summary>
    /// OptNum with absence turned into an error. Callers without a range of their own get -1000 to
    /// 1000.
    /// </summary>
    private static float Num(JsonElement el, string name, string file, string where, float min = -1000f, float max = 1000f) =>
        OptNum(el, name, file, where, min, max) ?? throw new LevelFormatException($"{file}: {where}: {name} is missing.");

    /// <summary>
    /// Both limits are inclusive. Null means absent, so callers can supply a default such as
    /// rotation 0.
    /// </summary>
    private static float? OptNum(JsonElement el, string name, string file, string where, float min = -1000f, float max = 1000f)
    {
        if (!el.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number) throw new LevelFormatException($"{file}: {where}: {name} must be a number.");
        var f = Finite(v);
        // A number too large for a float, such as 1e300, comes back from Finite as null and is
        // reported as out of range.
        if (f is not { } value || value < min || value > max)
            throw new LevelFormatException($"{file}: {where}: {name} must be from {Show(min)} to {Show(max)}.");
        return value;
    }

    /// <summary>
    /// The named, mandatory form. VecOf does the checking and is also called directly for array
    /// entries, which have a position but no name.
    /// </summary>
    private static Vector2 Vec(JsonElement el, string name, string file, string where)
    {
        if (!el.TryGetProperty(name, out var v)) throw new LevelFormatException($"{file}: {where}: {name} is missing.");
        return VecOf(v, file, $"{where}: {name}");
    }

    /// <summary>
    /// where already includes the member or index, for example "balls[2]", so the messages add
    /// nothing to it.
    /// </summary>
    private static Vector2 VecOf(JsonElement v, string file, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw new LevelFormatException($"{file}: {where}: must be [x, y].");
        var x = v[0];
        var y = v[1];
        if (x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number)
            throw new LevelFormatException($"{file}: {where}: must be [x, y] with two numbers.");
        // The limit applies to each axis by itself and is inclusive: [10000, -10000] is accepted.
        if (Finite(x) is not { } rx || Finite(y) is not { } ry || Math.Abs(rx) > MaxCoordinate || Math.Abs(ry) > MaxCoordinate)
            throw new LevelFormatException($"{file}: {where}: must be [x, y] within ±{Show(MaxCoordinate)}.");
        return new Vector2(rx, ry);
    }

    /// <summary>The number as a float, or null when it is none (too large for a double or a float).</summary>
    private static float? Finite(JsonElement v) => v.TryGetDouble(out var d) && float.IsFinite((float)d) ? (float)d : null;

    /// <summary>
    /// Invariant culture, so that 0.01 keeps its point in messages and looks as it must be typed in
    /// the file.
    /// </summary>
    private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Text from a level file made safe to echo in a message, a log or a terminal.</summary>
public static class LevelText
{
    /// <summary>Longest text echoed as it is; the rest is cut off with an ellipsis.</summary>
    public const int MaxEchoed = 60;

    /// <summary>
    /// Writes control characters (terminal escapes among them), direction overrides and other invisible format
    /// characters, lone surrogates, backslashes and quotes as \u escapes or \\ and \", so that a name cannot
    /// move the cursor, recolour the terminal, reorder the line or pretend to end the message; long text is cut.
    /// </summary>
    public static string Escape(string text)
    {
        // Only a starting capacity; the builder grows when escapes make the result longer.
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, MaxEchoed) + 8);
        var shown = 0;
        for (var i = 0; i < text.Length && shown < MaxEchoed; i++, shown++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // Takes both halves together, so the cut can never fall inside a pair. continue
                // still runs the loop's own steps, which move past the second half and count one.
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (c is '\\' or '"') sb.Append('\\').Append(c);
            else if (char.IsControl(c) || char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format
                     or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        // A text of exactly 60 characters is shown whole and gets no ellipsis; with 61 the count
        // is higher than shown and the mark is added.
        if (shown < CountShown(text)) sb.Append('…');
        return sb.ToString();
    }

    /// <summary>
    /// Must count just as the loop in Escape does, a pair as one, or the ellipsis would appear on
    /// complete texts or be left off cut ones. Two letters around one pair give 3, though Length is
    /// 4.
    /// </summary>
    private static int CountShown(string text)
    {
        var n = 0;
        for (var i = 0; i < text.Length; i++, n++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
        }
        return n;
    }
}
