using System.Globalization;
using System.Numerics;
using Glassfall.Ads;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.GameCamera;
using Glassfall.Localization;
using Glassfall.Menus;
using Glassfall.Menus.Widgets;
using Glassfall.Play;
using Glassfall.Scenery;

namespace Glassfall.Scenes;

/// <summary>Builds a level scene from its file: the level's own objects plus what every level holds.</summary>
public static class LevelSceneBuilder
{
    /// <summary>Folder of the level files; tests point it elsewhere.</summary>
    public static string? LevelFolder { get; set; }

    /// <summary>
    /// Builds level <paramref name="level"/> from its file. A level whose file is not written yet opens the "level
    /// not ready" screen; a file the loader refuses opens the "level could not be loaded" screen, with the loader's
    /// message in the log. Both lead back to the main menu.
    /// </summary>
    public static void Build(GameEngine engine, int level)
    {
        var file = "content/levels/" + LevelLoader.FileName(level);
        if (!LevelLoader.Exists(level, LevelFolder) && !Directory.Exists(LevelLoader.PathOf(level, LevelFolder)))
        {
            // Levels are authored a page at a time.
            engine.Log.Error($"{file}: the file is missing; the level is not ready.");
            LevelErrorScreen.Build(engine, LevelErrorScreen.NotReadyTitle, $"Level {level} is still being built.", null);
            return;
        }
        LevelData data;
        try
        {
            data = LevelLoader.Load(level, LevelFolder);
        }
        catch (LevelFormatException e)
        {
            engine.Log.Error(e.Message);
            LevelErrorScreen.Build(engine, LevelErrorScreen.CouldNotLoadTitle, e.Message, e.Message);
            return;
        }
        Build(engine, data);
    }

    /// <summary>A scene with nothing but the camera and its sky.</summary>
    public static void BuildEmpty(GameEngine engine) => CreateCamera(engine, new CameraSpec(Vector2.Zero, 5f, 0f, 12f), Look.Forest);

    public static void Build(GameEngine engine, LevelData data)
    {
        Layers.Configure(engine.Physics);
        var cameraFollow = CreateCamera(engine, data.Camera, LevelLook.For(data.Level));

        // A motion goes on its object as the object is made (the order of objects and markers is part of what a
        // recorded play replays); one that carries other objects waits until every object is made, since those
        // may come later in the file.
        var named = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var carrying = new List<(GameObject Object, MotionSpec Motion)>();
        foreach (var item in data.Objects)
        {
            var go = PrefabKinds.Of(item).Build(engine, item);
            if (item.Name != null) named.TryAdd(item.Name, go);
            // The hint's own text, for a device language the game has no hint in.
            if (go.GetComponent<TextMesh>() is { } hint && go.GetComponent<RenderText>() != null)
                hint.Text = RenderText.HintFor(data.Level, Language.English) ?? "";
            if (item.Motion is { With: not null } carries) carrying.Add((go, carries));
            else if (item.Motion != null) MotionKinds.AddTo(engine, go, item.Motion);
        }
        foreach (var (go, motion) in carrying) MotionKinds.AddTo(engine, go, motion, named);
        if (data.HintLine != null) AddHintLine(engine, data.HintLine, named);

        // The balls come before the slingshot so that, each frame, the slingshot places its ball after the
        // balls' own zoom hold has run: the ball in the slingshot never shows at its queue spot for a frame.
        for (var i = 0; i < data.Balls.Count; i++)
        {
            Prefabs.Ball(engine, "Bird" + (i + 1).ToString(CultureInfo.InvariantCulture), SceneSpotOfWaitingBall(data, data.Balls[i]));
        }
        var sling = Prefabs.Slingshot(engine, data.Slingshot.Position, data.Slingshot.ThrowSpeed);

        Prefabs.AudioManagerObject(engine);
        Prefabs.BlastObject(engine);
        engine.CreateObject("GameScript").AddComponent<GameScript>();
        var controls = LevelPanels.Build(engine, data.Level);
        foreach (var pig in engine.LiveObjects.Select(o => o.GetComponent<Pig>()).OfType<Pig>())
        {
            pig.gameOverPanel = controls.GameOverPanel;
            pig.txt = controls.Message;
            pig.pauseBtn = controls.PauseButton;
            pig.replayBtn = controls.ReplayButton;
            pig.star1 = controls.Stars[0];
            pig.star2 = controls.Stars[1];
            pig.star3 = controls.Stars[2];
        }
        var zoom = cameraFollow.GameObject.AddComponent<Reset>();
        zoom.slingShot = sling;

        var gmObject = engine.CreateObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        gm.currentLevel = data.Level;
        gm.target = data.Target;
        gm.slingShot = sling;
        gm.cameraFollow = cameraFollow;
        gm.gameOverPanel = controls.GameOverPanel;
        gm.rewardCanvas = controls.RewardCanvas;
        gm.txt = controls.Message;
        gm.star1 = controls.Stars[0];
        gm.star2 = controls.Stars[1];
        gm.star3 = controls.Stars[2];
        gm.pauseBtn = controls.PauseButton;
        gm.replayBtn = controls.ReplayButton;
        gm.skipBtn = controls.SkipButton;
        gm.levelup = controls.LevelUp;
        gm.retry = controls.Retry;
        gm.menu = controls.Menu;

        controls.ExtraBall.gm = gm;
        controls.SkipButton.GetComponent<Button>()!.OnClick.AddListener(gm, nameof(GameManager.skipSecondaryRewardVideo));
        controls.WatchButton.GetComponent<Button>()!.OnClick.AddListener(controls.ExtraBall, nameof(ExtralBallScript.WatchRewardVideo));
        controls.CloseRewardButton.GetComponent<Button>()!.OnClick.AddListener(controls.ExtraBall, nameof(ExtralBallScript.Close));

        // Carries out the controls' navigation requests, paces the interstitials and shows the result buttons.
        engine.CreateObject("AdScript").AddComponent<AdScript>();

        // Posts, gallows and rails drawn from the level's own objects; pictures only, made last.
        SceneryHolds.AddTo(engine, data);
    }

