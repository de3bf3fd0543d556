using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Localization;
using Glassfall.Menus;
using Glassfall.Play;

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

    private static GameObject Element(GameEngine e, string name, Transform parent, Vector2 at, Vector2 size, Vector2? anchor = null)
    {
        var go = e.CreateObject(name, parent);
        var rt = go.GetRectTransform();
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return go;
    }

    private static Image Picture(GameObject go, string? sprite, Color? color = null)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    private static Text Label(GameEngine e, string name, Transform parent, Vector2 at, Vector2 size, int fontSize, Color color, bool bold = true)
    {
        var text = Element(e, name, parent, at, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = TextAnchor.MiddleCenter;
        // Titles and captions in the longer languages shrink to stay inside their ribbon or button.
        text.BestFit = true;
        text.MinFontSize = fontSize / 2;
        return text;
    }

    private static GameObject IconButton(GameEngine e, string name, Transform parent, Vector2 at, float size, string icon, Vector2? anchor = null)
    {
        var go = Element(e, name, parent, at, new Vector2(size), anchor);
        var body = Picture(go, "button");
        var button = go.AddComponent<Button>();
        button.TargetGraphic = body;
        var glyph = Element(e, name + " icon", go.Transform, Vector2.Zero, new Vector2(size * 0.55f));
        var image = Picture(glyph, icon);
        image.RaycastTarget = false;
        return go;
    }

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

        // The control bar: pause and replay at the top left, the sound switch at the top right.
        var controls = Element(e, "Controls", root, Vector2.Zero, new Vector2(1280, 720));
        controls.GetRectTransform().Stretch();
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        // Pause and replay get their pictures and handlers with the in-game controls; until then they are
        // places on the bar that the level controller shows and hides.
        var pause = Element(e, "PauseButton", controls.Transform, new Vector2(60, -60), new Vector2(84), topLeft);
        var replay = Element(e, "ReplayButton", controls.Transform, new Vector2(158, -60), new Vector2(84), topLeft);
        var sound = controls.AddComponent<SoundSwitch>();
        sound.soundOnButton = IconButton(e, "SoundOnButton", controls.Transform, new Vector2(-60, -60), 84, "icon_sound", topRight);
        sound.mutedButton = IconButton(e, "MutedButton", controls.Transform, new Vector2(-60, -60), 84, "icon_mute", topRight);
        sound.mutedButton.SetActive(false);
        sound.soundOnButton.GetComponent<Button>()!.OnClick.AddListener(sound, nameof(SoundSwitch.Mute));
        sound.mutedButton.GetComponent<Button>()!.OnClick.AddListener(sound, nameof(SoundSwitch.Sound));

        // The result panel, hidden until the level ends.
        var panel = Element(e, "GameOverPanel", root, new Vector2(0, 10), new Vector2(600, 470));
        Picture(panel, "panel");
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

        // Next level, retry and menu: shown once the level-end decision has been made.
        var levelUp = IconButton(e, "LevelUpButton", panel.Transform, new Vector2(130, -175), 100, "icon_next");
        var retry = IconButton(e, "RetryButton", panel.Transform, new Vector2(0, -175), 100, "icon_replay");
        var menu = IconButton(e, "MenuButton", panel.Transform, new Vector2(-130, -175), 100, "icon_menu");
        levelUp.SetActive(false);
        retry.SetActive(false);
        menu.SetActive(false);
        panel.SetActive(false);

        // The extra-ball offer.
        var reward = Element(e, "RewardCanvas", root, new Vector2(0, 10), new Vector2(560, 360));
        Picture(reward, "panel");
        var rewardText = Label(e, "RewardText", reward.Transform, new Vector2(0, 70), new Vector2(480, 120), 40, Ink);
        rewardText.GameObject.Tag = Tags.RewardText;
        var video = Element(e, "RewardVideo", reward.Transform, new Vector2(0, -70), new Vector2(120));
        Picture(video, "icon_video").RaycastTarget = false;
        reward.SetActive(false);

        if (level == 1)
        {
            // The tutorial of level 1, looked up by name when the level starts without it.
            Element(e, "Blur_bg", root, Vector2.Zero, new Vector2(1280, 720));
            Element(e, "Tuto 2", root, Vector2.Zero, new Vector2(400, 300));
            Element(e, "Done", root, new Vector2(0, -250), new Vector2(200, 80));
        }

        return new LevelPanels
        {
            GameOverPanel = panel, Message = message, Stars = stars, RewardCanvas = reward, PauseButton = pause,
            ReplayButton = replay, SkipButton = skip, LevelUp = levelUp, Retry = retry, Menu = menu,
        };
    }
}
