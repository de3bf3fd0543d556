using System.Globalization;
using System.Numerics;
using System.Text;
using Glassfall.Engine.Rendering;

namespace Glassfall.Hosting;

public enum ScriptUnits
{
    World,
    Pixels,
}

/// <summary>One line of an input script.</summary>
public sealed record ScriptEvent(float Time, string Action, Vector2 Point, ScriptUnits Units, string Argument, int Line);

/// <summary>
/// Scripted player input for the headless runner, one event a line: a game time in seconds, an action and its
/// arguments. Coordinates are world units (the default, converted through the main camera when the event
/// fires) or, with the word "px", pixels of the 1280×720 reference screen.
/// <code>
/// 1.5 down -5.5 -1.25        press at a world point
/// 1.6 move -6.6 -2.0         move while held
/// 1.9 up                     release where the pointer is
/// 2.0 down 640 360 px        press at the centre of the screen
/// 3.0 pull -1.2 -0.6         grab the waiting ball, drag it that far from its rest point, let go
/// 4.0 key escape             the back key (also p, r, enter, space, left, right, up, down; shift+left ...)
/// 4.5 click PauseButton       press a button by its object name
/// 4.6 screenshot paused        the window keeps a picture under this name (with --screenshot-dir)
/// 5.0 wheel -2               mouse wheel notches
/// 6.0 focus lost             the window loses focus (focus gained to return)
/// 7.0 pad connect            a game pad comes (pad disconnect: it goes)
/// 7.1 pad a                  a pad button pressed and let go: a, b, x, y, start, back, lb, rb
/// 7.2 pad dpad left          the d-pad likewise: left, right, up, down
/// 7.3 pad stick -0.8 0.3     the left stick held there (each axis -1 to 1, y up) until the next stick event
/// 7.4 pad trigger 1          the right trigger held that far down (0 to 1)
/// </code>
/// Blank lines and text after '#' are ignored. Events must be in time order.
/// A script comes from outside, so everything in it is bounded: the file to <see cref="MaxBytes"/>, times to a
/// day, world points to <see cref="WorldLimit"/> units from the origin and pixels to a screen's margin around
/// the reference screen. Anything else is refused with an <see cref="InputScriptException"/> naming file:line.
/// </summary>
public static class InputScript
{
    /// <summary>Largest script file read, in bytes (a recorded play is a few hundred).</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>World coordinates and pulls stay within this many units of the origin (levels span tens).</summary>
    public const float WorldLimit = 10_000f;

    /// <summary>Pixel coordinates may lie up to one reference screen beyond each edge of it.</summary>
    public const float PixelMarginX = 1280f;
    public const float PixelMarginY = 720f;

    /// <summary>Mouse wheel notches one event may turn.</summary>
    public const float MaxWheel = 100f;