    /// <summary>The hint line starts hidden; its watcher shows it once the three bottles are gone.</summary>
    private static void AddHintLine(GameEngine engine, HintLineSpec hintLine, IReadOnlyDictionary<string, GameObject> named)
    {
        var watcher = engine.CreateObject("Hint line watcher").AddComponent<HintlineActive>();
        watcher.bottle2 = named[hintLine.Bottles[0]];
        watcher.bottle4 = named[hintLine.Bottles[1]];
        watcher.bottle5 = named[hintLine.Bottles[2]];
        watcher.hintLine = named[hintLine.Line];
        watcher.hintLine.SetActive(false);
    }

    /// <summary>
    /// Waiting balls keep the spot of the screen they had when the scene started while the view zooms out a
    /// moment later, so a file gives where a ball rests once play begins and the ball is put where that zoom
    /// brings it there: the camera opens at x = 1 (within its limits) and widens by the level's default zoom.
    /// </summary>
    public static Vector2 SceneSpotOfWaitingBall(LevelData data, Vector2 resting)
    {
        var cam = new Vector2(Math.Clamp(1f, data.Camera.MinX, data.Camera.MaxX), data.Camera.Position.Y);
        var widen = (data.Camera.Size + Reset.DefaultZoomFor(data.Level)) / data.Camera.Size;
        return cam + (resting - cam) / widen;
    }

    private static CameraFollow CreateCamera(GameEngine engine, CameraSpec item, Look look)
    {
        var go = engine.CreateObject("Main Camera", new Vector3(item.Position, -10f));
        go.Tag = Tags.MainCamera;
        var cam = go.AddComponent<Engine.Rendering.Camera>();
        cam.OrthographicSize = item.Size;
        cam.BackgroundColor = Color.FromRgb(0x9ED8F5);
        var follow = go.AddComponent<CameraFollow>();
        follow.minCameraX = item.MinX;
        follow.maxCameraX = item.MaxX;

        // The host draws the sky, ground, hills and props of the level in its group's look.
        go.AddComponent<LevelLook>().look = look;

        // The sky travels with the camera and is large enough for the widest zoom.
        var sky = engine.CreateObject("Sky", go.Transform);
        sky.Transform.LocalPosition = new Vector3(0, 0, 10f);
        var sprite = sky.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("sky", new Vector2(40f, 22.5f));
        sprite.SortingLayerName = "Background";
        sprite.SortingOrder = -100;
        return follow;
    }

}
