using System.Globalization;
using System.Numerics;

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
/// 4.0 key escape             the back key
/// 5.0 wheel -2               mouse wheel notches
/// 6.0 focus lost             the window loses focus (focus gained to return)
/// </code>
/// Blank lines and text after '#' are ignored. Events must be in time order.
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptEvent> Parse(string text, string file = "script")
    {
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
            string Where() => $"{file}:{lineNo}";
            if (parts.Length < 2 || !TryFloat(parts[0], out var time) || time < 0)
                throw new FormatException($"{Where()}: expected '<seconds> <action> ...'.");
            if (time < last) throw new FormatException($"{Where()}: events must be in time order ({time} after {last}).");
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
                        throw new FormatException($"{Where()}: '{action}' takes x y [world|px].");
                    var units = ScriptUnits.World;
                    if (parts.Length == 5)
                    {
                        units = parts[4].ToLowerInvariant() switch
                        {
                            "world" => ScriptUnits.World,
                            "px" => ScriptUnits.Pixels,
                            _ => throw new FormatException($"{Where()}: units must be 'world' or 'px'."),
                        };
                    }
                    events.Add(new ScriptEvent(time, action, new Vector2(x, y), units, "", lineNo));
                    break;
                case "pull":
                    if (parts.Length != 4 || !TryFloat(parts[2], out var dx) || !TryFloat(parts[3], out var dy))
                        throw new FormatException($"{Where()}: 'pull' takes dx dy in world units.");
                    events.Add(new ScriptEvent(time, action, new Vector2(dx, dy), ScriptUnits.World, "", lineNo));
                    break;
                case "key":
                    if (parts.Length != 3 || parts[2].ToLowerInvariant() != "escape")
                        throw new FormatException($"{Where()}: 'key' takes 'escape'.");
                    events.Add(new ScriptEvent(time, action, Vector2.Zero, ScriptUnits.World, "escape", lineNo));
                    break;
                case "wheel":
                    if (parts.Length != 3 || !TryFloat(parts[2], out var notches))
                        throw new FormatException($"{Where()}: 'wheel' takes a number of notches.");
                    events.Add(new ScriptEvent(time, action, new Vector2(notches, 0), ScriptUnits.World, "", lineNo));
                    break;
                case "focus":
                    if (parts.Length != 3 || parts[2].ToLowerInvariant() is not ("lost" or "gained"))
                        throw new FormatException($"{Where()}: 'focus' takes 'lost' or 'gained'.");
                    events.Add(new ScriptEvent(time, action, Vector2.Zero, ScriptUnits.World, parts[2].ToLowerInvariant(), lineNo));
                    break;
                default:
                    throw new FormatException($"{Where()}: unknown action '{parts[1]}'; use down, move, up, pull, key, wheel or focus.");
            }
        }
        return events;
    }

    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
