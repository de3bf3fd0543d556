using System.Numerics;
using Glassfall.Ads;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Localization;
using Glassfall.Engine.Input;
using Glassfall.Menus;
using Glassfall.Menus.Widgets;
using Glassfall.Play;
using static Glassfall.Scenes.UiParts;

namespace Glassfall.Scenes;

/// <summary>
/// The screen-space parts of a level: the result panel with its message, stars and buttons, the extra-ball
/// offer, and the control bar. Laid out on the 1280×720 reference canvas (y up, origin bottom left).
/// </summary>
public sealed class LevelPanels
{
    public static readonly Color Ink = Color.FromRgb(0x5A3A1E);

    public required GameObject GameOverPanel { get; init; }
    public required Text Message { get; init; }
    public required GameObject[] Stars { get; init; }
    public required GameObject RewardCanvas { get; init; }
    public required GameObject PauseButton { get; init; }
    public required GameObject ReplayButton { get; init; }
    public required GameObject SkipButton { get; init; }
    public required GameObject LevelUp { get; init; }
    public required GameObject Retry { get; init; }
    public required GameObject Menu { get; init; }
    public required GameObject PausePanel { get; init; }
    public required GameObject WatchButton { get; init; }
    public required GameObject CloseRewardButton { get; init; }
    public required ExtralBallScript ExtraBall { get; init; }

    /// <summary>Seconds the extra-ball offer waits for the player.</summary>
    public const int RewardSeconds = 3;

    // Titles and captions in the longer languages shrink to stay inside their ribbon or button.
    private static Text Label(GameEngine e, string name, Transform parent, Vector2 at, Vector2 size, int fontSize, Color color, bool bold = true) =>
        UiParts.Label(e, name, parent, at, size, fontSize, color, bold, shrinkToFit: true);

    /// <summary>Three star slots, filled up to <paramref name="filled"/>.</summary>
    private static GameObject StarRow(GameEngine e, string name, Transform parent, int filled)
    {
        var row = Element(e, name, parent, new Vector2(0, 20), new Vector2(330, 110));
        for (var i = 0; i < 3; i++)
        {
            var big = i == 1;
            var star = Element(e, $"{name} slot {i + 1}", row.Transform, new Vector2((i - 1) * 105, big ? 14 : 0), new Vector2(big ? 104 : 88));
            Picture(star, i < filled ? "star" : "star_empty").RaycastTarget = false;
        }
        row.SetActive(false);
        return row;
    }

