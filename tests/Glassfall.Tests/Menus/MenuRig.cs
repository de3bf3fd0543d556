using System.Globalization;
using Glassfall.Engine;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Input;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Hosting;
using Glassfall.Menus;
using Glassfall.Scenes;

namespace Glassfall.Tests.Menus;

/// <summary>
/// The main menu running headless in English with clean process-wide state, its links, clipboard and quits
/// recorded. Taps go through the pointer, so a panel that covers a button really stops it.
/// </summary>
public sealed class MenuRig
{
    public const float Step = 1f / 60f;

    public MenuRig(Action<GameEngine>? beforeStart = null, string culture = "en-GB")
    {
        ProcessState.ResetProcessState();
        GameEngine? engine = null;
        Audio = new RecordingAudioBackend(() => engine?.Clock.FrameCount ?? 0);
        engine = GameBoot.CreateEngine(new EngineOptions
        {
            AudioBackend = Audio,
            Language = new FixedLanguage(CultureInfo.GetCultureInfo(culture)),
            Links = Links,
            Quit = Quit,
            Clipboard = Clipboard,
        });
        Engine = engine;
        beforeStart?.Invoke(engine);
        engine.Scenes.LoadSceneNow(SceneList.MainMenu);
        Frames(1);
    }

    public GameEngine Engine { get; }

    public RecordingAudioBackend Audio { get; }

    public RecordingLinkOpener Links { get; } = new();

    public RecordingQuit Quit { get; } = new();

    public RecordingClipboard Clipboard { get; } = new();

    public MainMenuController Menu => Engine.Scenes.FindObjectOfType<MainMenuController>()!;

    public int Clicks => Audio.Plays("click").Count();

    public GameObject Object(string name) =>
        Engine.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"No object {name} in the menu.");

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Frame(Step);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Step));

    /// <summary>Presses and releases the pointer over the middle of a button; fails if something else is on top.</summary>
    public void Tap(string name)
    {
        Settle();
        var button = Object(name);
        Assert.True(button.ActiveInHierarchy, $"{name} is not on the screen");
        var at = button.GetRectTransform().GetScreenRect().Center;
        var top = Engine.UI.RaycastAll(at).FirstOrDefault();
        Assert.True(top.GameObject != null && IsWithin(top.GameObject.Transform, button.Transform),
            $"{name} is covered by {top.GameObject?.Name ?? "nothing"}");
        Engine.Input.SetPointer(at, true);
        Frames(1);
        Engine.Input.SetPointer(at, false);
        Frames(1);
    }

    /// <summary>Runs until the panels have finished sliding in, as a player waits before tapping.</summary>
    public void Settle()
    {
        for (var i = 0; i < 300 && Engine.Tweens.ActiveCount > 0; i++) Frames(1);
        Assert.Equal(0, Engine.Tweens.ActiveCount);
    }

    /// <summary>The menu panel (a child of the canvas) whose element is topmost over the middle of <paramref name="name"/>.</summary>
    public string PanelOnTopOf(string name)
    {
        Settle();
        var at = Object(name).GetRectTransform().GetScreenRect().Center;
        var t = Engine.UI.RaycastAll(at).First().GameObject.Transform;
        while (t.Parent is { } p && p.GameObject.GetComponent<Canvas>() == null) t = p;
        return t.GameObject.Name;
    }

    private static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    public void Escape()
    {
        Engine.Input.PressKey(Key.Escape);
        Frames(1);
        Engine.Input.ReleaseKey(Key.Escape);
        Frames(1);
    }

    /// <summary>Saves stars for levels <paramref name="first"/> to <paramref name="last"/> until <paramref name="total"/> are spent.</summary>
    public static void SaveStars(GameEngine e, int first, int last, int total)
    {
        for (var n = first; n <= last && total > 0; n++)
        {
            var stars = Math.Min(3, total);
            e.Store.SetInt("level" + n, stars);
            total -= stars;
        }
    }
}
