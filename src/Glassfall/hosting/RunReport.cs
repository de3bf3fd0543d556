/*
 * Turns the state of an engine, at the moment of the call, into one indented JSON text. Build runs
 * Write, which walks the engine, the static game state and the optional sound and run records from
 * top to bottom, so the order of the calls is the order of the keys. Floating-point values go
 * through Num, and values whose type is known only at run time go through Value. Both add the
 * names of values JSON cannot hold to a list that Build passes in, and a non-empty list makes
 * Build log a warning and write the whole report again.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Glassfall.Engine;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Scenes;
using Glassfall.Play;

namespace Glassfall.Hosting;

/// <summary>
/// The headless runner's JSON report: the level and slingshot state, the shared game state, the saved
/// store, analytics events, the links opened, log lines, sounds and the live objects by tag, and the frame the game
/// quit in. Numbers are rounded so that the
/// same script gives the same bytes. A number that is not finite (JSON has none) is written as null and
/// named in a warning of the log, so the report is written whatever the game has come to.
/// </summary>
public static class RunReport
{
    /// <summary>
    /// The order here is the order of the arrays under "objects". A tag with no live object still
    /// gets an empty array, so a reader can count on each key being there.
    /// </summary>
    private static readonly string[] ReportedTags = [Tags.Bird, Tags.Pig, Tags.Brick, Tags.GlassFragment, Tags.Ground, Tags.BorderWall, Tags.Water];

    /// <summary>
    /// With null for sounds the "sounds" array is empty; with null for record "quit" is null and
    /// "links" is empty. The keys stay in either case.
    /// </summary>
    public static string Build(GameEngine engine, float seconds, RecordingAudioBackend? sounds, RunRecord? record = null)
    {
        var nonFinite = new List<string>();
        var report = Write(engine, seconds, sounds, record, nonFinite);
        // The warning names at most 20 values: 23 of them give 20 names and "and 3 more". Names
        // are escaped because they can contain object names, clip names and store keys.
        if (nonFinite.Count == 0) return report;
        // Once more, so that the report's own log says which values it could not hold.
        engine.Log.Warning("report: not a finite number, written as null: " + string.Join(", ", nonFinite.Take(20).Select(SafeText.Escape))
                           + (nonFinite.Count > 20 ? $" and {nonFinite.Count - 20} more" : ""));
        // The second pass meets the same values again, so it gets a throwaway list; they are
        // already named in the log it now writes.
        return Write(engine, seconds, sounds, record, []);
    }

    /// <summary>
    /// Builds the text in memory and appends to nonFinite the name of each value it had to write as
    /// null. Each start call needs its matching end call, as the writer throws on badly nested
    /// JSON.
    /// </summary>
    private static string Write(GameEngine engine, float seconds, RecordingAudioBackend? sounds, RunRecord? record, List<string> nonFinite)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.Scenes.ActiveSceneName);
            Num(w, "seconds", seconds, nonFinite);
            w.WriteNumber("frames", engine.Clock.FrameCount);
            Num(w, "gameTime", engine.Clock.FrameTime, nonFinite);
            Num(w, "timeScale", engine.Clock.TimeScale, nonFinite);
            if (record?.QuitFrame is { } quitFrame)
            {
                w.WriteStartObject("quit");
                w.WriteNumber("frame", quitFrame);
                w.WriteEndObject();
            }
            else
            {
                w.WriteNull("quit");
            }

            // The level controller's state belongs to a level scene; the menus and the grid have none.
            var gm = engine.Scenes.FindObjectOfType<GameManager>();
            if (gm == null)
            {
                w.WriteNull("level");
            }
            else
            {
                w.WriteStartObject("level");
                w.WriteString("gameState", GameManager.gameState.ToString());
                w.WriteNumber("currentLevel", gm.currentLevel);
                w.WriteNumber("target", gm.target);
                w.WriteNumber("currentBirdIndex", gm.currentBirdIndex);
                w.WriteNumber("regularBalls", gm.birds.Count);
                w.WriteNumber("ballsAlive", gm.birds.Count(b => b.IsAlive));
                w.WriteBoolean("isReward", gm.isReward);
                w.WriteBoolean("gameOverPanelShown", gm.gameOverPanel.ActiveSelf);
                w.WriteEndObject();
            }

            w.WriteStartObject("bottles");
            w.WriteNumber("counted", Global.count);
            w.WriteNumber("target", Global.target);
            // Counts live objects by tag without asking whether they are active, so an inactive
            // one is included.
            w.WriteNumber("standing", engine.LiveObjects.Count(o => o.Tag == Tags.Pig));
            w.WriteNumber("shattered", Global.brokenBotList.Count);
            w.WriteEndObject();

            w.WriteStartObject("result");
            // The outcome is written in every scene, "no level" included; the other keys of this
            // object appear only when there is a level controller.
            w.WriteString("outcome", Outcome(engine));
            if (gm != null)
            {
                w.WriteBoolean("panelShown", gm.gameOverPanel.ActiveSelf);
                // The text is reported only while the panel is up, so wording left in the hidden
                // panel does not pass for a result.
                w.WriteString("message", gm.gameOverPanel.ActiveSelf ? gm.txt.Value : "");
                // Tested from the highest star down, so with the first and second shown and the
                // third hidden the value is 2. This is what the panel shows; starsSaved below
                // comes from the store, and the two can differ.
                w.WriteNumber("starsShown", gm.star3.ActiveSelf ? 3 : gm.star2.ActiveSelf ? 2 : gm.star1.ActiveSelf ? 1 : 0);
                w.WriteNumber("starsSaved", engine.Store.GetInt(SavedProgress.LevelKey(gm.currentLevel)));
                w.WriteBoolean("extraBallOffered", gm.rewardCanvas.ActiveSelf);
                w.WriteBoolean("skipOffered", gm.skipBtn.ActiveSelf);
            }
            w.WriteEndObject();

            WriteScreen(w, engine);

            // The second search looks through the live objects themselves, so a slingshot that the
            // scene search passes over is still reported, with "enabled" telling its state. With
            // neither found the object stays empty.
            var sling = engine.Scenes.FindObjectOfType<SlingShot>() ?? FindDisabled<SlingShot>(engine);
            w.WriteStartObject("slingshot");
            if (sling != null)
            {
                w.WriteString("state", sling.slingShootState.ToString());
                w.WriteBoolean("enabled", sling.Enabled);
                Num(w, "timeSinceThrown", sling.timeSinceThrown, nonFinite, "slingshot");
                w.WriteString("birdToThrow", sling.birdToThrow?.Name ?? "");
            }
            w.WriteEndObject();

            w.WriteStartObject("global");
            // Reflection picks up each public static field, constants too, so adding or renaming
            // one in Global changes the report. Sorting by ordinal name is needed because
            // GetFields promises no order.
            foreach (var f in typeof(Global).GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                Value(w, f.Name, f.GetValue(null), nonFinite, "global");
            }
            w.WriteEndObject();

            w.WriteStartObject("gameScript");
            w.WriteBoolean("isGameOver", GameScript.isGameOver);
            w.WriteBoolean("isReplay", GameScript.isReplay);
            w.WriteString("sceneName", GameScript.sceneName ?? "");
            w.WriteEndObject();

            w.WriteStartObject("store");
            // Entries are written in the order Snapshot gives them; equal bytes from equal runs
            // depend on that order being stable.
            foreach (var (k, v) in engine.Store.Snapshot()) Value(w, k, v, nonFinite, "store");
            w.WriteEndObject();

            w.WriteStartArray("analytics");
            foreach (var e in engine.Analytics.Events)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteStartObject("parameters");
                // Sorted because a dictionary promises no order of its own. A value that is not
                // finite is named after its event, as in "event.parameter".
                foreach (var (k, v) in e.Parameters.OrderBy(p => p.Key, StringComparer.Ordinal)) Value(w, k, v, nonFinite, e.Name);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("links");
            foreach (var link in record?.Links ?? [])
            {
                w.WriteStartObject();
                w.WriteNumber("frame", link.Frame);
                w.WriteString("url", link.Url);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            // What the player copied to the clipboard (the share sheet's copy), in order.
            w.WriteStartArray("clipboard");
            // Only a recording clipboard keeps its copies; with another kind the array is empty.
            foreach (var text in (engine.Clipboard as Engine.Platform.RecordingClipboard)?.Copied ?? []) w.WriteStringValue(text);
            w.WriteEndArray();

            w.WriteStartArray("log");
            foreach (var line in engine.Log.Lines)
            {
                w.WriteStartObject();
                w.WriteNumber("frame", line.Frame);
                w.WriteString("level", line.Level.ToString());
                w.WriteString("text", line.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("sounds");
            foreach (var s in sounds?.Events ?? [])
            {
                w.WriteStartObject();
                w.WriteNumber("frame", s.Frame);
                w.WriteString("action", s.Action);
                w.WriteString("clip", s.Clip);
                Num(w, "volume", s.Volume, nonFinite, s.Clip);
                Num(w, "pitch", s.Pitch, nonFinite, s.Clip);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            // Writes into the same open root object, so it must leave the writer at the depth
            // where it found it.
            RunReportNetwork.Write(w, engine);

            w.WriteStartObject("objects");
            // One copy of the list serves the pass for each tag.
            var all = engine.LiveObjects.ToList();
            foreach (var tag in ReportedTags)
            {
                w.WriteStartArray(tag);
                foreach (var go in all.Where(o => o.Tag == tag))
                {
                    var p = go.Transform.Position;
                    w.WriteStartObject();
                    w.WriteString("name", go.Name);
                    w.WriteBoolean("active", go.ActiveInHierarchy);
                    Num(w, "x", p.X, nonFinite, go.Name);
                    Num(w, "y", p.Y, nonFinite, go.Name);
                    Num(w, "rotation", go.Transform.Rotation, nonFinite, go.Name);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Read only after the writer's block has ended: disposing the writer flushes its buffer,
        // and before that the end of the JSON could be missing from the stream.
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// What the result panel says: "won" or "failed" once it is up, "extra ball offered" while the offer stands in
    /// for it, "in play" before that, and "no level" in a scene without one.
    /// </summary>
    public static string Outcome(GameEngine engine)
    {
        var gm = engine.Scenes.FindObjectOfType<GameManager>();
        if (gm == null) return "no level";
        // The panel is tested before the offer, so it wins if both are visible. Reaching the
        // target is enough: 5 of 5 is "won", 4 of 5 is "failed".
        if (gm.gameOverPanel.ActiveInHierarchy) return Global.count >= Global.target ? "won" : "failed";
        return gm.rewardCanvas.ActiveInHierarchy ? "extra ball offered" : "in play";
    }

    /// <summary>
    /// The screen as a player sees it: the scene, the panels shown (the visible groups right under each canvas),
    /// the buttons a pointer could press (on top at their middle: not dimmed behind a popup), by object name, and on
    /// the level grid each level's lock and stars.
    /// </summary>
    private static void WriteScreen(Utf8JsonWriter w, GameEngine engine)
    {
        w.WriteStartObject("screen");
        w.WriteString("activeScene", engine.Scenes.ActiveSceneName);
        var live = engine.LiveObjects.Where(o => o.ActiveInHierarchy).ToList();
        w.WriteStartArray("panels");
        foreach (var go in live)
        {
            // Only direct children of a root canvas count; an object without a parent, or one
            // nested deeper, fails the pattern.
            if (go.Transform.Parent?.GameObject.GetComponent<Engine.UI.Canvas>() is { IsRootCanvas: true }) w.WriteStringValue(go.Name);
        }
        w.WriteEndArray();
        w.WriteStartArray("buttons");
        foreach (var go in live)
        {
            if (go.GetComponent<Engine.UI.Button>() is { } b && engine.UI.PressPoint(b) != null) w.WriteStringValue(go.Name);
        }
        w.WriteEndArray();
        // Outside the level grid the "grid" key is left out, not written as null.
        if (engine.Scenes.FindObjectOfType<Menus.LevelMenuController>() is { } grid)
        {
            w.WriteStartObject("grid");
            w.WriteStartArray("locked");
            for (var n = 1; n <= Menus.LevelMenuController.LevelCount; n++)
            {
                if (grid.IsLocked(n)) w.WriteNumberValue(n);
            }
            w.WriteEndArray();
            w.WriteStartObject("stars");
            for (var n = 1; n <= Menus.LevelMenuController.LevelCount; n++)
            {
                // A level for which ShownStars gives null is left out, while zero stars are
                // written as 0. Level 3 with two stars becomes "3": 2.
                if (grid.ShownStars(n) is { } stars) w.WriteNumber(n.ToString(CultureInfo.InvariantCulture), stars);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Takes the first component of the type on a live object without testing whether it is
    /// enabled, so call it only after the normal search has found nothing.
    /// </summary>
    private static T? FindDisabled<T>(GameEngine engine) where T : Component =>
        engine.LiveObjects.Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);

    /// <summary>
    /// Rounds to four decimals, which also hides the noise of widening a float: 0.1f arrives as
    /// 0.10000000149 and is written as 0.1. The finite test must come first, because WriteNumber
    /// throws on NaN and infinity.
    /// </summary>
    private static void Num(Utf8JsonWriter w, string name, double value, List<string> nonFinite, string? owner = null)
    {
        if (double.IsFinite(value))
        {
            w.WriteNumber(name, Math.Round(value, 4));
            return;
        }
        w.WriteNull(name);
        nonFinite.Add(owner == null ? name : owner + "." + name);
    }

    /// <summary>
    /// Chooses the JSON form by the run-time type, for fields and entries typed only as object.
    /// Whole numbers are written as they are; float and double go through Num for rounding and the
    /// finite test.
    /// </summary>
    private static void Value(Utf8JsonWriter w, string name, object? v, List<string> nonFinite, string owner)
    {
        switch (v)
        {
            case null:
                w.WriteNull(name);
                break;
            case bool b:
                w.WriteBoolean(name, b);
                break;
            case int i:
                w.WriteNumber(name, i);
                break;
            case long l:
                w.WriteNumber(name, l);
                break;
            case float f:
                Num(w, name, f, nonFinite, owner);
                break;
            case double d:
                Num(w, name, d, nonFinite, owner);
                break;
            case string s:
                w.WriteString(name, s);
                break;
            // Only the size of a collection is reported, under a changed key: a list x of three
            // items gives "xCount": 3, but a null x gives "x": null.
            case System.Collections.ICollection c:
                w.WriteNumber(name + "Count", c.Count);
                break;
            default:
                // Other types, enums among them, become text in the invariant culture, so the
                // machine's language does not change the report.
                w.WriteString(name, Convert.ToString(v, CultureInfo.InvariantCulture));
                break;
        }
    }
}
