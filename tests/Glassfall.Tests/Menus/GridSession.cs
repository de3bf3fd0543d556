using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Hosting;
using Glassfall.Menus;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Tests.Menus;

/// <summary>The level grid scene, headless, on clean process-wide state and an in-memory store seeded first.</summary>
public sealed class GridSession
{
    private GridSession(GameEngine engine, RecordingAudioBackend sounds)
    {
        Engine = engine;
        Sounds = sounds;
    }

    public GameEngine Engine { get; }

    public RecordingAudioBackend Sounds { get; }

    public LevelMenuController Controller => Engine.Scenes.FindObjectOfType<LevelMenuController>()!;

    public ScrollSnapRect Pager => Engine.Scenes.FindObjectOfType<ScrollSnapRect>()!;

    /// <param name="progress">Stored stars by level, e.g. "1=2 2=3"; "1-30=3" for a band.</param>
    public static GridSession Open(string progress = "", int currentLevel = 0, bool sound = true, string world = "N", Action<GameEngine>? seed = null)
    {
        ProcessState.ResetProcessState();
        GameEngine? engine = null;
        var sounds = new RecordingAudioBackend(() => engine?.Clock.FrameCount ?? 0);
        engine = GameBoot.CreateEngine(new EngineOptions { AudioBackend = sounds });
        engine.Store.SetInt(SavedProgress.SoundKey, sound ? 1 : 0);
        foreach (var (level, stars) in Parse(progress)) engine.Store.SetInt(SavedProgress.LevelKey(level), stars);
        seed?.Invoke(engine);
        Global.currentLevel = currentLevel;
        Global.world = world;
        engine.Scenes.LoadSceneNow(SceneList.LevelSelect);
        var s = new GridSession(engine, sounds);
        s.Frames(2);
        return s;
    }

    private static IEnumerable<(int Level, int Stars)> Parse(string progress)
    {
        foreach (var entry in progress.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=');
            var stars = int.Parse(parts[1]);
            var band = parts[0].Split('-');
            var from = int.Parse(band[0]);
            var to = band.Length > 1 ? int.Parse(band[1]) : from;
            for (var n = from; n <= to; n++) yield return (n, stars);
        }
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Frame(HeadlessRunner.FrameStep);
    }

    /// <summary>Runs until the pager's glide has come to rest.</summary>
    public void Settle()
    {
        for (var i = 0; i < 600 && Pager.IsSnapping; i++) Frames(1);
        Assert.False(Pager.IsSnapping, "the pager never came to rest");
    }

    public GameObject Object(string name) =>
        Engine.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object '{name}' in the grid");

    /// <summary>Presses and releases the pointer over an object, as a player's click.</summary>
    public void Click(string name)
    {
        var at = Object(name).GetRectTransform().GetScreenRect().Center;
        Engine.Input.SetPointer(at, true);
        Frames(1);
        Engine.Input.SetPointer(at, false);
        Frames(1);
    }

    /// <summary>A horizontal drag across the middle of the view, <paramref name="frames"/> moves long.</summary>
    public void Drag(float pixels, int frames)
    {
        var from = new Vector2(640, 360);
        Engine.Input.SetPointer(from, true);
        Frames(1);
        for (var i = 1; i <= frames; i++)
        {
            Engine.Input.SetPointer(from + new Vector2(pixels * i / frames, 0), true);
            Frames(1);
        }
        Engine.Input.SetPointer(from + new Vector2(pixels, 0), false);
        Frames(1);
    }

    public int Clicks => Sounds.Plays(Glassfall.Audio.Clips.Click.Name).Count();

    /// <summary>Every level as the grid shows it: "L" locked (the lock covers the tile), the number of stars its row
    /// shows, or "-" for an open level without a row.</summary>
    public string Picture(int from = 1, int to = LevelMenuController.LevelCount)
    {
        var c = Controller;
        var cells = new List<string>();
        for (var n = from; n <= to; n++)
        {
            cells.Add(c.IsLocked(n) ? "L" : c.ShownStars(n)?.ToString() ?? "-");
        }
        return string.Join(" ", cells);
    }
}