    public static LevelPanels Build(GameEngine e, int level)
    {
        var canvasObject = e.CreateObject("UI");
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        var root = canvasObject.Transform;

        // The control bar: pause and replay at the top left; the sound switch, at the top right, comes last.
        var controls = Element(e, "Controls", root, Vector2.Zero, new Vector2(1280, 720));
        controls.GetRectTransform().Stretch();
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        var game = controls.AddComponent<GamePlayController>();
        var results = controls.AddComponent<menuctrl>();
        // Bound to no button of its own: a scene may wire it to go straight to the main menu.
        controls.AddComponent<GoToMainMenu>();
        var keys = controls.AddComponent<KeyShortcuts>();
        var pause = IconButton(e, "PauseButton", controls.Transform, new Vector2(60, -60), 84, "icon_pause", topLeft);
        var replay = IconButton(e, "ReplayButton", controls.Transform, new Vector2(158, -60), 84, "icon_replay", topLeft);
        Bind(pause, game, nameof(GamePlayController.pause));
        Bind(replay, game, nameof(GamePlayController.Load), 0);
        game.pauseBtn = pause;
        game.replayBtn = replay;

        // The result panel, hidden until the level ends.
        var panel = Element(e, "GameOverPanel", root, new Vector2(0, 10), new Vector2(600, 470));
        Picture(panel, "panel");
        panel.AddComponent<TimerForButtons>();
        var ribbon = Element(e, "Title ribbon", panel.Transform, new Vector2(0, 190), new Vector2(560, 120));
        Picture(ribbon, "ribbon").RaycastTarget = false;
        // The message keeps to the ribbon's red band, between its folded tails.
        var message = Label(e, "Message", ribbon.Transform, new Vector2(0, 8), new Vector2(380, 80), 44, Color.White);
        var stars = new[] { StarRow(e, "Star1", panel.Transform, 1), StarRow(e, "Star2", panel.Transform, 2), StarRow(e, "Star3", panel.Transform, 3) };

        var skip = Element(e, "SkipButton", panel.Transform, new Vector2(0, -70), new Vector2(380, 96));
        var skipImage = Picture(skip, "button_wide");
        skip.AddComponent<Button>().TargetGraphic = skipImage;
        var skipLabel = Label(e, "SkipLabel", skip.Transform, new Vector2(30, 2), new Vector2(300, 74), 24, Color.White);
        var skipIcon = Element(e, "SkipIcon", skip.Transform, new Vector2(-150, 0), new Vector2(56));
        Picture(skipIcon, "icon_video").RaycastTarget = false;
        skip.AddComponent<SkipLevelTrans>().watchVideoTxt = skipLabel;
        skip.SetActive(false);

        // A level failed again and again offers a hint above the skip offer; the level's hint shows it.
        var hint = Element(e, "HintButton", panel.Transform, new Vector2(0, 40), new Vector2(380, 96));
        hint.AddComponent<Button>().TargetGraphic = Picture(hint, "button_wide");
        hint.AddComponent<HintTrans>().hintTxt = Label(e, "HintLabel", hint.Transform, new Vector2(0, 2), new Vector2(320, 74), 28, Color.White);
        hint.SetActive(false);
        var levelHint = controls.AddComponent<LevelHint>();
        levelHint.hintButton = hint;
        Bind(hint, levelHint, nameof(LevelHint.takeHint));

        // Next level, retry and menu: shown once the level-end decision has been made.
        var levelUp = IconButton(e, "LevelUpButton", panel.Transform, new Vector2(130, -175), 100, "icon_next");
        var retry = IconButton(e, "RetryButton", panel.Transform, new Vector2(0, -175), 100, "icon_replay");
        var menu = IconButton(e, "MenuButton", panel.Transform, new Vector2(-130, -175), 100, "icon_menu");
        Bind(levelUp, results, nameof(menuctrl.NextLevel), 0);
        Bind(retry, results, nameof(menuctrl.Load), 0);
        Bind(menu, results, nameof(menuctrl.GoBack));
        levelUp.SetActive(false);
        retry.SetActive(false);
        menu.SetActive(false);
        levelHint.retryButton = retry;
        // Whichever of them are shown stand as one centred row.
        var layout = panel.AddComponent<ResultPanelLayout>();
        layout.buttons = [menu, retry, levelUp];
        layout.body = [.. stars, skip, hint];
        layout.ribbon = ribbon;
        panel.SetActive(false);

        // The extra-ball offer: watch a video for one more ball, or let it go. The ring fills and the number counts
        // down while it waits; when they run out the offer is declined.
        var reward = Element(e, "RewardCanvas", root, new Vector2(0, 10), new Vector2(560, 360));
        Picture(reward, "panel");
        var extraBall = reward.AddComponent<ExtralBallScript>();
        var rewardText = Label(e, "RewardText", reward.Transform, new Vector2(0, 70), new Vector2(480, 120), 40, Ink);
        rewardText.GameObject.Tag = Tags.RewardText;
        var watch = IconButton(e, "WatchButton", reward.Transform, new Vector2(-70, -88), 140, "icon_video");
        var timer = Element(e, "RewardTimer", reward.Transform, new Vector2(100, -88), new Vector2(110));
        Picture(timer, "button", Color.FromRgb(0xC9B48E)).RaycastTarget = false;
        var sweep = Element(e, "RewardSweep", timer.Transform, Vector2.Zero, Vector2.Zero);
        sweep.GetRectTransform().Stretch(8);
        var ring = Picture(sweep, "button", new Color(1f, 0.8f, 0.2f, 0.9f));
        ring.Type = ImageType.Filled;
        ring.FillAmount = 0f;
        ring.RaycastTarget = false;
        var count = Label(e, "RewardCountdown", timer.Transform, new Vector2(0, 2), new Vector2(80, 70), 48, Color.White);
        count.Value = RewardSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var countDown = reward.AddComponent<CountDown>();
        countDown.timeLeft = RewardSeconds;
        countDown.countdown = count;
        var progress = reward.AddComponent<RadialProgress>();
        progress.LoadingBar = ring;
        // Full at the same moment the number reaches 0, though half a frame behind it, so it is always the
        // number's 0 that declines the offer (the ring would only do it if the number had stopped).
        progress.speed = 100f / (RewardSeconds + 0.5f / 60f);
        var closeReward = IconButton(e, "RewardCloseButton", reward.Transform, new Vector2(268, 178), 76, "icon_close");
        reward.SetActive(false);

        var paused = BuildPausePanel(e, root, game);
        game.gamePausePanel = paused.Panel;

        GameObject? tutorialDone = null;
        if (level == 1)
        {
            // Until its done button is pressed the first level waits with the bar's pause and replay hidden.
            pause.SetActive(false);
            replay.SetActive(false);
            tutorialDone = Tutorial(e, root, pause, replay);
        }

        // The sound switch stays within reach over the tutorial and the pause panel.
        var soundBar = Element(e, "SoundBar", root, Vector2.Zero, Vector2.Zero);
        soundBar.GetRectTransform().Stretch();
        game.sound = IconButton(e, "SoundOnButton", soundBar.Transform, new Vector2(-60, -60), 84, "icon_sound", topRight);
        game.mute = IconButton(e, "MutedButton", soundBar.Transform, new Vector2(-60, -60), 84, "icon_mute", topRight);
        game.mute.SetActive(false);
        Bind(game.sound, game, nameof(GamePlayController.Mute));
        Bind(game.mute, game, nameof(GamePlayController.Sound));

        // The bar is the focus's only beside a panel: in play the arrow keys and Space aim. Each panel's first
        // focus is the button its Enter presses.
        foreach (var bar in new[] { pause, replay, game.sound, game.mute }) Focus(bar).Navigation = FocusNavigation.WithPanel;
        Focus(levelUp).FocusPriority = 3;
        Focus(retry).FocusPriority = 2;
        Focus(watch).FocusPriority = 4;
        Focus(paused.Resume).FocusPriority = 1;
        if (tutorialDone != null) Focus(tutorialDone).FocusPriority = 1;

        // The keys press the buttons a player would, so every key does exactly what its button does. The first
        // button of a key's list that is on the screen takes the press. Escape is the back key, which the level
        // controller answers itself.
        keys.Bind(Key.P, paused.Resume, pause);
        keys.Bind(Key.R, paused.Replay, replay, retry);
        keys.Bind(Key.Enter, tutorialDone, levelUp, retry, watch, paused.Resume);

        return new LevelPanels
        {
            GameOverPanel = panel, Message = message, Stars = stars, RewardCanvas = reward, PauseButton = pause,
            ReplayButton = replay, SkipButton = skip, LevelUp = levelUp, Retry = retry, Menu = menu, PausePanel = paused.Panel,
            WatchButton = watch, CloseRewardButton = closeReward, ExtraBall = extraBall,
        };
    }

