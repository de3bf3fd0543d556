using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Localization;
using EngineColor = Glassfall.Engine.Rendering.Color;
using UIText = Glassfall.Engine.UI.Text;

namespace Glassfall.Desktop.Demo;

/// <summary>
/// The demo scene with a won result panel over it (<c>--demo-panel</c>), written in the device language: a
/// developer's check of the UI art, the text in every script, wrapping, alignment and a radial fill. The panel
/// is built the way a level builds its own: a canvas, an object "GameOverPanel" holding the message text
/// "Message" and the star images.
/// </summary>
public static class DemoPanel
{
    public const string Name = "DesktopDemoPanel";

    /// <summary>The message's colour: white on the red ribbon.</summary>
    public static readonly EngineColor MessageColor = EngineColor.White;

    public static void Open(GameEngine engine)
    {
        if (!engine.Scenes.Exists(Name))
        {
            engine.Scenes.Register(Name, e =>
            {
                DemoScene.Build(e);
                Build(e);
            });
        }
        engine.Scenes.LoadSceneNow(Name);
    }

    public static void Build(GameEngine e)
    {
        var canvasObject = e.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        // In-game controls in the corners, outside the panel.
        AddButton(e, canvasObject, "PauseButton", "button", "icon_pause", new Vector2(0, 1), new Vector2(60, -60), new Vector2(84, 84));
        AddButton(e, canvasObject, "SoundButton", "button", "icon_sound", new Vector2(1, 1), new Vector2(-60, -60), new Vector2(84, 84));

        // The backdrop overhangs the canvas on every side; the letterbox clips it, so the bars stay black.
        var backdrop = Element(e, canvasObject, "Backdrop");
        backdrop.GetRectTransform().Stretch(-200);
        backdrop.AddComponent<Image>().Sprite = "panel_dark";

        var panel = Element(e, canvasObject, "GameOverPanel");
        Place(panel, new Vector2(0.5f), new Vector2(0, -10), new Vector2(640, 500));
        panel.AddComponent<Image>().Sprite = "panel";

        var ribbon = Element(e, panel, "Ribbon");
        Place(ribbon, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(600, 130));
        ribbon.AddComponent<Image>().Sprite = "ribbon";

        var message = Element(e, ribbon, "Message");
        Place(message, new Vector2(0.5f), new Vector2(0, 14), new Vector2(420, 70));
        var text = message.AddComponent<UIText>();
        text.Value = Messages.getLevelClearedText(e);
        text.FontSize = 36;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = MessageColor;

        for (var i = 0; i < 3; i++)
        {
            var star = Element(e, panel, $"Star{i + 1}");
            // The middle star stands higher and larger, as on a podium.
            var middle = i == 1;
            Place(star, new Vector2(0.5f, 1), new Vector2((i - 1) * 130, middle ? -195 : -208), new Vector2(middle ? 120 : 100, middle ? 120 : 100));
            var image = star.AddComponent<Image>();
            image.Sprite = i < 2 ? "star" : "star_empty";
            image.PreserveAspect = true;
        }

        // Wrapping and left alignment on the board: the extra-ball offer, in dark brown.
        var reward = Element(e, panel, "RewardText");
        Place(reward, new Vector2(0.5f), new Vector2(-40, -68), new Vector2(420, 96));
        var rewardText = reward.AddComponent<UIText>();
        rewardText.Value = Messages.getRewardText(e) + " " + Messages.getRateUsDescriptionText(e);
        rewardText.FontSize = 19;
        rewardText.Alignment = TextAnchor.UpperLeft;
        rewardText.Color = EngineColor.FromRgb(0x4A2E18);

        // A countdown as a radial fill over a round button.
        var timer = Element(e, panel, "Timer");
        Place(timer, new Vector2(0.5f), new Vector2(240, -68), new Vector2(80, 80));
        timer.AddComponent<Image>().Sprite = "button";
        var sweep = Element(e, timer, "Sweep");
        sweep.GetRectTransform().Stretch(6);
        var fill = sweep.AddComponent<Image>();
        fill.Sprite = "button";
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.65f;
        fill.Color = new EngineColor(1f, 0.8f, 0.2f, 0.8f);

        AddButton(e, panel, "MenuButton", "button", "icon_menu", new Vector2(0.5f, 0), new Vector2(-130, 68), new Vector2(96, 96));
        AddButton(e, panel, "RetryButton", "button", "icon_replay", new Vector2(0.5f, 0), new Vector2(0, 68), new Vector2(96, 96));
        AddButton(e, panel, "LevelUpButton", "button", "icon_next", new Vector2(0.5f, 0), new Vector2(130, 68), new Vector2(96, 96));

        // The skip-level offer below the panel: a wide button with the video icon and a two-line caption.
        var skip = Element(e, canvasObject, "SkipButton");
        Place(skip, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(420, 64));
        skip.AddComponent<Image>().Sprite = "button_wide";
        var icon = Element(e, skip, "Icon");
        Place(icon, new Vector2(0, 0.5f), new Vector2(44, 3), new Vector2(52, 52));
        icon.AddComponent<Image>().Sprite = "icon_video";
        var label = Element(e, skip, "Label");
        Place(label, new Vector2(0.5f), new Vector2(30, 3), new Vector2(320, 56));
        var labelText = label.AddComponent<UIText>();
        labelText.Value = MessageTables.Get(Message.SkipLevel, Messages.LanguageOf(e));
        labelText.FontSize = 19;
        labelText.LineSpacing = 0.9f;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.Color = EngineColor.White;
    }

    private static GameObject Element(GameEngine e, GameObject parent, string name)
    {
        var go = e.CreateObject(name, parent.Transform);
        go.AddComponent<RectTransform>();
        return go;
    }

    private static void Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = go.GetRectTransform();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }

    private static void AddButton(GameEngine e, GameObject parent, string name, string art, string iconKey, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Element(e, parent, name);
        Place(go, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.Sprite = art;
        image.PreserveAspect = true;
        go.AddComponent<Button>().TargetGraphic = image;
        var icon = Element(e, go, "Icon");
        icon.GetRectTransform().Stretch(size.X * 0.08f);
        icon.GetRectTransform().AnchoredPosition += new Vector2(0, size.Y * 0.03f);
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = iconKey;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
    }
}