    /// <summary>
    /// Reads and parses a script file. It reads at most <see cref="MaxBytes"/> and one more byte whatever the
    /// file says its size is, so a device or a growing file is refused as quickly as a large one.
    /// </summary>
    public static IReadOnlyList<ScriptEvent> Load(string path)
    {
        var name = SafeText.Escape(path);
        if (path.Length == 0) throw new InputScriptException("the input script needs a file name, not an empty one");
        if (Directory.Exists(path)) throw new InputScriptException($"{name}: is a folder, not an input script");
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // Sized to the file as it says it is, and grown while more comes, up to one byte past the bound.
            var buffer = new byte[(int)Math.Min(MaxBytes + 1L, Math.Max(stream.CanSeek ? stream.Length + 1 : 0, 4096))];
            var length = 0;
            int read;
            while ((read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += read;
                if (length < buffer.Length) continue;
                if (buffer.Length > MaxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(MaxBytes + 1L, buffer.Length * 2L));
            }
            if (length > MaxBytes) throw new InputScriptException($"{name}: larger than {MaxBytes / 1024 / 1024} MiB, not an input script");
            bytes = buffer[..length];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new InputScriptException($"{name}: cannot read it: {SafeText.Escape(e.Message)}");
        }
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InputScriptException($"{name}: not UTF-8 text");
        }
        return Parse(text.TrimStart('\uFEFF'), path);
    }

    public static IReadOnlyList<ScriptEvent> Parse(string text, string file = "script")
    {
        if (text.Length > MaxBytes) throw new InputScriptException($"{SafeText.Escape(file)}: larger than {MaxBytes / 1024 / 1024} MiB, not an input script");
        var events = new List<ScriptEvent>();
        var lineNo = 0;
        var last = 0f;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{SafeText.Escape(file)}:{lineNo}";
            if (parts.Length < 2 || !TryFloat(parts[0], out var time) || time < 0)
                throw new InputScriptException($"{Where()}: expected '<seconds> <action> ...'.");
            if (time > OptionReader.OneDay) throw new InputScriptException($"{Where()}: a time of at most {OptionReader.OneDay:0} seconds, not {SafeText.Escape(parts[0])}.");
            if (time < last) throw new InputScriptException($"{Where()}: events must be in time order ({time.ToString(CultureInfo.InvariantCulture)} after {last.ToString(CultureInfo.InvariantCulture)}).");
            last = time;
            var action = parts[1].ToLowerInvariant();
            switch (action)
            {
                case "down":
                case "move":
                case "up":
                    if (parts.Length == 2 && action == "up")
                    {
                        events.Add(new ScriptEvent(time, action, Vector2.Zero, ScriptUnits.World, "here", lineNo));
                        break;
                    }
                    if (parts.Length is < 4 or > 5 || !TryFloat(parts[2], out var x) || !TryFloat(parts[3], out var y))
                        throw new InputScriptException($"{Where()}: '{action}' takes x y [world|px].");
                    var units = ScriptUnits.World;
                    if (parts.Length == 5)
                    {
                        units = parts[4].ToLowerInvariant() switch
                        {
                            "world" => ScriptUnits.World,
                            "px" => ScriptUnits.Pixels,
                            _ => throw new InputScriptException($"{Where()}: units must be 'world' or 'px'."),
                        };
                    }
                    var inside = units == ScriptUnits.World
                        ? WithinWorld(x) && WithinWorld(y)
                        : x >= -PixelMarginX && x <= Screen.ReferenceWidth + PixelMarginX && y >= -PixelMarginY && y <= Screen.ReferenceHeight + PixelMarginY;
                    if (!inside)
                    {
                        throw new InputScriptException(units == ScriptUnits.World
                            ? $"{Where()}: a point within {WorldLimit:0} world units of the origin, not {SafeText.Escape(parts[2])} {SafeText.Escape(parts[3])}."
                            : $"{Where()}: a pixel from {-PixelMarginX:0} to {Screen.ReferenceWidth + PixelMarginX:0} across and {-PixelMarginY:0} to {Screen.ReferenceHeight + PixelMarginY:0} down, not {SafeText.Escape(parts[2])} {SafeText.Escape(parts[3])}.");
                    }
                    events.Add(new ScriptEvent(time, action, new Vector2(x, y), units, "", lineNo));
                    break;
                case "pull":
                    if (parts.Length != 4 || !TryFloat(parts[2], out var dx) || !TryFloat(parts[3], out var dy))
                        throw new InputScriptException($"{Where()}: 'pull' takes dx dy in world units.");
                    if (!WithinWorld(dx) || !WithinWorld(dy))
                        throw new InputScriptException($"{Where()}: a pull within {WorldLimit:0} world units, not {SafeText.Escape(parts[2])} {SafeText.Escape(parts[3])}.");
                    events.Add(new ScriptEvent(time, action, new Vector2(dx, dy), ScriptUnits.World, "", lineNo));
                    break;
                case "key":
                    var keyName = parts.Length == 3 ? parts[2].ToLowerInvariant() : "";
                    if (!IsKeyName(keyName))
                        throw new InputScriptException($"{Where()}: 'key' takes one of {string.Join(", ", KeyNames)}, each also as shift+NAME.");
                    events.Add(new ScriptEvent(time, action, Vector2.Zero, ScriptUnits.World, keyName, lineNo));
                    break;
                case "click":
                    // Object names may hold spaces ("Level 5"): the rest of the line is the name.
                    var target = string.Join(' ', parts.Skip(2));
                    if (target.Length == 0) throw new InputScriptException($"{Where()}: 'click' takes the name of a button.");
                    if (target.Length > MaxNameLength)
                        throw new InputScriptException($"{Where()}: a button name of at most {MaxNameLength} characters, not {target.Length}.");
                    events.Add(new ScriptEvent(time, action, Vector2.Zero, ScriptUnits.World, target, lineNo));
                    break;
                case "wheel":
                    if (parts.Length != 3 || !TryFloat(parts[2], out var notches))
                        throw new InputScriptException($"{Where()}: 'wheel' takes a number of notches.");
                    if (Math.Abs(notches) > MaxWheel)
                        throw new InputScriptException($"{Where()}: at most {MaxWheel:0} wheel notches at once, not {SafeText.Escape(parts[2])}.");
                    events.Add(new ScriptEvent(time, action, new Vector2(notches, 0), ScriptUnits.World, "", lineNo));
                    break;
                case "screenshot":
                    if (parts.Length != 3 || !IsShotName(parts[2]))
                        throw new InputScriptException($"{Where()}: 'screenshot' takes a name of 1 to {MaxShotName} letters, digits, '-' or '_'.");
                    events.Add(new ScriptEvent(time, action, Vector2.Zero, ScriptUnits.World, parts[2], lineNo));
                    break;
                case "focus":
                    if (parts.Length != 3 || parts[2].ToLowerInvariant() is not ("lost" or "gained"))
                        throw new InputScriptException($"{Where()}: 'focus' takes 'lost' or 'gained'.");
                    events.Add(new ScriptEvent(time, action, Vector2.Zero, ScriptUnits.World, parts[2].ToLowerInvariant(), lineNo));
                    break;
                case "pad":
                    events.Add(ParsePad(parts, time, lineNo, Where));
                    break;
                default:
                    throw new InputScriptException($"{Where()}: unknown action {SafeText.Quote(parts[1])}; use down, move, up, pull, click, key, wheel, focus, pad or screenshot.");
            }
        }
        return events;
    }

    /// <summary>The pad's buttons a script may press, by their short names.</summary>
    public static readonly string[] PadButtonNames = ["a", "b", "x", "y", "start", "back", "lb", "rb"];

    /// <summary>The d-pad's ways.</summary>
    public static readonly string[] PadWays = ["left", "right", "up", "down"];

    /// <summary>
    /// A pad line: "connect", "disconnect", a button, "dpad WAY", "stick X Y" or "trigger T". The event's argument
    /// is the pad action with its word ("a", "dpad left", "stick", ...), its point the stick or the trigger.
    /// </summary>
    private static ScriptEvent ParsePad(string[] parts, float time, int lineNo, Func<string> where)
    {
        var what = parts.Length > 2 ? parts[2].ToLowerInvariant() : "";
        const string usage = "'pad' takes connect, disconnect, a button (a, b, x, y, start, back, lb, rb), dpad left|right|up|down, stick X Y or trigger T";
        ScriptEvent Event(string argument, Vector2 point = default) => new(time, "pad", point, ScriptUnits.World, argument, lineNo);
        switch (what)
        {
            case "connect" or "disconnect" when parts.Length == 3:
                return Event(what);
            case "dpad" when parts.Length == 4 && PadWays.Contains(parts[3].ToLowerInvariant()):
                return Event("dpad " + parts[3].ToLowerInvariant());
            case "stick" when parts.Length == 5:
                if (!TryFloat(parts[3], out var x) || !TryFloat(parts[4], out var y) || Math.Abs(x) > 1f || Math.Abs(y) > 1f)
                    throw new InputScriptException($"{where()}: 'pad stick' takes x and y from -1 to 1, not {SafeText.Escape(parts[3])} {SafeText.Escape(parts[4])}.");
                return Event(what, new Vector2(x, y));
            case "trigger" when parts.Length == 4:
                if (!TryFloat(parts[3], out var t) || t is < 0f or > 1f)
                    throw new InputScriptException($"{where()}: 'pad trigger' takes a value from 0 to 1, not {SafeText.Escape(parts[3])}.");
                return Event(what, new Vector2(t, 0));
            default:
                if (parts.Length == 3 && PadButtonNames.Contains(what)) return Event(what);
                throw new InputScriptException($"{where()}: {usage}.");
        }
    }

    /// <summary>The pad button of a short name that <see cref="Parse"/> accepted ("a", "lb", "dpad left", ...).</summary>
    public static Glassfall.Engine.Input.PadButton PadButtonOf(string name) => name switch
    {
        "a" => Glassfall.Engine.Input.PadButton.A,
        "b" => Glassfall.Engine.Input.PadButton.B,
        "x" => Glassfall.Engine.Input.PadButton.X,
        "y" => Glassfall.Engine.Input.PadButton.Y,
        "start" => Glassfall.Engine.Input.PadButton.Start,
        "back" => Glassfall.Engine.Input.PadButton.Back,
        "lb" => Glassfall.Engine.Input.PadButton.LeftShoulder,
        "rb" => Glassfall.Engine.Input.PadButton.RightShoulder,
        "dpad left" => Glassfall.Engine.Input.PadButton.DPadLeft,
        "dpad right" => Glassfall.Engine.Input.PadButton.DPadRight,
        "dpad up" => Glassfall.Engine.Input.PadButton.DPadUp,
        "dpad down" => Glassfall.Engine.Input.PadButton.DPadDown,
        _ => throw new ArgumentException($"not a script pad button: {name}", nameof(name)),
    };

    /// <summary>The keys a script may press; each may carry "shift+" for the fine steps of the keyboard aim.</summary>
    public static readonly string[] KeyNames = ["escape", "p", "r", "enter", "space", "left", "right", "up", "down", "tab", "pageup", "pagedown"];

    /// <summary>Longest button name a click may give (the game's own are a few words).</summary>
    public const int MaxNameLength = 100;

    private const string ShiftPrefix = "shift+";

    private static bool IsKeyName(string name) =>
        KeyNames.Contains(name.StartsWith(ShiftPrefix, StringComparison.Ordinal) ? name[ShiftPrefix.Length..] : name);

    /// <summary>The key of a name that <see cref="Parse"/> accepted, and whether Shift is held with it.</summary>
    public static (Glassfall.Engine.Input.Key Key, bool Shift) KeyOf(string name)
    {
        var shift = name.StartsWith(ShiftPrefix, StringComparison.Ordinal);
        var bare = shift ? name[ShiftPrefix.Length..] : name;
        var key = bare switch
        {
            "escape" => Glassfall.Engine.Input.Key.Escape,
            "p" => Glassfall.Engine.Input.Key.P,
            "r" => Glassfall.Engine.Input.Key.R,
            "enter" => Glassfall.Engine.Input.Key.Enter,
            "space" => Glassfall.Engine.Input.Key.Space,
            "left" => Glassfall.Engine.Input.Key.Left,
            "right" => Glassfall.Engine.Input.Key.Right,
            "up" => Glassfall.Engine.Input.Key.Up,
            "down" => Glassfall.Engine.Input.Key.Down,
            "tab" => Glassfall.Engine.Input.Key.Tab,
            "pageup" => Glassfall.Engine.Input.Key.PageUp,
            "pagedown" => Glassfall.Engine.Input.Key.PageDown,
            _ => throw new ArgumentException($"not a script key: {name}", nameof(name)),
        };
        return (key, shift);
    }

    /// <summary>Longest name of a scripted screenshot; the name becomes a file name, so it keeps to a safe alphabet.</summary>
    public const int MaxShotName = 64;

    private static bool IsShotName(string name) =>
        name.Length is >= 1 and <= MaxShotName && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static bool WithinWorld(float v) => Math.Abs(v) <= WorldLimit;

    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}

/// <summary>An input script that can't be played: unreadable, too large, or a line that is not an event.</summary>
public sealed class InputScriptException(string message) : FormatException(message);