    private static Button Focus(GameObject button) => button.GetComponent<Button>()!;

    private sealed record PauseButtons(GameObject Panel, GameObject Resume, GameObject Replay);

    /// <summary>
    /// The pause panel: resume in the middle, replay, the level grid and the main menu below it. It opens while
    /// the game clock stands still, so its entrance runs on the unscaled clock.
    /// </summary>
    private static PauseButtons BuildPausePanel(GameEngine e, Transform root, GamePlayController game)
    {
        var panel = Element(e, "GamePausePanel", root, Vector2.Zero, Vector2.Zero);
        panel.GetRectTransform().Stretch();
        Veil(e, "PauseVeil", panel.Transform);
        var board = Element(e, "PauseBoard", panel.Transform, new Vector2(0, -10), new Vector2(560, 400));
        Picture(board, "panel");
        var ribbon = Element(e, "PauseRibbon", board.Transform, new Vector2(0, 190), new Vector2(520, 120));
        Picture(ribbon, "ribbon").RaycastTarget = false;
        var sign = Element(e, "PauseSign", ribbon.Transform, new Vector2(0, 10), new Vector2(64));
        Picture(sign, "icon_pause").RaycastTarget = false;
        var resume = IconButton(e, "ResumeButton", board.Transform, new Vector2(0, 30), 150, "icon_play");
        Bind(resume, game, nameof(GamePlayController.resume));
        var replay = IconButton(e, "PauseReplayButton", board.Transform, new Vector2(-140, -120), 100, "icon_replay");
        Bind(replay, game, nameof(GamePlayController.Load), 0);
        var grid = IconButton(e, "PauseGridButton", board.Transform, new Vector2(0, -120), 100, "icon_menu");
        Bind(grid, game, nameof(GamePlayController.GoBack));
        var main = IconButton(e, "PauseMainMenuButton", board.Transform, new Vector2(140, -120), 100, "icon_home");
        Bind(main, game, nameof(GamePlayController.GoToMain));

        var animator = panel.AddComponent<UIBase>();
        animator.useUnscaledTime = true;
        animator.scaleElements = new UiElementSet { elements = [board], time = 0.3f };
        panel.SetActive(false);
        return new PauseButtons(panel, resume, replay);
    }

    /// <summary>
    /// The tutorial of level 1 over a dimmed level: how to play, a ball pulled back from the slingshot along a
    /// dotted band, the done button and a way back to the grid. The level controller finds its parts by name
    /// ("Tuto 2", "Done", "Blur_bg") and hides them when the tutorial has been seen.
    /// </summary>
    private static GameObject Tutorial(GameEngine e, Transform root, GameObject pause, GameObject replay)
    {
        var tut = root.GameObject.AddComponent<GamePlayControllerTut>();
        var veil = Veil(e, "Blur_bg", root);
        var panel = Element(e, "Tuto 2", root, Vector2.Zero, Vector2.Zero);
        panel.GetRectTransform().Stretch();
        var board = Element(e, "TutorialBoard", panel.Transform, new Vector2(0, 40), new Vector2(620, 400));
        Picture(board, "panel");
        var ribbon = Element(e, "TutorialRibbon", board.Transform, new Vector2(0, 190), new Vector2(560, 120));
        Picture(ribbon, "ribbon").RaycastTarget = false;
        var title = Label(e, "HowToPlayText", ribbon.Transform, new Vector2(0, 8), new Vector2(380, 80), 42, Color.White);
        panel.AddComponent<HowToPlayTrans>().howToPlay = title;
        var sling = Element(e, "TutorialSlingshot", board.Transform, new Vector2(130, -40), new Vector2(110, 190));
        Picture(sling, "slingshot").RaycastTarget = false;
        // The pull: dots from the prongs back to where the ball is let go.
        for (var i = 1; i <= 4; i++)
        {
            var dot = Element(e, $"TutorialBand {i}", board.Transform, new Vector2(130 - 44 * i, 20 - 22 * i), new Vector2(16));
            Picture(dot, "ball", Ink with { A = 0.55f }).RaycastTarget = false;
        }
        var ball = Element(e, "TutorialBall", board.Transform, new Vector2(-96, -96), new Vector2(56));
        Picture(ball, "ball").RaycastTarget = false;
        var animator = panel.AddComponent<UIBase>();
        animator.scaleElements = new UiElementSet { elements = [board], time = 0.35f };

        var done = IconButton(e, "Done", root, new Vector2(0, -250), 110, "icon_tick");
        Bind(done, tut, nameof(GamePlayControllerTut.doneSelected));
        var home = IconButton(e, "TutorialHomeButton", panel.Transform, new Vector2(60, -60), 84, "icon_menu", new Vector2(0, 1));
        Bind(home, tut, nameof(GamePlayControllerTut.GoBack));

        tut.pauseBtn = pause;
        tut.replayBtn = replay;
        tut.doneBtn = done;
        tut.rewardBG = veil;
        tut.TutorialPanel = panel;
        return done;
    }
}
